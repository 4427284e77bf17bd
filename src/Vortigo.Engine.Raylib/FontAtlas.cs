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
        /// <summary>No pixel of the glyph is inked (a space): nothing to draw.</summary>
        public bool Blank;
    }

    private readonly Dictionary<int, Glyph> glyphs;
    private readonly Glyph fallback;
    private readonly bool owned;
    private Font font;
    private Texture2D drawTexture;
    private OutlineRings? rings;
    private bool ringsWanted, ringsTried;

    private FontAtlas(Font font, bool owned)
    {
        this.font = font;
        this.owned = owned;
        drawTexture = font.Texture;
        BaseSize = Math.Max(1, font.BaseSize);
        glyphs = new Dictionary<int, Glyph>(font.GlyphCount);
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var gi = font.Glyphs[i];
            var r = font.Recs[i];
            var glyph = new Glyph
            {
                Source = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad),
                OffsetX = gi.OffsetX - pad,
                OffsetY = gi.OffsetY - pad,
                Advance = gi.AdvanceX != 0 ? gi.AdvanceX : r.Width,
                Blank = r.Width <= 0 || r.Height <= 0,
            };
            // The baseline sits where a flat-bottomed capital ends.
            if (gi.Value == 'H') BaselineRatio = Math.Clamp((gi.OffsetY + r.Height) / BaseSize, 0.5f, 1f);
            glyphs[gi.Value] = glyph;
        }
        fallback = glyphs.TryGetValue('?', out var q) ? q : default;
    }

    /// <summary>
    /// Once an outline has asked for rings, and between frames (nothing recorded refers to the texture): reads
    /// the baked glyphs' coverage, cuts the glyph boxes to their ink and draws from a taller copy of the atlas,
    /// the atlas on top (same coordinates) and room for rings below. Atlases no outline uses cost nothing; the
    /// first frame of an outline draws its stamps. The font's own texture stays for immediate text.
    /// </summary>
    public void PrepareRings()
    {
        if (!ringsWanted || ringsTried) return;
        ringsTried = true;
        try
        {
            var coverage = ReadCoverage(font.Texture, out var grown);
            if (coverage == null) return;
            drawTexture = grown;
            rings = new OutlineRings(coverage, grown.Width, font.Texture.Height, grown.Height);
            foreach (var cp in glyphs.Keys.ToArray()) glyphs[cp] = rings.TrimToInk(glyphs[cp]);
        }
        catch (Exception e) { Log.Warning($"[Vortigo] Outline rings are off for the {BaseSize} px atlas: {e.Message}"); }
    }

    /// <summary>The atlas's coverage (two bytes a pixel, alpha second) and a taller texture with it on top.</summary>
    private static byte[]? ReadCoverage(Texture2D texture, out Texture2D grown)
    {
        grown = default;
        if (texture.Format != PixelFormat.UncompressedGrayAlpha) return null;
        var img = RL.LoadImageFromTexture(texture);
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0 || img.Format != PixelFormat.UncompressedGrayAlpha) return null;
            int w = img.Width, h = img.Height;
            int tall = h + Math.Max(64, h / 2);
            var pixels = new byte[w * tall * 2];
            // Grey stays white under the empty room too, or bilinear edges would pull the outline's colour dark.
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(pixels.AsSpan(w * h * 2)).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
            new ReadOnlySpan<byte>(img.Data, w * h * 2).CopyTo(pixels);
            fixed (byte* p = pixels)
                grown = RL.LoadTextureFromImage(new Image { Data = p, Width = w, Height = tall, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
            if (grown.Id == 0) return null;
            RL.SetTextureFilter(grown, TextureFilter.Bilinear);
            return pixels;
        }
        finally { RL.UnloadImage(img); }
    }

    /// <summary>
    /// The outline of a glyph as one picture: the glyph stamped at <paramref name="radius"/> atlas pixels in
    /// <paramref name="directions"/> even directions with a colour of opacity <paramref name="opacity"/>, one over
    /// another — what those stamps show, to be drawn as one quad in the colour at full opacity. Baked on first
    /// use; false when it cannot be (no room, a built-in font, a huge radius).
    /// </summary>
    public bool TryRing(int codepoint, float radius, int directions, float opacity, out Glyph ring)
    {
        ring = default;
        if (rings == null)
        {
            ringsWanted = owned;
            return false;
        }
        if (!glyphs.TryGetValue(codepoint, out var g) || g.Blank) return false;
        return rings.TryGet(codepoint, g, radius, directions, opacity, drawTexture, out ring);
    }

    /// <summary>The Raylib font behind the atlas, for immediate text drawing.</summary>
    public Font RaylibFont => font;

    public int BaseSize { get; }
    public float BaselineRatio { get; } = 0.8f;
    /// <summary>The texture the UI draws glyphs from (with room for rings once they are prepared).</summary>
    public Texture2D Texture => drawTexture;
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
        if (drawTexture.Id != font.Texture.Id && drawTexture.Id != 0) RL.UnloadTexture(drawTexture);
        if (owned && font.Texture.Id != 0) RL.UnloadFont(font);
        font = default;
        drawTexture = default;
    }
}

