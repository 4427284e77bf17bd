using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Input;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Raylib;
using Vortigo.Game;

namespace Vortigo;

/// <summary>Start-up: reads the options, picks the host (window or headless) and hands the rest to <see cref="GameApp"/>.</summary>
internal static class Program
{
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;

    private static int Main(string[] args)
    {
        // The loading screen's minimum time counts from here (the process start, in fact).
        Vortigo.Engine.Time.LaunchClock.Touch();
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Vortigo: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.StoreShotsDir != null) return StoreShots.Run(options, Console.Out);

        // The window library dies without a display instead of failing: ask before anything opens it.
        if (!options.Headless && DisplayCheck.Problem() is string noDisplay)
        {
            Console.Error.WriteLine($"Vortigo: no window can be opened here ({noDisplay}).");
            Console.Error.WriteLine("Run it on a virtual screen:   xvfb-run -a dotnet run --project src/Vortigo");
            Console.Error.WriteLine("or without a window:          dotnet run --project src/Vortigo -- --headless");
            return ExitNoDisplay;
        }

        // Compiles ahead, on spare cores, what the last launch compiled during start-up.
        StartupJit.Start(options.DataDir);

        try
        {
            // Configuration and every scene build run in here: a broken data file ends the run with one line, not a crash.
            var engine = GameApp.CreateEngine(options);
            Log.Info($"Engine built {Vortigo.Engine.Time.LaunchClock.Seconds:F2} s after launch");
            return options.Headless ? RunHeadless(engine, options) : RunWindow(engine, options);
        }
        catch (Exception e)
        {
            Log.Error(e is GameStartException ? $"[Vortigo] The game could not start: {e.Message}" : $"[Vortigo] The game stopped: {e.GetType().Name}: {e.Message}");
            Log.Debug(e.ToString());
            return ExitFailed;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunHeadless(GameEngine engine, LaunchOptions options)
    {
        var host = new HeadlessHost(engine);
        host.Input.ScreenWidth = options.Width;
        host.Input.ScreenHeight = options.Height;
        GameApp.Boot(engine, options);
        if (options.Autoplay != null)
        {
            // The bot drives the scripted pointer as fast as the host can go, until it is done or stuck.
            engine.Services.Register(host.Input);
            int frames = 0;
            while (!engine.QuitRequested && (options.Frames is not int max || frames < max)) { host.Frame(); frames++; }
            host.SendQuit();
            return AutoplayExitCode(engine);
        }
        host.Frames(options.Frames ?? 600);
        host.SendQuit();
        return 0;
    }

    private static int AutoplayExitCode(GameEngine engine) =>
        engine.ActiveScene?.FindComponent<AutoPlayer>(true)?.ExitCode ?? AutoPlayer.ExitStuck;

    private static int RunWindow(GameEngine engine, LaunchOptions options)
    {
        // A player's window comes back where it was; a scripted run (--frames) or a given size leaves that alone.
        bool keepPlace = options.Frames == null && !options.SizeGiven;
        var store = QvCore.Settings.StoreOf(engine);
        using var window = new WindowHost(engine, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Placement = keepPlace ? WindowSettings.Load(store) : null,
            Antialiasing = options.Antialiasing switch
            {
                "off" => Antialiasing.Off,
                "msaa" => Antialiasing.Msaa4x,
                "fxaa" => Antialiasing.Fxaa,
                _ => Antialiasing.Outline,
            },
        });
        window.Opened += GameApp.ConfigureWindow;
        // Asked to stop by the system (logging out, a terminal's Ctrl+C): quit as the close button does, saving.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        void Stop(System.Runtime.InteropServices.PosixSignalContext c)
        {
            c.Cancel = true;
            window.RequestClose();
        }
        window.Open();
        if (options.Autoplay != null && engine.Input.Source is { } device)
        {
            var script = new ScriptedInput();
            engine.Input.Source = new AutoplayInput(device, script);
            engine.Services.Register(script);
        }
        GameApp.Boot(engine, options);
        int code = window.Run();
        if (keepPlace && window.LastPlacement is { } place) WindowSettings.Save(store, place);
        return options.Autoplay != null && code == 0 ? AutoplayExitCode(engine) : code;
    }
}
