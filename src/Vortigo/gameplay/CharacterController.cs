/*
 * Puts the player's ball and each wave's enemies on the stage and answers queries about them.
 * Awake loads the ball records, finds the scene's layers and fills the effect pools, while
 * InitControllers and the setters hand in shared services. DrawCharacter empties the character
 * layer and sets up the ball and camera; DrawEnemies empties the enemy layer, prewarms the ball
 * pool and creates each enemy at once or through a LateEnemy routine. Wave enemies and split
 * children both pass through CreateBall. Balls come from BallPool and may have been used before,
 * so whatever a ball carries from its last use has to be set again here.
 */
using System.Collections;
using System.Numerics;
using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using Vortigo.Progression;
using Vortigo.Scene;
using static Vortigo.Gameplay.EnemyConstants;
using static Vortigo.Gameplay.PlayerConstants;

namespace Vortigo.Gameplay;

/// <summary>
/// Creates and tracks the balls of play: the player's ball from the current skin, the enemies of a wave
/// spaced in time, and the two halves of a split enemy. Answers the game component's questions and
/// forwards every fallen enemy's reward to it.
/// </summary>
public sealed class CharacterController : Component, IMessageEnemyDestroyed
{
    public const string BallsResource = "Data/balls";
    public const string CharacterPrefabs = "Prefabs/Character/";
    public const string ContactEffectTemplate = "Prefabs/Effect/EffectContactExplode";
    public const string TrailEffectTemplate = "Prefabs/Effect/EffectTrail";

    public Node? mainCamera;
    public Node? effectLayer;
    public AllBallsModel allBallsModel = new();
    public Node? characterLayer;
    public Node? enemyLayer;
    public Camera? camera;
    public Node? player;
    public PlayerController? playerController;
    public Component? gameController;
    public GameSettingService? gameSettingService;
    public InflationUtils? inflationUtils;
    public UpdatesController? updatesController;
    /// <summary>
    /// This and the next three fields keep the arguments of the last DrawEnemies call, because late
    /// enemies and split children are made after that call has returned.
    /// </summary>
    public StageEnemyModel? stageEnemyModel;
    public WavesModel? wavesModel;
    public Node? stageObject;
    public float stageRadius;
    /// <summary>
    /// Enemies of the current wave still to come in. DrawEnemies sets it to the length of the list,
    /// and each entry lowers it by one once it has been handled.
    /// </summary>
    public float creatingEnemiesCount;
    public readonly List<Routine> creatingEnemies = new();
    /// <summary>
    /// Either a skin effect living in the effect layer or a trail that is a child of the ball;
    /// EnablePlayerEffect tells them apart by their ancestry.
    /// </summary>
    public Node? playerEffectObject;
    public bool flagDoubleCharacterSize;

    public ThemeController? themeController;
    /// <summary>The skins; without them the default ball is drawn.</summary>
    public SkinController? skinController;
    public CameraController? cameraController;

    protected override void Awake()
    {
        // If the records can't be read, play goes on with an empty list: each lookup then finds
        // nothing, and CreateBall returns null instead of throwing.
        if (!JsonUtils<AllBallsModel>.LoadFromResource(BallsResource, out var model) || model == null) model = new AllBallsModel();
        allBallsModel = model;
        characterLayer = Engine.Find("Character");
        enemyLayer = Engine.Find("Enemies");
        mainCamera ??= Engine.Find("MainCamera");
        camera = mainCamera?.GetComponent<Camera>();
        cameraController = mainCamera?.GetComponent<CameraController>();
        // Pools filled while the scene loads, so the first knock-offs and contacts of play build nothing.
        EnemyController.PrewarmDeathEffects(Scene, PrewarmedBursts);
        var effects = Scene.Feature<EffectPool>();
        effects.Prewarm(ContactEffectTemplate, PrewarmedSparks, spark => spark.AddComponent<EffectDestroyController>());
        effects.Prewarm(EnemyBaseWithAI.ChargeEffectTemplate, PrewarmedBehaviourEffects);
        effects.Prewarm(EnemyBaseWithAI.JumpEffectTemplate, PrewarmedBehaviourEffects);
        effects.Prewarm(EnemyBaseWithAI.LandingEffectTemplate, PrewarmedBehaviourEffects);
    }

    public const int PrewarmedBursts = 4, PrewarmedSparks = 8, PrewarmedBehaviourEffects = 10;

    // ---- set-up ----

