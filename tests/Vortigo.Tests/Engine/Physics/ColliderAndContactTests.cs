/*
 * Exercises circle colliders and contact reporting through a PhysicsFixture, which gives a test
 * its scene, physics world and host. Tests build nodes with Ball or StaticCircle, attach
 * ContactLog components, advance time with Host.Frames, and then read the logs, the bodies and
 * ShapeAt point queries. They cover how a shape's size and place follow its node, which body owns
 * the shape, how often hits and triggers are reported, and what is left after hiding, destroying
 * or changing scene. A log has to be attached before the frames in which the contact happens, as
 * it holds only what was reported to it.
 */
using System.Numerics;
using Vortigo.Engine.Physics;

namespace Vortigo.Tests.Engine.Physics;

public class ColliderAndContactTests
{
    [Theory]
    [InlineData(0.75f, 0.45f, 0.45f, 0f, 0f, 0.3375f)] // the player's ball
    [InlineData(0.5f, 0.5f, 2f, 0f, 0f, 1f)]           // the larger of x and y counts
    [InlineData(0.5f, 3f, 1f, 0.2f, 0f, 1.5f)]         // the offset is scaled too (0.2 × 3)
    public void RadiusAndOffsetFollowTheScale(float radius, float sx, float sy, float ox, float oy, float worldRadius)
    {
        using var f = new PhysicsFixture();
        var n = f.Scene.CreateNode("s");
        n.LocalScale = new Vector3(sx, sy, 1f);
        var c = n.AddComponent<CircleCollider2D>();
        // Radius and offset are set after the collider was added, so the shape has to follow later
        // edits too.
        c.Radius = radius;
        c.Offset = new Vector2(ox, oy);

        Assert.Equal(worldRadius, c.WorldRadius, 5);
        float cx = ox * sx, cy = oy * sy;
        // The probes sit 2% inside and outside the edge on both axes. With scale (0.5, 2) and
        // radius 0.5 the expected radius is 1 along x as well, where a shape stretched per axis
        // would reach only 0.25.
        Assert.True(f.ShapeAt(cx + worldRadius * 0.98f, cy));
        Assert.False(f.ShapeAt(cx + worldRadius * 1.02f, cy));
        Assert.True(f.ShapeAt(cx, cy - worldRadius * 0.98f));
        Assert.False(f.ShapeAt(cx, cy - worldRadius * 1.02f));
    }

    [Fact]
    public void ScalingTheNodeLaterResizesTheShape()
    {
        using var f = new PhysicsFixture();
        var (node, rb, c) = f.Ball("b", Vector2.Zero, radius: 0.75f, scale: 0.45f);
        // The radius is 0.75 × 0.45 = 0.3375, so 0.33 is just inside. After the scale becomes 0.9
        // it is 0.675, which takes in 0.66.
        Assert.True(f.ShapeAt(0.33f, 0f));
        Assert.False(f.ShapeAt(0.5f, 0f));
        node.LocalScale = new Vector3(0.9f);
        Assert.True(f.ShapeAt(0.66f, 0f));
        c.Radius = 0.7f; // the double-size ball's collider: 0.63
        Assert.False(f.ShapeAt(0.66f, 0f));
        Assert.True(f.ShapeAt(0.6f, 0f));

        // A parent's scale counts as well.
        var parent = f.Scene.CreateNode("p");
        parent.LocalScale = new Vector3(2f);
        node.SetParent(parent);
        // Re-parenting keeps the local scale, so the radius is 0.7 × 0.9 × 2 = 1.26 and 1.2 is
        // inside; had the world scale been kept, it would still be 0.63.
        Assert.True(f.ShapeAt(1.2f, 0f));
        // Resizing must not replace the body's mass with one worked out from the shape's area.
        Assert.Equal(1f, rb.Mass);
    }

