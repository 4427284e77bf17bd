namespace QvCore; internal static class QvCoreInfo { }
