using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Scene;

namespace Vortigo.Tests.Engine.Physics;

public class TriggerOverlapTests
{
    public enum Kind { Static, Kinematic, Dynamic }

    [Theory]
    [InlineData(Kind.Static, Kind.Dynamic, false, 1)]    // a coin and the ball
    [InlineData(Kind.Static, Kind.Kinematic, false, 0)]  // neither side is moved by the solver: never paired
    [InlineData(Kind.Static, Kind.Static, false, 0)]     // a coin beside a rim wall piece
    [InlineData(Kind.Dynamic, Kind.Static, false, 1)]    // a trigger carried by a body over a static shape
    [InlineData(Kind.Dynamic, Kind.Kinematic, false, 1)]
    [InlineData(Kind.Dynamic, Kind.Dynamic, true, 1)]    // two triggers: one enter each side, not two
    [InlineData(Kind.Kinematic, Kind.Dynamic, true, 1)]
    public void WhichShapesATriggerMeets(Kind trigger, Kind other, bool otherIsTrigger, int enters)
    {
        using var f = new PhysicsFixture();
        var t = Shape(f, "T", trigger, new Vector2(0f, 0f), 0.3f, isTrigger: true);
        var o = Shape(f, "O", other, new Vector2(0.5f, 0f), 0.3f, otherIsTrigger);
        var lt = t.AddComponent<ContactLog>();
        var lo = o.AddComponent<ContactLog>();

        f.Host.Frames(10); // they overlap from the first step and stay so (the dynamic side has nothing pushing it)

        Assert.Equal(Enumerable.Repeat("O", enters), lt.Triggers);
        Assert.Equal(Enumerable.Repeat("T", enters), lo.Triggers);
        Assert.Empty(lt.Hits);
        Assert.Empty(lo.Hits);
    }

    private static Node Shape(PhysicsFixture f, string name, Kind kind, Vector2 at, float radius, bool isTrigger)
    {
        var n = f.Scene.CreateNode(name);
        n.LocalPosition = new Vector3(at, 0f);
        if (kind != Kind.Static) n.AddComponent<Rigidbody2D>().IsKinematic = kind == Kind.Kinematic;
        var c = n.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = isTrigger;
        return n;
    }

    [Fact]
    public void ShapesOfOneBodyNeverMeetButItsTriggerMeetsOthers()
    {
        using var f = new PhysicsFixture();
        var (ball, rb, _) = f.Ball("ball", Vector2.Zero, radius: 0.3f);
        var sensor = ball.AddChild("sensor");
        var ring = sensor.AddComponent<CircleCollider2D>();
        ring.Radius = 0.6f;
        ring.IsTrigger = true;
        var log = sensor.AddComponent<ContactLog>();
        var bodyLog = ball.AddComponent<ContactLog>();
        f.StaticCircle("Coin", new Vector2(2f, 0f), 0.2f, trigger: true);
        f.StaticCircle("post", new Vector2(2f, 1.5f), 0.2f);
        rb.LinearDrag = 0f;

        f.Host.Frames(5);
        Assert.Empty(log.Triggers); // its own ball is under it the whole time

        rb.Velocity = new Vector2(3f, 0f);
        f.Host.Frames(60); // the sensor sweeps over the coin, then reaches the post's height
        Assert.Equal(new[] { "Coin" }, log.Triggers);
        // The body's node hears its sensor's overlaps as well as its own ball's.
        Assert.Equal(new[] { "Coin", "Coin" }, bodyLog.Triggers);

        rb.Velocity = Vector2.Zero;
        ball.Position = new Vector3(2f, 0.9f, ball.Position.Z); // the sensor reaches the post, the ball does not
        f.Host.Frames(3);
        Assert.Equal(new[] { "Coin", "post" }, log.Triggers);
        Assert.Empty(bodyLog.Hits);
    }

