using System.Diagnostics;
using QvCore;
using Vortigo.Engine.Input;
using Vortigo.Engine.Platform;
using Vortigo.Engine.UI;
using Vortigo.Progression;
using Vortigo.UI;
using static Vortigo.UI.UIControllerBase;

namespace Vortigo.Tests.UI;

/// <summary>The login-bonus, welcome-back, event, age and review windows in the real game, opened as the flow opens them.</summary>
public class RewardWindowTests
{
    private const string Login = "UILoginBonusScreen/Root/";
    private const string Offer = "UIWelcomeRewardScreen/UIComeBackReward/Root/";
    private const string Collect = "UIWelcomeRewardScreen/UICollectReward/Root/";

    private static FixedClock Plain() => FixedClock.AtLocal(2026, 3, 2, 10);

    private static SkinController Skins(GameUi g) => g.Scene.FindComponent<SkinController>(includeHidden: true)!;

    private static long BonusCount => Settings.LoadLong(SettingsKeys.SettingsLastBonusCount, -1L);

    private static void PressBack(GameUi g)
    {
        g.Host.Input.PressKey(Key.Escape);
        g.Frames(1);
    }

    private static bool CheckShowing(GameUi g, int day) => g.Showing(Login + "Rewards/RewardDay" + day + "/IconCheck");

    // ---- login bonus ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFreshGamesLoginBonusShowsItsPrizesTicksTodayAndCollectsOnce(bool byBack)
    {
        // Start-up opens it over the home screen.
        using var g = new GameUi(clock: Plain(), keepStartWindows: true);
        Assert.Equal(UIScreens.LOGIN_BONUS, g.Ui.CurrentScreen());
        Assert.True(g.Ui.IsHomeScreen());
        var library = UiSpriteLibrary.Of(g.Engine);
        g.Frames(5); // the prizes' pictures come one day a frame
        var first = g.Ui.loginBonusController!.loginBonus.bonus.Single(i => i.unlockDay == 1);
        Assert.Same(library.Get(SkinController.IconPath(first.prefab)), g.Find(Login + "Rewards/RewardDay1/Item/Icon").GetComponent<UiImage>()!.Sprite);
        Assert.True(g.Showing(Login + "Rewards/RewardDay1/Glow"));
        Assert.False(g.Showing(Login + "Rewards/RewardDay2/Glow"));
        Assert.False(CheckShowing(g, 1));

        g.Seconds(0.6f);
        Assert.True(CheckShowing(g, 1));
        Assert.False(CheckShowing(g, 2));

        if (byBack) PressBack(g);
        else g.Tap(g.Find(Login + "ButtonOK"));
        Assert.False(g.Showing("UILoginBonusScreen"));
        Assert.Equal(2L, BonusCount);
        Assert.Equal(first.prefab, Skins(g).currentSkin);
        Assert.Contains(first.prefab, Skins(g).buyedSkinList);

        // Taken: it does not come back today, and the back key now belongs to the home screen.
        g.Game!.CheckIngameNotifications();
        Assert.False(g.Showing("UILoginBonusScreen"));
        PressBack(g);
        Assert.Equal(2L, BonusCount);
        Assert.True(g.Showing("UIQuitConfirmWindow"));
    }

    [Theory]
    [InlineData(3, "12", "123")]
    [InlineData(6, "12345", "12345")]
    public void DaysAlreadyTakenAreTickedAtOnceAndTodayHalfASecondLater(int count, string atOnce, string later)
    {
        var clock = Plain();
        using var g = new GameUi(clock: clock, keepStartWindows: true, prepare: () =>
        {
            Settings.Save(SettingsKeys.SettingsLastBonusCount, (long)count);
            Settings.Save(SettingsKeys.SettingsLastBonusTime, clock.Unix - 86400);
        });
        // Start-up opens it while a day is left; past the fifth it is opened here to see it stays full.
        if (count > 5) g.Ui.ShowLoginBonusScreen();
        Assert.True(g.Showing("UILoginBonusScreen"));
        for (int d = 1; d <= 5; d++) Assert.Equal(atOnce.Contains((char)('0' + d)), CheckShowing(g, d));
        g.Seconds(0.6f);
        for (int d = 1; d <= 5; d++) Assert.Equal(later.Contains((char)('0' + d)), CheckShowing(g, d));
    }

    [Fact]
    public void TheFifthDayShowsItsThemeAndCollectingPutsItOn()
    {
        var clock = Plain();
        using var g = new GameUi(clock: clock, keepStartWindows: true, prepare: () =>
        {
            Settings.Save(SettingsKeys.SettingsLastBonusCount, 5L);
            Settings.Save(SettingsKeys.SettingsLastBonusTime, clock.Unix - 86400);
        });
        var theme = g.Ui.loginBonusController!.loginBonus.bonus.Single(i => i.unlockDay == 5);
        Assert.Equal(LoginBonusController.LOGIN_BONUS_STAGE, theme.type);
        g.Frames(5); // the prizes' pictures come one day a frame
        var library = UiSpriteLibrary.Of(g.Engine);
        Assert.Same(library.Get(UIController.StageIconPicturePath + theme.id), g.Find(Login + "Rewards/RewardDay5/Item/Icon").GetComponent<UiImage>()!.Sprite);
        Assert.True(g.Showing(Login + "Rewards/RewardDay5/Glow"));
        g.Seconds(0.6f);
        g.Tap(g.Find(Login + "ButtonOK"));
        Assert.Equal(theme.id, g.Themes.currentTheme);
        Assert.Equal(6L, BonusCount);
    }

