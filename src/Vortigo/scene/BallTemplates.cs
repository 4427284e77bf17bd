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
/// The ball templates: every theme's five animal balls and the player's glass ball. Each is a body with its
/// circle, a child "Ball" that play turns as it rolls, and the visible parts that <see cref="BallLook"/> keeps
/// in step with it; textures and meshes are made once, on first use.
/// </summary>
public static class BallTemplates
{
    public const string PlayerDefaultSkin = "Player/BallPlayerMetal01";
    public const float BallRadius = 0.75f;
    public const int TextureWidth = 128, TextureHeight = 64;
    public const int FaceTextureSize = 160;
    public const string BallEffectNodeName = "BallEffect";
    /// <summary>The node play turns as the ball rolls, and the frame the visible parts hang in.</summary>
    public const string RollingNodeName = "Ball", SquashNodeName = "Look";
    /// <summary>Size of the marble inside the glass, as a share of the ball.</summary>
    public const float MarbleShare = 0.8f;

    /// <summary>The ball mesh of an engine, shared by every ball it draws.</summary>
    internal static Mesh Sphere(GameEngine engine) => engine.Assets.GetOrAdd("BallTemplates/sphere", () => Meshes.UvSphere(BallRadius, 10, 16, "BallSphere"));
    /// <summary>The face shell, clear of the body even in the middle of its flat facets, so it never fights it for depth.</summary>
    internal static Mesh FaceCap(GameEngine engine) => engine.Assets.GetOrAdd("BallTemplates/faceCap", () => BallMeshes.FaceCap(BallRadius * 1.025f));
    internal static Mesh GlassCap(GameEngine engine) => engine.Assets.GetOrAdd("BallTemplates/glassCap", () => BallMeshes.FaceCap(BallRadius * 1.02f, 8, 24, "BallGlassCap"));

    /// <summary>Holds a made part that may be none (an animal without ears), so the none is kept too.</summary>
    private sealed class Maybe<T>(T? value) where T : class { public readonly T? Value = value; }

    /// <summary>Template name in the default theme for a record's look, while no theme component is known.</summary>
    public static string DefaultCharacterName(string tex, bool isPlayerBall)
    {
        if (isPlayerBall) return "Player/BallPlayer" + tex;
        var kind = BallFaceArt.KindOf(tex) ?? BallKind.Panda;
        return ThemeController.THEME_FLAT01 + "/Ball" + kind + ThemeController.THEME_FLAT01;
    }