    public void InitControllers(UpdatesController updatesController, ThemeController? themeController, SkinController? skinController)
    {
        this.updatesController = updatesController;
        this.themeController = themeController;
        this.skinController = skinController;
    }
    public void SetInflationUtils(InflationUtils inflationUtils) => this.inflationUtils = inflationUtils;
    public void SetGameSettingService(GameSettingService? service) => gameSettingService = service;
    public void SetGameController(Component gameController) => this.gameController = gameController;

    private readonly PlayerUpdates ownUpdates = new();

    /// <summary>The upgrades' strength record; a record of its own until the upgrades are wired in.</summary>
    private PlayerUpdates CurrentUpdates => updatesController?.playerUpdates ?? ownUpdates;

    private InflationUtils Inflation
    {
        get
        {
            // Found on first use, from the upgrades if they are wired in by then, else made here.
            // The result is kept, so a later InitControllers does not replace it, though
            // SetInflationUtils does.
            if (inflationUtils == null)
            {
                inflationUtils = updatesController?.inflationUtils ?? new InflationUtils();
                if (!inflationUtils.IsInitialized) inflationUtils.Initialize();
            }
            return inflationUtils;
        }
    }

    /// <summary>Coins actually paid for a base amount, with the current skin's income bonus.</summary>
    public int CoinsWithInflation(float baseCoins) => Inflation.GetCoinsWithInflation(baseCoins, CurrentUpdates.playerCoinsIncreased);

    // ---- queries ----

    // Asked every frame of play: each keeps the node it found instead of walking the scene again.
    private readonly TaggedNode anyEnemy = new("Enemy"), anyCoin = new("Coin"), anySpecialCoin = new("SpecialCoin");

    public bool IsNoEnemies() => anyEnemy.Find(Scene) == null;
    public bool IsNoCoins() => anyCoin.Find(Scene) == null;
    public bool IsNoSpecialBonusCoins() => anySpecialCoin.Find(Scene) == null;
    /// <summary>
    /// With no live ball this answers false while IsCharacterDestoyedInGround answers true, so a
    /// missing ball counts as already fallen and not as on its way out.
    /// </summary>
    public bool IsCharacterOut() => Player != null && Player.IsOut();
    public bool IsCharacterDestoyedInGround() => Player == null || Player.IsDestroyedInGround();
    /// <summary>
    /// Stays true while late enemies are waiting, so an empty stage between two arrivals can be
    /// told from a finished wave.
    /// </summary>
    public bool IsCreatingEnemies() => creatingEnemiesCount > 0;
    public bool IsDoubleCharacterSize() => flagDoubleCharacterSize;
    public PlayerController? PlayerController => Player;

    /// <summary>
    /// Turns a destroyed controller into null, so the callers here need just a null check.
    /// </summary>
    private PlayerController? Player => playerController != null && !playerController.IsDestroyed ? playerController : null;

    public BallModel? FindBallById(string id)
    {
        // The first record with the id wins, so a later duplicate is not reached.
        foreach (var b in allBallsModel.balls)
            if (b.id == id) return b;
        // Every wave that names it asks again: one line per unknown id is enough.
        if (unknownBallIds.Add(id ?? "")) Log.Error("[Vortigo] Error find ball id: " + id);
        return null;
    }

    private readonly HashSet<string> unknownBallIds = new(StringComparer.Ordinal);

    // ---- the player's ball ----

