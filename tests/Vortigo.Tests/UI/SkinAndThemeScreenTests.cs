/*
 * Plays the skin and theme screens as a player would: a game is started at a chosen stage, a
 * screen is opened, and cells and buttons are tapped. Each step is then checked in the controllers
 * that own the skins and themes, in the saved settings, and in the labels and marks on screen. The
 * stage given at the start decides which themes are open and whether the skin tutorial is due.
 * After a screen opens, Settle has to run before a tap, because a tap is aimed at where the button
 * stands.
 */
using QvCore;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.UI;
using static Vortigo.UI.UIControllerBase;

namespace Vortigo.Tests.UI;

/// <summary>The skin and theme screens in the real game: opening, choosing, buying and the skin tutorial.</summary>
public class SkinAndThemeScreenTests
{
    // A day without an event, so no event ball joins the owned skins.
    private static FixedClock Plain() => FixedClock.AtLocal(2026, 3, 2, 10);

    /// <summary>A game whose bonus of the day is taken, so no window pops up when a screen closes.</summary>
    private static GameUi Game(int stage)
    {
        var clock = Plain();
        return new GameUi(stage: stage, clock: clock, prepare: () =>
        {
            Settings.Save(SettingsKeys.SettingsLastBonusCount, 2L);
            // Taken from the same clock the game runs on, so the bonus counts as collected on the
            // game's own current day.
            Settings.Save(SettingsKeys.SettingsLastBonusTime, clock.Unix);
        });
    }

    /// <summary>
    /// Paths for g.Find start below the canvas, so they don't begin with its name.
    /// </summary>
    private const string SkinRoot = "UISkinScreen/Root/";
    private const string ThemeRoot = "UIThemeScreen/Root/";

    /// <summary>
    /// Hidden nodes are searched too, so the controller is found whether or not its node is
    /// showing.
    /// </summary>
    private static SkinController Skins(GameUi g) => g.Scene.FindComponent<SkinController>(includeHidden: true)!;

    /// <summary>
    /// Read anew at each use, so a test sees the present cells even if the list has replaced them.
    /// The order matters: the tests pick cells by their place.
    /// </summary>
    private static IReadOnlyList<Node> SkinCells(GameUi g) => g.Find(SkinRoot + "BallSkinScrollView/Viewport/Content").Children;

    /// <summary>
    /// Open and locked themes share this one list; a row's name tells which it is.
    /// </summary>
    private static IReadOnlyList<Node> ThemeRows(GameUi g) => g.Find(ThemeRoot + "StageSkinScrollView/Viewport/Content").Children;

    /// <summary>Opens a screen and lets its opening settle, so taps land where the buttons rest.</summary>
    private static void Settle(GameUi g) => g.Seconds(0.5f);

    [Fact]
    public void TheSkinScreenOpensFromTheHomeButtonListsEverySkinAndClosesWithItsButtonOrBack()
    {
        using var g = Game(3);
        Settle(g);
        g.Tap(g.Find("UIHomeScreen/UISkinAndOption/ButtonSkin"));
        Assert.True(g.Showing("UISkinScreen"));
        Assert.Equal(UIScreens.BALL_SKIN, g.Ui.CurrentScreen());
        // The skin screen lies over the home screen and still counts as part of it, although
        // CurrentScreen names the skin screen.
        Assert.True(g.Ui.IsHomeScreen());
        var skins = Skins(g);
        Assert.Equal($"{skins.buyedSkinCount}/{skins.totalSkinCount}", g.Label(SkinRoot + "SkinUnlocked/TextUnlockNumber").Text);
        // Locked skins have a cell too, so the count is the total and not the number owned.
        Assert.Equal(skins.totalSkinCount, SkinCells(g).Count);
        Assert.Equal("IconBallSkin", SkinCells(g)[0].Name);
        Assert.True(SkinCells(g)[0].Find("SkinSelected")!.ActiveSelf);

        Settle(g);
        g.Tap(g.Find(SkinRoot + "ButtonClose"));
        Assert.False(g.Showing("UISkinScreen"));
        Assert.Equal(UIScreens.HOME, g.Ui.CurrentScreen());

        // Opened straight through the game this time. No settling is needed, because a key has no
        // place to hit.
        g.Game!.ShowSkinsLayer();
        g.Host.Input.PressKey(Vortigo.Engine.Input.Key.Escape);
        g.Frames(1);
        Assert.False(g.Showing("UISkinScreen"));
        Assert.True(g.Showing("UIHomeScreen"));
    }

