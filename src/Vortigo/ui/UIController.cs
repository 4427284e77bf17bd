using System.Reflection;
using QvCore;
using Vortigo.Engine.Input;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.UI;

/// <summary>
/// Drives the whole UI layer "CanvasUI": every screen operation the game flow calls, the back key and the
/// developer overlays. The screen operations live in one partial file per area.
/// </summary>
public sealed partial class UIController : UIControllerBase
{
    public UpdatesController? updatesController;
    public WelcomeReward? welcomeReward;
    public LoginBonusController? loginBonusController;
    public CharacterController? characterController;
    public StageController? stageController;

    /// <summary>1: frames-per-second label and debug layer; 2: the label only; 3: neither.</summary>
    public int debugMode = 1;
    public FpsDisplay? fpsDisplay;

    private readonly List<string> unboundControls = new();

    /// <summary>False until <see cref="SetUpdatesController"/> has run; the flow holds its pop-ups back until then.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Controls that had no element to bind to when the layer was created (empty when all bound).</summary>
    public IReadOnlyList<string> UnboundControls => unboundControls;

    protected override void Awake()
    {
        gameSettingService ??= Scene.FindComponent<GameSettingService>(includeHidden: true);
        geolocationService ??= Scene.FindComponent<GeolocationService>(includeHidden: true);
        upgradeTabController ??= Scene.FindComponent<UpgradeTabController>(includeHidden: true);
        characterController ??= Scene.FindComponent<CharacterController>(includeHidden: true);
        stageController ??= Scene.FindComponent<StageController>(includeHidden: true);

        powerUpADLastStageShowed = Settings.LoadInt(SettingsKeys.SettingsLastStageShowFreePowerUp, 0);
        Layer.HudLayer.BuildPlayerMarkers(Scene);
        AssignRootAnimations();
        AssignUIObjects();
        AssignOwnObjects();
        BindControls();

        SetTextMesh(UIHomeScreen, "VersionText", "v" + ApplicationVersion);
        canShowOptions = true;
    }

    // The settings service may be created after this component; by now it has read its file.
    protected override void Start()
    {
        if (gameSettingService == null || gameSettingService.IsDestroyed) gameSettingService = GameSettingService.Instance;
        SetVibration(gameSettingService.IsVibrationActive(), false);
        SetSound(gameSettingService.IsMusicEnabled(), false);
        // Coins knocked out of enemies fly to the counter and bump it as they land.
        var flight = Vortigo.Scene.CoinFlight.Of(Scene);
        var icon = UITextCoinsTotal?.Node.Parent?.Find("IconCoin")?.GetComponent<UiRect>();
        if (flight != null && icon != null)
        {
            flight.target = icon;
            if (coinCounterPulse != null) flight.CoinLanded += coinCounterPulse.Pulse;
        }
    }

