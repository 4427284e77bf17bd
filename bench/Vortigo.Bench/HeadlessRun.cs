using System.Diagnostics;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Game;

namespace Vortigo.Bench;

/// <summary>Boots the game headless on some options, lets it settle, then measures frames.</summary>
internal static class HeadlessRun
{
    public static int Measure(LaunchOptions options, string sceneName, int frames, string title, bool budget)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"vortigo-bench-{sceneName}-{Environment.ProcessId}");
        options.DataDir = dataDir;
        options.Seed ??= 1;
        options.Headless = true;
        Log.MinimumLevel = LogLevel.Warning;
        GameEngine engine = GameApp.CreateEngine(options, openLogFile: false);
        var host = new HeadlessHost(engine);
        GameApp.Boot(engine, options);
        host.RunUntil(() => engine.ActiveScene?.Name == sceneName, 10_000);
        // Start-up work, the first waves and the effects' first copies settle, and the JIT finishes optimising the
        // hot paths (measured too early, a run mostly times code not yet optimised).
        var warm = Stopwatch.StartNew();
        host.Frames(600);
        while (warm.Elapsed.TotalSeconds < 2) host.Frames(200);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        host.Frames(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"{title}  scene: {engine.ActiveScene?.Name}  frames: {frames}");
        Console.WriteLine($"frame time: {ms:F4} ms  ({1000.0 / ms:F0} frames/s)" + (budget ? $"  budget ratio: {ms / (1000.0 / 60):P2} of 16.7 ms" : ""));
        Console.WriteLine($"allocated: {(double)allocated / frames:F1} bytes/frame  gen0 collections: {GC.CollectionCount(0) - gen0}");
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }
}
