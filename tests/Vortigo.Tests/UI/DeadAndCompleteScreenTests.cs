/*
 * Checks what the dead, complete and reward screens show for given game states. Each test builds a
 * GameUi, sets the stage, wave or saved tutorial flag, calls a Show method with coins and offer
 * flags, and reads the resulting nodes and labels. Timed parts, such as the continue count-down
 * and the coin roll-up, are watched by stepping frames. The tutorial flag lives in Settings and
 * decides between the power-up hint and the count-down, so tests of the count-down save it first.
 */
using QvCore;
using Vortigo.Engine.UI;
using static Vortigo.UI.UIControllerBase;

namespace Vortigo.Tests.UI;

public class DeadAndCompleteScreenTests
{
    /// <summary>
    /// Names the showing panels in a fixed order, so an expected value with one name also proves
    /// that the other two are hidden.
    /// </summary>
    private static string Layout(GameUi g) =>
        string.Join(",", new[] { "UIRetry", "UICountDown", "UITryPowerUp" }.Where(n => g.Showing("UIDeadScreen/" + n)));

    /// <summary>
    /// The middle rows use wave 1, which is already past the first, so only the used continue or
    /// the missing video can be what turns the count-down into a plain retry.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, "UIRetry")]      // lost in the first wave
    [InlineData(1, true, true, "UIRetry")]       // a continue was already used
    [InlineData(1, false, false, "UIRetry")]     // no video ready
    [InlineData(2, false, true, "UICountDown")]  // past the first wave, video ready
    public void TheDeadScreenOffersContinueOnlyPastTheFirstWaveOnce(int wave, bool usedContinue, bool canShowAd, string expected)
    {
        using var g = new GameUi(stage: 3);
        g.Stages.currentWave = wave;
        g.Ui.ShowDeadScreen(g.Stages, 0f, usedContinue, canShowAd);
        Assert.Equal(expected, Layout(g));
        Assert.Equal(UIScreens.DEAD, g.Ui.CurrentScreen());
        Assert.True(g.Showing("UIStageStats"));
        Assert.False(g.Showing("UIHomeScreen") || g.Showing("UIPlayScreen") || g.Showing("UICompleteScreen"));
    }

    [Fact]
    public void ThePowerUpHintIsOfferedOnceWhenTheFirstForceUpgradeIsAffordableFromStageSix()
    {
        using var g = new GameUi(stage: 6);
        g.Updates.CalculateUpdates(6);
        // The price is read after the upgrades are calculated for stage 6, and then serves as the
        // coin amount: one coin less is refused, the exact price is enough.
        float price = g.Updates.GetNeccessaryCoinsForUpdateForce();
        g.Stages.currentWave = 1;

        g.SetStage(5);
        Assert.False(g.Ui.CanShowTutorial(g.Stages, price)); // N = 5 is too early
        g.SetStage(6);
        // SetStage puts the wave back to 0. It is raised again because the second dead screen
        // below is expected to offer the count-down, which a loss in the first wave never does.
        g.Stages.currentWave = 1;
        Assert.False(g.Ui.CanShowTutorial(g.Stages, price - 1));
        g.Ui.ShowDeadScreen(g.Stages, price, false, true);
        Assert.Equal("UITryPowerUp", Layout(g));
        Assert.Equal(1, Settings.LoadInt(SettingsKeys.SettingsTutorialShowed, 0));
        g.Ui.ShowDeadScreen(g.Stages, price, false, true);
        Assert.Equal("UICountDown", Layout(g));
    }