    /// <summary>The application's version string, as the build stamps it.</summary>
    public static string ApplicationVersion
    {
        get
        {
            var asm = typeof(UIController).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info))
            {
                int plus = info.IndexOf('+');
                return plus > 0 ? info[..plus] : info;
            }
            return asm.GetName().Version?.ToString(3) ?? "1.0.0";
        }
    }

    public void SetUpdatesController(UpdatesController updatesController, WelcomeReward? welcomeReward, LoginBonusController? loginBonusController)
    {
        this.updatesController = updatesController;
        this.welcomeReward = welcomeReward;
        this.loginBonusController = loginBonusController;
        Initialized = true;
    }

    public override void UpdateTranslationsText()
    {
        base.UpdateTranslationsText();
        SetTextMeshTranslation(UIHomeScreen, "UITitle/TextGameTitle", "GameName");
        SetTextMeshTranslation(UIDeadCountDownLayout, "TextContinueTitle", "UiDeadContinueTitle");
        SetTextMeshTranslation(UIPowerUpTutorialLayer, "TextHint", "UiPowerUpTutorialHint");
        UpdateSkinAndRewardTexts();
    }

    public void RepaintText()
    {
        UpdateTranslationsText();
        UpdatePlayerRank();
    }

    protected override void Update()
    {
        ManageBackButton();
        UpdateGaugeAnimations();
        ManageDeveloperKeys();
    }

    // ---- back key ----

    /// <summary>What the back key does, by the first showing row of its priority table.</summary>
    public enum BackAction
    {
        None, AcceptLoginBonus, GetDoubleWelcomeReward, ContinueToNextStageAfterDouble, HideMessageWindow, HideReviewScreen,
        AcceptWelcomeReward, HideEventRewardWindow, HideSkinTutorialInternal, HideSkinLayer, HideThemeLayer, PauseResume, RetryStage,
        ContinueToNextStage, ToggleQuitConfirm,
    }

    public BackAction ResolveBackAction()
    {
        if (Showing(UILoginBonusScreen)) return BackAction.AcceptLoginBonus;
        if (Showing(UIWelcomeRewardCollect)) return BackAction.GetDoubleWelcomeReward;
        if (Showing(UICollectRewardWindow)) return BackAction.ContinueToNextStageAfterDouble;
        if (Showing(UIMessageWindow)) return BackAction.HideMessageWindow;
        if (Showing(UIReviewWindow)) return BackAction.HideReviewScreen;
        if (Showing(UIWelcomeRewardScreen)) return BackAction.AcceptWelcomeReward;
        // The event window and the theme screen close with the back key as their own buttons do, rather
        // than asking whether to quit over them.
        if (Showing(UIEventRewardWindow)) return BackAction.HideEventRewardWindow;
        if (Showing(UISkinTutorialInternal)) return BackAction.HideSkinTutorialInternal;
        if (Showing(UISkinScreen)) return BackAction.HideSkinLayer;
        if (Showing(UIThemeScreen) && Showing(UIHomeScreen)) return BackAction.HideThemeLayer;
        if (Showing(UIPlayScreen)) return BackAction.PauseResume;
        if (Showing(UIDeadRetryLayout)) return BackAction.RetryStage;
        if (Showing(UICompleteScreen)) return BackAction.ContinueToNextStage;
        if (Showing(UIHomeScreen)) return BackAction.ToggleQuitConfirm;
        return BackAction.None;
    }

    public void ManageBackButton()
    {
        if (gameController == null || !Utils.IsBackPressed()) return;
        var game = gameController;
        switch (ResolveBackAction())
        {
            case BackAction.AcceptLoginBonus: game.AcceptLoginBonus(); break;
            case BackAction.GetDoubleWelcomeReward: game.GetDoubleWelcomeReward(); break;
            case BackAction.ContinueToNextStageAfterDouble: game.ContinueToNextStageAfterDouble(); break;
            case BackAction.HideMessageWindow: HideMessageWindow(); break;
            case BackAction.HideReviewScreen: game.HideReviewScreen(); break;
            case BackAction.AcceptWelcomeReward: game.AcceptWelcomeReward(); break;
            case BackAction.HideSkinTutorialInternal: HideSkinTutorialInternal(); break;
            case BackAction.HideEventRewardWindow: HideEventRewardWindow(); break;
            case BackAction.HideSkinLayer: game.HideSkinLayer(); break;
            case BackAction.HideThemeLayer: game.HideThemeLayer(); break;
            case BackAction.PauseResume: game.PauseResume(); break;
            case BackAction.RetryStage: game.ShowInterstitialAndRetryStage(); break;
            case BackAction.ContinueToNextStage: game.ContinueToNextStage(); break;
            case BackAction.ToggleQuitConfirm: UIQuitConfirmWindow?.SetActive(!Showing(UIQuitConfirmWindow)); break;
        }
    }

    // ---- developer overlays ----

    public void ToggleDebugVisibility()
    {
        debugMode = debugMode >= 3 ? 1 : debugMode + 1;
        debugTextFps?.SetActive(debugMode <= 2);
        debugUiOptionsLayer?.SetActive(debugMode == 1);
        if (Showing(debugTextFps)) fpsDisplay?.Reset();
    }

    private void ManageDeveloperKeys()
    {
        if (Input.GetKeyDown(Key.F3)) ToggleDebugVisibility();
    }

    // ---- binding ----

    private void AssignOwnObjects()
    {
        fpsDisplay = debugTextFps?.GetComponent<FpsDisplay>();
        var arrow = Scene.Find("UIPlayerArrow")?.GetComponent<PlayerArrow>();
        if (arrow != null) arrow.homeScreen = UIHomeScreen;
    }

    private void BindControls()
    {
        BindHomeControls();
        BindPlayControls();
        BindDeadCompleteControls();
        BindUpgradeControls();
        BindMessageControls();
        BindSkinControls();
        BindRewardControls();
        BindReviewControls();
        if (unboundControls.Count > 0)
            Log.Error("[Vortigo] UI layer: " + unboundControls.Count + " control(s) without a button: " + string.Join(", ", unboundControls));
    }

    /// <summary>The button at a path, noted as unbound when it is missing.</summary>
    private UiButton? ButtonAt(Node? under, string path)
    {
        var n = under == null ? null : path.Length == 0 ? under : under.Find(path);
        var b = n?.GetComponent<UiButton>();
        if (b == null) unboundControls.Add((under?.Name ?? "(missing)") + "/" + path);
        return b;
    }

    /// <summary>Runs <paramref name="action"/> when the button at the path is clicked.</summary>
    private UiButton? Bind(Node? under, string path, Action action)
    {
        var b = ButtonAt(under, path);
        if (b != null) b.Clicked += action;
        return b;
    }

    /// <summary>Runs <paramref name="action"/> with the game component, once the flow has handed it over.</summary>
    private UiButton? BindGame(Node? under, string path, Action<Game.GameController> action) =>
        Bind(under, path, () =>
        {
            var game = gameController;
            if (game != null) action(game);
        });
}