    [Fact]
    public void ATappedSkinIsPutOnSavedAndMarkedInTheList()
    {
        using var g = Game(5);
        var skins = Skins(g);
        string won = skins.BuyNewSkin(false); // a skin won on an earlier stage
        // Read after the purchase, which has left the skin of the first cell on; the won skin is
        // only put on by the tap below.
        string first = skins.currentSkin;
        g.Game!.ShowSkinsLayer();
        Settle(g);
        g.Tap(SkinCells(g)[1]);
        Assert.Equal(won, skins.currentSkin);
        Assert.Equal(won, Settings.LoadString(SettingsKeys.SettingsCurrentSkin, ""));
        // The marks are read after a frame, while the choice itself holds at once.
        g.Frames(1);
        Assert.False(SkinCells(g)[0].Find("SkinSelected")!.ActiveSelf);
        Assert.True(SkinCells(g)[1].Find("SkinSelected")!.ActiveSelf);

        g.Tap(SkinCells(g)[0]);
        Assert.Equal(first, skins.currentSkin);
        // A locked cell is not a button.
        Assert.Null(SkinCells(g)[^1].GetComponent<UiButton>());
    }

    [Fact]
    public void TheUnlockButtonRefusesWithoutTheCoinsAndBuysOneLockedSkinForThePriceItShows()
    {
        using var g = Game(5);
        var game = g.Game!;
        var skins = Skins(g);
        int price = (int)g.Updates.GetNeccessaryCoinsForNewSkin();
        var buy = g.Find(SkinRoot + "ButtonUnlock");
        int owned = skins.buyedSkinCount;

        // One coin short, the closest case that must still be refused.
        game.currentCoins = price - 1;
        game.ShowSkinsLayer();
        Settle(g);
        Assert.Equal(Utils.GetTextWithDecimal(price, 2), g.Label(SkinRoot + "ButtonUnlock/TextCoinNeed").Text);
        Assert.True(buy.GetComponent<UpgradeButton>()!.insufficientCoins);
        Assert.False(buy.Find("Notification")!.ActiveSelf);
        g.Tap(buy);
        // A refused tap may change neither the skins nor the coins.
        Assert.Equal(owned, skins.buyedSkinCount);
        Assert.Equal(price - 1, game.currentCoins);

        // Closed and opened again, so that the offer is drawn for the new number of coins.
        game.HideSkinLayer();
        // The 50 left over show that exactly the price was taken.
        game.currentCoins = price + 50;
        game.ShowSkinsLayer();
        Settle(g);
        Assert.False(buy.GetComponent<UpgradeButton>()!.insufficientCoins);
        Assert.True(buy.Find("Notification")!.ActiveSelf); // the coins already buy one
        string before = skins.currentSkin;
        g.Tap(buy);
        Assert.Equal(owned + 1, skins.buyedSkinCount);
        Assert.Equal(50, game.currentCoins);
        // The coins are saved with the purchase, not only changed in memory.
        Assert.Equal(50, Settings.LoadInt(SettingsKeys.SettingsCurrenCoins, -1));
        Assert.NotEqual(before, skins.currentSkin); // the new skin is put on at once
        Assert.Equal($"{owned + 1}/{skins.totalSkinCount}", g.Label(SkinRoot + "SkinUnlocked/TextUnlockNumber").Text);
        int next = (int)g.Updates.GetNeccessaryCoinsForNewSkin();
        // The price rises with each skin, so the 50 coins left don't cover the next one and the
        // button goes back to refusing.
        Assert.True(next > price);
        Assert.Equal(Utils.GetTextWithDecimal(next, 2), g.Label(SkinRoot + "ButtonUnlock/TextCoinNeed").Text);
        Assert.False(buy.Find("Notification")!.ActiveSelf);
        Assert.True(buy.GetComponent<UpgradeButton>()!.insufficientCoins);
    }