    public void DrawCharacter(Node stageObject, float stageRadius)
    {
        var skin = skinController?.GetCurrentSkinData() ?? SkinController.DefaultSkinData();
        if (characterLayer == null) { Log.Error("[Vortigo] No \"Character\" layer in the scene"); return; }
        // Walks backwards because each release takes the child out of this list, either to the
        // pool's hidden node or by destroying it. ReleaseNow also makes the old ball available to
        // the Take below, so a respawn with the same skin can reuse it.
        for (int i = characterLayer.Children.Count - 1; i >= 0; i--) BallPool.ReleaseNow(characterLayer.Children[i]);

        // The joined path is kept per skin file, so a respawn does not build the string again.
        if (!skinTemplates.TryGetValue(skin.skinFile, out var path)) skinTemplates[skin.skinFile] = path = CharacterPrefabs + skin.skinFile;
        // Every respawn draws the ball: the line is built only when debug lines are asked for.
        if (Log.MinimumLevel <= LogLevel.Debug) Log.Debug("[Vortigo] Draw character: " + path);
        var pool = Scene.Feature<BallPool>();
        var ball = pool.Take(path, characterLayer);
        if (ball == null) return;
        // Read straight after Take, since the next Take on this pool overwrites Reused.
        bool reused = pool.Reused;
        player = ball;

        float s = flagDoubleCharacterSize ? PlayerSettingScale * PlayerBonusSize : PlayerSettingScale;
        var stagePos = stageObject.Position;
        float z = s * BallRestingZPerScale;
        ball.LocalScale = new Vector3(s);
        ball.LocalPosition = new Vector3(stagePos.X, stagePos.Y, z);
        // Set on each draw, because Take gives a reused copy back the tag its template was built
        // with.
        ball.Tag = "Player";

        if (effectLayer != null)
            for (int i = effectLayer.Children.Count - 1; i >= 0; i--) effectLayer.Children[i].DestroyImmediate();
        playerEffectObject = null;
        // A bonus skin with an effect prefab gets that effect and no trail, even if
        // useDefaultTrailEffect is set. A bonus skin without a prefab gets the trail just when
        // useDefaultTrailEffect is set, and a skin that is not a bonus gets it in any case.
        if (skin.isBonus && !string.IsNullOrEmpty(skin.effectPrefab))
        {
            playerEffectObject = Scene.Instantiate("Prefabs/Effect/" + skin.effectPrefab, effectLayer);
            if (playerEffectObject != null)
                ball.GetComponentInChildren<PlayerBallEffect>(true)?.Initialize(ball, playerEffectObject, skin.effectType);
        }
        else if (!skin.isBonus || skin.useDefaultTrailEffect)
        {
            // A ball handed out again still carries the trail it was given (its points were cleared).
            playerEffectObject = (reused ? ball.Find("EffectTrail") : null) ?? Scene.Instantiate(TrailEffectTemplate, ball);
            // The trail is added after PooledBall has recorded the ball's nodes, so Restore does
            // not switch it back on; one hidden by DisablePlayerEffect has to be shown again here.
            if (playerEffectObject != null && !playerEffectObject.ActiveSelf) playerEffectObject.SetActive(true);
        }

        var pc = ball.GetComponent<PlayerController>() ?? ball.AddComponent<PlayerController>();
        // A reused ball still has the controller of its last life. Recycle comes before the
        // assignments below, so that it cannot undo them.
        if (reused) pc.Recycle();
        playerController = pc;
        pc.playerUpdates = CurrentUpdates;
        pc.StopMovement();
        pc.flagDoubleCharacterSize = flagDoubleCharacterSize;
        pc.controllable = true;

        var contact = ball.GetComponent<PlayerCollitionController>() ?? ball.AddComponent<PlayerCollitionController>();
        contact.Setup(pc, gameSettingService, ContactEffectTemplate);

        pc.AddStage(stageObject, stageRadius);
        BallPhysics.Configure(ball,
            flagDoubleCharacterSize ? PlayerBonusMass : PlayerSettingMass,
            PlayerSettingLinearDrag, PlayerSettingAngularDrag,
            flagDoubleCharacterSize ? PlayerBonusCollitionRadius : PlayerSettingColliderRadius,
            PlayerSettingFriction, PlayerSettingBounciness);

        pc.SetCameraPosition(ball.LocalPosition);
        cameraController ??= mainCamera?.GetComponent<CameraController>();
        if (cameraController != null)
        {
            // The order of these calls matters. ForceMove does not move without a ball, so the
            // controller is set first. ForceMove also lifts a Stop and records the ball's anchor,
            // ForcePosition then jumps to the stage, and FollowToPlayer hands the recorded anchor
            // back to the ball and ends any glide to a stage.
            cameraController.playerController = pc;
            cameraController.ForceMove();
            cameraController.ForcePosition(new Vector3(stagePos.X, stagePos.Y, z));
            cameraController.FollowToPlayer();
        }
    }

    public void SetCharacterNewStage(Node stageObject, float stageRadius) => Player?.AddStage(stageObject, stageRadius);

    public void MoveCharacterToPosition(Vector3 p)
    {
        var pc = Player;
        if (pc == null) return;
        // Keeps x and y from the argument and replaces its z with the default, which also brings
        // back a ball hidden by HideAndStopCharacter.
        pc.Node.Position = new Vector3(p.X, p.Y, PlayerDefaultZPosition);
        pc.StopMovement();
        cameraController?.ForceMove();
    }

