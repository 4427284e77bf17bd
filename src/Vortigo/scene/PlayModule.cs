using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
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
        var statics = scene.Find("StaticEffectLayer") ?? scene.CreateNode("StaticEffectLayer");
        var upgrade = scene.Instantiate(EffectTemplates.Root + "EffectUpgrade", statics);
        upgrade?.SetActive(false);
        scene.CreateNode(UpdatesControllerNodeName).AddComponent<UpdatesController>();
        var spawner = scene.CreateNode(CharacterControllerNodeName).AddComponent<CharacterController>();
        spawner.effectLayer = scene.Find("EffectLayer");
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

    private static IEnumerable<float> BuildPlayground(GameScene scene, LaunchOptions options)
    {
        foreach (var p in GameSceneBuilder.Build(scene)) yield return p * 0.95f;
        // The menus' canvas sets the drag scale and the reward text's screen width, as in the game.
        if (scene.Find("CanvasUI") == null) Ui.Canvas(scene);
        var node = scene.Find("GameController") ?? scene.CreateNode("GameController");
        node.AddComponent(new PlaygroundController { stageNumber = options.Playground ?? 1 });
        yield return 1f;
    }
}

/// <summary>
/// Developer view: stage N with the ball under the mouse, its waves spawning one after another and a
/// fallen ball coming back, so the feel of play can be tried.
/// </summary>
public sealed class PlaygroundController : Component, IOnEnemyDestroyed, IOnBonusCoinGet, ICoinDoublingState
{
    public const float WaveDelay = 0.5f;
    public int stageNumber = 1;
    public int coins;
    private StageController? stages;
    private CharacterController? spawner;
    private float waveWait = -1f;
    private bool ready;

    public bool IsCoinDoubling => false;

    public void OnEnemyDestroyed(int c)
    {
        coins += c;
        Log.Info($"[Vortigo] Playground: +{c} coins ({coins})");
    }

    public void OnBonusCoinGet(int c) => OnEnemyDestroyed(c);

    protected override void Start()
    {
        Time.FixedDeltaTime = 0.01666f;
        var holder = Scene.Find(WorldModule.StageControllerNodeName);
        stages = holder?.GetComponent<StageController>();
        var themes = holder?.GetComponent<ThemeController>();
        spawner = Scene.FindComponent<CharacterController>();
        var updates = Scene.FindComponent<UpdatesController>();
        if (stages == null || themes == null || spawner == null || updates == null)
        {
            Log.Error("[Vortigo] Playground: the stage or play controllers are missing");
            return;
        }
        var camera = Scene.Find("MainCamera");
        if (camera != null && camera.GetComponent<Camera>() == null) camera.AddComponent<Camera>().IsMain = true;

        var inflation = new InflationUtils();
        inflation.Initialize();
        updates.SetInflationUtils(inflation);
        updates.CalculateUpdates(stageNumber);
        spawner.InitControllers(updates, themes);
        spawner.SetInflationUtils(inflation);
        spawner.SetGameController(this);

        stages.InitControllers(themes);
        stages.currentStage = Math.Max(0, stageNumber - 1);
        stages.currentWave = 0;
        stages.FirstLoadStage(true);
        stages.DrawStage();
        if (stages.currentStagePlatform == null) { Log.Error("[Vortigo] Playground: stage " + stageNumber + " could not be built"); return; }
        spawner.DrawCharacter(stages.currentStagePlatform, stages.currentStageRadius);
        waveWait = WaveDelay;
        ready = true;
        Log.Info($"[Vortigo] Playground: stage {stageNumber}, {stages.GetStageWaveCount()} waves");
    }

    protected override void Update()
    {
        if (!ready || stages?.currentStagePlatform == null || spawner == null) return;
        var platform = stages.currentStagePlatform;
        if (spawner.IsCharacterOut() && spawner.IsCharacterDestoyedInGround())
        {
            spawner.DrawCharacter(platform, stages.currentStageRadius);
            spawner.ReStartEnemyMovement();
        }
        if (waveWait >= 0f)
        {
            waveWait -= Time.DeltaTime;
            if (waveWait < 0f)
            {
                var model = stages.GetCurrentStage();
                var wave = stages.GetCurrentWave();
                if (model != null && wave != null) spawner.DrawEnemies(model.enemy, wave, platform, stages.currentStageRadius);
            }
            return;
        }
        if (spawner.IsNoEnemies() && !spawner.IsCreatingEnemies())
        {
            int count = Math.Max(1, stages.GetStageWaveCount());
            stages.currentWave = (stages.currentWave + 1) % count;
            waveWait = WaveDelay;
        }
    }
}
