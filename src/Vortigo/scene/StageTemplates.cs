using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Scene;

/// <summary>
/// Registers every stage template by its resource path: for each theme the platform, its two
/// decorations, its fog image and its lights; per stage size the bonus platforms with coins and rim walls;
/// the special bonus platform full of coins.
/// </summary>
public static class StageTemplates
{
    /// <summary>Coins keep this world radius on every stage size.</summary>
    public const float CoinWorldRadius = 0.3f;
    /// <summary>Coin centre above the stage surface (a larger z is lower).</summary>
    public const float CoinZ = -0.34f;
    public const float CoinTriggerRadius = 0.5f;
    /// <summary>Rim walls sit on the platform's edge (local units of the radius-4 template).</summary>
    public const float WallRadius = StagePlatform.TemplateRadius;
    public const int WallSegments = 40;
    /// <summary>Rings of coins on the largest bonus stage the data may ask for.</summary>
    public const int MaxCoinRings = 8;

    public static void Register(GameEngine engine)
    {
        var themes = ThemeModel.Read(engine);
        var sizes = StageTypesModel.Read(engine).stages;
        var hooks = engine.Services.GetOrAdd(() => new StageTemplateHooks());
        var reg = engine.Templates;
        const string root = ThemeController.StagePrefabRoot;

        foreach (var theme in themes.themes)
        {
            string id = theme.id;
            string stem = root + id + "/Stage" + id;
            bool bonus = id is ThemeController.THEME_BONUS or ThemeController.THEME_SPECIAL_BONUS;
            var look = new StageArtLook(theme);

            if (bonus)
            {
                bool special = id == ThemeController.THEME_SPECIAL_BONUS;
                foreach (var size in sizes)
                {
                    float scale = size.size;
                    reg.Register(stem + "Circle" + size.type.ToUpperInvariant(), scene => BuildBonusPlatform(scene, look, id, scale, special, hooks));
                }
            }
            else
                reg.Register(stem + "Circle", scene => BuildPlatform(scene, look, id));

            reg.Register(stem + "CircleGroup", scene => BuildDecoration(scene, look, id, beforeBonus: false));
            if (!bonus) reg.Register(stem + "CircleGroupBeforeBonus", scene => BuildDecoration(scene, look, id, beforeBonus: true));
            reg.Register(root + id + "/FakeFog" + id, scene => FogImage.Build(scene, "FakeFog" + id, look));
            foreach (var lightName in theme.lightPrefab)
            {
                string name = lightName;
                reg.Register(root + id + "/" + name, scene => StageArt.BuildLight(scene, name, look));
            }
        }
    }

    private static Node BuildPlatform(GameScene scene, StageArtLook look, string id)
    {
        var node = scene.CreateNode("Stage" + id + "Circle");
        node.AddComponent<StagePlatform>();
        StageArt.DressPlatform(node, look);
        return node;
    }

    private static Node BuildDecoration(GameScene scene, StageArtLook look, string id, bool beforeBonus)
    {
        var node = scene.CreateNode("Stage" + id + (beforeBonus ? "CircleGroupBeforeBonus" : "CircleGroup"));
        DecorationArt.Dress(node, look, beforeBonus);
        return node;
    }

    private static Node BuildBonusPlatform(GameScene scene, StageArtLook look, string id, float stageScale, bool special, StageTemplateHooks hooks)
    {
        var node = BuildPlatform(scene, look, id);
        var coins = node.AddChild("Coins");
        foreach (var p in CoinLayout(stageScale, special))
        {
            var coin = BuildCoin(scene, look, special, stageScale);
            coin.SetParent(coins);
            coin.LocalPosition = new Vector3(p.X, p.Y, CoinZ);
            hooks.CoinBuilt(coin);
        }

        var wall = node.AddChild("BonusWall");
        wall.Tag = "BonusWall";
        var ring = wall.AddComponent<StageCollider>();
        ring.shape = StageColliderShape.Ring;
        ring.radius = WallRadius;
        ring.segments = WallSegments;
        ring.isStatic = true;
        StageArt.DressWall(wall, look);
        hooks.WallBuilt(wall);
        return node;
    }

    /// <summary>A coin: the tagged root, its trigger body (pickup behaviour goes there) with the shadow and the coin itself.</summary>
    private static Node BuildCoin(GameScene scene, StageArtLook look, bool special, float stageScale)
    {
        var coin = scene.CreateNode(special ? "SpecialCoin" : "Coin");
        coin.Tag = special ? "SpecialCoin" : "Coin";
        // The platform's scale would shrink coins on small stages: undo it so every coin is the same size.
        float s = CoinWorldRadius / Math.Max(0.01f, stageScale);
        coin.LocalScale = new Vector3(s, s, CoinWorldRadius);
        var body = coin.AddChild("CoinBody");
        var trigger = body.AddComponent<StageCollider>();
        trigger.shape = StageColliderShape.Circle;
        trigger.radius = CoinTriggerRadius / CoinWorldRadius;
        trigger.isTrigger = true;
        trigger.isStatic = true;
        StageArt.DressCoin(body, look, special);
        return coin;
    }

    /// <summary>
    /// Coin places in the platform's local units: rings a hand's width apart on a bonus stage, a dense
    /// honeycomb on the special bonus stage. Spacing is kept in world units whatever the stage size.
    /// </summary>
    public static List<Vector2> CoinLayout(float stageScale, bool special)
    {
        var list = new List<Vector2>();
        float scale = Math.Max(0.01f, stageScale);
        float worldRadius = StagePlatform.TemplateRadius * scale;
        float usable = worldRadius - 0.7f; // clear of the rim wall
        if (special)
        {
            const float step = 0.78f;
            float h = step * MathF.Sqrt(3f) / 2f;
            for (int row = -20; row <= 20; row++)
                for (int col = -20; col <= 20; col++)
                {
                    var p = new Vector2(col * step + (row & 1) * step * 0.5f, row * h);
                    if (p.Length() <= usable && p.Length() > 0.6f) list.Add(p / scale);
                }
            return list;
        }
        const float ringGap = 1.0f;
        // Counted in whole rings, so no stage size can make the loop stall or run away.
        int rings = Math.Clamp((int)MathF.Floor((usable + 1e-3f) / ringGap), 0, MaxCoinRings);
        for (int k = 1; k <= rings; k++)
        {
            float r = k * ringGap;
            int n = Math.Max(4, (int)(2f * MathF.PI * r / 0.95f));
            float phase = r * 0.7f;
            for (int i = 0; i < n; i++)
            {
                float a = phase + i * 2f * MathF.PI / n;
                list.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r) / scale);
            }
        }
        return list;
    }
}