    [Fact]
    public void TheCountDownRunsFiveSecondsAndNoThanksComesAfterOneAndAHalf()
    {
        using var g = new GameUi(stage: 3);
        // Marks the power-up hint as already shown, so it cannot take the count-down's place.
        Settings.Save(SettingsKeys.SettingsTutorialShowed, 1);
        g.Stages.currentWave = 1;
        g.Ui.ShowDeadScreen(g.Stages, 0f, false, true);
        var number = g.Label("UIDeadScreen/UICountDown/CountDownCircle/TextCountDownNumber");
        var ring = g.Find("UIDeadScreen/UICountDown/CountDownCircle/Circle").GetComponent<UiImage>()!;
        var shown = new List<string>();
        bool noThanksEarly = false;
        float t = 0f;
        // Six seconds run past the five of the count, so the loop also sees the 0 and leaves the
        // screen in its finished state for the checks below.
        while (t < 6f)
        {
            g.Frames(1);
            t += 1f / 60f;
            bool visible = number.Node.Showing;
            // Records a text only when it differs from the last one, so the many frames showing
            // the same number make one entry and a skipped or repeated number breaks the sequence.
            if (visible && (shown.Count == 0 || shown[^1] != number.Text)) shown.Add(number.Text);
            // Stops checking at 1.45 s, about three frames before the button is due, so rounding
            // in the summed time cannot fail the test.
            if (t < 1.45f && g.Showing("UIDeadScreen/UICountDown/UIButtonNoThanks")) noThanksEarly = true;
            // Frames are about 0.0167 s apart, so this matches just the one at 2.5 s, where half
            // of the five seconds is left and the ring should be half full.
            if (MathF.Abs(t - 2.5f) < 0.01f) Assert.InRange(ring.FillAmount, 0.48f, 0.52f);
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown);
        Assert.False(noThanksEarly);
        Assert.True(g.Showing("UIDeadScreen/UICountDown/UIButtonNoThanks"));
        Assert.False(g.Showing("UIDeadScreen/UICountDown/UIButtonContinue"));
        Assert.False(g.Showing("UIDeadScreen/UICountDown/CountDownCircle"));
        Assert.Equal(0f, ring.FillAmount);

        // A failed video gives the full five seconds back, and keeps No Thanks.
        g.Ui.ResetContinueCountDown();
        g.Frames(1);
        Assert.Equal("5", number.Text);
        Assert.True(g.Showing("UIDeadScreen/UICountDown/UIButtonContinue") && g.Showing("UIDeadScreen/UICountDown/UIButtonNoThanks"));
    }

    [Fact]
    public void HidingTheDeadScreenStopsTheCountUntilItIsStartedAgain()
    {
        using var g = new GameUi(stage: 3);
        Settings.Save(SettingsKeys.SettingsTutorialShowed, 1);
        g.Stages.currentWave = 1;
        g.Ui.ShowDeadScreen(g.Stages, 0f, false, true);
        g.Seconds(2f);
        var number = g.Label("UIDeadScreen/UICountDown/CountDownCircle/TextCountDownNumber");
        string before = number.Text;
        g.Ui.ShowPlayScreen(3, true);
        g.Seconds(3f);
        // The node is switched on directly because ShowDeadScreen would start a new count. Two
        // seconds before hiding plus three after make the full five, so a count that kept running
        // would have changed the number and taken the Continue button away.
        g.Find("UIDeadScreen").SetActive(true);
        g.Frames(1);
        Assert.Equal(before, number.Text);
        Assert.True(g.Showing("UIDeadScreen/UICountDown/UIButtonContinue"));
    }

    /// <summary>
    /// Without a video the double button goes, the panel shrinks from 1080 to 900, and the
    /// remaining button moves up from -450 to -280 and changes its text from a refusal to a
    /// collect.
    /// </summary>
    [Theory]
    [InlineData(true, 1080f, -450f, "CompleteNoThanks")]
    [InlineData(false, 900f, -280f, "CompleteCollect")]
    public void TheCompleteScreenFitsTheDoubleOffer(bool canShowAd, float panelHeight, float noThanksY, string noThanksKey)
    {
        using var g = new GameUi(stage: 4);
        g.Ui.ShowCompleteScreen(g.Themes, 4, 57, 100, canShowAd, false);
        Assert.Equal(UIScreens.COMPLETE, g.Ui.CurrentScreen());
        Assert.Equal(panelHeight, g.Find("UICompleteScreen/Root/Panel").GetComponent<UiRect>()!.Height);
        Assert.Equal(canShowAd, g.Find("UICompleteScreen/Root/UIButtonDoubleCoin").ActiveSelf);
        Assert.Equal(noThanksY, g.Find("UICompleteScreen/Root/UIButtonNoThanks").LocalPosition.Y);
        Assert.Equal(TranslationService.Instance.GetText(noThanksKey), g.Ui.UICompleteNoThanksText!.Text);
        // The earned coins roll up from zero and settle on the amount.
        var seen = new HashSet<string>();
        // Ninety frames are 1.5 s, long enough for the roll to settle. The set keeps distinct
        // texts, so more than three of them prove that the amount climbed instead of jumping to
        // +57.
        for (int i = 0; i < 90; i++) { g.Frames(1); seen.Add(g.Ui.UICompleteCoinText!.Text); }
        Assert.Equal("+57", g.Ui.UICompleteCoinText!.Text);
        Assert.True(seen.Count > 3, string.Join(" ", seen));
        Assert.Equal(TranslationService.Instance.GetText("CompleteClear", 4), g.Ui.UICompleteClearText!.Text);
    }

