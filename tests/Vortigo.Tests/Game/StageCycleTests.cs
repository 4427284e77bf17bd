/*
 * Plays stages through GameHarness and checks what the game does frame by frame: waves, losses,
 * retries, coins and pauses. A typical test starts play, waits for the enemies, then removes them
 * or pushes the ball out; the game reacts only when the next frame runs, so the number of frames
 * between an action and its check matters. Coins pass through three places: stageCoins gathers
 * them during play, remainSumCoins holds what is still to be counted, and currentCoins is the
 * total that grows each frame. Stage and wave numbers count from zero, so currentStage 12 is stage
 * 13.
 */
using QvCore;
using Vortigo.Game;

namespace Vortigo.Tests.Game;

/// <summary>The per-frame loop and the cycle of a stage, through the real game scene.</summary>
public sealed class StageCycleTests
{
    /// <summary>
    /// Two seconds pass without StartPlay, to show that time alone brings no enemies.
    /// </summary>
    [Fact]
    public void TheGameStartsOnTheHomeScreenOfTheSavedStageAtFullSpeed()
    {
        using var g = new GameHarness();
        Assert.True(g.Game.flagHomeScreen);
        Assert.Equal(0, g.Stages.currentStage);
        Assert.NotNull(g.Ball);
        Assert.True(g.Ball!.IsStopped(), "the ball takes no input on the home screen");
        Assert.Equal(1f, g.Engine.Clock.TimeScale);
        Assert.Equal(GeneralConstants.GameTimeEachFrame, g.Engine.Clock.FixedDeltaTime);
        g.Host.RunSeconds(2f);
        Assert.Equal(0, g.EnemyCount); // enemies come only when play starts
    }

    /// <summary>
    /// With 250 coins, 17 frames of 3 leave 199, 50 frames of 2 leave 99, and 99 frames of 1
    /// finish. The small cases show the last step being cut to what is left: 5 goes as 3 and then
    /// 2, and 2 goes at once although the step is 3.
    /// </summary>
    [Theory]
    [InlineData(250, 1f, new[] { 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3 })] // then 2s, then 1s
    [InlineData(2, 3f, new[] { 2 })]
    [InlineData(5, 3f, new[] { 3, 2 })]
    public void TheCoinCounterCountsFasterForLargeAmountsAndAddsExactlyWhatWasEarned(int remain, float step, int[] firstSteps)
    {
        using var g = new GameHarness();
        var game = g.Game;
        game.addCoinWithInflaction = step;
        int start = game.currentCoins;
        game.remainSumCoins = remain;
        var steps = new List<int>();
        int last = game.currentCoins;
        // The limit of 1000 frames ends the loop if the counter stalls; the longest case needs
        // 166.
        while (game.remainSumCoins > 0 && steps.Count < 1000)
        {
            g.Host.Frame();
            steps.Add(game.currentCoins - last);
            last = game.currentCoins;
        }
        // The sum must match exactly, so a last step that overshoots or drops a coin fails here.
        Assert.Equal(start + remain, game.currentCoins);
        Assert.Equal(firstSteps, steps.Take(firstSteps.Length));
        if (remain == 250)
        {
            // 3 per frame while 200 or more are left, 2 while 100 or more, then 1.
            int left = remain;
            // Replays the recorded steps against the amount left before each one, which also
            // covers the frames after the 17 listed in the case.
            foreach (var s in steps)
            {
                Assert.Equal(left >= 200 ? 3 : left >= 100 ? 2 : 1, s);
                left -= s;
            }
        }
    }

    [Fact]
    public void AThreeWaveStageDrawsEachNextWaveAndCompletesAfterTheLast()
    {
        using var g = new GameHarness();
        g.Game.GoToStage(12); // stage 13 has three waves
        Assert.Equal(3, g.Stages.GetStageWaveCount());
        g.StartPlayAndWaitForEnemies();
        // Only the first two waves are cleared in the loop; the third is left standing for the
        // completion checks below.
        for (int wave = 0; wave < 2; wave++)
        {
            Assert.Equal(wave, g.Stages.currentWave);
            g.RemoveEnemies();
            g.Host.Frame();
            Assert.Equal(wave + 1, g.Stages.currentWave);
            Assert.False(g.Game.flagHomeScreen, "no complete screen between waves");
            // The creating flag is already up while the stage is still empty, so an empty stage in
            // this gap is not taken for another cleared wave.
            Assert.True(g.Game.flagEnemiesCreating);
            // 0.45 s stops just short of the half-second delay, so a wave that comes too early is
            // caught.
            g.Host.RunSeconds(0.45f);
            Assert.Equal(0, g.EnemyCount);
            Assert.True(g.Host.RunUntil(() => g.EnemyCount > 0, 60), "the next wave arrives 0.5 s later");
            // Enemies arrive over several frames. Waiting for the last one lets the next
            // RemoveEnemies clear the whole wave.
            g.Host.RunUntil(() => !g.Characters.IsCreatingEnemies(), 600);
        }
        int coinsBefore = g.SavedInt(SettingsKeys.SettingsCurrenCoins);
        // These 40 coins must not reach the saved total on completion: the total is saved, but it
        // still equals coinsBefore. They are added when the player goes on.
        g.Game.stageCoins = 40;
        g.RemoveEnemies();
        g.Host.Frame();
        Assert.True(g.Game.flagHomeScreen, "the last wave completes the stage");
        Assert.Equal(12, g.Stages.currentStage); // the counter moves on only when the player goes on
        Assert.Equal(g.Game.currentCoins, g.SavedInt(SettingsKeys.SettingsCurrenCoins));
        Assert.Equal(coinsBefore, g.SavedInt(SettingsKeys.SettingsCurrenCoins));
        Assert.True(g.Ball!.IsStopped());
    }

