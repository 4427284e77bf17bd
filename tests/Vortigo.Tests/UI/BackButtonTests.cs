/*
 * Checks which action the Back key, scripted here as Escape, leads to for different mixes of
 * showing screens. The theory switches UI nodes on by hand and asks ResolveBackAction for its
 * choice without carrying it out. The facts press the key in a live game scene, run a frame so the
 * press is handled, and then look at which windows remain. Together they hold that one press
 * undoes one layer.
 */
using Vortigo.Engine.Input;
using static Vortigo.UI.UIController;

namespace Vortigo.Tests.UI;

public class BackButtonTests
{
    /// <summary>
    /// Rows with several paths fix the precedence: the login bonus wins over the message window and
    /// the event reward, and the message window wins over the review window. The home screen lies
    /// beneath unless a row passes false for withHome, which is why UIThemeScreen gives
    /// HideThemeLayer in one row and None in another.
    /// </summary>
    [Theory]
    [InlineData("UILoginBonusScreen,UIMessageWindow", BackAction.AcceptLoginBonus)]
    [InlineData("UIWelcomeRewardScreen,UIWelcomeRewardScreen/UICollectReward", BackAction.GetDoubleWelcomeReward)]
    [InlineData("UICollectRewardWindow,UICompleteScreen", BackAction.ContinueToNextStageAfterDouble)]
    [InlineData("UIMessageWindow,UIReviewWindow", BackAction.HideMessageWindow)]
    [InlineData("UIReviewWindow,UICompleteScreen", BackAction.HideReviewScreen)]
    [InlineData("UIWelcomeRewardScreen,UIWelcomeRewardScreen/UIComeBackReward", BackAction.AcceptWelcomeReward)]
    [InlineData("UISkinScreen,UISkinScreen/UIMessageWindow", BackAction.HideSkinTutorialInternal)]
    [InlineData("UISkinScreen", BackAction.HideSkinLayer)]
    [InlineData("UIThemeScreen", BackAction.HideThemeLayer)]
    [InlineData("UIEventRewardWindow", BackAction.HideEventRewardWindow)]
    [InlineData("UILoginBonusScreen,UIEventRewardWindow", BackAction.AcceptLoginBonus)]
    [InlineData("UIPlayScreen", BackAction.PauseResume)]
    [InlineData("UIDeadScreen,UIDeadScreen/UIRetry", BackAction.RetryStage)]
    [InlineData("UICompleteScreen", BackAction.ContinueToNextStage)]
    [InlineData("UIAgeConfirmWindow", BackAction.ToggleQuitConfirm)] // the age window has no back action of its own
    [InlineData("UIDeadScreen/UICountDown", BackAction.None, false)]   // only the count-down
    [InlineData("UIThemeScreen", BackAction.None, false)]              // the theme screen without home
    [InlineData("", BackAction.None, false)]
    public void TheFirstShowingRowOfTheTableActs(string showing, BackAction expected, bool withHome = true)
    {
        using var g = new GameUi();
        g.HideAll();
        if (withHome) g.Find("UIHomeScreen").SetActive(true);
        foreach (var path in showing.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var n = g.Find(path);
            // A node shows only while its parents are active, so the chain up to CanvasUI is
            // switched on: UIDeadScreen/UIRetry activates UIRetry, then UIDeadScreen.
            for (var p = n; p != null && p.Name != "CanvasUI"; p = p.Parent) p.SetActive(true);
        }
        if (showing.Contains("UIDeadScreen/UICountDown")) g.Find("UIDeadScreen").SetActive(true);
        Assert.Equal(expected, g.Ui.ResolveBackAction());
    }

    [Fact]
    public void BackTogglesTheQuitConfirmationOnTheBareHomeScreenOnceTheGameIsSet()
    {
        using var g = new GameUi();
        g.Home();
        var game = g.Ui.gameController;
        Assert.NotNull(game);
        // Clearing the controller recreates the time before it is handed over; the local keeps it
        // so that SetControllers can give it back.
        g.Ui.gameController = null;
        g.Host.Input.PressKey(Key.Escape);
        g.Frames(1);
        Assert.False(g.Showing("UIQuitConfirmWindow")); // nothing before the game component is handed over

        g.Ui.SetControllers(game!);
        g.Host.Input.PressKey(Key.Escape);
        g.Frames(1);
        Assert.True(g.Showing("UIQuitConfirmWindow"));
        g.Host.Input.PressKey(Key.Escape);
        g.Frames(1);
        Assert.False(g.Showing("UIQuitConfirmWindow"));

        g.Ui.UIQuitConfirmWindow!.SetActive(true);
        // Tap aims at the button's rectangle from the last frame's layout, so frames must run
        // between opening the window and tapping.
        g.Frames(20);
        g.Tap(g.Find("UIQuitConfirmWindow/Root/ButtonNo"));
        Assert.False(g.Showing("UIQuitConfirmWindow"));
    }

    [Fact]
    public void BackClosesTheThemeScreenInsteadOfAskingToQuitOverIt()
    {
        using var g = new GameUi(stage: 42);
        g.Seconds(0.3f);
        g.Game!.ShowThemeLayer();
        g.Frames(20);
        Assert.True(g.Showing("UIThemeScreen"));
        g.Host.Input.PressKey(Key.Escape);
        g.Frames(1);
        Assert.False(g.Showing("UIThemeScreen"));
        // The press that closed the theme screen must not also count for the home screen, or the
        // quit question would open over it.
        Assert.False(g.Showing("UIQuitConfirmWindow"));
        Assert.True(g.Showing("UIHomeScreen"));
        g.Host.Input.PressKey(Key.Escape); // the bare home screen asks, as before
        g.Frames(1);
        Assert.True(g.Showing("UIQuitConfirmWindow"));
    }

    [Fact]
    public void BackClosesOnlyTheSkinTutorialMessageFirst()
    {
        using var g = new GameUi(stage: 13);
        g.Seconds(0.3f);
        g.Game!.ShowSkinsLayer();
        Assert.True(g.Ui.UISkinTutorialInternal!.ActiveSelf); // the one-time message at stage 13
        g.Host.Input.PressKey(Key.Escape);
        g.Frames(1);
        Assert.False(g.Ui.UISkinTutorialInternal!.ActiveSelf);
        Assert.True(g.Showing("UISkinScreen"));
        // With the message gone, the same screen resolves to the action for the plain skin screen,
        // so a second press closes it.
        Assert.Equal(BackAction.HideSkinLayer, g.Ui.ResolveBackAction());
        g.Host.Input.PressKey(Key.Escape);
        g.Frames(1);
        Assert.False(g.Showing("UISkinScreen"));
        Assert.True(g.Showing("UIHomeScreen"));
    }

    [Fact]
    public void BackDuringPlayPausesAndResumes()
    {
        using var g = new GameUi(stage: 3);
        g.Seconds(0.3f);
        g.Game!.StartPlay();
        g.Frames(2);
        // Escape pauses and the on-screen button resumes, so the test covers two controls that
        // change the same paused flag.
        g.Host.Input.PressKey(Key.Escape);
        g.Frames(1);
        Assert.True(g.Game.flagPaused);
        Assert.True(g.Showing("UIPlayScreen/UIPauseLayer"));
        g.Frames(30);
        g.Tap(g.Find("UIPlayScreen/UIPause/ButtonPlay")); // the play button sits over the pause layer's dimming
        Assert.False(g.Game.flagPaused);
        Assert.False(g.Showing("UIPlayScreen/UIPauseLayer"));
    }
}