    public void HideAndStopCharacter()
    {
        var pc = Player;
        if (pc == null) return;
        var wp = pc.Node.Position;
        // Hidden by its z alone. The node stays active and alive, so Player and the queries built
        // on it still see the ball.
        pc.Node.Position = new Vector3(wp.X, wp.Y, PlayerHiddenPosition);
        pc.StopMovement();
    }

    public void StopInput() => Player?.StopInput();
    public void ResumeInput() => Player?.ResumeInput();
    public void ReduceEnemyForce(bool reduction) => Player?.ReduceEnemyForce(reduction);
    /// <summary>
    /// Stores the choice without touching a ball already in play; size, mass and collider radius
    /// are read from the flag in DrawCharacter.
    /// </summary>
    public void SetDoubleCharacterSize(bool enabled) => flagDoubleCharacterSize = enabled;

    public void DisablePlayerEffect() => playerEffectObject?.SetActive(false);

    /// <summary>Only a skin effect living in the effect layer is moved; a trail follows the ball by itself.</summary>
    public void EnablePlayerEffect(Vector3 p)
    {
        if (playerEffectObject == null || playerEffectObject.IsDestroyed) return;
        if (player != null && playerEffectObject.IsDescendantOf(player)) return;
        playerEffectObject.LocalPosition = new Vector3(p.X, p.Y, PlayerDefaultZPosition);
        playerEffectObject.SetActive(true);
    }

    public const float UpdateEffectZ = -0.5625f;

    public void ShowUpdateEffect()
    {
        var fx = Engine.Find("StaticEffectLayer")?.Find("EffectUpgrade");
        var pc = Player;
        if (fx == null || pc == null) return;
        var p = pc.Node.Position;
        fx.Position = new Vector3(p.X, p.Y, UpdateEffectZ);
        fx.SetActive(true);
        var ps = fx.GetComponentInChildren<ParticleSystem>(true);
        if (ps == null) return;
        // Particles left from an earlier showing are removed first, so a second upgrade soon after
        // the first starts the effect afresh.
        ps.Clear();
        ps.Play(true);
    }

    // ---- enemies ----

    public void DrawEnemies(StageEnemyModel stageEnemyModel, WavesModel wavesModel, Node stageObject, float stageRadius)
    {
        this.stageEnemyModel = stageEnemyModel;
        this.wavesModel = wavesModel;
        this.stageObject = stageObject;
        this.stageRadius = stageRadius;
        DeleteAllEnemies();

        var list = wavesModel.enemies ?? new List<WavesEnemiesModel>();
        // Set to the full count before any enemy is made; entries created in the loop below take
        // themselves off straight away, and late ones do so in CreateLater.
        creatingEnemiesCount = list.Count;
        StopAllEnemyCreation();
        // Comes after DeleteAllEnemies, so the copies just parked count towards what the wave
        // needs and just the shortfall is built.
        PrewarmBalls(list);

        float t = 0f;
        foreach (var e in list)
        {
            // An entry's own time, if above zero, is its whole delay; otherwise it waits for its
            // slot t, which grows by EnemyStartShowTime per entry whichever way the entry came in.
            // With a step of 0.5 and times 0, 0, 2, 0 the enemies come in at 0, 0.5, 2 and 1.5
            // seconds.
            if (t != 0f || e.time > 0f) creatingEnemies.Add(IdleLateEnemy().Start(e, t));
            else
            {
                CreateBall(stageEnemyModel, e, true, stageObject, stageRadius, 0f);
                creatingEnemiesCount -= 1;
            }
            t += EnemyStartShowTime;
        }
    }

    private void CreateLater(WavesEnemiesModel e)
    {
        if (stageEnemyModel != null && stageObject != null && !stageObject.IsDestroyed)
            CreateBall(stageEnemyModel, e, true, stageObject, stageRadius, 0f);
        // Lowered even when no ball was made, because the stage is gone or the id is unknown;
        // otherwise IsCreatingEnemies would stay true for the rest of the wave.
        creatingEnemiesCount -= 1;
    }

    // The wave's late enemies, kept from wave to wave: one that has come in (or was stopped) runs again.
    private readonly List<LateEnemy> lateEnemies = new();