    [Fact]
    public void ContactBeginReachesBothSidesOnceWithImpulseAndRelativeSpeed()
    {
        using var f = new PhysicsFixture();
        var (a, ra, _) = f.Ball("A", new Vector2(-1f, 0f), radius: 0.75f, mass: 0.5f, scale: 0.45f);
        var (b, rb, _) = f.Ball("B", new Vector2(1f, 0f), radius: 0.75f, mass: 1f, scale: 0.45f);
        var la = a.AddComponent<ContactLog>();
        var lb = b.AddComponent<ContactLog>();
        float ax = 0f, bx = 0f;
        // Positions are captured inside the callback, because by the end of the run both balls
        // have moved on from where they met.
        la.OnHit = _ => { ax = a.Position.X; bx = b.Position.X; };
        ra.Velocity = new Vector2(5f, 0f);
        var shared = new PhysicsMaterial2D(0.4f, 0.25f);
        a.GetComponent<CircleCollider2D>()!.SharedMaterial = shared;
        b.GetComponent<CircleCollider2D>()!.SharedMaterial = shared;

        // The centres start 2 apart and touch at 0.675, so A covers 1.325 at 5 units a second:
        // about 16 of these 60 steps.
        f.Host.Frames(60);

        var ha = Assert.Single(la.Hits);
        var hb = Assert.Single(lb.Hits);
        Assert.Equal("B", ha.Other);
        Assert.Equal("A", hb.Other);
        Assert.Equal(ha.Step, hb.Step);
        Assert.Equal(5f, ha.RelativeSpeed, 3);
        Assert.Equal(5f, hb.RelativeSpeed, 3);
        Assert.True(ha.Impulse > 0f);
        // Compared without a tolerance: both sides must be told the same number for the one
        // contact.
        Assert.Equal(ha.Impulse, hb.Impulse);
        Assert.Equal(1, ha.Points);
        // Each side's normal points from the other ball toward itself.
        Assert.Equal(-1f, ha.Normal.X, 4);
        Assert.Equal(1f, hb.Normal.X, 4);
        Assert.Equal(ha.Point, hb.Point);
        Assert.InRange(ha.Point.X, ax, bx);
        // 0.675 is the sum of the two radii of 0.3375. The 0.1 of slack covers one step of travel,
        // 5 / 60 ≈ 0.083.
        Assert.True(bx - ax < 0.675f + 0.1f, "reported in the step the balls met");

        // Momentum went from A to B, with some bounce (restitution 0.25).
        Assert.True(rb.Velocity.X > 2f);
        // A brings 0.5 × 5 = 2.5 of momentum. With restitution 0.25, B leaves at 2.5 × 1.25 / 1.5
        // ≈ 2.08 and A keeps about 0.83; with no bounce both would move at 1.67 and the check
        // above would fail.
        Assert.True(ra.Velocity.X < rb.Velocity.X);
        // The impulse B received equals its momentum gain in the contact step (no drag set).
        Assert.Equal(rb.Velocity.X * rb.Mass, hb.Impulse, 2);
    }

    [Fact]
    public void ContactWithAStaticColliderIsReportedToTheStaticNodeToo()
    {
        using var f = new PhysicsFixture();
        var (wall, _) = f.StaticCircle("BonusWall", new Vector2(2f, 0f), 0.5f);
        var lw = wall.AddComponent<ContactLog>();
        var (ball, rb, _) = f.Ball("ball", Vector2.Zero, radius: 0.5f);
        var lb = ball.AddComponent<ContactLog>();
        rb.Velocity = new Vector2(4f, 0f);
        f.Host.Frames(40);
        Assert.Equal("BonusWall", Assert.Single(lb.Hits).Other);
        Assert.Equal("ball", Assert.Single(lw.Hits).Other);
        Assert.Equal(4f, lb.Hits[0].RelativeSpeed, 3);
        Assert.Equal(2f, wall.Position.X); // static stays put
        // Stopping dead and bouncing back are both accepted, as the test sets no material of its
        // own.
        Assert.True(rb.Velocity.X <= 0f);
    }

