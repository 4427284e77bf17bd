using Vortigo.Engine;
using Vortigo.Engine.Platform;

namespace Vortigo.Game;

/// <summary>Puts the game together on an engine: data folder, log, scenes, templates, platform stand-ins.</summary>
public static class GameApp
{
    public const string LogFileName = "Vortigo.log";

    /// <summary>Makes an engine for the game. Tests pass their own data folder and seed through the options.</summary>
    public static GameEngine CreateEngine(LaunchOptions options, bool openLogFile = true)
    {
        var dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolder.Default();
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) { Log.Error($"Cannot create the data folder {dataDir}: {e.Message}"); }
        if (openLogFile) Log.OpenFile(Path.Combine(dataDir, LogFileName));

        var engine = new GameEngine(new EngineOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataFolder = dataDir,
        });
        engine.Services.Register(options);
        engine.TargetFrameRate = GeneralConstants.GameFrameRate;
        GameScenes.Register(engine);
        foreach (var m in GameModule.All) m.Configure(engine, options);
        return engine;
    }

    /// <summary>The first scene to load for these options (the loading scene, or a developer view).</summary>
    public static string FirstScene(LaunchOptions options)
    {
        foreach (var m in GameModule.All)
            if (m.FirstScene(options) is string s) return s;
        return GameScenes.Loading;
    }

    /// <summary>Loads the first scene.</summary>
    public static void Boot(GameEngine engine, LaunchOptions options)
    {
        engine.Scenes.LoadScene(FirstScene(options));
    }
}
