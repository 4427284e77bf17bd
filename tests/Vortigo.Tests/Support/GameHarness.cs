using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Game;
using Vortigo.Gameplay;

namespace Vortigo.Tests.Support;

/// <summary>
/// The real game booted headless through its loading scene, with a fixed clock and the scripted pointer,
/// in a data folder of its own that is removed when the harness is disposed.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public GameEngine Engine { get; private set; }
    public HeadlessHost Host { get; private set; }
    public LaunchOptions Options { get; }
    public string DataDir { get; }
    private readonly bool ownsFolder;

    /// <summary>The calendar clock of every run (the system's when none is given).</summary>
    public TimeProvider? Clock { get; }

    public GameHarness(Action<LaunchOptions>? configure = null, string? dataDir = null, bool waitForStart = true, TimeProvider? clock = null)
    {
        Clock = clock;
        ownsFolder = dataDir == null;
        DataDir = dataDir ?? TestEngines.TempFolder("game");
        Options = new LaunchOptions { DataDir = DataDir, Seed = 7, Headless = true };
        configure?.Invoke(Options);
        (Engine, Host) = Boot(Options, Clock);
        ambient = AmbientEngine.Enter(Engine);
        if (waitForStart) WaitForStart();
    }

    // Tests read the game's static APIs (the store, the random source) between frames.
    private AmbientEngine.Scope ambient;

    private static (GameEngine, HeadlessHost) Boot(LaunchOptions options, TimeProvider? clock)
    {
        var engine = GameApp.CreateEngine(options, openLogFile: false);
        if (clock != null) engine.Services.Register(clock);
        var host = new HeadlessHost(engine);
        host.Input.ScreenWidth = options.Width;
        host.Input.ScreenHeight = options.Height;
        // The bot of --autoplay drives this pointer, as the command line's headless run hands it over.
        engine.Services.Register(host.Input);
        GameApp.Boot(engine, options);
        return (engine, host);
    }

    /// <summary>Runs until the game component's start step has finished.</summary>
    public void WaitForStart()
    {
        if (!Host.RunUntil(() => GameOrNull?.flagInitialized == true, 600))
            throw new InvalidOperationException("the game component did not start within 10 s");
    }

    /// <summary>Quits the app as the window's close button does and boots a new run on the same data folder.</summary>
    public void Relaunch(Action<LaunchOptions>? configure = null, Action? whileAway = null)
    {
        Host.SendQuit();
        ambient.Dispose();
        Host.Dispose();
        whileAway?.Invoke();
        configure?.Invoke(Options);
        (Engine, Host) = Boot(Options, Clock);
        ambient = AmbientEngine.Enter(Engine);
        WaitForStart();
    }

    public GameScene Scene => Engine.ActiveScene!;
    public GameController? GameOrNull => Engine.ActiveScene?.FindComponent<GameController>();
    public GameController Game => GameOrNull ?? throw new InvalidOperationException("no game component");
    public StageController Stages => Game.stageController!;
    public CharacterController Characters => Game.characterController!;
    public SimulatedAdMediation Ads => Engine.Services.Get<SimulatedAdMediation>()!;

    public PlayerController? Ball => Scene.FindWithTag("Player")?.GetComponent<PlayerController>();

    public int EnemyCount
    {
        get
        {
            var list = new List<EnemyController>();
            Scene.FindComponents(list);
            return list.Count(e => !e.flagDestroyed && !e.Node.IsDestroyed);
        }
    }

    /// <summary>Takes every enemy of the stage off at once (as if knocked over the rim).</summary>
    public void RemoveEnemies()
    {
        var list = new List<EnemyController>();
        Scene.FindComponents(list);
        foreach (var e in list) e.Node.DestroyImmediate();
    }

    /// <summary>Puts the player's ball past the rim of its stage.</summary>
    public void PushBallOut()
    {
        var ball = Ball ?? throw new InvalidOperationException("no ball");
        var centre = ball.stageObject!.LocalPosition;
        ball.Node.LocalPosition = new Vector3(centre.X + ball.stageRadius + 1f, centre.Y, ball.Node.LocalPosition.Z);
    }

    /// <summary>Starts play from the home screen and runs until the first wave's enemies are on the stage.</summary>
    public void StartPlayAndWaitForEnemies()
    {
        Game.StartPlay();
        if (!Host.RunUntil(() => EnemyCount > 0 && !Game.flagEnemiesCreating && !Characters.IsCreatingEnemies(), 600))
            throw new InvalidOperationException("no enemies came");
    }

    /// <summary>Takes off every wave's enemies (and a bonus stage's coins) until the stage is complete, then waits for its screen.</summary>
    public void ClearStage()
    {
        for (int guard = 0; guard < 10 && !Game.flagHomeScreen; guard++)
        {
            RemoveEnemies();
            foreach (var tag in new[] { "Coin", "SpecialCoin" })
            {
                var coins = new List<Node>();
                Scene.FindAllWithTag(tag, coins);
                foreach (var c in coins) c.DestroyImmediate();
            }
            Host.Frame();
            Host.RunUntil(() => Game.flagHomeScreen || (EnemyCount > 0 && !Characters.IsCreatingEnemies()), 300);
        }
        if (!Game.flagHomeScreen) throw new InvalidOperationException("the stage did not complete");
        Host.RunSeconds(1.6f);
    }

    /// <summary>Runs until the simulated platform has a video ready (it loads once the ads are initialised).</summary>
    public void WaitForVideo()
    {
        if (!Host.RunUntil(() => Ads.IsRewardedVideoAvailable(), 600)) throw new InvalidOperationException("no video became ready");
    }

    /// <summary>Watches the video that is showing to its end and closes it.</summary>
    public void WatchVideo()
    {
        if (!Host.RunUntil(() => Ads.IsShowing, 10)) throw new InvalidOperationException("no video is showing");
        Host.RunSeconds(Ads.VideoSeconds + 0.1f);
        Ads.PressClose();
        Host.Frames(3);
    }

    /// <summary>Taps the button at <paramref name="path"/> under <paramref name="under"/> with the scripted pointer, as a finger would.</summary>
    public void Tap(Node? under, string path)
    {
        Host.RunSeconds(0.6f); // a finger taps once the window has opened
        var node = (path.Length == 0 ? under : under?.Find(path)) ?? throw new InvalidOperationException("no element " + path);
        if (!node.Showing) throw new InvalidOperationException(node.Path + " is not showing");
        var (min, max) = node.GetComponent<Vortigo.Engine.UI.UiRect>()!.ScreenBounds();
        var centre = (min + max) * 0.5f;
        var hit = Scene.Feature<Vortigo.Engine.UI.UiSystem>().Raycast(centre);
        if (hit == null || !(hit.Node == node || hit.Node.IsDescendantOf(node)))
            throw new InvalidOperationException(node.Path + " is covered by " + (hit?.Node.Path ?? "nothing"));
        Host.Input.PointerDown(centre);
        Host.Frame();
        Host.Input.PointerUp();
        Host.Frame();
    }

    public int SavedInt(string key, int fallback = -1) => Engine.Services.Get<IPreferencesStore>()!.GetInt(key, fallback);

    public void Dispose()
    {
        ambient.Dispose();
        Host.Dispose();
        if (ownsFolder) TestEngines.DeleteFolder(DataDir);
    }
}

/// <summary>Analytics events the run wrote to its data folder.</summary>
public static class GameEvents
{
    public sealed record Event(string Kind, string? Name, System.Text.Json.JsonElement Data);

    public static List<Event> Read(string dataDir)
    {
        var path = Path.Combine(dataDir, JsonLinesAnalyticsSink.DefaultFileName);
        var list = new List<Event>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            list.Add(new Event(root.GetProperty("kind").GetString()!, root.GetProperty("name").GetString(), root.GetProperty("data").Clone()));
        }
        return list;
    }

    public static List<Event> Named(this GameHarness g, string name) => Read(g.DataDir).Where(e => e.Name == name).ToList();
}
