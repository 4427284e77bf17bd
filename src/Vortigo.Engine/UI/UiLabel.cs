using System.Numerics;
using Vortigo.Engine.Rendering;

namespace Vortigo.Engine.UI;

/// <summary>
/// A text label: size, colour, alignment, wrapping, shrink-to-fit, outline and shadow, and the rich-text
/// subset &lt;b&gt;, &lt;color=…&gt;, &lt;size=…&gt;. The glyph layout is cached until the text, the style,
/// the rectangle's size or the font changes.
/// </summary>
public sealed class UiLabel : UiGraphic
{
    private string? text = "";
    // A text set from characters (a number counting up, say) lives here; the string is made only when asked for.
    private char[]? written;
    private int writtenLength;
    private float fontSize = 60f;
    private bool wrap = true, shrink, rich = true;
    private float minFontSize = 20f;
    private float lineSpacing = 1.15f;
    private UiHAlign hAlign = UiHAlign.Center;
    private UiVAlign vAlign = UiVAlign.Middle;

    // Room for a short label (a reward number) from the start, so its first layout in play allocates nothing.
    private readonly List<UiStyledChar> chars = new(8);
    private readonly List<UiGlyph> glyphs = new(8);
    private bool parseDirty = true, layoutDirty = true;
    private Vector2 laidOutBox, laidOutMin;
    private int laidOutMetrics = -1;
    private float textScale = 1f, laidOutScale = 1f;
    private IUiFontMetrics? laidOutWith;
    private UiTextLayout.Result result;

    [ThreadStatic] private static List<UiGlyph>? measureGlyphs;

    public UiLabel() => RaycastTarget = false;

    public string Text
    {
        get => text ??= new string(written!, 0, writtenLength);
        set { value ??= ""; if (!CurrentText.SequenceEqual(value)) { text = value; parseDirty = true; Relayout(); } }
    }

    private ReadOnlySpan<char> CurrentText => text != null ? text.AsSpan() : written.AsSpan(0, writtenLength);

    /// <summary>Sets the text from characters without making a string (for numbers that change every frame).</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (CurrentText.SequenceEqual(value)) return;
        if (written == null || written.Length < value.Length) written = new char[Math.Max(16, value.Length)];
        value.CopyTo(written);
        writtenLength = value.Length;
        text = null;
        parseDirty = true;
        Relayout();
    }

    private void Relayout()
    {
        layoutDirty = true;
        node?.MarkLayoutDirty();
    }

    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = Math.Max(1f, value); Relayout(); } } }
    public bool Wrap { get => wrap; set { if (wrap != value) { wrap = value; Relayout(); } } }
    public bool ShrinkToFit { get => shrink; set { if (shrink != value) { shrink = value; Relayout(); } } }
    public float MinFontSize { get => minFontSize; set { if (minFontSize != value) { minFontSize = Math.Max(1f, value); Relayout(); } } }
    public bool RichText { get => rich; set { if (rich != value) { rich = value; parseDirty = true; Relayout(); } } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; Relayout(); } } }
    public UiHAlign HAlign { get => hAlign; set { if (hAlign != value) { hAlign = value; Relayout(); } } }
    public UiVAlign VAlign { get => vAlign; set { if (vAlign != value) { vAlign = value; Relayout(); } } }

    /// <summary>Whether the player's text size applies to this label (numbers in tight spots may keep their size).</summary>
    public bool FollowsTextSize { get => followsTextSize; set { if (followsTextSize != value) { followsTextSize = value; Relayout(); } } }
    private bool followsTextSize = true;

    /// <summary>Outline thickness in reference units (0: none).</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Hex("#00000099");

    /// <summary>Shadow offset in reference units (zero: none); y up.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = Color.Hex("#00000055");

    /// <summary>Glyphs in local units, as of the last layout.</summary>
    public IReadOnlyList<UiGlyph> Glyphs => glyphs;

    /// <summary>The size actually used after shrinking.</summary>
    public float LaidOutFontSize => result.FontSize;
    public Vector2 TextExtent => new(result.Width, result.Height);
    public int LineCount => result.LineCount;

    /// <summary>Lays the text out now against the given rectangle size (also used by tests and measuring code).</summary>
    public void LayoutNow(IUiFontMetrics metrics, Vector2 min, Vector2 box)
    {
        if (parseDirty) { UiTextLayout.Parse(CurrentText, rich, chars); parseDirty = false; }
        result = UiTextLayout.Layout(chars, metrics, fontSize * textScale, min, box, wrap, shrink, minFontSize, hAlign, vAlign, lineSpacing, glyphs);
        laidOutScale = textScale;
        laidOutBox = box;
        laidOutMin = min;
        laidOutMetrics = metrics.Version;
        laidOutWith = metrics;
        layoutDirty = false;
    }

    /// <summary>The width and height the text needs on one line at its own size (no wrapping).</summary>
    public Vector2 PreferredSize(IUiFontMetrics metrics)
    {
        if (parseDirty) { UiTextLayout.Parse(CurrentText, rich, chars); parseDirty = false; }
        var tmp = measureGlyphs ??= new List<UiGlyph>();
        float size = fontSize * textScale;
        var r = UiTextLayout.Layout(chars, metrics, size, Vector2.Zero, new Vector2(1e6f, 1e6f), false, false, size, hAlign, vAlign, lineSpacing, tmp);
        tmp.Clear();
        layoutDirty = true;
        return new Vector2(r.Width, r.Height);
    }

    protected internal override void PrepareLayout(IUiFontMetrics metrics, bool rectChanged)
    {
        var r = Rect;
        if (r == null) return;
        var (min, box) = r.LocalRect;
        textScale = FollowsTextSize && Canvas != null ? Canvas.TextScale : 1f;
        if (textScale != laidOutScale) layoutDirty = true;
        if (!layoutDirty && box == laidOutBox && min == laidOutMin && metrics.Version == laidOutMetrics && ReferenceEquals(metrics, laidOutWith)) return;
        LayoutNow(metrics, min, box);
    }
}
