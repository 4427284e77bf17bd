/*
 * Drives the settings window with key presses in a running game and checks the effect where it
 * lands: labels, mixer levels, colours, the language and the stored preferences. Most tests begin
 * with Home, which leaves the game on its home screen, and then press F1, because On needs the
 * window's controls to be there to take the focus. Relaunch starts the game again on what was
 * saved, so scene objects are fetched anew after it. The language is held by the static
 * TranslationService and not by the harness.
 */
using System.Globalization;
using QvCore;
using Vortigo.Art;
using Vortigo.Engine.Audio;
using Vortigo.Engine.Input;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.UI;
using Vortigo.UI.Layer;
using static Vortigo.UI.UIControllerBase;

namespace Vortigo.Tests.UI;

/// <summary>The settings window through the running game: worked with the keys, kept across a restart, safe with damaged values.</summary>
public sealed class SettingsWindowTests
{
    /// <summary>
    /// A set time, so nothing that depends on the day varies with when the tests run.
    /// </summary>
    private static FixedClock Day() => FixedClock.AtLocal(2026, 6, 1, 10);

    /// <summary>
    /// Passing a folder lets a test write preferences into it before the game first reads them.
    /// </summary>
    private static GameHarness Home(string? dataDir = null)
    {
        var g = new GameHarness(clock: Day(), dataDir: dataDir);
        // The bonus is taken first, so that its window doesn't stand over the home screen and take
        // the keys.
        g.Game.AcceptLoginBonus();
        g.Host.Frames(30);
        return g;
    }

    /// <summary>
    /// These three look their object up on each call instead of keeping it, so they still work
    /// after a relaunch has built a new scene.
    /// </summary>
    private static SettingsWindow Window(GameHarness g) => g.Scene.FindComponent<SettingsWindow>()!;
    private static Node Root(GameHarness g) => g.Scene.Find("CanvasUI/" + SettingsWindowLayer.WindowName + "/Root")!;
    private static UiFocusNavigator Focus(GameHarness g) => g.Scene.Feature<UiSystem>().Focus;

