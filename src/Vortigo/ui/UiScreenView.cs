using System.Collections;
using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Time;
using Vortigo.Game;
using Vortigo.Progression;

namespace Vortigo.UI;

/// <summary>
/// Developer view (--ui-screen NAME): the real game, started on a stage with some coins, brought to one screen
/// or window through the game's own operations where it has them, so each can be looked at in every language
/// and window size. The saved progress of the data folder is changed: point it at a scratch folder.
/// </summary>
public sealed class UiScreenView : Engine.Scene.Component
{
    public string screen = "home";
    public string? language;

    /// <summary>The screen asked for has been brought up (its opening may still be running).</summary>
    public bool Opened { get; private set; }

    private int StageNumber => screen switch { "home" => 3, "dead-powerup" => 7, "skins" => 13, _ => 14 };
    private int Coins => screen is "home-upgrades" or "complete" ? 2400 : 860;

    // Before the stage controller and the game component are created: they read these at once.
    protected override void Awake()
    {
        Settings.Save(SettingsKeys.SettingsCurrentStage, StageNumber - 1);
        Settings.Save(SettingsKeys.SettingsCurrenCoins, Coins);
        Settings.Save(SettingsKeys.SettingsTutorialShowed, screen == "dead-powerup" ? 0 : 1);
        Settings.Save(SettingsKeys.SettingsSkinTutorialShowed, screen == "skins" ? 0 : 1);
        if (screen != "login")
        {
            // Today's bonus taken: it would pop up again whenever the window regains focus.
            Settings.Save(SettingsKeys.SettingsLastBonusCount, 2L);
            Settings.Save(SettingsKeys.SettingsLastBonusTime, WallClock.Of(Engine).UnixNow());
        }
    }

    protected override void Start() => StartRoutine(Open());

    // The play screen is looked at, not played: the ball stays on its stage whatever the enemies do.
    protected override void FixedUpdate()
    {
        if (screen is not ("play" or "pause")) return;
        var ball = Scene.FindWithTag("Player")?.GetComponent<Gameplay.PlayerController>();
        if (ball == null || ball.destroyed || ball.stageObject == null) return;
        var c = ball.stageObject.Position;
        var p = ball.Node.Position;
        var off = new System.Numerics.Vector2(p.X - c.X, p.Y - c.Y);
        var body = ball.GetComponent<Engine.Physics.Rigidbody2D>();
        if (body != null && off.Length() > 0.3f * ball.stageRadius) body.Velocity = -off * 2f;
    }

    private IEnumerator Open()
    {
        GameController? game = null;
        for (int i = 0; i < 600 && game?.flagInitialized != true; i++)
        {
            yield return WaitFrame.Instance;
            game = Scene.FindComponent<GameController>();
        }
        var ui = game?.uiController;
        var stages = game?.stageController;
        if (game == null || ui == null || stages == null || game.themeController == null)
        {
            Log.Error("[Vortigo] UI screen view: the game did not start");
            yield break;
        }
        if (language != null)
        {
            // The language was chosen before this view was created.
            TranslationService.SetLocale(language);
            ui.RepaintText();
            ui.DrawUI(game.currentCoins, stages);
        }
        // The home screen's own opening first, then the windows start-up may have popped.
        yield return new WaitSeconds(0.4f);
        // Only the window asked for stays over the home screen.
        if (screen != "login") ui.HideLoginBonusScreen();
        if (screen != "welcome") ui.HideWelcomeRewardScreen();
        if (screen != "event") ui.HideEventRewardWindow();
        if (screen != "age") ui.UIAgeConfirmWindow?.SetActive(false);
        int n = StageNumber;
        switch (screen)
        {
            case "home":
                break;
            case "home-upgrades":
                ui.ShowHomeScreen(stages, game.currentCoins, 1, false, true, false);
                ui.ShowNotificationPowerUpPower(true);
                ui.ShowNotificationBallSkin(true);
                ui.ShowHomePlayButtonDoubleCoin();
                yield return new WaitSeconds(0.3f);
                ui.ShowHideOptions();
                break;
            case "play":
            case "pause":
                game.StartPlay();
                if (screen == "pause")
                {
                    yield return new WaitSeconds(1f);
                    game.PauseResume();
                }
                break;
            case "dead-retry":
                ui.ShowDeadScreen(stages, game.currentCoins, true, true);
                break;
            case "dead-continue":
                stages.currentWave = 1;
                ui.ShowDeadScreen(stages, game.currentCoins, false, true);
                // A slow capture run must still find the offer up.
                StartRoutine(KeepCounting(ui));
                break;
            case "dead-powerup":
                ui.ShowDeadScreen(stages, 100000, false, true);
                break;
            case "complete":
            case "complete-noad":
                ui.DrawStagesMap(stages.GetStageWaveCount(), stages.GetStageWaveCount());
                ui.ShowConffetiEffect(true);
                ui.ShowCompleteScreen(game.themeController, n, 240, (int)game.updatesController!.GetNeccessaryCoinsForUpdateForce() - 100, screen == "complete", false);
                break;
            case "collect":
                ui.ShowCompleteScreen(game.themeController, n, 240, game.currentCoins, true, false);
                ui.ShowCollectRewardScreen(240, 480);
                break;
            case "message":
                ui.ShowMessageWindow("MessageWindowTitleError", "MessageWindowErrorNoVideo");
                break;
            case "quit":
                ui.UIQuitConfirmWindow?.SetActive(true);
                break;
            case "skins":
            case "skins-list":
                game.ShowSkinsLayer();
                break;
            case "themes":
                game.ShowThemeLayer();
                break;
            case "login":
                ui.ShowLoginBonusScreen();
                break;
            case "welcome":
                ui.ShowWelcomeRewardScreen(350, true);
                break;
            case "welcome-collect":
                ui.ShowWelcomeRewardCollectScreen(700);
                break;
            case "event":
                ui.ShowEventRewardWindow(new LoginBonusItem { translationTitle = "GameName", translationMessage = "BallSkinsTutorialMessage" });
                break;
            case "age":
                Settings.Save(SettingsKeys.SettingsAgeConfirmChecked, 0);
                ui.ShowAgeConfirmationScreen();
                break;
            case "settings":
                Scene.FindComponent<SettingsWindow>()?.Open();
                // As a keyboard player sees it: the focus ring on its main button.
                Scene.Feature<Engine.UI.UiSystem>().Focus.RingVisible = true;
                break;
            case "review":
                ui.ShowCompleteScreen(game.themeController, n, 240, game.currentCoins, true, false);
                ui.ShowReviewScreen();
                break;
        }
        Opened = true;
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
}
