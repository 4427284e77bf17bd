using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Scene;

namespace Vortigo.Game;

/// <summary>
/// One subsystem's share of putting the game together: its platform stand-ins and templates, its part of
/// the game scene, its window passes and its developer view. The list of modules and their order are
/// written out in <see cref="GameApp.CreateModules"/>.
/// </summary>
public abstract class GameModule
{
    /// <summary>Registers services, templates and scenes on a new engine.</summary>
    public virtual void Configure(GameEngine engine, LaunchOptions options) { }

    /// <summary>Adds this subsystem's nodes to the game scene while it is built.</summary>
    public virtual void BuildGameScene(GameScene scene, LaunchOptions options) { }

    /// <summary>
    /// The same part of the scene built in pieces: the loading screen may draw a frame at each step. A module
    /// whose build is long overrides this; the others build in one step.
    /// </summary>
    public virtual IEnumerable<int> BuildGameSceneSteps(GameScene scene, LaunchOptions options)
    {
        BuildGameScene(scene, options);
        yield break;
    }

    /// <summary>The scene to boot instead of the loading scene, for a developer view this module owns.</summary>
    public virtual string? FirstScene(LaunchOptions options) => null;

    /// <summary>Adds render passes and loads GPU resources once the window exists.</summary>
    public virtual void ConfigureWindow(IGameWindow window, GameEngine engine) { }

    public override string ToString() => GetType().Name;
}

/// <summary>A module of the game could not be set up; the message names the module and what went wrong.</summary>
public sealed class GameStartException(string message, Exception inner) : Exception(message, inner);

/// <summary>The game as put together on one engine: its launch options and its modules, in order.</summary>
public sealed class GameComposition
{
    public GameComposition(LaunchOptions options, IReadOnlyList<GameModule> modules)
    {
        Options = options;
        Modules = modules;
    }

    public LaunchOptions Options { get; }
    public IReadOnlyList<GameModule> Modules { get; }

    /// <summary>The composition of an engine made by <see cref="GameApp.CreateEngine"/>.</summary>
    public static GameComposition Of(GameEngine engine) =>
        engine.Services.Get<GameComposition>() ?? throw new InvalidOperationException("This engine was not made by GameApp.CreateEngine.");
}
