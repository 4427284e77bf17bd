/*
 * Plays the game component and its screens together through GameHarness, with a clock that moves
 * only when a test advances it. Most tests first take the login bonus, since it lies over the home
 * screen at a first launch, then bring about a state by a relaunch, a loss of focus, a video or a
 * cleared stage. They check the current screen, the coins in memory and the coins saved. A payment
 * is saved in full at once, while currentCoins catches up as remainSumCoins runs down, so the two
 * are checked separately.
 */
using QvCore;
using Vortigo.Engine.Input;
using Vortigo.Engine.Platform;
using static Vortigo.UI.UIControllerBase;

namespace Vortigo.Tests.Game;

/// <summary>The game component and its screens together: what shows first, the windows that are due, the back key.</summary>
public sealed class GameScreenTests
{
    /// <summary>A day without a seasonal event ball.</summary>
    private static FixedClock Day() => FixedClock.AtLocal(2026, 6, 1, 10);

    /// <summary>A first day's play (its login bonus taken), then a relaunch two hours later.</summary>
    private static GameHarness BackTwoHoursLater(FixedClock clock)
    {
        var g = new GameHarness(clock: clock);
        try
        {
            // The bonus has to be taken in the first session; otherwise its window would still be
            // due at the relaunch.
            g.Tap(g.Game.uiController!.UILoginBonusScreenRoot, "ButtonOK");
            // The clock advances between the two sessions, so the second launch sees the two hours
            // as time away.
            g.Relaunch(whileAway: () => clock.Advance(TimeSpan.FromHours(2)));
            return g;
        }
        catch
        {
            // The caller's using takes over only once the harness is returned, so a failure before
            // that must dispose of it here.
            g.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads the raw stored value. It is kept as text and parsed as a long; an absent entry reads
    /// as 0.
    /// </summary>
    private static long StoredLastPlayTime(GameHarness g) =>
        long.Parse(g.Engine.Services.Get<IPreferencesStore>()!.GetString(SettingsKeys.SettingsLastPlayTime, "0"), System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void AFirstLaunchShowsTheHomeScreenWithTheBallAndTheLoginBonusOverIt()
    {
        var clock = Day();
        using var g = new GameHarness(clock: clock);
        var ui = g.Game.uiController!;
        Assert.True(ui.Initialized);
        Assert.Equal(UIScreens.LOGIN_BONUS, ui.CurrentScreen());
        // The login bonus is the current screen, yet the home screen still counts as shown,
        // because the window lies on top and does not replace it.
        Assert.True(ui.IsHomeScreen(), "the home screen stays beneath the window");
        Assert.NotNull(g.Ball);
        Assert.True(g.Ball!.IsStopped());
        Assert.Single(g.Ads.InitCalls); // consent settled, the videos initialised last
        g.Tap(ui.UILoginBonusScreenRoot, "ButtonOK");
        Assert.Equal(UIScreens.HOME, ui.CurrentScreen());
        Assert.Equal(2, g.Game.loginBonusController!.lastBonusCount);
        Assert.Single(g.Named("Login Bonus"));
    }

    [Fact]
    public void BackTwoHoursLaterTheWelcomeRewardShowsAndPaysIntoTheCounter()
    {
        var clock = Day();
        using var g = BackTwoHoursLater(clock);
        var ui = g.Game.uiController!;
        Assert.Equal(UIScreens.WELCOME_REWARD, ui.CurrentScreen());
        int coins = g.Game.currentCoins;
        g.Tap(ui.UIWelcomeRewardScreen, "UIComeBackReward/Root/ButtonCollect");
        Assert.Equal(UIScreens.HOME, ui.CurrentScreen());
        // Two hours are 120 minutes; less the first 15 that leaves 105, and with the base of 50
        // the reward is 155. The saved amount is checked before the counter has run.
        Assert.Equal(coins + 155, g.SavedInt(SettingsKeys.SettingsCurrenCoins)); // 50, and one per minute beyond the first 15
        // Lets the counter move the remaining coins into currentCoins, with a limit of 600 frames.
        g.Host.RunUntil(() => g.Game.remainSumCoins == 0, 600);
        Assert.Equal(coins + 155, g.Game.currentCoins);
        Assert.False(g.Game.welcomeReward.IsRewardTime());
    }

    [Fact]
    public void TheDoubledWelcomeRewardPaysTwiceWhatItOfferedThoughTheVideoPausesTheApp()
    {
        var clock = Day();
        using var g = new GameHarness(clock: clock);
        g.Tap(g.Game.uiController!.UILoginBonusScreenRoot, "ButtonOK");
        g.WaitForVideo();
        // Two hours in the background; back, the welcome window offers its doubling.
        g.Host.SendFocus(false);
        // Leaving sends the loss of focus and then the pause; the return below undoes them in the
        // opposite order.
        g.Host.SendPause(true);
        clock.Advance(TimeSpan.FromHours(2));
        g.Host.SendPause(false);
        g.Host.SendFocus(true);
        var ui = g.Game.uiController!;
        Assert.Equal(UIScreens.WELCOME_REWARD, ui.CurrentScreen());
        int coins = g.Game.currentCoins;
        g.Tap(ui.UIWelcomeRewardScreen, "UIComeBackReward/Root/ButtonDouble");
        // The video takes the screen: the app loses focus and pauses, and the reward stops being due.
        g.Host.RunUntil(() => g.Ads.IsShowing, 10);
        Assert.False(g.Game.flagAppResumed);
        // Time also passes during the video, so coming back from it is a second return to the app
        // with its own time away.
        clock.Advance(TimeSpan.FromSeconds(6));
        g.WatchVideo();
        Assert.True(g.Game.flagAppResumed);
        // Nothing is due any more at this point, so the doubled payment cannot be worked out
        // afresh. It has to come from the 155 offered before the video: 2 × 155 = 310.
        Assert.Equal(0, g.Game.welcomeReward.GetReward(100f));
        Assert.True(ui.UIWelcomeRewardCollect!.Showing);
        g.Tap(ui.UIWelcomeRewardScreen, "UICollectReward/Root/ButtonCollect");
        Assert.Equal(coins + 310, g.SavedInt(SettingsKeys.SettingsCurrenCoins));
        g.Host.RunUntil(() => g.Game.remainSumCoins == 0, 600);
        Assert.Equal(coins + 310, g.Game.currentCoins);
        // The reward is logged once, although the app was left and resumed twice.
        Assert.Single(g.Named("Offline Earnings"));
        Assert.Equal(UIScreens.HOME, ui.CurrentScreen());
    }

    public enum LaunchOffer { BonusStage, FreeUpgrades }

    /// <summary>
    /// Stage 5 brings the offer of the bonus stage and stage 7 the free upgrades; each is tried
    /// with a video available and with none.
    /// </summary>
    [Theory]
    [InlineData(5, LaunchOffer.BonusStage, "ready")]
    [InlineData(7, LaunchOffer.FreeUpgrades, "ready")]
    [InlineData(5, LaunchOffer.BonusStage, "none")]
    [InlineData(7, LaunchOffer.FreeUpgrades, "none")]
    public void TheHomeScreenAtLaunchShowsItsVideoOffersOnceAVideoIsReady(int stage, LaunchOffer offer, string ads)
    {
        var clock = Day();
        using var g = new GameHarness(o => o.Ads = ads, clock: clock);
        g.Game.AcceptLoginBonus();
        g.Game.GoToStage(stage);
        // The jump was made in the running game; only a relaunch shows what the home screen offers
        // at its start on that stage.
        g.Relaunch();
        var ui = g.Game.uiController!;
        Assert.Equal(UIScreens.HOME, ui.CurrentScreen());
        var button = offer == LaunchOffer.BonusStage ? ui.UIHomeButtonBonusStage! : ui.UIPowerUpPowerFreeButton!;
        if (ads == "ready")
        {
            // The video becomes ready after the home screen is already up, so the button must
            // appear on its own; two frames let the screen react.
            g.WaitForVideo();
            g.Host.Frames(2);
            // (A free upgrade button sits in its tab's content: its own switch is what the offer sets.)
            Assert.True(button.ActiveSelf, offer + " is offered once the video is ready");
            if (offer == LaunchOffer.FreeUpgrades) Assert.True(ui.UIPowerUpResistanceFreeButton!.ActiveSelf);
            // The offer is taken; the video reloading afterwards offers nothing again.
            if (offer == LaunchOffer.BonusStage) g.Game.ShowAdAndGoSpecialBonusStage(); else g.Game.ShowAdForFreeForce();
            g.WatchVideo();
            // Three seconds give the next video time to load, which must not bring back an offer
            // already taken.
            g.Host.RunSeconds(3f);
            if (offer == LaunchOffer.FreeUpgrades) Assert.False(button.ActiveSelf);
            else Assert.True(g.Stages.IsGoingToSpecialBonusStage() || g.Stages.IsSpecialBonusStage());
        }
        else
        {
            // Waits as long as a video might take to load, so that the hidden button is not just a
            // matter of checking too early.
            g.Host.RunSeconds(3f);
            Assert.False(button.ActiveSelf);
        }
    }

    [Fact]
    public void AWelcomeWindowOpenedAtLaunchOffersItsDoublingOnceAVideoIsReady()
    {
        var clock = Day();
        using var g = BackTwoHoursLater(clock);
        var ui = g.Game.uiController!;
        Assert.Equal(UIScreens.WELCOME_REWARD, ui.CurrentScreen());
        var doubleButton = ui.UIWelcomeRewardScreen!.Find("UIComeBackReward/Root/ButtonDouble")!;
        // The window is already open when the video becomes ready, so the button and the panel's
        // height have to change while it is showing.
        g.WaitForVideo();
        g.Host.Frames(2);
        Assert.True(doubleButton.Showing, "the doubling is offered once the video is ready");
        Assert.Equal(Vortigo.UI.UIController.WelcomePanelHeightWithDouble, ui.UIWelcomeRewardScreen.Find("UIComeBackReward/Root/Panel")!.GetComponent<Vortigo.Engine.UI.UiRect>()!.Height);
        int coins = g.Game.currentCoins;
        g.Tap(ui.UIWelcomeRewardScreen, "UIComeBackReward/Root/ButtonDouble");
        g.WatchVideo();
        g.Tap(ui.UIWelcomeRewardScreen, "UICollectReward/Root/ButtonCollect");
        Assert.Equal(coins + 310, g.SavedInt(SettingsKeys.SettingsCurrenCoins));
    }

    /// <summary>
    /// Closing without a tap on collect must not lose the reward: 155 is kept from the plain window
    /// and 310 once the video has doubled it.
    /// </summary>
    [Theory]
    [InlineData(false, 155)]
    [InlineData(true, 310)]
    public void ClosingTheGameOnTheWelcomeWindowKeepsItsCoins(bool doubled, int kept)
    {
        var clock = Day();
        using var g = BackTwoHoursLater(clock);
        var ui = g.Game.uiController!;
        Assert.Equal(UIScreens.WELCOME_REWARD, ui.CurrentScreen());
        int coins = g.Game.currentCoins;
        if (doubled)
        {
            g.WaitForVideo();
            g.Game.ShowAdAndDoubleWelcomeReward();
            g.WatchVideo();
            Assert.True(ui.UIWelcomeRewardCollect!.Showing);
        }

        // The minute away is too short to earn another welcome reward, so the coins found
        // afterwards can only come from the window that was open at the quit.
        g.Relaunch(whileAway: () => clock.Advance(TimeSpan.FromMinutes(1)));
        // The sum is used because part of the payment may still be waiting for the counter after
        // the launch.
        Assert.Equal(coins + kept, g.Game.currentCoins + g.Game.remainSumCoins);
        Assert.NotEqual(UIScreens.WELCOME_REWARD, g.Game.uiController!.CurrentScreen());
    }

    [Fact]
    public void AReturnWithNothingDueSetsTheTakenMarkerOnce()
    {
        var clock = Day();
        using var g = new GameHarness(clock: clock);
        g.Tap(g.Game.uiController!.UILoginBonusScreenRoot, "ButtonOK");
        g.Host.SendFocus(false);
        clock.Advance(TimeSpan.FromMinutes(3));
        g.Host.SendFocus(true);
        // The marker for a reward already dealt with is twice the time of the return, which lies
        // far in the future. It is worked out before the clock moves on: a second write an hour
        // later would store 7200 more and fail the check below.
        long marker = clock.Unix * 2;
        Assert.Equal(marker, StoredLastPlayTime(g));
        clock.Advance(TimeSpan.FromHours(1));
        g.Host.SendFocus(true); // a second gain without a loss in between
        Assert.Equal(marker, StoredLastPlayTime(g));
        Assert.Equal(UIScreens.HOME, g.Game.uiController!.CurrentScreen());
    }

    /// <summary>
    /// The stage index counts from 0, so index 3 is stage 4 and 7 is stage 8, both multiples of
    /// four; index 5 is stage 6 and gives nothing.
    /// </summary>
    [Theory]
    [InlineData(3, true)]   // clearing stage 4
    [InlineData(5, false)]  // stage 6 gives none
    [InlineData(7, true)]   // stage 8
    public void EveryFourthStageGivesAFreeSkinWhenThePlayerGoesOn(int stage, bool gives)
    {
        using var g = new GameHarness(clock: Day());
        g.Tap(g.Game.uiController!.UILoginBonusScreenRoot, "ButtonOK");
        var skins = g.Game.skinController!;
        g.Game.GoToStage(stage);
        g.StartPlayAndWaitForEnemies();
        g.ClearStage();
        // Counted after the clear but before the tap, so the test shows that the skin comes with
        // going on and not with the clear itself.
        int owned = skins.buyedSkinCount;
        g.Tap(g.Game.uiController!.UICompleteScreenRoot, "UIButtonNoThanks");
        Assert.Equal(owned + (gives ? 1 : 0), skins.buyedSkinCount);
        Assert.Equal(gives, g.Game.flagShowSkinNotification);
    }

    [Fact]
    public void TheBackKeyActsOnTheTopmostScreen()
    {
        using var g = new GameHarness(clock: Day());
        var ui = g.Game.uiController!;
        // Presses Escape and runs two frames, so that the key is read and the screen has changed
        // before the next check.
        void Back() { g.Host.Input.PressKey(Key.Escape); g.Host.Frames(2); }

        Back(); // the login bonus is taken
        Assert.Equal(UIScreens.HOME, ui.CurrentScreen());
        Assert.Equal(2, g.Game.loginBonusController!.lastBonusCount);
        Back();
        Assert.True(ui.UIQuitConfirmWindow!.Showing);
        Back();
        Assert.False(ui.UIQuitConfirmWindow!.Showing);

        g.Game.ShowSkinsLayer();
        Assert.Equal(UIScreens.BALL_SKIN, ui.CurrentScreen());
        // The message opens over the skins screen and CurrentScreen does not report it. That the
        // screen is unchanged after one Back and HOME after the second shows that the message
        // closed first.
        ui.ShowMessageWindow("MessageWindowTitleError", "MessageWindowErrorNoVideo");
        Back();
        Assert.Equal(UIScreens.BALL_SKIN, ui.CurrentScreen()); // the message went first
        Back();
        Assert.Equal(UIScreens.HOME, ui.CurrentScreen());

        g.StartPlayAndWaitForEnemies();
        Back();
        // During play Back pauses, and pressed again it resumes, so one key toggles the state.
        Assert.True(g.Game.flagPaused);
        Back();
        Assert.False(g.Game.flagPaused);

        g.PushBallOut();
        // The dead screen comes with a delay after the fall; checking sooner would still find the
        // game in play.
        g.Host.RunSeconds(2.2f);
        Assert.Equal(UIScreens.DEAD, ui.CurrentScreen());
        Assert.True(ui.UIDeadRetryLayout!.Showing); // no continue after the first wave
        Back();
        Assert.True(g.Game.flagHomeScreen);
        Assert.Equal(UIScreens.HOME, ui.CurrentScreen());

        g.StartPlayAndWaitForEnemies();
        // Removing the enemies ends the stage, and the complete screen again follows after a
        // delay.
        g.RemoveEnemies();
        g.Host.RunSeconds(1.6f);
        Assert.Equal(UIScreens.COMPLETE, ui.CurrentScreen());
        Back();
        // Back on the complete screen goes on to the next stage; the earlier loss did not move the
        // stage.
        Assert.Equal(1, g.Stages.currentStage);
    }

    /// <summary>
    /// The full price decides whether the coins suffice, but only its whole part is taken. 100
    /// coins do not reach 100.7, though 100 is all it would cost; 101 coins do, and 101 - 100
    /// leaves 1. An equal price is accepted and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(100.7f, 100, false, 100)]
    [InlineData(100.7f, 101, true, 1)]
    [InlineData(50f, 50, true, 0)]
    public void AnUpgradeIsBoughtOnlyForAPriceWithinTheCoinsAndTakesItsWholePart(float price, int coins, bool bought, int left)
    {
        using var g = new GameHarness(clock: Day());
        var game = g.Game;
        // Sets the price directly, so the case does not depend on how upgrades normally grow
        // dearer.
        game.inflationUtils.inflationUpgradeForceCoins!.currentRate = price;
        game.currentCoins = coins;
        int level = game.updatesController!.GetForceLevels().level;
        game.BuyUpdateForce(true);
        Assert.Equal(bought ? level + 1 : level, game.updatesController.GetForceLevels().level);
        Assert.Equal(left, game.currentCoins);
        if (bought) Assert.Equal(left, g.SavedInt(SettingsKeys.SettingsCurrenCoins));
    }

    [Fact]
    public void AnUpgradeWaitsForItsOwnAnimationButNotForTheOther()
    {
        using var g = new GameHarness(clock: Day());
        var game = g.Game;
        // Enough coins for all the purchases, so that a refusal below can only come from the
        // animation.
        game.currentCoins = 100_000;
        var uc = game.updatesController!;
        game.BuyUpdateForce(true);
        Assert.True(game.uiController!.IsShowingForceAnimation());
        var force = uc.GetForceUpdate();
        game.BuyUpdateForce(true);
        // The second purchase is ignored while the force animation runs; it is not queued for
        // later.
        Assert.Equal(force, uc.GetForceUpdate());
        var resistance = uc.GetResistanceUpdate();
        game.BuyUpdateResistance(true);
        Assert.NotEqual(resistance, uc.GetResistanceUpdate());
        // Outlasts the animation, after which the same call buys again.
        g.Host.RunSeconds(1f);
        game.BuyUpdateForce(true);
        Assert.NotEqual(force, uc.GetForceUpdate());
    }
}
