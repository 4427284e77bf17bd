/*
 * Turns a label's string into positioned glyphs in two steps: UiTextLayout.Parse strips the
 * rich-text tags into styled characters, then UiTextLayout.Layout breaks those into lines, shrinks
 * them if asked and places the glyphs. Both clear and refill lists that the caller owns, so one
 * Parse result can be laid out again for another size or box. Character widths come in through
 * IUiFontMetrics, with UiFallbackMetrics standing in when no font's metrics are set. Line breaking
 * goes through Measure and AddLine, which leave their lines in a per-thread list that Layout then
 * reads.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;

namespace Vortigo.Engine.UI;

/// <summary>Glyph advances of the UI font, in the units of the size asked for.</summary>
public interface IUiFontMetrics
{
    /// <summary>Changes when the font behind the metrics changes (labels then lay out again).</summary>
    int Version { get; }
    float Advance(int codepoint, float size);
    /// <summary>Fraction of the em box from its top to the baseline.</summary>
    float BaselineRatio { get; }
}

/// <summary>Fixed proportional metrics: the headless stand-in, and the layout before the real font loads.</summary>
public sealed class UiFallbackMetrics : IUiFontMetrics
{
    /// <summary>
    /// Holds no state, so one instance serves both UiSystem without a scene and UiFonts when its
    /// metrics are set to null.
    /// </summary>
    public static readonly UiFallbackMetrics Instance = new();
    public int Version => 0;
    public float BaselineRatio => 0.8f;

    /// <summary>
    /// Gives each class of character a fixed share of the em and scales it linearly: a capital
    /// letter at size 50 advances 0.64 * 50 = 32.
    /// </summary>
    public float Advance(int cp, float size)
    {
        float em;
        if (cp == ' ') em = 0.28f;
        else if (UiTextLayout.IsWide(cp)) em = 1f;
        else if (cp is '.' or ',' or ':' or ';' or '!' or '\'' or 'i' or 'l' or '|') em = 0.3f;
        else if (cp >= '0' && cp <= '9') em = 0.56f;
        else if (cp >= 'A' && cp <= 'Z') em = 0.64f;
        else em = 0.54f;
        return em * size;
    }
}

/// <summary>One laid-out glyph in the label's local units (y up): pen x, the top of its em box, its size.</summary>
public struct UiGlyph
{
    public int Codepoint;
    public float X;
    public float Top;
    public float Size;
    public Color Color;
    /// <summary>
    /// Set only inside a color tag; when false, Color is just the struct's default and carries no
    /// style.
    /// </summary>
    public bool HasColor;
    public bool Bold;
}

public enum UiHAlign { Left, Center, Right }
public enum UiVAlign { Top, Middle, Bottom }

/// <summary>A character with the style its rich-text tags gave it.</summary>
public struct UiStyledChar
{
    public int Codepoint;
    /// <summary>Absolute size in units, or 0 for the label's size times <see cref="SizeFactor"/>.</summary>
    public float AbsoluteSize;
    /// <summary>
    /// 1 for untagged text, 1.5 inside a 150% size tag; SizeOf ignores it when AbsoluteSize is
    /// above 0.
    /// </summary>
    public float SizeFactor;
    public Color Color;
    public bool HasColor;
    public bool Bold;
}

/// <summary>
/// Rich-text parsing (the subset &lt;b&gt;, &lt;color=…&gt;, &lt;size=…&gt;) and line layout with wrapping,
/// alignment and shrink-to-fit. Works on caller-owned lists, so a steady label allocates nothing.
/// </summary>
public static class UiTextLayout
{
    /// <summary>
    /// Start and End index the character list, End exclusive. Width leaves out trailing spaces;
    /// MaxSize is the largest character size and sets the line's height.
    /// </summary>
    private struct Line { public int Start, End; public float Width, MaxSize; }

    /// <summary>
    /// Created on first use in Layout, because a ThreadStatic initializer would run on one thread
    /// only. Measure overwrites it, so its lines hold only until the next call.
    /// </summary>
    [ThreadStatic] private static List<Line>? linesCache;

    /// <summary>Parses <paramref name="text"/> into styled characters; unknown or broken tags stay as text.</summary>
    public static void Parse(ReadOnlySpan<char> text, bool rich, List<UiStyledChar> into)
    {
        into.Clear();
        // Stacks of the open color and size tags, eight deep; a ninth nested tag is refused by
        // TryTag and shows as text.
        Span<Color> colors = stackalloc Color[8];
        Span<float> sizes = stackalloc float[8];
        Span<bool> sizeAbs = stackalloc bool[8];
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                // When no tag is recognised, only the opening bracket is emitted and reading goes
                // on with the next character, so a stray bracket before a valid bold tag does not
                // disable that tag.
                int found = text[(i + 1)..].IndexOf('>');
                int close = found < 0 ? -1 : i + 1 + found;
                if (close > i)
                {
                    var tag = text.Slice(i + 1, close - i - 1);
                    if (TryTag(tag, colors, sizes, sizeAbs, ref colorDepth, ref sizeDepth, ref boldDepth)) { i = close; continue; }
                }
            }
            int cp = ch;
            // A surrogate pair becomes one code point and uses up both chars; an unpaired half is
            // kept as its own value.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); i++; }
            // Dropped so that a CR LF pair gives one line break, which Measure takes from the line
            // feed.
            if (cp == '\r') continue;
            var sc = new UiStyledChar { Codepoint = cp, SizeFactor = 1f, Bold = boldDepth > 0 };
            // The innermost open tag wins outright; nested sizes replace each other and are not
            // multiplied.
            if (colorDepth > 0) { sc.Color = colors[colorDepth - 1]; sc.HasColor = true; }
            if (sizeDepth > 0)
            {
                if (sizeAbs[sizeDepth - 1]) sc.AbsoluteSize = sizes[sizeDepth - 1];
                else sc.SizeFactor = sizes[sizeDepth - 1];
            }
            into.Add(sc);
        }
    }

    /// <summary>
    /// True means the tag is consumed and Parse skips it. Closing tags with nothing open are
    /// consumed too, without taking a depth below zero; a false result leaves the stacks as they
    /// were.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, Span<Color> colors, Span<float> sizes, Span<bool> sizeAbs, ref int colorDepth, ref int sizeDepth, ref int boldDepth)
    {
        if (tag.SequenceEqual("b")) { boldDepth++; return true; }
        if (tag.SequenceEqual("/b")) { if (boldDepth > 0) boldDepth--; return true; }
        if (tag.SequenceEqual("/color")) { if (colorDepth > 0) colorDepth--; return true; }
        if (tag.SequenceEqual("/size")) { if (sizeDepth > 0) sizeDepth--; return true; }
        if (tag.StartsWith("color="))
        {
            var v = Unquote(tag[6..]);
            if (!TryColor(v, out var c) || colorDepth >= colors.Length) return false;
            colors[colorDepth++] = c;
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var v = Unquote(tag[5..]);
            bool pct = v.EndsWith("%");
            if (pct) v = v[..^1];
            if (!float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) || s <= 0 || sizeDepth >= sizes.Length) return false;
            // 150% is stored as the factor 1.5, a plain 40 as 40 units; sizeAbs tells them apart
            // at the same index.
            sizes[sizeDepth] = pct ? s / 100f : s;
            sizeAbs[sizeDepth] = !pct;
            sizeDepth++;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>
    /// A leading # goes to the hex parser; other values are matched as names, ignoring case. An
    /// unknown name returns false, which leaves the tag as text.
    /// </summary>
    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.White;
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v.ToString(), out c);
        switch (v.ToString().ToLowerInvariant())
        {
            case "red": c = Color.Hex("#FF0000"); return true;
            case "green": c = Color.Hex("#008000"); return true;
            case "blue": c = Color.Hex("#0000FF"); return true;
            case "yellow": c = Color.Hex("#FFFF00"); return true;
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "orange": c = Color.Hex("#FFA500"); return true;
            case "aqua": case "cyan": c = Color.Hex("#00FFFF"); return true;
            case "magenta": case "fuchsia": c = Color.Hex("#FF00FF"); return true;
            case "grey": case "gray": c = Color.Hex("#808080"); return true;
            case "purple": c = Color.Hex("#800080"); return true;
            case "lime": c = Color.Hex("#00FF00"); return true;
            default: return false;
        }
    }

    /// <summary>Characters of scripts written without spaces: a line may break before each of them.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFF60) || (cp >= 0x20000 && cp <= 0x3FFFF);

    /// <summary>
    /// Measure records no script break in front of these, which keeps closing marks and small kana
    /// with the character before them.
    /// </summary>
    private static bool NoBreakBefore(int cp) => cp is '、' or '。' or '，' or '．' or '」' or '』' or '）' or '！' or '？' or 'ー' or '〜' or '…' or 'ゃ' or 'ゅ' or 'ょ' or 'っ' or 'ャ' or 'ュ' or 'ョ' or 'ッ' or '!' or '?' or '.' or ',' or ')' or '%';
    private static bool NoBreakAfter(int cp) => cp is '「' or '『' or '（' or '(' or '¡' or '¿';
    // Where a sentence or clause of a script without spaces ends: the place a line breaks best.
    private static bool EndsPhrase(int cp) => cp is '。' or '、' or '！' or '？';
    /// <summary>A line of such a script breaks after its last phrase when that leaves the line at least this full.</summary>
    private const float PhraseBreakFill = 0.55f;

    /// <summary>Result of a layout: the size used (after shrinking), and the text block's extent.</summary>
    public readonly record struct Result(float FontSize, float Width, float Height, int LineCount);

    /// <summary>
    /// Lays <paramref name="chars"/> out in a rectangle (bottom-left corner <paramref name="min"/>, size
    /// <paramref name="box"/>) into <paramref name="glyphs"/>. With <paramref name="shrink"/> the size drops
    /// (not below <paramref name="minSize"/>) until the text fits.
    /// </summary>
    public static Result Layout(List<UiStyledChar> chars, IUiFontMetrics metrics, float fontSize, Vector2 min, Vector2 box,
        bool wrap, bool shrink, float minSize, UiHAlign h, UiVAlign v, float lineSpacing, List<UiGlyph> glyphs)
    {
        var lines = linesCache ??= new List<Line>(8);
        float size = fontSize;
        var (w, ht) = Measure(chars, metrics, size, box.X, wrap, lineSpacing, lines);
        if (shrink && !Fits(w, ht, box, wrap))
        {
            // Bisects between the floor and the full size; ten halvings narrow a range of 20 to 40
            // to about 0.02. lo moves only to sizes that fit, so if none does, it stays at the
            // floor.
            float lo = Math.Min(minSize, fontSize), hi = fontSize;
            for (int it = 0; it < 10; it++)
            {
                float mid = (lo + hi) / 2f;
                var (mw, mh) = Measure(chars, metrics, mid, box.X, wrap, lineSpacing, lines);
                if (Fits(mw, mh, box, wrap)) lo = mid; else hi = mid;
            }
            // The last probe may have been a size that did not fit, so the lines are measured
            // again at the chosen one.
            size = lo;
            (w, ht) = Measure(chars, metrics, size, box.X, wrap, lineSpacing, lines);
        }

        glyphs.Clear();
        // Y points up, so top is the block's upper edge and drops line by line. In the middle case
        // a 40-high block in a 100-high box starts at min.Y + 70, leaving 30 above and below.
        float top = v switch
        {
            UiVAlign.Top => min.Y + box.Y,
            UiVAlign.Bottom => min.Y + ht,
            _ => min.Y + (box.Y + ht) / 2f,
        };
        float baseline = metrics.BaselineRatio;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float lineH = line.MaxSize * lineSpacing;
            float x = h switch
            {
                UiHAlign.Left => min.X,
                UiHAlign.Right => min.X + box.X - line.Width,
                _ => min.X + (box.X - line.Width) / 2f,
            };
            // Extra line spacing is split evenly above and below. With a largest size of 20,
            // spacing 1.2 and baseline ratio 0.8, the line is 24 high and its baseline lies 2 + 16
            // = 18 below top.
            float baseY = top - (lineH - line.MaxSize) / 2f - line.MaxSize * baseline;
            for (int i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                float s = SizeOf(c, size, fontSize);
                // Spaces only move the pen. Top is worked out from the line's shared baseline, so
                // characters of different sizes stand level.
                if (c.Codepoint != ' ' && c.Codepoint != '\n')
                    glyphs.Add(new UiGlyph { Codepoint = c.Codepoint, X = x, Top = baseY + s * baseline, Size = s, Color = c.Color, HasColor = c.HasColor, Bold = c.Bold });
                x += metrics.Advance(c.Codepoint, s);
            }
            top -= lineH;
        }
        return new Result(size, w, ht, lines.Count);
    }

    /// <summary>
    /// The 0.01 slack keeps rounding errors from rejecting text that exactly fills its box.
    /// </summary>
    private static bool Fits(float w, float h, Vector2 box, bool wrap) => h <= box.Y + 0.01f && w <= box.X + 0.01f;

    private static float SizeOf(in UiStyledChar c, float size, float baseSize)
        => c.AbsoluteSize > 0 ? c.AbsoluteSize * (size / baseSize) : size * c.SizeFactor;

    /// <summary>
    /// Breaks lines greedily in one pass: x is the width so far, lastBreak and lastPhrase are
    /// indices where the next line could start, or -1. Empty text still gives one line.
    /// </summary>
    private static (float width, float height) Measure(List<UiStyledChar> chars, IUiFontMetrics m, float size, float maxWidth, bool wrap, float spacing, List<Line> lines)
    {
        lines.Clear();
        float baseSize = size;
        int lineStart = 0, lastBreak = -1, lastPhrase = -1;
        float x = 0, phraseX = 0;
        int n = chars.Count;
        for (int i = 0; i < n; i++)
        {
            var c = chars[i];
            int cp = c.Codepoint;
            if (cp == '\n')
            {
                // The line feed belongs to neither line; one at the end of the text adds an empty
                // last line.
                AddLine(lines, chars, m, lineStart, i, size, baseSize);
                lineStart = i + 1; lastBreak = lastPhrase = -1; x = 0;
                continue;
            }
            // A break may fall on either side of a wide character unless the marks forbid it. In
            // 日本、東京 a line may start with 本, 東 or 京 but not with the comma, and 東 also counts as a
            // phrase start.
            bool breakBefore = i > lineStart && ((IsWide(cp) && !NoBreakBefore(cp)) || (i > 0 && IsWide(chars[i - 1].Codepoint) && !NoBreakBefore(cp) && cp != ' '))
                && !NoBreakAfter(chars[i - 1].Codepoint);
            if (breakBefore)
            {
                lastBreak = i;
                if (EndsPhrase(chars[i - 1].Codepoint)) { lastPhrase = i; phraseX = x; }
            }
            float adv = m.Advance(cp, SizeOf(c, size, baseSize));
            // Spaces never cause a wrap and may hang past the edge. Requiring i > lineStart gives
            // each wrapped line at least one character, so one wider than the box overflows
            // instead of leaving an empty line.
            if (wrap && cp != ' ' && x + adv > maxWidth + 0.01f && i > lineStart)
            {
                // With no break point the word is cut at this character. A phrase end beats a
                // later break once it fills 55% of the width, such as 110 of 200.
                int end = lastBreak > lineStart ? lastBreak : i;
                if (lastPhrase > lineStart && phraseX >= maxWidth * PhraseBreakFill) end = lastPhrase;
                AddLine(lines, chars, m, lineStart, end, size, baseSize);
                lineStart = end;
                while (lineStart < n && chars[lineStart].Codepoint == ' ') lineStart++;
                lastBreak = lastPhrase = -1;
                x = 0;
                // Characters between the break and i move to the new line, so their width is added
                // up again.
                for (int k = lineStart; k < i; k++) x += m.Advance(chars[k].Codepoint, SizeOf(chars[k], size, baseSize));
            }
            x += adv;
            if (cp == ' ') lastBreak = i + 1;
        }
        AddLine(lines, chars, m, lineStart, n, size, baseSize);
        float w = 0, h = 0;
        for (int i = 0; i < lines.Count; i++) { w = Math.Max(w, lines[i].Width); h += lines[i].MaxSize * spacing; }
        return (w, h);
    }

    private static void AddLine(List<Line> lines, List<UiStyledChar> chars, IUiFontMetrics m, int start, int end, float size, float baseSize)
    {
        float w = 0, trailing = 0, maxSize = 0;
        for (int i = start; i < end; i++)
        {
            float s = SizeOf(chars[i], size, baseSize);
            float adv = m.Advance(chars[i].Codepoint, s);
            // Spaces are held back until another character follows, so trailing ones do not shift
            // centred or right-aligned text.
            if (chars[i].Codepoint == ' ') trailing += adv;
            else { w += trailing + adv; trailing = 0; }
            maxSize = Math.Max(maxSize, s);
        }
        // An empty line takes the size passed in, so blank lines keep their height.
        if (maxSize == 0) maxSize = size;
        lines.Add(new Line { Start = start, End = end, Width = w, MaxSize = maxSize });
    }
}