    /// <summary>
    /// Both events happen before a single frame runs, so the game has to choose, and on a last wave
    /// the clear wins.
    /// </summary>
    [Fact]
    public void AClearAndALossInTheSameFrameCompleteALastWave()
    {
        using var g = new GameHarness();
        g.StartPlayAndWaitForEnemies(); // stage 1 has one wave
        g.RemoveEnemies();
        g.PushBallOut();
        g.Host.Frame();
        Assert.True(g.Game.flagHomeScreen);
        Assert.False(g.Game.flagDestroying);
        Assert.Equal(0, g.Game.timesDeadInStage);
        // Three seconds is longer than the dead screen takes to appear, so a loss that was only
        // delayed would show up here.
        g.Host.RunSeconds(3f);
        Assert.Equal(0, g.Game.timesDeadInStage);
    }

    /// <summary>
    /// The counterpart of the last-wave case: the first frame moves on to wave 1, the second
    /// handles the ball that is still out. The loss is counted once and the wave does not move
    /// again.
    /// </summary>
    [Fact]
    public void AfterAnEarlierWaveALossInTheClearingFrameMovesOnAWaveAndCountsTheLoss()
    {
        using var g = new GameHarness();
        g.Game.GoToStage(2); // stage 3 has two waves
        g.StartPlayAndWaitForEnemies();
        g.RemoveEnemies();
        g.PushBallOut();
        g.Host.Frame();
        Assert.Equal(1, g.Stages.currentWave);
        Assert.False(g.Game.flagHomeScreen);
        g.Host.Frame();
        Assert.True(g.Game.flagDestroying);
        Assert.Equal(1, g.Game.timesDeadInStage);
        Assert.Equal(1, g.Stages.currentWave);
    }

    [Fact]
    public void AnEnemyThatFallsWhileTheBallIsOutEarnsNothing()
    {
        using var g = new GameHarness();
        g.StartPlayAndWaitForEnemies();
        g.Game.OnEnemyDestroyed(5);
        Assert.Equal(5, g.Game.stageCoins);
        g.PushBallOut();
        // The frame lets the game register the loss; from then on enemy coins are refused. The
        // total is 5 from before the loss, nothing for the second enemy and 3 from the bonus coin,
        // so 8.
        g.Host.Frame();
        g.Game.OnEnemyDestroyed(5);
        g.Game.OnBonusCoinGet(3); // a bonus coin still counts
        Assert.Equal(8, g.Game.stageCoins);
    }

    [Fact]
    public void ALossShowsTheDeadStateAndARetryGoesBackToTheHomeScreenOfTheStage()
    {
        using var g = new GameHarness();
        g.Game.GoToStage(2);
        g.StartPlayAndWaitForEnemies();
        g.RemoveEnemies();
        // The loss is staged in the second wave so that the retry has a wave to reset; in the
        // first, currentWave would be 0 either way.
        g.Host.Frame(); // on to the second wave
        g.Host.RunUntil(() => g.EnemyCount > 0, 120);
        g.PushBallOut();
        g.Host.Frame();
        Assert.True(g.Game.flagDestroying);
        Assert.Equal(1, g.Game.timesDeadInStage);
        g.Host.RunSeconds(2.1f);
        Assert.Equal(0, g.EnemyCount); // the dead screen clears the stage
        g.Game.ShowIntersitialAndRetryStageForNoThanks();
        Assert.True(g.Game.flagHomeScreen);
        Assert.False(g.Game.flagDestroying);
        // A retry goes back to the first wave but keeps the stage and the death count.
        Assert.Equal(0, g.Stages.currentWave);
        Assert.Equal(2, g.Stages.currentStage);
        Assert.Equal(1, g.Game.timesDeadInStage);
        g.Host.RunSeconds(1f);
        Assert.Equal(0, g.EnemyCount);
        Assert.False(g.Ball!.IsOut());
    }

