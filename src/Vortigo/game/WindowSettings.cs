using System.Globalization;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;

namespace Vortigo.Game;

/// <summary>
/// The window's size, position and fullscreen state, kept in the preferences store with the other settings.
/// Nothing is kept until the first window closes; a damaged value drops the whole placement (the window
/// opens at its default size) with one log line, and the keys are cleared so the line does not repeat.
/// </summary>
public static class WindowSettings
{
    public const string XKey = "windowX", YKey = "windowY", WidthKey = "windowWidth", HeightKey = "windowHeight", FullscreenKey = "windowFullscreen";
    public const int MinSize = 200, MaxSize = 16384;
    // Desktops span a few displays; anything beyond this is not a place a window was.
    private const int MaxCoordinate = 1 << 20;

    private static readonly string[] keys = { XKey, YKey, WidthKey, HeightKey, FullscreenKey };

    public static WindowPlacement? Load(IPreferencesStore store)
    {
        if (!store.HasKey(WidthKey) && !store.HasKey(HeightKey)) return null;
        if (store.TryGetInt(XKey, out int x) && store.TryGetInt(YKey, out int y)
            && store.TryGetInt(WidthKey, out int w) && store.TryGetInt(HeightKey, out int h)
            && store.TryGetInt(FullscreenKey, out int f)
            && Math.Abs(x) <= MaxCoordinate && Math.Abs(y) <= MaxCoordinate
            && w >= MinSize && w <= MaxSize && h >= MinSize && h <= MaxSize && f is 0 or 1)
            return new WindowPlacement(x, y, w, h, f == 1);
        Log.Warning("[Vortigo] Setting window place is damaged; the window opens at its default size.");
        foreach (var k in keys) store.DeleteKey(k);
        store.Flush();
        return null;
    }

    public static void Save(IPreferencesStore store, WindowPlacement p)
    {
        if (p.Width < MinSize || p.Height < MinSize) return; // a minimised window says nothing useful
        store.SetInt(XKey, p.X);
        store.SetInt(YKey, p.Y);
        store.SetInt(WidthKey, Math.Min(p.Width, MaxSize));
        store.SetInt(HeightKey, Math.Min(p.Height, MaxSize));
        store.SetInt(FullscreenKey, p.Fullscreen ? 1 : 0);
        store.Flush();
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"[Vortigo] Window place kept: {p.X},{p.Y} {p.Width}×{p.Height}{(p.Fullscreen ? ", fullscreen" : "")}"));
    }
}
