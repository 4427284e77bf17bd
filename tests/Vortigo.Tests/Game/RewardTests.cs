/*
 * Drives rewarded videos from their offer to their effect, checking both the game state and the
 * logged reward events. The Kinds table holds one row per reward: how to reach its offer, how to
 * start its video, and the checks for a reward given or withheld. Three theories run the whole
 * table with a video that plays, one that fails and none ready, so a new row is tested in all
 * three. The order is fixed: a video is made ready, Setup brings the game to the offer, Start asks
 * for the video, and only then are the checks run. The facts at the end cover an early close and
 * the special bonus stage.
 */
using Vortigo.Game;

namespace Vortigo.Tests.Game;

/// <summary>Rewarded videos through the simulated platform: each reward's start, completion and failure.</summary>
public sealed class RewardTests
{
    /// <summary>A reward: the state it is offered in, its start, and what its completion gives.</summary>
    public sealed record Kind(string Name, Action<GameHarness> Setup, Action<GameController> Start, Action<GameHarness> Given, Action<GameHarness> NotGiven)
    {
        /// <summary>
        /// Test runners show this text for a theory case; the text a record generates would also
        /// list its delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>A day without a seasonal event ball, so the skins owned are the default ball alone.</summary>
    private static FixedClock Day() => FixedClock.AtLocal(2026, 6, 1, 10);

    /// <summary>
    /// Leaves the game in the lost state with the ball out, which is where the continue reward is
    /// offered.
    /// </summary>
    private static void Lose(GameHarness g)
    {
        g.StartPlayAndWaitForEnemies();
        g.PushBallOut();
        g.Host.RunSeconds(2.2f); // the dead screen
    }

    /// <summary>
    /// Leaves a completed stage holding exactly 21 coins. The amount is set before the enemies go
    /// because completion follows from their removal, and the stageClear checks depend on it.
    /// </summary>
    private static void Clear(GameHarness g)
    {
        g.StartPlayAndWaitForEnemies();
        g.Game.stageCoins = 21;
        g.RemoveEnemies();
        g.Host.RunSeconds(1.6f); // the complete screen
    }

    /// <summary>
    /// Does nothing, because a new harness already stands on the home screen where these rewards
    /// start.
    /// </summary>
    private static void Home(GameHarness g) { }