    [Fact]
    public void WithEverySkinOwnedTheOffersStandDownWhateverTheCoins()
    {
        using var g = Game(5);
        var game = g.Game!;
        var skins = Skins(g);
        while (skins.CanBuyNewSkin()) skins.BuyNewSkin(false);
        // Far more than enough coins, so only the lack of a skin to sell can hold the offers back.
        game.currentCoins = 1_000_000;
        game.ShowSkinsLayer();
        Settle(g);
        var buy = g.Find(SkinRoot + "ButtonUnlock");
        // With nothing left to buy, a dash stands in place of the price.
        Assert.Equal("-", g.Label(SkinRoot + "ButtonUnlock/TextCoinNeed").Text);
        Assert.True(buy.GetComponent<UpgradeButton>()!.insufficientCoins);
        Assert.False(buy.Find("Notification")!.ActiveSelf);
        Assert.False(g.Find(SkinRoot + "ButtonADReward").GetComponent<ADButton>()!.enabled);
        g.Tap(buy);
        // Tapping the button must not take coins for nothing.
        Assert.Equal(1_000_000, game.currentCoins);
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(13, true)]
    public void TheSkinTutorialIsDueFromStageThirteenAndShowsOnce(int stage, bool due)
    {
        // Built without the Game helper, so the day's bonus is not marked as taken here.
        using var g = new GameUi(stage: stage, clock: Plain());
        g.Home();
        Assert.Equal(due, g.Showing("UIHomeScreen/TutorialSkin"));
        g.Game!.ShowSkinsLayer();
        Assert.Equal(due, g.Ui.UISkinTutorialInternal!.Showing);
        // Opening the skin screen takes the hint off the home screen, before the message is even
        // closed.
        Assert.False(g.Showing("UIHomeScreen/TutorialSkin"));
        // The flag is saved as soon as the message shows. At stage 12 it must stay unset, or the
        // tutorial would be lost before it was due.
        Assert.Equal(due, Settings.LoadBool(SettingsKeys.SettingsSkinTutorialShowed, false));
        // The rest concerns closing the message and coming back, which needs a message that was
        // shown.
        if (!due) return;

        Settle(g);
        g.Tap(g.Find("UISkinScreen/UIMessageWindow/Root/ButtonOK"));
        Assert.False(g.Ui.UISkinTutorialInternal.ActiveSelf);
        Assert.True(g.Showing("UISkinScreen")); // closing the message leaves the screen open
        g.Game.HideSkinLayer();
        g.Home();
        Assert.False(g.Showing("UIHomeScreen/TutorialSkin"));
        // The second visit: the saved flag keeps the message away.
        g.Game.ShowSkinsLayer();
        Assert.False(g.Ui.UISkinTutorialInternal.ActiveSelf);
    }

    [Fact]
    public void TheThemeScreenShowsEachThemesConditionAndProgressAndMarksTheOneInUse()
    {
        // Stage 21: 20 stages cleared.
        using var g = Game(21);
        g.Game!.ShowThemeLayer();
        Assert.Equal(UIScreens.STAGE_SKIN, g.Ui.CurrentScreen());
        Assert.Equal("1/7", g.Label(ThemeRoot + "SkinUnlocked/TextUnlockNumber").Text);
        var rows = ThemeRows(g);
        // Every theme has a row, open or not, so the list is longer than the count of unlocked
        // ones.
        Assert.Equal(g.Themes.GetThemeList().Count, rows.Count);

        var inUse = rows[0];
        Assert.Equal("StageSkin", inUse.Name);
        Assert.Equal(TranslationService.Instance.GetText("ThemeTitleFlat01"), inUse.Find("PanelTitle/TextTitle")!.GetComponent<UiLabel>()!.Text);
        Assert.True(inUse.Find("SkinSelected")!.ActiveSelf);
        Assert.Equal("100%", inUse.Find("ProgressBar/TextPercentage")!.GetComponent<UiLabel>()!.Text);
        Assert.NotNull(inUse.Find("IconStageSkin")!.GetComponent<UiImage>()!.Sprite);

        var grass = rows[1];
        Assert.Equal("StageSkinLock", grass.Name);
        Assert.Equal(TranslationService.Instance.GetText("ThemeUnlockStage", 40), grass.Find("TextUnlockInfo")!.GetComponent<UiLabel>()!.Text);
        // 20 cleared stages out of 41 make 48.78, and the percentage is cut to a whole number, not
        // rounded.
        Assert.Equal("48%", grass.Find("ProgressBar/TextPercentage")!.GetComponent<UiLabel>()!.Text); // 2000 / 41
        float track = grass.Find("ProgressBar/ProgressBarBase")!.GetComponent<UiRect>()!.SizeDelta.X;
        // The bar is drawn from the whole percentage: a track 200 wide is filled for 96, not 97.6.
        Assert.Equal(track * 0.48f, grass.Find("ProgressBar/ProgressBarBase/ProgressBar")!.GetComponent<UiRect>()!.SizeDelta.X, 2);
        var lagoon = rows[rows.Count - 1];
        Assert.Equal("20%", lagoon.Find("ProgressBar/TextPercentage")!.GetComponent<UiLabel>()!.Text); // one login day past of five

        Settle(g);
        g.Tap(g.Find(ThemeRoot + "ButtonClose"));
        Assert.False(g.Showing("UIThemeScreen"));
        Assert.Equal(UIScreens.HOME, g.Ui.CurrentScreen());
    }

