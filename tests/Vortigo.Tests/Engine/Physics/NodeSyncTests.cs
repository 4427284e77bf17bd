/*
 * Pins down the two-way link between a node's transform and its Rigidbody2D. The world step writes
 * x, y and the turn about z to the node, while a change made on the node reaches the body before
 * the next step. Depth and tilt stay the node's own. Mover and Roller write from FixedUpdate,
 * which runs before the world step, to cover changes made inside a physics step as well as between
 * frames.
 */
using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Scene;

namespace Vortigo.Tests.Engine.Physics;

public class NodeSyncTests
{
    private sealed class Mover : Component
    {
        public Vector3? Next;
        public Rigidbody2D Body = null!;

        protected override void FixedUpdate()
        {
            // Cleared once used, so the move happens in a single fixed step and the body is free
            // to travel afterwards.
            if (Next is { } p) { Node.LocalPosition = p; Next = null; }
        }
    }

    [Fact]
    public void TheBodyMovesTheNodeAndKeepsItsDepth()
    {
        using var f = new PhysicsFixture();
        var layer = f.Scene.CreateNode("Enemies");
        var (node, rb, _) = f.Ball("e", new Vector2(0.5f, 0.5f), radius: 0.75f, scale: 0.45f, parent: layer);
        node.LocalPosition = new Vector3(0.5f, 0.5f, 7f); // sinking: z is the node's own
        rb.Velocity = new Vector2(0f, -2f);
        f.Host.Frames(30);

        Assert.Equal(0.5f, node.Position.X, 4);
        Assert.Equal(0.5f - 2f * 30 * PhysicsFixture.Dt, node.Position.Y, 3);
        Assert.Equal(7f, node.Position.Z);
        Assert.Equal(rb.Position, new Vector2(node.Position.X, node.Position.Y));
    }

    [Fact]
    public void MovingTheNodeMovesTheBodyBeforeTheNextStep()
    {
        using var f = new PhysicsFixture();
        var (node, rb, _) = f.Ball("p", Vector2.Zero);
        var mover = node.AddComponent(new Mover { Body = rb });
        rb.Velocity = new Vector2(1f, 0f);
        f.Host.Frames(2);

        node.LocalPosition = new Vector3(-3f, 2f, -0.5f); // a teleport between frames
        // Read with no frame in between: the body already reports the new place.
        Assert.Equal(new Vector2(-3f, 2f), rb.Position);
        f.Host.Frames(1);
        Assert.Equal(-3f + PhysicsFixture.Dt, node.Position.X, 4);
        Assert.Equal(2f, node.Position.Y, 4);
        Assert.Equal(-0.5f, node.Position.Z);
        Assert.Equal(1f, rb.Velocity.X, 4); // a teleport keeps the speed

        mover.Next = new Vector3(4f, 4f, 0f); // moved inside a physics step, before the world step
        f.Host.Frames(1);
        // The extra Dt shows the order: the node was moved first and then stepped at 1 unit a
        // second. A move applied after the step would give exactly 4.
        Assert.Equal(4f + PhysicsFixture.Dt, node.Position.X, 4);
        Assert.True(f.ShapeAt(4f + PhysicsFixture.Dt, 4f));
        Assert.False(f.ShapeAt(-3f + PhysicsFixture.Dt, 2f));

        // The other direction: setting the body moves the node at once and leaves its z alone.
        rb.Position = new Vector2(10f, 0f);
        Assert.Equal(new Vector3(10f, 0f, 0f), node.Position);
    }

    [Fact]
    public void SpinIsAddedAboutZWithoutLosingTheNodesOwnTilt()
    {
        using var f = new PhysicsFixture();
        var (node, rb, _) = f.Ball("r", Vector2.Zero);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        node.LocalRotation = tilt;
        f.Host.Frames(1);
        Assert.Equal(tilt, node.LocalRotation); // nothing turned: the look stays exactly

        rb.AngularVelocity = 90f; // degrees per second
        f.Host.Frames(60);
        // One second at 90 degrees a second is a quarter turn. It stands left of the tilt, so it
        // turns the already tilted node about the world's z.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) * tilt;
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, node.LocalRotation)) > 0.9999f);
        Assert.Equal(90f, rb.Rotation, 1);

        // A turn set on the node turns the body.
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4f);
        rb.AngularVelocity = 0f;
        Assert.Equal(-45f, rb.Rotation, 2);
        f.Host.Frames(1);
        Assert.Equal(-45f, rb.Rotation, 2);
    }

    [Fact]
    public void TheRollingLookWrittenEveryStepDoesNotDisturbTheMotion()
    {
        using var f = new PhysicsFixture();
        var (node, rb, _) = f.Ball("roll", Vector2.Zero, radius: 0.75f, scale: 0.45f);
        // The control: same size, drag and speed, but with no Roller.
        var (_, rb2, _) = f.Ball("still", Vector2.Zero + new Vector2(0f, 5f), radius: 0.75f, scale: 0.45f);
        var roller = node.AddComponent<Roller>();
        rb.LinearDrag = rb2.LinearDrag = 2f;
        rb.Velocity = rb2.Velocity = new Vector2(3f, 0f);
        f.Host.Frames(45);
        // Guards against passing merely because the roller never ran.
        Assert.True(roller.Turns > 40);
        Assert.Equal(rb2.Position.X, rb.Position.X, 4);
        Assert.Equal(rb2.Velocity.X, rb.Velocity.X, 4);
    }

    private sealed class Roller : Component
    {
        public int Turns;
        protected override void FixedUpdate()
        {
            Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f) * Node.LocalRotation;
            Turns++;
        }
    }
}
