using System.Numerics;
using Vortigo.Engine.Rendering;

namespace Vortigo.Art;

/// <summary>How a skin ball is painted and lit: its colour by direction on the ball, and its material.</summary>
public sealed record SkinLook(
    Func<Vector3, Rgba> Shade,
    float Glossiness,
    Color Emission,
    Color RimColor,
    float RimPower,
    Func<Vector3, Rgba>? Overlay = null,
    bool OverlayLit = false,
    Mesh? Parts = null);

/// <summary>
/// The login-bonus and event balls, painted as functions of the direction on the ball (the face frame of
/// <see cref="BallFaceArt"/>), and the skin icons: each ball drawn as a lit sphere facing the viewer.
/// </summary>
public static class SkinArt
{
    private static readonly Vector3 Front = BallFaceArt.Front, Up = BallFaceArt.Up, Right = BallFaceArt.Right;
    private static readonly Rgba White = Rgba.Hex(0xFFFFFF);
    private static readonly Rgba Coal = Rgba.Hex(0x23202A);

    /// <summary>The looks by skin file; a skin file missing here has no ball template.</summary>
    public static readonly IReadOnlyDictionary<string, SkinLook> Looks = new Dictionary<string, SkinLook>(StringComparer.Ordinal)
    {
        ["Bonus/BallBubble"] = new(Bubble, 1f, new Color(0.10f, 0.12f, 0.16f), new Color(0.95f, 0.85f, 1f, 0.8f), 2.2f),
        ["Bonus/BallWatermelon"] = new(Watermelon, 0.85f, Color.Black, new Color(0.55f, 0.85f, 0.45f, 0.6f), 3f),
        ["Bonus/BallFire"] = new(Fire, 0.6f, new Color(0.55f, 0.22f, 0.04f), new Color(1f, 0.55f, 0.15f, 1f), 2f),
        ["Bonus/BallGalaxy"] = new(Galaxy, 1f, new Color(0.10f, 0.06f, 0.20f), new Color(0.55f, 0.45f, 1f, 0.9f), 2.4f),
        ["Event/BallHeart"] = new(Heart, 0.95f, new Color(0.08f, 0.02f, 0.04f), new Color(1f, 0.6f, 0.75f, 0.7f), 2.6f),
        ["Event/BallSakura"] = new(Sakura, 0.9f, new Color(0.05f, 0.03f, 0.04f), new Color(1f, 0.8f, 0.9f, 0.6f), 2.8f),
        ["Event/BallBeach"] = new(BeachBall, 1f, Color.Black, new Color(0.7f, 0.85f, 1f, 0.5f), 3f),
        ["Event/BallPumpkin"] = new(Pumpkin, 0.8f, new Color(0.12f, 0.05f, 0f), new Color(1f, 0.6f, 0.2f, 0.7f), 2.6f),
        ["Event/BallSnowman"] = new(Snowman, 0.75f, new Color(0.06f, 0.07f, 0.09f), new Color(0.7f, 0.85f, 1f, 0.8f), 2.4f),
    };

