/*
 * Pairs a seeded GameEngine, given a new uniquely named data folder, with a HeadlessHost that uses
 * the chosen frame time. Removing the folder is left to the caller, as GameUi does in its Dispose.
 */
using Vortigo.Engine;
using Vortigo.Engine.Hosting;

namespace Vortigo.Tests;

/// <summary>Headless engines for tests, each with its own temporary data folder.</summary>
public static class TestEngines
{
    public static string TempFolder(string tag = "t")
    {
        var dir = Path.Combine(Path.GetTempPath(), "vortigo-tests", $"{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static (GameEngine engine, HeadlessHost host) Create(int seed = 1234, float frameTime = 1f / 60f)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed, DataFolder = TempFolder() });
        var host = new HeadlessHost(engine, frameTime);
        return (engine, host);
    }
}
