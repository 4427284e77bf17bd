using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;

namespace Vortigo.Tests.Support;

/// <summary>
/// A headless engine with a data folder of its own (or a given one, left in place), the ambient engine
/// of this thread until disposed; collects the log lines of this thread.
/// </summary>
internal sealed class QvTestEngine : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly Action<LogLevel, string> listener;
    private readonly bool ownsFolder;
    private readonly AmbientEngine.Scope ambient;

    public QvTestEngine(string? dataFolder = null, string? resourceRoot = null)
    {
        ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? TestEngines.TempFolder("qv");
        listener = (level, text) => { if (Environment.CurrentManagedThreadId == thread) lock (Lines) Lines.Add((level, text)); };
        Log.AddListener(listener);
        Engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = DataFolder, ResourceRoot = resourceRoot });
        Host = new HeadlessHost(Engine);
        ambient = AmbientEngine.Enter(Engine);
    }

    public string DataFolder { get; }
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public string PathOf(string file) => Path.Combine(DataFolder, file);

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    /// <summary>A fresh store read from disk, to see what really reached the file.</summary>
    public JsonPreferencesStore StoreOnDisk() => new(DataFolder);

    public void Dispose()
    {
        Host.Dispose();
        ambient.Dispose();
        Log.RemoveListener(listener);
        if (ownsFolder) TestEngines.DeleteFolder(DataFolder);
    }
}
