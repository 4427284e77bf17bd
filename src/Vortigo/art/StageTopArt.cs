using System.Numerics;
using Vortigo.Engine.Rendering;

namespace Vortigo.Art;

/// <summary>
/// The designed top surface of each theme's platform, painted into a texture that the platform's top maps
/// flat (stage units: the top runs to <see cref="TopRadius"/>; beyond it the texture is white, so the rim
/// keeps its own colours). Each theme gets its own motif, chosen by its decoration: a flower for the
/// clouds, a mown lawn, a sun, a snowflake, a candy swirl, a constellation, sand ripples, a coin sunburst.
/// </summary>
public static class StageTopArt
{
    public const int Size = 512;
    /// <summary>The texture spans ±<see cref="Extent"/> stage units; the painted top ends at <see cref="TopRadius"/>.</summary>
    public const float Extent = 4f, TopRadius = 3.56f;

    /// <summary>Texture coordinates of a point of the platform's top (engine convention: v = 0 at the bottom row).</summary>
    public static Vector2 Uv(float x, float y) => new(0.5f + x / (2f * Extent), 0.5f + y / (2f * Extent));

    /// <summary>The motif a theme's top wears.</summary>
    public static string MotifOf(StageArtLook look) => look.DecoShape switch
    {
        "bushes" => "lawn",
        "mesas" => "sun",
        "crystals" => "snowflake",
        "lollipops" => "swirl",
        "stars" => look.Id == "SpecialBonus" ? "coins" : "constellation",
        "rocks" => "sand",
        "coins" => "coins",
        _ => "flower",
    };

    public static Texture2D Paint(StageArtLook look)
    {
        var t = new Texture2D(Size, Size, "StageTop" + look.Id);
        string motif = MotifOf(look);
        float px = 2f * Extent / Size; // stage units per texel, the width of every soft edge
        for (int j = 0; j < Size; j++)
            for (int i = 0; i < Size; i++)
            {
                float x = ((i + 0.5f) / Size - 0.5f) * 2f * Extent;
                // Row 0 is the top of the texture, which v = 1 samples.
                float y = (0.5f - (j + 0.5f) / Size) * 2f * Extent;
                var c = Shade(look, motif, x, y, px);
                int k = (j * Size + i) * 4;
                t.Pixels[k] = c.R8; t.Pixels[k + 1] = c.G8; t.Pixels[k + 2] = c.B8v; t.Pixels[k + 3] = 255;
            }
        t.Wrap = TextureWrap.Clamp;
        t.Apply();
        return t;
    }

    /// <summary>1 inside a band edge, 0 outside, with an edge one texel wide.</summary>
    private static float Step(float edge, float x, float px) => Math.Clamp((edge - x) / px + 0.5f, 0f, 1f);

    private static float Ring(float r, float from, float to, float px) => Step(to, r, px) * (1f - Step(from, r, px));

