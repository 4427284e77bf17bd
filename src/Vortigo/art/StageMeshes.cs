using System.Numerics;
using Vortigo.Engine.Rendering;
using P = Vortigo.Engine.Rendering.Meshes.ProfilePoint;

namespace Vortigo.Art;

/// <summary>
/// Low-poly meshes of the world, coloured per vertex so a platform or a whole decoration group is one
/// draw call. The game's frame: the stage surface is z = 0 and "up" is −z.
/// </summary>
public static class StageMeshes
{
    public const float Radius = 4f;

    /// <summary>A floating platform in the theme's rim shape: patterned top, thick rim, soft or pointed underside.</summary>
    /// <remarks>
    /// Round rims get enough segments that their outline stays smooth at the usual window size, and a copy with
    /// twice as many that the renderer draws when the stage is big on screen (a 1080 × 1920 window): the silhouette
    /// stays within about half a pixel of the circle either way, and small windows do not pay for the big ones.
    /// </remarks>
    public static Mesh Platform(StageArtLook look)
    {
        var mesh = Platform(look, 1);
        if (look.RimShape != "crystal") mesh.Finer = Platform(look, 2);
        mesh.FinerAbovePixels = FinerRimAbovePixels;
        return mesh;
    }

    /// <summary>Screen radius of a stage from which its finer copy is drawn.</summary>
    public const float FinerRimAbovePixels = 340f;

    private static Mesh Platform(StageArtLook look, int detail)
    {
        var top = look.Top;
        var inner = look.TopInner;
        var rim = look.Rim;
        var under = look.Under;
        var deep = Shade(under, 0.72f);
        var pts = new List<P>();
        // The top is white under its painted texture (StageTopArt): a few rings are enough for a flat disc.
        var paper = Color.White;
        void Top(float r, Color c) => pts.Add(new P(r, 0f, c));
        Top(0f, paper); Top(1.2f, paper); Top(2.4f, paper);
        switch (look.RimShape)
        {
            case "stepped":
                Top(3.45f, paper);
                pts.Add(new P(3.5f, 0.02f, rim, true));
                pts.Add(new P(3.5f, 0.24f, rim, true));
                pts.Add(new P(Radius, 0.26f, rim, true));
                pts.Add(new P(Radius, 0.78f, Color.Lerp(rim, under, 0.3f), true));
                pts.Add(new P(3.4f, 0.82f, under, true));
                pts.Add(new P(3.4f, 1.3f, under, true));
                pts.Add(new P(2.5f, 1.34f, Color.Lerp(under, deep, 0.5f), true));
                pts.Add(new P(2.5f, 1.9f, deep, true));
                pts.Add(new P(1.3f, 1.95f, deep, true));
                pts.Add(new P(0f, 2.5f, deep));
                break;
            case "crystal":
                Top(3.55f, paper);
                pts.Add(new P(3.62f, -0.02f, rim, true));
                pts.Add(new P(Radius, 0.22f, rim, true));
                pts.Add(new P(3.85f, 0.6f, Color.Lerp(rim, under, 0.4f), true));
                pts.Add(new P(2.6f, 1.5f, under, true));
                pts.Add(new P(0f, 3.6f, deep));
                break;
            default: // round and scalloped: a crisp lip overhanging a thick body, then a soft dome underneath
            {
                Top(3.5f, paper);
                var lipLight = Color.Lerp(rim, Color.White, 0.5f);
                // A bright bead where the top meets the lip, then the lip in its full colour.
                pts.Add(new P(3.56f, -0.012f, lipLight, true));
                pts.Add(new P(3.78f, 0.04f, Color.Lerp(lipLight, rim, 0.7f)));
                pts.Add(new P(3.94f, 0.16f, rim));
                pts.Add(new P(Radius, 0.32f, StageMeshes.Shade(rim, 0.92f)));
                pts.Add(new P(Radius - 0.02f, 0.44f, StageMeshes.Shade(rim, 0.8f), true));
                // A dark line under the overhang, then the body.
                pts.Add(new P(Radius - 0.16f, 0.5f, StageMeshes.Shade(Color.Lerp(rim, under, 0.6f), 0.55f), true));
                pts.Add(new P(Radius - 0.17f, 0.56f, under, true));
                pts.Add(new P(Radius - 0.16f, 0.98f, Color.Lerp(under, deep, 0.2f)));
                for (int i = 1; i <= 5; i++)
                {
                    float a = i / 5f * MathF.PI / 2f;
                    pts.Add(new P(i == 5 ? 0f : (Radius - 0.16f) * MathF.Cos(a), 0.98f + 1.55f * MathF.Sin(a), Color.Lerp(under, deep, 0.2f + 0.8f * i / 5f)));
                }
                break;
            }
        }
        // The crystal's facets are its look; the others are round.
        int segments = look.RimShape switch { "crystal" => 12, "stepped" => 32, "scalloped" => 48, _ => 48 };
        if (look.RimShape != "crystal") segments *= detail;
        var mesh = Meshes.Lathe("Platform" + look.Id, pts, segments);
        MapTop(mesh);
        if (look.RimShape == "scalloped")
        {
            // Twelve soft bulges round the rim; the widest point stays at the template radius.
            var p = mesh.Positions;
            for (int i = 0; i < p.Length; i++)
            {
                float r = new Vector2(p[i].X, p[i].Y).Length();
                if (r < 3.2f) continue;
                float a = MathF.Atan2(p[i].Y, p[i].X);
                float k = 0.955f + 0.045f * MathF.Cos(12f * a);
                float w = Math.Clamp((r - 3.2f) / 0.3f, 0f, 1f);
                float s = 1f + (k - 1f) * w;
                // The lip hangs lower at every bulge, like icing or turf over the edge.
                float drip = p[i].Z > 0.2f && p[i].Z < 0.6f ? 0.16f * MathF.Max(0f, MathF.Cos(12f * a)) * w : 0f;
                p[i] = new Vector3(p[i].X * s, p[i].Y * s, p[i].Z + drip);
            }
            mesh.RecalculateNormals();
            mesh.MarkChanged();
        }
        return mesh;
    }

