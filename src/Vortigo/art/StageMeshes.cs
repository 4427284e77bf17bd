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
    public static Mesh Platform(StageArtLook look)
    {
        var top = look.Top;
        var inner = look.TopInner;
        var rim = look.Rim;
        var under = look.Under;
        var deep = Shade(under, 0.72f);
        var pts = new List<P>();
        // Target-like top: an inner disc, a thin ring, the outer band.
        void Top(float r, Color c) => pts.Add(new P(r, 0f, c));
        Top(0f, inner); Top(1.3f, inner); Top(1.36f, top); Top(2.55f, top);
        Top(2.6f, inner); Top(2.74f, inner); Top(2.79f, top);

        switch (look.RimShape)
        {
            case "stepped":
                Top(3.45f, top);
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
                Top(3.55f, top);
                pts.Add(new P(3.62f, -0.02f, rim, true));
                pts.Add(new P(Radius, 0.22f, rim, true));
                pts.Add(new P(3.85f, 0.6f, Color.Lerp(rim, under, 0.4f), true));
                pts.Add(new P(2.6f, 1.5f, under, true));
                pts.Add(new P(0f, 3.6f, deep));
                break;
            default: // round and scalloped
                Top(3.5f, top);
                for (int i = 1; i <= 3; i++)
                {
                    float a = i / 3f * MathF.PI / 2f;
                    pts.Add(new P(3.5f + 0.5f * MathF.Sin(a), 0.5f - 0.5f * MathF.Cos(a), i == 1 ? Color.Lerp(top, rim, 0.5f) : rim));
                }
                pts.Add(new P(Radius, 0.62f, rim));
                for (int i = 1; i <= 2; i++)
                {
                    float a = i / 2f * MathF.PI / 2f;
                    pts.Add(new P(Radius - 0.4f + 0.4f * MathF.Cos(a), 0.62f + 0.4f * MathF.Sin(a), Color.Lerp(rim, under, i / 2f)));
                }
                for (int i = 1; i <= 4; i++)
                {
                    float a = i / 4f * MathF.PI / 2f;
                    pts.Add(new P(i == 4 ? 0f : 3.6f * MathF.Cos(a), 1.02f + 1.5f * MathF.Sin(a), Color.Lerp(under, deep, i / 4f)));
                }
                break;
        }
        int segments = look.RimShape switch { "crystal" => 12, "stepped" => 24, "scalloped" => 48, _ => 36 };
        var mesh = Meshes.Lathe("Platform" + look.Id, pts, segments);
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
                p[i] = new Vector3(p[i].X * s, p[i].Y * s, p[i].Z);
            }
            mesh.RecalculateNormals();
            mesh.MarkChanged();
        }
        return mesh;
    }

    /// <summary>An upright coin (its face in the x–z plane) of radius 1, turned by spinning about z.</summary>
    public static Mesh Coin(Color face, Color edge)
    {
        var pts = new[]
        {
            new P(0f, -0.14f, face), new P(0.72f, -0.14f, face), new P(0.78f, -0.16f, edge, true),
            new P(1f, -0.1f, edge, true), new P(1f, 0.1f, edge, true), new P(0.78f, 0.16f, edge, true),
            new P(0.72f, 0.14f, face), new P(0f, 0.14f, face),
        };
        var m = Meshes.Lathe("Coin", pts, 14);
        return Transformed(m, Matrix4x4.CreateRotationX(MathF.PI / 2f));
    }

    /// <summary>A ring fence on a bonus stage's rim: posts joined by a rail.</summary>
    public static Mesh Fence(Color post, Color rail, int posts, float radius)
    {
        var parts = new List<Part>();
        var postMesh = Meshes.Cylinder(0.2f, 0.55f, 8);
        for (int i = 0; i < posts; i++)
        {
            float a = i * MathF.PI * 2f / posts;
            parts.Add(new Part(postMesh, Matrix4x4.CreateTranslation(MathF.Cos(a) * radius, MathF.Sin(a) * radius, -0.27f), post));
        }
        parts.Add(new Part(Meshes.Torus(radius, 0.08f, 40, 6), Matrix4x4.CreateTranslation(0, 0, -0.5f), rail));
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

    /// <summary>A colour darkened (k below 1) or lightened towards white (k above 1).</summary>
    public static Color Shade(Color c, float k) => k <= 1f
        ? new Color(c.R * k, c.G * k, c.B * k, c.A)
        : Color.Lerp(c, Color.White, Math.Clamp(k - 1f, 0f, 1f)).WithAlpha(c.A);
}
