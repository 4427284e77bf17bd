using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Scene;

/// <summary>
/// The ball templates: every theme's five animal balls and the player's polished metal ball. Each is a
/// body with its circle and a visible child "Ball" that rolls; textures are painted once, on first use.
/// </summary>
public static class BallTemplates
{
    public const string PlayerDefaultSkin = "Player/BallPlayerMetal01";
    public const float BallRadius = 0.75f;
    public const int TextureWidth = 128, TextureHeight = 64;
    /// <summary>The chrome reflection's shell, just clear of the rolling body.</summary>
    public const float SheenScale = 1.012f;

    /// <summary>The ball mesh of an engine, shared by every ball it draws.</summary>
    internal static Mesh Sphere(GameEngine engine) => engine.Assets.GetOrAdd("BallTemplates/sphere", () => Meshes.UvSphere(BallRadius, 10, 16, "BallSphere"));

    private static Mesh ShadowQuad(GameEngine engine) => engine.Assets.GetOrAdd("BallTemplates/shadowQuad", () => Meshes.Quad(2.1f * BallRadius, 2.1f * BallRadius, "BallShadow"));

    /// <summary>Template name in the default theme for a record's look, while no theme component is known.</summary>
    public static string DefaultCharacterName(string tex, bool isPlayerBall)
    {
        if (isPlayerBall) return "Player/BallPlayer" + tex;
        var kind = BallFaceArt.KindOf(tex) ?? BallKind.Panda;
        return ThemeController.THEME_FLAT01 + "/Ball" + kind + ThemeController.THEME_FLAT01;
    }

    public static void Register(GameEngine engine)
    {
        engine.Templates.Register(CharacterController.CharacterPrefabs + PlayerDefaultSkin, scene => BuildPlayerMetal(scene));

        var themes = new List<(string theme, Dictionary<BallKind, string> ids)>();
        var stageColors = new Dictionary<string, IReadOnlyList<Rgba>>();
        if (QvCore.JsonUtils<ThemeModel>.LoadFromResource(engine, ThemeController.ThemeDataResource, out var model) && model != null)
            foreach (var t in model.themes)
            {
                var ids = new Dictionary<BallKind, string>();
                if (t.balls != null)
                {
                    ids[BallKind.Panda] = t.balls.ballpanda?.id ?? "";
                    ids[BallKind.Lion] = t.balls.balllion?.id ?? "";
                    ids[BallKind.Hedgehog] = t.balls.ballhedgehog?.id ?? "";
                    ids[BallKind.Bee] = t.balls.ballbee?.id ?? "";
                    ids[BallKind.Elephant] = t.balls.ballelephant?.id ?? "";
                }
                themes.Add((t.id, ids));
                stageColors[t.id] = StageColors(t);
            }
        if (!themes.Exists(t => t.theme == ThemeController.THEME_FLAT01))
            themes.Add((ThemeController.THEME_FLAT01, Enum.GetValues<BallKind>().ToDictionary(k => k, k => "Ball" + k + ThemeController.THEME_FLAT01)));

        foreach (var (theme, ids) in themes)
            foreach (var (kind, id) in ids)
            {
                if (string.IsNullOrEmpty(id)) continue;
                string th = theme, name = id;
                var k = kind;
                var under = stageColors.GetValueOrDefault(th);
                engine.Templates.Register(CharacterController.CharacterPrefabs + th + "/" + name, scene => BuildAnimal(scene, name, th, k, under));
            }
    }

    private static Texture2D TextureFor(GameScene scene, string key, Func<Vector3, Rgba> shade) =>
        scene.Engine.Assets.GetOrAdd("BallTemplates/texture/" + key, () => BallFaceArt.PaintSphereTexture(TextureWidth, TextureHeight, shade, key));

    private static Texture2D Shadow(GameEngine engine)
    {
        return engine.Assets.GetOrAdd("BallTemplates/shadow", () => Texture2D.Generate(32, 32, (u, v) =>
        {
            float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
            float a = Math.Clamp(1f - d, 0f, 1f);
            return new Color(0.05f, 0.05f, 0.12f, 0.45f * a * a);
        }, "BallShadow"));
    }

    /// <summary>The body, its circle, the rolling visible child and a soft shadow on the stage.</summary>
    private static Node BuildBall(GameScene scene, string name, Material material)
    {
        var root = scene.CreateNode(name);
        var body = root.AddComponent<Rigidbody2D>();
        body.Mass = PlayerConstants.PlayerSettingMass;
        body.LinearDrag = PlayerConstants.PlayerSettingLinearDrag;
        body.AngularDrag = PlayerConstants.PlayerSettingAngularDrag;
        root.AddComponent<CircleCollider2D>().Radius = BallRadius;
        root.AddComponent<PlayerController>();

        var ball = root.AddChild("Ball");
        ball.AddComponent(new MeshRenderer(Sphere(scene.Engine), material));

        var shadow = root.AddChild("FakeShadow");
        shadow.LocalPosition = new Vector3(0.12f, 0.1f, BallRadius - 0.01f);
        shadow.AddComponent(new MeshRenderer(ShadowQuad(scene.Engine), new Material { Texture = Shadow(scene.Engine), Transparent = true, Unlit = true, Name = "BallShadow", SortingOrder = -1 }));
        return root;
    }

    /// <summary>The stage top's two colours of a theme, which its balls must stand apart from.</summary>
    internal static IReadOnlyList<Rgba> StageColors(ThemeData theme)
    {
        var list = new List<Rgba>();
        foreach (var hex in new[] { theme.palette?.top, theme.palette?.topInner })
            if (!string.IsNullOrEmpty(hex))
            {
                var c = HtmlColor.Parse(hex);
                list.Add(Rgba.From(c.R, c.G, c.B));
            }
        return list;
    }

    private static Node BuildAnimal(GameScene scene, string name, string theme, BallKind kind, IReadOnlyList<Rgba>? stageColors)
    {
        var palette = BallFaceArt.ThemePalette(kind, BallFaceArt.ThemeTint(theme), stageColors);
        var tex = TextureFor(scene, theme + "/" + name, d => BallFaceArt.Shade(kind, palette, d));
        var mat = new Material
        {
            Name = name,
            Texture = tex,
            Glossiness = 0.9f,
            RimColor = new Color(0.4f, 0.4f, 0.42f),
            RimPower = 3f,
        };
        return BuildBall(scene, name, mat);
    }

    private static Node BuildPlayerMetal(GameScene scene)
    {
        var mat = new Material
        {
            Name = "BallPlayerMetal01",
            Texture = TextureFor(scene, PlayerDefaultSkin, BallFaceArt.Metal),
            Glossiness = 1f,
            Emission = new Color(0.16f, 0.17f, 0.19f),
            RimColor = new Color(0.8f, 0.92f, 1f, 0.5f),
            RimPower = 2.6f,
        };
        var root = BuildBall(scene, "BallPlayerMetal01", mat);

        // The mirror's reflection rides on a still shell just outside the rolling body.
        var sheenMat = new Material
        {
            Name = "BallPlayerMetal01Sheen",
            Texture = TextureFor(scene, PlayerDefaultSkin + "Sheen", BallFaceArt.ChromeReflection),
            Transparent = true,
            Unlit = true,
        };
        var sheen = root.AddChild("Sheen");
        sheen.LocalScale = new Vector3(SheenScale);
        sheen.AddComponent(new MeshRenderer(Sphere(scene.Engine), sheenMat));
        sheen.AddComponent(new BallChromeSheen { material = sheenMat });

        root.AddComponent<PlayerBallEffect>();
        return root;
    }
}
