/*
 * Registers a build function under each scene name; the loading scene's puts a controller and a
 * view on one node, hands the view that controller to read progress from, and names the game scene
 * as the one to load.
 */
using Vortigo.Engine;
using Vortigo.Engine.Scene;

namespace Vortigo.Game;

/// <summary>The game's two scenes: the loading scene and the game scene.</summary>
public static class GameScenes
{
    public const string Loading = "Loading";
    public const string Game = "Game";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Loading, BuildLoading);
        engine.Scenes.Register(Game, Vortigo.Scene.GameSceneBuilder.Build);
    }

    private static void BuildLoading(GameScene scene)
    {
        var root = scene.CreateNode("LoadScene");
        var loader = root.AddComponent(new LoadSceneController { loadSceneName = Game });
        var view = root.AddComponent<LoadingScreenView>();
        view.Loader = loader;
    }
}
