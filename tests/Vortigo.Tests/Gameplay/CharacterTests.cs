/*
 * Checks how the spawner makes balls: when a wave's enemies appear, where they are placed, what an
 * unknown id does, how high the player's ball stands, and what survives when that ball is redrawn.
 * Each test builds a CharacterTestScene with the ball definitions it needs, calls the Spawner and
 * then advances the scene by steps or seconds. Enemies that should stay where they were put are
 * defined with speed 0.
 */
using System.Numerics;
using Vortigo.Gameplay;

namespace Vortigo.Tests.Gameplay;

public class CharacterTests
{
    private static WavesModel Wave(params WavesEnemiesModel[] e) => new() { enemies = e.ToList() };

    /// <summary>Creation time of each enemy of the wave, measured from <c>DrawEnemies</c>.</summary>
    private static List<float> CreationTimes(CharacterTestScene s, WavesModel wave, float seconds)
    {
        // Times come from watching the enemy count grow, so each one is the end of the step in
        // which the enemy appeared. Enemies removed during the run would hide later arrivals.
        var times = new List<float>();
        s.Spawner.DrawEnemies(new StageEnemyModel(), wave, s.Stage, 4f);
        // Enemies made inside the DrawEnemies call itself count as time 0.
        for (int i = 0; i < s.Enemies().Count; i++) times.Add(0f);
        float t = 0f;
        while (t < seconds)
        {
            s.Frames(1);
            t += CharacterTestScene.Step;
            while (times.Count < s.Enemies().Count) times.Add(t);
        }
        return times;
    }

    [Fact]
    public void AWaveArrivesOneEveryEightTenths()
    {
        using var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("still", speed: 0f));
        var e = new WavesEnemiesModel { id = "still" };
        s.Spawner.DrawEnemies(new StageEnemyModel(), Wave(e, e, e, e), s.Stage, 4f);
        Assert.Single(s.Enemies());
        Assert.True(s.Spawner.IsCreatingEnemies());
        // Three of this wave's four enemies are still pending here. The exact count of four below
        // also requires that none of them turns up during the second wave.
        s.Spawner.DeleteAllEnemies();

