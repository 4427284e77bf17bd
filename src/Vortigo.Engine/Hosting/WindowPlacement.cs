namespace Vortigo.Engine.Hosting;

/// <summary>
/// Where the window was: its inner rectangle in desktop pixels when not fullscreen, and whether it was
/// fullscreen. A fullscreen window keeps the rectangle it goes back to.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>Room kept above the window for its title bar, which lies outside the inner rectangle.</summary>
    public const int TitleBarRoom = 32;

    /// <summary>
    /// The placement moved and shrunk as little as possible to lie whole on a display: the one showing most of
    /// it, or the nearest when it shows on none (a display that was unplugged). Unchanged when no display is known.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<DisplayArea> displays, int minWidth = 1, int minHeight = 1)
    {
        if (displays.Count == 0) return this;
        var d = Best(displays);
        int w = Math.Clamp(Width, Math.Min(minWidth, d.Width), d.Width);
        int top = Math.Min(TitleBarRoom, Math.Max(0, d.Height - Math.Max(1, minHeight)));
        int h = Math.Clamp(Height, Math.Min(minHeight, d.Height - top), d.Height - top);
        int x = Math.Clamp(X, d.X, d.X + d.Width - w);
        int y = Math.Clamp(Y, d.Y + top, d.Y + d.Height - h);
        return new WindowPlacement(x, y, w, h, Fullscreen);
    }

    private DisplayArea Best(IReadOnlyList<DisplayArea> displays)
    {
        DisplayArea best = displays[0];
        long bestArea = -1;
        foreach (var d in displays)
        {
            long a = Overlap(d);
            if (a > bestArea) { bestArea = a; best = d; }
        }
        if (bestArea > 0) return best;
        // On no display: the nearest, measured from the window's middle.
        double bestDistance = double.MaxValue;
        double cx = X + Width / 2.0, cy = Y + Height / 2.0;
        foreach (var d in displays)
        {
            double dx = Math.Max(0, Math.Max(d.X - cx, cx - (d.X + d.Width)));
            double dy = Math.Max(0, Math.Max(d.Y - cy, cy - (d.Y + d.Height)));
            double dist = dx * dx + dy * dy;
            if (dist < bestDistance) { bestDistance = dist; best = d; }
        }
        return best;
    }

    private long Overlap(DisplayArea d)
    {
        long w = Math.Min((long)X + Width, (long)d.X + d.Width) - Math.Max(X, d.X);
        long h = Math.Min((long)Y + Height, (long)d.Y + d.Height) - Math.Max(Y, d.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>A display's rectangle on the desktop, in pixels.</summary>
public readonly record struct DisplayArea(int X, int Y, int Width, int Height);
