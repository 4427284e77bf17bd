using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Scene;

/// <summary>
/// The world on screen: stage and theme templates, the stage layer, lights, fog, the main camera and the
/// effect layer of the game scene, and the stage and theme developer views.
/// </summary>
public sealed class WorldModule : GameModule
{
    public const string ViewSceneName = "WorldView";
    public const string StageControllerNodeName = "StageController";

    /// <summary>The camera's resting place relative to the stage it looks at (its x and y are the follow offset).</summary>
    public static Vector3 CameraStartPosition => new(CameraController.CameraDefaultPosition.X, CameraController.CameraDefaultPosition.Y, StageLook.CameraZ);


    public override void Configure(GameEngine engine, LaunchOptions options)
    {
        StageTemplates.Register(engine);
        // The stage and theme views are the game scene itself: its game component shows the chosen stage.
        engine.Scenes.Register(ViewSceneName, GameSceneBuilder.Build);
    }

    public override void BuildGameScene(GameScene scene, LaunchOptions options) => BuildWorld(scene);

    /// <summary>The world's nodes of the game scene.</summary>
    public static void BuildWorld(GameScene scene)
    {
        scene.CreateNode(StageController.StageLayerName);
        scene.CreateNode("Lighting");
        scene.CreateNode("Fog");
        scene.CreateNode("StaticEffectLayer");

        var camera = scene.CreateNode("MainCamera");
        camera.Tag = "MainCamera";
        camera.LocalPosition = CameraStartPosition;
        camera.LocalRotation = StageLook.CameraRotation;
        camera.AddComponent(new Camera { FieldOfView = StageLook.FieldOfView, NearClip = 0.3f, FarClip = 220f, IsMain = true });
        camera.AddComponent<CameraController>();

        var controllers = scene.CreateNode(StageControllerNodeName);
        // The stage records are parsed while the loading screen still shows, not in the scene's first frame.
        controllers.AddComponent(new StageController { stagesAhead = QvCore.JsonUtils<GameModel>.ParseAhead(scene.Engine, StageController.StagesResource) });
        controllers.AddComponent<ThemeController>();
    }

    public override void ConfigureWindow(IGameWindow window, GameEngine engine)
    {
        window.AddPass(new FogImagePass());
        // The platforms are painted while the loading screen shows (a headless run paints what it uses, when it does).
        PrepaintPlatforms(engine);
    }

    /// <summary>Starts painting every theme's platform on worker threads (once per engine).</summary>
    public static void PrepaintPlatforms(GameEngine engine)
    {
        var looks = ThemeModel.Read(engine).themes
            .Where(t => t.id is not (ThemeController.THEME_BONUS or ThemeController.THEME_SPECIAL_BONUS))
            .Select(t => new StageArtLook(t));
        engine.Services.GetOrAdd(() => new StageArt.StagePrepaint(looks));
    }

    public override string? FirstScene(LaunchOptions options) =>
        options.Playground == null && (options.ViewStage != null || options.ViewTheme != null) ? ViewSceneName : null;
}