    private LateEnemy IdleLateEnemy()
    {
        // An object counts as idle until its Start is called, so the caller must start it before
        // asking for another or it would get the same one twice. The list grows to the largest
        // number that have waited at once.
        for (int i = 0; i < lateEnemies.Count; i++)
            if (!lateEnemies[i].IsWaiting) return lateEnemies[i];
        var fresh = new LateEnemy(this);
        lateEnemies.Add(fresh);
        return fresh;
    }

    /// <summary>One enemy of a wave that comes in after its delay: the wait, then <see cref="CreateLater"/>.</summary>
    private sealed class LateEnemy(CharacterController owner) : IEnumerator
    {
        private WavesEnemiesModel? entry;
        private WaitSeconds? wait;
        private Routine? routine;
        /// <summary>
        /// 0 is not yet begun, 1 is waiting, 2 is done.
        /// </summary>
        private int state;

        public bool IsWaiting => routine is { IsDone: false };

        public Routine Start(WavesEnemiesModel e, float t)
        {
            entry = e;
            wait = WaitSeconds.Of(e.time > 0f ? e.time : t);
            state = 0;
            // The previous routine is passed in along with this enumerator so that it can be used
            // again; state and wait must be ready before this call.
            return routine = owner.StartRoutine(this, routine);
        }

        object? IEnumerator.Current => state == 1 ? wait : null;

        /// <summary>
        /// The first call returns true so that the wait in Current is taken up; the second, after
        /// the wait, makes the enemy and ends the routine.
        /// </summary>
        bool IEnumerator.MoveNext()
        {
            switch (state)
            {
                case 0: state = 1; return true;
                case 1:
                    // State and entry are settled before CreateLater runs. If that throws, another
                    // MoveNext returns false instead of making a second enemy, and the idle object
                    // does not hold on to the wave's record.
                    state = 2;
                    var e = entry!;
                    entry = null;
                    owner.CreateLater(e);
                    return false;
                default: return false;
            }
        }

        void IEnumerator.Reset() => state = 0;
    }

    public void DeleteAllEnemies()
    {
        // Waiting entries are stopped first, or they would still drop enemies into the emptied
        // layer.
        StopAllEnemyCreation();
        if (enemyLayer == null) return;
        for (int i = enemyLayer.Children.Count - 1; i >= 0; i--) BallPool.ReleaseNow(enemyLayer.Children[i]);
    }

    /// <summary>A stopped creation never lowers the count; the next wave resets it.</summary>
    public void StopAllEnemyCreation()
    {
        foreach (var r in creatingEnemies) StopRoutine(r);
        creatingEnemies.Clear();
    }

    /// <summary>Every enemy chases the current ball again (after a respawn).</summary>
    public void ReStartEnemyMovement()
    {
        enemiesFound.Clear();
        Scene.FindAllWithTag("Enemy", enemiesFound);
        // Player may be null here, in which case the enemies are handed no ball to chase.
        foreach (var n in enemiesFound) n.GetComponent<EnemyController>()?.SetPlayerController(Player);
        // Cleared again after use, so the kept list does not hold on to nodes between calls.
        enemiesFound.Clear();
    }

    private readonly List<Node> enemiesFound = new();

    public void MessageEnemyDestroyed(int coins)
    {
        // The search by name is the fallback for when no game component has been set. The static
        // lambda captures nothing, since the coins travel as an argument, so sending makes no
        // closure.
        var target = gameController?.Node ?? Engine.Find("GameController");
        target?.Send<IOnEnemyDestroyed, int>(coins, static (c, n) => c.OnEnemyDestroyed(n));
    }

    private readonly Dictionary<string, int> wanted = new(StringComparer.Ordinal);

    /// <summary>
    /// Fills the ball pool with as many copies of each template as the wave can have on the stage at once
    /// (a splitter's last generation counted), before its first enemy arrives: the wave then builds none.
    /// </summary>
    public void PrewarmBalls(IReadOnlyList<WavesEnemiesModel> wave)
    {
        wanted.Clear();
        // By index: a foreach over the read-only list would box its enumerator every wave.
        for (int i = 0; i < wave.Count; i++)
        {
            var e = wave[i];
            var ball = FindBallById(e.id);
            if (ball == null) continue;
            var path = TemplateFor(ball);
            // A splitter doubles with each generation, so the shift gives the size of its last
            // one, assuming EnemySplitPer is two. If EnemySplitWaves were 2, a wave with two plain
            // balls and one splitter on the same template would ask for 1 + 1 + 4 = 6 copies.
            // Prewarm caps the request at its own limit.
            int copies = ball.typeSplit ? 1 << EnemySplitWaves : 1;
            wanted[path] = wanted.GetValueOrDefault(path) + copies;
        }
        var pool = Scene.Feature<BallPool>();
        foreach (var (path, count) in wanted) pool.Prewarm(path, count, dressEnemy ??= DressEnemy);
        wanted.Clear();
    }

