/*
 * Checks the commands for testing a build, both as direct calls on the game component and as key
 * presses. Each test starts its own GameHarness; the keys work only where the Debug option was set
 * at launch. Stage numbers in the code count from 0, while the screen and the typed digits count
 * from 1.
 */
using QvCore;
using Vortigo.Engine.Input;

namespace Vortigo.Tests.Game;

/// <summary>The commands for testing a build, called directly and from the keys of --debug.</summary>
public sealed class DebugCommandTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(-1, 0)]
    public void BuySkinsUnlocksOneMoreThanItsNumber(int number, int unlocked)
    {
        // The command unlocks number + 1 skins: 0 gives one, 2 gives three and -1 gives none.
        using var g = new GameHarness();
        var skins = g.Game.skinController!;
        int before = skins.buyedSkinCount;
        g.Game.BuySkins(number);
        Assert.Equal(before + unlocked, skins.buyedSkinCount);
    }

    [Fact]
    public void BuyCoinsDropsTheFractionAndSaves()
    {
        using var g = new GameHarness();
        int before = g.Game.currentCoins;
        // 12.9 is cut to 12, not rounded to 13, and the saved amount must match the one in memory.
        g.Game.BuyCoins(12.9f);
        Assert.Equal(before + 12, g.Game.currentCoins);
        Assert.Equal(before + 12, g.SavedInt(SettingsKeys.SettingsCurrenCoins));
    }

    [Fact]
    public void GoToStageOnTheHomeScreenKeepsItAndEnemiesComeOnlyWithPlay()
    {
        using var g = new GameHarness();
        g.Game.GoToStage(20);
        Assert.Equal(20, g.Stages.currentStage);
        Assert.Equal(20, g.SavedInt(SettingsKeys.SettingsCurrentStage));
        Assert.True(g.Game.flagHomeScreen);
        // Gives enemies a second in which they could wrongly appear while the home screen is still
        // up.
        g.Host.RunSeconds(1f);
        Assert.Equal(0, g.EnemyCount);
        g.StartPlayAndWaitForEnemies();
        Assert.True(g.EnemyCount > 0);
    }

    [Fact]
    public void AJumpFromTheKeysDrawsTheHomeScreenOfTheStageJumpedTo()
    {
        using var g = new GameHarness(o => o.Debug = true, clock: FixedClock.AtLocal(2026, 6, 1, 10));
        // Takes the login bonus first, so that its window does not lie over the home screen under
        // test.
        g.Game.AcceptLoginBonus();
        g.Game.GoToStage(4);
        var ui = g.Game.uiController!;
        Assert.False(ui.UIPowerUpLayer!.ActiveSelf); // no upgrade panel before stage 6
        g.Host.Input.PressKey(Key.N);
        g.Host.Frames(2);
        // N goes on by one stage, from 4 to 5, which the home screen shows as stage 6.
        Assert.Equal(5, g.Stages.currentStage);
        Assert.True(ui.UIPowerUpLayer.ActiveSelf, "stage 6 shows the upgrade panel");
        Assert.Equal(TranslationService.Instance.GetText("HomeCurrentStage", 6), ui.UIHomeCurrentStageText!.Text);
    }

    [Fact]
    public void WithDebugTheCommandsAreOnKeysAndWithoutItTheyAreNot()
    {
        using var plain = new GameHarness();
        int coins = plain.Game.currentCoins;
        plain.Host.Input.PressKey(Key.C);
        plain.Host.Frames(2);
        Assert.Equal(coins, plain.Game.currentCoins);

        using var g = new GameHarness(o => o.Debug = true);
        coins = g.Game.currentCoins;
        g.Host.Input.PressKey(Key.C);
        g.Host.Frames(2);
        Assert.Equal(coins + 1000, g.Game.currentCoins);
        // Types 1, 5 and Enter with a frame after each key, so that each is read as a press of its
        // own. The typed 15 becomes index 14.
        foreach (var k in new[] { Key.D1, Key.D5, Key.Enter }) { g.Host.Input.PressKey(k); g.Host.Frame(); }
        Assert.Equal(14, g.Stages.currentStage); // stage 15
        g.Host.Input.PressKey(Key.N);
        g.Host.Frame();
        Assert.Equal(15, g.Stages.currentStage);
        g.Host.Input.PressKey(Key.T);
        g.Host.Frame();
        Assert.True(g.Game.themeController!.debugForceAllThemes);
    }
}