    /// <summary>
    /// Maps the flat top onto the painted top texture; everything else samples the texture's white margin
    /// straight out from its own place, so the edge between top and lip stays clean.
    /// </summary>
    public static void MapTop(Mesh mesh)
    {
        var p = mesh.Positions;
        var uv = mesh.Uvs;
        for (int i = 0; i < p.Length; i++)
        {
            float r = new Vector2(p[i].X, p[i].Y).Length();
            bool top = MathF.Abs(p[i].Z) < 1e-4f && r <= StageTopArt.TopRadius;
            if (top) { uv[i] = StageTopArt.Uv(p[i].X, p[i].Y); continue; }
            float k = r > 1e-5f ? 3.9f / r : 0f;
            uv[i] = r > 1e-5f ? StageTopArt.Uv(p[i].X * k, p[i].Y * k) : new Vector2(1f, 1f);
        }
        mesh.MarkChanged();
    }

    /// <summary>How far a coin leans back from upright, toward the play camera above it, in degrees.</summary>
    public const float CoinLean = 16f;

    /// <summary>
    /// A coin of radius 1 standing up (its faces toward ±y, leaning back toward the camera), turned by
    /// spinning about z. Its faces are white for the stamped coin texture (<see cref="EffectArt.Coin"/>) laid
    /// flat on them; its milled edge is <paramref name="edge"/>, and <paramref name="face"/> tints the faces.
    /// </summary>
    public static Mesh Coin(Color face, Color edge)
    {
        var pts = new[]
        {
            new P(0f, -0.12f, face), new P(0.82f, -0.12f, face), new P(0.97f, -0.085f, face, true),
            new P(1f, -0.06f, edge, true), new P(1f, 0.06f, edge, true), new P(0.97f, 0.085f, face, true),
            new P(0.82f, 0.12f, face), new P(0f, 0.12f, face),
        };
        var m = Meshes.Lathe("Coin", pts, 14);
        // The faces show the coin picture flat; the edge samples the picture's dark rim.
        for (int i = 0; i < m.VertexCount; i++)
        {
            var q = m.Positions[i];
            float r = new Vector2(q.X, q.Y).Length();
            bool onFace = MathF.Abs(q.Z) > 0.07f;
            float mirror = q.Z > 0f ? -1f : 1f;
            m.Uvs[i] = onFace
                ? new Vector2(0.5f + mirror * q.X * 0.49f, 0.5f + q.Y * 0.49f)
                : new Vector2(0.5f + q.X / MathF.Max(r, 1e-4f) * 0.44f, 0.5f + q.Y / MathF.Max(r, 1e-4f) * 0.44f);
        }
        return Transformed(m, Matrix4x4.CreateRotationX(MathF.PI / 2f + CoinLean * MathF.PI / 180f));
    }

