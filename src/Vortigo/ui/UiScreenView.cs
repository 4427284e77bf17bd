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
/// With <see cref="storePose"/> the screen is dressed for a store picture: a player well along, with coins,
/// upgrades, skins and themes to show.
/// </summary>
public sealed class UiScreenView : Engine.Scene.Component
{
    public string screen = "home";
    public string? language;
    public bool storePose;

    /// <summary>How far along the player of a store picture is: far enough for every tab, the theme button and five themes.</summary>
    public const int StoreStage = 103;
    public const string StoreTheme = "Candy", StoreSkin = "Bonus/BallGalaxy";
    /// <summary>The skin screen's player wears one from the list's first row, so the list rests at its top.</summary>
    public const string StoreListSkin = "Bonus/BallWatermelon";
    public const int StoreCoins = 12480;

    /// <summary>The skins a store picture's player owns: the bonus balls and the animals of the first themes.</summary>
    public static readonly string[] StoreSkins =
    [
        "Bonus/BallBubble", "Bonus/BallWatermelon", "Bonus/BallFire", "Bonus/BallGalaxy",
        "Flat01/BallPandaFlat01", "Flat01/BallLionFlat01", "Flat01/BallHedgehogFlat01", "Flat01/BallBeeFlat01", "Flat01/BallElephantFlat01",
        "Candy/BallPandaCandy", "Candy/BallLionCandy", "Candy/BallBeeCandy", "Frost/BallPandaFrost", "Sunset/BallLionSunset",
    ];

    /// <summary>The screen asked for has been brought up (its opening may still be running).</summary>
    public bool Opened { get; private set; }

    private int StageNumber => storePose ? StoreStage : screen switch { "home" => 3, "dead-powerup" => 7, "skins" => 13, _ => 14 };
    private int Coins => storePose ? 99999 : screen is "home-upgrades" or "complete" ? 2400 : 860;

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
        if (storePose) DressForStore();
    }

    private void DressForStore()
    {
        var owned = new List<string> { SkinController.DefaultSkin };
        owned.AddRange(StoreSkins);
        Settings.SaveObjectToFile(owned, SettingsKeys.BuyedSkinsFile);
        Settings.Save(SettingsKeys.SettingsCurrentSkin, screen.StartsWith("skins", StringComparison.Ordinal) ? StoreListSkin : StoreSkin);
        Settings.Save(SettingsKeys.SettingsCurrentTheme, StoreTheme);
        Settings.Save(SettingsKeys.SettingsAgeConfirmChecked, 1);
        if (screen == "login")
        {
            // The third day: two prizes taken, today's waiting.
            Settings.Save(SettingsKeys.SettingsLastBonusCount, 3L);
            Settings.Save(SettingsKeys.SettingsLastBonusTime, WallClock.Of(Engine).UnixNow() - 86400L);
        }
    }

    /// <summary>A player's upgrades and purse, through the upgrades controller (a bought gauge would animate one buy at a time).</summary>
    private static void SpendForStore(GameController game, UIController ui)
    {
        var uc = game.updatesController;
        if (uc == null || game.stageController == null) return;
        // Part way through a level, so the gauges show some colour.
        for (int i = 0; i < 16; i++) uc.BuyForceUpdate();
        for (int i = 0; i < 13; i++) uc.BuyResistanceUpdate();
        for (int i = 0; i < 4; i++) uc.BuyCoinUpdate();
        uc.CalculateUpdates(game.stageController.currentStage + 1);
        game.BuyCoins(StoreCoins - game.currentCoins);
        ui.UpdatePlayerRank();
    }

    /// <summary>The attention nudges of the offers hold still: a picture would catch them tilted.</summary>
    private void RestNudges()
    {
        var animators = new List<Engine.UI.UiAnimator>();
        Scene.FindComponents(animators);
        foreach (var a in animators)
        {
            if (a.CurrentState != "Nudge") continue;
            a.Play("Nudge", 0, 0f);
            a.Speed = 0f;
            a.Node.LocalRotation = System.Numerics.Quaternion.Identity;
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
        if (storePose) SpendForStore(game, ui);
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
                // Drawn again once a video is ready, as the game does after its first home screen: the offers show.
                if (storePose)
                {
                    ui.ShowHomeScreen(stages, game.currentCoins, 0, false, true, false);
                    // A lucky stage's free power-up, as every few stages offer it: the panel shows all it has.
                    ui.UIPowerUpPowerFreeButton?.SetActive(true);
                }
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
                    // Once play has begun (a pause is refused while the stage is being set), soon enough that a
                    // 150-frame capture shows the window open.
                    while (game.flagUpdatingLevel) yield return null;
                    yield return new WaitSeconds(0.2f);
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
                int earned = storePose ? 1250 : 240;
                ui.ShowCompleteScreen(game.themeController, n, earned, (int)game.updatesController!.GetNeccessaryCoinsForUpdateForce() - earned, screen == "complete", false);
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
        if (storePose) RestNudges();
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
