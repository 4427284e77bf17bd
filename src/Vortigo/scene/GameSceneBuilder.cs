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
        float share = 1f / (modules.Count + 1f);
        for (int i = 0; i < modules.Count; i++)
        {
            using var steps = Begin(modules[i], scene, composition.Options);
            for (int k = 0; steps != null && Next(modules[i], steps); k++)
                yield return (i + 1f - 1f / (k + 2f)) * share;
            yield return (i + 1f) * share;
        }
        yield return 1f;
    }

    private static IEnumerator<int>? Begin(GameModule module, GameScene scene, LaunchOptions options)
    {
        try { return module.BuildGameSceneSteps(scene, options).GetEnumerator(); }
        catch (Exception e) { Failed(module, e); return null; }
    }

    // One module's broken part leaves the rest of the scene standing, with one line in the log.
    private static bool Next(GameModule module, IEnumerator<int> steps)
    {
        try { return steps.MoveNext(); }
        catch (Exception e) { Failed(module, e); return false; }
    }

    private static void Failed(GameModule module, Exception e)
    {
        Log.Error($"[Vortigo] {module} could not build its part of the game scene: {e.GetType().Name}: {e.Message}");
        Log.Debug(e.ToString());
    }
}
