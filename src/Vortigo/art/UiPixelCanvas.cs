/*
 * Rasterises signed distance functions into a float RGBA buffer and turns the result into a
 * sprite. Each Fill samples the distance at pixel centres, converts it to edge coverage and passes
 * the colour to Blend, which lays it over what is already there, so later fills cover earlier
 * ones. The static helpers supply distances for callers' lambdas, and Star supplies vertices for
 * Polygon. ToSprite comes last, because it copies the buffer as it stands.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;

namespace Vortigo.Art;

/// <summary>
/// A small software canvas for the UI's pictures: shapes are signed distance functions (pixels, negative
/// inside) filled with anti-aliased edges and composited front to back like paint.
/// </summary>
public sealed class UiPixelCanvas
{
    /// <summary>
    /// Row by row, four floats per pixel, starting fully transparent. Colour is stored already
    /// multiplied by alpha, so Blend needs no division.
    /// </summary>
    private readonly float[] px; // premultiplied RGBA

    public UiPixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints a shape; <paramref name="color"/> may vary over the picture (x, y in pixels, y down).</summary>
    public void Fill(Func<float, float, float> sdf, Func<float, float, Color> color, float softness = 1f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float d = sdf(fx, fy);
                // The edge ramp is centred on distance 0 and is softness pixels wide: with
                // softness 1, d = -0.5 gives 1, 0 gives 0.5 and 0.5 gives 0. The 0.01 floor
                // prevents division by zero and leaves a nearly hard edge.
                float cov = Math.Clamp(0.5f - d / Math.Max(0.01f, softness), 0f, 1f);
                if (cov <= 0f) continue;
                Blend(x, y, color(fx, fy), cov);
            }
    }

    public void Fill(Func<float, float, float> sdf, Color color, float softness = 1f) => Fill(sdf, (_, _) => color, softness);

    /// <summary>
    /// Paints a shape that lies inside the box <paramref name="x0"/>…<paramref name="x1"/>, <paramref name="y0"/>…<paramref name="y1"/>
    /// (pixels, clamped to the canvas): only the box is visited, so small shapes on a large picture cost little.
    /// </summary>
    public void Fill(Func<float, float, float> sdf, Func<float, float, Color> color, float softness, float x0, float y0, float x1, float y1)
    {
        int ax = Math.Max(0, (int)MathF.Floor(x0)), ay = Math.Max(0, (int)MathF.Floor(y0));
        // The upper bounds are exclusive: x0 = 2.3 and x1 = 7.1 visit columns 2 to 7.
        int bx = Math.Min(Width, (int)MathF.Ceiling(x1)), by = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (int y = ay; y < by; y++)
            for (int x = ax; x < bx; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float d = sdf(fx, fy);
                float cov = Math.Clamp(0.5f - d / Math.Max(0.01f, softness), 0f, 1f);
                if (cov <= 0f) continue;
                Blend(x, y, color(fx, fy), cov);
            }
    }

    public void Fill(Func<float, float, float> sdf, Color color, float softness, float x0, float y0, float x1, float y1) =>
        Fill(sdf, (_, _) => color, softness, x0, y0, x1, y1);

    private void Blend(int x, int y, Color c, float cov)
    {
        int i = (y * Width + x) * 4;
        // Coverage scales alpha, and alpha then weights the straight colour: half coverage of an
        // opaque colour over an opaque pixel mixes them equally and keeps alpha at 1.
        float a = c.A * cov;
        px[i] = c.R * a + px[i] * (1 - a);
        px[i + 1] = c.G * a + px[i + 1] * (1 - a);
        px[i + 2] = c.B * a + px[i + 2] * (1 - a);
        px[i + 3] = a + px[i + 3] * (1 - a);
    }

    public UiSprite ToSprite(string name, Vector4 border = default)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = px[i * 4 + 3];
            // Undoes the premultiplication, since the sprite receives straight colour; nearly
            // transparent pixels become black instead of dividing by almost zero.
            float inv = a > 1e-5f ? 1f / a : 0f;
            bytes[i * 4] = B(px[i * 4] * inv);
            bytes[i * 4 + 1] = B(px[i * 4 + 1] * inv);
            bytes[i * 4 + 2] = B(px[i * 4 + 2] * inv);
            bytes[i * 4 + 3] = B(a);
        }
        return new UiSprite(name, Width, Height, bytes, border);
    }

    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    // ---- distance functions (pixels) ----

    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// hw and hh are half sizes that include the rounding: with hw = hh = 10 and r = 3 the centre
    /// yields -10.
    /// </summary>
    public static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        // Projects the point onto the line and clamps to the ends, which gives round caps. The
        // ends must differ, as their squared distance is the divisor.
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    /// <summary>Distance to a polygon (any winding), negative inside.</summary>
    public static float Polygon(float x, float y, ReadOnlySpan<Vector2> v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = new Vector2(x, y) - v[i];
            float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * h).LengthSquared());
            // Even-odd test: each edge crossed to the right of the point flips inside. The
            // differing Y test also keeps the divisor from being zero.
            if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>
    /// Alternates outer and inner corners: 5 points give 10 vertices 36 degrees apart, the first
    /// tip pointing up because y runs down.
    /// </summary>
    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return v;
    }
}
