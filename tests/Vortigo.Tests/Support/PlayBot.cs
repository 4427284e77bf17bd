/*
 * Plays a stage without a person and reports how it went. Start boots the playground, lets a few
 * frames pass and wraps the active scene; Play then alternates a driver step, which moves the
 * scripted pointer, with a host frame, and reads the scene afterwards. Deaths and cleared waves
 * are not announced to the bot: it infers them from changes between frames.
 */
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Scene;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Tests.Support;

/// <summary>What a bot run of the playground saw.</summary>
public sealed record PlayRun(int Stage, int Waves, int WavesCleared, int Deaths, float Seconds, int Coins, IReadOnlyList<float> WaveTimes);

/// <summary>
/// A player made of code on the real playground scene: the game's own <see cref="BallDriver"/> drags the
/// scripted pointer for it.
/// </summary>
public sealed class PlayBot : IDisposable
{
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    private readonly BallDriver driver;

    private readonly TestGame test;

    /// <summary>
    /// Needs a scene that is already active, so Start boots the game and runs its frames before
    /// constructing the bot.
    /// </summary>
    private PlayBot(TestGame test)
    {
        this.test = test;
        Engine = test.Engine;
        Host = test.Host;
        Scene = Engine.Scenes.Active!;
        driver = new BallDriver(Host.Input);
    }

    public BallDriver Driver => driver;

    public void Dispose() => test.Dispose();

    public static PlayBot Start(int stage, int seed = 11)
    {
        var options = new LaunchOptions { Playground = stage, Seed = seed };
        var test = TestEngines.CreateGame(options);
        GameApp.Boot(test.Engine, options);
        test.Host.Frames(3);
        return new PlayBot(test);
    }

    public StageController Stages => Scene.Find(WorldModule.StageControllerNodeName)!.GetComponent<StageController>()!;

    /// <summary>Plays until every wave of the stage was cleared once or the time runs out.</summary>
    public PlayRun Play(float maxSeconds)
    {
        var stages = Stages;
        var game = Scene.FindComponent<GameController>()!;
        int waves = stages.GetStageWaveCount();
        int cleared = 0, deaths = 0, lastWave = stages.currentWave;
        // Both flags turn lasting states into single events: a ball that stays out for 30 frames
        // counts as one death, not 30.
        bool wasOut = false, sawEnemies = false;
        float t = 0f, waveStart = 0f;
        var times = new List<float>();
        // Decided once, before the first frame: a stage that starts with coins runs until they are
        // gone, any other until enough waves are cleared.
        bool bonus = CoinsLeft > 0;
        while (t < maxSeconds && (bonus ? CoinsLeft > 0 : cleared < waves))
        {
            Step();
            Host.Frame();
            t += Host.FrameTime;
            var ball = Ball();
            bool outNow = ball != null && ball.IsOut();
            if (outNow && !wasOut) deaths++;
            wasOut = outNow;
            var spawner = Scene.FindComponent<CharacterController>()!;
            // A wave counts as cleared only after enemies were seen, so the empty field before the
            // first spawn adds nothing. Enemies still being created also keep the field from
            // counting as empty.
            bool empty = spawner.IsNoEnemies() && !spawner.IsCreatingEnemies();
            if (!empty) sawEnemies = true;
            if (empty && sawEnemies)
            {
                sawEnemies = false;
                cleared++;
                // Times are durations, not instants: clears at 12 s and 30 s give 12 and 18.
                times.Add(t - waveStart);
                waveStart = t;
                lastWave = stages.currentWave;
            }
        }
        return new PlayRun(stages.currentStage + 1, waves, cleared, deaths, t, game.stageCoins, times);
    }

    private PlayerController? Ball() => Scene.FindWithTag("Player")?.GetComponent<PlayerController>();

    private void Step() => driver.Step(Scene, Ball(), Stages.currentStagePlatform, Stages.currentStageRadius);

    /// <summary>
    /// Coins already being destroyed are left out, so a bonus run need not wait for them to vanish.
    /// </summary>
    public int CoinsLeft => Scene.FindComponentsList<CoinCollitionController>().Count(c => !c.destroying && !c.Node.IsDestroyed);

}
internal static class SceneListExtensions
{
    public static List<T> FindComponentsList<T>(this GameScene scene) where T : class
    {
        var l = new List<T>();
        scene.FindComponents(l);
        return l;
    }
}
