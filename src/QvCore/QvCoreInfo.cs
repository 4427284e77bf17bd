namespace QvCore;

internal static class QvCoreInfo
{
    /// <summary>Developer-only behaviour (the ad adapters' debug output) is on in debug builds.</summary>
#if DEBUG
    public static readonly bool IsDevelopmentBuild = true;
#else
    public static readonly bool IsDevelopmentBuild; // false
#endif
}
