/*
 * Checks the upgrade panel of the full game interface: which tabs a stage unlocks, when free
 * upgrades are offered, what the labels and gauges show, and how buying behaves. The first class
 * mostly calls the UI controller directly with chosen stages, coins and deaths, and reads the
 * nodes back. The second goes through real taps, so the game's coins, the upgrade levels and the
 * gauge animation all take part. Expected prices and levels are read from the game's own Updates
 * object, so the tests do not depend on particular price values.
 */
using System.Globalization;
using QvCore;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;
using Vortigo.Progression;
using Vortigo.UI;

namespace Vortigo.Tests.UI;

public class UpgradePanelTests
{
    /// <summary>
    /// The names are joined in a fixed order, so a single string comparison catches a missing tab
    /// as well as one that shows too early.
    /// </summary>
    private static string Tabs(GameUi g) =>
        string.Join(",", new[] { "TabPower", "TabResistence", "TabCoin" }.Where(t => g.Find("UIPowerUp/Root/" + t).ActiveSelf));

    /// <summary>
    /// The tabs arrive at stages 6, 8 and 12, and each arrival selects the new tab. In the stage 5
    /// row the panel is hidden and the test returns early, so that row's last two values are not
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(5, false, "", 1)]
    [InlineData(6, true, "TabPower", 1)]
    [InlineData(8, true, "TabPower,TabResistence", 2)]
    [InlineData(12, true, "TabPower,TabResistence,TabCoin", 3)]
    public void TabsUnlockWithTheStageAndTheNewOneIsSelected(int stage, bool panel, string tabs, int selected)
    {
        using var g = new GameUi(stage: stage);
        g.Ui.ShowPowerUpButtons(stage);
        Assert.Equal(panel, g.Find("UIPowerUp").ActiveSelf);
        if (!panel) return;
        Assert.Equal(tabs, Tabs(g));
        Assert.Equal(selected, g.Ui.upgradeTabController!.currentTab);
        var names = new[] { "UpgradePower", "UpgradeResistence", "UpgradeCoin" };
        // Tabs are numbered from 1 and the array from 0, hence i + 1. Exactly one of the three
        // contents may be active.
        for (int i = 0; i < 3; i++) Assert.Equal(i + 1 == selected, g.Find("UIPowerUp/Root/" + names[i]).ActiveSelf);
    }

    [Fact]
    public void ASelectionSurvivesTheStagesBetweenUnlocks()
    {
        using var g = new GameUi(stage: 9);
        // Stage 8 unlocks the resistance tab and selects it; the next line picks power by hand.
        // Stage 9 unlocks nothing, so it has to leave that choice alone.
        g.Ui.ShowPowerUpButtons(8);
        g.Ui.upgradeTabController!.ShowPowerTab();
        g.Ui.ShowPowerUpButtons(9);
        Assert.Equal(1, g.Ui.upgradeTabController.currentTab);
        var power = g.Find("UIPowerUp/Root/TabPower");
        var resistance = g.Find("UIPowerUp/Root/TabResistence");
        // The selected tab stands 19 units higher than the other and has no mask over it.
        Assert.Equal(89.5f, power.LocalPosition.Y);
        Assert.Equal(70.5f, resistance.LocalPosition.Y);
        Assert.False(power.Find("Mask")!.ActiveSelf);
        Assert.True(resistance.Find("Mask")!.ActiveSelf);
        g.Seconds(0.5f); // the panel's opening
        g.Tap(resistance);
        Assert.Equal(2, g.Ui.upgradeTabController.currentTab);
    }

    [Fact]
    public void TheLuckyStageGiftIsOfferedOncePerMultipleOfEight()
    {
        using var g = new GameUi(stage: 16);
        // Stage 16 is a multiple of 8. With no deaths the every-second-death offer stays out of
        // the way, as the refused second call shows.
        g.Ui.SetPowerUpFreeVisibility(16, 0, 0, true);
        Assert.True(g.Ui.UIPowerUpPowerFreeButton!.ActiveSelf && g.Ui.UIPowerUpResistanceFreeButton!.ActiveSelf);
        Assert.Equal(16, Settings.LoadInt(SettingsKeys.SettingsLastStageShowFreePowerUp, 0));
        // The first call stored 16 as the last stage with a gift, so the same stage gets none
        // again.
        g.Ui.SetPowerUpFreeVisibility(16, 0, 0, true);
        Assert.False(g.Ui.UIPowerUpPowerFreeButton!.ActiveSelf || g.Ui.UIPowerUpResistanceFreeButton!.ActiveSelf);
        // 24 is also a multiple of 8, so the missing video is the only thing that holds this gift
        // back. The stored stage stays at 16.
        g.Ui.SetPowerUpFreeVisibility(24, 0, 0, false); // no video: no gift, nothing stored
        Assert.Equal(16, Settings.LoadInt(SettingsKeys.SettingsLastStageShowFreePowerUp, 0));
    }

    /// <summary>
    /// Offers come at 2 and 4 deaths but not at 1 or 3. Stage 3 is no multiple of 8, so the lucky
    /// gift cannot interfere.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(1, false)]
    public void EverySecondDeathOffersOnlyTheUpgradesTheCoinsCannotBuy(int deaths, bool offered)
    {
        using var g = new GameUi(stage: 3);
        float force = g.Updates.GetNeccessaryCoinsForUpdateForce();
        float resistance = g.Updates.GetNeccessaryCoinsForUpdateResistance();
        int coins = (int)MathF.Min(force, resistance); // affords the cheaper only, exactly
        g.Ui.SetPowerUpFreeVisibility(3, coins, deaths, true);
        // The comparison is strict: a price equal to the coins counts as affordable and gets no
        // offer. With the coins at the lower price, only the dearer upgrade can be offered.
        Assert.Equal(offered && force > coins, g.Ui.UIPowerUpPowerFreeButton!.ActiveSelf);
        Assert.Equal(offered && resistance > coins, g.Ui.UIPowerUpResistanceFreeButton!.ActiveSelf);
    }

    [Fact]
    public void DrawUpdatesWritesPricesLevelsGaugesAndTheSkinsBonuses()
    {
        using var g = new GameUi(stage: 12);
        var (level, percent) = g.Updates.GetForceLevels();
        // This skin sets bonuses for force and coins but not for resistance, so two badges show
        // and the third must stay hidden. The coin bonus is written as a percentage, the force
        // bonus as a plain number.
        g.Ui.DrawUpdates(0, new Skin { increaseForce = 5, increaseCoins = 3 });
        Assert.Equal(level.ToString(CultureInfo.InvariantCulture), g.Ui.UIPowerUpPowerCurrentLevel!.Text);
        Assert.Equal((level + 1).ToString(CultureInfo.InvariantCulture), g.Ui.UIPowerUpPowerNextLevel!.Text);
        // The gauge is sized as a share of its parent's width, so 50 percent would be half of it.
        Assert.Equal(g.Ui.UIPowerUpPowerPercentParentWidth * percent / 100, g.Ui.UIPowerUpPowerPercent!.GetComponent<UiRect>()!.Width);
        Assert.Equal(Vortigo.Gameplay.Utils.GetTextWithDecimal(g.Updates.GetNeccessaryCoinsForUpdateForce(), 2), g.Ui.UIPowerUpPowerNeedNumber!.Text);
        Assert.True(g.Ui.UIPowerUpPowerBuffNumber!.ActiveSelf);
        Assert.Equal("+5", UIControllerBase.LabelOf(g.Ui.UIPowerUpPowerBuffNumber)!.Text);
        Assert.False(g.Ui.UIPowerUpResistanceBuffNumber!.ActiveSelf);
        Assert.Equal("+3%", UIControllerBase.LabelOf(g.Ui.UIPowerUpCoinBuffNumber)!.Text);
        Assert.EndsWith("%", g.Ui.UIPowerUpCoinNumber!.Text);
        // Drawing again with a skin without bonuses has to switch the badges off, or the last
        // skin's numbers would stay on screen.
        g.Ui.DrawUpdates(0, new Skin());
        Assert.False(g.Ui.UIPowerUpPowerBuffNumber!.ActiveSelf || g.Ui.UIPowerUpCoinBuffNumber!.ActiveSelf);
    }

    [Fact]
    public void BuyButtonsLookUnclickableWhileTheCoinsFallShort()
    {
        using var g = new GameUi(stage: 12);
        var button = g.Ui.UIPowerUpPowerButton!.GetComponent<UpgradeButton>()!;
        var price = g.Find("UIPowerUp/Root/UpgradePower/ButtonUpgrade/TextCoinNeed").GetComponent<UiLabel>()!;
        var mask = g.Find("UIPowerUp/Root/UpgradePower/ButtonUpgrade/Mask").GetComponent<UiImage>()!;
        // The start-up drew the panel with no coins.
        Assert.True(button.insufficientCoins);
        Assert.Equal(UpgradeButton.PriceRed, price.Color);
        float cost = g.Updates.GetNeccessaryCoinsForUpdateForce();
        // One coin short still counts as insufficient, while the exact cost further down is
        // enough; the two calls pin the limit from both sides.
        g.Ui.UpdatePowerUpButtons(cost - 1);
        Assert.True(button.insufficientCoins);
        Assert.Equal(UpgradeButton.PriceRed, price.Color);
        Assert.Equal(0.4f, mask.Color.A, 3);
        button.ButtonPressed();
        Assert.Equal(1f, button.Node.LocalScale.X); // an unaffordable press does not sink
        g.Ui.UpdatePowerUpButtons(cost);
        Assert.False(button.insufficientCoins);
        Assert.Equal(UpgradeButton.PriceYellow, price.Color);
        // The same press that left the scale at 1 now sinks the button to 0.9, and the release
        // brings it back.
        button.ButtonPressed();
        Assert.Equal(0.9f, button.Node.LocalScale.X, 3);
        button.ButtonReleased();
        Assert.Equal(1f, button.Node.LocalScale.X);
    }

    [Fact]
    public void AFreshBuyButtonKeepsTheLookItWasBuiltWith()
    {
        using var g = new GameUi();
        var node = g.Find("UISkinScreen/Root/ButtonUnlock");
        var fresh = g.Scene.CreateNode("Fresh");
        var label = Vortigo.Engine.UI.Ui.Label(fresh, "TextCoinNeed", 0, 0, 100, 40, "10", 30, Color.Hex("#12345678"));
        var button = fresh.AddComponent<UpgradeButton>();
        // This is the first call on the new button and it reports enough coins. It must not
        // repaint the label, so the label's own colour has to survive until coins really fall
        // short.
        button.SetInsufficientCoins(false);
        Assert.Equal(Color.Hex("#12345678"), label.Color);
        button.SetInsufficientCoins(true);
        Assert.Equal(UpgradeButton.PriceRed, label.Color);
        // The unlock button of the skin screen carries the same component, so the rule above
        // matters for it too.
        Assert.NotNull(node.GetComponent<UpgradeButton>());
    }

    [Fact]
    public void AGaugeThatCompletesALevelFillsThenDropsAndTheLabelsStepUp()
    {
        using var g = new GameUi(stage: 12);
        g.Engine.Clock.FixedDeltaTime = 0.02f;
        var gauge = g.Ui.UIPowerUpPowerPercent!.GetComponent<UiRect>()!;
        int width = g.Ui.UIPowerUpPowerPercentParentWidth;
        // The gauge goes from 90 percent of level 3 to 0 percent of level 4, so it has to fill to
        // the end before it drops. The start width is in place before any frame runs.
        g.Ui.StartUpdateForceAnimation(3, 4, 90f, 0f);
        Assert.True(g.Ui.IsShowingForceAnimation());
        Assert.Equal(width * 0.9f, gauge.Width, 2);
        int frames = 0;
        float widest = 0f;
        // The limit of 100 frames ends the loop if the animation never finishes; the frame count
        // check below then fails instead of the test hanging.
        while (g.Ui.IsShowingForceAnimation() && frames < 100)
        {
            g.Frames(1);
            frames++;
            widest = MathF.Max(widest, gauge.Width);
        }
        Assert.InRange(frames, 8, 9); // 0.4 × 0.4 of clock at one fixed step of 0.02 per frame
        // The widest value seen shows that the gauge really went up towards full, and not straight
        // from 90 percent down to 0, and that it never ran past its parent's width.
        Assert.InRange(widest, width * 0.95f, width);
        Assert.Equal(0f, gauge.Width);
        Assert.Equal(("4", "5"), (g.Ui.UIPowerUpPowerCurrentLevel!.Text, g.Ui.UIPowerUpPowerNextLevel!.Text));
    }

    [Fact]
    public void TabBadgesShowOnlyOnTabsThatAreNotSelected()
    {
        using var g = new GameUi(stage: 12);
        g.Ui.ShowPowerUpButtons(12); // coins tab selected
        g.Ui.ShowNotificationPowerUpPower(true);
        // The badge is asked for on the selected tab, where it must stay hidden, while the same
        // request for the power tab shows.
        g.Ui.ShowNotificationPowerUpCoin(true);
        Assert.True(g.Find("UIPowerUp/Root/TabPower/NotificationShiny").ActiveSelf);
        Assert.False(g.Find("UIPowerUp/Root/TabCoin/NotificationShiny").ActiveSelf);
        g.Ui.ShowNotificationPowerUpPower(false);
        Assert.False(g.Find("UIPowerUp/Root/TabPower/NotificationShiny").ActiveSelf);
    }
}