    [Fact]
    public void LeavingTheWorldEndsAnOverlapAndDestroyingATriggerInItsCallbackIsSafe()
    {
        using var f = new PhysicsFixture();
        var (coin, _) = f.StaticCircle("Coin", Vector2.Zero, 0.3f, trigger: true);
        var lc = coin.AddComponent<ContactLog>();
        var (ball, _, col) = f.Ball("ball", new Vector2(0.2f, 0f), radius: 0.2f);
        var lb = ball.AddComponent<ContactLog>();
        f.Host.Frames(3);
        Assert.Equal(new[] { "Coin" }, lb.Triggers);

        // Taken out and put back between two steps while still inside: a new overlap.
        col.Enabled = false;
        col.Enabled = true;
        f.Host.Frames(3);
        Assert.Equal(new[] { "Coin", "Coin" }, lb.Triggers);
        ball.SetActive(false);
        f.Host.Frames(1);
        ball.SetActive(true);
        f.Host.Frames(3);
        Assert.Equal(3, lb.Triggers.Count);
        Assert.Equal(3, lc.Triggers.Count);

        // Two more balls meet it in one step; the coin goes at once on the first.
        var (_, r1, _) = f.Ball("one", new Vector2(-1f, 1f), radius: 0.2f);
        var (_, r2, _) = f.Ball("two", new Vector2(1f, 1f), radius: 0.2f);
        var l1 = r1.Node.AddComponent<ContactLog>();
        var l2 = r2.Node.AddComponent<ContactLog>();
        ball.Destroy();
        f.Host.Frames(1);
        lc.Triggers.Clear();
        int taken = 0;
        var pay = coin.AddComponent<DestroyOnTrigger>();
        pay.OnEnter = () => taken++;
        r1.Node.Position = new Vector3(0f, 1f, r1.Node.Position.Z);
        r2.Node.Position = new Vector3(0f, 1.1f, r2.Node.Position.Z);
        coin.Position = new Vector3(0f, 1.05f, 0f);
        f.Host.Frames(3);
        Assert.Equal(1, taken);
        Assert.True(coin.IsDestroyed);
        // The trigger's side hears first, so no ball hears of a coin already gone.
        Assert.Empty(l1.Triggers);
        Assert.Empty(l2.Triggers);
    }

    [Fact]
    public void OverlapsBeginningAndEndingMakeNoGarbage()
    {
        using var f = new PhysicsFixture();
        for (int i = 0; i < 12; i++)
        {
            var (coin, _) = f.StaticCircle("Coin" + i, new Vector2(-3f + i * 0.55f, (i % 3) * 0.2f), 0.2f, trigger: true);
            coin.AddComponent<CountTriggers>();
        }
        f.StaticCircle("wall", new Vector2(0f, -2f), 0.5f);
        var (ball, rb, _) = f.Ball("ball", new Vector2(-4f, 0.2f), radius: 0.3f);
        var count = ball.AddComponent<CountTriggers>();
        rb.LinearDrag = 0f;

        void Sweep()
        {
            rb.Velocity = new Vector2(8f, 0f);
            f.Host.Frames(60);
            rb.Velocity = new Vector2(-8f, 0f);
            f.Host.Frames(60);
        }
        Sweep(); // warm: the pair table and record lists reach their size
        int warm = count.Enters;
        long least = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Sweep();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(24, warm); // every coin, there and back
        Assert.Equal(4 * warm, count.Enters);
        // Garbage made per overlap or per step would be kilobytes a sweep; the quietest of three sweeps
        // leaves out a one-off of the runtime.
        Assert.True(least < 256, $"the quietest sweep of 120 steps allocated {least} bytes");
    }

    [Fact]
    public void ABonusStagePlaysWithoutGarbageOnceWarm()
    {
        using var bot = PlayBot.Start(5);
        bot.Host.Frames(600);
        int coins = bot.CoinsLeft;
        Assert.True(coins > 5, $"stage 5 has {coins} coins: not a bonus stage");
        long least = long.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.Host.Frames(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(coins, bot.CoinsLeft);
        // Garbage made every frame would be tens of kilobytes in each stretch; the quietest of five
        // leaves out a one-off of the runtime, and a few bytes of noise pass.
        Assert.True(least < 120 * 4, $"the quietest 120 frames of a bonus stage allocated {least} bytes");
    }
}

internal sealed class CountTriggers : Component, ITriggerEnter2D
{
    public int Enters;
    public void OnTriggerEnter2D(Collider2D other) => Enters++;
}

internal sealed class DestroyOnTrigger : Component, ITriggerEnter2D
{
    public Action? OnEnter;
    public void OnTriggerEnter2D(Collider2D other)
    {
        OnEnter?.Invoke();
        Node.DestroyImmediate();
    }
}