    /// <summary>A ring fence on a bonus stage's rim: golden posts with gem knobs, joined by a rail.</summary>
    public static Mesh Fence(Color post, Color rail, Color knob, int posts, float radius)
    {
        var parts = new List<Part>();
        var postMesh = Meshes.Cylinder(0.14f, 0.5f, 8);
        var gem = Gem(0.16f, knob, 5);
        for (int i = 0; i < posts; i++)
        {
            float a = i * MathF.PI * 2f / posts;
            float x = MathF.Cos(a) * radius, y = MathF.Sin(a) * radius;
            parts.Add(new Part(postMesh, Matrix4x4.CreateTranslation(x, y, -0.25f), post));
            parts.Add(new Part(gem, Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(x, y, -0.62f)));
        }
        parts.Add(new Part(Meshes.Torus(radius, 0.07f, 40, 6), Matrix4x4.CreateTranslation(0, 0, -0.4f), rail));
        parts.Add(new Part(Meshes.Torus(radius, 0.05f, 40, 4), Matrix4x4.CreateTranslation(0, 0, -0.12f), Shade(rail, 0.85f)));
        return Combine("Fence", parts);
    }

    // ---- building blocks ----

    /// <summary>A mesh placed in a group, with a colour for every vertex (keeping the mesh's own vertex colours when it has them and no colour is given).</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, Color? Color = null);

    /// <summary>Bakes many placed meshes into one.</summary>
    public static Mesh Combine(string name, IReadOnlyList<Part> parts)
    {
        int vc = 0, ic = 0;
        foreach (var p in parts) { vc += p.Mesh.VertexCount; ic += p.Mesh.Indices.Length; }
        var pos = new Vector3[vc];
        var nor = new Vector3[vc];
        var uv = new Vector2[vc];
        var col = new Color[vc];
        var idx = new int[ic];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            Matrix4x4.Invert(p.Transform, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos[vo + i] = Vector3.Transform(m.Positions[i], p.Transform);
                var n = Vector3.TransformNormal(m.Normals[i], nm);
                nor[vo + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitZ;
                uv[vo + i] = m.Uvs[i];
                col[vo + i] = p.Color ?? (m.Colors != null ? m.Colors[i] : Color.White);
            }
            for (int i = 0; i < m.Indices.Length; i++) idx[io + i] = m.Indices[i] + vo;
            vo += m.VertexCount;
            io += m.Indices.Length;
        }
        return new Mesh(name, pos, nor, uv, idx, col);
    }

    public static Mesh Transformed(Mesh m, Matrix4x4 t) => Combine(m.Name, new[] { new Part(m, t) });

