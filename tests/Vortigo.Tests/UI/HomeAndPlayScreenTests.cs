using QvCore;
using Vortigo.Engine.Input;
using Vortigo.Engine.UI;
using Vortigo.UI;
using static Vortigo.UI.UIControllerBase;

namespace Vortigo.Tests.UI;

public class HomeAndPlayScreenTests
{
    private static string[] BonusShowing(GameUi g) =>
        new[] { "UIButtonDoubleCoin", "UIButtonDoubleSize", "UIButtonLifeSaver", "UIButtonBonusStage" }
            .Where(n => g.Showing("UIHomeScreen/" + n)).ToArray();

    [Theory]
    [InlineData(1, 0, true, false, "")]                          // first stage: nothing (N < 2)
    [InlineData(4, 0, true, false, "UIButtonDoubleSize")]        // s = 3
    [InlineData(6, 0, true, false, "UIButtonBonusStage")]        // s = 5
    [InlineData(6, 0, true, true, "")]                           // s = 5, special stage already taken
    [InlineData(16, 0, true, false, "UIButtonDoubleSize,UIButtonBonusStage")] // s = 15: both
    [InlineData(15, 0, true, false, "UIButtonDoubleCoin")]       // coin bonus stage N = 15
    [InlineData(10, 0, true, false, "")]                         // coin bonus stage N = 10
    [InlineData(16, 0, false, false, "")]                        // no video ready: nothing at all
    [InlineData(7, 2, true, false, "UIButtonBonusStage")]        // second death: no size or life offer
    public void BonusOffersFollowTheStageAndTheDeaths(int stage, int deaths, bool canShowAd, bool specialUsed, string expected)
    {
        using var g = new GameUi(stage: stage);
        g.SetStage(stage);
        g.Home(coins: 0, deaths: deaths, canShowAd: canShowAd, specialUsed: specialUsed);
        Assert.Equal(expected, string.Join(",", BonusShowing(g)));
    }

    [Fact]
    public void AnOddDeathOffersTheBigBallOrTheLifeSaverOneInFive()
    {
        using var g = new GameUi(stage: 7);
        g.SetStage(7);
        int life = 0, size = 0;
        for (int i = 0; i < 400; i++)
        {
            g.Home(coins: 1_000_000, deaths: 1);
            if (g.Showing("UIHomeScreen/UIButtonLifeSaver")) life++;
            if (g.Showing("UIHomeScreen/UIButtonDoubleSize")) size++;
            Assert.False(g.Showing("UIHomeScreen/UIButtonBonusStage")); // the upgrades are affordable
        }
        Assert.Equal(400, life + size);
        Assert.InRange(life, 45, 120);
    }

    [Fact]
    public void ThePlayButtonAndStageLineShowAQuarterSecondAfterEachHomeScreen()
    {
        using var g = new GameUi(stage: 3);
        g.Seconds(0.5f); // start-up's own home screen is done
        g.Ui.DrawUI(0, g.Stages);
        g.Home();
        Assert.False(g.Showing("UIHomeScreen/UITitle/Play/ButtonPlay"));
        g.Seconds(0.15f);
        g.Home(); // a second call restarts nothing: each call has its own wait
        g.Seconds(0.12f);
        Assert.True(g.Showing("UIHomeScreen/UITitle/Play/ButtonPlay")); // the first call's wait ended
        Assert.True(g.Showing("UIHomeScreen/UITitle/Play/TextCurrentStage"));
        Assert.Equal("Stage 3", g.Label("UIHomeScreen/UITitle/Play/TextCurrentStage").Text);
        Assert.Equal(UIScreens.HOME, g.Ui.CurrentScreen());
    }

    [Theory]
    [InlineData(41, false)]
    [InlineData(42, true)]
    public void TheThemeButtonShowsFromStage42AtItsColumn(int stage, bool shown)
    {
        using var g = new GameUi(stage: stage);
        g.SetStage(stage);
        var button = g.Find("UIHomeScreen/UISkinAndOption/ButtonTheme");
        float builtX = button.LocalPosition.X, y = button.LocalPosition.Y;
        g.Ui.ShowThemeButton(g.Stages);
        Assert.Equal(shown, button.ActiveSelf);
        Assert.Equal(shown ? UIController.ThemeButtonShownX : builtX, button.LocalPosition.X);
        Assert.Equal(y, button.LocalPosition.Y);
    }

