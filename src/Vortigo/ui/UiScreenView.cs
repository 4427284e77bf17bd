using System.Collections;
using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Time;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.Scene;

namespace Vortigo.UI;

/// <summary>
/// Developer view (--ui-screen NAME): the game scene with one screen or window open, filled with believable
/// numbers, so every screen can be looked at in each language and window size.
/// </summary>
public sealed class UiScreenView : Engine.Scene.Component
{
    public string screen = "home";
    public string? language;
    private UIController? ui;

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        // Let every start step run first (the game component's, when there is one).
        yield return WaitFrame.Instance;
        ui = Scene.FindComponent<UIController>(includeHidden: true);
        var stages = Scene.FindComponent<StageController>(includeHidden: true);
        var themes = Scene.FindComponent<ThemeController>(includeHidden: true);
        var updates = Scene.FindComponent<UpdatesController>(includeHidden: true);
        var character = Scene.FindComponent<CharacterController>(includeHidden: true);
        var skins = Scene.FindComponent<SkinController>(includeHidden: true);
        if (ui == null || stages == null || themes == null || updates == null || character == null)
        {
            Log.Error("[Vortigo] UI screen view: the UI or the play controllers are missing");
            yield break;
        }
        if (language != null)
        {
            TranslationService.SetLocale(language);
            ui.RepaintText();
        }

        int stage = screen switch { "home" => 3, "home-upgrades" => 14, "dead-powerup" => 7, "skins" => 13, _ => 12 };
        if (!ui.Initialized) Wire(stage, ui, stages, themes, updates, character, skins);
        int coins = screen == "home-upgrades" ? 2400 : 860;
        var skin = skins?.GetCurrentSkinData();
        ui.DrawUpdates(coins, skin);
        ui.DrawUI(coins, stages);
        ui.upgradeTabController?.ShowCurrentTab();

        switch (screen)
        {
            case "home":
                ui.ShowHomeScreen(stages, coins, 0, false, true, false);
                break;
            case "home-upgrades":
                ui.ShowHomeScreen(stages, coins, 1, false, true, false);
                ui.ShowNotificationPowerUpPower(true);
                ui.ShowNotificationBallSkin(true);
                ui.ShowHomePlayButtonDoubleCoin();
                ui.ShowHideOptions();
                break;
            case "play":
            case "pause":
                ui.ShowPlayScreen(stage, false);
                stages.currentWave = 1;
                ui.DrawStagesMap(1, 3);
                if (screen == "pause") ui.SetPause(true);
                break;
            case "dead-retry":
                Settings.Save(SettingsKeys.SettingsTutorialShowed, 1);
                ui.ShowDeadScreen(stages, coins, true, true);
                break;
            case "dead-continue":
                Settings.Save(SettingsKeys.SettingsTutorialShowed, 1);
                stages.currentWave = 1;
                ui.ShowDeadScreen(stages, coins, false, true);
                // A slow capture run must still find the offer up.
                StartRoutine(KeepCounting(ui));
                break;
            case "dead-powerup":
                Settings.Save(SettingsKeys.SettingsTutorialShowed, 0);
                ui.ShowDeadScreen(stages, 100000, false, true);
                break;
            case "complete":
            case "complete-noad":
                ui.DrawStagesMap(3, 3);
                ui.ShowConffetiEffect(true);
                ui.ShowCompleteScreen(themes, stage, 240, (int)updates.GetNeccessaryCoinsForUpdateForce() - 100, screen == "complete", false);
                break;
            case "collect":
                ui.ShowCompleteScreen(themes, stage, 240, coins, true, false);
                ui.ShowCollectRewardScreen(240, 480);
                break;
            case "message":
                ui.ShowHomeScreen(stages, coins, 0, false, true, false);
                ui.ShowMessageWindow("MessageWindowTitleError", "MessageWindowErrorNoVideo");
                break;
            case "quit":
                ui.ShowHomeScreen(stages, coins, 0, false, true, false);
                ui.UIQuitConfirmWindow?.SetActive(true);
                break;
            case "skins":
                ui.ShowHomeScreen(stages, coins, 0, false, true, false);
                if (skins != null) ui.SetSkinNumber(skins);
                ui.ShowSkinScreen(stages);
                break;
            case "themes":
                ui.ShowHomeScreen(stages, coins, 0, false, true, false);
                ui.SetThemeNumber(3, 7);
                ui.ShowThemeScreen();
                break;
            case "login":
                ui.ShowHomeScreen(stages, coins, 0, false, true, false);
                ui.ShowLoginBonusScreen();
                break;
            case "welcome":
                ui.ShowHomeScreen(stages, coins, 0, false, true, false);
                ui.ShowWelcomeRewardScreen(350, true);
                break;
            case "welcome-collect":
                ui.ShowHomeScreen(stages, coins, 0, false, true, false);
                ui.ShowWelcomeRewardCollectScreen(700);
                break;
            case "event":
                ui.ShowHomeScreen(stages, coins, 0, false, true, false);
                ui.ShowEventRewardWindow(new LoginBonusItem { translationTitle = "GameName", translationMessage = "BallSkinsTutorialMessage" });
                break;
            case "age":
                ui.ShowHomeScreen(stages, coins, 0, false, true, false);
                Settings.Save(SettingsKeys.SettingsAgeConfirmChecked, 0);
                ui.ShowAgeConfirmationScreen();
                break;
            case "review":
                ui.ShowCompleteScreen(themes, stage, 240, coins, true, false);
                ui.ShowReviewScreen();
                break;
        }
    }

    private static IEnumerator KeepCounting(UIController ui)
    {
        var wait = new WaitRealtime(3f);
        while (true)
        {
            yield return wait;
            ui.ResetContinueCountDown();
        }
    }

    /// <summary>Before the game component exists: the few steps of its start that the screens draw from.</summary>
    private static void Wire(int stage, UIController ui, StageController stages, ThemeController themes, UpdatesController updates, CharacterController character, SkinController? skins)
    {
        ui.Engine.Clock.FixedDeltaTime = 0.01666f;
        var inflation = new InflationUtils();
        inflation.Initialize();
        updates.SetInflationUtils(inflation);
        updates.CalculateUpdates(stage);
        character.InitControllers(updates, themes, skins);
        character.SetInflationUtils(inflation);
        ui.SetUpdatesController(updates, null, null);
        stages.InitControllers(themes);
        stages.currentStage = stage - 1;
        stages.currentWave = 0;
        stages.FirstLoadStage(true);
        stages.DrawStage();
        if (stages.currentStagePlatform != null) character.DrawCharacter(stages.currentStagePlatform, stages.currentStageRadius);
        character.StopInput();
        var camera = ui.Scene.Find("MainCamera");
        if (camera != null && camera.GetComponent<Camera>() == null) camera.AddComponent<Camera>().IsMain = true;
    }

}
