/*
 * Checks what the game keeps and how it resumes when the app is paused, loses focus, quits or is
 * started again, and how a life saver returns a lost ball. Each test drives a GameHarness: it
 * sends app events or changes game state, runs host frames, and then reads the game's flags,
 * counters and saved settings. Steps that take game time, such as the camera's return, need
 * RunUntil or RunSeconds before the result can be checked.
 */
using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Game;

namespace Vortigo.Tests.Game;

/// <summary>Pause, focus and quit of the app around the game component, and the life saver's two ways back.</summary>
public sealed class AppLifecycleTests
{
    [Fact]
    public void APauseBeforeTheStartStepSavesNothingAndTheNextFocusGainStillRuns()
    {
        // Without the wait the test can stop between the creation steps and the start steps, which
        // the first frame runs.
        using var g = new GameHarness(waitForStart: false);
        // Build the game scene at once: every creation step has run, no start step yet.
        g.Engine.Scenes.LoadScene(GameScenes.Game);
        var game = g.Game;
        Assert.False(game.flagInitialized);
        // A value that would show up in the settings if the early pause saved anything.
        game.currentCoins = 77;
        g.Host.SendPause(true);
        Assert.False(game.flagAppResumed);
        // A store that does not exist counts as having no saved coins.
        Assert.False(g.Engine.Services.Get<IPreferencesStore>()?.HasKey(SettingsKeys.SettingsCurrenCoins) ?? false);
        g.Host.Frame();
        Assert.True(game.flagInitialized);
        g.Host.SendFocus(true);
        Assert.True(game.flagAppResumed);
    }