    /// <summary>
    /// The names are more than labels: a completed video must log the same text as its "type", so
    /// changing one here alone fails the test.
    /// </summary>
    public static readonly Kind[] Kinds =
    [
        new("continue", Lose, c => c.ShowAdAndContinue(),
            g =>
            {
                // The continue is marked as used and the loss is undone: the ball is back in and
                // the destroying state is over.
                Assert.True(g.Game.flagUsedContinue);
                Assert.False(g.Game.flagDestroying);
                Assert.False(g.Ball!.IsOut());
                Assert.True(g.Host.RunUntil(() => g.EnemyCount > 0, 120), "the wave comes again");
                Assert.True(g.Ball!.playerUpdates.reduceEnemyStrength);
            },
            g => { Assert.True(g.Game.flagDestroying); Assert.False(g.Game.flagUsedContinue); }),
        new("stageClear", Clear, c => c.ShowAdAndDouble(),
            g =>
            {
                // 21 coins doubled make 42. They are checked before another frame runs, since the
                // coin counter moves remainSumCoins into currentCoins frame by frame.
                g.Game.ContinueToNextStageAfterDouble(); // the collect window's button
                Assert.Equal(42, g.Game.remainSumCoins);
            },
            g => Assert.Equal(21, g.Game.stageCoins)),
        new("doubleSize", Home, c => c.ShowAdForDoubleCharacterSize(),
            g =>
            {
                Assert.True(g.Characters.IsDoubleCharacterSize());
                Assert.Equal(Vortigo.Gameplay.PlayerConstants.PlayerSettingScale * Vortigo.Gameplay.PlayerConstants.PlayerBonusSize, g.Ball!.Node.LocalScale.X, 4);
            },
            g => Assert.False(g.Characters.IsDoubleCharacterSize())),
        new("coinsX2", Home, c => c.ShowAdAndDoubleStartCoins(),
            g =>
            {
                // The flag is set on the home screen and has to carry into play, where an enemy
                // worth 4 then adds 8.
                Assert.True(g.Game.FlagCoinX2);
                g.StartPlayAndWaitForEnemies();
                g.Game.OnEnemyDestroyed(4);
                Assert.Equal(8, g.Game.stageCoins);
            },
            g => Assert.False(g.Game.FlagCoinX2)),
        new("lifeSaver", Home, c => c.ShowAdForLifeSave(),
            g => { Assert.Equal(1, g.Game.lifeSaveCount); Assert.True(g.Ball!.IsStopped()); },
            g => Assert.Equal(0, g.Game.lifeSaveCount)),
        new("powerUpForce", Home, c => c.ShowAdForFreeForce(),
            g => { Assert.Equal(2, g.Game.updatesController!.GetForceLevels().level); Assert.Equal(0, g.Game.currentCoins); },
            g => Assert.Equal(1, g.Game.updatesController!.GetForceLevels().level)),
        new("ballSkin", Home, c => c.ShowAdForFreeBall(),
            g =>
            {
                var skins = g.Game.skinController!;
                // The default ball plus the one won make two. The row does not name the skin won,
                // so the checks that follow compare against whatever skin is current.
                Assert.Equal(2, skins.buyedSkinCount);
                Assert.NotEqual(Vortigo.Progression.SkinController.DefaultSkin, skins.currentSkin);
                Assert.Equal(skins.currentSkin, g.Engine.Services.Get<Vortigo.Engine.Platform.IPreferencesStore>()!.GetString(global::QvCore.SettingsKeys.SettingsCurrentSkin));
                // The upgrade panel shows the new skin's bonuses at once.
                var skin = skins.GetCurrentSkinData();
                var ui = g.Game.uiController!;
                // Without this guard, a skin with no bonuses would pass the three checks below
                // with every buff number hidden.
                Assert.True(skin.increaseForce + skin.increaseResistance + skin.increaseCoins > 0, "a skin with bonuses");
                Assert.Equal(skin.increaseForce > 0, ui.UIPowerUpPowerBuffNumber!.ActiveSelf);
                Assert.Equal(skin.increaseResistance > 0, ui.UIPowerUpResistanceBuffNumber!.ActiveSelf);
                Assert.Equal(skin.increaseCoins > 0, ui.UIPowerUpCoinBuffNumber!.ActiveSelf);
            },
            g => Assert.Equal(1, g.Game.skinController!.buyedSkinCount)),
        new("powerUpResistance", Home, c => c.ShowAdForFreeResistance(),
            g => { Assert.Equal(2, g.Game.updatesController!.GetResistanceLevels().level); Assert.Equal(0, g.Game.currentCoins); },
            g => Assert.Equal(1, g.Game.updatesController!.GetResistanceLevels().level)),
    ];

