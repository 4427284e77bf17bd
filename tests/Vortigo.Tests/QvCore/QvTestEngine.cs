/*
 * Gives a test a seeded engine, a headless host to step it and a log filtered to the creating
 * thread. The constructor adds the log listener before it builds the engine, so startup lines are
 * collected too, and Dispose removes it and deletes the folder.
 */
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;

namespace Vortigo.Tests.QvCore;

/// <summary>A headless engine with a data folder of its own, removed afterwards; collects the log lines of this thread.</summary>
internal sealed class QvTestEngine : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly Action<LogLevel, string> listener;

    public QvTestEngine(string? dataFolder = null, string? resourceRoot = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "vortigo-qv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        // Log is static and tests may run in parallel, so lines from other threads are dropped.
        // Lines that this engine logs from a worker thread are lost as well.
        listener = (level, text) => { if (Environment.CurrentManagedThreadId == thread) lock (Lines) Lines.Add((level, text)); };
        Log.AddListener(listener);
        Engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = DataFolder, ResourceRoot = resourceRoot });
        Host = new HeadlessHost(Engine);
    }

    public string DataFolder { get; }
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public string PathOf(string file) => Path.Combine(DataFolder, file);

    /// <summary>
    /// Evaluated anew on each use, so later lines are included.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    /// <summary>A fresh store read from disk, to see what really reached the file.</summary>
    public JsonPreferencesStore StoreOnDisk() => new(DataFolder);

    public void Dispose()
    {
        Log.RemoveListener(listener);
        // A folder passed in by the caller is deleted too. Failure to delete must not fail the
        // test.
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