    [Fact]
    public void TheSpecialBonusStageSaysBackOnItsButton()
    {
        using var g = new GameUi(stage: 4);
        // A video is available here too, yet the special bonus flag decides the texts: the button
        // says return where an ordinary stage would say no thanks.
        g.Ui.ShowCompleteScreen(g.Themes, 4, 57, 100, true, true);
        Assert.Equal(TranslationService.Instance.GetText("CompleteSpecialBonusSubTitle"), g.Ui.UICompleteClearText!.Text);
        Assert.Equal(TranslationService.Instance.GetText("CompleteSpecialBonusReturn"), g.Ui.UICompleteNoThanksText!.Text);
    }

    [Theory]
    [InlineData(50, "Power")]   // force price 150 - 100 = 50 short, reach 160
    [InlineData(60, "")]        // force price 160: not less than the reach
    public void TheUpgradeHintShowsWhenDoubledCoinsReachThePrice(int shortBy, string expected)
    {
        using var g = new GameUi(stage: 4);
        float force = g.Updates.GetNeccessaryCoinsForUpdateForce();
        // Deriving the total from the current price keeps the rows independent of balance data.
        // For a whole price, 50 short gives a reach of price + 10, while 60 short gives exactly
        // the price, which is not enough.
        int total = (int)force - shortBy;
        // Stage coins 30: reach = total + 60.
        g.Ui.ShowCompleteScreen(g.Themes, 4, 30, total, true, false);
        var shown = new[] { "Power", "Resistance", "Coin" }.Where(n => g.Find("UICompleteScreen/Root/NextUpgradeInfo/Root/" + n).ActiveSelf).ToArray();
        // The other upgrades may still be within reach in this row, so only the absence of Power
        // is checked.
        if (expected == "") Assert.DoesNotContain("Power", shown);
        else
        {
            Assert.Equal(new[] { expected }, shown);
            Assert.Equal(Vortigo.Gameplay.Utils.GetTextWithDecimal(force, 2), g.Label("UICompleteScreen/Root/NextUpgradeInfo/Root/Power/Root/TextCoinNumber").Text);
        }
    }

    [Fact]
    public void TheThemeMapShowsProgressThroughTheCurrentTheme()
    {
        using var g = new GameUi(stage: 4);
        var data = g.Themes.GetThemeData()!;
        var bar = g.Find("UICompleteScreen/Root/UIMapStats/MapeBarBase/ProgressBar");
        var text = g.Label("UICompleteScreen/Root/UIMapStats/MapeBarBase/TextNumber");
        // A toStage of -1 means the theme has no end to measure against, so the bar stays empty
        // and the text is a dash.
        if (data.toStage == -1)
        {
            g.Ui.ShowCompleteScreenMap(g.Themes, 4);
            Assert.Equal((0f, "-"), (bar.LocalScale.X, text.Text));
            return;
        }
        // Progress is the distance from fromStage over the theme's length: for stages 3 to 11, mid
        // is 7 and the bar stands at 4 / 8 = 0.5. Three stages past the end would give 11 / 8 =
        // 1.375.
        int mid = data.fromStage + (data.toStage - data.fromStage) / 2;
        g.Ui.ShowCompleteScreenMap(g.Themes, mid);
        Assert.Equal((mid - data.fromStage) / (float)(data.toStage - data.fromStage), bar.LocalScale.X, 4);
        Assert.EndsWith("%", text.Text);
        g.Ui.ShowCompleteScreenMap(g.Themes, data.toStage + 3);
        Assert.True(bar.LocalScale.X > 1f); // not clamped
    }

    [Fact]
    public void TheCollectWindowShowsBeforeAndAfterDoubling()
    {
        using var g = new GameUi();
        g.Ui.ShowCollectRewardScreen(240, 480);
        Assert.Equal(UIScreens.COLLECT_REWARD, g.Ui.CurrentScreen());
        Assert.Equal("240", g.Label("UICollectRewardWindow/Root/PanelInside/TextCurrentCoin").Text);
        Assert.Equal("480", g.Label("UICollectRewardWindow/Root/PanelInside/TextDoubledCoin").Text);
        g.Ui.HideCollectRewardScreen();
        Assert.False(g.Showing("UICollectRewardWindow"));
    }
}
