using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Scene;

public enum TextAlign { Center, Left, Right }

/// <summary>
/// A "+N" that floats up and fades over the play (a screen-space label, drawn over the scene). Its
/// position is in bottom-left screen pixels like every screen point of the game.
/// </summary>
public sealed class FloatingNumber : Component, IOverlayDrawer
{
    public string text = "";
    public TextAlign align = TextAlign.Center;
    /// <summary>Font size in UI reference units (scaled to the screen by the canvas).</summary>
    public float size = 64f;
    public Vector2 screenPosition;
    public float rise = 90f;
    public float lifetime = 0.9f;
    public Color color = new(1f, 0.86f, 0.25f);
    private float age;

    public int OverlayOrder => 50;

    protected override void Update() => age += Time.UnscaledDeltaTime;

    /// <summary>Rough width in reference units of the text (bold digits are about 0.62 em wide).</summary>
    public float Width => text.Length * size * 0.62f;

    public void DrawOverlay(IPainter2D painter)
    {
        if (string.IsNullOrEmpty(text) || !Node.Showing) return;
        float k = Math.Clamp(age / lifetime, 0f, 1f);
        float px = painter.Height / 1920f;
        float s = size * px * (k < 0.15f ? 0.7f + 2f * k : 1f);
        var m = painter.MeasureText(text, s);
        float x = align switch { TextAlign.Left => screenPosition.X - Width * px * 0.5f, TextAlign.Right => screenPosition.X + Width * px * 0.5f - m.X, _ => screenPosition.X - m.X * 0.5f };
        float y = painter.Height - (screenPosition.Y + rise * px * EaseOut(k)) - m.Y * 0.5f;
        float a = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        var outline = new Color(0.35f, 0.18f, 0.02f, a);
        float o = MathF.Max(1f, s * 0.06f);
        for (int i = 0; i < 8; i++)
        {
            float ang = i * MathF.PI / 4f;
            painter.DrawText(text, x + MathF.Cos(ang) * o, y + MathF.Sin(ang) * o, s, outline);
        }
        painter.DrawText(text, x, y, s, color.WithAlpha(a));
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);
}

/// <summary>The few text operations the play code does on a reward label.</summary>
public static class UiMetrics
{
    public static void SetText(Node? label, string text)
    {
        var n = label?.GetComponent<FloatingNumber>();
        if (n != null) n.text = text;
    }

    /// <summary>Width of the label in reference units.</summary>
    public static float Width(Node? label) => label?.GetComponent<FloatingNumber>()?.Width ?? 0f;

    public static void AlignLeft(Node? label) => SetAlign(label, TextAlign.Left);
    public static void AlignRight(Node? label) => SetAlign(label, TextAlign.Right);

    private static void SetAlign(Node? label, TextAlign a)
    {
        var n = label?.GetComponent<FloatingNumber>();
        if (n != null) n.align = a;
    }

    /// <summary>Puts a label's root at a bottom-left screen point.</summary>
    public static void PlaceAtScreen(Node root, Vector2 p)
    {
        root.LocalPosition = new Vector3(p.X, p.Y, 0f);
        foreach (var n in root.GetComponentsInChildrenList()) n.screenPosition = p;
    }

    private static List<FloatingNumber> GetComponentsInChildrenList(this Node n)
    {
        var l = new List<FloatingNumber>();
        n.GetComponentsInChildren(l, true);
        return l;
    }

    /// <summary>Width of the UI canvas in reference units.</summary>
    public static float CanvasWidth(Node canvas) => 1080f;
}