        var times = CreationTimes(s, Wave(e, e, e, e), 3f);
        Assert.Equal(4, times.Count);
        float[] expected = { 0f, 0.8f, 1.6f, 2.4f };
        // The lower bound leaves only rounding slack; the upper one is wider because an arrival is
        // noticed only at the end of a step.
        for (int i = 0; i < 4; i++) Assert.InRange(times[i], expected[i] - 0.001f, expected[i] + 0.05f);
        Assert.False(s.Spawner.IsCreatingEnemies());
    }

    [Fact]
    public void AnOwnTimeIsKeptAndNotAddedUp()
    {
        using var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("still", speed: 0f));
        // Angle 0 lies on +X and angle 180 on -X, so the sign of X tells which record came. The
        // first waits for its own 2 s, while the second keeps the 0.8 s of its place in the wave
        // instead of adding to those 2 s.
        var late = new WavesEnemiesModel { id = "still", time = 2f, angle = 0, radius = 0.5f };
        var next = new WavesEnemiesModel { id = "still", angle = 180, radius = 0.5f };
        s.Spawner.DrawEnemies(new StageEnemyModel(), Wave(late, next), s.Stage, 4f);
        Assert.Empty(s.Enemies());
        s.Host.RunSeconds(0.85f);
        var first = Assert.Single(s.Enemies());
        Assert.True(first.LocalPosition.X < 0f, "the second record comes first, at 0.8 s");
        // This brings the total to 2.05 s, just past the first record's own time.
        s.Host.RunSeconds(1.2f);
        Assert.Equal(2, s.Enemies().Count);
    }

    [Fact]
    public void PlacementFollowsAngleAndRadiusOrStaysWithinThreeQuarters()
    {
        using var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("still", speed: 0f));
        var e = s.Spawner.CreateBall(new StageEnemyModel(), new WavesEnemiesModel { id = "still", angle = 90, radius = 0.5f }, true, s.Stage, 4f, 0f)!;
        // Half of the stage radius 4 at 90 degrees gives (0, 2).
        Assert.Equal(0f, e.Node.LocalPosition.X, 4);
        Assert.Equal(2f, e.Node.LocalPosition.Y, 4);
        Assert.Equal(0.45f * -0.75f, e.Node.LocalPosition.Z, 4);
        // Without an angle and radius the place is the spawner's choice, so many balls are tried.
        // The limit of 3 is three quarters of the stage radius 4.
        for (int i = 0; i < 60; i++)
        {
            var r = s.Spawner.CreateBall(new StageEnemyModel(), new WavesEnemiesModel { id = "still" }, true, s.Stage, 4f, 0f)!;
            var p = r.Node.LocalPosition;
            Assert.True(new Vector2(p.X, p.Y).Length() <= 3f + 1e-4f);
        }
    }

    [Fact]
    public void AnUnknownBallIdIsLoggedAndSkipped()
    {
        using var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("still", speed: 0f));
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        // Only this thread's lines, and only while it looks: a listener left behind would run (and grow its
        // list) on every thread that logs for the rest of the run.
        Action<Vortigo.Engine.Platform.LogLevel, string> listen = (_, m) => { if (Environment.CurrentManagedThreadId == thread) lines.Add(m); };
        Vortigo.Engine.Platform.Log.AddListener(listen);
        try { Assert.Null(s.Spawner.CreateBall(new StageEnemyModel(), new WavesEnemiesModel { id = "nope" }, true, s.Stage, 4f, 0f)); }
        finally { Vortigo.Engine.Platform.Log.RemoveListener(listen); }
        Assert.Contains(lines, l => l.Contains("[Vortigo] Error find ball id: nope"));
    }

    [Fact]
    public void DoubleSizeBallStandsHigherThanAMovedBall()
    {
        using var s = CharacterTestScene.Create(3);
        s.Spawner.SetDoubleCharacterSize(true);
        var p = s.DrawPlayer();
        // The drawn height matches the doubled scale: 0.9 * -0.75 = -0.675.
        Assert.Equal(-0.675f, p.Node.LocalPosition.Z, 4);
        Assert.Equal(0.9f, p.Node.LocalScale.X, 4);
        s.Spawner.MoveCharacterToPosition(new Vector3(1f, 1f, 5f));
        // The passed Z of 5 is ignored, and the moved ball gets -0.3375, half the height it was
        // drawn at.
        Assert.Equal(-0.3375f, p.Node.LocalPosition.Z, 4);
    }

    [Fact]
    public void ARedrawnBallLeavesTheEnemiesEffectsAndGoldBurstsAlone()
    {
        var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("charger", ai: 6), CharacterTestScene.Ball("jumper", ai: 7),
                                          CharacterTestScene.Ball("friend", speed: 0f));
        var p = s.DrawPlayer();
        CharacterTestScene.Place(p.Node, 0f, -2f);
        var charger = s.Enemy("charger", -1.5f, 1.5f);
        var jumper = s.Enemy("jumper", 1.5f, 1.5f);
        var faller = s.Enemy("friend", 0f, 2f);
        s.Frames(1);
        // The rim is at 4, so this enemy falls and leaves the gold burst that has to exist before
        // the player is redrawn.
        CharacterTestScene.Place(faller.Node, 0f, 4.3f);
        s.Frames(2);
        var gold = s.Scene.Find("EffectLayer")!.Find("EffectGoldM");
        Assert.NotNull(gold);

        s.DrawPlayer(); // the respawn after a fall
        s.Spawner.ReStartEnemyMovement();

        foreach (var fx in new[] { charger.chargeEffect, jumper.jumpEffect, jumper.jumpLandingEffect, gold })
        {
            Assert.NotNull(fx);
            Assert.False(fx!.IsDestroyed, fx.Name + " went with the player's old ball");
        }
        bool charged = false, jumped = false;
        // The charge and the jump need not show in the same step, so each result is kept once seen
        // and the loop ends when both are.
        for (int i = 0; i < 90 && !(charged && jumped); i++)
        {
            s.Frames(1);
            // The controller is read from the spawner each time because the redraw replaced the
            // ball that p refers to.
            CharacterTestScene.Place(s.Spawner.PlayerController!.Node, 0f, -2f);
            charged |= charger.ai6FlagCharging && charger.aiChargeEffect!.IsPlaying;
            jumped |= jumper.ai7FlagJumping && jumper.aiJumpEffect!.IsPlaying;
        }
        Assert.True(charged, "the charge shows its effect");
        Assert.True(jumped, "the jump shows its effect");
    }
}
