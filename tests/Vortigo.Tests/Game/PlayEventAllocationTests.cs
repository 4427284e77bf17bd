using Vortigo.Game;

namespace Vortigo.Tests.Game;

/// <summary>The frames of play where something happens — a wave cleared, the ball falling — make no garbage.</summary>
public class PlayEventAllocationTests
{
    [Fact]
    public void AClearedWaveAndAFallMakeNoGarbageOnceEachHasHappenedOnce()
    {
        using var h = new GameHarness();
        var game = h.Game;
        var sc = h.Stages;
        var cc = h.Characters;
        var ui = game.uiController!;
        if (ui.IsShowingLoginBonusScreen()) game.AcceptLoginBonus();
        ui.HideEventRewardWindow();
        game.GoToStage(10);
        h.Host.Frames(60);
        game.StartPlay();
        var driver = new BallDriver(h.Host.Input);
        var seen = new Dictionary<string, int>();
        var garbage = new List<string>();

        for (int frame = 0; frame < 6000 && (Count("wave") < 3 || Count("fall") < 3); frame++)
        {
            // Starting again after a cleared stage or a fall is a screen change, outside the frames measured. As a
            // player does, the retry comes once the dead screen is up.
            if (game.flagDestroying) h.Host.RunUntil(() => ui.UIDeadScreen?.Showing == true, 600);
            if (game.flagHomeScreen || game.flagDestroying)
            {
                game.RetryStage();
                game.StartPlay();
            }
            // Waves first; then the ball is steered off the stage, again and again.
            driver.LeaveStage = Count("wave") >= 3;
            driver.Step(h.Engine.ActiveScene!, cc.PlayerController, sc.GetCurrentGameStage(), sc.currentStageRadius);
            int wave = sc.currentWave, stage = sc.currentStage;
            bool destroying = game.flagDestroying;
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            string? kind = sc.currentStage != stage ? null // a stage cleared opens its complete screen
                : sc.currentWave != wave ? "wave"
                : !destroying && game.flagDestroying ? "fall"
                : null;
            if (kind == null) continue;
            seen[kind] = Count(kind) + 1;
            // The first of each may set something up once (a pool's copy, a path the runtime compiles).
            if (seen[kind] > 1 && bytes > 0) garbage.Add($"frame {frame}, {kind} {seen[kind]}: {bytes} B");
        }

        Assert.True(Count("wave") >= 3, $"only {Count("wave")} waves cleared");
        Assert.True(Count("fall") >= 3, $"only {Count("fall")} falls");
        Assert.True(garbage.Count == 0, string.Join("\n", garbage));

        int Count(string kind) => seen.GetValueOrDefault(kind);
    }

    [Theory]
    [InlineData(3, 4)]   // inside the first theme
    [InlineData(9, 30)]  // across themes and the percent texts
    public void TheCompleteScreensStageMapMakesNoGarbageOnceItsIslandsArePainted(int firstStage, int nextStage)
    {
        using var h = new GameHarness();
        var ui = h.Game.uiController!;
        var themes = h.Game.themeController!;
        // The first opening paints the islands of the themes it shows.
        ui.ShowCompleteScreenMap(themes, firstStage);
        ui.ShowCompleteScreenMap(themes, nextStage);
        themes.GetTheme(nextStage);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.ShowCompleteScreenMap(themes, firstStage);
        ui.ShowCompleteScreenMap(themes, nextStage);
        themes.GetTheme(nextStage);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.NotNull(ui.UICompleteNextStageImage!.Sprite);
    }

    [Fact]
    public void RetriesOneAfterAnotherEachShowThePlayButtonOnlyAfterTheHomeScreensPause()
    {
        using var h = new GameHarness();
        var game = h.Game;
        var ui = game.uiController!;
        if (ui.IsShowingLoginBonusScreen()) game.AcceptLoginBonus();
        ui.HideEventRewardWindow();
        var play = ui.UIHomeButtonPlay!;
        float pause = Vortigo.UI.UIController.HomeScreenShowPlayButtonTime;
        for (int retry = 0; retry < 3; retry++)
        {
            game.StartPlay();
            h.Host.Frames(5);
            game.RetryStage();
            // A second retry while the first one's wait still runs: the button still waits its pause.
            if (retry == 2) { h.Host.RunSeconds(0.05f); game.RetryStage(); }
            Assert.False(play.ActiveSelf);
            h.Host.RunSeconds(pause * 0.6f);
            Assert.False(play.ActiveSelf);
            h.Host.RunSeconds(pause);
            Assert.True(play.ActiveSelf, $"retry {retry}: the play button never came back");
        }
    }
}
