using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Game;
using Vortigo.Gameplay;

namespace Vortigo.Scene;

/// <summary>
/// Developer view (--playground N --crowd M): the game's play on stage N, kept busy with M enemies of every
/// kind, topped up as they are knocked off, and a ball that falls put straight back on the stage — a busy stage
/// to look at and to measure, played for as long as one likes. The stage's own waves still come; they never
/// run out, so the stage is never cleared.
/// </summary>
public sealed class PlaygroundCrowd : Component
{
    public const string NodeName = "PlaygroundCrowd";

    public int crowd = 30;

    /// <summary>Enemies put on the stage to keep the crowd, and the ball's falls.</summary>
    public int CrowdTopUps { get; private set; }
    public int Falls { get; private set; }

    private GameController? game;
    private CharacterController? spawner;
    private StageController? stages;
    private readonly List<WavesEnemiesModel> kinds = new();
    private readonly StageEnemyModel model = new() { speed = 1f };
    private int next;
    private bool filled;

    protected override void Start()
    {
        game = Scene.FindComponent<GameController>();
        spawner = Scene.FindComponent<CharacterController>();
        stages = Scene.FindComponent<StageController>();
    }

    private bool InPlay => game is { flagHomeScreen: false, flagUpdatingLevel: false } && spawner?.PlayerController != null
                           && stages?.GetCurrentGameStage() != null;

    protected override void Update()
    {
        if (!InPlay) return;
        // Before the game component's turn: a ball over the rim is back at the centre before it sees a loss.
        if (spawner!.IsCharacterOut())
        {
            spawner.DrawCharacter(stages!.GetCurrentGameStage()!, stages.currentStageRadius);
            spawner.ReStartEnemyMovement();
            spawner.ResumeInput();
            Falls++;
        }
        if (!filled) Fill();
        if (kinds.Count == 0) return;
        // The enemies' layer holds them all: no walk of the whole scene every frame.
        int live = 0;
        var layer = spawner.enemyLayer;
        if (layer != null)
            for (int i = 0; i < layer.Children.Count; i++)
                if (layer.Children[i].Showing && layer.Children[i].Tag == "Enemy") live++;
        var stage = stages!.GetCurrentGameStage()!;
        for (int i = live; i < crowd; i++)
        {
            spawner!.CreateBall(model, kinds[next], true, stage, stages.currentStageRadius, 0f);
            next = (next + 1) % kinds.Count;
            CrowdTopUps++;
        }
    }

    /// <summary>The pools are filled once, as a wave fills them: three times the crowd, every kind in turn.</summary>
    private void Fill()
    {
        filled = true;
        foreach (var b in spawner!.allBallsModel.balls)
            if (!b.isPlayerBall) kinds.Add(new WavesEnemiesModel { id = b.id });
        var fill = new List<WavesEnemiesModel>();
        for (int i = 0; kinds.Count > 0 && i < crowd * 3; i++) fill.Add(kinds[i % kinds.Count]);
        spawner.PrewarmBalls(fill);
        Log.Info($"[Vortigo] Playground: stage {stages!.currentStage + 1} kept at {crowd} enemies of {kinds.Count} kinds");
    }
}
