/*
 * Drives a headless game by key and pad input and compares what a finger could tap with what the
 * focus can reach. Check is the core: it gathers the tappable nodes by raycast, walks the focus by
 * arrows and then by Tab, and fails with the paths of the nodes a walk missed. Both walks move the
 * game's real focus and put it back when done, so the test can carry on from the same screen. The
 * other tests press buttons and assert on the resulting screen, up to a session in which a
 * steering bot plays the stages and the menus are confirmed by key or pad.
 */
using Vortigo.Engine.Input;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Progression;
using Vortigo.UI;
using Xunit.Abstractions;
using static Vortigo.UI.UIControllerBase;

namespace Vortigo.Tests.Game;

/// <summary>The whole game without a mouse: every screen's controls by the keys and the pad, and play by them.</summary>
public sealed class KeyboardPlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// A fixed local morning on which the login bonus is due, so each test begins with that screen
    /// and has to take it before going home.
    /// </summary>
    private static FixedClock Day() => FixedClock.AtLocal(2026, 6, 1, 10);

    private static UiFocusNavigator Focus(GameHarness g) => g.Scene.Feature<UiSystem>().Focus;

    /// <summary>Every button a finger could tap now: showing, taking input, on top where it lies.</summary>
    private static List<Node> Tappable(GameHarness g)
    {
        var sys = g.Scene.Feature<UiSystem>();
        var buttons = new List<UiButton>();
        g.Scene.FindComponents(buttons);
        var list = new List<Node>();
        foreach (var b in buttons)
        {
            // Buttons for which a UiFocusSkip is found up the tree are left out on purpose: the
            // focus is not expected to reach them, so counting them would make Check fail.
            if (!b.IsActiveAndEnabled || !b.IsInteractable() || b.Node.GetComponentInParent<UiFocusSkip>() != null) continue;
            var (min, max) = b.Node.RectOf().ScreenBounds();
            // Probes the middle of the button's screen bounds: corners (100, 200) and (300, 260)
            // give the point (200, 230). The hit may be a child such as a label, so PressTargetOf
            // maps it back to its button. A button covered at its middle yields another target, or
            // none, and drops out.
            var hit = sys.Raycast((min + max) / 2f);
            if (hit != null && UiPointerRouter.PressTargetOf(hit.Node) == b.Node) list.Add(b.Node);
        }
        return list;
    }

    /// <summary>
    /// Lays the interface out at the current screen size without running a frame, so game time
    /// stands still while the arrows are being walked.
    /// </summary>
    private static void Relayout(GameHarness g) => g.Scene.Feature<UiSystem>().Layout(g.Host.Input.ScreenWidth, g.Host.Input.ScreenHeight);

    /// <summary>What the arrows reach from the focused control, step by step in every direction.</summary>
    private static HashSet<Node> ByArrows(GameHarness g)
    {
        // Breadth-first search over the focus graph. The seen set both stops repeated visits,
        // which ends the loop on cyclic layouts, and becomes the result. Something must have the
        // focus beforehand, or there is no place to start from and the method throws.
        var focus = Focus(g);
        var start = focus.Current ?? throw new InvalidOperationException("nothing is focused");
        var seen = new HashSet<Component> { start };
        var queue = new Queue<Component>(seen);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var d in Enum.GetValues<UiNavDirection>())
            {
                // The focus goes back to c before each direction, because a successful Move leaves
                // it on the neighbour and the next direction would otherwise be tried from there.
                focus.SetFocus(c);
                Relayout(g);
                if (focus.Move(d) && focus.Current != null && seen.Add(focus.Current)) queue.Enqueue(focus.Current);
            }
        }
        // Puts the focus back where the walk began, so that the Tab walk and the test's next step
        // find the screen as it was.
        focus.SetFocus(start);
        Relayout(g);
        return seen.Select(c => c.Node).ToHashSet();
    }

    private static HashSet<Node> ByTab(GameHarness g)
    {
        var focus = Focus(g);
        var start = focus.Current;
        var seen = new HashSet<Node>();
        // One step more than there are focusable controls, so a full round is made even if the
        // first step merely enters the ring: 5 controls give 6 steps.
        int n = focus.Focusable.Count + 1;
        for (int i = 0; i < n; i++)
        {
            focus.Cycle(false);
            if (focus.Current != null) seen.Add(focus.Current.Node);
        }
        // The start may be null here, in which case the focus is cleared again.
        focus.SetFocus(start);
        return seen;
    }

    /// <summary>
    /// Pass null for main to leave the starting focus unasserted; some control must still have it,
    /// since ByArrows throws otherwise. The comparison runs one way: a control that the walks reach
    /// but a finger could not tap is no failure.
    /// </summary>
    private void Check(GameHarness g, string screen, Node? main)
    {
        g.Host.Frames(40); // openings have played
        var tappable = Tappable(g);
        // Without this, a blank screen would pass, as both lists of missing controls would be
        // empty.
        Assert.True(tappable.Count > 0, screen + ": nothing to tap");
        if (main != null) Assert.True(Focus(g).Current?.Node == main, $"{screen}: the focus starts on {main.Path}, not on {Focus(g).Current?.Node.Path ?? "nothing"}");
        var arrows = ByArrows(g);
        var tabs = ByTab(g);
        var missing = tappable.Where(n => !arrows.Contains(n)).Select(n => n.Path).ToList();
        Assert.True(missing.Count == 0, $"{screen}: the arrows never reach {string.Join(", ", missing)}");
        missing = tappable.Where(n => !tabs.Contains(n)).Select(n => n.Path).ToList();
        Assert.True(missing.Count == 0, $"{screen}: Tab never reaches {string.Join(", ", missing)}");
        output.WriteLine($"{screen}: {tappable.Count} controls, all reached");
    }

    /// <summary>
    /// Opens each screen through the game's own calls where it has them, checks it, and closes it
    /// before the next. The order matters: a window left open would cover the buttons below it, and
    /// Tappable would then leave those out of the check without a word.
    /// </summary>
    [Fact]
    public void EveryScreenAndWindowCanBeWorkedWithTheKeysAlone()
    {
        using var g = new GameHarness(clock: Day());
        var ui = g.Game.uiController!;
        var game = g.Game;
        g.WaitForVideo();

        Check(g, "login bonus", ui.UILoginBonusScreenRoot!.Find("ButtonOK"));
        game.AcceptLoginBonus();
        Check(g, "home", ui.UIHomeButtonPlay);
        ui.ShowHideOptions();
        Check(g, "home with its options", ui.UIHomeButtonPlay);
        ui.HideOptions(true);

        ui.UIQuitConfirmWindow!.SetActive(true);
        Check(g, "quit confirmation", ui.UIQuitConfirmWindow.Find("Root/ButtonNo"));
        ui.UIQuitConfirmWindow.SetActive(false);

        game.ShowSkinsLayer();
        Check(g, "skins", ui.UISkinScreenRoot!.Find("ButtonClose"));
        ui.ShowSkinTutorialInternal();
        Check(g, "skin tutorial", ui.UISkinTutorialInternal!.Find("Root/ButtonOK"));
        ui.HideSkinTutorialInternal();
        game.HideSkinLayer();
        game.ShowThemeLayer();
        Check(g, "themes", ui.UIThemeScreenRoot!.Find("ButtonClose"));
        game.HideThemeLayer();

        var settings = g.Scene.FindComponent<SettingsWindow>()!;
        settings.Open();
        Check(g, "settings", settings.window!.Find("Root/ButtonDone"));
        settings.Close();

        ui.ShowMessageWindow("MessageWindowTitleError", "MessageWindowErrorNoVideo");
        Check(g, "message", ui.UIMessageWindowRoot!.Find("ButtonOK"));
        ui.HideMessageWindow();
        ui.ShowReviewScreen();
        Check(g, "review", ui.UIReviewRoot!.Find("ButtonOK"));
        ui.UIReviewWindow!.SetActive(false);
        ui.ShowWelcomeRewardScreen(120, true);
        Check(g, "welcome back", ui.UIWelcomeRewardScreen!.Find("UIComeBackReward/Root/ButtonCollect"));
        // This step shows inside the same welcome screen as the one before, so the screen is
        // closed once, after both checks.
        ui.ShowWelcomeRewardCollectScreen(240);
        Check(g, "welcome back, doubled", ui.UIWelcomeRewardScreen.Find("UICollectReward/Root/ButtonCollect"));
        ui.UIWelcomeRewardScreen.SetActive(false);
        ui.ShowAgeConfirmationScreen();
        Check(g, "age confirmation", null);
        ui.UIAgeConfirmWindow!.SetActive(false);
        ui.ShowEventRewardWindow(new LoginBonusItem { type = 1, id = "event", prefab = "Player/BallPlayerMetal01" });
        Check(g, "event reward", ui.UIEventRewardWindow!.Find("Root/ButtonOK"));
        ui.UIEventRewardWindow.SetActive(false);

        g.StartPlayAndWaitForEnemies();
        Assert.Null(Focus(g).Current); // while playing the keys steer; nothing on screen takes the focus
        game.PauseResume();
        Check(g, "pause", ui.UIPauseLayer!.Find("Root/UIButtonResumeStage"));
        game.PauseResume();

        g.PushBallOut();
        // Gives the game simulated time to get from the lost ball to the dead screen; the
        // assertion below fails if that takes longer than 2.2 s.
        g.Host.RunSeconds(2.2f);
        Assert.Equal(UIScreens.DEAD, ui.CurrentScreen());
        Check(g, "dead", ui.UIDeadScreen!.Find("UIRetry/UIButtonRetryStage"));
        game.ShowInterstitialAndRetryStage();
        g.Host.RunUntil(() => game.flagHomeScreen, 300);

        g.StartPlayAndWaitForEnemies();
        g.RemoveEnemies();
        g.Host.RunSeconds(1.8f);
        Assert.Equal(UIScreens.COMPLETE, ui.CurrentScreen());
        Check(g, "stage complete", ui.UICompleteScreenRoot!.Find("UIButtonDoubleCoin"));
        ui.ShowCollectRewardScreen(10, 20);
        Check(g, "collect reward", ui.UICollectRewardRoot!.Find("ButtonCollect"));
    }

    /// <summary>
    /// One button is followed through its meanings in turn: it takes the login bonus, opens the
    /// quit window at home, closes that window, pauses play and resumes it. Each press depends on
    /// the state the previous one left.
    /// </summary>
    [Fact]
    public void ThePadsBIsTheBackKeyAndItsTableApplies()
    {
        using var g = new GameHarness(clock: Day());
        var ui = g.Game.uiController!;
        void B() { g.Host.Input.PressPad(PadButton.B); g.Host.Frames(2); }
        B();
        Assert.Equal(UIScreens.HOME, ui.CurrentScreen()); // the login bonus was taken
        // The count shows that the back press really took the bonus and did not merely close its
        // screen.
        Assert.Equal(2, g.Game.loginBonusController!.lastBonusCount);
        B();
        Assert.True(ui.UIQuitConfirmWindow!.Showing);
        B();
        Assert.False(ui.UIQuitConfirmWindow.Showing);
        g.StartPlayAndWaitForEnemies();
        B();
        Assert.True(g.Game.flagPaused);
        B();
        Assert.False(g.Game.flagPaused);
    }

    /// <summary>
    /// Two videos are shown in one run. The first is left after 1 s, so no reward event may be
    /// recorded; the second runs past its length and is closed with Enter, so exactly one is. Since
    /// both share one analytics record, the single event also proves that the first video added
    /// none.
    /// </summary>
    [Fact]
    public void TheSimulatedVideoClosesWithBBeforeItsRewardAndWithAOnceItIsEarned()
    {
        using var g = new GameHarness(clock: Day());
        g.Game.AcceptLoginBonus();
        g.WaitForVideo();
        g.Game.ShowAdAndDoubleStartCoins();
        Assert.True(g.Host.RunUntil(() => g.Ads.IsShowing, 10));
        g.Host.RunSeconds(1f);
        g.Host.Input.PressPad(PadButton.A); // not earned yet: A does nothing
        g.Host.Frames(3);
        Assert.True(g.Ads.IsShowing);
        g.Host.Input.PressPad(PadButton.B);
        g.Host.Frames(3);
        Assert.False(g.Ads.IsShowing);
        Assert.Empty(g.Named("Movie Reward Completed"));
        Assert.False(g.Game.uiController!.UIQuitConfirmWindow!.Showing); // the back press was the video's

        g.WaitForVideo();
        g.Game.ShowAdAndDoubleStartCoins();
        Assert.True(g.Host.RunUntil(() => g.Ads.IsShowing, 10));
        // The extra 0.2 s puts the key press clearly after the moment the reward is earned.
        g.Host.RunSeconds(g.Ads.VideoSeconds + 0.2f);
        g.Host.Input.PressKey(Key.Enter);
        g.Host.Frames(3);
        Assert.False(g.Ads.IsShowing);
        Assert.Single(g.Named("Movie Reward Completed"));
    }

    /// <summary>Presses a key (or a pad button) as a player would: down one frame, up the next.</summary>
    private static void Press(GameHarness g, bool pad, Key key, PadButton button)
    {
        if (pad) g.Host.Input.PressPad(button);
        else g.Host.Input.PressKey(key);
        g.Host.Frames(2);
    }

    /// <summary>
    /// Plays until two stages are cleared, within at most 8 rounds, which leaves room for 6 lost
    /// ones. Each round starts from the focused play button and ends back on the home screen,
    /// whether the stage was won or lost.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWholeSessionIsPlayedWithOnlyTheKeyboardOrOnlyAGamepad(bool pad)
    {
        using var g = new GameHarness(clock: Day());
        var ui = g.Game.uiController!;
        var game = g.Game;
        var bot = new SteeringBot(pad);
        void Confirm() => Press(g, pad, Key.Enter, PadButton.A);

        g.Host.Frames(30);
        Confirm(); // the login bonus: its OK has the focus
        Assert.Equal(UIScreens.HOME, ui.CurrentScreen());

        int cleared = 0, lost = 0;
        for (int round = 0; round < 8 && cleared < 2; round++)
        {
            // Confirm acts on whatever has the focus, so the round waits until that is the play
            // button.
            Assert.True(g.Host.RunUntil(() => Focus(g).Current?.Node == ui.UIHomeButtonPlay, 300), "the play button never took the focus");
            // Kept from before play, because clearing the stage must later show as exactly one
            // more than this.
            int stage = g.Stages.currentStage;
            Confirm();
            Assert.True(ui.IsPlayingScreen(), "Enter on the home screen starts play");

            // Play with the steered finger until the stage is cleared or the ball is lost.
            bool ended = g.Host.RunUntil(() =>
            {
                // The end is looked for before the bot steps, so the bot does not steer once a
                // result screen is up.
                if (ui.CurrentScreen() is UIScreens.COMPLETE or UIScreens.DEAD) return true;
                bot.Step(g);
                return false;
            }, 60 * 90);
            // Steering ends before the menus are worked, so that its input does not mix with the
            // key presses below.
            bot.Stop(g);
            Assert.True(ended, "the stage neither ended nor was lost in 90 s");
            g.Host.Frames(60);

            if (ui.CurrentScreen() == UIScreens.DEAD)
            {
                lost++;
                // Retry, or the count-down's "no thanks" once it shows: the focus is on its main button.
                g.Host.RunUntil(() => Focus(g).Current != null && (ui.UIDeadRetryLayout!.Showing || ui.UIDeadScreen!.Find("UICountDown/UIButtonNoThanks")!.Showing), 600);
                if (!ui.UIDeadRetryLayout!.Showing)
                {
                    // With the count-down showing instead of the retry layout, the focus has to be
                    // moved down before Confirm gives the refusing answer.
                    Press(g, pad, Key.Down, PadButton.Down);
                    Press(g, pad, Key.Down, PadButton.Down);
                }
                Confirm();
                // Waits for the level update as well as the home screen, so the next round does
                // not confirm in the middle of a change.
                Assert.True(g.Host.RunUntil(() => game.flagHomeScreen && !game.flagUpdatingLevel, 600));
                continue;
            }

            // Stage complete: the focus starts on the doubling offer; down once, to "no thanks".
            Assert.Equal(ui.UICompleteScreenRoot!.Find("UIButtonDoubleCoin"), Focus(g).Current?.Node);
            // Two presses take the focus from the doubling button to UIButtonNoThanks; the
            // assertion after them pins this before anything is confirmed.
            Press(g, pad, Key.Down, PadButton.Down);
            Press(g, pad, Key.Down, PadButton.Down);
            Assert.Equal(ui.UICompleteScreenRoot.Find("UIButtonNoThanks"), Focus(g).Current?.Node);
            Confirm();
            Assert.True(g.Host.RunUntil(() => g.Stages.currentStage == stage + 1 && game.flagHomeScreen && !game.flagUpdatingLevel, 60 * 20), "the next stage never came");
            cleared++;
        }
        output.WriteLine($"{(pad ? "gamepad" : "keyboard")}: {cleared} stages cleared, {lost} lost");
        Assert.Equal(2, cleared);
        Assert.False(g.Host.Input.MouseLeft); // the pointer was never used
    }
}
