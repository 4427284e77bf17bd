/*
 * Runs enemies step by step in a CharacterTestScene to check their AI behaviours, their splitting
 * and the report of a fall. A test defines a ball with an ai number, draws the player as the
 * target, places the enemy and then reads the EnemyController's flags and body after each step.
 * Where the target must stay fixed, the player is put back after every step. The splitting tests
 * use HitSplitter for a real collision and call the spawner directly for the later generations.
 */
using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Gameplay;
using static Vortigo.Gameplay.AiConstants;

namespace Vortigo.Tests.Gameplay;

public class EnemyTests
{
    [Fact]
    public void AMoodyEnemySwitchesOnItsFirstStepAndOnlyToTheFirstThree()
    {
        // Equal bounds fix the switching interval at 1.
        using var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("moody", ai: 4, switchFrom: 1, switchTo: 1));
        s.DrawPlayer();
        var e = s.Enemy("moody", 0f, 1f);
        s.Frames(1);
        Assert.True(e.timeElapsed > 1f, "the first AI step switches (and adds a second)");
        var seen = new HashSet<AiType>();
        for (int i = 0; i < 200; i++)
        {
            float before = e.timeElapsed;
            s.Frames(1);
            Assert.InRange((int)e.currentAiType, 1, 3);
            // A switch itself adds a second to timeElapsed, so with an interval of 1 the next
            // switch is already due on the following step.
            Assert.Equal(before + 1f + CharacterTestScene.Step, e.timeElapsed, 3); // interval 1: a switch every step
            seen.Add(e.currentAiType);
        }
        // 200 switches give all three behaviours ample chance to turn up.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void AMoodyEnemyWithARangeOfZeroToZeroSwitchesOnlyOnItsFirstStep()
    {
        var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("settled", ai: 4, switchFrom: 0, switchTo: 0));
        s.DrawPlayer();
        var e = s.Enemy("settled", 0f, 1f);
        s.Frames(1);
        Assert.True(e.timeElapsed > 1f, "the first AI step switches");
        // An interval of 0 has to mean that no further switch comes, not a switch on every step;
        // the 360 steps below check that.
        Assert.Equal(0, e.currentAiSwithTime);
        var chosen = e.currentAiType;
        for (int i = 0; i < 360; i++)
        {
            float before = e.timeElapsed;
            s.Frames(1);
            Assert.Equal(before + CharacterTestScene.Step, e.timeElapsed, 4); // no second switch
            Assert.Equal(chosen, e.currentAiType);
        }
    }

    [Theory]
    [InlineData(0f, true)]     // far from the rim: flees
    [InlineData(3.15f, true)]  // 0.85 from the rim
    [InlineData(3.25f, false)] // 0.75 from the rim: chases instead
    public void AShyEnemyFleesOnlyBeyond08FromTheRim(float x, bool flees)
    {
        using var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("shy", ai: 5));
        var p = s.DrawPlayer();
        // The player stands straight above the enemy, so the sign of the vertical velocity alone
        // tells fleeing (down) from chasing (up).
        CharacterTestScene.Place(p.Node, x, 1.5f);
        s.Frames(1);
        // At y = 0 the distance to the rim is 4 - x, so 3.15 and 3.25 fall on either side of the
        // 0.8 limit.
        var e = s.Enemy("shy", x, 0f);
        s.Frames(1);
        float vy = e.Body!.Velocity.Y;
        if (flees) Assert.True(vy < 0f, $"flee expected, vy={vy}");
        else Assert.True(vy > 0f, $"chase expected, vy={vy}");
    }

    [Fact]
    public void AChargerChargesAtHalfASecondForTwoAndAHalfThenEveryTwoAndAHalf()
    {
        using var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("charger", ai: 6));
        var p = s.DrawPlayer();
        CharacterTestScene.Place(p.Node, 0f, -2f);
        var e = s.Enemy("charger", 0f, 2f);
        var starts = new List<float>();
        var ends = new List<float>();
        bool was = false;
        float t = 0f;
        for (int i = 0; i < 60 * 9; i++)
        {
            s.Frames(1);
            t += CharacterTestScene.Step;
            // Comparing the flag with its value from the previous step records only the moments
            // when a charge begins or ends.
            if (e.ai6FlagCharging && !was) starts.Add(t);
            if (!e.ai6FlagCharging && was) ends.Add(t);
            if (e.ai6FlagCharging) Assert.True(e.Body!.IsKinematic);
            was = e.ai6FlagCharging;
            CharacterTestScene.Place(p.Node, 0f, -2f); // keep the target in place
            // Once the enemy has left the stage there is nothing more to sample; the count below
            // decides whether enough was seen.
            if (e.IsOut() || e.flagDestroyed) break;
        }
        Assert.True(starts.Count >= 2, "two charges");
        Assert.Equal(0.5f, starts[0], 1);
        Assert.Equal(2.5f, ends[0] - starts[0], 1);
        // The dash follows the lock; the next charge comes after 2.5 s of roaming.
        float gap = starts[1] - ends[0];
        // The gap runs from the end of the charging flag, so it holds the lock time as well as the
        // 2.5 s of roaming. The extra two and a half steps allow for events being seen only at
        // step ends.
        Assert.InRange(gap, 2.5f + AiConstants.EnemyAI6LockTime, 2.5f + AiConstants.EnemyAI6LockTime + 2.5f * CharacterTestScene.Step);
    }

    [Fact]
    public void AJumperCannotBeTouchedHighUpAndKicksOnLanding()
    {
        using var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("jumper", ai: 7));
        var p = s.DrawPlayer();
        CharacterTestScene.Place(p.Node, 0f, -2.5f);
        var e = s.Enemy("jumper", 0f, 1f);
        var playerBody = p.Node.GetComponent<Rigidbody2D>()!;
        // On the ground the enemy adds no extra force; the same call must return true during the
        // second jump and false again after landing.
        Assert.False(e.IncreaseEnemyForce(playerBody));
        float startZ = 0f, orig = 0f;
        bool wasHigh = false, landed = false;
        for (int i = 0; i < 240 && !landed; i++)
        {
            s.Frames(1);
            CharacterTestScene.Place(p.Node, 0f, -2.5f);
            // The resting height and radius are read while the player is locked, before the jump
            // changes them. Each locked step overwrites them, so the last one counts.
            if (e.ai7FlagPlayerLocked) { startZ = e.Node.LocalPosition.Z; orig = e.Collider!.Radius; }
            // Height is towards negative Z, so -1 or less means high above the stage, where the
            // collider must be off.
            if (e.ai7FlagJumping && e.Node.LocalPosition.Z <= -1f && e.ai7FlagCanAddImpactForce)
            {
                wasHigh = true;
                Assert.False(e.Collider!.Enabled);
            }
            if (e.ai7FlagSecondJump)
            {
                Assert.True(e.Collider!.Enabled);
                // The collider comes back a quarter larger for the landing kick, and the radius
                // check after the loop requires it to shrink again.
                Assert.Equal(orig * 1.25f, e.Collider.Radius, 4);
                Assert.True(e.IncreaseEnemyForce(playerBody)); // the landing kick
            }
            // All three flags are also clear before the jump, so landing counts only after the
            // ball has been seen high up.
            if (wasHigh && !e.ai7FlagJumping && !e.ai7FlagSecondJump && !e.ai7FlagImpacting) landed = true;
        }
        Assert.True(wasHigh && landed);
        Assert.Equal(startZ, e.Node.LocalPosition.Z, 4);
        Assert.Equal(orig, e.Collider!.Radius, 4);
        Assert.False(e.IncreaseEnemyForce(playerBody));
    }

    [Fact]
    public void AJumperTumblesAsAWholeWhileItsShadowStaysFlatUnderIt()
    {
        var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("jumper", ai: 7));
        s.DrawEveryFrame();
        var p = s.DrawPlayer();
        CharacterTestScene.Place(p.Node, 0f, -2.5f);
        var e = s.Enemy("jumper", 0f, 1f);
        var shadow = e.Node.Find("FakeShadow")!;
        s.Frames(1);
        float groundZ = shadow.Position.Z;
        // The turn of one step, with the same angle about all three axes.
        var turn = Vortigo.Engine.MathUtil.FromEuler(new Vector3(EnemyConstants.EnemyJumpRotationSpeed));
        int airborne = 0;
        for (int i = 0; i < 240 && !e.ai7FlagImpacting; i++)
        {
            var before = e.Node.LocalRotation;
            // Taken before the step, so the step that starts the jump is left out: the ball was
            // not yet turning for the whole of it.
            bool wasUp = e.ai7FlagJumping || e.ai7FlagSecondJump;
            s.Frames(1);
            CharacterTestScene.Place(p.Node, 0f, -2.5f);
            if (!wasUp || e.ai7FlagImpacting) continue;
            airborne++;
            // The ball's own node takes the turn of the rule, as every node under it does.
            float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(before * turn), e.Node.LocalRotation));
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // above 0.9999 keeps the difference under about 1.6 degrees.
            Assert.True(dot > 0.9999f, $"the ball itself turned by another amount (dot {dot})");
            // The shadow stays on the ground under the ball while the ball is in the air.
            Assert.True(MathF.Abs(shadow.Position.Z - groundZ) < 1e-3f, "the shadow left the ground");
            // Under the ball, slid along the light as far as the ball is lifted.
            var look = e.Node.GetComponent<Vortigo.Scene.BallLook>()!;
            float r = Vortigo.Scene.BallTemplates.BallRadius * MathF.Abs(e.Node.LossyScale.X);
            // The resting offset grows with the ball's radius and the slide with its height; the
            // height is cut at 0 so that a ball below rest does not slide the shadow backwards.
            var under = new Vector2(e.Node.Position.X, e.Node.Position.Y) + Vortigo.Scene.BallLook.RestOffset * r + Vortigo.Scene.BallLook.LightSlide * MathF.Max(0f, look.Height);
            Assert.True(Vector2.Distance(under, new Vector2(shadow.Position.X, shadow.Position.Y)) < 1e-3f, "the shadow left its place under the ball");
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, shadow.Rotation)) > 0.9999f, "the shadow tilted");
        }
        // Guards against a run in which the ball hardly left the ground and the checks above were
        // skipped.
        Assert.True(airborne > 20, $"the jump lasted {airborne} steps");
    }

    /// <summary>The ball rolls into a resting splitter at the given speed.</summary>
    private static CharacterTestScene HitSplitter(float speed)
    {
        var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("split", speed: 0f, split: true, scale: 0.6f, reward: 4));
        var p = s.DrawPlayer();
        s.Enemy("split", 0.5f, 0f);
        CharacterTestScene.Place(p.Node, -0.4f, 0f);
        p.StopMovement();
        // The speed is set after StopMovement, so nothing that call does to the motion can replace
        // it.
        p.Node.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(speed, 0f);
        s.Frames(20);
        return s;
    }

    [Theory]
    [InlineData(1.5f, 1)]
    [InlineData(7f, 2)]
    public void OnlyAHardHitSplits(float speed, int enemies)
    {
        using var s = HitSplitter(speed);
        var list = s.Enemies();
        // One enemy means the splitter survived the hit; two mean that it was replaced by its
        // children.
        Assert.Equal(enemies, list.Count);
        if (enemies == 2)
            foreach (var n in list)
            {
                Assert.Equal(0.6f * 0.75f, n.LocalScale.X, 4);
                Assert.Equal(0.75f, n.GetComponent<CircleCollider2D>()!.Radius, 4);
                // Each child carries the full reward of 4; it is not shared between them.
                Assert.Equal(4, n.GetComponent<EnemyController>()!.reward);
            }
        Assert.Empty(s.Game.enemyCoins); // a split parent reports nothing
    }

    [Fact]
    public void SplitsGoThreeGenerationsDeep()
    {
        using var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("split", speed: 0f, split: true, scale: 0.8f, reward: 4));
        s.DrawPlayer();
        var parent = s.Enemy("split", 0f, 0f);
        // The scales are 0.75, 0.5 and 0.35 of the first parent's 0.8, not of the generation
        // before. The last column is the number of splits left, and 0 ends the chain.
        var expected = new (float scale, float collider, int max)[] { (0.6f, 0.75f, 2), (0.4f, 0.7f, 1), (0.28f, 0.65f, 0) };
        foreach (var (scale, collider, max) in expected)
        {
            Assert.True(parent.IsSplit());
            // Calling the spawner directly leaves out the collision, so the result does not depend
            // on how hard a hit was.
            s.Spawner.CreateSplittedEnemy(parent, parent.Node, Vector3.UnitX, 1f);
            s.Frames(1);
            var children = s.Enemies().Select(n => n.GetComponent<EnemyController>()!).ToList();
            Assert.Equal(2, children.Count);
            foreach (var c in children)
            {
                Assert.Equal(scale, c.Node.LocalScale.X, 4);
                Assert.Equal(collider, c.Collider!.Radius, 4);
                Assert.Equal(max, c.splitMaxWave);
                Assert.Equal(4, c.reward);
            }
            // One child is removed so that the next generation again leaves exactly two enemies to
            // count.
            children[1].Node.DestroyImmediate();
            parent = children[0];
        }
        Assert.False(parent.IsSplit());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AFallenEnemyReportsOnceAndShowsGoldOnlyWhileThePlayerIsIn(bool playerOut, int goldBursts)
    {
        using var s = CharacterTestScene.Create(3, CharacterTestScene.Ball("friend", speed: 0f, reward: 6));
        var p = s.DrawPlayer();
        // 5 is beyond the rim at 4, and the step lets the player be seen as out before the enemy
        // falls.
        if (playerOut) { CharacterTestScene.Place(p.Node, 5f, 0f); s.Frames(1); }
        var e = s.Enemy("friend", 0f, 2f);
        s.Frames(1);
        CharacterTestScene.Place(e.Node, 0f, 4.3f);
        s.Frames(2);
        Assert.Equal(goldBursts, s.CountNamed("EffectGoldM"));
        s.Frames(150);
        // The reward is reported in both cases, exactly once; only the gold burst depends on the
        // player.
        Assert.Equal(new[] { 6 }, s.Game.enemyCoins);
        Assert.Empty(s.Enemies()); // sunk and removed
    }
}
