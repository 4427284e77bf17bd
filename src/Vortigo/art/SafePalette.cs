using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.UI;

namespace Vortigo.Art;

/// <summary>
/// The colour-blind-safe palette: when on, each enemy kind wears one fixed colour of a set that stays apart
/// under every common colour-vision deficiency (whatever the theme), and the UI's state colours — go and stop,
/// on and off, can and cannot buy — move from green against red and orange to blue-green against orange and
/// vermilion. The UI's own colours are swapped in place and put back when it is switched off.
/// </summary>
public sealed class SafePalette
{
    private readonly Dictionary<UiGraphic, Original> originals = new();

    private readonly record struct Original(Color Color, Color Outline, Color Shown, Color ShownOutline);

    public bool Enabled { get; private set; }

    public static SafePalette Of(GameEngine engine) => engine.Services.GetOrAdd(() => new SafePalette());

    // ---- enemies ----

    /// <summary>The kinds' safe colours: base, dark, accent, light.</summary>
    public static BallPalette Animal(BallKind kind) => kind switch
    {
        BallKind.Panda => BallFaceArt.DefaultPalette(BallKind.Panda), // black and white already
        BallKind.Lion => new(Rgba.Hex(0xE69F00), Rgba.Hex(0x8F5A00), Rgba.Hex(0x5C3400), Rgba.Hex(0xFFD98A)),
        BallKind.Hedgehog => new(Rgba.Hex(0xCC79A7), Rgba.Hex(0x8A4770), Rgba.Hex(0x4F2440), Rgba.Hex(0xF6D5E8)),
        BallKind.Bee => new(Rgba.Hex(0xF0E442), Rgba.Hex(0x26222E), Rgba.Hex(0xFFF8C8), Rgba.Hex(0xFFFFFF)),
        _ => new(Rgba.Hex(0x56B4E9), Rgba.Hex(0x2E78A8), Rgba.Hex(0xF2B8C6), Rgba.Hex(0xD6EEFB)),
    };

    /// <summary>The palette an enemy is painted with: the safe one while it is on, else the theme's.</summary>
    public static BallPalette AnimalOr(GameEngine engine, BallKind kind, BallPalette themed) => Of(engine).Enabled ? Animal(kind) : themed;

    /// <summary>Part of a painted ball's cache key, so both palettes' textures can live side by side.</summary>
    public static string KeySuffix(GameEngine engine) => Of(engine).Enabled ? "/safe" : "";

    // ---- the UI's state colours ----

    public static readonly Color SafeGreen = Color.Hex("#14A884");
    public static readonly Color SafeOrange = Color.Hex("#E69F00");
    public static readonly Color SafeBlue = Color.Hex("#2A7FCC");
    public static readonly Color SafePink = Color.Hex("#CC79A7");
    public static readonly Color SafeRed = Color.Hex("#D55E00");

    private static readonly (Color from, Color to)[] uiPairs = BuildPairs();

    private static (Color, Color)[] BuildPairs()
    {
        var basic = new (Color, Color)[]
        {
            (UiKit.Green, SafeGreen), (UiKit.Orange, SafeOrange), (UiKit.Blue, SafeBlue), (UiKit.Pink, SafePink),
            (UpgradeButton.PriceRed, SafeRed),
        };
        // A button's label outline is its colour darkened; it follows the button.
        var list = new List<(Color, Color)>(basic);
        foreach (var (f, t) in basic) list.Add((Color.Lerp(f, Color.Black, 0.45f), Color.Lerp(t, Color.Black, 0.45f)));
        return list.ToArray();
    }

    /// <summary>The colour shown for a UI colour: its safe twin while the palette is on, else itself.</summary>
    public Color Map(Color c) => Enabled ? SafeTwin(c) : c;

    /// <summary>The safe twin of a UI state colour (alpha kept), or the colour itself.</summary>
    public static Color SafeTwin(Color c)
    {
        foreach (var (from, to) in uiPairs)
            if (Same(c, from)) return to with { A = c.A };
        return c;
    }

    private static bool Same(Color a, Color b) => a.R8 == b.R8 && a.G8 == b.G8 && a.B8v == b.B8v;

    /// <summary>Switches the palette and recolours the UI under <paramref name="uiRoot"/> (hidden screens too).</summary>
    public void SetEnabled(bool on, Node? uiRoot)
    {
        Enabled = on;
        if (uiRoot != null) Recolor(uiRoot);
    }

    /// <summary>Brings every graphic under <paramref name="uiRoot"/> in line with the palette (screens built later too).</summary>
    public void Recolor(Node uiRoot)
    {
        var graphics = new List<UiGraphic>();
        uiRoot.GetComponentsInChildren(graphics, includeHidden: true);
        foreach (var g in graphics)
        {
            var label = g as UiLabel;
            var outline = label?.OutlineColor ?? default;
            if (Enabled)
            {
                if (originals.ContainsKey(g)) continue;
                var c = SafeTwin(g.Color);
                var o = label != null ? SafeTwin(outline) : outline;
                if (c == g.Color && o == outline) continue;
                originals[g] = new Original(g.Color, outline, c, o);
                g.Color = c;
                if (label != null) label.OutlineColor = o;
            }
            else if (originals.Remove(g, out var was))
            {
                // Only what nobody has changed since goes back.
                if (g.Color == was.Shown) g.Color = was.Color;
                if (label != null && label.OutlineColor == was.ShownOutline) label.OutlineColor = was.Outline;
            }
        }
        if (!Enabled) originals.Clear();
    }
}
