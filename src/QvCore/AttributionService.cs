using Vortigo.Engine.Scene;

namespace QvCore;

/// <summary>
/// The install-attribution side of analytics. There is no attribution partner on the desktop, so the
/// events it is handed go no further.
/// </summary>
public sealed class AttributionService : Component
{
    public string attributionAppId = "";

    public void SendEvent(string name) => SendEvent(attributionAppId, name);

    public void SendEvent(string name, float value) => SendEvent(attributionAppId, name, value);

    public static void SendEvent(string attributionAppId, string name) { }

    public static void SendEvent(string attributionAppId, string name, float value) { }
}
