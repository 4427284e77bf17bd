using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Art;

/// <summary>
/// Things painted on the sky itself, far behind every stage: the Nebula's stars, the golden glints over a
/// bonus stage. One mesh of small quads held at a fixed distance in front of the main camera, so it fills
/// the picture wherever the camera goes; it rides on its theme's fog object and fades with it.
/// </summary>
public sealed class SkyLayer : Component
{
    /// <summary>Distance from the camera: behind every stage, inside the far clip.</summary>
    public const float Distance = 150f;

    public Material? material;
    public FogImage? fog;
    /// <summary>Alpha of the layer at full strength.</summary>
    public float strength = 1f;

    protected override void LateUpdate()
    {
        var cam = Camera.MainOf(Engine);
        if (cam == null || material == null) return;
        var view = cam.View;
        Node.Position = view.Position + view.Forward * Distance;
        Node.Rotation = view.Rotation;
        // One unit of the mesh is half the picture's height at that distance.
        float half = Distance / view.Focal;
        Node.LocalScale = new Vector3(half, half, 1f);
        float alpha = strength * (fog?.Alpha ?? 1f);
        var c = material.Color;
        if (MathF.Abs(c.A - alpha) > 1e-3f) material.Color = c.WithAlpha(alpha);
    }

    /// <summary>The sky layer of a theme, or none for a theme whose sky is its gradient alone.</summary>
    public static Mesh? MeshFor(StageArtLook look) => look.Id switch
    {
        "Nebula" => Stars(look, 230, 0.008f, 0.032f, look.Seed, new[] { Color.White, Color.Hex("#CFE2FF"), Color.Hex("#FFE9B8"), look.Accent }, upperBias: 0.35f),
        "Bonus" or "SpecialBonus" => Stars(look, 110, 0.014f, 0.07f, look.Seed, new[] { Color.Hex("#FFF6C8"), look.Deco, Color.White }, upperBias: 1.8f),
        _ => null,
    };

    /// <summary>
    /// Star quads scattered over a field wider than any window (x −2…2, y −1…1, in half picture heights);
    /// <paramref name="upperBias"/> above 0 gathers them toward the top of the picture.
    /// </summary>
    public static Mesh Stars(StageArtLook look, int count, float minSize, float maxSize, int seed, Color[] colors, float upperBias)
    {
        var rng = new Random(seed);
        var pos = new Vector3[count * 4];
        var nor = new Vector3[count * 4];
        var uv = new Vector2[count * 4];
        var col = new Color[count * 4];
        var idx = new int[count * 6];
        for (int i = 0; i < count; i++)
        {
            float x = (float)rng.NextDouble() * 4f - 2f;
            float u = (float)rng.NextDouble();
            float y = 1f - 2f * MathF.Pow(u, 1f + upperBias);
            // Most stars are small; a few are big and bright.
            float k = MathF.Pow((float)rng.NextDouble(), 3f);
            float s = minSize + (maxSize - minSize) * k;
            var c = colors[rng.Next(colors.Length)].WithAlpha(0.55f + 0.45f * k);
            int v = i * 4;
            pos[v] = new Vector3(x - s, y - s, 0); pos[v + 1] = new Vector3(x + s, y - s, 0);
            pos[v + 2] = new Vector3(x + s, y + s, 0); pos[v + 3] = new Vector3(x - s, y + s, 0);
            uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(1, 0); uv[v + 2] = new Vector2(1, 1); uv[v + 3] = new Vector2(0, 1);
            for (int q = 0; q < 4; q++) { nor[v + q] = -Vector3.UnitZ; col[v + q] = c; }
            int t = i * 6;
            idx[t] = v; idx[t + 1] = v + 2; idx[t + 2] = v + 1; idx[t + 3] = v; idx[t + 4] = v + 3; idx[t + 5] = v + 2;
        }
        return new Mesh("SkyStars" + look.Id, pos, nor, uv, idx, col);
    }

    /// <summary>
    /// The Nebula's clouds of coloured gas: a few soft glows on the sky, kept few and small enough that they
    /// cost little to fill, placed where the sky shows round the stage.
    /// </summary>
    public static Mesh Clouds(StageArtLook look)
    {
        (float x, float y, float r, Color c)[] clouds =
        {
            (-0.62f, 0.62f, 0.3f, Color.Hex("#C2409A").WithAlpha(0.42f)),
            (0.5f, 0.78f, 0.26f, Color.Hex("#3A8FC8").WithAlpha(0.38f)),
            (0.02f, 0.36f, 0.22f, Color.Hex("#7A4AE0").WithAlpha(0.38f)),
            (0.72f, -0.72f, 0.24f, Color.Hex("#C2409A").WithAlpha(0.22f)),
        };
        var parts = new List<StageMeshes.Part>();
        var quad = Meshes.Quad(2f, 2f);
        foreach (var (x, y, r, c) in clouds)
            parts.Add(new StageMeshes.Part(quad, Matrix4x4.CreateScale(r * 1.4f, r, 1f) * Matrix4x4.CreateTranslation(x, y, 0.01f), c));
        return StageMeshes.Combine("SkyClouds" + look.Id, parts);
    }

    /// <summary>Adds the theme's sky layer under its fog object, if the theme has one.</summary>
    public static void Attach(Node fogNode, FogImage fog, StageArtLook look)
    {
        var mesh = MeshFor(look);
        if (mesh == null) return;
        if (look.Id == "Nebula") Add(fogNode, fog, "SkyClouds", Clouds(look), EffectArt.Soft(fogNode.Scene.Engine), -11, look);
        Add(fogNode, fog, "SkyLayer", mesh, EffectArt.Star(fogNode.Scene.Engine), -10, look);
    }

    private static void Add(Node fogNode, FogImage fog, string name, Mesh mesh, Texture2D texture, int order, StageArtLook look)
    {
        var node = fogNode.AddChild(name);
        var mat = new Material
        {
            Name = "Sky" + look.Id,
            Texture = texture,
            Transparent = true,
            Unlit = true,
            Fog = false,
            DoubleSided = true,
            Blend = BlendMode.Additive,
            SortingOrder = order,
        };
        node.AddComponent(new MeshRenderer(mesh, mat));
        node.AddComponent(new SkyLayer { material = mat, fog = fog });
    }
}
