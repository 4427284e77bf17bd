using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.UI;

namespace Vortigo.Tests.Support;

/// <summary>
/// How tall a text stands on screen, the one measure every text-size test uses: the height of its capital
/// letters in pixels, about 0.6 of the font size, at rest (the scales openings and presses pass through do not count).
/// </summary>
internal static class CapHeight
{
    public const float CapShare = 0.6f;
    /// <summary>The least a text of any screen may stand on a 540 × 960 window.</summary>
    public const float MinCapPixels = 12f;

    /// <summary>Capital height on screen of a font size in reference units, at a canvas scale, under a rest scale.</summary>
    public static float CapPixels(float fontSize, float canvasScale, float restScale = 1f) => fontSize * canvasScale * restScale * CapShare;

    /// <summary>The capitals of the smallest glyph the label laid out, as the player sees them once the screen is still.</summary>
    public static float LaidOutCapPixels(UiLabel label)
    {
        float least = float.MaxValue;
        foreach (var g in label.Glyphs) if (g.Codepoint > ' ') least = Math.Min(least, g.Size);
        return least == float.MaxValue ? float.MaxValue : CapPixels(least, label.Canvas?.Scale ?? 1f, RestScale(label.Node));
    }

    /// <summary>Whether an opening, a looping animation or a press may scale this element for a while.</summary>
    public static bool Animates(Node n)
    {
        if (n.GetComponent<UiAnimator>() != null || n.GetComponent<UICommonAnimation>() != null || n.GetComponent<UiButton>() != null) return true;
        // An opening sits on the window and scales its root.
        if (n.Parent == null) return false;
        foreach (var c in n.Parent.Components)
            if (c is UICommonAnimation a && ReferenceEquals(a.root, n)) return true;
        return false;
    }

    /// <summary>The element's scale on its canvas, leaving out the elements that only pass through other scales.</summary>
    public static float RestScale(Node n)
    {
        float s = 1f;
        for (Node? p = n; p != null && p.GetComponent<UiCanvas>() == null; p = p.Parent)
            if (!Animates(p)) s *= p.LocalScale.Y;
        return s;
    }
}
