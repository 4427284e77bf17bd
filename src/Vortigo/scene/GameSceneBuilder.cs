using Vortigo.Engine.Scene;
using Vortigo.Game;

namespace Vortigo.Scene;

/// <summary>Builds the game scene module by module, so the loading screen keeps moving while it is made.</summary>
public static class GameSceneBuilder
{
    public static IEnumerable<float> Build(GameScene scene)
    {
        var options = scene.Engine.Services.Get<LaunchOptions>() ?? new LaunchOptions();
        var modules = GameModule.All;
        for (int i = 0; i < modules.Count; i++)
        {
            modules[i].BuildGameScene(scene, options);
            yield return (i + 1f) / (modules.Count + 1f);
        }
        yield return 1f;
    }
}
