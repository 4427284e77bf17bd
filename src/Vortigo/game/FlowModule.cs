using QvCore;
using Vortigo.Engine;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Game;

/// <summary>
/// The game flow's share of the game scene: the sound and vibration settings and the game component on
/// "GameController", with every reference it holds set from the scene. Listed last, after every module it refers to.
/// </summary>
public sealed class FlowModule : GameModule
{
    public const string GameControllerNodeName = "GameController";
    public const string GameSettingServiceNodeName = "GameSettingService";

    public override void BuildGameScene(GameScene scene, LaunchOptions options)
    {
        if (scene.FindComponent<GameSettingService>(true) == null)
            scene.CreateNode(GameSettingServiceNodeName).AddComponent<GameSettingService>();

        // The drag scale and the reward texts measure the menus' canvas.
        if (scene.Find("CanvasUI") == null) Vortigo.Engine.UI.Ui.Canvas(scene);

        var node = scene.Find(GameControllerNodeName) ?? scene.CreateNode(GameControllerNodeName);
        var stages = scene.FindComponent<StageController>(true);
        var camera = scene.Find("MainCamera");
        node.AddComponent(new GameController
        {
            gameSettingService = scene.FindComponent<GameSettingService>(true),
            stageController = stages,
            characterController = scene.FindComponent<CharacterController>(true),
            updatesController = scene.FindComponent<UpdatesController>(true),
            themeController = scene.FindComponent<ThemeController>(true),
            cameraController = camera?.GetComponent<CameraController>(),
            adService = scene.FindComponent<AdService>(true),
            geolocationService = scene.FindComponent<GeolocationService>(true),
            playgroundStage = options.Playground,
            debugKeys = options.Debug,
        });
    }
}
