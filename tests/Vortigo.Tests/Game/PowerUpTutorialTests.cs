namespace Vortigo.Tests.Game;

/// <summary>The dead screen's power-up hint through the real game: it leads to the force upgrade and never locks play.</summary>
public sealed class PowerUpTutorialTests
{
    private static FixedClock Day() => FixedClock.AtLocal(2026, 6, 1, 10);

    /// <summary>Stage 6 with the coins for a first force upgrade, lost once: the dead screen offers the hint.</summary>
    private static GameHarness LostOnStageSix(int coins)
    {
        var g = new GameHarness(clock: Day());
        g.Game.AcceptLoginBonus();
        g.Game.GoToStage(5);
        g.Game.currentCoins = coins;
        g.StartPlayAndWaitForEnemies();
        g.PushBallOut();
        g.Host.RunSeconds(2.3f);
        Assert.True(g.Game.uiController!.UIDeadTryPowerUpLayout!.Showing, "the power-up hint on the dead screen");
        return g;
    }

    [Fact]
    public void TheHintLeadsToTheForceUpgradeAndPlayStartsOnceItIsBought()
    {
        using var g = LostOnStageSix(150);
        var ui = g.Game.uiController!;
        g.Tap(ui.UIDeadTryPowerUpLayout, "UIButtonPowerUp");
        Assert.True(g.Game.flagShowingPowerUpTutorial);
        Assert.True(ui.IsPowerUpTutorialActive());
        Assert.Equal(1, g.SavedInt("PowerUpTutorialShowed"));
        g.Game.StartPlay();
        Assert.True(g.Game.flagHomeScreen, "play waits for the upgrade");

        g.Tap(ui.UIPowerUpPowerButton, "");
        Assert.Equal(50, g.Game.currentCoins);
        Assert.Equal(2, g.Game.updatesController!.GetForceLevels().level);
        Assert.False(ui.IsPowerUpTutorialActive());
        g.StartPlayAndWaitForEnemies();
        Assert.False(g.Game.flagHomeScreen);
    }

    [Fact]
    public void CoinsSpentElsewhereFirstLeaveTheForceButtonAbleToCloseTheHint()
    {
        using var g = LostOnStageSix(450);
        var ui = g.Game.uiController!;
        g.Tap(ui.UIDeadTryPowerUpLayout, "UIButtonPowerUp");
        // The player opens the skins and buys one: too few coins are left for the upgrade the hint points at.
        g.Game.ShowSkinsLayer();
        g.Game.BuyNewSkinWithCoins();
        g.Game.HideSkinLayer();
        Assert.True(g.Game.currentCoins < g.Game.updatesController!.GetNeccessaryCoinsForUpdateForce());

        g.Tap(ui.UIPowerUpPowerButton, "");
        Assert.Equal(1, g.Game.updatesController.GetForceLevels().level); // nothing bought, nothing taken
        Assert.False(g.Game.flagShowingPowerUpTutorial);
        g.StartPlayAndWaitForEnemies();
        Assert.False(g.Game.flagHomeScreen);
    }
}
