using System.Numerics;
using Raylib_cs;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Engine.Raylib;

/// <summary>
/// The window's place on the desktop: restored at start (clamped onto a display that is there now), fullscreen
/// toggled with F11 or Alt+Enter as a borderless window over its display, and read back when the window closes.
/// </summary>
internal sealed class WindowPlacementControl
{
    private WindowPlacement windowed;
    private bool fullscreen;

    /// <summary>The displays connected now.</summary>
    public static List<DisplayArea> Displays()
    {
        var list = new List<DisplayArea>();
        int n = RL.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            Vector2 p = RL.GetMonitorPosition(i);
            int w = RL.GetMonitorWidth(i), h = RL.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new DisplayArea((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    /// <summary>Puts the freshly opened window where it was last time.</summary>
    public void Restore(WindowPlacement? saved, int minWidth, int minHeight)
    {
        Remember();
        if (saved is not WindowPlacement p) return;
        var displays = Displays();
        var placed = p.ClampTo(displays, minWidth, minHeight);
        if (placed != p) Log.Info($"Window: the saved place {p.X},{p.Y} {p.Width}×{p.Height} is off the displays; moved to {placed.X},{placed.Y} {placed.Width}×{placed.Height}");
        RL.SetWindowSize(placed.Width, placed.Height);
        RL.SetWindowPosition(placed.X, placed.Y);
        windowed = placed with { Fullscreen = false };
        if (placed.Fullscreen) Toggle();
    }

    /// <summary>F11 or Alt+Enter went down this frame.</summary>
    public static bool ToggleRequested() =>
        RL.IsKeyPressed(KeyboardKey.F11)
        || ((RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) && (RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt)));

    /// <summary>Between a window and a borderless window over its display (no video-mode change, so no flicker).</summary>
    public void Toggle()
    {
        if (!fullscreen) Remember();
        RL.ToggleBorderlessWindowed();
        fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        Log.Info(fullscreen ? "Window: fullscreen" : "Window: windowed");
    }

    /// <summary>Where the window is now, with the rectangle a fullscreen window goes back to.</summary>
    public WindowPlacement Current()
    {
        if (!fullscreen) Remember();
        return windowed with { Fullscreen = fullscreen };
    }

    private void Remember()
    {
        Vector2 p = RL.GetWindowPosition();
        windowed = new WindowPlacement((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }
}
