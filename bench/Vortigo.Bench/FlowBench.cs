using System.Diagnostics;
using Vortigo.Engine;
using Vortigo.Engine.Input;
using Vortigo.Engine.Platform;
using Vortigo.Game;
using Vortigo.UI;

namespace Vortigo.Bench;

/// <summary>
/// The game flow headless: how soon after launch the home screen takes input (against the loading screen's
/// 1.5 s), then bytes and time per frame of the idle home screen and of play with the whole heads-up display.
/// </summary>
public static class FlowBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3000;
        var dataDir = Path.Combine(Path.GetTempPath(), $"vortigo-bench-flow-{Environment.ProcessId}");
        Log.MinimumLevel = LogLevel.Warning;
        // As the game does: compile ahead what the last run compiled during start-up (the first run records it).
        bool recorded = File.Exists(Path.Combine(AppContext.BaseDirectory, StartupJit.ProfileName));
        StartupJit.Start(AppContext.BaseDirectory);
        try
        {
            var options = new LaunchOptions { DataDir = dataDir, Seed = 1, Headless = true };
            var launch = Stopwatch.StartNew();
            using var engine = GameApp.CreateEngine(options, openLogFile: false);
            // The bench calls the game between frames too.
            using var ambient = AmbientEngine.Enter(engine);
            var input = new ScriptedInput();
            engine.Input.Source = input;
            // What a windowed game starts as its window opens.
            Vortigo.Scene.WorldModule.PrepaintPlatforms(engine);
            GameApp.Boot(engine, options);

            // Real time, as on a device: the loading scene holds the game back until 1.5 s after launch. As a
            // window does, the first picture of the game waits for that moment, so it may be activated ahead.
            engine.Scenes.HostHoldsPictures = true;
            double last = 0, built = -1, shown = -1, held = 0;
            GameController? game = null;
            UIController? ui = null;
            while (launch.Elapsed.TotalSeconds < 20)
            {
                double now = launch.Elapsed.TotalSeconds;
                engine.Input.Poll();
                engine.RunFrame((float)(now - last - held), (float)now);
                last = now;
                held = 0;
                if (engine.Scenes.TakePictureHold(out float showAt))
                {
                    double waitFrom = launch.Elapsed.TotalSeconds;
                    while (launch.Elapsed.TotalSeconds < showAt) Thread.Sleep(1);
                    held = launch.Elapsed.TotalSeconds - waitFrom;
                }
                var loader = engine.ActiveScene?.FindComponent<LoadSceneController>();
                if (built < 0 && loader?.Operation is { Progress: >= 0.9f }) built = launch.Elapsed.TotalSeconds;
                game ??= engine.ActiveScene?.FindComponent<GameController>();
                ui ??= engine.ActiveScene?.FindComponent<UIController>();
                if (game is { flagInitialized: true } && ui is { Initialized: true } && ui.IsHomeScreen())
                {
                    shown = launch.Elapsed.TotalSeconds;
                    break;
                }
            }
            if (game == null || ui == null || shown < 0)
            {
                Console.WriteLine("flow: the home screen never came up");
                return 1;
            }
            Console.WriteLine($"start-up: game scene built at {built:F3} s, home screen interactive at {shown:F3} s "
                + $"(loading screen {GeneralConstants.GameLoadScreenMinTime:F1} s, ratio {shown / GeneralConstants.GameLoadScreenMinTime:F2}; "
                + (recorded ? "start-up compiled ahead from the last run's profile)" : "first run: no start-up profile yet)"));

            var host = new Vortigo.Engine.Hosting.HeadlessHost(engine);
            host.Input.ScreenWidth = options.Width;
            host.Input.ScreenHeight = options.Height;
            if (ui.IsShowingLoginBonusScreen()) game.AcceptLoginBonus();
            ui.HideEventRewardWindow();
            host.Frames(600);
            Measure(host, frames, "home screen (idle)");

            game.GoToStage(10);
            host.Frames(60);
            game.StartPlay();
            var driver = new BallDriver(host.Input);
            var sc = game.stageController!;
            var cc = game.characterController!;
            // What happened in the last step, for the garbage of each kind of event.
            string happened = "";
            void Step()
            {
                happened = "";
                // Keep the stage busy: a fresh wave whenever one is cleared, and a fresh start after a loss.
                if (game.flagHomeScreen || game.flagDestroying)
                {
                    happened = "retry and play again (screen change)";
                    if (game.flagDestroying) game.ShowInterstitialAndRetryStage();
                    else game.RetryStage();
                    game.StartPlay();
                }
                driver.Step(engine.ActiveScene!, cc.PlayerController, sc.GetCurrentGameStage(), sc.currentStageRadius);
                int wave = sc.currentWave, stage = sc.currentStage;
                bool creating = game.flagEnemiesCreating, destroying = game.flagDestroying, home = game.flagHomeScreen, tutorial = game.flagShowingTutorial;
                bool complete = ui.UICompleteScreen?.Showing == true;
                host.Frame();
                if (happened.Length > 0) return;
                happened = sc.currentStage != stage || (!home && game.flagHomeScreen) ? "stage cleared"
                    : sc.currentWave != wave ? "wave cleared"
                    : !destroying && game.flagDestroying ? "fall"
                    : creating && !game.flagEnemiesCreating ? "enemies come in"
                    : tutorial && !game.flagShowingTutorial ? "first touch of play"
                    : !complete && ui.UICompleteScreen?.Showing == true ? "complete screen opens"
                    : "";
            }
            for (int i = 0; i < 600; i++) Step();
            // Per frame: a steady frame must leave no garbage; a frame with an event (a wave, a fall, a coin,
            // a screen) may build something once.
            int quiet = 0;
            long total = 0;
            var events = new SortedDictionary<string, (int frames, int withGarbage, long bytes)>(StringComparer.Ordinal);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Step();
                long d = GC.GetAllocatedBytesForCurrentThread() - before;
                total += d;
                if (d == 0) quiet++;
                string kind = happened.Length > 0 ? happened : d > 0 ? "other (a timed step or effect)" : "";
                if (kind.Length == 0) continue;
                var e = events.GetValueOrDefault(kind);
                events[kind] = (e.frames + 1, e.withGarbage + (d > 0 ? 1 : 0), e.bytes + d);
            }
            sw.Stop();
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            Console.WriteLine($"play with the HUD (stage 11, the bot driving, a wave after wave): {quiet} of {frames} frames without garbage "
                + $"({quiet * 100.0 / frames:F1} %), {total / (double)frames:F1} bytes/frame on average (the rest in frames with a wave, a fall or a screen change), "
                + $"{ms:F4} ms/frame ({ms / (1000.0 / 60):P2} of 16.7 ms)");
            foreach (var (kind, e) in events)
                Console.WriteLine($"  {kind}: {e.withGarbage} of {e.frames} frames with garbage, {e.bytes / (double)e.frames:F0} bytes per frame");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Measure(Vortigo.Engine.Hosting.HeadlessHost host, int frames, string title)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Frames(frames);
        sw.Stop();
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"{title}: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:F1} bytes/frame, "
            + $"{ms:F4} ms/frame ({ms / (1000.0 / 60):P2} of 16.7 ms)");
    }
}