    /// <summary>A copy with every triangle on its own vertices and a face normal: crisp low-poly facets.</summary>
    public static Mesh Faceted(Mesh m)
    {
        int n = m.Indices.Length;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var uv = new Vector2[n];
        var col = new Color[n];
        var idx = new int[n];
        for (int t = 0; t < n; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var fn = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            fn = fn.LengthSquared() > 1e-14f ? Vector3.Normalize(fn) : Vector3.UnitZ;
            for (int k = 0; k < 3; k++)
            {
                int src = m.Indices[t + k];
                pos[t + k] = m.Positions[src];
                nor[t + k] = fn;
                uv[t + k] = m.Uvs[src];
                col[t + k] = m.Colors != null ? m.Colors[src] : Color.White;
                idx[t + k] = t + k;
            }
        }
        return new Mesh(m.Name, pos, nor, uv, idx, col);
    }

    /// <summary>A copy coloured per vertex by position (for gradients such as a cloud's lit top and tinted belly).</summary>
    public static Mesh Painted(Mesh m, Func<Vector3, Color> paint)
    {
        var col = new Color[m.VertexCount];
        for (int i = 0; i < col.Length; i++) col[i] = paint(m.Positions[i]);
        return new Mesh(m.Name, (Vector3[])m.Positions.Clone(), (Vector3[])m.Normals.Clone(), (Vector2[])m.Uvs.Clone(), (int[])m.Indices.Clone(), col);
    }

    /// <summary>A colour by height between <paramref name="high"/> at z = <paramref name="zHigh"/> and <paramref name="low"/> at <paramref name="zLow"/> (up is −z).</summary>
    public static Func<Vector3, Color> ByHeight(Color high, Color low, float zHigh, float zLow) =>
        p => Color.Lerp(high, low, (p.Z - zHigh) / (zLow - zHigh));

    /// <summary>A puffy star lying in the x–y plane: points round a centre raised on both faces.</summary>
    public static Mesh Star(int points, float outer, float inner, float thickness, Color color)
    {
        int rim = points * 2;
        var pos = new List<Vector3> { new(0, 0, -thickness), new(0, 0, thickness) };
        for (int i = 0; i < rim; i++)
        {
            float a = i * MathF.PI / points + MathF.PI / 2f;
            float r = (i & 1) == 0 ? outer : inner;
            pos.Add(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0));
        }
        var idx = new List<int>();
        for (int i = 0; i < rim; i++)
        {
            int a = 2 + i, b = 2 + (i + 1) % rim;
            idx.Add(0); idx.Add(b); idx.Add(a);
            idx.Add(1); idx.Add(a); idx.Add(b);
        }
        var p = pos.ToArray();
        var mesh = new Mesh("Star", p, new Vector3[p.Length], new Vector2[p.Length], idx.ToArray(), Enumerable.Repeat(color, p.Length).ToArray());
        FixWinding(mesh);
        return Faceted(mesh);
    }

    /// <summary>A cut gem: a flat table, a short crown and a pointed pavilion below.</summary>
    public static Mesh Gem(float radius, Color color, int facets = 6)
    {
        var m = Meshes.Lathe("Gem", new[]
        {
            new P(0f, -radius * 0.55f, Shade(color, 1.25f)), new P(radius * 0.55f, -radius * 0.55f, Shade(color, 1.25f), true),
            new P(radius, -radius * 0.15f, color, true), new P(0f, radius * 0.95f, Shade(color, 0.7f)),
        }, facets);
        return Faceted(m);
    }

    // Turns every triangle so its normal points away from the mesh centre (for closed, star-like shapes).
    private static void FixWinding(Mesh m)
    {
        var centre = Vector3.Zero;
        foreach (var q in m.Positions) centre += q;
        centre /= Math.Max(1, m.VertexCount);
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = m.Positions[idx[t]], b = m.Positions[idx[t + 1]], c = m.Positions[idx[t + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) < 0) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
    }

    /// <summary>A colour darkened (k below 1) or lightened towards white (k above 1).</summary>
    public static Color Shade(Color c, float k) => k <= 1f
        ? new Color(c.R * k, c.G * k, c.B * k, c.A)
        : Color.Lerp(c, Color.White, Math.Clamp(k - 1f, 0f, 1f)).WithAlpha(c.A);
}