    private Action<Node>? dressEnemy;
    private readonly Dictionary<string, string> skinTemplates = new(StringComparer.Ordinal);

    /// <summary>What every enemy copy carries, given to a waiting copy so its first use adds nothing.</summary>
    private static void DressEnemy(Node node)
    {
        // Enemies may share a template that carries a player controller, which must not steer
        // them. CreateBall repeats this removal and adds whatever is missing, because a copy that
        // Take builds afresh has not been through here.
        node.GetComponent<PlayerController>()?.DestroyComponent();
        node.AddComponent<EnemyCollitionController>();
        node.AddComponent<EnemyController>();
    }

    private readonly Dictionary<(BallModel, string?), string> templates = new();

    /// <summary>The full template path of a ball record in the current theme, made once per record and theme.</summary>
    private string TemplateFor(BallModel ball)
    {
        // BallModel has no equality of its own, so the key compares records by reference. The
        // theme is part of the key, so a change of theme leads to a new path instead of the old
        // look.
        var key = (ball, themeController?.currentTheme);
        if (!templates.TryGetValue(key, out var path)) templates[key] = path = CharacterPrefabs + CharacterName(ball);
        return path;
    }

    /// <summary>Template name of a ball record in the current theme.</summary>
    public string CharacterName(BallModel ball) =>
        themeController?.GetPrefabCharacterNameForTheme(ball.tex, ball.isPlayerBall) ?? BallTemplates.DefaultCharacterName(ball.tex, ball.isPlayerBall);

    /// <summary>
    /// Takes a ball from the pool, sets it up and places it at rest on the stage. The result is
    /// null when the id is unknown or the template yields no node. A scaleReductionPercent of 0
    /// keeps the record's scale.
    /// </summary>
    public EnemyController? CreateBall(StageEnemyModel stageEnemyModel, WavesEnemiesModel wavesEnemy, bool usePhysicsMaterial,
                                       Node stageObject, float stageRadius, float scaleReductionPercent)
    {
        var ball = FindBallById(wavesEnemy.id);
        if (ball == null) return null;
        float s = scaleReductionPercent != 0f ? Utils.CalPercent(ball.scale, scaleReductionPercent) : ball.scale;

        var pool = Scene.Feature<BallPool>();
        var node = pool.Take(TemplateFor(ball), enemyLayer);
        if (node == null) return null;
        bool reused = pool.Reused;
        var stray = node.GetComponent<PlayerController>();
        if (stray != null) stray.DestroyComponent();
        node.Tag = "Enemy";

        var contact = node.GetComponent<EnemyCollitionController>() ?? node.AddComponent<EnemyCollitionController>();
        contact.Setup(Player, inflationUtils);
        var enemy = node.GetComponent<EnemyController>() ?? node.AddComponent<EnemyController>();
        // Recycle clears the way for a new life, so it has to run before the stage, behaviour,
        // split and reward are set below.
        if (reused) enemy.Recycle();
        enemy.AddStage(stageObject, stageRadius);
        enemy.SetCharacterController(this);
        enemy.SetPlayerController(Player);
        enemy.SetCamera(camera);
        enemy.SetAIType(ball.ai, ball.aiSwitchTime, ball.aiFirst);
        enemy.enemySpeedRelation = stageEnemyModel.speed;
        enemy.AddId(ball.id);
        enemy.gameSettingService = gameSettingService;
        enemy.gameController = gameController;
        if (ball.typeSplit) enemy.SetSplit(EnemySplitWaves);
        contact.SetEnemyController(enemy);

        node.LocalScale = new Vector3(s);
        BallPhysics.Configure(node, ball.mass, ball.linearDrag, ball.angularDrag, ball.colliderRadius, ball.friction, ball.bounciness);
        enemy.SetMass(ball.mass);
        enemy.ballSpeed = Utils.GetRandom(ball.speed.from, ball.speed.to);
        // Worked out once, at creation, so an upgrade bought while the enemy is on the stage does
        // not change what it pays.
        enemy.reward = Inflation.GetCoinsWithInflation(ball.reward, CurrentUpdates.playerCoinsIncreased);

        float a = Utils.GetRandom(0f, 360f);
        float r = Utils.GetRandom(0f, Utils.SumPercent(stageRadius * 0.5f, 50f));
        // A negative angle or radius means a random one, while 0 is a real value: radius 0 puts
        // the ball at the centre. The radius is a share of the stage's, so 0.5 on a stage of
        // radius 4 gives a distance of 2, and an angle of 90 puts the ball 2 above the centre in
        // y.
        float angle = wavesEnemy.angle >= 0 ? wavesEnemy.angle : a;
        float distance = wavesEnemy.radius >= 0f ? wavesEnemy.radius * stageRadius : r;
        var sp = stageObject.Position;
        float rad = angle * MathF.PI / 180f;
        node.LocalPosition = new Vector3(sp.X + MathF.Cos(rad) * distance, sp.Y + MathF.Sin(rad) * distance, s * BallRestingZPerScale);
        enemy.StopMovement();
        return enemy;
    }

