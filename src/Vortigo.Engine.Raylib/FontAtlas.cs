using System.Diagnostics;
using Raylib_cs;
using Vortigo.Engine.Platform;
using Vortigo.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Engine.Raylib;

/// <summary>
/// One baked glyph atlas of a font at one pixel size, with its glyph boxes copied into managed memory
/// so drawing and measuring never call into the native text functions.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public struct Glyph
    {
        public Rectangle Source; // includes the atlas padding
        public float OffsetX, OffsetY, Advance;
    }

    private readonly Dictionary<int, Glyph> glyphs;
    private readonly Glyph fallback;
    private readonly bool owned;
    private Font font;

    private FontAtlas(Font font, bool owned)
    {
        this.font = font;
        this.owned = owned;
        BaseSize = Math.Max(1, font.BaseSize);
        glyphs = new Dictionary<int, Glyph>(font.GlyphCount);
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var gi = font.Glyphs[i];
            var r = font.Recs[i];
            glyphs[gi.Value] = new Glyph
            {
                Source = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad),
                OffsetX = gi.OffsetX - pad,
                OffsetY = gi.OffsetY - pad,
                Advance = gi.AdvanceX != 0 ? gi.AdvanceX : r.Width,
            };
        }
        fallback = glyphs.TryGetValue('?', out var q) ? q : default;
        // The baseline sits where a flat-bottomed capital ends.
        BaselineRatio = glyphs.TryGetValue('H', out var h) ? Math.Clamp((h.OffsetY + h.Source.Height - pad) / BaseSize, 0.5f, 1f) : 0.8f;
    }

    /// <summary>The Raylib font behind the atlas, for immediate text drawing.</summary>
    public Font RaylibFont => font;

    public int BaseSize { get; }
    public float BaselineRatio { get; }
    public Texture2D Texture => font.Texture;
    public int GlyphCount => glyphs.Count;

    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>The glyph of a codepoint, or the '?' glyph when the atlas lacks it.</summary>
    public ref readonly Glyph this[int codepoint]
    {
        get
        {
            ref readonly var g = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(glyphs, codepoint);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(in g)) return ref fallback;
            return ref g;
        }
    }

    /// <summary>Bakes the given codepoints of a TTF at a pixel size; null (with a log line) when it cannot.</summary>
    public static FontAtlas? Load(string path, int pixelSize, int[] codepoints)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var sw = Stopwatch.StartNew();
            var f = RL.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
            if (!RL.IsFontValid(f) || f.GlyphCount == 0 || f.Texture.Id == 0)
            {
                Log.Warning($"[Vortigo] The font {path} could not be read.");
                return null;
            }
            RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            var atlas = new FontAtlas(f, true);
            Log.Debug($"[Vortigo] Font atlas {Path.GetFileName(path)} at {pixelSize} px: {atlas.GlyphCount} glyphs, {f.Texture.Width}x{f.Texture.Height}, {sw.ElapsedMilliseconds} ms");
            return atlas;
        }
        catch (Exception e)
        {
            Log.Warning($"[Vortigo] The font {path} could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Raylib's small built-in font (Latin only).</summary>
    public static FontAtlas BuiltIn() => new(RL.GetFontDefault(), false);

    public void Dispose()
    {
        if (owned && font.Texture.Id != 0) RL.UnloadFont(font);
        font = default;
    }
}

/// <summary>
/// The UI font: one or two atlases of the same face (a small one for small text, a large one for big
/// text, both bilinear), measured through the largest. Implements the engine's text metrics.
/// </summary>
public sealed class FontSet : IUiFontMetrics, IDisposable
{
    private static int versions;
    private readonly FontAtlas[] atlases; // ascending size
    private readonly FontAtlas measure;

    public FontSet(IEnumerable<FontAtlas> atlases, bool builtIn)
    {
        this.atlases = atlases.OrderBy(a => a.BaseSize).ToArray();
        if (this.atlases.Length == 0) throw new ArgumentException("A font needs at least one atlas.");
        measure = this.atlases[^1];
        IsBuiltIn = builtIn;
        Version = Interlocked.Increment(ref versions);
    }

    public int Version { get; }
    public bool IsBuiltIn { get; }
    public float BaselineRatio => measure.BaselineRatio;
    public IReadOnlyList<FontAtlas> Atlases => atlases;

    public float Advance(int codepoint, float size) => measure[codepoint].Advance * size / measure.BaseSize;

    public bool Has(int codepoint) => measure.Has(codepoint);

    /// <summary>The atlas to draw text of the given pixel size: the smallest that is not much smaller.</summary>
    public FontAtlas AtlasFor(float pixelSize)
    {
        for (int i = 0; i < atlases.Length; i++)
            if (atlases[i].BaseSize >= pixelSize * 0.9f) return atlases[i];
        return atlases[^1];
    }

    /// <summary>
    /// Loads the game font from <paramref name="ttfPath"/> at the given sizes for the codepoints (made
    /// unique first); without the file it falls back to the built-in font and logs a warning.
    /// </summary>
    public static FontSet Load(string? ttfPath, IEnumerable<int> codepoints, params int[] sizes)
    {
        var cps = codepoints.Where(c => c > 0 && c != '\n' && c != '\r').Append('?').Append(' ').Distinct().OrderBy(c => c).ToArray();
        if (ttfPath != null && File.Exists(ttfPath))
        {
            var list = new List<FontAtlas>();
            foreach (var s in sizes.Distinct())
            {
                var a = FontAtlas.Load(ttfPath, s, cps);
                if (a != null) list.Add(a);
            }
            if (list.Count > 0)
            {
                Log.Info($"[Vortigo] UI font loaded: {Path.GetFileName(ttfPath)}, {cps.Length} characters at {string.Join("/", list.Select(a => a.BaseSize))} px.");
                return new FontSet(list, false);
            }
        }
        Log.Warning($"[Vortigo] The game font was not found{(ttfPath == null ? "" : " at " + ttfPath)}; texts use the built-in font (restore it with a build that can reach npm).");
        return new FontSet(new[] { FontAtlas.BuiltIn() }, true);
    }

    public void Dispose()
    {
        foreach (var a in atlases) a.Dispose();
    }
}