    [Fact]
    public void ATappedUnlockedThemeIsPutOnTheStagesAndALockedOneIsNot()
    {
        // Stage 42: forty stages cleared, so the second theme is open.
        using var g = Game(42);
        var themes = g.Themes;
        Assert.Equal(ThemeController.THEME_FLAT01, themes.currentTheme);
        g.Home();
        g.Seconds(0.5f);
        g.Tap(g.Find("UIHomeScreen/UISkinAndOption/ButtonTheme"));
        Assert.True(g.Showing("UIThemeScreen"));
        // The second theme has joined the first, so rows 0 and 1 are open and row 2 is the first
        // locked one.
        Assert.Equal("2/7", g.Label(ThemeRoot + "SkinUnlocked/TextUnlockNumber").Text);
        Settle(g);

        g.Tap(ThemeRows(g)[2]); // locked
        // The tap on a locked row leaves the theme as it was.
        Assert.Equal(ThemeController.THEME_FLAT01, themes.currentTheme);

        g.Tap(ThemeRows(g)[1]);
        Assert.Equal(ThemeController.THEME_GRASS, themes.currentTheme);
        // The choice is stored as well as used, so the next start can find it.
        Assert.Equal(ThemeController.THEME_GRASS, Settings.LoadString(ThemeController.SettingsCurrentTheme, ""));
        // The list moved its mark.
        Assert.False(ThemeRows(g)[0].Find("SkinSelected")!.ActiveSelf);
        Assert.True(ThemeRows(g)[1].Find("SkinSelected")!.ActiveSelf);
        // Choosing a theme doesn't close the screen.
        Assert.True(g.Showing("UIThemeScreen"));
    }

    [Theory]
    [InlineData("es")]
    [InlineData("ja")]
    public void TheThemeRowsAndTheFreeButtonFollowTheLanguage(string language)
    {
        using var g = Game(3);
        // The screen is opened before the language changes, so its rows are already drawn and have
        // to be rewritten.
        g.Game!.ShowThemeLayer();
        TranslationService.SetLocale(language);
        g.Ui.RepaintText();
        var t = TranslationService.Instance;
        Assert.Equal(t.GetText("ThemeTitleFlat01"), ThemeRows(g)[0].Find("PanelTitle/TextTitle")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal(t.GetText("ThemeSkinsSelected"), ThemeRows(g)[0].Find("SkinSelected/Tag/TextSelected")!.GetComponent<UiLabel>()!.Text);
        // This label belongs to the skin screen, which isn't open: the repaint has to reach hidden
        // screens too.
        Assert.Equal(t.GetText("BallSkinsFree"), g.Label(SkinRoot + "ButtonADReward/TextFree").Text);
        // A missing translation that came back as the bare key would satisfy the comparison above,
        // so the key itself is ruled out.
        Assert.NotEqual("BallSkinsFree", g.Label(SkinRoot + "ButtonADReward/TextFree").Text);
    }
}