    [Fact]
    public void TriggerEnterOncePerOverlapAndNoPush()
    {
        using var f = new PhysicsFixture();
        var (coin, _) = f.StaticCircle("Coin", new Vector2(1f, 0f), 0.3f, trigger: true);
        var lc = coin.AddComponent<ContactLog>();
        var (ball, rb, _) = f.Ball("ball", new Vector2(-1f, 0f), radius: 0.3f);
        var lb = ball.AddComponent<ContactLog>();
        // Without drag the speed can change only through a push, which is what the check for
        // exactly 3 looks for.
        rb.LinearDrag = 0f;
        rb.Velocity = new Vector2(3f, 0f);

        // One second at 3 units a second takes the ball from x = -1 to 2, with the coin at 1 in
        // between.
        f.Host.Frames(60); // through the coin and out
        Assert.Equal(new[] { "ball" }, lc.Triggers);
        Assert.Equal(new[] { "Coin" }, lb.Triggers);
        Assert.Empty(lc.Hits);
        Assert.Empty(lb.Hits);
        Assert.Equal(3f, rb.Velocity.X, 4);

        // The ball has left the coin by now, so the same pair must be reported anew rather than
        // remembered as already entered.
        rb.Velocity = new Vector2(-3f, 0f); // back through it: a second overlap
        f.Host.Frames(60);
        Assert.Equal(2, lc.Triggers.Count);
        Assert.Equal(2, lb.Triggers.Count);
    }

    [Fact]
    public void TwoBodiesEnteringATriggerInOneStepGiveOneEnterEach()
    {
        using var f = new PhysicsFixture();
        var (coin, _) = f.StaticCircle("Coin", Vector2.Zero, 0.3f, trigger: true);
        var lc = coin.AddComponent<ContactLog>();
        var (_, r1, _) = f.Ball("one", new Vector2(-1f, 0f), radius: 0.2f);
        var (_, r2, _) = f.Ball("two", new Vector2(1f, 0f), radius: 0.2f);
        r1.Velocity = new Vector2(2f, 0f);
        r2.Velocity = new Vector2(-2f, 0f);
        // Each ball moves 2 × 20 / 60 ≈ 0.67, from 1 to about 0.33 from the coin's centre, by
        // mirrored paths that reach the coin in the same step.
        f.Host.Frames(20);
        // Sorted, because the order of the two reports within a step is not part of what is
        // promised.
        Assert.Equal(new[] { "one", "two" }, lc.Triggers.Order());
    }

    [Fact]
    public void DisabledOrHiddenCollidersLeaveTheWorldAndComeBack()
    {
        using var f = new PhysicsFixture();
        var (ball, rb, col) = f.Ball("ball", Vector2.Zero);
        Assert.True(f.ShapeAt(0f, 0f));

        col.Enabled = false;
        Assert.False(col.IsInWorld);
        Assert.False(f.ShapeAt(0f, 0f));
        col.Enabled = true;
        Assert.True(f.ShapeAt(0f, 0f));

        ball.SetActive(false);
        Assert.False(f.ShapeAt(0f, 0f));
        Assert.False(rb.IsSimulated);
        // The body is out of the simulation here, so the new place has to be picked up when the
        // node is shown again.
        ball.LocalPosition = new Vector3(3f, 0f, 0f); // moved while hidden
        ball.SetActive(true);
        Assert.True(f.ShapeAt(3f, 0f));
        Assert.False(f.ShapeAt(0f, 0f));
        // Leaving the world and coming back must not reset the mass.
        Assert.Equal(1f, rb.Mass);

        // Destroy is deferred, hence the frame before the world is checked. The body has to go
        // along with its shape.
        ball.Destroy();
        f.Host.Frames(1);
        Assert.False(f.ShapeAt(3f, 0f));
        Assert.Equal(0, f.World.BodyCount);
    }

