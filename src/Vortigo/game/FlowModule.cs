using QvCore;
using Vortigo.Engine;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.UI;

namespace Vortigo.Game;

/// <summary>
/// The game flow's share of the game scene: the game component on "GameController", with every reference it holds set from the scene. Listed last, after every module it refers to.
/// </summary>
public sealed class FlowModule : GameModule
{
    public const string GameControllerNodeName = "GameController";
    public const string AutoPlayerNodeName = "AutoPlayer";

    public override void BuildGameScene(GameScene scene, LaunchOptions options)
    {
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
            skinController = scene.FindComponent<SkinController>(true),
            loginBonusController = scene.FindComponent<LoginBonusController>(true),
            uiController = scene.FindComponent<UIController>(true),
            upgradeTabController = scene.FindComponent<UpgradeTabController>(true),
            gameNotificationsManager = scene.Engine.Services.Get<ILocalNotifications>(),
            cameraController = camera?.GetComponent<CameraController>(),
            adService = scene.FindComponent<AdService>(true),
            geolocationService = scene.FindComponent<GeolocationService>(true),
            playgroundStage = options.Playground,
            debugKeys = options.Debug,
        });
        if (options.Autoplay is int toPlay)
            scene.CreateNode(AutoPlayerNodeName).AddComponent(new AutoPlayer { stagesToPlay = toPlay, report = Console.WriteLine });
    }
}