    [Fact]
    public void LeavingTheForegroundSavesTheCoinsAndASecondFocusGainDoesNothing()
    {
        using var g = new GameHarness();
        g.Game.currentCoins = 123;
        g.Game.remainSumCoins = 7;
        g.Host.SendFocus(false);
        g.Host.SendPause(true);
        // The coins still waiting to be added are saved with the balance: 123 + 7 = 130.
        Assert.Equal(130, g.SavedInt(SettingsKeys.SettingsCurrenCoins));
        g.Host.SendPause(false);
        Assert.True(g.Game.flagAppResumed);
        g.Host.SendFocus(true); // the second notification of the same return
        Assert.True(g.Game.flagAppResumed);
        g.Game.currentCoins = 200;
        g.Host.SendQuit();
        // Quitting saves afresh: 200 + 7 = 207. The 7 is still counted apart, so the earlier save
        // did not move it into the balance.
        Assert.Equal(207, g.SavedInt(SettingsKeys.SettingsCurrenCoins));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SentToTheBackgroundDuringPlayTheGameComesBackPaused(bool alreadyPaused)
    {
        using var g = new GameHarness();
        g.StartPlayAndWaitForEnemies();
        // Pauses by hand before the app leaves. A handler that toggled the pause would then resume
        // the game, and the check for flagPaused would fail.
        if (alreadyPaused) g.Game.PauseResume();
        g.Host.SendFocus(false);
        g.Host.SendPause(true);
        g.Host.SendPause(false);
        g.Host.SendFocus(true);
        Assert.True(g.Game.flagPaused, "the game is paused on return and a pause is never toggled back");
        g.Host.Frames(20);
        // The time scale is read some frames after the return, so that it must have settled at a
        // full stop.
        Assert.Equal(0f, g.Engine.Clock.TimeScale);
    }

    [Fact]
    public void LeavingTheForegroundOnTheHomeScreenOrWhileALossIsHandledPausesNothing()
    {
        using var g = new GameHarness();
        // No play has started yet, so there is nothing to pause on the home screen.
        g.Host.SendPause(true);
        g.Host.SendPause(false);
        Assert.False(g.Game.flagPaused);
        g.StartPlayAndWaitForEnemies();
        g.PushBallOut();
        g.Host.Frame();
        // The ball is already out when the focus goes, so the loss is being handled and must not
        // be covered by a pause.
        g.Host.SendFocus(false);
        g.Host.SendFocus(true);
        Assert.False(g.Game.flagPaused);
    }

    [Fact]
    public void ALifeSaverInTheForegroundBringsTheBallBackAfterTheCameraReturns()
    {
        using var g = new GameHarness();
        g.StartPlayAndWaitForEnemies();
        g.Game.lifeSaveCount = 2;
        g.PushBallOut();
        g.Host.Frame();
        Assert.True(g.Game.flagRespawn);
        // Losing the ball only starts the respawn. The saver is not used up until the ball is
        // really back.
        Assert.Equal(2, g.Game.lifeSaveCount);
        g.Host.RunSeconds(1.4f);
        // After 1.4 seconds the ball is still out: it has to wait for the camera.
        Assert.True(g.Ball!.IsOut());
        Assert.True(g.Host.RunUntil(() => !g.Game.flagRespawn, 600), "the ball comes back");
        Assert.Equal(1, g.Game.lifeSaveCount);
        Assert.False(g.Ball!.IsOut());
        Assert.False(g.Game.flagDestroying);
        // A loss that a saver makes good does not count as a death in the stage.
        Assert.Equal(0, g.Game.timesDeadInStage);
        Assert.False(g.Ball!.IsStopped(), "the new ball takes input");
        Assert.True(g.EnemyCount > 0);

        // The second saver goes the same way; with none left the loss counts.
        g.PushBallOut();
        g.Host.Frame();
        Assert.True(g.Host.RunUntil(() => !g.Game.flagRespawn, 600));
        Assert.Equal(0, g.Game.lifeSaveCount);
        g.PushBallOut();
        g.Host.Frame();
        // With no saver left the same push ends the attempt and adds the first death.
        Assert.True(g.Game.flagDestroying);
        Assert.Equal(1, g.Game.timesDeadInStage);
    }

    [Fact]
    public void ALifeSaverInTheBackgroundBringsTheBallBackAtOnce()
    {
        using var g = new GameHarness();
        g.StartPlayAndWaitForEnemies();
        g.Game.lifeSaveCount = 1;
        // The focus is lost and not given back, so the ball goes out while the app is in the
        // background.
        g.Host.SendFocus(false);
        g.PushBallOut();
        g.Host.Frame();
        // One frame is enough here, unlike in the foreground, where the ball waits for the camera.
        Assert.False(g.Game.flagRespawn);
        Assert.Equal(0, g.Game.lifeSaveCount);
        Assert.False(g.Ball!.IsOut());
        Assert.False(g.Game.flagDestroying);
    }

    [Fact]
    public void TheWindowQuitEndsTheRunThroughTheEngine()
    {
        using var g = new GameHarness();
        Assert.False(g.Engine.QuitRequested);
        g.Game.QuitGame();
        Assert.True(g.Engine.QuitRequested);
    }
    /// <summary>
    /// How far the player gets through the screens after a completed stage before the game is
    /// closed.
    /// </summary>
    public enum ClosedOn { BeforeTheCompleteScreen, TheCompleteScreen, TheCollectWindow }

    [Theory]
    [InlineData(ClosedOn.BeforeTheCompleteScreen, 40)]
    [InlineData(ClosedOn.TheCompleteScreen, 40)]
    [InlineData(ClosedOn.TheCollectWindow, 80)]
    public void ClosingTheGameOnACompletedStageKeepsTheStageAndItsCoins(ClosedOn moment, int kept)
    {
        using var g = new GameHarness();
        // Taken before play, so the coins earned in the stage can be checked as a difference.
        int coins = g.Game.currentCoins;
        g.StartPlayAndWaitForEnemies();
        g.Game.stageCoins = 40;
        g.RemoveEnemies(); // stage 1 has one wave
        g.Host.Frame();
        Assert.True(g.Game.flagHomeScreen, "the stage is complete");
        // Gives the complete screen time to appear. The first case skips this and closes the game
        // right after the last enemy is gone.
        if (moment != ClosedOn.BeforeTheCompleteScreen) g.Host.RunSeconds(1.6f);
        if (moment == ClosedOn.TheCollectWindow)
        {
            g.WaitForVideo();
            // Doubles the stage's 40 coins, which is why this case expects 80. The collect window
            // is still open when the game is closed.
            g.Game.ShowAdAndDouble();
            g.WatchVideo();
            Assert.True(g.Game.uiController!.UICollectRewardWindow!.Showing);
        }

        g.Relaunch();
        // Still stage 1: closing at this point does not move the player on to the next stage.
        Assert.Equal(1, g.Stages.currentStage);
        Assert.Equal(coins + kept, g.Game.currentCoins);
        Assert.True(g.Game.flagHomeScreen);
    }

    [Fact]
    public void ClosingTheGameOnTheSpecialBonusStagesCompleteScreenKeepsItsCoinsAndTheStage()
    {
        using var g = new GameHarness();
        g.Game.GoToStage(5);
        int coins = g.Game.currentCoins;
        g.Game.GoToSpecialBonusStage();
        // Both conditions are needed: the stage must already be the bonus stage, and the move to
        // its scene must be over before play can start.
        Assert.True(g.Host.RunUntil(() => g.Stages.IsSpecialBonusStage() && !g.Game.flagShowingInNewScene, 1200), "the camera arrives");
        g.Game.StartPlay();
        g.Host.Frames(40);
        g.Game.stageCoins = 25;
        g.ClearStage();
        // Clearing the stage leaves the coins at 25, so the balance after the relaunch can be
        // expected to grow by exactly that.
        Assert.Equal(25, g.Game.stageCoins);

        g.Relaunch();
        // The game returns to the ordinary stage 5 from which the bonus stage was entered, and not
        // to the bonus stage itself.
        Assert.Equal(5, g.Stages.currentStage);
        Assert.False(g.Stages.IsSpecialBonusStage());
        Assert.Equal(coins + 25, g.Game.currentCoins);
    }
}