    [Fact]
    public void AShapeOnAChildNodeBelongsToTheAncestorsBody()
    {
        using var f = new PhysicsFixture();
        var root = f.Scene.CreateNode("enemy");
        var rb = root.AddComponent<Rigidbody2D>();
        // The mass is set before any shape exists; adding the collider below must leave it at 2.
        rb.Mass = 2f;
        var visible = root.AddChild("visible");
        visible.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var col = visible.AddComponent<CircleCollider2D>();
        col.Radius = 0.25f;
        Assert.Same(rb, col.AttachedRigidbody);
        Assert.Equal(2f, rb.Mass);

        rb.Velocity = new Vector2(0f, 1f);
        // Half a second at 1 unit a second lifts the shape by about 0.5, twice its radius, so its
        // old spot is clear.
        f.Host.Frames(30);
        Assert.True(f.ShapeAt(0.5f, root.Position.Y)); // the shape travels with the body
        Assert.False(f.ShapeAt(0.5f, 0f));

        // Removing the body component leaves the shape static where it is.
        rb.DestroyComponent();
        Assert.Null(col.AttachedRigidbody);
        Assert.True(col.IsInWorld);
        var y = root.Position.Y;
        // The body had a speed of 1 when it was removed; these frames show that none of it carries
        // on.
        f.Host.Frames(10);
        Assert.Equal(y, root.Position.Y);
        Assert.True(f.ShapeAt(0.5f, y));
    }

    /// <summary>A shape deep under a node that moves follows it, though nothing reads the nodes in between.</summary>
    [Fact]
    public void AShapeDeepUnderAMovedNodeFollowsIt()
    {
        using var f = new PhysicsFixture();
        var top = f.Scene.CreateNode("Top");
        var deep = top.AddChild("Mid").AddChild("Deep");
        deep.LocalPosition = new Vector3(1f, 0f, 0f);
        deep.AddComponent<CircleCollider2D>().Radius = 0.25f;
        f.Host.Frames(1);
        Assert.True(f.ShapeAt(1f, 0f));

        // Three moves in a row with no read in between: a change mark that is set once and cleared
        // only by reading would let the first move through and lose the later ones.
        for (int i = 1; i <= 3; i++)
        {
            top.LocalPosition = new Vector3(0f, 2f * i, 0f);
            f.Host.Frames(1);
        }
        Assert.True(f.ShapeAt(1f, 6f));
        Assert.False(f.ShapeAt(1f, 0f));
    }

    [Fact]
    public void ABodyAddedAfterItsColliderTakesTheShapeOver()
    {
        using var f = new PhysicsFixture();
        var n = f.Scene.CreateNode("late");
        // Added first, the collider has no body and stands in the world as a static shape, which
        // the body must then take over.
        var col = n.AddComponent<CircleCollider2D>();
        Assert.Null(col.AttachedRigidbody);
        var rb = n.AddComponent<Rigidbody2D>();
        Assert.Same(rb, col.AttachedRigidbody);
        rb.Velocity = new Vector2(1f, 0f);
        f.Host.Frames(30);
        Assert.True(n.Position.X > 0.3f);
        Assert.True(f.ShapeAt(n.Position.X, 0f));
        Assert.False(f.ShapeAt(-0.3f, 0f)); // no static copy left behind
    }