    [Fact]
    public void GoingOnAfterAClearCountsTheCoinsInMovesTheStageOnAndArrivesOnItsHomeScreen()
    {
        using var g = new GameHarness();
        g.StartPlayAndWaitForEnemies();
        g.Game.stageCoins = 30;
        int coins = g.Game.currentCoins;
        g.RemoveEnemies();
        g.Host.RunSeconds(1.6f);
        g.Game.ContinueToNextStageWithOutDouble();
        // The stage number moves and is saved as soon as the player goes on, before the camera has
        // travelled.
        Assert.Equal(1, g.Stages.currentStage);
        Assert.Equal(1, g.SavedInt(SettingsKeys.SettingsCurrentStage));
        // The cleared stage's coins are owed from here on: kept even if the app dies on the way.
        Assert.Equal(coins + 30, g.SavedInt(SettingsKeys.SettingsCurrenCoins));
        // The flag must be seen to rise before waiting for it to fall; waiting only for false
        // could succeed before the camera arrives.
        Assert.True(g.Host.RunUntil(() => g.Game.flagShowingInNewScene, 1200), "the camera arrives at the next stage");
        Assert.True(g.Host.RunUntil(() => !g.Game.flagShowingInNewScene, 60));
        Assert.True(g.Game.flagHomeScreen);
        // The saved total included the 30 coins at once, while currentCoins catches up during the
        // journey and has nothing left to count on arrival.
        Assert.Equal(coins + 30, g.Game.currentCoins);
        Assert.Equal(0, g.Game.remainSumCoins);
        var ball = g.Ball!;
        var stage = g.Stages.GetCurrentStagePosition();
        // Height is left out: only the X and Y distance from the stage's centre has to be within
        // 0.5.
        Assert.InRange(System.Numerics.Vector2.Distance(new(ball.Node.Position.X, ball.Node.Position.Y), new(stage.X, stage.Y)), 0f, 0.5f);
        g.Game.StartPlay();
        Assert.True(g.Host.RunUntil(() => g.EnemyCount > 0, 120));
    }

    [Fact]
    public void DoublingTheStageCoinsIsClamped()
    {
        using var g = new GameHarness();
        g.StartPlayAndWaitForEnemies();
        g.RemoveEnemies();
        g.Host.RunSeconds(1.6f);
        // Doubling would give 12,000,000, but the amount owed and the amount saved must both stop
        // at the limit.
        g.Game.stageCoins = 6_000_000;
        int coins = g.Game.currentCoins;
        g.Game.ContinueToNextStageAfterDouble();
        Assert.Equal(ADConstants.ADRewardClearDoubleMaxLimit, g.Game.remainSumCoins);
        Assert.Equal(coins + ADConstants.ADRewardClearDoubleMaxLimit, g.SavedInt(SettingsKeys.SettingsCurrenCoins));
    }

    [Fact]
    public void APauseEasesTheClockToAHaltAndARetryFromItEasesItBack()
    {
        using var g = new GameHarness();
        g.StartPlayAndWaitForEnemies();
        g.Game.PauseResume();
        Assert.True(g.Game.flagPaused);
        g.Host.Frames(5);
        // The clock slows over several frames: about two thirds speed after 5, fully stopped by
        // 20. The fixed step shrinks in proportion, so both reach zero together.
        Assert.InRange(g.Engine.Clock.TimeScale, 0.6f, 0.7f);
        Assert.Equal(g.Engine.Clock.TimeScale * GeneralConstants.GameTimeEachFrame, g.Engine.Clock.FixedDeltaTime, 5);
        g.Host.Frames(15);
        Assert.Equal(0f, g.Engine.Clock.TimeScale);
        Assert.Equal(0f, g.Engine.Clock.FixedDeltaTime);
        g.Game.GoToRetryStage();
        // The retry changes the game state at once, with no frame in between, while the clock
        // needs the following frames to return to full speed.
        Assert.False(g.Game.flagPaused);
        Assert.True(g.Game.flagHomeScreen);
        Assert.Equal(0, g.EnemyCount);
        g.Host.Frames(15);
        Assert.Equal(1f, g.Engine.Clock.TimeScale);
        Assert.Equal(GeneralConstants.GameTimeEachFrame, g.Engine.Clock.FixedDeltaTime);
    }

    [Fact]
    public void PausesAreIgnoredOnTheHomeScreenAndWhileALossIsHandled()
    {
        using var g = new GameHarness();
        g.Game.PauseResume();
        Assert.False(g.Game.flagPaused);
        g.StartPlayAndWaitForEnemies();
        g.PushBallOut();
        // Without this frame the loss would not be registered yet, and the pause would be tested
        // in ordinary play.
        g.Host.Frame();
        g.Game.PauseResume();
        Assert.False(g.Game.flagPaused);
    }
}
