/*
 * Builds the game's interface through a GameUi fixture and checks how the UI controller finds its
 * elements, names the current screen and writes its labels. Tests show elements by activating
 * their nodes, by tapping a button or by calling the controller, let frames run where something
 * must settle, then read back CurrentScreen, GetScreenName or a label's text. Expected texts come
 * from TranslationService with the same key, so the checks don't depend on the wording. The locale
 * is set through a static call and outlives a fixture, so tests that change it put "en" back in a
 * finally block.
 */
using System.Reflection;
using QvCore;
using Vortigo.UI;
using static Vortigo.UI.UIControllerBase;

namespace Vortigo.Tests.UI;

public class UIControllerRegistryTests
{
    [Fact]
    public void EveryRegistryPathResolvesAndEveryControlIsBound()
    {
        using var g = new GameUi();
        Assert.Empty(g.Ui.MissingPaths);
        Assert.Empty(g.Ui.UnboundControls);
        // Every element reference of the registry is filled (the game component arrives later).
        var empty = typeof(UIControllerBase).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType != typeof(Vortigo.Game.GameController) && !f.FieldType.IsValueType && f.GetValue(g.Ui) == null)
            .Select(f => f.Name).ToList();
        // The list holds field names, so a failure tells which references stayed null. Value types
        // were filtered out because a boxed value is never null and would tell nothing.
        Assert.Empty(empty);
        Assert.True(g.Ui.UIStatsBarWidth > 0f);
        Assert.True(g.Ui.UIPowerUpPowerPercentParentWidth > 0);
        Assert.Equal(g.Ui.UIPowerUpPowerPercentParentWidth, g.Ui.UIPowerUpResistancePercentParentWidth);
    }

    [Fact]
    public void StartUpShowsTheHomeScreenOfTheSavedStage()
    {
        using var g = new GameUi(stage: 4);
        // Start-up needs some frames before the home screen and its labels can be read.
        g.Seconds(0.3f);
        Assert.Equal(UIScreens.HOME, g.Ui.CurrentScreen());
        Assert.True(g.Showing("UIHomeScreen/UITitle/Play/ButtonPlay"));
        // The translation manager wrote the fixed labels before the first frame.
        Assert.Equal(TranslationService.Instance.GetText("HomePlay"), g.Label("UIHomeScreen/UITitle/Play/ButtonPlay/TextPlay").Text);
        Assert.Equal(TranslationService.Instance.GetText("DeadRetryButton"), g.Label("UIDeadScreen/UIRetry/UIButtonRetryStage/TextRetry").Text);
        // The saved stage goes into the translated pattern as its argument, so stage: 4 above must
        // come out as the 4 in this label.
        Assert.Equal(TranslationService.Instance.GetText("HomeCurrentStage", 4), g.Label("UIHomeScreen/UITitle/Play/TextCurrentStage").Text);
        Assert.False(g.Showing("UIPlayScreen") || g.Showing("UIStageStats"));
        // Play starts from the button, as a player would.
        g.Tap(g.Find("UIHomeScreen/UITitle/Play/ButtonPlay"));
        Assert.Equal(UIScreens.PLAY, g.Ui.CurrentScreen());
        Assert.True(g.Showing("UIStageStats"));
    }

    [Fact]
    public void NothingShowingIsUndefined()
    {
        using var g = new GameUi();
        Assert.Same(g.Ui.Node, g.Scene.Find("CanvasUI"));
        Assert.True(g.Ui.Initialized);
        // With nothing showing, the two queries part ways: CurrentScreen gives UNDEFINED, while
        // GetScreenName falls back to "Main Screen". Callers can't use the name to tell an empty
        // canvas from the home screen.
        g.HideAll();
        Assert.False(g.Ui.IsPlayingScreen());
        Assert.Equal(UIScreens.UNDEFINED, g.Ui.CurrentScreen());
        Assert.Equal("Main Screen", g.Ui.GetScreenName());
        Assert.StartsWith("v", g.Label("UIHomeScreen/VersionText").Text);
    }

    /// <summary>
    /// Each row pairs an element with the value CurrentScreen must give once that element is active
    /// together with the home screen. A window that should win over home belongs here with its own
    /// value; the play screen's row expects HOME because home wins.
    /// </summary>
    public static TheoryData<string, UIScreens> ScreensOverHome => new()
    {
        { "UIDeadScreen", UIScreens.DEAD },
        { "UICompleteScreen", UIScreens.COMPLETE },
        { "UIWelcomeRewardScreen", UIScreens.WELCOME_REWARD },
        { "UISkinScreen", UIScreens.BALL_SKIN },
        { "UIThemeScreen", UIScreens.STAGE_SKIN },
        { "UICollectRewardWindow", UIScreens.COLLECT_REWARD },
        { "UILoginBonusScreen", UIScreens.LOGIN_BONUS },
        { "UIMessageWindow", UIScreens.MESSAGE },
        { "UIAgeConfirmWindow", UIScreens.AGE_CONFIRMATION },
        { "UIReviewWindow", UIScreens.REVIEW },
        { "UIPlayScreen", UIScreens.HOME }, // the home screen is tested before the play screen
    };

    [Theory]
    [MemberData(nameof(ScreensOverHome))]
    public void WindowsOverTheHomeScreenAreTheCurrentScreen(string element, UIScreens expected)
    {
        using var g = new GameUi();
        // Home is activated first and confirmed alone, so the later change of CurrentScreen can
        // only come from the element added on top.
        g.Find("UIHomeScreen").SetActive(true);
        Assert.Equal(UIScreens.HOME, g.Ui.CurrentScreen());
        g.Find(element).SetActive(true);
        Assert.Equal(expected, g.Ui.CurrentScreen());
        // Home stays active underneath, so IsHomeScreen remains true and the name stays "Main
        // Screen" even where CurrentScreen reports the window. The name lookup therefore ranks
        // home above these elements, unlike CurrentScreen.
        Assert.True(g.Ui.IsHomeScreen());
        Assert.Equal("Main Screen", g.Ui.GetScreenName());
    }

    [Fact]
    public void ScreenNamesFollowTheirOwnOrder()
    {
        using var g = new GameUi();
        g.HideAll();
        g.Find("UIPlayScreen").SetActive(true);
        Assert.Equal((UIScreens.PLAY, "Play Screen"), (g.Ui.CurrentScreen(), g.Ui.GetScreenName()));
        // Screens pile up here without hiding the earlier ones, which exposes the priority:
        // complete wins over play, then dead wins over both. Hiding play first would leave the
        // order untested.
        g.Find("UICompleteScreen").SetActive(true);
        Assert.Equal((UIScreens.COMPLETE, "Complete Screen"), (g.Ui.CurrentScreen(), g.Ui.GetScreenName()));
        g.Find("UIDeadScreen").SetActive(true);
        Assert.Equal((UIScreens.DEAD, "Dead Screen"), (g.Ui.CurrentScreen(), g.Ui.GetScreenName()));
    }

    [Fact]
    public void SetTextMeshWritesTheElementsOwnLabelOrTheOneAtItsSubPath()
    {
        using var g = new GameUi();
        var stage = g.Find("UIHomeScreen/UITitle/Play/TextCurrentStage");
        g.Ui.SetTextMesh(stage, "", "own");
        Assert.Equal("own", g.Label("UIHomeScreen/UITitle/Play/TextCurrentStage").Text);
        // Starts at the home screen and walks down to the same label as before, so "under" must
        // replace "own".
        g.Ui.SetTextMesh(g.Find("UIHomeScreen"), "UITitle/Play/TextCurrentStage", "under");
        Assert.Equal("under", g.Label("UIHomeScreen/UITitle/Play/TextCurrentStage").Text);
        g.Ui.SetTextMesh(g.Find("UIHomeScreen"), "No/Such/Label", "lost"); // logged, nothing thrown
    }

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    [InlineData("ja")]
    public void FixedLabelsFollowTheLanguageWhenRepainted(string language)
    {
        using var g = new GameUi();
        var service = TranslationService.Instance;
        // The locale changes after the fixture has been built, so its labels still hold the
        // earlier language until RepaintText runs. That makes the checks below depend on the
        // repaint and not on start-up.
        TranslationService.SetLocale(language);
        try
        {
            g.Ui.RepaintText();
            Assert.Equal(service.GetText("HomePlay"), g.Label("UIHomeScreen/UITitle/Play/ButtonPlay/TextPlay").Text);
            Assert.Equal(service.GetText("PlayPaused"), g.Label("UIPlayScreen/UIPauseLayer/Root/TextPaused").Text);
            Assert.Equal(service.GetText("QuitTitle"), g.Label("UIQuitConfirmWindow/Root/TextTitle").Text);
            Assert.Equal(service.GetText("LoginBonusDay", 5), g.Label("UILoginBonusScreen/Root/Rewards/RewardDay5/TextDay").Text);
            Assert.Equal(service.GetText("PlayerRankText", 1), Vortigo.UI.UIControllerBase.LabelOf(g.Ui.UIPlayerRankBronze)!.Text);
            // The stage line is drawn from the state, and drawn again in the new language.
            g.Ui.DrawUI(0, g.Stages);
            // A default fixture is at stage 1, hence the argument. RepaintText alone isn't relied
            // on for this line, as its number comes from the stage state handed to DrawUI.
            Assert.Equal(service.GetText("HomeCurrentStage", 1), g.Label("UIHomeScreen/UITitle/Play/TextCurrentStage").Text);
        }
        finally { TranslationService.SetLocale("en"); }
    }

    [Fact]
    public void ALanguageChangeRewritesLabelsAlreadyWritten()
    {
        using var g = new GameUi();
        TranslationService.SetLocale("en");
        try
        {
            g.Ui.RepaintText();
            g.Ui.DrawUI(0, g.Stages);
            // Keeps the strings themselves, since the same labels are overwritten below. The first
            // is a fixed label written by RepaintText, the second the stage line written by
            // DrawUI, so both ways of writing are covered.
            var english = (g.Label("UIHomeScreen/UITitle/Play/ButtonPlay/TextPlay").Text, g.Label("UIHomeScreen/UITitle/Play/TextCurrentStage").Text);
            TranslationService.SetLocale("ja");
            g.Ui.RepaintText();
            g.Ui.DrawUI(0, g.Stages);
            var japanese = (g.Label("UIHomeScreen/UITitle/Play/ButtonPlay/TextPlay").Text, g.Label("UIHomeScreen/UITitle/Play/TextCurrentStage").Text);
            // Works only with keys whose English and Japanese texts differ; a label that kept its
            // first text would make the pair equal.
            Assert.NotEqual(english.Item1, japanese.Item1);
            Assert.NotEqual(english.Item2, japanese.Item2);
        }
        finally { TranslationService.SetLocale("en"); }
    }

    [Fact]
    public void TheMessageWindowShowsItsTranslatedTextsAndItsOkHidesIt()
    {
        using var g = new GameUi();
        // The arguments are translation keys, not finished texts; the window looks them up itself,
        // as the message check below shows.
        g.Ui.ShowMessageWindow("MessageWindowTitleError", "MessageWindowErrorNoVideo");
        // Gives the window half a minute's worth of nothing but frames to open, so that the button
        // can take the tap.
        g.Frames(30);
        Assert.Equal(UIScreens.MESSAGE, g.Ui.CurrentScreen());
        Assert.Equal(TranslationService.Instance.GetText("MessageWindowErrorNoVideo"), g.Label("UIMessageWindow/Root/TextMessage").Text);
        g.Tap(g.Find("UIMessageWindow/Root/ButtonOK"));
        Assert.False(g.Showing("UIMessageWindow"));
    }
}
