using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Input;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Bench;

/// <summary>
/// Keeps the playground's stage busy for a benchmark: a fixed number of enemies of every kind, topped up as
/// they are knocked off, the ball brought back when it falls, and a finger sweeping the ball through the crowd
/// so contacts, sparks, gold bursts and reward numbers keep coming.
/// </summary>
internal sealed class BusyStage : Component
{
    /// <summary>Ball records of every behaviour (1–7) and both splitters.</summary>
    public static readonly string[] EnemyMix =
    [
        "friend_s", "friend_m", "friend_l", "center_m", "careful_s", "careful_m", "careful_l", "moody_m",
        "shy_s", "shy_m", "charger_m", "charger_l", "jumper_m", "splitter_m", "splitter_l",
    ];

    public int enemies = 30;
    public ScriptedInput? finger;
    private CharacterController? spawner;
    private StageController? stages;
    private readonly List<Node> found = new();
    private readonly StageEnemyModel stageModel = new() { speed = 1f };
    private readonly WavesEnemiesModel[] records = new WavesEnemiesModel[EnemyMix.Length];
    private int next;
    private float angle;

    /// <summary>Knock-offs and respawns seen (enemies topped up, balls brought back).</summary>
    public int Created { get; private set; }
    public int Respawns { get; private set; }
    public int Live => found.Count;

    /// <summary>Takes over the playground's stage: its own waves stop, this keeps the crowd.</summary>
    public static BusyStage? Attach(GameEngine engine, int enemies, ScriptedInput? finger)
    {
        var scene = engine.ActiveScene;
        var playground = scene?.FindComponent<PlaygroundController>();
        var spawner = scene?.FindComponent<CharacterController>();
        if (scene == null || playground == null || spawner?.PlayerController == null) return null;
        playground.Enabled = false;
        spawner.DeleteAllEnemies();
        var node = scene.Find("GameController") ?? scene.CreateNode("GameController");
        return node.AddComponent(new BusyStage { enemies = enemies, finger = finger });
    }

    protected override void Awake()
    {
        for (int i = 0; i < EnemyMix.Length; i++) records[i] = new WavesEnemiesModel { id = EnemyMix[i] };
        spawner = Scene.FindComponent<CharacterController>();
        stages = Scene.FindComponent<StageController>();
    }

    protected override void Update()
    {
        var platform = stages?.currentStagePlatform;
        if (spawner == null || stages == null || platform == null) return;
        if (spawner.IsCharacterOut() && spawner.IsCharacterDestoyedInGround())
        {
            spawner.DrawCharacter(platform, stages.currentStageRadius);
            spawner.ReStartEnemyMovement();
            Respawns++;
        }
        found.Clear();
        Scene.FindAllWithTag("Enemy", found);
        for (int i = found.Count; i < enemies; i++)
        {
            spawner.CreateBall(stageModel, records[next], true, platform, stages.currentStageRadius, 0f);
            next = (next + 1) % records.Length;
            Created++;
        }
        Sweep();
    }

    /// <summary>The finger draws loops over the lower half of the window, held down all the time.</summary>
    private void Sweep()
    {
        if (finger == null) return;
        angle += Time.UnscaledDeltaTime * 2.3f;
        float w = finger.ScreenWidth, h = finger.ScreenHeight;
        var p = new Vector2(w * (0.5f + 0.3f * MathF.Cos(angle)), h * (0.35f + 0.18f * MathF.Sin(angle * 1.7f)));
        if (!finger.MouseLeft) finger.PointerDown(p);
        else finger.PointerMove(p);
    }
}
