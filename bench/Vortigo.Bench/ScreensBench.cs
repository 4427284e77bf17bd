using System.Diagnostics;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Game;

namespace Vortigo.Bench;

/// <summary>
/// The real game headless on its two steady screens: the home screen (windows closed, upgrade panel up)
/// and play with the whole heads-up display (coins, stage bar with wave marks, pause, drag hint), each
/// measured over N frames: time and bytes allocated per frame on the game's thread.
/// </summary>
public static class ScreensBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1200;
        var dataDir = Path.Combine(Path.GetTempPath(), $"vortigo-bench-screens-{Environment.ProcessId}");
        var options = new LaunchOptions { DataDir = dataDir, Seed = 1, Headless = true };
        Log.MinimumLevel = LogLevel.Warning;
        var engine = GameApp.CreateEngine(options, openLogFile: false);
        try
        {
            var host = new HeadlessHost(engine);
            using (AmbientEngine.Enter(engine)) QvCore.Settings.Save(QvCore.SettingsKeys.SettingsCurrentStage, 13);
            engine.Scenes.LoadScene(GameScenes.Game);
            GameController? game = null;
            host.RunUntil(() => (game = engine.ActiveScene?.FindComponent<GameController>())?.flagInitialized == true, 600);
            if (game?.uiController == null) { Console.Error.WriteLine("the game did not start"); return 1; }
            using (AmbientEngine.Enter(engine))
            {
                if (game.uiController.IsLoginBonusScreen()) game.AcceptLoginBonus();
                if (game.uiController.IsRewardScreen()) game.AcceptWelcomeReward();
            }
            host.Frames(300);
            Measure(host, frames, "home screen");
            using (AmbientEngine.Enter(engine)) game.StartPlay();
            host.Frames(300);
            Measure(host, frames, "play with the HUD");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Measure(HeadlessHost host, int frames, string title)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // In blocks of 120 frames, so a one-off event (a lost ball, a new wave) shows apart from the steady frames.
        const int block = 120;
        var blocks = new List<long>();
        var sw = Stopwatch.StartNew();
        long total = 0;
        for (int done = 0; done < frames; done += block)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(Math.Min(block, frames - done));
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            blocks.Add(b);
            total += b;
        }
        sw.Stop();
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        int quiet = blocks.Count(b => b == 0);
        Console.WriteLine($"{title}: {ms:F4} ms/frame ({ms / (1000.0 / 60):P1} of 16.7 ms), allocated {(double)total / frames:F1} bytes/frame; {quiet} of {blocks.Count} blocks of {block} frames allocated nothing (bytes per block: {string.Join(" ", blocks)})");
    }
}
