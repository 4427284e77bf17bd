/*
 * Boots the playground headless with its crowd option set, waits until the ball is in play, then
 * drives it through Play, where a finger move comes before each engine frame. Run first spends
 * warm-up frames, then forces a collection, then measures a stretch of frames by reading counters
 * before and after it. The byte figure comes from the thread's own counter, while the allocation
 * trace just names types when that figure is above zero. The result is 1 when play did not start
 * and 0 otherwise.
 */
using System.Diagnostics;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Game;

namespace Vortigo.Bench;

/// <summary>
/// A stage kept at N enemies, played headless as fast as it goes (the real playground: AI, contacts, knock-offs,
/// effects, reward numbers, respawns): how many times real time it runs and the bytes it allocates per frame.
/// </summary>
internal static class HeadlessBusyBench
{
    public static int Run(string[] args)
    {
        // The arguments are positional: enemies, frames, stage. One that is missing, unreadable,
        // zero or negative falls back to its default, so "0" gives 30 enemies.
        int enemies = args.Length > 0 && int.TryParse(args[0], out var e) && e > 0 ? e : 30;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 30_000;
        int stage = args.Length > 2 && int.TryParse(args[2], out var s) && s > 0 ? s : 3;
        var dataDir = Path.Combine(Path.GetTempPath(), $"vortigo-busy-bench-{Environment.ProcessId}");
        var options = new LaunchOptions { DataDir = dataDir, Seed = 1, Playground = stage, Crowd = enemies, Headless = true };
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            using var engine = GameApp.CreateEngine(options, openLogFile: false);
            var host = new HeadlessHost(engine);
            GameApp.Boot(engine, options);
            host.RunUntil(() => BusyStage.Started(engine), 10_000);
            var busy = BusyStage.Attach(engine, host.Input);
            if (busy == null)
            {
                Console.Error.WriteLine($"headless-busy: the playground of stage {stage} did not start play");
                return 1;
            }
            // Long enough for the JIT to finish optimising the hot paths and every pool to fill.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 3 || host.Engine.Clock.FrameCount < 20_000) Play(host, busy, 200);
            GC.Collect();
            GC.WaitForPendingFinalizers();

            // The trace is built and started before the baselines below are read, so its set-up on
            // this thread stays out of the measured bytes.
            using var trace = new AllocationTrace();
            trace.Start();
            int created0 = busy.Created, respawns0 = busy.Respawns;
            int gen0 = GC.CollectionCount(0);
            // Counts this thread's allocations alone, whereas the gen0 count above is for the
            // whole process.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Play(host, busy, frames);
            var elapsed = Stopwatch.GetElapsedTime(t0);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            trace.Stop();

            double ms = elapsed.TotalMilliseconds / frames;
            // FrameTime is in seconds, so this divides simulated by measured milliseconds: a 1/60
            // s frame that took 0.05 ms gives 16.67 / 0.05, about 333 times real time.
            double realTime = host.FrameTime * 1000.0 / ms;
            Console.WriteLine($"headless-busy: playground stage {stage} kept at {enemies} enemies, {frames} frames of 1/60 s after warming up");
            Console.WriteLine($"  frame: {ms * 1000:F1} µs = {realTime:F0}× real time (goal ≥ 300×)");
            Console.WriteLine($"  allocated: {(double)allocated / frames:F2} bytes/frame (goal 0), gen0 collections: {GC.CollectionCount(0) - gen0}");
            Console.WriteLine($"  play: {busy.Created - created0} enemies topped up, {busy.Respawns - respawns0} respawns, {busy.Live} on the stage at the end");
            if (allocated > 0)
                foreach (var (type, b) in trace.Top(8)) Console.WriteLine($"    sampled allocations: {type}  ~{b / 1024.0:F0} KB");
            return 0;
        }
        finally
        {
            // The engine's using scope lies inside the try, so the engine is disposed before its
            // data folder is deleted.
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Play(HeadlessHost host, BusyStage busy, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            busy.Sweep();
            host.Frame();
        }
    }
}
