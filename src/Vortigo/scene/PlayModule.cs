using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Scene;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Scene;

/// <summary>
/// The play on a stage: the ball and effect templates, the physics of bonus coins and rim walls, the
/// "Character", "Enemies" and effect layers of the game scene, and the playground developer view.
/// </summary>
public sealed class PlayModule : GameModule
{
    public const string PlaygroundSceneName = "Playground";
    public const string CharacterControllerNodeName = "CharacterController";
    public const string UpdatesControllerNodeName = "UpdatesController";
    public const string PlayerEffectLayerName = "PlayerEffectLayer";
    /// <summary>Rim walls are rings of small static circles along the platform's edge.</summary>
    public const float WallCircleRadius = 0.12f;


    public override void Configure(GameEngine engine, LaunchOptions options)
    {
        BallTemplates.Register(engine);
        EffectTemplates.Register(engine);
        EffectUiArt.Register(engine);
        var hooks = engine.Services.GetOrAdd(() => new StageTemplateHooks());
        hooks.coinBuilt.Add(MakeCoinLive);
        hooks.wallBuilt.Add(MakeWallLive);
        engine.Scenes.Register(PlaygroundSceneName, scene => BuildPlayground(scene, options));
    }

    public override void BuildGameScene(GameScene scene, LaunchOptions options) => BuildPlayLayers(scene);

    public override string? FirstScene(LaunchOptions options) => options.Playground != null ? PlaygroundSceneName : null;

    /// <summary>The play's nodes of the game scene.</summary>
    public static void BuildPlayLayers(GameScene scene)
    {
        scene.CreateNode("Character");
        scene.CreateNode("Enemies");
        scene.CreateNode("EffectLayer");
        // The player's skin effect is rebuilt with every redraw of the ball; the enemies' effects and the
        // gold bursts in "EffectLayer" must outlive that.
        var playerEffects = scene.CreateNode(PlayerEffectLayerName);
        var statics = scene.Find("StaticEffectLayer") ?? scene.CreateNode("StaticEffectLayer");
        var upgrade = scene.Instantiate(EffectTemplates.Root + "EffectUpgrade", statics);
        upgrade?.SetActive(false);
        scene.CreateNode(UpdatesControllerNodeName).AddComponent<UpdatesController>();
        var spawner = scene.CreateNode(CharacterControllerNodeName).AddComponent<CharacterController>();
        spawner.effectLayer = playerEffects;
        if (scene.Find(PlayMarkers.CanvasName) == null) PlayMarkers.Build(scene);
    }

    /// <summary>A coin's trigger becomes a physics trigger and gets its pickup.</summary>
    public static void MakeCoinLive(Node coin)
    {
        foreach (var part in coin.Children)
        {
            var desc = part.GetComponent<StageCollider>();
            if (desc == null) continue;
            var circle = part.AddComponent<CircleCollider2D>();
            circle.Radius = desc.radius;
            circle.IsTrigger = true;
            part.AddComponent<CoinCollitionController>();
        }
    }

    /// <summary>A rim wall becomes a ring of static circles that keeps the balls on a bonus stage.</summary>
    public static void MakeWallLive(Node wall)
    {
        var desc = wall.GetComponent<StageCollider>();
        if (desc == null) return;
        int n = Math.Max(desc.segments * 2, 16);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.PI * 2f / n;
            var piece = wall.AddChild("WallPiece" + i);
            piece.Tag = "BonusWall";
            piece.LocalPosition = new Vector3(MathF.Cos(a) * desc.radius, MathF.Sin(a) * desc.radius, 0f);
            piece.AddComponent<CircleCollider2D>().Radius = WallCircleRadius;
        }
    }

    /// <summary>The playground is the game scene itself; its game component starts play on the chosen stage.</summary>
    private static IEnumerable<float> BuildPlayground(GameScene scene, LaunchOptions options)
    {
        // Made first, so each frame it keeps the crowd before the game component looks for a cleared stage or a loss.
        if (options.Crowd is int crowd) scene.CreateNode(PlaygroundCrowd.NodeName).AddComponent(new PlaygroundCrowd { crowd = crowd });
        // Also before the game: it sets the progress a store picture shows before the game reads it.
        if (options.StorePose && options.Frames is int frames)
            scene.CreateNode("StoreShotDirector").AddComponent(new StoreShotDirector
            {
                captureFrame = frames,
                skin = StoreShotDirector.SkinFor(options.ViewTheme, options.Playground ?? 0),
            });
        foreach (var p in GameSceneBuilder.Build(scene)) yield return p;
    }
}
