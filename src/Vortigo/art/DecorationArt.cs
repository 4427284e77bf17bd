using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Part = Vortigo.Art.StageMeshes.Part;
using P = Vortigo.Engine.Rendering.Meshes.ProfilePoint;

namespace Vortigo.Art;

/// <summary>
/// The floating decoration around each stage: three clusters (left, right, below in front) in the theme's
/// shape, each one mesh that bobs gently. Before a bonus stage a trail of coins points the way ahead.
/// </summary>
public static class DecorationArt
{
    private static readonly Dictionary<string, Mesh[]> cache = new();
    private static readonly object gate = new();

    // Cluster anchors around the stage centre, clear of the path ahead (+y) and of the stage itself.
    private static readonly Vector3[] anchors =
    {
        new(-4.6f, 1.2f, 1.2f),
        new(4.7f, 2.6f, 0.6f),
        new(-2.6f, -3.9f, 3.4f),
        new(3.2f, -3.4f, 4.2f),
    };

    public static void Dress(Node group, StageArtLook look, bool beforeBonus)
    {
        Mesh[] meshes;
        string key = look.Id + (beforeBonus ? "+bonus" : "");
        lock (gate)
        {
            if (!cache.TryGetValue(key, out meshes!)) cache[key] = meshes = Build(look, beforeBonus);
        }
        for (int i = 0; i < meshes.Length; i++)
        {
            var n = group.AddChild("Decoration" + i);
            n.AddComponent(new MeshRenderer(meshes[i], new Material
            {
                Name = "Decoration" + look.Id,
                Glossiness = look.DecoShape is "crystals" or "coins" or "stars" ? 0.8f : 0.25f,
                Emission = look.DecoShape is "clouds" ? look.Deco * 0.18f : look.DecoShape is "stars" ? look.Deco * 0.35f : Color.Black,
                RimColor = Color.White * 0.12f,
            }));
            n.AddComponent(new DecorationFloat { amplitude = 0.12f + 0.04f * (i % 2), period = 3.2f + 0.7f * i, phase = i * 1.7f });
        }
    }

    private static Mesh[] Build(StageArtLook look, bool beforeBonus)
    {
        var rng = new Random(look.Seed);
        var result = new List<Mesh>();
        for (int c = 0; c < anchors.Length; c++)
        {
            var parts = new List<Part>();
            int count = c < 2 ? 3 : 2;
            for (int k = 0; k < count; k++)
            {
                var offset = new Vector3(Jitter(rng, 1.1f), Jitter(rng, 1.3f), Jitter(rng, 0.8f));
                float size = 0.55f + (float)rng.NextDouble() * 0.5f;
                Piece(parts, look, rng, anchors[c] + offset, size);
            }
            result.Add(StageMeshes.Combine("Decoration" + look.Id + c, parts));
        }
        if (beforeBonus)
        {
            // A trail of coins leading on towards the bonus stage.
            var parts = new List<Part>();
            var coin = StageMeshes.Coin(Color.Hex("#FFCB2E"), Color.Hex("#F29E1B"));
            for (int i = 0; i < 5; i++)
            {
                var at = new Vector3(MathF.Sin(i * 1.3f) * 0.6f, 4.6f + i * 1.4f, -0.9f - 0.25f * MathF.Sin(i * 0.9f));
                parts.Add(new Part(coin, Matrix4x4.CreateScale(0.28f) * Matrix4x4.CreateRotationZ(0.5f * i) * Matrix4x4.CreateTranslation(at)));
            }
            result.Add(StageMeshes.Combine("BonusTrail", parts));
        }
        return result.ToArray();
    }

    private static float Jitter(Random rng, float r) => ((float)rng.NextDouble() * 2f - 1f) * r;

    private static Color Pick(Random rng, Color a, Color b) => rng.NextDouble() < 0.6 ? a : b;

