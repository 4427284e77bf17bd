using System.Reflection;
using Vortigo.Engine;
using Vortigo.Engine.Raylib;
using Vortigo.Engine.Scene;

namespace Vortigo.Game;

/// <summary>
/// One subsystem's share of putting the game together: its platform stand-ins and templates, its part of
/// the game scene, its window passes and its developer view. Modules are found once at start-up.
/// </summary>
public abstract class GameModule
{
    /// <summary>Lower orders configure and build first.</summary>
    public virtual int Order => 0;

    /// <summary>Registers services, templates and scenes on a new engine.</summary>
    public virtual void Configure(GameEngine engine, LaunchOptions options) { }

    /// <summary>Adds this subsystem's nodes to the game scene while it is built.</summary>
    public virtual void BuildGameScene(GameScene scene, LaunchOptions options) { }

    /// <summary>The scene to boot instead of the loading scene, for a developer view this module owns.</summary>
    public virtual string? FirstScene(LaunchOptions options) => null;

    /// <summary>Adds render passes and loads GPU resources once the window exists.</summary>
    public virtual void ConfigureWindow(WindowHost window, GameEngine engine) { }

    private static GameModule[]? all;

    /// <summary>Every module of the game, in order.</summary>
    public static IReadOnlyList<GameModule> All => all ??= Discover();

    private static GameModule[] Discover() =>
        typeof(GameModule).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(GameModule)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (GameModule)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order).ThenBy(m => m.GetType().Name, StringComparer.Ordinal)
            .ToArray();
}
