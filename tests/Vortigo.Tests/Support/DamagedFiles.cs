using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Game;

namespace Vortigo.Tests.Support;

/// <summary>The corpus of damaged files under Fixtures/Damaged (see its README), copied beside the tests.</summary>
public static class DamagedFiles
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Damaged");

    /// <summary>The fixture names of one part of the corpus ("prefs", "Data", "Locales").</summary>
    public static TheoryData<string> In(string part)
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Folder, part), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    public static byte[] Bytes(string part, string fixture) => File.ReadAllBytes(Path.Combine(Folder, part, fixture));

    /// <summary>The resource a fixture replaces: "Data/" + the name before its first dot.</summary>
    public static string ResourceOf(string part, string fixture) => part + "/" + fixture[..fixture.IndexOf('.')];
}

/// <summary>
/// The real game on a headless host, set up as a player's machine would hold it: its data files copied to a
/// folder of their own with one of them replaced, and a data folder that may hold a damaged preferences store.
/// Collects this thread's log lines and is this thread's ambient engine; ends the engine and removes both
/// folders when disposed.
/// </summary>
public sealed class DamagedGameRun : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly Action<LogLevel, string> listener;
    private readonly string root;
    private readonly AmbientEngine.Scope ambient;

    public DamagedGameRun(LaunchOptions options, string? resource = null, byte[]? replacement = null, byte[]? prefs = null)
    {
        root = TestEngines.TempFolder("damaged");
        DataFolder = Path.Combine(root, "save");
        ResourceRoot = Path.Combine(root, "data");
        Directory.CreateDirectory(DataFolder);
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "data"), ResourceRoot);
        if (resource != null && replacement != null)
            File.WriteAllBytes(Path.Combine(ResourceRoot, resource.Replace('/', Path.DirectorySeparatorChar) + ".json"), replacement);
        if (prefs != null) File.WriteAllBytes(Path.Combine(DataFolder, JsonPreferencesStore.DefaultFileName), prefs);

        listener = (level, text) => { if (Environment.CurrentManagedThreadId == thread) lock (Lines) Lines.Add((level, text)); };
        Log.AddListener(listener);
        playground = options.Playground;
        options.DataDir = DataFolder;
        options.Seed ??= 5;
        Engine = GameApp.CreateEngine(options, openLogFile: false, resourceRoot: ResourceRoot);
        Host = new HeadlessHost(Engine);
        ambient = AmbientEngine.Enter(Engine); // tests read the game's statics between frames
        GameApp.Boot(Engine, options);
    }

    public string DataFolder { get; }
    public string ResourceRoot { get; }
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>Warnings and errors, the lines a player's log would show as trouble.</summary>
    public List<string> AllProblems
    {
        get { lock (Lines) return Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList(); }
    }

    /// <summary>
    /// The trouble the damage makes: warnings and errors, less the lines an undamaged run of the same kind logs
    /// too (a first run's new settings file, pictures still to come) and the lines that follow from a damaged
    /// table or a lost ball as the game's own rules word them (a missing translation, the dead screen's retry offer).
    /// </summary>
    public List<string> Problems
    {
        get
        {
            var usual = Baseline(playground);
            return AllProblems.Where(p => !usual.Contains(p) && !Consequence(p)).ToList();
        }
    }

    private static bool Consequence(string line) =>
        line.StartsWith("-[QVCORE] Translation Service: Missing translation for:", StringComparison.Ordinal)
        || line.StartsWith("Can't show retry layer in dead screen", StringComparison.Ordinal);

    private readonly int? playground;
    private static readonly Dictionary<int, HashSet<string>> baselines = new();

    /// <summary>The warnings and errors of an undamaged run: a fresh data folder, the shipped data, 300 frames.</summary>
    private static HashSet<string> Baseline(int? playground)
    {
        int key = playground ?? 0;
        lock (baselines)
        {
            if (baselines.TryGetValue(key, out var set)) return set;
            using var clean = new DamagedGameRun(new LaunchOptions { Playground = playground });
            clean.Host.Frames(300);
            set = clean.AllProblems.ToHashSet();
            baselines[key] = set;
            return set;
        }
    }

    /// <summary>Lines of an exception caught by the engine: a stack trace in the player's log.</summary>
    public List<string> Exceptions => AllProblems.Where(p => p.StartsWith("Exception in", StringComparison.Ordinal)).ToList();

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        ambient.Dispose();
        Host.Dispose();
        Log.RemoveListener(listener);
        TestEngines.DeleteFolder(root);
    }
}
