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
        // The player's skin effect has a layer of its own: redrawing the ball clears it, and must not clear the
        // enemies' effects and the gold bursts in flight that live under "EffectLayer".
        scene.CreateNode(PlayerEffectLayerName);
        var statics = scene.Find("StaticEffectLayer") ?? scene.CreateNode("StaticEffectLayer");
        var upgrade = scene.Instantiate(EffectTemplates.Root + "EffectUpgrade", statics);
        upgrade?.SetActive(false);
        scene.CreateNode(UpdatesControllerNodeName).AddComponent<UpdatesController>();
        var spawner = scene.CreateNode(CharacterControllerNodeName).AddComponent<CharacterController>();
        spawner.effectLayer = scene.Find(PlayerEffectLayerName);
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
        node.AddComponent(new PlaygroundController { stageNumber = options.Playground ?? 1, crowd = options.Crowd ?? 0 });
        yield return 1f;
    }
}

/// <summary>
/// Developer view: stage N with the ball under the mouse, its waves spawning one after another and a
/// fallen ball coming back, so the feel of play can be tried. With a crowd, the stage is instead kept at that
/// many enemies of every kind, topped up as they fall (a busy stage to look at and to measure).
/// </summary>
public sealed class PlaygroundController : Component, IOnEnemyDestroyed, IOnBonusCoinGet, ICoinDoublingState
{
    public const float WaveDelay = 0.5f;
    public int stageNumber = 1;
    /// <summary>Enemies kept on the stage in place of the waves (0: the stage's waves).</summary>
    public int crowd;
    public int coins;
    /// <summary>Enemies put on the stage to keep the crowd, and balls brought back after a fall.</summary>
    public int CrowdTopUps { get; private set; }
    public int Respawns { get; private set; }
    private readonly List<WavesEnemiesModel> kinds = new();
    private readonly List<Node> found = new();
    private readonly StageEnemyModel crowdModel = new() { speed = 1f };
    private int nextKind;
    private StageController? stages;
    private CharacterController? spawner;
    private float waveWait = -1f;
    private bool ready;

    public bool IsCoinDoubling => false;

    public void OnEnemyDestroyed(int c)
    {
        coins += c;
        // A crowd knocks off several a second: its log would be noise (and garbage every knock-off).
        if (crowd == 0 && Log.Wants(LogLevel.Info)) Log.Info($"[Vortigo] Playground: +{c} coins ({coins})");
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
        if (crowd > 0)
        {
            foreach (var b in spawner.allBallsModel.balls)
                if (!b.isPlayerBall) kinds.Add(new WavesEnemiesModel { id = b.id });
            // The pools are filled now, as a wave fills them: three times the crowd, every kind in turn.
            var fill = new List<WavesEnemiesModel>();
            for (int i = 0; kinds.Count > 0 && i < crowd * 3; i++) fill.Add(kinds[i % kinds.Count]);
            spawner.PrewarmBalls(fill);
            Log.Info($"[Vortigo] Playground: stage {stageNumber} kept at {crowd} enemies of {kinds.Count} kinds");
        }
        else Log.Info($"[Vortigo] Playground: stage {stageNumber}, {stages.GetStageWaveCount()} waves");
    }

    protected override void Update()
    {
        if (!ready || stages?.currentStagePlatform == null || spawner == null) return;
        var platform = stages.currentStagePlatform;
        if (spawner.IsCharacterOut() && spawner.IsCharacterDestoyedInGround())
        {
            spawner.DrawCharacter(platform, stages.currentStageRadius);
            spawner.ReStartEnemyMovement();
            Respawns++;
        }
        if (crowd > 0)
        {
            KeepCrowd(platform);
            return;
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

    private void KeepCrowd(Node platform)
    {
        if (kinds.Count == 0) return;
        found.Clear();
        Scene.FindAllWithTag("Enemy", found);
        for (int i = found.Count; i < crowd; i++)
        {
            spawner!.CreateBall(crowdModel, kinds[nextKind], true, platform, stages!.currentStageRadius, 0f);
            nextKind = (nextKind + 1) % kinds.Count;
            CrowdTopUps++;
        }
        found.Clear();
    }
}
