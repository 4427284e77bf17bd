/*
 * Turns each enabled UI canvas into textured quads in two steps: its graphics are first recorded
 * into a batch, then Emit replays the batch through Rlgl with the fewest texture and clip changes
 * the order allows. The drawing methods share state instead of passing it along: Begin selects
 * texture, clip and colour, and Vert stamps them on the vertices that follow. Local coordinates
 * have y up; ToScreen flips them with the height stored at the start of DrawUi. Sprites are
 * uploaded on first use and kept until Unload, which must run while the window still exists.
 */
using System.Numerics;
using Raylib_cs;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using EColor = Vortigo.Engine.Rendering.Color;
using IRenderPass = Vortigo.Engine.Rendering.IRenderPass;
using RenderFrame = Vortigo.Engine.Rendering.RenderFrame;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Engine.Raylib;

/// <summary>
/// Draws the UI layers of the persistent and the active scene: images (simple, nine-sliced, filled),
/// labels (glyph quads with shadow and outline), particles. Everything goes through textured quads in
/// Raylib's batch; nothing allocates per frame once textures are uploaded.
/// </summary>
public sealed unsafe class UiRenderPass : IRenderPass
{
    /// <summary>
    /// These three lists run in parallel: a sprite's BackendSlot is the index of its texture, the
    /// version that was uploaded and the sprite itself, so entries must be added and cleared
    /// together.
    /// </summary>
    private readonly List<Texture2D> textures = new();
    private readonly List<int> textureVersions = new();
    private readonly List<UiSprite> uploaded = new();
    private int screenH;
    /// <summary>
    /// The clip whose scissor is active now, where 0 means none. It belongs to Emit and SetClip;
    /// itemClip is the one being recorded.
    /// </summary>
    private int currentClip = -1;
    private UiCanvas? clipCanvas;
    /// <summary>
    /// Outline points of a radial fill. The start, up to four corners and the end need six of the
    /// twelve places.
    /// </summary>
    private readonly Vector2[] poly = new Vector2[12];
    private readonly QuadBatch batch = new();
    /// <summary>
    /// Colour that Vert gives to each vertex. Begin sets it, and glyphs and particles overwrite it
    /// between quads without starting a new texture run.
    /// </summary>
    private Color color;
    private int itemClip;

    /// <summary>Pieces that do not overlap may be drawn out of order to share a draw (off: in recorded order, one draw per texture run).</summary>
    internal bool Reorder { get; set; } = true;

    /// <summary>Outlines come from the atlas's baked rings (off: the stamps the rings stand for).</summary>
    internal bool BakedOutlines { get; set; } = true;

    /// <summary>
    /// The host sorts passes by ascending order, so the UI lands beneath the overlays, which use
    /// 1000.
    /// </summary>
    public int Order => 100;

    /// <summary>The UI font (the built-in one until the game font is set).</summary>
    public FontSet? Font { get; set; }

    public void Draw(RenderFrame frame) => DrawUi(frame.Engine, frame.Width, frame.Height);

    /// <summary>Lays out and draws every UI layer of the engine's scenes into the current frame.</summary>
    public void DrawUi(GameEngine engine, int width, int height)
    {
        // Must be set before anything is recorded, since both ToScreen and SetClip measure from
        // it.
        screenH = height;
        Font?.PrepareRings();
        // The persistent scene goes first, so the active scene's UI covers it where they overlap.
        DrawScene(engine.Persistent, width, height);
        var active = engine.ActiveScene;
        if (active != null) DrawScene(active, width, height);
    }