    /// <summary>
    /// Wraps the table in the form MemberData needs, one theory case per row.
    /// </summary>
    public static TheoryData<Kind> AllKinds() { var d = new TheoryData<Kind>(); foreach (var k in Kinds) d.Add(k); return d; }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void AWatchedVideoGivesItsRewardOnce(Kind kind)
    {
        using var g = new GameHarness(clock: Day());
        // The video must be ready before Start is called; otherwise the request ends in the
        // "noLoaded" error tested further down.
        g.WaitForVideo();
        kind.Setup(g);
        kind.Start(g.Game);
        g.WatchVideo();
        kind.Given(g);
        var completed = g.Named("Movie Reward Completed");
        // Exactly one event is expected, so a completion reported twice fails here even if the
        // reward itself looks right.
        Assert.Single(completed);
        Assert.Equal(kind.Name, completed[0].Data.GetProperty("type").GetString());
        Assert.Equal(1, g.Game.showedAdRewardMovie);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void AVideoThatFailsToPlayGivesNothingAndSaysSo(Kind kind)
    {
        // In this mode a video does become ready, which is why WaitForVideo still works, but
        // playing it ends in error 520.
        using var g = new GameHarness(o => o.Ads = "fail", clock: Day());
        g.WaitForVideo();
        kind.Setup(g);
        kind.Start(g.Game);
        g.Host.Frames(5);
        // The same check serves the failed and the missing video: the state must be as Setup left
        // it.
        kind.NotGiven(g);
        var errors = g.Named("Movie Reward Error");
        Assert.Single(errors);
        Assert.Equal("520", errors[0].Data.GetProperty("errorCode").GetString());
        Assert.Empty(g.Named("Movie Reward Completed"));
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void WithoutAReadyVideoNothingPlays(Kind kind)
    {
        using var g = new GameHarness(o => o.Ads = "none", clock: Day());
        // A fixed wait stands in for WaitForVideo, as no video will become ready in this mode.
        g.Host.RunSeconds(2f);
        kind.Setup(g);
        kind.Start(g.Game);
        g.Host.Frames(5);
        Assert.False(g.Ads.IsShowing);
        kind.NotGiven(g);
        var errors = g.Named("Movie Reward Error");
        Assert.Single(errors);
        // This code tells a video that was not there from one that failed while playing, which
        // reports 520.
        Assert.Equal("noLoaded", errors[0].Data.GetProperty("errorCode").GetString());
    }

    [Fact]
    public void AVideoClosedBeforeItsRewardGivesNothingAndLeavesTheOfferOpen()
    {
        using var g = new GameHarness(clock: Day());
        g.WaitForVideo();
        Lose(g);
        g.Game.ShowAdAndContinue();
        g.Host.RunUntil(() => g.Ads.IsShowing, 10);
        g.Host.RunSeconds(2f);
        // Closing two seconds in comes before the reward is earned. That is a third outcome,
        // neither completed nor an error, so both event lists stay empty and the ball is still
        // lost.
        g.Ads.PressClose();
        g.Host.Frames(3);
        Assert.True(g.Game.flagDestroying);
        Assert.Empty(g.Named("Movie Reward Completed"));
        Assert.Empty(g.Named("Movie Reward Error"));
    }

    [Fact]
    public void TheSpecialBonusOfferIsUsedUpEvenWhenItsVideoFails()
    {
        using var g = new GameHarness(o => o.Ads = "fail", clock: Day());
        g.WaitForVideo();
        g.Game.ShowAdAndGoSpecialBonusStage();
        g.Host.Frames(5);
        // The offer is spent when it is taken, not when the video succeeds, so the flag is set
        // although no journey begins.
        Assert.True(g.Game.isSpecialBonusStageUsed);
        Assert.False(g.Stages.IsGoingToSpecialBonusStage());
    }

    [Fact]
    public void TheSpecialBonusStageIsTravelledToPlayedAndLeftForTheStageItWasEnteredFrom()
    {
        using var g = new GameHarness(clock: Day());
        g.WaitForVideo();
        g.Game.ShowAdAndGoSpecialBonusStage();
        g.WatchVideo();
        Assert.True(g.Stages.IsGoingToSpecialBonusStage());
        // Both conditions are needed: being on the bonus stage is not enough while the new scene
        // is still being shown.
        Assert.True(g.Host.RunUntil(() => g.Stages.IsSpecialBonusStage() && !g.Game.flagShowingInNewScene, 1200), "the camera arrives");
        Assert.True(g.Game.flagHomeScreen);
        g.Game.StartPlay();
        g.Host.Frames(40);
        Assert.Equal(0, g.EnemyCount); // coins, no enemies
        Assert.True(g.Scene.FindWithTag("SpecialCoin") != null);
        // The coins are gathered into a list first, so destroying them does not change the scene
        // while it is being searched.
        var coins = new List<Vortigo.Engine.Scene.Node>();
        g.Scene.FindAllWithTag("SpecialCoin", coins);
        foreach (var c in coins) c.DestroyImmediate();
        // One frame lets the game notice that no coins are left, which is what completes this
        // stage.
        g.Host.Frame();
        Assert.True(g.Game.flagHomeScreen);
        Assert.Equal(0, g.Stages.currentStage); // nothing advanced
        g.Host.RunSeconds(1.6f);
        g.Game.ContinueToNextStageWithOutDouble();
        Assert.True(g.Stages.IsGoFromSpecialBonusStage());
        // The way back is waited for like the way out: the return has ended and the scene has
        // finished showing.
        Assert.True(g.Host.RunUntil(() => !g.Stages.IsGoFromSpecialBonusStage() && !g.Game.flagShowingInNewScene, 1200), "back on the stage");
        Assert.Equal(0, g.Stages.currentStage);
        Assert.False(g.Stages.IsSpecialBonusStage());
        Assert.True(g.Game.isSpecialBonusStageUsed); // not offered again until the stage itself is completed
        g.StartPlayAndWaitForEnemies();
        // The first stage has a single wave, so clearing it completes the stage and frees the
        // offer again.
        g.RemoveEnemies();
        g.Host.Frame();
        Assert.False(g.Game.isSpecialBonusStageUsed);
    }
}