    [Fact]
    public void SoundAndVibrationTogglesDriveTheSettingsAndTheirButtons()
    {
        using var g = new GameUi();
        var settings = g.Ui.gameSettingService!;
        g.Ui.SetSound(false, true);
        Assert.False(settings.IsMusicEnabled());
        Assert.False(settings.IsSFXEnabled());
        Assert.False(g.Find("UIHomeScreen/UISkinAndOption/UIOptionList/ButtonSoundSet/ButtonSoundOn").ActiveSelf);
        Assert.True(g.Find("UIHomeScreen/UISkinAndOption/UIOptionList/ButtonSoundSet/ButtonSoundOff").ActiveSelf);
        Assert.False(g.Ui.UIButtonSoundColliderOn!.Enabled);
        Assert.True(g.Ui.UIButtonSoundColliderOff!.Enabled);
        Assert.Equal(GameSettingService.OffLevel, Mixer(g, settings.musicMixer!, settings.musicMixerExposedParameter));
        Assert.Equal(GameSettingService.OffLevel, Mixer(g, settings.sfxMixer!, settings.sfxMixerExposedParameter));

        g.Ui.ToggleSoundSetting();
        Assert.True(settings.IsMusicEnabled() && settings.IsSFXEnabled());
        Assert.True(Mixer(g, settings.musicMixer!, settings.musicMixerExposedParameter) > GameSettingService.OffLevel);
        g.Ui.ToggleVibrationSetting();
        Assert.False(settings.IsVibrationActive());
        Assert.True(g.Find("UIHomeScreen/UISkinAndOption/UIOptionList/ButtonVibrationSet/ButtonVibrationOff").ActiveSelf);

        // Both switches were saved: a fresh read of the settings file agrees.
        var saved = (QvGameSettings?)Settings.LoadObjectFromFile(SettingsKeys.GameSettingsFile);
        Assert.NotNull(saved);
        Assert.True(saved!.musicEnabled && saved.sfxEnabled);
        Assert.False(saved.vibrationEnabled);
    }

    private static float Mixer(GameUi g, Vortigo.Engine.Audio.AudioMixer mixer, string parameter) =>
        mixer.GetFloat(parameter, out var v) ? v : float.NaN;

    [Fact]
    public void TheOptionsListOpensAndClosesOnlyWhileAllowed()
    {
        using var g = new GameUi();
        g.Home();
        g.Frames(2);
        var list = g.Find("UIHomeScreen/UISkinAndOption/UIOptionList");
        Assert.Equal(0f, list.LocalScale.X);
        g.Tap(g.Find("UIHomeScreen/UISkinAndOption/ButtonOption"));
        g.Seconds(0.5f);
        Assert.True(g.Ui.isOptionsVisible);
        Assert.Equal(1f, list.LocalScale.X, 3);
        g.Ui.HideOptions(false);
        g.Seconds(0.5f);
        Assert.Equal(0f, list.LocalScale.X, 3);
        g.Ui.canShowOptions = false;
        g.Ui.ShowHideOptions();
        Assert.False(g.Ui.isOptionsVisible);
    }

    [Fact]
    public void TheStageBarHasAMarkBetweenWavesAndFillsWhenCleared()
    {
        using var g = new GameUi();
        var marks = g.Find("UIStageStats/StageBarBase/DivisionLineParent");
        var bar = g.Find("UIStageStats/StageBarBase/ProgressBar").GetComponent<UiRect>()!;
        g.Ui.DrawStagesMap(1, 4);
        Assert.Equal(3, marks.Children.Count);
        Assert.Equal(g.Ui.UIStatsBarWidth / 4f * 2f, marks.Children[1].LocalPosition.X, 3);
        Assert.Equal(g.Ui.UIStatsBarWidth * 0.25f, bar.Width, 3);
        g.Ui.DrawStagesMap(0, 1);
        Assert.Empty(marks.Children);
        Assert.Equal(0f, bar.Width);
        g.Ui.DrawStagesMap(1, 1);
        Assert.Equal(g.Ui.UIStatsBarWidth, bar.Width);
    }

