using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Game;

namespace Vortigo.Scene;

/// <summary>Builds the game scene module by module, in the composition's order, so the loading screen keeps moving while it is made.</summary>
public static class GameSceneBuilder
{
    public static IEnumerable<float> Build(GameScene scene)
    {
        var composition = GameComposition.Of(scene.Engine);
        var modules = composition.Modules;
        for (int i = 0; i < modules.Count; i++)
        {
            // One module's broken part leaves the rest of the scene standing, with one line in the log.
            try { modules[i].BuildGameScene(scene, composition.Options); }
            catch (Exception e)
            {
                Log.Error($"[Vortigo] {modules[i]} could not build its part of the game scene: {e.GetType().Name}: {e.Message}");
                Log.Debug(e.ToString());
            }
            yield return (i + 1f) / (modules.Count + 1f);
        }
        yield return 1f;
    }
}
