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
    public override void Configure(GameEngine engine, LaunchOptions options)
    {
        // The loading screen's second and a half is spent mostly waiting: compile the game's code meanwhile,
        // so the first frame of the home screen does not pay for it.
        if (!options.Headless || options.Autoplay == null) CodeWarmer.Start();
    }

    public const string GameControllerNodeName = "GameController";
    public const string AutoPlayerNodeName = "AutoPlayer";

    // The warm-up copies are a tenth of a second when cold: one a step.
    public override IEnumerable<int> BuildGameSceneSteps(GameScene scene, LaunchOptions options)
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
            viewStage = options.ViewStage,
            viewTheme = options.ViewTheme,
            debugKeys = options.Debug,
        });
        foreach (var step in Warm(scene)) yield return step;
        if (options.Autoplay is int toPlay)
            scene.CreateNode(AutoPlayerNodeName).AddComponent(new AutoPlayer { stagesToPlay = toPlay, report = Console.WriteLine });
    }

    /// <summary>
    /// Builds once, while the loading screen still shows, what the start step builds first: the saved skin's
    /// ball and a skin button. Their pictures and meshes are made and cached now, so the home screen takes
    /// input as soon as the game scene is shown.
    /// </summary>
    private static IEnumerable<int> Warm(GameScene scene)
    {
        var warm = scene.CreateNode("Warm");
        try
        {
            string skin = QvCore.Settings.LoadString(QvCore.SettingsKeys.SettingsCurrentSkin, SkinController.DefaultSkin);
            scene.Instantiate(CharacterController.CharacterPrefabs + skin, warm);
            yield return 1;
            scene.Instantiate(SkinController.SkinButtonTemplate, warm);
            yield return 2;
            scene.Instantiate(SkinController.SkinLockButtonTemplate, warm);
        }
        finally { warm.DestroyImmediate(); }
    }
}