    internal static Color Shade(StageArtLook look, string motif, float x, float y, float px)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > TopRadius + px) return Color.White;
        float a = MathF.Atan2(y, x);
        var top = look.Top;
        var inner = look.TopInner;
        var line = Color.Lerp(inner, look.Rim, 0.6f);
        var c = top;

        switch (motif)
        {
            case "flower":
            {
                // Soft wedges in the outer band, a dotted ring, an eight-petal flower in the middle.
                float wedge = MathF.Cos(a * 16f) > 0f ? 1f : 0f;
                c = Color.Lerp(c, Color.Lerp(top, inner, 0.65f), wedge * Ring(r, 1.75f, 2.8f, px));
                c = Color.Lerp(c, line, Ring(r, 1.6f, 1.72f, px) + Ring(r, 2.84f, 2.94f, px));
                float petal = 1.3f * (0.62f + 0.38f * MathF.Abs(MathF.Cos(a * 4f)));
                c = Color.Lerp(c, Color.Lerp(inner, look.Rim, 0.3f), Step(petal, r, px));
                c = Color.Lerp(c, Color.Lerp(inner, Color.White, 0.35f), Step(petal * 0.55f, r, px) * (1f - Step(0.42f, r, px)) * 0.5f);
                c = Color.Lerp(c, look.Accent, Step(0.4f, r, px));
                Dots(ref c, x, y, r, 3.2f, 24, 0.07f, Color.Lerp(look.Rim, Color.White, 0.35f), px);
                break;
            }
            case "lawn":
            {
                // Mown stripes, a ring of darker turf and little flowers.
                float stripe = MathF.Floor((x + y * 0.35f) / 0.72f) % 2f == 0f ? 1f : 0f;
                c = Color.Lerp(top, inner, 0.55f * stripe);
                c = Color.Lerp(c, look.Rim, 0.55f * Ring(r, 1.15f, 1.3f, px));
                Flowers(ref c, x, y, look.DecoAlt, look.Accent, px);
                break;
            }
            case "sun":
            {
                float rays = 1.95f - 0.75f * MathF.Abs(((a / (MathF.PI * 2f) * 12f) % 1f + 1f) % 1f - 0.5f) * 2f;
                c = Color.Lerp(c, inner, Step(rays, r, px));
                c = Color.Lerp(c, Color.Lerp(look.Accent, look.DecoAlt, 0.5f), Step(0.95f, r, px));
                c = Color.Lerp(c, look.DecoAlt, Step(0.6f, r, px));
                c = Color.Lerp(c, line, Ring(r, 2.45f, 2.55f, px) + Ring(r, 2.9f, 2.96f, px));
                break;
            }
            case "snowflake":
            {
                // A six-armed flake with side branches, and faint ice facets over the rest.
                float facet = MathF.Abs(MathF.Sin(x * 1.7f + y * 0.6f) * MathF.Sin(y * 1.9f - x * 0.4f));
                c = Color.Lerp(top, inner, 0.5f * Step(0.25f, facet, px * 4f));
                var frost = Color.Lerp(Color.White, inner, 0.1f);
                float arm = 9f;
                for (int k = 0; k < 6; k++)
                {
                    float ang = k * MathF.PI / 3f + MathF.PI / 6f;
                    var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                    var p = new Vector2(x, y);
                    float along = Vector2.Dot(p, d), across = MathF.Abs(d.X * p.Y - d.Y * p.X);
                    if (along > 0f && along < 2.3f) arm = MathF.Min(arm, across - 0.07f);
                    for (int b = 1; b <= 2; b++)
                    {
                        float at = 0.8f * b;
                        foreach (float side in new[] { -1f, 1f })
                        {
                            float bang = ang + side * MathF.PI / 3f;
                            var bd = new Vector2(MathF.Cos(bang), MathF.Sin(bang));
                            var q = p - d * at;
                            float bl = Vector2.Dot(q, bd), bx = MathF.Abs(bd.X * q.Y - bd.Y * q.X);
                            if (bl > 0f && bl < 0.55f / b) arm = MathF.Min(arm, bx - 0.05f);
                        }
                    }
                }
                c = Color.Lerp(c, frost, Step(0f, arm, px));
                c = Color.Lerp(c, frost, Step(0.32f, r, px));
                c = Color.Lerp(c, look.Rim, 0.5f * Ring(r, 2.9f, 3.0f, px));
                break;
            }
            case "swirl":
            {
                // A lollipop swirl: stripes winding out from the middle.
                float s = a / (MathF.PI * 2f) * 8f + r * 1.15f;
                float stripe = MathF.Abs((s % 1f + 1f) % 1f - 0.5f) < 0.25f ? 1f : 0f;
                c = Color.Lerp(Color.Lerp(top, Color.White, 0.3f), inner, stripe);
                c = Color.Lerp(c, Color.White, Step(0.38f, r, px));
                Dots(ref c, x, y, r, 3.15f, 20, 0.09f, look.Deco, px);
                break;
            }
            case "constellation":
            {
                c = Color.Lerp(top, inner, 0.45f * (0.5f + 0.5f * MathF.Cos(r * 3.2f)));
                c = Color.Lerp(c, look.Rim, Ring(r, 2.95f, 3.02f, px) + Ring(r, 1.3f, 1.35f, px));
                Star(ref c, x, y, 0.75f, 0.32f, look.Rim, px);
                Sprinkle(ref c, x, y, 0.045f, Color.Lerp(look.DecoAlt, Color.White, 0.5f), 11, px);
                break;
            }
            case "sand":
            {
                float ripple = MathF.Sin(r * 7.5f + MathF.Sin(a * 3f) * 0.6f);
                c = Color.Lerp(top, inner, 0.45f * Step(0.55f, ripple, px * 6f));
                Star(ref c, x - 1.6f, y + 1.3f, 0.34f, 0.14f, look.Accent, px);
                Star(ref c, x + 1.9f, y + 0.9f, 0.28f, 0.11f, look.DecoAlt, px);
                c = Color.Lerp(c, look.Rim, 0.7f * Ring(r, 3.05f, 3.14f, px));
                break;
            }
            case "coins":
            {
                float wedge = MathF.Cos(a * 12f) > 0f ? 1f : 0f;
                c = Color.Lerp(top, inner, wedge);
                c = Color.Lerp(c, look.Rim, Ring(r, 1.05f, 1.2f, px) + Ring(r, 2.95f, 3.05f, px));
                c = Color.Lerp(c, Color.Lerp(look.Rim, Color.White, 0.35f), Step(1.05f, r, px));
                Star(ref c, x, y, 0.7f, 0.33f, look.Rim, px);
                break;
            }
        }
        // A crisp lighter line just inside the lip frames every top.
        c = Color.Lerp(c, Color.Lerp(top, Color.White, 0.45f), Ring(r, 3.36f, 3.44f, px));
        return c;
    }

    private static void Dots(ref Color c, float x, float y, float r, float ringR, int count, float dotR, Color color, float px)
    {
        if (MathF.Abs(r - ringR) > dotR * 2f) return;
        float a = MathF.Atan2(y, x);
        float step = MathF.PI * 2f / count;
        float nearest = MathF.Round(a / step) * step;
        var d = new Vector2(x - MathF.Cos(nearest) * ringR, y - MathF.Sin(nearest) * ringR);
        c = Color.Lerp(c, color, Step(dotR, d.Length(), px));
    }

    private static void Flowers(ref Color c, float x, float y, Color petals, Color heart, float px)
    {
        // On a jittered grid, one small five-petal flower per cell in every other cell.
        float cell = 0.9f;
        float gx = MathF.Floor(x / cell), gy = MathF.Floor(y / cell);
        uint h = (uint)((int)gx * 73856093 ^ (int)gy * 19349663);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        if ((h & 1) == 0) return;
        float cx = (gx + 0.3f + 0.4f * ((h >> 4) & 255) / 255f) * cell, cy = (gy + 0.3f + 0.4f * ((h >> 12) & 255) / 255f) * cell;
        float dx = x - cx, dy = y - cy, d = MathF.Sqrt(dx * dx + dy * dy);
        float petal = 0.11f * (0.7f + 0.3f * MathF.Cos(MathF.Atan2(dy, dx) * 5f));
        c = Color.Lerp(c, petals, Step(petal, d, px));
        c = Color.Lerp(c, heart, Step(0.035f, d, px));
    }

    private static void Star(ref Color c, float x, float y, float outer, float inner, Color color, float px)
    {
        float a = MathF.Atan2(y, x) - MathF.PI / 2f;
        float k = MathF.Abs(((a / (MathF.PI * 2f) * 5f) % 1f + 1f) % 1f - 0.5f) * 2f; // 1 at a point, 0 between
        float edge = inner + (outer - inner) * k * k;
        c = Color.Lerp(c, color, Step(edge, MathF.Sqrt(x * x + y * y), px));
    }

    private static void Sprinkle(ref Color c, float x, float y, float dotR, Color color, int seed, float px)
    {
        float cell = 0.55f;
        float gx = MathF.Floor(x / cell), gy = MathF.Floor(y / cell);
        uint h = (uint)((int)gx * 83492791 ^ (int)gy * 2971215073u ^ seed);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        if ((h & 3) != 0) return;
        float cx = (gx + 0.2f + 0.6f * ((h >> 4) & 255) / 255f) * cell, cy = (gy + 0.2f + 0.6f * ((h >> 12) & 255) / 255f) * cell;
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        c = Color.Lerp(c, color, Step(dotR * (1f + ((h >> 20) & 3) * 0.4f), d, px));
    }
}
