using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Raylib;
using Vortigo.Game;

namespace Vortigo;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Vortigo: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        var engine = GameApp.CreateEngine(options);
        try
        {
            if (options.Headless) return RunHeadless(engine, options);
            return RunWindow(engine, options);
        }
        catch (Exception e)
        {
            Log.Exception("Vortigo", e);
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunHeadless(Vortigo.Engine.GameEngine engine, LaunchOptions options)
    {
        var host = new HeadlessHost(engine);
        host.Input.ScreenWidth = options.Width;
        host.Input.ScreenHeight = options.Height;
        GameApp.Boot(engine, options);
        host.Frames(options.Frames ?? 600);
        host.SendQuit();
        return 0;
    }

    private static int RunWindow(Vortigo.Engine.GameEngine engine, LaunchOptions options)
    {
        using var window = new WindowHost(engine, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        });
        window.Opened += w => { foreach (var m in GameModule.All) m.ConfigureWindow(w, engine); };
        window.Open();
        GameApp.Boot(engine, options);
        return window.Run();
    }
}
