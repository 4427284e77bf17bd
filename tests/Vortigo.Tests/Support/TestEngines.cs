using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Game;

namespace Vortigo.Tests.Support;

/// <summary>
/// Headless engines for tests, each with its own temporary data folder. Every folder lives under one
/// folder of this test run, which goes when the run ends, so a run leaves nothing in the temp folder;
/// a disposed test game removes its own folder at once.
/// </summary>
public static class TestEngines
{
    /// <summary>Parent of every test run's folder.</summary>
    public static string TestsRoot => Path.Combine(Path.GetTempPath(), "vortigo-tests");

    private static readonly Lazy<string> runFolder = new(() =>
    {
        SweepEndedRuns();
        var dir = Path.Combine(TestsRoot, $"run-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteFolder(dir);
        return dir;
    });

    /// <summary>Folders of earlier runs whose process is gone (a run killed before it could tidy up).</summary>
    private static void SweepEndedRuns()
    {
        if (!Directory.Exists(TestsRoot)) return;
        foreach (var dir in Directory.EnumerateDirectories(TestsRoot, "run-*"))
        {
            var parts = Path.GetFileName(dir).Split('-');
            if (parts.Length < 3 || !int.TryParse(parts[1], out int pid) || IsRunning(pid)) continue;
            DeleteFolder(dir);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>A folder of this run that is deleted when the returned scope is disposed.</summary>
    public static FolderScope Folder(string tag = "t") => new(TempFolder(tag));

    public readonly struct FolderScope(string path) : IDisposable
    {
        public string Path { get; } = path;
        public void Dispose() => DeleteFolder(Path);
    }

    /// <summary>This run's folder (made on first use, deleted when the test process ends).</summary>
    public static string RunFolder => runFolder.Value;

    public static string TempFolder(string tag = "t")
    {
        var dir = Path.Combine(RunFolder, $"{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Deletes a folder and what is in it, quietly: a file still held open must not fail a test.</summary>
    public static void DeleteFolder(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            var parent = Path.GetDirectoryName(dir);
            // The shared parent goes too once the last run has left it.
            if (parent == TestsRoot && Directory.Exists(parent) && !Directory.EnumerateFileSystemEntries(parent).Any()) Directory.Delete(parent);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>A bare engine with a headless host; it is this thread's ambient engine until disposed.</summary>
    public static TestGame Create(int seed = 1234, float frameTime = 1f / 60f, string? resourceRoot = null)
    {
        var dir = TempFolder();
        var engine = new GameEngine(new EngineOptions { Seed = seed, DataFolder = dir, ResourceRoot = resourceRoot });
        return new TestGame(engine, new HeadlessHost(engine, frameTime), dir);
    }

    /// <summary>The whole game put together by the composition root, in a data folder of its own.</summary>
    public static TestGame CreateGame(LaunchOptions options, float frameTime = 1f / 60f)
    {
        options.DataDir ??= TempFolder("game");
        var dir = options.DataDir;
        var engine = GameApp.CreateEngine(options, openLogFile: false);
        return new TestGame(engine, new HeadlessHost(engine, frameTime), dir);
    }
}

/// <summary>A test's engine and host. Disposing it ends the engine and deletes its data folder.</summary>
public sealed class TestGame : IDisposable
{
    private readonly AmbientEngine.Scope ambient;

    internal TestGame(GameEngine engine, HeadlessHost host, string dataFolder)
    {
        Engine = engine;
        Host = host;
        DataFolder = dataFolder;
        // Tests call the game's static APIs between frames too.
        ambient = AmbientEngine.Enter(engine);
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public string DataFolder { get; }

    public void Deconstruct(out GameEngine engine, out HeadlessHost host)
    {
        engine = Engine;
        host = Host;
    }

    public void Dispose()
    {
        Host.Dispose();
        ambient.Dispose();
        TestEngines.DeleteFolder(DataFolder);
    }
}