/// <summary>
/// Outline rings of an atlas's glyphs, packed in shelves under the atlas in its texture. A ring is the
/// coverage of every stamp together, 1 − Π(1 − c·a) for stamps of opacity c, which is what stamps drawn
/// over one another in one colour leave on the screen.
/// </summary>
internal sealed unsafe class OutlineRings
{
    private const int Gutter = 1;
    private const float MaxRadius = 48f;
    private readonly byte[] coverage; // the baked atlas: grey and alpha, two bytes a pixel
    private readonly int width, top, bottom;
    private readonly Dictionary<long, FontAtlas.Glyph> baked = new();
    private int shelfX, shelfY, shelfH;
    private bool full;

    public OutlineRings(byte[] coverage, int width, int atlasHeight, int textureHeight)
    {
        this.coverage = coverage;
        this.width = width;
        top = atlasHeight;
        bottom = textureHeight;
        shelfY = top;
    }

    /// <summary>
    /// The glyph's box cut down to its inked pixels and the one pixel around them that bilinear sampling still
    /// reaches: the rest of the padded box draws nothing, yet every pixel of it was blended.
    /// </summary>
    public FontAtlas.Glyph TrimToInk(in FontAtlas.Glyph g)
    {
        var (x0, y0, x1, y1) = Clamp(g.Source);
        int ix0 = int.MaxValue, iy0 = int.MaxValue, ix1 = int.MinValue, iy1 = int.MinValue;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (coverage[(y * width + x) * 2 + 1] != 0)
                {
                    ix0 = Math.Min(ix0, x); ix1 = Math.Max(ix1, x + 1);
                    iy0 = Math.Min(iy0, y); iy1 = Math.Max(iy1, y + 1);
                }
        if (ix0 > ix1) return g with { Blank = true };
        ix0 = Math.Max(x0, ix0 - 1); iy0 = Math.Max(y0, iy0 - 1);
        ix1 = Math.Min(x1, ix1 + 1); iy1 = Math.Min(y1, iy1 + 1);
        return g with
        {
            Source = new Rectangle(ix0, iy0, ix1 - ix0, iy1 - iy0),
            OffsetX = g.OffsetX + (ix0 - g.Source.X),
            OffsetY = g.OffsetY + (iy0 - g.Source.Y),
        };
    }

    private (int x0, int y0, int x1, int y1) Clamp(Rectangle r)
    {
        int x0 = Math.Clamp((int)r.X, 0, width), y0 = Math.Clamp((int)r.Y, 0, top);
        int x1 = Math.Clamp((int)(r.X + r.Width), 0, width), y1 = Math.Clamp((int)(r.Y + r.Height), 0, top);
        return (x0, y0, x1, y1);
    }