    // ---- small tools ----

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Hash(int x, int y, int z)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise in [0, 1].</summary>
    public static float Noise(Vector3 p)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = p.X - x0, fy = p.Y - y0, fz = p.Z - z0;
        fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy); fz = fz * fz * (3f - 2f * fz);
        float L(float a, float b, float t) => a + (b - a) * t;
        float c00 = L(Hash(x0, y0, z0), Hash(x0 + 1, y0, z0), fx), c10 = L(Hash(x0, y0 + 1, z0), Hash(x0 + 1, y0 + 1, z0), fx);
        float c01 = L(Hash(x0, y0, z0 + 1), Hash(x0 + 1, y0, z0 + 1), fx), c11 = L(Hash(x0, y0 + 1, z0 + 1), Hash(x0 + 1, y0 + 1, z0 + 1), fx);
        return L(L(c00, c10, fy), L(c01, c11, fy), fz);
    }

    public static float Fbm(Vector3 p, int octaves = 4)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Noise(p);
            norm += amp;
            p = p * 2.03f + new Vector3(17.1f, 5.3f, 9.7f);
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Evenly spread points on the sphere (a Fibonacci spiral), for patterns of small motifs.</summary>
    public static Vector3[] SpreadPoints(int n)
    {
        var pts = new Vector3[n];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < n; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / n;
            float r = MathF.Sqrt(1f - y * y);
            float a = golden * i;
            pts[i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>The nearest motif point and the direction's position in that point's tangent plane (x right, y up).</summary>
    private static (int index, Vector2 local) NearestMotif(Vector3[] points, Vector3 d, float scale)
    {
        int best = 0;
        float bestDot = -2f;
        for (int i = 0; i < points.Length; i++)
        {
            float dot = Vector3.Dot(points[i], d);
            if (dot > bestDot) { bestDot = dot; best = i; }
        }
        var p = points[best];
        // Motifs stand upright toward the ball's top where they can; near the poles any frame will do.
        var up = MathF.Abs(Vector3.Dot(p, Up)) > 0.95f ? Right : Up;
        var u = Vector3.Normalize(Vector3.Cross(up, p));
        var v = Vector3.Cross(p, u);
        return (best, new Vector2(Vector3.Dot(d, u), Vector3.Dot(d, v)) / scale);
    }

    private static float HeartField(Vector2 q)
    {
        // The classic heart curve: negative inside.
        float x = q.X * 1.15f, y = q.Y * 1.15f + 0.25f;
        float a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y;
    }

    private static Rgba Hsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        float r = Math.Clamp(MathF.Abs(h - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h - 4f), 0f, 1f);
        var c = v * Vector3.Lerp(Vector3.One, new Vector3(r, g, b), s);
        return Rgba.From(c.X, c.Y, c.Z);
    }

    private static (float f, float x, float y) Face(Vector3 d) => (Vector3.Dot(d, Front), Vector3.Dot(d, Right), Vector3.Dot(d, Up));

    // ---- the balls ----

    /// <summary>A soap bubble: pale, with swirling thin-film rainbows.</summary>
    public static Rgba Bubble(Vector3 d)
    {
        float t = Fbm(d * 2.2f + new Vector3(3f), 3) * 1.6f + Vector3.Dot(d, Up) * 0.35f;
        var film = Hsv(t, 0.42f, 1f);
        var body = Rgba.Lerp(Rgba.Hex(0xCFF3FF), Rgba.Hex(0xF2DEFF), 0.5f + 0.5f * Vector3.Dot(d, Right));
        float band = 0.5f + 0.5f * MathF.Sin(t * 9f);
        return Rgba.Lerp(body, film, 0.45f + 0.35f * band);
    }

    /// <summary>A whole melon: dark wavy stripes from pole to pole over light green, a stalk on top.</summary>
    public static Rgba Watermelon(Vector3 d)
    {
        var (f, x, y) = Face(d);
        if (y > 0.955f) return Rgba.Hex(0x6B4A2A);
        if (y > 0.9f) return Rgba.Hex(0x4E8A2E);
        float lon = MathF.Atan2(x, f);
        float lat = MathF.Asin(Math.Clamp(y, -1f, 1f));
        float wave = 0.35f * MathF.Sin(lat * 9f) + 0.25f * (Fbm(d * 3f, 2) - 0.5f);
        float s = MathF.Sin(lon * 8f + wave * 2.5f);
        var light = Rgba.Lerp(Rgba.Hex(0x9BD85A), Rgba.Hex(0xB8E673), Fbm(d * 6f, 2));
        var dark = Rgba.Lerp(Rgba.Hex(0x1F6B2A), Rgba.Hex(0x2E8B36), Fbm(d * 5f + new Vector3(7f), 2));
        return Rgba.Lerp(light, dark, Smooth(-0.05f, 0.25f, s));
    }

    /// <summary>A ball of fire: red at its coolest, through orange, to a white-hot heart, with bright tongues.</summary>
    public static Rgba Fire(Vector3 d)
    {
        float n = Fbm(d * 2.6f + new Vector3(1.7f, 4.1f, 0.3f), 4);
        float tongues = 1f - MathF.Abs(Fbm(d * 4.5f, 3) - 0.5f) * 2f;
        float heat = Math.Clamp(n * 1.35f - 0.15f + 0.35f * MathF.Pow(tongues, 6f), 0f, 1f);
        if (heat < 0.35f) return Rgba.Lerp(Rgba.Hex(0xA3101A), Rgba.Hex(0xE8341C), heat / 0.35f);
        if (heat < 0.65f) return Rgba.Lerp(Rgba.Hex(0xE8341C), Rgba.Hex(0xFF8A1A), (heat - 0.35f) / 0.3f);
        if (heat < 0.85f) return Rgba.Lerp(Rgba.Hex(0xFF8A1A), Rgba.Hex(0xFFD23A), (heat - 0.65f) / 0.2f);
        return Rgba.Lerp(Rgba.Hex(0xFFD23A), Rgba.Hex(0xFFF6CF), (heat - 0.85f) / 0.15f);
    }

    private static readonly Vector3[] galaxyStars = SpreadPoints(90);

    /// <summary>Night sky: violet and teal nebulae over deep blue, with bright stars.</summary>
    public static Rgba Galaxy(Vector3 d)
    {
        float n = Fbm(d * 2.3f + new Vector3(9f, 2f, 5f), 4);
        float m = Fbm(d * 3.1f + new Vector3(2f, 8f, 1f), 3);
        var c = Rgba.Lerp(Rgba.Hex(0x0E0B2B), Rgba.Hex(0x3A1F86), Smooth(0.35f, 0.7f, n));
        c = Rgba.Lerp(c, Rgba.Hex(0xE0479E), 0.7f * Smooth(0.6f, 0.8f, n) * Smooth(0.45f, 0.65f, m));
        c = Rgba.Lerp(c, Rgba.Hex(0x2BC3C9), 0.6f * Smooth(0.62f, 0.82f, m) * (1f - Smooth(0.55f, 0.75f, n)));
        var (i, q) = NearestMotif(galaxyStars, d, 1f);
        float size = 0.035f + 0.04f * Hash(i, 3, 7);
        float r = q.Length();
        if (r < size) return Rgba.Lerp(White, Rgba.Hex(0xFFF3B0), Hash(i, 1, 1) * 0.6f);
        // A few big stars get a soft cross glint.
        if (Hash(i, 9, 2) > 0.75f && (MathF.Abs(q.X) < 0.012f || MathF.Abs(q.Y) < 0.012f) && r < size * 3.2f)
            return Rgba.Lerp(c, White, 0.75f * (1f - r / (size * 3.2f)));
        return c;
    }

    private static readonly Vector3[] heartSpots = SpreadPoints(22);

    /// <summary>Rosy red, sprinkled with small pale hearts.</summary>
    public static Rgba Heart(Vector3 d)
    {
        var body = Rgba.Lerp(Rgba.Hex(0xE8234F), Rgba.Hex(0xFF6F93), 0.5f + 0.5f * Vector3.Dot(d, Up));
        var (i, q) = NearestMotif(heartSpots, d, 0.2f);
        float h = HeartField(q);
        if (h < 0f) return Hash(i, 4, 4) > 0.5f ? Rgba.Hex(0xFFFFFF) : Rgba.Hex(0xFFC7D6);
        if (h < 0.06f && q.Length() < 1.5f) return Rgba.Lerp(body, Rgba.Hex(0x9E1236), 0.35f);
        return body;
    }

    private static readonly Vector3[] blossoms = SpreadPoints(18);

    /// <summary>Pale pink with five-petalled blossoms.</summary>
    public static Rgba Sakura(Vector3 d)
    {
        var body = Rgba.Lerp(Rgba.Hex(0xFFF0F5), Rgba.Hex(0xFFD7E5), Fbm(d * 3f, 2));
        var (i, q) = NearestMotif(blossoms, d, 0.22f);
        float turn = Hash(i, 2, 5) * MathF.PI * 2f;
        float r = q.Length(), a = MathF.Atan2(q.Y, q.X) + turn;
        if (r < 0.16f) return Rgba.Hex(0xFFD23A);
        if (r < 0.26f) return Rgba.Hex(0xE24C7E);
        float petal = 0.55f + 0.45f * MathF.Abs(MathF.Cos(a * 2.5f));
        // Each petal has a small notch at its tip.
        float notch = 1f - 0.18f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 40f);
        if (r < petal * notch) return Rgba.Lerp(Rgba.Hex(0xFF7FAE), Rgba.Hex(0xFFB3CE), r / petal);
        return body;
    }

    private static readonly Rgba[] beachColors =
    {
        Rgba.Hex(0xFF3B3B), Rgba.Hex(0xFFFFFF), Rgba.Hex(0xFFC928), Rgba.Hex(0xFFFFFF), Rgba.Hex(0x2F8CFF), Rgba.Hex(0xFFFFFF),
    };

    /// <summary>The classic beach ball: six bright segments round a white cap that faces the camera.</summary>
    public static Rgba BeachBall(Vector3 d)
    {
        var (f, x, y) = Face(d);
        if (MathF.Abs(f) > 0.93f) return MathF.Abs(f) > 0.955f ? White : Rgba.Hex(0xD8DEE8);
        float a = MathF.Atan2(y, x) + MathF.PI;
        int seg = (int)(a / (MathF.PI * 2f) * 6f) % 6;
        return beachColors[seg];
    }

    /// <summary>A pumpkin with ribs and a stalk, carved with a glowing grin.</summary>
    public static Rgba Pumpkin(Vector3 d)
    {
        var (f, x, y) = Face(d);
        if (y > 0.93f) return Rgba.Lerp(Rgba.Hex(0x4B6B22), Rgba.Hex(0x6D8F2F), Fbm(d * 8f, 2));
        float lon = MathF.Atan2(x, f);
        float rib = MathF.Abs(MathF.Cos(lon * 4f));
        var c = Rgba.Lerp(Rgba.Hex(0xC8520E), Rgba.Hex(0xFF9A2E), Smooth(0.05f, 0.6f, rib));
        if (f > 0.2f)
        {
            var glow = Rgba.Lerp(Rgba.Hex(0xFFB020), Rgba.Hex(0xFFF08A), 0.5f + 0.5f * f);
            // Triangle eyes pointing up and a small triangle nose.
            foreach (float s in new[] { -1f, 1f })
            {
                float ex = (x - s * 0.25f) / 0.14f, ey = (y - 0.12f) / 0.14f;
                if (ey > -0.6f && ey < 0.8f && MathF.Abs(ex) < (0.8f - ey) * 0.75f) return glow;
            }
            float nx = x / 0.07f, ny = (y + 0.04f) / 0.08f;
            if (ny > -0.6f && ny < 0.7f && MathF.Abs(nx) < (0.7f - ny) * 0.8f) return glow;
            // The zigzag grin.
            if (MathF.Abs(x) < 0.36f)
            {
                float curve = -0.22f + 0.9f * x * x;
                float teeth = 0.035f * MathF.Sign(MathF.Sin(x * 34f));
                if (y < curve + 0.055f + teeth && y > curve - 0.07f + 0.4f * x * x) return glow;
            }
        }
        return c;
    }

    /// <summary>A snowman's head: coal eyes and smile, a carrot nose, a red striped scarf and a little black hat.</summary>
    public static Rgba Snowman(Vector3 d)
    {
        var (f, x, y) = Face(d);
        if (y > 0.9f) return Rgba.Hex(0x2A2A36);
        if (y > 0.84f) return Rgba.Hex(0xD9303B);
        if (y > -0.5f && y < -0.3f)
        {
            float lon = MathF.Atan2(x, f);
            return MathF.Sin(lon * 10f) > 0.55f ? Rgba.Hex(0xFFFFFF) : Rgba.Hex(0xE53945);
        }
        if (f > 0.2f)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                float ex = x - s * 0.22f, ey = y - 0.2f;
                if (ex * ex + ey * ey < 0.075f * 0.075f)
                    return (ex + 0.025f) * (ex + 0.025f) + (ey - 0.025f) * (ey - 0.025f) < 0.022f * 0.022f ? White : Coal;
            }
            // The carrot points a little to one side.
            float cx = x, cy = y + 0.02f;
            if (cx > -0.02f && cx < 0.24f && MathF.Abs(cy + cx * 0.25f) < 0.055f * (1f - cx / 0.24f))
                return MathF.Sin(cx * 70f) > 0.7f ? Rgba.Hex(0xD8661A) : Rgba.Hex(0xFF8A2A);
            for (int k = -2; k <= 2; k++)
            {
                float mx = x - k * 0.075f, my = y - (-0.17f + 0.012f * k * k);
                if (mx * mx + my * my < 0.026f * 0.026f) return Coal;
            }
            // Rosy cheeks.
            foreach (float s in new[] { -1f, 1f })
            {
                float bx = (x - s * 0.33f) / 0.08f, by = (y - 0.02f) / 0.05f;
                if (bx * bx + by * by < 1f) return Rgba.Hex(0xFFC2CC);
            }
        }
        return Rgba.Lerp(Rgba.Hex(0xF8FBFF), Rgba.Hex(0xDCE8F5), Fbm(d * 5f, 3) * 0.8f);
    }

    // ---- icons ----

    /// <summary>Direction toward the icon's light, in the view (x right, y up, z toward the viewer).</summary>
    private static readonly Vector3 IconLight = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.68f));

    /// <summary>Share of the icon's width the ball takes (the rest is its shadow and breathing room).</summary>
    public const float IconBallRadius = 0.74f;
    /// <summary>The ball sits a little above the middle, over its shadow.</summary>
    public const float IconBallCentreY = 0.04f;

    /// <summary>
    /// The icon of a ball: the sphere seen face on, lit from the upper left with a gloss highlight and rim, over a soft
    /// shadow. RGBA rows from the top, 2×2 supersampled.
    /// </summary>
    public static byte[] PaintIcon(int size, SkinLook look)
    {
        int n = size * 2;
        var parts = look.Parts != null ? RasterizeParts(look.Parts, n) : null;
        var data = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                    {
                        float px = ((i + 0.25f + 0.5f * sx) / size) * 2f - 1f;
                        float py = 1f - ((j + 0.25f + 0.5f * sy) / size) * 2f;
                        var sample = IconSample(px, py, look, out float depth);
                        if (parts != null)
                        {
                            int k = (j * 2 + sy) * n + i * 2 + sx;
                            // A part in front of the ball (or beside it) covers it.
                            if (parts.Value.depth[k] > depth) sample = new Vector4(parts.Value.color[k], 1f);
                        }
                        sum += sample;
                    }
                sum *= 0.25f;
                int o = (j * size + i) * 4;
                // Summed premultiplied, handed out straight.
                float a = sum.W;
                data[o] = (byte)Math.Clamp(a > 0f ? sum.X / a * 255f + 0.5f : 0f, 0f, 255f);
                data[o + 1] = (byte)Math.Clamp(a > 0f ? sum.Y / a * 255f + 0.5f : 0f, 0f, 255f);
                data[o + 2] = (byte)Math.Clamp(a > 0f ? sum.Z / a * 255f + 0.5f : 0f, 0f, 255f);
                data[o + 3] = (byte)Math.Clamp(a * 255f + 0.5f, 0f, 255f);
            }
        return data;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>Where the icon puts a point of the ball's frame: x and y on the picture ([-1, 1], y up) and depth toward the viewer.</summary>
    private static Vector3 IconPoint(Vector3 p, float ballRadius)
    {
        float k = IconBallRadius / ballRadius;
        return new Vector3(Vector3.Dot(p, Right) * k, Vector3.Dot(p, Up) * k + IconBallCentreY, Vector3.Dot(p, Front) * k);
    }

    /// <summary>
    /// The 3D parts (ears, antennae) seen face on, lit like the ball, into an <paramref name="n"/> × <paramref name="n"/>
    /// grid of subsamples: the nearest colour and its depth for each.
    /// </summary>
    private static (float[] depth, Vector3[] color)? RasterizeParts(Mesh mesh, int n)
    {
        var depth = new float[n * n];
        Array.Fill(depth, float.NegativeInfinity);
        var color = new Vector3[n * n];
        var pos = mesh.Positions;
        var pts = new Vector3[pos.Length];
        const float radius = 0.75f; // the ball meshes' radius
        for (int v = 0; v < pos.Length; v++) pts[v] = IconPoint(pos[v], radius);
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
            Vector3 a = pts[ia], b = pts[ib], c = pts[ic];
            // To subsample coordinates: x right, y down.
            Vector2 A = new((a.X + 1f) * 0.5f * n, (1f - a.Y) * 0.5f * n), B = new((b.X + 1f) * 0.5f * n, (1f - b.Y) * 0.5f * n), C = new((c.X + 1f) * 0.5f * n, (1f - c.Y) * 0.5f * n);
            float area = (B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X);
            if (MathF.Abs(area) < 1e-6f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(A.X, MathF.Min(B.X, C.X)))), x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(A.X, MathF.Max(B.X, C.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(A.Y, MathF.Min(B.Y, C.Y)))), y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(A.Y, MathF.Max(B.Y, C.Y))));
            var nrm = Vector3.Normalize(mesh.Normals[ia] + mesh.Normals[ib] + mesh.Normals[ic]);
            var viewNormal = new Vector3(Vector3.Dot(nrm, Right), Vector3.Dot(nrm, Up), Vector3.Dot(nrm, Front));
            var baseColor = mesh.Colors != null ? (Rgb(mesh.Colors[ia]) + Rgb(mesh.Colors[ib]) + Rgb(mesh.Colors[ic])) / 3f : Vector3.One;
            float ndl = Vector3.Dot(viewNormal, IconLight);
            var lit = baseColor * (0.5f + 0.55f * MathF.Max(0f, ndl));
            var reflect = 2f * ndl * viewNormal - IconLight;
            lit = Vector3.Clamp(lit + new Vector3(0.35f * MathF.Pow(MathF.Max(0f, reflect.Z), 20f)), Vector3.Zero, Vector3.One);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var P = new Vector2(x + 0.5f, y + 0.5f);
                    float w0 = ((B.X - P.X) * (C.Y - P.Y) - (B.Y - P.Y) * (C.X - P.X)) / area;
                    float w1 = ((C.X - P.X) * (A.Y - P.Y) - (C.Y - P.Y) * (A.X - P.X)) / area;
                    float w2 = 1f - w0 - w1;
                    if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                    float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                    int k = y * n + x;
                    if (z <= depth[k]) continue;
                    depth[k] = z;
                    color[k] = lit;
                }
        }
        return (depth, color);
    }

    /// <summary>One premultiplied sample of the icon at a point of [-1, 1]² (y up).</summary>
    private static Vector4 IconSample(float px, float py, SkinLook look, out float depth)
    {
        depth = float.NegativeInfinity;
        // The shadow: a soft ellipse under the ball.
        float shx = px / 0.7f, shy = (py + 0.8f) / 0.16f;
        float sh = 1f - (shx * shx + shy * shy);
        float shadowAlpha = sh > 0f ? 0.3f * sh * sh : 0f;
        var shadow = new Vector4(new Vector3(0.08f, 0.1f, 0.22f) * shadowAlpha, shadowAlpha);

        float R = IconBallRadius;
        float x = px / R, y = (py - IconBallCentreY) / R;
        float rr = x * x + y * y;
        if (rr >= 1f) return shadow;
        float z = MathF.Sqrt(1f - rr);
        depth = z * R;
        var n = new Vector3(x, y, z);
        var dir = Vector3.Normalize(Right * x + Up * y + Front * z);
        var albedo = look.Shade(dir).ToVector();
        // A lit overlay is paint on the body (a face plate); an unlit one is a shine over it (glass).
        Rgba? over = look.Overlay?.Invoke(dir);
        if (over is Rgba lit && look.OverlayLit) albedo = Vector3.Lerp(albedo, lit.ToVector(), lit.A / 255f);
        float ndl = Vector3.Dot(n, IconLight);
        float diffuse = 0.5f + 0.55f * MathF.Max(0f, ndl);
        // A little ambient occlusion toward the bottom, where the ball meets its shadow.
        diffuse *= 1f - 0.18f * Smooth(-0.2f, -1f, y);
        var c = albedo * diffuse;
        var reflect = 2f * ndl * n - IconLight;
        float spec = MathF.Pow(MathF.Max(0f, reflect.Z), 28f) * (0.25f + 0.6f * look.Glossiness);
        c += new Vector3(spec);
        float rim = MathF.Pow(1f - z, look.RimPower) * look.RimColor.A;
        c += new Vector3(look.RimColor.R, look.RimColor.G, look.RimColor.B) * rim * 0.8f;
        c += new Vector3(look.Emission.R, look.Emission.G, look.Emission.B);
        if (over is Rgba shine && !look.OverlayLit)
        {
            c = Vector3.Lerp(c, shine.ToVector() * (0.85f + 0.25f * MathF.Max(0f, ndl)), shine.A / 255f);
            c += new Vector3(spec * 0.6f);
        }
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        // A soft edge: the last sliver fades so the outline is smooth even unsampled.
        float edge = Smooth(1f, 0.96f, MathF.Sqrt(rr));
        return new Vector4(c * edge, edge) + shadow * (1f - edge);
    }
}