public class UpgradePurchaseTests
{
    /// <summary>
    /// Stage 7 lies between the unlocks at 6 and 8, so the power tab is the only one and is
    /// selected. The caller owns the returned GameUi and must dispose it.
    /// </summary>
    private static GameUi AtTheForceTab(int coins)
    {
        var g = new GameUi(stage: 7);
        g.Seconds(0.6f); // the panel's opening
        g.Game!.currentCoins = coins;
        // Setting the coins on the game does not go through the panel, so it is drawn again here;
        // the buttons would otherwise still show the balance from the start-up.
        g.Ui.DrawUpdates(coins, null);
        return g;
    }

    [Fact]
    public void ATapOnAnUnaffordableUpgradeBuysNothing()
    {
        using var g = AtTheForceTab(0);
        var before = g.Updates.GetForceUpdate();
        g.Tap(g.Find("UIPowerUp/Root/UpgradePower/ButtonUpgrade"));
        // A refused tap must leave all of it untouched: the upgrade value, the coins, and the
        // gauge, which must not start moving.
        Assert.Equal(before, g.Updates.GetForceUpdate());
        Assert.Equal(0, g.Game!.currentCoins);
        Assert.False(g.Ui.IsShowingForceAnimation());
        Assert.Equal(UpgradeButton.PriceRed, g.Ui.UIPowerUpPowerNeedNumber!.Color);
    }

