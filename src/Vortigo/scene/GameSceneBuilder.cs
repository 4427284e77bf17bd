using Vortigo.Engine.Scene;

namespace Vortigo.Scene;

/// <summary>Builds the game scene in steps, so the loading screen keeps moving while it is made.</summary>
public static class GameSceneBuilder
{
    public static IEnumerable<float> Build(GameScene scene)
    {
        scene.CreateNode("MainCamera").Tag = "MainCamera";
        yield return 0.5f;
        scene.CreateNode("StaticEffectLayer");
        yield return 1f;
    }
}