    [Fact]
    public void PlayScreenShowsTheHudAndPauseSwitchesTheButtonsImagesAndHitAreas()
    {
        using var g = new GameUi(stage: 5);
        g.Ui.DrawUI(1234, g.Stages);
        g.Ui.ShowPlayScreen(5, false);
        g.Frames(2);
        Assert.Equal(UIScreens.PLAY, g.Ui.CurrentScreen());
        Assert.True(g.Showing("UIStageStats") && g.Showing("UIPlayScreen/UITutorial/Root"));
        Assert.False(g.Showing("UIHomeScreen") || g.Showing("UIPowerUp") || g.Ui.UIPlayerRank!.ActiveSelf);
        Assert.Equal(("5", "6"), (g.Label("UIStageStats/TextCurrentStage").Text, g.Label("UIStageStats/TextNextStage").Text));
        Assert.Equal(Vortigo.Gameplay.Utils.GetTextWithDecimal(1234, 2), g.Ui.UITextCoinsTotal!.Text);

        g.Ui.SetPause(true);
        Assert.True(g.Showing("UIPlayScreen/UIPauseLayer"));
        Assert.True(g.Showing("UIPlayScreen/UIPause/ButtonPause")); // switched, not hidden
        Assert.False(g.Ui.UIButtonPauseImageOn!.Enabled || g.Ui.UIButtonPauseColliderOn!.Enabled);
        Assert.True(g.Ui.UIButtonPauseImageOff!.Enabled && g.Ui.UIButtonPauseColliderOff!.Enabled);
        g.Ui.SetPause(false);
        Assert.False(g.Showing("UIPlayScreen/UIPauseLayer"));
        Assert.True(g.Ui.UIButtonPauseImageOn!.Enabled && g.Ui.UIButtonPauseColliderOn!.Enabled);
        Assert.False(g.Ui.UIButtonPauseImageOff!.Enabled);
    }

    [Fact]
    public void TheDragHintHidesAndContinuingShowsNoHint()
    {
        using var g = new GameUi();
        g.Ui.ShowPlayScreen(3, false);
        Assert.True(g.Ui.UIPlayTutorial!.ActiveSelf);
        g.Ui.HideTutorial(3);
        Assert.False(g.Ui.UIPlayTutorial!.ActiveSelf);
        g.Ui.ShowPlayScreen(4, false);
        g.Ui.ShowPlayScreen(4, true);
        Assert.False(g.Ui.UIPlayTutorial!.ActiveSelf);
    }

    [Fact]
    public void DeveloperOverlaysCycleThroughTheirThreeModesOnF3()
    {
        using var g = new GameUi();
        g.Ui.debugMode = 1;
        var seen = new List<(int, bool, bool)>();
        for (int i = 0; i < 3; i++)
        {
            g.Host.Input.PressKey(Key.F3);
            g.Frames(1);
            seen.Add((g.Ui.debugMode, g.Ui.debugTextFps!.ActiveSelf, g.Ui.debugUiOptionsLayer!.ActiveSelf));
        }
        Assert.Equal(new[] { (2, true, false), (3, false, false), (1, true, true) }, seen);
        g.Seconds(2.2f);
        Assert.Matches(@"^\d+ FPS$", g.Label("TextFPS").Text);
    }
}

public class CoinCounterTests
{
    [Fact]
    public void FlyingCoinsLandOnTheCounterAndBumpIt()
    {
        using var g = new GameUi();
        var flight = Vortigo.Scene.CoinFlight.Of(g.Scene)!;
        var icon = g.Find("UICoinCounter/IconCoin").GetComponent<UiRect>()!;
        Assert.Same(icon, flight.target);
        var counter = g.Find("UICoinCounter");
        flight.Launch(new System.Numerics.Vector2(270f, 300f), 3);
        float biggest = 1f;
        for (int i = 0; i < 120 && flight.Landed < 3; i++)
        {
            g.Frames(1);
            biggest = MathF.Max(biggest, counter.LocalScale.X);
        }
        Assert.Equal(3, flight.Landed);
        Assert.True(biggest > 1.02f);
        g.Seconds(0.5f);
        Assert.Equal(1f, counter.LocalScale.X);
    }

    [Fact]
    public void TheTotalIsRedrawnOnlyWhenItChanges()
    {
        using var g = new GameUi();
        g.Ui.DrawCoins(1500);
        var text = g.Ui.UITextCoinsTotal!.Text;
        g.Ui.DrawCoins(1500);
        Assert.Same(text, g.Ui.UITextCoinsTotal!.Text);
        g.Ui.DrawCoins(2_500_000);
        Assert.Equal(Vortigo.Gameplay.Utils.GetTextWithDecimal(2_500_000, 2), g.Ui.UITextCoinsTotal!.Text);
    }
}
