using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.Scene;

namespace Vortigo.Tests.Support;

/// <summary>A calendar clock the test sets: an instant and a time zone.</summary>
public sealed class FixedClock : TimeProvider
{
    private readonly TimeZoneInfo zone;

    private DateTimeOffset now;

    public FixedClock(DateTimeOffset utcNow, double utcOffsetHours = 0)
    {
        UtcNow = utcNow;
        var offset = TimeSpan.FromHours(utcOffsetHours);
        zone = utcOffsetHours == 0 ? TimeZoneInfo.Utc : TimeZoneInfo.CreateCustomTimeZone("Test" + utcOffsetHours, offset, "Test", "Test");
    }

    /// <summary>A clock in a zone at that local date and time.</summary>
    public static FixedClock AtLocal(int y, int m, int d, int h = 12, int min = 0, double utcOffsetHours = 0) =>
        new(new DateTimeOffset(y, m, d, h, min, 0, TimeSpan.FromHours(utcOffsetHours)), utcOffsetHours);

    /// <summary>The instant; kept with offset zero, as the time provider's conversions expect.</summary>
    public DateTimeOffset UtcNow { get => now; set => now = value.ToUniversalTime(); }
    public long Unix => UtcNow.ToUnixTimeSeconds();

    public override DateTimeOffset GetUtcNow() => UtcNow;
    public override TimeZoneInfo LocalTimeZone => zone;

    public void Advance(TimeSpan t) => UtcNow += t;
    public void AdvanceSeconds(long s) => UtcNow += TimeSpan.FromSeconds(s);
}

/// <summary>Collects the log lines written on this thread while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly Action<LogLevel, string> listener;
    private readonly List<(LogLevel Level, string Text)> lines = new();

    public LogCapture()
    {
        listener = (level, text) => { if (Environment.CurrentManagedThreadId == thread) lock (lines) lines.Add((level, text)); };
        Log.AddListener(listener);
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (lines) return lines.ToList(); } }
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);
    public IEnumerable<string> Problems => Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Warning).Select(l => l.Text);
    public int Count(string part) => Texts.Count(t => t.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveListener(listener);
}

/// <summary>Analytics events kept in memory.</summary>
public sealed class RecordingAnalytics : IAnalyticsSink
{
    public readonly List<(string? name, IReadOnlyDictionary<string, object>? data)> Events = new();
    public void Send(AnalyticsEventKind kind, string? name, IReadOnlyDictionary<string, object>? data)
        => Events.Add((name, data == null ? null : new Dictionary<string, object>(data, StringComparer.Ordinal)));
    public IEnumerable<IReadOnlyDictionary<string, object>?> Named(string name) => Events.Where(e => e.name == name).Select(e => e.data);
}

/// <summary>
/// The real game scene on a headless engine with a fixed calendar clock and its own data folder (kept across
/// <see cref="Restart"/>, removed at the end), without the game component: the progression components are wired as
/// its start step wires them, and each test makes the game component's further calls itself.
/// </summary>
public sealed class ProgressGame : IDisposable
{
    public readonly FixedClock Clock;
    public readonly string DataFolder;
    public readonly RecordingAnalytics Analytics = new();
    private readonly Dictionary<string, string> resources;
    private readonly int seed;
    private readonly string? notificationId;
    private AmbientEngine.Scope ambient;

    public ProgressGame(FixedClock clock, int seed = 5, IDictionary<string, string>? resources = null, string? notificationId = null, string? dataFolder = null)
    {
        Clock = clock;
        this.seed = seed;
        this.notificationId = notificationId;
        this.resources = new Dictionary<string, string>(resources ?? new Dictionary<string, string>());
        DataFolder = dataFolder ?? TestEngines.TempFolder("progress");
        Start();
    }

    /// <summary>The game component's node, left out of the scene here.</summary>
    public const string GameComponentNodeName = "GameController";

    public GameEngine Engine { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public GameScene Scene { get; private set; } = null!;
    public ThemeController Themes { get; private set; } = null!;
    public StageController Stages { get; private set; } = null!;
    public LoginBonusController LoginBonus { get; private set; } = null!;
    public SkinController Skins { get; private set; } = null!;
    public UpdatesController Updates { get; private set; } = null!;

    /// <summary>Replaces a data file for the next start.</summary>
    public void SetResource(string path, string? text)
    {
        if (text == null) resources.Remove(path); else resources[path] = text;
    }

    private void Start()
    {
        var options = new LaunchOptions { DataDir = DataFolder, Seed = seed, Headless = true, NotificationId = notificationId };
        var engine = GameApp.CreateEngine(options, openLogFile: false);
        // Tests call the game's static APIs between frames.
        ambient = AmbientEngine.Enter(engine);
        engine.Services.Register<TimeProvider>(Clock);
        engine.Services.Register<IAnalyticsSink>(Analytics);
        foreach (var (path, text) in resources) engine.Resources.Override(path, text);
        Engine = engine;
        Host = new HeadlessHost(engine);
        Scene = engine.Scenes.LoadScene(GameScenes.Game)!;
        // Without the game component's start step: the tests make its calls into progression themselves.
        Scene.Find(GameComponentNodeName)?.DestroyImmediate();
        Host.Frame();
        var holder = Scene.Find(WorldModule.StageControllerNodeName)!;
        Stages = holder.GetComponent<StageController>()!;
        Themes = holder.GetComponent<ThemeController>()!;
        LoginBonus = Scene.FindComponent<LoginBonusController>()!;
        Skins = Scene.FindComponent<SkinController>()!;
        Updates = Scene.FindComponent<UpdatesController>()!;
        // The tests play the game component's start step themselves, one call at a time.
        var inflation = new InflationUtils();
        inflation.Initialize();
        Updates.SetInflationUtils(inflation);
        Stages.InitControllers(Themes);
        Themes.SetController(LoginBonus);
        Skins.Initialize(Themes, LoginBonus);
    }

    /// <summary>A new run of the app on the same data folder.</summary>
    public void Restart()
    {
        End();
        Start();
    }

    private void End()
    {
        Host.SendQuit();
        Host.Dispose();
        ambient.Dispose();
    }

    public string PathOf(string file) => Path.Combine(DataFolder, file);

    public void Dispose()
    {
        End();
        TestEngines.DeleteFolder(DataFolder);
    }
}