    public static void Register(GameEngine engine)
    {
        engine.Templates.Register(CharacterController.CharacterPrefabs + PlayerDefaultSkin, scene => BuildPlayerGlass(scene));

        var themes = new List<(string theme, Dictionary<BallKind, string> ids)>();
        var stageColors = new Dictionary<string, IReadOnlyList<Rgba>>();
        foreach (var t in ThemeModel.Read(engine).themes)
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

    private static Texture2D FaceTextureFor(GameScene scene, string key, Func<Vector3, Rgba> shade) =>
        scene.Engine.Assets.GetOrAdd("BallTemplates/face/" + key, () => BallFaceArt.PaintFaceTexture(FaceTextureSize, shade, key));

    private static Texture2D FaceAtlas(GameScene scene, string theme, IReadOnlyList<Rgba>? stageColors) =>
        scene.Engine.Assets.GetOrAdd("BallTemplates/faceAtlas/" + theme + SafePalette.KeySuffix(scene.Engine), () =>
        {
            var faces = new List<Func<Vector3, Rgba>>();
            foreach (var kind in Enum.GetValues<BallKind>())
            {
                var palette = SafePalette.AnimalOr(scene.Engine, kind, BallFaceArt.ThemePalette(kind, BallFaceArt.ThemeTint(theme), stageColors));
                faces.Add(d => BallFaceArt.FaceMask(kind, palette, d));
            }
            return BallFaceArt.PaintFaceAtlas(FaceTextureSize, faces, theme + "Faces");
        });

    private static Mesh? EarsFor(GameScene scene, string key, BallKind kind, BallPalette palette) =>
        scene.Engine.Assets.GetOrAdd("BallTemplates/ears/" + key, () => new Maybe<Mesh>(BallMeshes.Ears(kind, palette, BallRadius))).Value;

    private static Texture2D ShadowTexture(GameEngine engine)
    {
        // Soft all the way out: the sprite's size and alpha do the rest.
        return engine.Assets.GetOrAdd("BallTemplates/shadow", () => Texture2D.Generate(48, 48, (u, v) =>
        {
            // Full in the middle, easing out over the outer half.
            float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
            float a = Math.Clamp((1f - d) / 0.6f, 0f, 1f);
            return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
        }, "BallShadow"));
    }

    /// <summary>
    /// A ball: the body with its circle, the node play turns ("Ball", always the first child), the squash
    /// frame with the rolling coat under it, and the contact shadow. Skins add their own parts through
    /// <see cref="AddRolling"/>, <see cref="AddFace"/>, <see cref="AddFacingCamera"/> and <see cref="AddStill"/>.
    /// </summary>
    public static Node BuildBall(GameScene scene, string name, Material body)
    {
        var root = scene.CreateNode(name);
        var rb = root.AddComponent<Rigidbody2D>();
        rb.Mass = PlayerConstants.PlayerSettingMass;
        rb.LinearDrag = PlayerConstants.PlayerSettingLinearDrag;
        rb.AngularDrag = PlayerConstants.PlayerSettingAngularDrag;
        root.AddComponent<CircleCollider2D>().Radius = BallRadius;
        root.AddComponent<PlayerController>();

        var rolling = root.AddChild(RollingNodeName);
        var squash = root.AddChild(SquashNodeName);
        var look = root.AddComponent<BallLook>();
        look.rolling = rolling;
        look.squash = squash;
        AddRolling(root, "Body", Sphere(scene.Engine), body);

        var soft = root.AddChild("FakeShadow");
        look.shadowSoft = soft.AddComponent(new SpriteRenderer { Texture = ShadowTexture(scene.Engine), Billboard = false, SortingOrder = -2 });
        var core = soft.AddChild("ContactShadow");
        look.shadowCore = core.AddComponent(new SpriteRenderer { Texture = ShadowTexture(scene.Engine), Billboard = false, SortingOrder = -2 });
        return root;
    }

    /// <summary>A visible part that rolls with the body.</summary>
    public static Node AddRolling(Node ball, string name, Mesh mesh, Material material) => AddPart(ball, name, mesh, material, l => l.rollingParts);

    /// <summary>A part that leans with a roll but turns back to look at the camera (a face, ears).</summary>
    public static Node AddFace(Node ball, string name, Mesh mesh, Material material) => AddPart(ball, name, mesh, material, l => l.faceParts);

    /// <summary>A part that always shows the camera the same side (a glass shine, a mirror's reflection).</summary>
    public static Node AddFacingCamera(Node ball, string name, Mesh mesh, Material material) => AddPart(ball, name, mesh, material, l => l.cameraParts);

    /// <summary>A part that keeps the world's turn whatever the ball does.</summary>
    public static Node AddStill(Node ball, string name, Mesh mesh, Material material) => AddPart(ball, name, mesh, material, l => l.stillParts);

    private static Node AddPart(Node ball, string name, Mesh mesh, Material material, Func<BallLook, List<Node>> kind)
    {
        var look = ball.GetComponent<BallLook>() ?? throw new InvalidOperationException(ball.Name + " was not built by BuildBall");
        var n = look.squash!.AddChild(name);
        n.AddComponent(new MeshRenderer(mesh, material));
        kind(look).Add(n);
        return n;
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

    /// <summary>A theme's colours of an animal (the skin icons paint the same).</summary>
    internal static BallPalette AnimalPalette(string theme, BallKind kind, IReadOnlyList<Rgba>? stageColors) =>
        BallFaceArt.ThemePalette(kind, BallFaceArt.ThemeTint(theme), stageColors);

    private static Node BuildAnimal(GameScene scene, string name, string theme, BallKind kind, IReadOnlyList<Rgba>? stageColors)
    {
        // The colour-blind palette, when chosen, replaces the theme's colours of the kind.
        var palette = SafePalette.AnimalOr(scene.Engine, kind, AnimalPalette(theme, kind, stageColors));
        string key = theme + "/" + name + SafePalette.KeySuffix(scene.Engine);
        var coat = new Material
        {
            Name = name,
            Texture = TextureFor(scene, key, d => BallFaceArt.Coat(kind, palette, d)),
            Glossiness = 0.85f,
            RimColor = new Color(0.42f, 0.42f, 0.46f),
            RimPower = 3f,
        };
        var root = BuildBall(scene, name, coat);
        // All of a theme's faces share one picture. The face is an exact cap (two triangles, whatever its size);
        // the ears stand out of the silhouette, so they are a small opaque mesh that all balls of a theme draw as one.
        var atlas = FaceAtlas(scene, theme, stageColors);
        var faceMesh = scene.Engine.Assets.GetOrAdd("BallTemplates/face/" + (int)kind, () => BallMeshes.FaceInAtlas(FaceCap(scene.Engine), (int)kind));
        AddFace(root, "Face", faceMesh, new Material
        {
            Name = theme + "Face",
            Texture = atlas,
            Transparent = true,
            Glossiness = 0.85f,
            RimColor = new Color(0.42f, 0.42f, 0.46f),
            RimPower = 3f,
        });
        if (EarsFor(scene, key, kind, palette) is { } ears)
        {
            var earMesh = scene.Engine.Assets.GetOrAdd("BallTemplates/earsInAtlas/" + key, () => BallMeshes.EarsInAtlas(ears));
            AddFace(root, "Ears", earMesh, new Material
            {
                Name = theme + "Ears",
                Texture = atlas,
                Glossiness = 0.85f,
                RimColor = new Color(0.42f, 0.42f, 0.46f),
                RimPower = 3f,
            });
        }
        return root;
    }

    /// <summary>The player's ball: a glass ball with a candy marble rolling inside.</summary>
    private static Node BuildPlayerGlass(GameScene scene)
    {
        var core = new Material
        {
            Name = "BallPlayerMetal01",
            Texture = TextureFor(scene, PlayerDefaultSkin, BallFaceArt.MarbleCore),
            Glossiness = 0.9f,
            Emission = new Color(0.08f, 0.09f, 0.1f),
            RimColor = new Color(0.7f, 0.9f, 1f, 0.35f),
            RimPower = 2.5f,
        };
        var root = BuildBall(scene, "BallPlayerMetal01", core);
        root.Find(SquashNodeName + "/Body")!.LocalScale = new Vector3(MarbleShare);

        // The glass: a still shell turned to the camera, its shine painted once.
        var glass = new Material
        {
            Name = "BallPlayerMetal01Glass",
            Texture = FaceTextureFor(scene, PlayerDefaultSkin + "Glass", BallFaceArt.GlassShell),
            Transparent = true,
            Unlit = true,
        };
        var shell = AddFacingCamera(root, "Sheen", GlassCap(scene.Engine), glass);
        shell.AddComponent(new BallChromeSheen { material = glass });

        var look = root.GetComponent<BallLook>()!;
        look.playsHitSound = true;
        // Glass lets light through: a paler shadow with the focused light in it.
        look.shadowColor = new Color(0.1f, 0.2f, 0.3f);
        look.shadowStrengthScale = 0.8f;
        var caustic = look.shadowSoft!.Node.AddChild("Caustic");
        look.shadowCaustic = caustic.AddComponent(new SpriteRenderer { Texture = ShadowTexture(scene.Engine), Billboard = false, SortingOrder = -1, Blend = BlendMode.Additive });

        // The fire-ball look sits on a still child: it keeps its own turn at zero and puts the skin effect on
        // its parent, the ball, so it must not be the rolling body or the ball itself.
        root.AddChild(BallEffectNodeName).AddComponent<PlayerBallEffect>();
        return root;
    }
}