    // The wave entry a split child is made from; CreateBall reads it and keeps nothing of it.
    private readonly WavesEnemiesModel splitRecord = new();

    public void CreateSplittedEnemy(EnemyController enemyController, Node enemyParentObject, Vector3 forceDirection, float calculatedForce)
    {
        // The parent is hidden at the end of this method but leaves the scene at the end of the
        // frame, so a second call in the same frame stops here instead of splitting it twice.
        if (enemyParentObject.IsDestroyed || !enemyParentObject.ActiveSelf) return;
        var record = splitRecord;
        record.id = enemyController.ballId;
        // The negative values make CreateBall choose a random place; its x and y are replaced
        // below by a spot near the parent.
        record.radius = -1f;
        record.angle = -1;
        record.time = -1f;
        // Uses the stage of the last wave drawn, or the parent's own if no wave has been drawn;
        // the radius is chosen by the same test, so the two belong together.
        var stage = stageObject ?? enemyController.stageObject;
        float radius = stageObject != null ? stageRadius : enemyController.stageRadius;
        var model = stageEnemyModel ?? new StageEnemyModel { speed = enemyController.enemySpeedRelation };
        // The index counts generations already split: a parent with its full splitMaxWave gives 0,
        // and one less gives 1. The clamp follows the scale table, and the collider table is read
        // with the same index, so it needs at least as many entries.
        int i = Math.Clamp(EnemySplitWaves - enemyController.splitMaxWave, 0, EnemySplitWaveScale.Length - 1);
        var parentPos = enemyParentObject.LocalPosition;

        if (stage != null)
            for (int k = 0; k < EnemySplitPer; k++)
            {
                var child = CreateBall(model, record, true, stage, radius, EnemySplitWaveScale[i]);
                if (child == null) continue;
                var lp = child.Node.LocalPosition;
                // The child's z is kept because CreateBall derived it from the child's reduced
                // scale; the parent's z belongs to a bigger ball.
                child.Node.LocalPosition = new Vector3(
                    parentPos.X + Utils.GetRandom(-EnemySplitBallsSeparation, EnemySplitBallsSeparation),
                    parentPos.Y + Utils.GetRandom(-EnemySplitBallsSeparation, EnemySplitBallsSeparation), lp.Z);
                child.StopMovement();
                child.splitWave = 0;
                child.splitEnabled = true;
                // Must follow CreateBall, which gives each splitter the full EnemySplitWaves. One
                // less than the parent is what brings the splitting to an end.
                child.splitMaxWave = enemyController.splitMaxWave - 1;
                // Pushed after StopMovement, so the stop does not come between the child and its
                // kick.
                child.Body?.AddForce(new Vector2(forceDirection.X, forceDirection.Y) * (calculatedForce * EnemySplitAddForceToChilds),
                                     Vortigo.Engine.Physics.ForceMode2D.Force);
                // Replaces the radius that CreateBall set from the ball record, so it has to come
                // after it.
                if (child.Collider != null) child.Collider.Radius = EnemySplitWaveCollider[i];
            }

        // Hidden at once so the parent takes no further contact or step before it is removed.
        enemyParentObject.SetActive(false);
        // Parks the parent, or destroys one that is not pooled, at the end of the frame, so code
        // still working with it in this frame finds it intact. Take switches a parked copy on
        // again.
        BallPool.Release(enemyParentObject);
    }
}
