/*
 * Gives physics tests an empty world to place circles in and a recorder for what they hit. The
 * fixture starts an engine and loads a scene whose builder adds nothing; a test then adds balls
 * with a rigid body or bare circle colliders, and advances frames through the host. A ContactLog
 * added to a node turns its callbacks into plain values that can be read after the step.
 */
using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Scene;

namespace Vortigo.Tests.Support;

/// <summary>A headless engine with an empty active scene and one physics step per frame.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Serves as both the host's frame time and the clock's fixed step; if the two differed, a
    /// frame could run no step or several.
    /// </summary>
    public const float Dt = 1f / 60f;

    public PhysicsFixture()
    {
        Test = TestEngines.Create(frameTime: Dt);
        (Engine, Host) = Test;
        Engine.Clock.FixedDeltaTime = Dt;
        Engine.Scenes.Register("Physics", _ => { });
        Scene = Engine.Scenes.LoadScene("Physics")!;
    }

    public TestGame Test { get; }
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    public PhysicsWorld2D World => Scene.Feature<PhysicsWorld2D>();

    public void Dispose() => Test.Dispose();

    public (Node node, Rigidbody2D body, CircleCollider2D collider) Ball(string name, Vector2 at, float radius = 0.5f, float mass = 1f, float scale = 1f, Node? parent = null)
    {
        var n = Scene.CreateNode(name, parent);
        // Depth is minus the scaled radius: radius 0.5 at scale 2 gives z = -1, while the collider
        // keeps the unscaled 0.5.
        n.LocalPosition = new Vector3(at, -radius * scale);
        n.LocalScale = new Vector3(scale);
        var rb = n.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        rb.AngularDrag = 0f;
        var c = n.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return (n, rb, c);
    }

    public (Node node, CircleCollider2D collider) StaticCircle(string name, Vector2 at, float radius, bool trigger = false)
    {
        var n = Scene.CreateNode(name);
        n.LocalPosition = new Vector3(at, 0f);
        var c = n.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return (n, c);
    }

    /// <summary>Whether the world has a shape covering the point.</summary>
    public bool ShapeAt(float x, float y)
    {
        // Flushed first because the query goes straight to the underlying Aether world, with no
        // frame in between.
        World.Flush();
        return World.World.TestPoint(new nkast.Aether.Physics2D.Common.Vector2(x, y)) != null;
    }
}

/// <summary>Keeps a copy of every contact and trigger begin its node receives.</summary>
internal sealed class ContactLog : Component, ICollisionEnter2D, ITriggerEnter2D
{
    public readonly record struct Hit(string Other, float Impulse, float RelativeSpeed, Vector2 Normal, Vector2 Point, int Points, int Step);

    public readonly List<Hit> Hits = new();
    public readonly List<string> Triggers = new();
    public Action<Collision2D>? OnHit;

    public void OnCollisionEnter2D(Collision2D c)
    {
        // Without contact points, normal and point stay zero; otherwise they describe the first
        // contact only, while the impulse is the total.
        var first = c.ContactCount > 0 ? c.GetContact(0) : default;
        Hits.Add(new Hit(c.Other.Name, c.TotalNormalImpulse, c.RelativeSpeed, first.Normal, first.Point, c.ContactCount, Scene.Feature<PhysicsWorld2D>().StepCount));
        OnHit?.Invoke(c);
    }

    public void OnTriggerEnter2D(Collider2D other) => Triggers.Add(other.Node.Name);
}
