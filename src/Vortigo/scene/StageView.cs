using Vortigo.Engine.Scene;
using Vortigo.Game;

namespace Vortigo.Scene;

/// <summary>Developer view: the game scene on one stage, the next one ahead, in a chosen theme.</summary>
public static class StageView
{
    public static IEnumerable<float> Build(GameScene scene, LaunchOptions options)
    {
        foreach (var p in GameSceneBuilder.Build(scene)) yield return p * 0.95f;
        var node = scene.CreateNode("StageViewController");
        node.AddComponent(new StageViewController { stageNumber = options.ViewStage ?? 1, themeName = options.ViewTheme });
        yield return 1f;
    }
}