    [Fact]
    public void APurchaseIsRefusedWhileItsGaugeStillMoves()
    {
        using var g = AtTheForceTab(100_000);
        float price = g.Updates.GetNeccessaryCoinsForUpdateForce();
        var button = g.Find("UIPowerUp/Root/UpgradePower/ButtonUpgrade");
        g.Tap(button);
        int afterFirst = g.Game!.currentCoins;
        // The price is a float and the coins are whole, so the fraction is cut off before it is
        // taken from the balance.
        Assert.Equal(100_000 - (int)price, afterFirst);
        Assert.True(g.Ui.IsShowingForceAnimation());
        // Taken after the first purchase, so the comparison below shows whether the second tap
        // raised anything.
        var levels = g.Updates.GetForceLevels();
        g.Tap(button); // during the gauge: ignored
        Assert.Equal(afterFirst, g.Game.currentCoins);
        Assert.Equal(levels, g.Updates.GetForceLevels());
        // Waits for the gauge to stop, within a limit of 120. The next tap on the same button then
        // has to buy, which shows the refusal was only temporary.
        g.Host.RunUntil(() => !g.Ui.IsShowingForceAnimation(), 120);
        g.Tap(button);
        Assert.True(g.Game.currentCoins < afterFirst);
        Assert.Equal(g.Updates.GetForceLevels().level.ToString(CultureInfo.InvariantCulture), g.Ui.UIPowerUpPowerCurrentLevel!.Text);
    }
}