    [Theory]
    [InlineData(true, true)]   // destroy the other ball at once, from the first side's callback
    [InlineData(true, false)]  // destroy this ball at once
    [InlineData(false, true)]  // deferred destroy: both sides still hear of it
    public void DestroyingANodeInAContactCallbackIsSafe(bool immediate, bool destroyOther)
    {
        using var f = new PhysicsFixture();
        var (a, ra, _) = f.Ball("A", new Vector2(-1f, 0f));
        var (b, _, _) = f.Ball("B", new Vector2(1f, 0f));
        // This pair has the same gap and speed as A and B but sits 1.2 higher, so its reports are
        // due in the step in which a node is being destroyed.
        var (c, rc, _) = f.Ball("C", new Vector2(-1f, 1.2f)); // a second pair hitting in the same step
        var (d, _, _) = f.Ball("D", new Vector2(1f, 1.2f));
        var la = a.AddComponent<ContactLog>();
        var lb = b.AddComponent<ContactLog>();
        var lc = c.AddComponent<ContactLog>();
        var ld = d.AddComponent<ContactLog>();
        la.OnHit = col =>
        {
            // The callback runs on A's side, so col.Other is B and a is the ball whose callback
            // this is.
            var victim = destroyOther ? col.Other : a;
            if (immediate) victim.DestroyImmediate(); else victim.Destroy();
        };
        ra.Velocity = new Vector2(4f, 0f);
        rc.Velocity = new Vector2(4f, 0f);

        f.Host.Frames(60);

        Assert.Single(la.Hits);
        // Destroying either ball at once drops the report still due to B. A deferred destroy
        // leaves the pair whole until the reports are out.
        Assert.Equal(immediate ? 0 : 1, lb.Hits.Count);
        // The untouched pair must still get both of its reports, whatever happened to A and B.
        Assert.Single(lc.Hits);
        Assert.Single(ld.Hits);
        Assert.Equal(3, f.World.BodyCount);
        Assert.True((destroyOther ? b : a).IsDestroyed);
    }

    [Fact]
    public void LoadingAnotherSceneTearsTheWorldDown()
    {
        using var f = new PhysicsFixture();
        var (a, ra, _) = f.Ball("A", new Vector2(-0.2f, 0f));
        f.Ball("B", new Vector2(0.2f, 0f)); // overlapping: a live contact
        f.Host.Frames(2);
        // Kept in a local so that the checks look at the old world, whichever one the fixture
        // returns after the load.
        var world = f.World;
        f.Engine.Scenes.Register("Next", _ => { });
        f.Engine.Scenes.LoadScene("Next");
        f.Host.Frames(2);
        Assert.True(world.IsDisposed);
        Assert.Equal(0, world.BodyCount);
        Assert.True(a.IsDestroyed);
        Assert.False(ra.IsSimulated);
    }

    [Fact]
    public void AMaterialEditReachesOnlyTheCollidersThatUseItInEachWorld()
    {
        // Two worlds are alive at once, so an edit that reached every world or every collider
        // would show up in the counters below.
        using var first = new PhysicsFixture();
        using var second = new PhysicsFixture();
        var edited = new PhysicsMaterial2D(0.4f, 0.1f);
        var (_, _, inFirst) = first.Ball("A", Vector2.Zero);
        var (_, _, bystander) = first.Ball("B", new Vector2(3f, 0f));
        var (_, _, inSecond) = second.Ball("C", Vector2.Zero);
        inFirst.SharedMaterial = edited;
        bystander.SharedMaterial = new PhysicsMaterial2D(0.2f, 0f);
        inSecond.SharedMaterial = new PhysicsMaterial2D(0.3f, 0f);
        first.Host.Frames(2);
        second.Host.Frames(2);
        // Taken after the first frames, so that the initial application of each material is not
        // counted as an effect of the edit.
        int a = inFirst.MaterialApplications, b = bystander.MaterialApplications, c = inSecond.MaterialApplications;

        edited.Friction = 0.9f;
        first.Host.Frames(3);
        second.Host.Frames(3);

        Assert.Equal(0.9f, inFirst.fixture!.Friction, 4);
        // Exactly one more over three frames: the edit is applied once, not again on each step.
        Assert.Equal(a + 1, inFirst.MaterialApplications);
        Assert.Equal(b, bystander.MaterialApplications);
        Assert.Equal(c, inSecond.MaterialApplications);

        // Swapping the material in use reaches the shape too.
        bystander.SharedMaterial = null;
        // With no material set, the collider falls back to the default one, and a single frame is
        // enough for that to reach the shape.
        first.Host.Frame();
        Assert.Equal(PhysicsMaterial2D.Default.Friction, bystander.fixture!.Friction, 4);
    }
}
