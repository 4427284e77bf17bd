using System.Diagnostics;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Game;

namespace Vortigo.Bench;

/// <summary>Runs the real game headless for N frames: frames per second and bytes allocated per frame.</summary>
public static class FrameBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3000;
        var dataDir = Path.Combine(Path.GetTempPath(), "vortigo-bench-" + Environment.ProcessId);
        Log.MinimumLevel = LogLevel.Warning;
        var options = new LaunchOptions { DataDir = dataDir, Seed = 1, Headless = true };
        var engine = GameApp.CreateEngine(options, openLogFile: false);
        var host = new HeadlessHost(engine);
        GameApp.Boot(engine, options);

        // Through the loading screen into the game scene, then let start-up work settle.
        host.RunUntil(() => engine.ActiveScene?.Name == GameScenes.Game, 10_000);
        host.Frames(600);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        host.Frames(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"scene: {engine.ActiveScene?.Name}  frames: {frames}");
        Console.WriteLine($"frame time: {ms:F4} ms  ({1000.0 / ms:F0} frames/s)  budget ratio: {ms / (1000.0 / 60):P2} of 16.7 ms");
        Console.WriteLine($"allocated: {(double)allocated / frames:F1} bytes/frame  gen0 collections: {GC.CollectionCount(0) - gen0}");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }
}
