/*
 * Tests how a Rigidbody2D answers impulses, forces, torque, kinematic mode, swept collision and a
 * stopped clock. Most tests take a ball from a PhysicsFixture, act on its body, run a known number
 * of frames and compare with values worked out by hand. One frame is one physics step of Dt, which
 * the arithmetic depends on. Impulses show in the velocity at once, while forces wait for the next
 * step. Crowd is a shared simulation whose end states are compared between two settings.
 */
using System.Numerics;
using Vortigo.Engine.Physics;

namespace Vortigo.Tests.Engine.Physics;

public class RigidbodyTests
{
    private const float Dt = PhysicsFixture.Dt;

    [Theory]
    [InlineData(0.5f, 2f, 1f, 30)]   // the player's ball
    [InlineData(1.5f, 2f, 0.3f, 60)] // the double-size ball
    [InlineData(2f, 0f, 1f, 20)]     // no drag: constant speed
    public void ImpulseGivesMomentumThatDragWearsDown(float mass, float drag, float impulse, int steps)
    {
        using var f = new PhysicsFixture();
        var (node, rb, _) = f.Ball("b", Vector2.Zero, mass: mass);
        rb.LinearDrag = drag;

        rb.AddForce(new Vector2(impulse, 0f), ForceMode2D.Impulse);
        Assert.Equal(impulse / mass, rb.Velocity.X, 4);

        // The expected motion is worked out beside the simulation. In the first row v starts at 1
        // / 0.5 = 2; one step divides it by 1 + 2 / 60, giving about 1.935, and moves x by about
        // 0.032.
        float v = impulse / mass, x = 0f;
        for (int i = 0; i < steps; i++)
        {
            v /= 1f + drag * Dt; // the library's damping: v / (1 + c·h) per step, then x += v·h
            x += v * Dt;
        }
        f.Host.Frames(steps);

        // Confirms one step per frame; otherwise the comparison with the loop above would mean
        // nothing.
        Assert.Equal(steps, f.World.StepCount);
        Assert.Equal(v, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 5);
        Assert.Equal(x, node.Position.X, 3);
        Assert.Equal(x, rb.Position.X, 3);
    }

    [Fact]
    public void ForceActsForOneStepOnly()
    {
        using var f = new PhysicsFixture();
        var (_, rb, _) = f.Ball("b", Vector2.Zero, mass: 2f);
        rb.AddForce(new Vector2(0f, 12f));
        Assert.Equal(0f, rb.Velocity.Y); // a force changes nothing before the step
        f.Host.Frames(1);
        // 12 / 2 = 6 units per second squared over 1/60 s gives 0.1. Three more frames must add
        // nothing, as the force is used up by its step.
        Assert.Equal(12f / 2f * Dt, rb.Velocity.Y, 5);
        f.Host.Frames(3);
        Assert.Equal(12f / 2f * Dt, rb.Velocity.Y, 5);
    }

    [Fact]
    public void TorqueAndOffCentreImpulseTurnTheBody()
    {
        using var f = new PhysicsFixture();
        var (_, rb, _) = f.Ball("b", Vector2.Zero);
        // The lever arm is (0, 0.5) and the push (1, 0), so the turning moment is 0 × 0 - 0.5 × 1
        // = -0.5, and negative means clockwise.
        rb.AddForceAtPosition(new Vector2(1f, 0f), new Vector2(0f, 0.5f), ForceMode2D.Impulse);
        Assert.True(rb.AngularVelocity < 0f, "a push above the centre to +x turns clockwise");
        Assert.True(rb.Velocity.X > 0f);
        float w = rb.AngularVelocity;
        rb.AddTorque(5f, ForceMode2D.Impulse);
        Assert.True(rb.AngularVelocity > w);
    }

