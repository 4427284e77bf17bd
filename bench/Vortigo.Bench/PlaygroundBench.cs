using System.Diagnostics;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Game;
using Vortigo.Scene;

namespace Vortigo.Bench;

/// <summary>The playground of a stage headless for N frames (waves, AI, contacts, effects): frames/s and bytes per frame.</summary>
public static class PlaygroundBench
{
    public static int Run(string[] args)
    {
        int stage = args.Length > 0 && int.TryParse(args[0], out var s) && s > 0 ? s : 11;
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 3000;
        var dataDir = Path.Combine(Path.GetTempPath(), "vortigo-playground-bench-" + Environment.ProcessId);
        Log.MinimumLevel = LogLevel.Warning;
        var options = new LaunchOptions { DataDir = dataDir, Seed = 1, Headless = true, Playground = stage };
        var engine = GameApp.CreateEngine(options, openLogFile: false);
        var host = new HeadlessHost(engine);
        GameApp.Boot(engine, options);
        host.RunUntil(() => engine.ActiveScene?.Name == PlayModule.PlaygroundSceneName, 10_000);
        host.Frames(600); // the stage is drawn, the first waves come in, the effects' copies exist
        GC.Collect();
        GC.WaitForPendingFinalizers();

        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        host.Frames(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"playground stage {stage}, frames: {frames}");
        Console.WriteLine($"frame time: {ms:F4} ms  ({1000.0 / ms:F0} frames/s)");
        Console.WriteLine($"allocated: {(double)allocated / frames:F1} bytes/frame  gen0 collections: {GC.CollectionCount(0) - gen0}");
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }
}
