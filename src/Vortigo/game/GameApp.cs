using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Progression;
using Vortigo.Scene;
using Vortigo.UI;

namespace Vortigo.Game;

/// <summary>
/// Puts the game together on an engine: data folder, log, the game's modules in their order, scenes,
/// templates and platform stand-ins. <see cref="Program"/> picks the host; everything else is composed here.
/// </summary>
public static class GameApp
{
    public const string LogFileName = "Vortigo.log";

    /// <summary>
    /// Every module of the game, in the order they configure the engine and add their nodes to the game
    /// scene. Scene order is creation order: every component's creation step runs in this order, before
    /// any start step. What the order must keep:
    /// <list type="bullet">
    /// <item>Sound before core services: the settings service collects the showing sources under "MusicAndSound" when it is created.</item>
    /// <item>Core services before the rest: the analytics sink, haptics and rewarded videos other modules build on.</item>
    /// <item>Translation before every module whose nodes show text: the language is chosen in its creation step.</item>
    /// <item>Player settings before the UI: the text size, motion and palette are in effect when the first screen is built.</item>
    /// <item>World before play: the play's upgrade effect goes under the world's "StaticEffectLayer".</item>
    /// <item>Render adds no nodes; window passes draw in their own pass order, whatever the order here.</item>
    /// <item>Flow last: the game component takes its references from every other module's nodes.</item>
    /// </list>
    /// A new subsystem adds its module here; a new node of the game scene goes into its subsystem's
    /// <see cref="GameModule.BuildGameScene"/>.
    /// </summary>
    public static IReadOnlyList<GameModule> CreateModules() =>
    [
        new SoundModule(),
        new CoreServicesModule(),
        new TranslationModule(),
        new PlayerSettingsModule(),
        new UiModule(),
        new WorldModule(),
        new RenderModule(),
        new PlayModule(),
        new ProgressModule(),
        new FlowModule(),
    ];

    /// <summary>
    /// Makes an engine for the game and runs every module's configuration on it. Tests pass their own
    /// data folder and seed through the options, and may read the game's data files from another folder.
    /// </summary>
    public static GameEngine CreateEngine(LaunchOptions options, bool openLogFile = true, string? resourceRoot = null)
    {
        var dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolder.Default();
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) { Log.Error($"Cannot create the data folder {dataDir}: {e.Message}"); }
        if (openLogFile) Log.OpenFile(Path.Combine(dataDir, LogFileName));

        var engine = new GameEngine(new EngineOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataFolder = dataDir,
            ResourceRoot = resourceRoot,
        });
        var composition = new GameComposition(options, CreateModules());
        engine.Services.Register(options);
        engine.Services.Register(composition);
        if (options.Clock is { } start) engine.Services.Register<TimeProvider>(new Vortigo.Engine.Time.OffsetClock(start));
        engine.TargetFrameRate = GeneralConstants.GameFrameRate;
        GameScenes.Register(engine);
        using (AmbientEngine.Enter(engine))
            foreach (var m in composition.Modules)
            {
                try { m.Configure(engine, options); }
                catch (Exception e)
                {
                    engine.Dispose();
                    throw new GameStartException($"{m} could not be set up: {e.GetType().Name}: {e.Message}", e);
                }
            }
        return engine;
    }

    /// <summary>The first scene to load for these options (the loading scene, or a developer view).</summary>
    public static string FirstScene(GameEngine engine, LaunchOptions options)
    {
        foreach (var m in GameComposition.Of(engine).Modules)
            if (m.FirstScene(options) is string s) return s;
        return GameScenes.Loading;
    }

    /// <summary>Loads the first scene.</summary>
    public static void Boot(GameEngine engine, LaunchOptions options) => engine.Scenes.LoadScene(FirstScene(engine, options));

    /// <summary>Gives every module its say once the window is open: passes, fonts, GPU resources.</summary>
    public static void ConfigureWindow(IGameWindow window)
    {
        using var ambient = AmbientEngine.Enter(window.Engine);
        foreach (var m in GameComposition.Of(window.Engine).Modules) m.ConfigureWindow(window, window.Engine);
    }
}