    private static void Piece(List<Part> parts, StageArtLook look, Random rng, Vector3 at, float size)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ((float)rng.NextDouble() * MathF.PI * 2f) * Matrix4x4.CreateTranslation(at);
        switch (look.DecoShape)
        {
            case "clouds":
            {
                var puff = Meshes.Icosphere(0.5f, 1);
                var c = Pick(rng, look.Deco, look.DecoAlt);
                for (int i = 0; i < 4; i++)
                {
                    float x = (i - 1.5f) * 0.42f, s = i is 1 or 2 ? 1.05f : 0.75f;
                    parts.Add(new Part(puff, Matrix4x4.CreateScale(s, s * 0.8f, s * 0.62f) * Matrix4x4.CreateTranslation(x, 0.05f * i, -0.15f * s) * m, c));
                }
                break;
            }
            case "bushes":
                Islet(parts, look, m);
                var bush = Meshes.Icosphere(0.32f, 1);
                parts.Add(new Part(bush, Matrix4x4.CreateTranslation(-0.15f, 0.05f, -0.3f) * m, look.Deco));
                parts.Add(new Part(bush, Matrix4x4.CreateScale(0.75f) * Matrix4x4.CreateTranslation(0.28f, -0.1f, -0.22f) * m, StageMeshes.Shade(look.Deco, 1.18f)));
                parts.Add(new Part(Meshes.Icosphere(0.07f, 0), Matrix4x4.CreateTranslation(0.2f, 0.32f, -0.08f) * m, look.DecoAlt));
                parts.Add(new Part(Meshes.Icosphere(0.07f, 0), Matrix4x4.CreateTranslation(-0.4f, -0.25f, -0.08f) * m, look.Accent));
                break;
            case "mesas":
            {
                float h = 0.5f + (float)rng.NextDouble() * 0.6f;
                parts.Add(new Part(Meshes.Cylinder(0.5f, h, 7), Matrix4x4.CreateTranslation(0, 0, -h / 2f) * m, look.Deco));
                parts.Add(new Part(Meshes.Cylinder(0.36f, 0.3f, 7), Matrix4x4.CreateTranslation(0.05f, 0, -h - 0.15f) * m, StageMeshes.Shade(look.Deco, 1.15f)));
                parts.Add(new Part(Meshes.Cone(0.5f, 0.6f, 7), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0, 0f) * m, StageMeshes.Shade(look.Deco, 0.75f)));
                parts.Add(new Part(Meshes.Cylinder(0.52f, 0.06f, 7), Matrix4x4.CreateTranslation(0, 0, -h * 0.55f) * m, look.DecoAlt));
                break;
            }
            case "crystals":
                for (int i = 0; i < 3; i++)
                {
                    float s = i == 0 ? 1f : 0.55f;
                    var o = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY((i - 1) * 0.45f) * Matrix4x4.CreateTranslation((i - 1) * 0.32f, 0, 0) * m;
                    var c = i == 0 ? look.Deco : look.DecoAlt;
                    parts.Add(new Part(Meshes.Cone(0.26f, 0.9f, 5), o, c));
                    parts.Add(new Part(Meshes.Cone(0.26f, 0.35f, 5), Matrix4x4.CreateRotationX(MathF.PI) * o, StageMeshes.Shade(c, 0.85f)));
                }
                break;
            case "lollipops":
            {
                var c = Pick(rng, look.Deco, look.DecoAlt);
                if (rng.NextDouble() < 0.5)
                {
                    parts.Add(new Part(Meshes.Torus(0.42f, 0.17f, 14, 6), Matrix4x4.CreateRotationX(1.1f) * m, c));
                    parts.Add(new Part(Meshes.Torus(0.42f, 0.07f, 14, 4), Matrix4x4.CreateRotationX(1.1f) * Matrix4x4.CreateTranslation(0, -0.06f, -0.12f) * m, look.Accent));
                }
                else
                {
                    parts.Add(new Part(Meshes.Icosphere(0.36f, 1), Matrix4x4.CreateTranslation(0, 0, -0.75f) * m, c));
                    parts.Add(new Part(Meshes.Torus(0.33f, 0.06f, 12, 4), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0, -0.75f) * m, look.Accent));
                    parts.Add(new Part(Meshes.Cylinder(0.04f, 0.8f, 5), Matrix4x4.CreateTranslation(0, 0, -0.2f) * m, Color.White));
                }
                break;
            }
            case "stars":
            {
                var c = Pick(rng, look.Deco, look.DecoAlt);
                // A chunky four-pointed sparkle from two flattened double cones.
                for (int i = 0; i < 2; i++)
                {
                    var o = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateRotationZ(i * MathF.PI / 2f) * m;
                    parts.Add(new Part(Meshes.Cone(0.18f, 0.55f, 4), o, c));
                    parts.Add(new Part(Meshes.Cone(0.18f, 0.55f, 4), Matrix4x4.CreateRotationX(MathF.PI) * o, c));
                }
                parts.Add(new Part(Meshes.Icosphere(0.09f, 0), Matrix4x4.CreateTranslation(0.7f, 0.3f, -0.4f) * m, look.DecoAlt));
                parts.Add(new Part(Meshes.Icosphere(0.06f, 0), Matrix4x4.CreateTranslation(-0.6f, -0.2f, 0.3f) * m, look.Deco));
                break;
            }
            case "coins":
            {
                var coin = StageMeshes.Coin(Color.Hex("#FFCB2E"), Color.Hex("#F29E1B"));
                for (int i = 0; i < 3; i++)
                    parts.Add(new Part(coin, Matrix4x4.CreateScale(0.32f) * Matrix4x4.CreateRotationZ(i * 0.9f) * Matrix4x4.CreateTranslation((i - 1) * 0.5f, i * 0.2f, -0.25f * i) * m));
                parts.Add(new Part(Meshes.Icosphere(0.08f, 0), Matrix4x4.CreateTranslation(0.5f, 0.4f, -0.7f) * m, look.DecoAlt));
                break;
            }
            default: // rocks
            {
                var rock = Rock(rng);
                parts.Add(new Part(rock, Matrix4x4.CreateScale(0.55f, 0.5f, 0.42f) * m, look.Deco));
                parts.Add(new Part(rock, Matrix4x4.CreateScale(0.25f) * Matrix4x4.CreateTranslation(0.45f, 0.2f, 0.1f) * m, look.DecoAlt));
                parts.Add(new Part(Meshes.Cone(0.08f, 0.5f, 4), Matrix4x4.CreateTranslation(-0.1f, 0, -0.35f) * m, StageMeshes.Shade(look.Deco, 0.8f)));
                break;
            }
        }
    }

    /// <summary>A small floating island: a grassy top on a rounded soil underside.</summary>
    private static void Islet(List<Part> parts, StageArtLook look, Matrix4x4 m)
    {
        var top = look.Top;
        var under = look.Under;
        var mesh = Meshes.Lathe("Islet", new[]
        {
            new P(0, 0, top), new P(0.55f, 0, top), new P(0.62f, 0.08f, StageMeshes.Shade(top, 0.85f), true),
            new P(0.5f, 0.3f, under), new P(0f, 0.7f, StageMeshes.Shade(under, 0.7f)),
        }, 9);
        parts.Add(new Part(mesh, m));
    }

    private static Mesh Rock(Random rng)
    {
        var s = Meshes.Icosphere(1f, 1);
        var p = s.Positions;
        // Jitter shared corners alike so the rock stays closed.
        var moved = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < p.Length; i++)
        {
            if (!moved.TryGetValue(p[i], out var q))
            {
                q = p[i] * (0.8f + (float)rng.NextDouble() * 0.35f);
                moved[p[i]] = q;
            }
            p[i] = q;
        }
        s.RecalculateNormals();
        s.MarkChanged();
        return s;
    }
}