    [Fact]
    public void KinematicSwitchKeepsTheMass()
    {
        using var f = new PhysicsFixture();
        var (_, rb, col) = f.Ball("b", Vector2.Zero, radius: 0.75f, mass: 1.5f, scale: 0.45f);
        rb.IsKinematic = true;
        // The mass still reads as set, although a kinematic body does not answer to impulses.
        Assert.Equal(1.5f, rb.Mass);
        rb.AddForce(new Vector2(3f, 0f), ForceMode2D.Impulse);
        Assert.Equal(Vector2.Zero, rb.Velocity); // a kinematic body ignores impulses

        // A dynamic ball is stopped by it without moving it.
        var (_, other, _) = f.Ball("o", new Vector2(-2f, 0f), radius: 0.75f, mass: 0.5f, scale: 0.45f);
        other.Velocity = new Vector2(6f, 0f);
        f.Host.Frames(40);
        Assert.Equal(0f, rb.Position.X, 5);
        // The balls touch when their centres are 2 × 0.3375 = 0.675 apart; the margin allows for
        // the small overlap or gap a solver leaves.
        Assert.InRange(other.Position.X, -0.675f - 0.02f, -0.675f + 0.02f);
        Assert.True(other.Velocity.X < 0.05f);

        rb.IsKinematic = false;
        Assert.Equal(1.5f, rb.Mass);
        rb.Velocity = Vector2.Zero;
        rb.AddForce(new Vector2(3f, 0f), ForceMode2D.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 4); // 3 / 1.5, not the mass of the shape's area
        Assert.True(col.IsInWorld);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void OnlyAContinuousBodyIsStoppedByAThinTargetItWouldSkipInOneStep(bool continuous, bool kinematicTarget)
    {
        using var f = new PhysicsFixture();
        // Both a static target and a kinematic body are tried, since the sweep has to stop at
        // either.
        if (kinematicTarget) f.Ball("target", new Vector2(1f, 0f), radius: 0.1f).body.IsKinematic = true;
        else f.StaticCircle("target", new Vector2(1f, 0f), 0.1f);
        var (node, rb, _) = f.Ball("shot", Vector2.Zero, radius: 0.05f);
        var log = node.AddComponent<ContactLog>();
        rb.ContinuousCollision = continuous;
        rb.Velocity = new Vector2(100f, 0f); // 1.67 per step: from 0 straight to past the target

        // Unhindered, three steps carry the shot to x = 5, so ending beyond 3 means that it was
        // not stopped.
        f.Host.Frames(3);

        if (continuous)
        {
            Assert.Contains(log.Hits, h => h.Other == "target");
            Assert.True(node.Position.X < 1f, "the swept ball stays on its side of the target");
        }
        else
        {
            Assert.Empty(log.Hits);
            Assert.True(node.Position.X > 3f, "a discrete ball skips the thin target");
        }
    }

    /// <summary>A crowd rammed into a wall, plus one lone ball far off: where the crowd is after two seconds.</summary>
    private static List<Vector3> Crowd(bool loneBallSwept)
    {
        using var f = new PhysicsFixture();
        f.StaticCircle("wall", new Vector2(3f, 0f), 0.8f);
        var crowd = new List<Rigidbody2D>();
        for (int i = 0; i < 8; i++)
        {
            // Two rows of four: i % 4 picks the column and the integer division i / 4 the row. For
            // i = 5 that gives x = -1.1, y = 0.6 and mass 2.
            var (_, rb, _) = f.Ball("b" + i, new Vector2(-2f + 0.9f * (i % 4), 1.1f * (i / 4) - 0.5f), radius: 0.4f, mass: 1f + 0.2f * i);
            // Uneven speeds, spins and masses make the pile-up sensitive, so that a small
            // difference in the solving would show in the end state.
            rb.Velocity = new Vector2(4f + i, 0.5f * (i % 3) - 0.5f);
            rb.AngularVelocity = 90f * i;
            crowd.Add(rb);
        }
        // Too far off to touch the crowd; its only part is to decide whether a swept body exists
        // in the world.
        f.Ball("lone", new Vector2(40f, 40f), radius: 0.1f).body.ContinuousCollision = loneBallSwept;
        f.Host.Frames(120);
        // The list is filled before the fixture is disposed, while the bodies can still be read.
        // The third component is the rotation.
        return crowd.Select(rb => new Vector3(rb.Position, rb.Rotation)).ToList();
    }

    [Fact]
    public void LeavingOutTheSweptPassWithoutASweptBodyChangesNothing()
    {
        // With the lone ball swept the library runs its swept pass every step; without, the pass is left out.
        var withPass = Crowd(loneBallSwept: true);
        var without = Crowd(loneBallSwept: false);
        // Two crowds that never moved would match as well, so this proves that the run did
        // something.
        Assert.True(withPass[0].X > -1f, "the crowd moved");
        // Compared exactly, with no tolerance: leaving out the pass must not alter even the last
        // bit.
        Assert.Equal(withPass, without);
    }

    [Fact]
    public void MovePositionCarriesAKinematicBodyThereInOneStep()
    {
        using var f = new PhysicsFixture();
        var (node, rb, _) = f.Ball("k", Vector2.Zero);
        rb.IsKinematic = true;
        rb.MovePosition(new Vector2(0.3f, -0.2f));
        f.Host.Frames(1);
        Assert.Equal(0.3f, node.Position.X, 4);
        Assert.Equal(-0.2f, node.Position.Y, 4);
        // The speed that carried the body there must be gone after the step, or the five frames
        // below would take it further.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        f.Host.Frames(5);
        Assert.Equal(0.3f, node.Position.X, 4);
    }

    [Fact]
    public void SettingsMadeBeforeTheSceneShowsAreKept()
    {
        // Uses a bare engine instead of the fixture, because the body has to be made inside a
        // scene's build callback, before that scene is shown.
        using var test = TestEngines.Create(frameTime: Dt);
        var (engine, host) = test;
        engine.Clock.FixedDeltaTime = Dt;
        Rigidbody2D rb = null!;
        engine.Scenes.Register("Built", s =>
        {
            var n = s.CreateNode("b");
            n.LocalPosition = new Vector3(1f, 2f, 0f);
            rb = n.AddComponent<Rigidbody2D>();
            // Set before the collider exists, so neither adding the shape nor entering the
            // simulation may overwrite these values.
            rb.Mass = 4f;
            rb.LinearDrag = 0f;
            rb.Velocity = new Vector2(0f, 3f);
            n.AddComponent<CircleCollider2D>();
        });
        engine.Scenes.LoadScene("Built");
        Assert.True(rb.IsSimulated);
        rb.AddForce(new Vector2(8f, 0f), ForceMode2D.Impulse);
        // 8 / 4 = 2 along x, while the 3 along y set during the build is still there.
        Assert.Equal(new Vector2(2f, 3f), rb.Velocity);
        host.Frames(10);
        Assert.Equal(2f + 3f * 10 * Dt, rb.Position.Y, 3);
    }

    [Fact]
    public void NoStepRunsWhileTheClockIsStopped()
    {
        using var f = new PhysicsFixture();
        var (node, rb, _) = f.Ball("b", Vector2.Zero);
        rb.Velocity = new Vector2(2f, 1f);
        f.Host.Frames(3);
        // Both values are taken while the ball is moving, so a single stray step would change
        // them.
        int steps = f.World.StepCount;
        var at = node.Position;

        f.Engine.Clock.TimeScale = 0f;
        f.Host.Frames(30);
        Assert.Equal(steps, f.World.StepCount);
        Assert.Equal(at, node.Position);

        // The game's own slow-down: a step length scaled with the clock, down to a stop.
        f.Engine.Clock.FixedDeltaTime = 0f;
        f.Host.Frames(5);
        Assert.Equal(steps, f.World.StepCount);
        // Called directly, past the clock: a step of zero or NaN length must leave the position as
        // it is, since NaN would otherwise spread into it.
        f.World.Step(0f);
        f.World.Step(float.NaN);
        Assert.Equal(at, node.Position);

        // Once the clock runs again, the ball goes on with the speed it had, with no new push.
        f.Engine.Clock.TimeScale = 1f;
        f.Engine.Clock.FixedDeltaTime = Dt;
        f.Host.Frames(1);
        Assert.True(node.Position.X > at.X);
    }
}