    /// <summary>
    /// Each press gets two frames of its own, so that repeated presses count as separate ones and
    /// don't merge into one.
    /// </summary>
    private static void Key(GameHarness g, Key k, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            g.Host.Input.PressKey(k);
            g.Host.Frames(2);
        }
    }

    /// <summary>Moves the focus to a control of the window and presses keys on it.</summary>
    private static void On(GameHarness g, string path, Key k, int times = 1)
    {
        // A control has either a button or a slider, and the button is tried first. The cast gives
        // both sides of the ?? a common type.
        Focus(g).SetFocus(Root(g).Find(path)!.GetComponent<UiButton>() as Component ?? Root(g).Find(path)!.GetComponent<UiSlider>()!);
        Key(g, k, times);
    }

    /// <summary>
    /// Fails on an unknown parameter name, so a misspelt one can't be read as a level of 0.
    /// </summary>
    private static float Db(AudioMixer m, string p) { Assert.True(m.GetFloat(p, out var v)); return v; }

    [Fact]
    public void EverySettingMadeWithTheKeysWorksAtOnceAndIsStillThereAfterARestart()
    {
        using var g = Home();
        var ui = g.Game.uiController!;
        Key(g, Vortigo.Engine.Input.Key.F1);
        Assert.True(Window(g).IsOpen);
        // The focus starts on the Done button, so a test has to move it before it works another
        // control.
        Assert.Equal(Root(g).Find("ButtonDone"), Focus(g).Current?.Node);

        // Each press lowers the level by a tenth from full: six leave 40%, three leave 70%.
        On(g, "Music/Slider", Vortigo.Engine.Input.Key.Left, 6);
        On(g, "Effects/Slider", Vortigo.Engine.Input.Key.Left, 3);
        Assert.Equal("40%", Root(g).Find("Music/TextValue")!.GetComponent<UiLabel>()!.Text);
        // The level goes through a natural logarithm: 0.4 gives about -18.3 and 0.7 about -7.1.
        Assert.Equal(20f * MathF.Log(0.4f), Db(g.Engine.Audio.MusicMixer, "musicVol"), 3);
        Assert.Equal(20f * MathF.Log(0.7f), Db(g.Engine.Audio.SfxMixer, "sfxVol"), 3);

        var play = ui.UIHomeButtonPlayText!.GetComponent<UiLabel>()!;
        string english = play.Text;
        On(g, "Language/ButtonSpanish", Vortigo.Engine.Input.Key.Enter);
        Assert.Equal("es", TranslationService.GetLocale());
        Assert.NotEqual(english, play.Text); // the screens beneath change language at once
        Assert.Equal("Ajustes", Root(g).Find("TextTitle")!.GetComponent<UiLabel>()!.Text);

        // Measured after the change to Spanish, so both sizes belong to the same words and only
        // the text size differs.
        float normal = play.LaidOutFontSize;
        On(g, "TextSize/ButtonLarge", Vortigo.Engine.Input.Key.Enter);
        // The label is laid out again during a frame, so the new size is read after one more.
        g.Host.Frame();
        Assert.True(play.LaidOutFontSize > normal * 1.1f, $"large text: {play.LaidOutFontSize} against {normal}");

        On(g, "ReducedMotion/Switch", Vortigo.Engine.Input.Key.Space);
        Assert.True(MotionPreferences.Of(g.Engine).ReducedMotion);
        var playButton = ui.UIHomeButtonPlay!.GetComponent<UiImage>()!;
        // Checks the ordinary colour first, so that the change below is known to come from the
        // switch.
        Assert.Equal(UiKit.Green, playButton.Color);
        On(g, "ColorBlind/Switch", Vortigo.Engine.Input.Key.Enter);
        Assert.True(SafePalette.Of(g.Engine).Enabled);
        Assert.Equal(SafePalette.SafeGreen, playButton.Color);

        // Escape closes the window and nothing else: the home screen's quit question stays away.
        Key(g, Vortigo.Engine.Input.Key.Escape);
        Assert.False(Window(g).IsOpen);
        Assert.False(ui.UIQuitConfirmWindow!.Showing);
        Assert.Equal(UIScreens.HOME, ui.CurrentScreen());

        g.Relaunch();
        // The old controller belonged to the game that was shut down.
        ui = g.Game.uiController!;
        Assert.Equal("es", TranslationService.GetLocale());
        Assert.Equal(PlayerSettings.LargeTextScale, UiFonts.Of(g.Engine).TextScale);
        Assert.True(MotionPreferences.Of(g.Engine).ReducedMotion);
        Assert.True(SafePalette.Of(g.Engine).Enabled);
        Assert.Equal(SafePalette.SafeGreen, ui.UIHomeButtonPlay!.GetComponent<UiImage>()!.Color);
        var sound = g.Scene.FindComponent<GameSettingService>()!;
        // Compared without tolerance: the volumes must come back exactly as they were saved.
        Assert.Equal((0.4f, 0.7f), (sound.GetMusicVolume(), sound.GetSfxVolume()));
        Assert.Equal(20f * MathF.Log(0.4f), Db(g.Engine.Audio.MusicMixer, "musicVol"), 3);

        // Switched back off, the palette gives the screens their own colours again.
        Key(g, Vortigo.Engine.Input.Key.F1);
        On(g, "ColorBlind/Switch", Vortigo.Engine.Input.Key.Enter);
        Assert.Equal(UiKit.Green, ui.UIHomeButtonPlay.GetComponent<UiImage>()!.Color);
    }

    /// <summary>
    /// What lies beneath the settings window when the language is changed.
    /// </summary>
    public enum OpenOn { Home, CompleteScreen, SpecialBonusComplete, MessageWindow }

    [Theory]
    [InlineData(OpenOn.Home)]
    [InlineData(OpenOn.CompleteScreen)]
    [InlineData(OpenOn.SpecialBonusComplete)]
    [InlineData(OpenOn.MessageWindow)]
    public void ALanguageChosenOverAScreenRewritesTheTextsItDrewFromTheGame(OpenOn where)
    {
        using var g = Home();
        var ui = g.Game.uiController!;
        var t = TranslationService.Instance;
        // The label, and the key and arguments its text should be built from, so that the same
        // text can be asked for again in the new language.
        var expected = new List<(UiLabel label, string key, object[] args)>();
        switch (where)
        {
            case OpenOn.Home:
                g.Game.GoToStage(5);
                g.Host.Frames(5);
                // The stage number shown is one above the number passed: stage 5 reads as 6.
                expected.Add((ui.UIHomeCurrentStageText!, "HomeCurrentStage", new object[] { 6 }));
                break;
            case OpenOn.CompleteScreen:
            case OpenOn.SpecialBonusComplete:
                // Both cases use the same call and labels; only the translation keys differ.
                bool special = where == OpenOn.SpecialBonusComplete;
                ui.ShowCompleteScreen(g.Game.themeController!, 3, 20, 100, canShowAd: false, isSpecialBonusStage: special);
                expected.Add((ui.UICompleteClearText!, special ? "CompleteSpecialBonusSubTitle" : "CompleteClear", new object[] { 3 }));
                expected.Add((ui.UICompleteNoThanksText!, special ? "CompleteSpecialBonusReturn" : "CompleteCollect", Array.Empty<object>()));
                break;
            case OpenOn.MessageWindow:
                ui.ShowMessageWindow("MessageWindowTitleError", "MessageWindowErrorNoVideo");
                expected.Add((g.Scene.Find("CanvasUI/UIMessageWindow/Root/TextTitle")!.GetComponent<UiLabel>()!, "MessageWindowTitleError", Array.Empty<object>()));
                expected.Add((g.Scene.Find("CanvasUI/UIMessageWindow/Root/TextMessage")!.GetComponent<UiLabel>()!, "MessageWindowErrorNoVideo", Array.Empty<object>()));
                break;
        }
        g.Host.Frames(5);
        // Kept before the change, as the labels themselves are about to be rewritten.
        var english = expected.Select(e => e.label.Text).ToList();
        Key(g, Vortigo.Engine.Input.Key.F1);
        // The language outlives this game, so it is set back even when an assertion fails;
        // otherwise later tests would start in Japanese.
        try
        {
            On(g, "Language/ButtonJapanese", Vortigo.Engine.Input.Key.Enter);
            Assert.Equal("ja", TranslationService.GetLocale());
            for (int i = 0; i < expected.Count; i++)
            {
                var (label, key, args) = expected[i];
                Assert.Equal(t.GetText(key, args), label.Text);
                // Without this, a key with the same text in both languages would pass even if the
                // label had never been rewritten.
                Assert.NotEqual(english[i], label.Text);
            }
        }
        finally { TranslationService.SetLocale("en"); }
    }

    [Fact]
    public void WithSoundSwitchedOffAVolumeSliderKeepsTheLevelButTheSoundStaysOff()
    {
        using var g = Home();
        var ui = g.Game.uiController!;
        ui.SetSound(false, true);
        Key(g, Vortigo.Engine.Input.Key.F1);
        Assert.True(Root(g).Find("TextSoundIsOff")!.Showing);
        // Five steps down from full make 0.5. The setting must follow the slider while the mixer
        // stays at its off level.
        On(g, "Music/Slider", Vortigo.Engine.Input.Key.Left, 5);
        var sound = g.Scene.FindComponent<GameSettingService>()!;
        Assert.Equal(0.5f, sound.GetMusicVolume(), 3);
        Assert.Equal(GameSettingService.OffLevel, Db(g.Engine.Audio.MusicMixer, "musicVol"));
        ui.SetSound(true, true);
        // Switching the sound on applies the level chosen while it was off, about -13.9, and not
        // the one from before.
        Assert.Equal(20f * MathF.Log(0.5f), Db(g.Engine.Audio.MusicMixer, "musicVol"), 3);
    }

    [Fact]
    public void F1OpensTheWindowOverPlayAndPausesItAndF1ClosesIt()
    {
        using var g = Home();
        g.StartPlayAndWaitForEnemies();
        Key(g, Vortigo.Engine.Input.Key.F1);
        Assert.True(Window(g).IsOpen);
        Assert.True(g.Game.flagPaused);
        Key(g, Vortigo.Engine.Input.Key.F1);
        Assert.False(Window(g).IsOpen);
        Assert.True(g.Game.flagPaused); // play goes on from the pause layer, when the player wants
        // The options list opens it too.
        Key(g, Vortigo.Engine.Input.Key.Escape);
        // Escape has left the pause layer, which is what lets play go on.
        Assert.False(g.Game.flagPaused);
    }

    [Fact]
    public void TheOptionsListHasTheSettingsButton()
    {
        using var g = Home();
        var ui = g.Game.uiController!;
        // The list is opened first, so that its button is there to be tapped.
        ui.ShowHideOptions();
        g.Tap(ui.UIHomeScreen, SettingsWindowLayer.OptionsButtonPath);
        Assert.True(Window(g).IsOpen);
    }

    [Theory]
    [InlineData(PlayerSettings.TextSizeKey, "int", "7")]
    [InlineData(PlayerSettings.TextSizeKey, "string", "huge")]
    [InlineData(PlayerSettings.ReducedMotionKey, "int", "-1")]
    [InlineData(PlayerSettings.ColorBlindKey, "float", "0.5")]
    public void ADamagedSettingFallsBackToItsDefaultWithOneLogLine(string key, string kind, string value)
    {
        using var folder = TestEngines.Folder("settings");
        // The damage is written through a store of its own, before any game has opened the folder.
        var store = new JsonPreferencesStore(folder.Path);
        // The kind sets the type of the stored value, so the rows cover numbers outside the range
        // as well as values of the wrong type.
        switch (kind)
        {
            case "int": store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
            // Read without regard to the machine's culture, since "0.5" means something else where
            // the comma marks decimals.
            case "float": store.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: store.SetString(key, value); break;
        }
        // The values must be on disk before the game starts and reads them.
        store.Flush();
        // Opened before the game, because the line is logged while it starts.
        using var log = new LogCapture();
        using (var g = Home(folder.Path))
        {
            var prefs = PlayerSettings.Of(g.Engine);
            // The two settings that weren't damaged are checked as well: they stand at their
            // defaults too.
            Assert.Equal((TextSize.Normal, false, false), (prefs.TextSize, prefs.ReducedMotion, prefs.ColorBlindPalette));
            Assert.Equal(1f, UiFonts.Of(g.Engine).TextScale);
            Assert.Equal(1, log.Count("Setting " + key));
            g.Relaunch();
            Assert.Equal(1, log.Count("Setting " + key)); // the default was written back: no second line
        }
    }

    [Fact]
    public void ADamagedVolumeFallsBackToFullWithOneLogLine()
    {
        using var g = Home();
        var sound = g.Scene.FindComponent<GameSettingService>()!;
        sound.gameSettings.musicVolume = 3.5f;
        // A good value beside the damaged one: it must survive, so the fallback works on each
        // volume separately.
        sound.gameSettings.sfxVolume = 0.25f;
        sound.SaveSettings();
        // Begins after the first start, so only what the relaunches log is counted.
        using var log = new LogCapture();
        g.Relaunch();
        sound = g.Scene.FindComponent<GameSettingService>()!;
        Assert.Equal((1f, 0.25f), (sound.GetMusicVolume(), sound.GetSfxVolume()));
        Assert.Equal(1, log.Count("musicVolume"));
        g.Relaunch();
        // The capture still holds the first line, so a count of 1 means the second relaunch added
        // none.
        Assert.Equal(1, log.Count("musicVolume"));
    }
}