    // ---- welcome back ----

    /// <summary>A game left six hours ago with today's login bonus already taken.</summary>
    private static GameUi Away(FixedClock clock) => new(clock: clock, keepStartWindows: true, prepare: () =>
    {
        Settings.Save(SettingsKeys.SettingsLastBonusCount, 2L);
        Settings.Save(SettingsKeys.SettingsLastBonusTime, clock.Unix - 3600);
        Settings.Save(SettingsKeys.SettingsLastPlayTime, clock.Unix - 6 * 3600);
    });

    private static int Shown(GameUi g, string path)
    {
        g.Seconds(1.2f); // the amount rolls up to its text
        return int.Parse(g.Label(path).Text, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Runs until the coins being counted in have reached the total.</summary>
    private static void CountIn(GameUi g)
    {
        Assert.True(g.Host.RunUntil(() => g.Game!.remainSumCoins == 0, 2000), "the reward is counted in");
    }

    // "pending": coins of a cleared stage still being counted into the total when the reward is taken.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 500)]
    public void TheWelcomeBackCollectPaysWhatTheWindowShows(bool byBack, int pending)
    {
        using var g = Away(Plain());
        var game = g.Game!;
        game.remainSumCoins = pending;
        int before = game.currentCoins + pending;
        // Start-up opened it.
        Assert.Equal(UIScreens.WELCOME_REWARD, g.Ui.CurrentScreen());
        int offered = Shown(g, Offer + "PanelInside/TextRewardedCoin");
        Assert.True(offered > 0);
        Assert.Equal(game.welcomeReward.GetReward(game.updatesController!.GetUpdateCoinsPercent()), offered);

        if (byBack) PressBack(g);
        else g.Tap(g.Find(Offer + "ButtonCollect"));
        Assert.False(g.Showing("UIWelcomeRewardScreen"));
        CountIn(g);
        Assert.Equal(before + offered, game.currentCoins);
        Assert.Equal(before + offered, Settings.LoadInt(SettingsKeys.SettingsCurrenCoins, -1));
        // Taken: the offer is not made again.
        game.CheckIngameNotifications();
        Assert.False(g.Showing("UIWelcomeRewardScreen"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 500)]
    public void TheDoubledWelcomeBackPaysTwiceWhatWasOffered(bool byBack, int pending)
    {
        using var g = Away(Plain());
        var game = g.Game!;
        var ads = g.Engine.Services.Get<SimulatedAdMediation>()!;
        Assert.True(g.Host.RunUntil(() => ads.IsRewardedVideoAvailable(), 600));
        int before = game.currentCoins;
        // No video was ready at start; once one is, the open window offers the doubling, and so does the
        // offer made again (as on a return to the app).
        g.Frames(2);
        Assert.True(g.Showing(Offer + "ButtonDouble"));
        g.Ui.HideWelcomeRewardScreen();
        game.CheckIngameNotifications();
        Assert.True(g.Showing(Offer + "ButtonDouble"));
        Assert.Equal(UIController.WelcomePanelHeightWithDouble, g.Find(Offer + "Panel").GetComponent<UiRect>()!.SizeDelta.Y);
        int offered = Shown(g, Offer + "PanelInside/TextRewardedCoin");

        g.Tap(g.Find(Offer + "ButtonDouble"));
        Assert.True(g.Host.RunUntil(() => ads.IsShowing, 10));
        g.Seconds(ads.VideoSeconds + 0.1f);
        ads.PressClose();
        g.Frames(3);
        Assert.True(g.Showing("UIWelcomeRewardScreen/UICollectReward"));
        game.remainSumCoins += pending;
        before += pending;
        Assert.False(g.Showing("UIWelcomeRewardScreen/UIComeBackReward"));
        Assert.Equal(UIScreens.WELCOME_REWARD, g.Ui.CurrentScreen());
        int doubled = Shown(g, Collect + "PanelInside/TextRewardedCoin");
        Assert.Equal(2 * offered, doubled);

        if (byBack) PressBack(g);
        else g.Tap(g.Find(Collect + "ButtonCollect"));
        Assert.False(g.Showing("UIWelcomeRewardScreen"));
        CountIn(g);
        Assert.Equal(before + doubled, game.currentCoins);
    }

    [Fact]
    public void WithoutAVideoTheOfferIsTheShortPanelWithoutTheDoubleButton()
    {
        using var g = Away(Plain());
        g.Ui.ShowWelcomeRewardScreen(120, false);
        Assert.False(g.Showing(Offer + "ButtonDouble"));
        Assert.Equal(UIController.WelcomePanelHeightWithoutDouble, g.Find(Offer + "Panel").GetComponent<UiRect>()!.SizeDelta.Y);
        Assert.True(g.Showing(Offer + "ButtonCollect"));
    }

    // ---- event ball ----

    [Fact]
    public void OnAHolidayTheEventBallFollowsTheLoginBonusInItsOwnWindow()
    {
        using var g = new GameUi(clock: FixedClock.AtLocal(2026, 12, 24, 10), keepStartWindows: true);
        var skins = Skins(g);
        Assert.True(skins.flagHasEventSkin);
        // The login bonus comes first.
        Assert.True(g.Showing("UILoginBonusScreen"));
        Assert.False(g.Showing("UIEventRewardWindow"));
        g.Seconds(0.6f);
        g.Tap(g.Find(Login + "ButtonOK"));

        Assert.True(g.Showing("UIEventRewardWindow"));
        const string root = "UIEventRewardWindow/Root/";
        Assert.Equal("Event/BallSnowman", skins.currentSkin); // put on at once
        Assert.Equal(TranslationService.Instance.GetText("EventTitleWinter"), g.Label(root + "TextTitle").Text);
        Assert.Equal(TranslationService.Instance.GetText("EventMessageWinter"), g.Label(root + "TextDetail").Text);
        Assert.Same(UiSpriteLibrary.Of(g.Engine).Get(SkinController.IconPath(skins.currentSkin)), g.Find(root + "Reward/RewardIcon").GetComponent<UiImage>()!.Sprite);
        g.Seconds(0.5f);
        g.Tap(g.Find(root + "ButtonOK"));
        Assert.False(g.Showing("UIEventRewardWindow"));
        Assert.False(skins.flagHasEventSkin);
    }

    // ---- consent ----

    [Fact]
    public void ThePlayButtonWaitsForTheTickAndConsentIsKeptForGood()
    {
        using var g = new GameUi(clock: Plain());
        g.Ui.ShowAgeConfirmationScreen();
        Assert.Equal(UIScreens.AGE_CONFIRMATION, g.Ui.CurrentScreen());
        g.Seconds(0.5f);
        const string root = "UIAgeConfirmWindow/Root/";
        var play = g.Find(root + "ButtonPlay");
        var box = g.Find(root + "ButtonChecker");
        Assert.False(play.GetComponent<ButtonAnimation>()!.enabled);
        g.Tap(play);
        Assert.True(g.Showing("UIAgeConfirmWindow")); // not before the box is ticked

        g.Tap(box);
        Assert.True(g.Showing(root + "ButtonChecker/Checker"));
        Assert.True(play.GetComponent<ButtonAnimation>()!.enabled);
        g.Tap(box);
        Assert.False(g.Showing(root + "ButtonChecker/Checker"));
        Assert.False(play.GetComponent<ButtonAnimation>()!.enabled);
        g.Tap(box);
        g.Tap(play);
        Assert.False(g.Showing("UIAgeConfirmWindow"));
        Assert.True(Settings.LoadBool(SettingsKeys.SettingsAgeConfirmChecked, false));
        Assert.True(g.Ui.geolocationService!.AcceptedGDPR());

        g.Ui.ShowAgeConfirmationScreen();
        Assert.False(g.Showing("UIAgeConfirmWindow"));
    }

    // ---- review ----

    private sealed class Opened
    {
        public readonly List<ProcessStartInfo> Starts = new();
        public bool Start(ProcessStartInfo psi) { Starts.Add(psi); return true; }
    }

    [Theory]
    [InlineData("ok")]
    [InlineData("cancel")]
    [InlineData("back")]
    public void TheReviewWindowSendsThePlayerToTheStorePageOrAway(string answer)
    {
        using var g = new GameUi(clock: Plain());
        var opened = new Opened();
        g.Engine.Services.Register<IStorePage>(new SystemBrowserStorePage("https://store.example/vortigo", opened.Start));
        g.Ui.ShowReviewScreen();
        Assert.Equal(UIScreens.REVIEW, g.Ui.CurrentScreen());
        g.Seconds(0.5f);
        switch (answer)
        {
            case "ok": g.Tap(g.Find("UIReviewWindow/Root/ButtonOK")); break;
            case "cancel": g.Tap(g.Find("UIReviewWindow/Root/ButtonNoThanks")); break;
            default: PressBack(g); break;
        }
        Assert.False(g.Showing("UIReviewWindow"));
        bool ok = answer == "ok";
        Assert.Equal(ok ? 1 : 0, opened.Starts.Count);
        Assert.Equal(ok, Settings.LoadBool(ReviewScreenHelper.SettingsReviewShowed, false));
        var popup = GameEvents.Read(g.DataDir).Where(e => e.Name == "Review Popup").ToList();
        Assert.Single(popup);
        Assert.Equal(ok ? "ok" : "cancel", popup[0].Data.GetProperty("action").GetString());
    }
}