    public bool TryGet(int codepoint, in FontAtlas.Glyph g, float radius, int directions, float opacity, Texture2D texture, out FontAtlas.Glyph ring)
    {
        ring = default;
        if (!(radius > 0f) || radius > MaxRadius || directions < 1 || directions > 255 || !(opacity > 0f)) return false;
        int quantum = (int)MathF.Round(radius * 8f), opaque = (int)MathF.Round(Math.Min(1f, opacity) * 255f);
        long key = ((long)codepoint << 32) | ((long)quantum << 16) | ((long)opaque << 8) | (uint)directions;
        if (baked.TryGetValue(key, out ring)) return ring.Source.Width > 0;
        if (full) return false;
        float r = quantum / 8f, c = opaque / 255f;
        int pad = (int)MathF.Ceiling(r) + 1;
        var (sx, sy, sx1, sy1) = Clamp(g.Source);
        int rw = sx1 - sx + 2 * pad, rh = sy1 - sy + 2 * pad;
        if (!Place(rw, rh, out int px, out int py)) { full = true; return false; }
        var pixels = new byte[rw * rh * 2];
        Span<float> dx = stackalloc float[directions];
        Span<float> dy = stackalloc float[directions];
        for (int k = 0; k < directions; k++)
        {
            float a = k * MathF.PI * 2f / directions;
            dx[k] = MathF.Cos(a) * r;
            dy[k] = MathF.Sin(a) * r;
        }
        for (int j = 0; j < rh; j++)
            for (int i = 0; i < rw; i++)
            {
                float cx = sx - pad + i + 0.5f, cy = sy - pad + j + 0.5f;
                float keep = 1f;
                for (int k = 0; k < directions && keep > 0f; k++)
                    keep *= 1f - c * Sample(cx - dx[k], cy + dy[k], sx, sy, sx1, sy1);
                int o = (j * rw + i) * 2;
                pixels[o] = 255;
                pixels[o + 1] = (byte)((1f - keep) * 255f + 0.5f);
            }
        fixed (byte* p = pixels) RL.UpdateTextureRec(texture, new Rectangle(px, py, rw, rh), p);
        ring = g with
        {
            Source = new Rectangle(px, py, rw, rh),
            OffsetX = g.OffsetX - pad,
            OffsetY = g.OffsetY - pad,
        };
        baked[key] = ring;
        return true;
    }

    /// <summary>Bilinear coverage at a point of the atlas (pixel centres at +0.5), nothing outside the glyph's box.</summary>
    private float Sample(float x, float y, int x0, int y0, int x1, int y1)
    {
        x -= 0.5f; y -= 0.5f;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float a = Texel(ix, iy, x0, y0, x1, y1), b = Texel(ix + 1, iy, x0, y0, x1, y1);
        float c = Texel(ix, iy + 1, x0, y0, x1, y1), d = Texel(ix + 1, iy + 1, x0, y0, x1, y1);
        return ((a * (1 - fx) + b * fx) * (1 - fy) + (c * (1 - fx) + d * fx) * fy) / 255f;
    }

    private float Texel(int x, int y, int x0, int y0, int x1, int y1)
        => x < x0 || y < y0 || x >= x1 || y >= y1 ? 0f : coverage[(y * width + x) * 2 + 1];

    private bool Place(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > width) return false;
        if (shelfX + w > width) { shelfY += shelfH + Gutter; shelfX = 0; shelfH = 0; }
        if (shelfY + h > bottom) return false;
        x = shelfX; y = shelfY;
        shelfX += w + Gutter;
        shelfH = Math.Max(shelfH, h);
        return true;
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

    /// <summary>Makes ready the outline rings that labels asked for since the last frame (call between frames).</summary>
    public void PrepareRings()
    {
        foreach (var a in atlases) a.PrepareRings();
    }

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