    private void DrawScene(GameScene scene, int width, int height)
    {
        var sys = scene.TryFeature<UiSystem>();
        if (sys == null) return;
        // Layout comes before the canvases are read, so the rectangles and glyphs drawn below
        // belong to this frame's window size.
        sys.Layout(width, height);
        var canvases = sys.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var list = canvas.Graphics;
            currentClip = 0;
            clipCanvas = canvas;
            batch.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                // Remembers where this graphic's quads begin. If it throws halfway, Rewind drops
                // its partial quads, and the rest of the canvas is still drawn.
                long mark = batch.Mark();
                itemClip = g.ClipIndex;
                try { DrawGraphic(g); }
                catch (Exception e)
                {
                    batch.Rewind(mark);
                    Platform.Log.Exception("UI draw " + g, e);
                }
                batch.Close();
            }
            // Emitting once per canvas keeps reordering inside it: a later canvas can never slip
            // beneath an earlier one.
            Emit(canvas);
            if (currentClip != 0) { RL.EndScissorMode(); currentClip = 0; }
        }
    }

    /// <summary>
    /// Draws the canvas's recorded quads in as few texture switches as the picture allows: a run of quads may
    /// be drawn before an earlier one it does not overlap, so each layer of non-overlapping pieces is one
    /// draw per texture. Overlapping pieces keep their order, so the picture is the same pixel for pixel.
    /// </summary>
    private void Emit(UiCanvas canvas)
    {
        int n = batch.ItemCount;
        if (n == 0) return;
        var order = batch.Order(Reorder, out var layerStarts, out int layers);
        var items = batch.Items;
        var verts = batch.Vertices;
        for (int layer = 0; layer < layers; layer++)
        {
            // layerStarts holds one entry more than there are layers, so the last layer has an end
            // too.
            int end = layerStarts[layer + 1];
            for (int p = layerStarts[layer]; p < end; p++)
            {
                ref var first = ref items[order[p]];
                // Already drawn along with an earlier item. In a layer with textures A, B, A, the
                // first step draws both A items, the second draws B, and the third ends here.
                if (first.Emitted) continue;
                // The clip changes before Rlgl.Begin, because switching the scissor makes Raylib
                // flush the quads that were queued under the old one.
                if (first.Clip != currentClip) SetClip(canvas, first.Clip);
                Rlgl.CheckRenderBatchLimit(4);
                DrawTally.Texture(first.Texture);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Normal3f(0f, 0f, 1f);
                uint texture = first.Texture;
                int clip = first.Clip;
                for (int q = p; q < end; q++)
                {
                    ref var it = ref items[order[q]];
                    // Only items of this layer with the same texture and clip may join the run;
                    // the others wait for their own turn in the outer loop.
                    if (it.Emitted || it.Texture != texture || it.Clip != clip) continue;
                    it.Emitted = true;
                    // Steps through whole quads only: a count of 8 gives two, and a remainder of
                    // fewer than four vertices is not drawn.
                    for (int v = it.Start; v + 3 < it.Start + it.Count; v += 4)
                    {
                        // Flushes when the next four vertices would not fit in Raylib's buffer, so
                        // a quad is not split between two batches.
                        Rlgl.CheckRenderBatchLimit(4);
                        for (int k = 0; k < 4; k++)
                        {
                            ref readonly var vx = ref verts[v + k];
                            Rlgl.Color4ub(vx.Color.R, vx.Color.G, vx.Color.B, vx.Color.A);
                            Rlgl.TexCoord2f(vx.U, vx.V);
                            Rlgl.Vertex2f(vx.X, vx.Y);
                        }
                    }
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
    }

    private void SetClip(UiCanvas canvas, int index)
    {
        // Index 0 stands for no clipping, so the old scissor is ended first and a new one starts
        // only for other indices.
        if (currentClip != 0) RL.EndScissorMode();
        currentClip = index;
        if (index == 0) return;
        var (min, max) = canvas.Clips[index];
        // The clip has y up, while the scissor wants its top-left corner with y down. On a screen
        // 960 high, a clip from y 100 to 300 starts at 960 - 300 = 660 and is 200 high.
        int x = (int)MathF.Floor(min.X), y = (int)MathF.Floor(screenH - max.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(max.X - min.X)), h = Math.Max(0, (int)MathF.Ceiling(max.Y - min.Y));
        RL.BeginScissorMode(x, y, w, h);
    }

    private void DrawGraphic(UiGraphic g)
    {
        float alpha = g.EffectiveAlpha;
        // Nearly invisible graphics are skipped. The check for a missing Rect is what lets the
        // image, label and particle methods use Rect without one of their own.
        if (alpha <= 0.002f || g.Rect == null) return;
        switch (g)
        {
            case UiImage img: DrawImage(img, alpha); break;
            case UiLabel label: DrawLabel(label); break;
            case UiParticles p: DrawParticles(p, alpha); break;
            default:
                if (g.HasMesh)
                {
                    var (min, size) = g.Rect.LocalRect;
                    // A graphic of no special kind is a plain rectangle: the white sprite tinted
                    // with its colour.
                    Quad(TextureOf(UiSprite.White), g.Rect.LocalToScreen, min, min + size, Vector2.Zero, Vector2.One, ToRl(g.Color, alpha));
                }
                break;
        }
    }

    // ---- images ----

    private void DrawImage(UiImage img, float alpha)
    {
        var r = img.Rect!;
        var m = r.LocalToScreen;
        var (min, size) = r.LocalRect;
        var max = min + size;
        var sprite = img.Sprite ?? UiSprite.White;
        var tex = TextureOf(sprite);
        var col = ToRl(img.Color, alpha);
        if (img.PreserveAspect && img.Type != UiImageType.Sliced)
        {
            // Fits the picture inside the box around the same centre. A 100 by 50 sprite (2) in a
            // 100 by 100 box (1) is the wider of the two, so it keeps the width and becomes 100 by
            // 50.
            float sa = sprite.Width / (float)sprite.Height, ra = size.X / Math.Max(1e-3f, size.Y);
            var c = (min + max) / 2f;
            var half = sa > ra ? new Vector2(size.X, size.X / sa) / 2f : new Vector2(size.Y * sa, size.Y) / 2f;
            min = c - half; max = c + half;
        }
        switch (img.Type)
        {
            // A sliced image whose sprite has no border falls through to the default case and is
            // stretched as one quad.
            case UiImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(tex, sprite, m, min, max, img.SliceScale, col);
                break;
            case UiImageType.Filled:
                DrawFilled(tex, img, m, min, max, col);
                break;
            default:
                Quad(tex, m, min, max, Vector2.Zero, Vector2.One, col);
                break;
        }
    }

    private void DrawSliced(Texture2D tex, UiSprite s, in Matrix3x2 m, Vector2 min, Vector2 max, float scale, Color col)
    {
        var b = s.Border * scale; // left, bottom, right, top in units
        float w = max.X - min.X, h = max.Y - min.Y;
        // When opposite borders do not fit, both shrink by the same factor. Borders of 30 and 30
        // in a width of 40 get 40 / 60, so each becomes 20 and the middle column vanishes.
        float kx = b.X + b.Z > w && b.X + b.Z > 0 ? w / (b.X + b.Z) : 1f;
        float ky = b.Y + b.W > h && b.Y + b.W > 0 ? h / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[] { min.X, min.X + b.X * kx, max.X - b.Z * kx, max.X };
        Span<float> ys = stackalloc float[] { min.Y, min.Y + b.Y * ky, max.Y - b.W * ky, max.Y };
        // Texture cuts use the unscaled border, since the slice scale changes only the size on
        // screen. The v values run from 1 to 0 because ys climbs while v grows downwards.
        Span<float> us = stackalloc float[] { 0f, s.Border.X / s.Width, 1f - s.Border.Z / s.Width, 1f };
        Span<float> vs = stackalloc float[] { 1f, 1f - s.Border.Y / s.Height, s.Border.W / s.Height, 0f };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (xs[ix + 1] - xs[ix] <= 0.001f || ys[iy + 1] - ys[iy] <= 0.001f) continue;
                Quad(tex, m, new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]), new Vector2(us[ix], vs[iy + 1]), new Vector2(us[ix + 1], vs[iy]), col);
            }
    }

    private void DrawFilled(Texture2D tex, UiImage img, in Matrix3x2 m, Vector2 min, Vector2 max, Color col)
    {
        float f = Math.Clamp(img.FillAmount, 0f, 1f);
        if (f <= 0f) return;
        switch (img.FillMethod)
        {
            case UiFillMethod.Horizontal:
            {
                // Position and texture are cut by the same share, so the picture is cropped, not
                // squeezed. At 0.25 of a width of 200, the left 50 show u 0 to 0.25; reversed, the
                // right 50 show 0.75 to 1.
                float x0 = min.X, x1 = max.X, u0 = 0f, u1 = 1f;
                if (img.FillReversed) { x0 = max.X - (max.X - min.X) * f; u0 = 1f - f; }
                else { x1 = min.X + (max.X - min.X) * f; u1 = f; }
                Quad(tex, m, new Vector2(x0, min.Y), new Vector2(x1, max.Y), new Vector2(u0, 0f), new Vector2(u1, 1f), col);
                break;
            }
            case UiFillMethod.Vertical:
            {
                float y0 = min.Y, y1 = max.Y, v0 = 0f, v1 = 1f; // v grows downwards
                if (img.FillReversed) { y0 = max.Y - (max.Y - min.Y) * f; v1 = f; }
                else { y1 = min.Y + (max.Y - min.Y) * f; v0 = 1f - f; }
                Quad(tex, m, new Vector2(min.X, y0), new Vector2(max.X, y1), new Vector2(0f, v0), new Vector2(1f, v1), col);
                break;
            }
            default:
                DrawRadial(tex, img, m, min, max, f, col);
                break;
        }
    }

    private void DrawRadial(Texture2D tex, UiImage img, in Matrix3x2 m, Vector2 min, Vector2 max, float f, Color col)
    {
        if (f >= 0.9999f) { Quad(tex, m, min, max, Vector2.Zero, Vector2.One, col); return; }
        var c = (min + max) / 2f;
        var half = (max - min) / 2f;
        float dir = img.FillReversed ? 1f : -1f; // clockwise by default
        // Angles count from the right-hand side, counterclockwise, because y points up here; 90
        // starts at the top middle.
        float a0 = img.FillStartAngle * MathF.PI / 180f;
        float sweep = f * MathF.PI * 2f;
        int n = 0;
        poly[n++] = BoxPoint(c, half, a0);
        // Corners passed on the way (at most four), then the end point.
        float cornerBase = MathF.Atan2(half.Y, half.X);
        Span<float> corners = stackalloc float[] { cornerBase, MathF.PI - cornerBase, MathF.PI + cornerBase, 2f * MathF.PI - cornerBase };
        var cornerList = new CornerWalk(corners, a0, dir);
        float travelled;
        // Without the corners the fan would cut straight across them. In a square starting at 90
        // degrees with a fill of 0.25, the corner 45 degrees on is added, the next at 135 lies
        // beyond the sweep, and the end point makes three points. The bound on n keeps a place
        // free for that end point.
        while ((travelled = cornerList.Next()) < sweep && n < poly.Length - 1)
            poly[n++] = BoxPoint(c, half, a0 + dir * travelled);
        poly[n++] = BoxPoint(c, half, a0 + dir * sweep);
        // tl and tuv hold the centre of the box, the hub that all triangles of the fan share.
        var tl = ToScreen(m, c);
        var tuv = Uv(c, min, max);
        Begin(tex, col);
        for (int i = 0; i + 1 < n; i++)
        {
            var p1 = poly[i]; var p2 = poly[i + 1];
            // A clockwise sweep swaps the two points so that its triangles wind the same way as
            // the ordinary quads; Raylib culls back faces by default.
            if (dir < 0) (p1, p2) = (p2, p1);
            Vert(tuv, tl);
            var u1 = Uv(p1, min, max); Vert(u1, ToScreen(m, p1));
            var u2 = Uv(p2, min, max); Vert(u2, ToScreen(m, p2));
            // The batch holds only quads, so each triangle repeats its last vertex as the fourth.
            Vert(u2, ToScreen(m, p2));
        }
    }

    private ref struct CornerWalk
    {
        private readonly Span<float> corners;
        private readonly float start, dir;
        /// <summary>
        /// Distance returned by the previous call. Next therefore moves forward through the
        /// corners, and a new walk needs a new CornerWalk.
        /// </summary>
        private float last;
        public CornerWalk(Span<float> corners, float start, float dir) { this.corners = corners; this.start = start; this.dir = dir; last = 0f; }

        /// <summary>The next corner's angular distance from the start along the sweep direction.</summary>
        public float Next()
        {
            float best = float.MaxValue;
            for (int i = 0; i < corners.Length; i++)
            {
                float d = dir * (corners[i] - start);
                d %= MathF.PI * 2f;
                if (d < 0) d += MathF.PI * 2f;
                // Takes the nearest corner beyond the previous one. The small margin keeps a
                // corner from being returned twice and skips one lying right at the start. With
                // none left, the result is float.MaxValue, which ends the caller's loop.
                if (d > last + 1e-4f && d < best) best = d;
            }
            last = best;
            return best;
        }
    }

    private static Vector2 BoxPoint(Vector2 c, Vector2 half, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Follows the ray from the centre to whichever side it meets first. With half sizes 100
        // and 50 at 45 degrees, the distances are about 141 and 71, so it stops at the top edge,
        // 50 right and 50 up. A ray parallel to a side never meets it, hence the huge value
        // instead of a division by zero.
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    private static Vector2 Uv(Vector2 p, Vector2 min, Vector2 max)
        => new((p.X - min.X) / Math.Max(1e-6f, max.X - min.X), 1f - (p.Y - min.Y) / Math.Max(1e-6f, max.Y - min.Y));

    // ---- labels ----

    private void DrawLabel(UiLabel label)
    {
        var font = Font;
        // Labels draw nothing until a font has been set.
        if (font == null) return;
        var glyphs = label.Glyphs;
        if (glyphs.Count == 0) return;
        var r = label.Rect!;
        var m = r.LocalToScreen;
        // Screen pixels per local unit, taken from the length of the transformed x axis so that
        // rotation does not matter. The atlas is chosen by the size on screen: a font size of 20
        // at scale 2 asks for 40.
        float unitPx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float alpha = label.EffectiveAlpha;
        // The shadow and outline should fade with the group but not with the text's own opacity:
        // an effective alpha of 0.4 with a text alpha of 0.8 leaves 0.5 for them.
        float labelA = label.Color.A == 0 ? 0 : alpha / label.Color.A; // group alpha alone
        var atlas = font.AtlasFor(label.LaidOutFontSize * unitPx);
        var tex = atlas.Texture;
        // Selects the atlas once for the whole label. Shadows, outlines and letters then go in
        // separate loops, in that order, so no glyph's outline covers the letter beside it.
        Begin(tex, default);

        if (label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0)
        {
            var sc = ToRl(label.ShadowColor, labelA);
            var off = label.ShadowOffset;
            float ow = label.OutlineWidth;
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                GlyphQuad(atlas, m, g, off, sc);
                // An outlined glyph casts a wider shadow, so a second stamp goes further right and
                // down (y is up, hence the minus).
                if (ow > 0) GlyphQuad(atlas, m, g, off + new Vector2(ow, -ow) * 0.7f, sc);
            }
        }
        if (label.OutlineWidth > 0 && label.OutlineColor.A > 0)
        {
            var oc = ToRl(label.OutlineColor, labelA);
            // The ring carries the outline's own opacity; a fading label fades it as a whole.
            var ringColor = ToRl(label.OutlineColor with { A = 1f }, labelA);
            float ow = label.OutlineWidth;
            // Enough directions that the ring looks round at large widths.
            int dirs = ow * unitPx > 2.5f ? 12 : 8;
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                // One baked ring where the atlas has one; the stamps it stands for otherwise.
                if (BakedOutlines && atlas.TryRing(g.Codepoint, ow * atlas.BaseSize / g.Size, dirs, label.OutlineColor.A, out var ring))
                {
                    GlyphQuad(atlas, m, g, ring, Vector2.Zero, ringColor);
                    continue;
                }
                for (int k = 0; k < dirs; k++)
                {
                    // Stamps the glyph at even steps around a circle as wide as the outline; 8
                    // directions lie 45 degrees apart.
                    float a = k * MathF.PI * 2f / dirs;
                    GlyphQuad(atlas, m, g, new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, oc);
                }
            }
        }
        var baseCol = label.Color;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            // A glyph with its own colour still takes on the label's opacity, so coloured words
            // fade together with the rest.
            var c = g.HasColor ? ToRl(g.Color, labelA * (baseCol.A)) : ToRl(baseCol, labelA);
            GlyphQuad(atlas, m, g, Vector2.Zero, c);
            // Bold is the same glyph stamped again slightly to the right, by 1.4 units at size 40.
            if (g.Bold) GlyphQuad(atlas, m, g, new Vector2(g.Size * 0.035f, 0f), c);
        }
    }

    private void GlyphQuad(FontAtlas atlas, in Matrix3x2 m, in UiGlyph g, Vector2 offset, Color col)
        => GlyphQuad(atlas, m, g, atlas[g.Codepoint], offset, col);

    /// <summary>
    /// Places one atlas glyph, or a baked ring, which comes in as gl. It only sets the colour, so
    /// the caller must have called Begin with this atlas's texture.
    /// </summary>
    private void GlyphQuad(FontAtlas atlas, in Matrix3x2 m, in UiGlyph g, in FontAtlas.Glyph gl, Vector2 offset, Color col)
    {
        if (gl.Source.Width <= 0 || gl.Blank) return;
        float k = g.Size / atlas.BaseSize;
        float x0 = g.X + gl.OffsetX * k + offset.X;
        // The offset counts down from the top of the line, so it is subtracted: a top of 100 and
        // an offset of 10 at k 0.5 put the upper edge at 95.
        float y1 = g.Top - gl.OffsetY * k + offset.Y;
        float x1 = x0 + gl.Source.Width * k;
        float y0 = y1 - gl.Source.Height * k;
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        var uv0 = new Vector2(gl.Source.X / tw, gl.Source.Y / th);
        var uv1 = new Vector2((gl.Source.X + gl.Source.Width) / tw, (gl.Source.Y + gl.Source.Height) / th);
        color = col;
        QuadVerts(m, new Vector2(x0, y0), new Vector2(x1, y1), uv0, uv1);
    }

    // ---- particles ----

    private void DrawParticles(UiParticles fx, float alpha)
    {
        var live = fx.Live;
        if (live.Length == 0) return;
        var r = fx.Rect!;
        var m = r.LocalToScreen;
        var sprite = fx.Settings.Sprite ?? UiSprite.White;
        var tex = TextureOf(sprite);
        float aspect = fx.Settings.Aspect;
        bool flutter = fx.Settings.Flutter;
        // All particles of one effect share a texture run; only the colour changes between them.
        Begin(tex, default);
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            float a = fx.AlphaOf(p) * alpha * p.Color.A;
            // At about one step of 255 or less a particle would hardly show, so it costs no quad.
            if (a <= 0.004f) continue;
            float s = fx.SizeOf(p);
            float rad = p.Rotation * MathF.PI / 180f;
            // Flutter narrows the width with the rotation, between 0.2 and 1 of its full size,
            // which looks like a turning flake.
            float w = s * aspect * (flutter ? MathF.Abs(MathF.Cos(rad * 1.7f)) * 0.8f + 0.2f : 1f), h = s;
            var cos = MathF.Cos(rad); var sin = MathF.Sin(rad);
            var ax = new Vector2(cos, sin) * (w / 2f);
            var ay = new Vector2(-sin, cos) * (h / 2f);
            // ToRl multiplies by the colour's own alpha again, so it is divided out here; the
            // lower bound avoids dividing by zero.
            var c = ToRl(p.Color, a / Math.Max(1e-4f, p.Color.A));
            color = c;
            var tl = p.Position - ax + ay; var bl = p.Position - ax - ay; var br = p.Position + ax - ay; var tr = p.Position + ax + ay;
            Vert(new Vector2(0, 0), ToScreen(m, tl));
            Vert(new Vector2(0, 1), ToScreen(m, bl));
            Vert(new Vector2(1, 1), ToScreen(m, br));
            Vert(new Vector2(1, 0), ToScreen(m, tr));
        }
    }

    // ---- primitives ----

    private static Color ToRl(EColor c, float alphaMul)
    {
        // The clamp keeps the byte conversion from wrapping around, and adding 0.5 rounds to the
        // nearest step: 0.5 becomes 128.
        float a = Math.Clamp(c.A * alphaMul, 0f, 1f);
        return new Color(c.R8, c.G8, c.B8v, (byte)(a * 255f + 0.5f));
    }

    private Vector2 ToScreen(in Matrix3x2 m, Vector2 local)
    {
        var p = Vector2.Transform(local, m);
        return new Vector2(p.X, screenH - p.Y);
    }

    private void Begin(Texture2D tex, Color col)
    {
        // Nothing is drawn yet: this tells the batch which texture and clip the following vertices
        // belong to.
        batch.Use(tex.Id, itemClip);
        color = col;
    }

    private void Vert(Vector2 uv, Vector2 p)
    {
        // Vertices must arrive in fours, since Emit reads them back as quads.
        DrawTally.Vertices++;
        batch.Add(p, uv, color);
    }

    /// <summary>A local rectangle (min…max, y up) with texture coordinates (uv0 top-left … uv1 bottom-right).</summary>
    private void Quad(Texture2D tex, in Matrix3x2 m, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color col)
    {
        Begin(tex, col);
        QuadVerts(m, min, max, uv0, uv1);
    }

    private void QuadVerts(in Matrix3x2 m, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1)
    {
        // The order is top-left, bottom-left, bottom-right, top-right. With y up, min is the
        // bottom-left corner, so it takes the left u and the lower v.
        Vert(uv0, ToScreen(m, new Vector2(min.X, max.Y)));
        Vert(new Vector2(uv0.X, uv1.Y), ToScreen(m, min));
        Vert(uv1, ToScreen(m, new Vector2(max.X, min.Y)));
        Vert(new Vector2(uv1.X, uv0.Y), ToScreen(m, max));
    }

    private Texture2D TextureOf(UiSprite s)
    {
        int slot = s.BackendSlot;
        // The slot number is kept on the sprite, so it counts only if this pass's list holds that
        // very sprite there; otherwise the sprite is uploaded as new.
        if (slot >= 0 && slot < textures.Count && ReferenceEquals(uploaded[slot], s))
        {
            if (textureVersions[slot] == s.Version) return textures[slot];
            // The pixels have changed since the upload: the old texture is released and the new
            // one takes the same slot, so BackendSlot stays valid.
            RL.UnloadTexture(textures[slot]);
            textures[slot] = Upload(s);
            textureVersions[slot] = s.Version;
            return textures[slot];
        }
        var t = Upload(s);
        textures.Add(t);
        textureVersions.Add(s.Version);
        uploaded.Add(s);
        s.BackendSlot = textures.Count - 1;
        return t;
    }

    private static Texture2D Upload(UiSprite s)
    {
        // The pixels stay pinned only while Raylib copies them to the graphics card. The Image
        // merely borrows that memory, so it must not be given to UnloadImage.
        fixed (byte* p = s.Pixels)
        {
            var img = new Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(img);
            // Bilinear from the picture itself: the UI is drawn at about half its pictures' size at the smallest
            // window, where bilinear holds up; mipmaps cost every upload and trilinear doubles every pixel's reads.
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            // Clamping keeps the filter from blending in pixels from the opposite edge at the
            // border of a quad.
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    /// <summary>Releases every texture this pass uploaded (the window is closing).</summary>
    public void Unload()
    {
        // Needs the live graphics context, so the host calls this before closing the window.
        // Resetting the slots lets sprites that live on be uploaded afresh.
        foreach (var t in textures) RL.UnloadTexture(t);
        foreach (var s in uploaded) s.BackendSlot = -1;
        textures.Clear(); textureVersions.Clear(); uploaded.Clear();
        Font?.Dispose();
        Font = null;
    }
}
