using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vortigo.Bench;

/// <summary>
/// One physics step of a crowded stage through our physics layer (fixed updates driving the balls,
/// the world step, node sync, contact callbacks) against a bare library world with the same bodies,
/// the same impulses and the same contact listeners. Prints the time ratio and bytes allocated per step.
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 1f / 60f;
    private const float StageRadius = 4f;
    private const float Scale = 0.45f;
    private const float Radius = 0.75f;

    public static int Run(string[] args)
    {
        int balls = args.Length > 0 && int.TryParse(args[0], out var b) && b > 0 ? b : 64;
        int steps = args.Length > 1 && int.TryParse(args[1], out var s) && s > 0 ? s : 20_000;
        Log.MinimumLevel = LogLevel.Warning;

        var ours = new OurStage(balls);
        var bare = new BareStage(balls);
        // Warm both up (JIT, pools, island arrays), then measure the same number of steps.
        ours.Run(2_000);
        bare.Run(2_000);

        var (oursMs, oursBytes, oursContacts) = Measure(ours.Run, ours.ContactBegins, steps);
        var (bareMs, bareBytes, bareContacts) = Measure(bare.Run, bare.ContactBegins, steps);

        Console.WriteLine($"physics step, {balls} balls + the player on a stage of radius {StageRadius}, {steps} steps");
        Console.WriteLine($"  our layer:  {oursMs * 1000:F1} µs/step  {oursBytes:F1} bytes/step  {oursContacts:F2} contact begins/step");
        Console.WriteLine($"  bare world: {bareMs * 1000:F1} µs/step  {bareBytes:F1} bytes/step  {bareContacts:F2} contact begins/step");
        Console.WriteLine($"  ratio (ours / bare): {oursMs / bareMs:F2}");
        return 0;
    }

    private static (double ms, double bytes, double contacts) Measure(Action<int> run, Func<long> contacts, int steps)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long c0 = contacts();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        run(steps);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / steps, (double)allocated / steps, (double)(contacts() - c0) / steps);
    }

    /// <summary>Where ball i starts: rings filling the inner part of the stage.</summary>
    private static Vector2 Start(int i, int count)
    {
        float a = i * 2.39996f; // golden angle: an even spread
        float r = StageRadius * 0.8f * MathF.Sqrt((i + 0.5f) / count);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    /// <summary>The moving point every ball chases: it circles the stage, so the crowd keeps colliding.</summary>
    private static Vector2 Target(int step) => new(MathF.Cos(step * 0.01f) * 1.5f, MathF.Sin(step * 0.013f) * 1.5f);

    /// <summary>The chase impulse, plus a hard shove for one ball in turn (the player's hits), so contacts keep starting.</summary>
    private static Vector2 Drive(Vector2 at, Vector2 target, int i, int step, int count)
    {
        var v = (target - at) * 0.016f * (1f + (i % 5) * 0.25f);
        if (step % 4 == 0 && (step / 4) % count == i)
        {
            float a = step * 0.7f;
            v += new Vector2(MathF.Cos(a), MathF.Sin(a)) * 4f;
        }
        return v;
    }

    // ---- our layer, through the engine's frame ----

    private sealed class OurStage
    {
        private readonly HeadlessHost host;
        private readonly PhysicsWorld2D world;
        private readonly BallDriver[] drivers;

        public OurStage(int count)
        {
            var engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = Path.GetTempPath() });
            host = new HeadlessHost(engine, Dt);
            engine.Clock.FixedDeltaTime = Dt;
            engine.Scenes.Register("Bench", _ => { });
            var scene = engine.Scenes.LoadScene("Bench")!;
            world = scene.Feature<PhysicsWorld2D>();
            var layer = scene.CreateNode("Enemies");
            drivers = new BallDriver[count + 1];
            Count = count + 1;
            for (int i = 0; i <= count; i++)
            {
                var n = scene.CreateNode(i == count ? "Player" : "Enemy" + i, layer);
                var p = i == count ? Vector2.Zero : Start(i, count);
                n.LocalPosition = new Vector3(p, -Radius * Scale);
                n.LocalScale = new Vector3(Scale);
                var rb = n.AddComponent<Rigidbody2D>();
                rb.Mass = i == count ? 0.5f : 1f;
                rb.LinearDrag = 2f;
                rb.AngularDrag = 1f;
                var c = n.AddComponent<CircleCollider2D>();
                c.Radius = Radius;
                c.SharedMaterial = new PhysicsMaterial2D(0.4f, 0.25f);
                drivers[i] = n.AddComponent(new BallDriver { Index = i, Body = rb, Host = this });
            }
            host.Frame();
        }

        public int StepIndex;
        public int Count;
        public long Begins;
        public long FastHits;

        public long ContactBegins() => Begins;

        public void Run(int steps)
        {
            for (int i = 0; i < steps; i++) host.Frame();
        }

        /// <summary>What a ball does each physics step: chase, clamp, roll; and count its contacts.</summary>
        internal sealed class BallDriver : Component, ICollisionEnter2D
        {
            public int Index;
            public Rigidbody2D Body = null!;
            public OurStage Host = null!;
            private Vector2 prev;
            public float ImpulseSum;

            protected override void FixedUpdate()
            {
                if (Index == 0) Host.StepIndex++;
                var p3 = Node.Position;
                var at = new Vector2(p3.X, p3.Y);
                Body.AddForce(Drive(at, Target(Host.StepIndex), Index, Host.StepIndex, Host.Count), ForceMode2D.Impulse);
                var v = Body.Velocity;
                if (v.LengthSquared() > 100f) Body.Velocity = Vector2.Normalize(v) * 10f;
                // The rolling look, written on the node every step as the game does.
                var d = at - prev;
                float len = d.Length();
                if (len > 0f)
                    Node.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(d.Y / len, -d.X / len, 0f), len * 2f) * Node.LocalRotation;
                prev = at;
            }

            public void OnCollisionEnter2D(Collision2D c)
            {
                Host.Begins++;
                ImpulseSum += c.TotalNormalImpulse;
                if (c.RelativeSpeed > 3f) Host.FastHits++;
            }
        }
    }

    // ---- the bare library world with the same bodies and listeners ----

    private sealed class BareStage
    {
        private readonly World world;
        private readonly Body[] bodies;
        private readonly Contact?[] begun = new Contact?[256];
        private readonly float[] impulses = new float[256];
        private int begunCount;
        private int step;
        private long begins;

        public BareStage(int count)
        {
            world = new World { Gravity = AVec.Zero };
            world.ContactManager.BeginContact = OnBegin;
            world.ContactManager.PostSolve = OnPostSolve;
            bodies = new Body[count + 1];
            float damping(float c) => c / (1f + c * Dt);
            for (int i = 0; i <= count; i++)
            {
                var p = i == count ? Vector2.Zero : Start(i, count);
                var body = world.CreateBody(new AVec(p.X, p.Y), 0f, BodyType.Dynamic);
                var f = body.CreateCircle(Radius * Scale, 1f);
                f.Friction = 0.4f;
                f.Restitution = 0.25f;
                body.SleepingAllowed = false;
                body.LinearDamping = damping(2f);
                body.AngularDamping = damping(1f);
                body.Mass = i == count ? 0.5f : 1f;
                bodies[i] = body;
            }
        }

        public long ContactBegins() => begins;

        public void Run(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                step++;
                var target = Target(step);
                for (int i = 0; i < bodies.Length; i++)
                {
                    var b = bodies[i];
                    var p = b.Position;
                    var imp = Drive(new Vector2(p.X, p.Y), target, i, step, bodies.Length);
                    b.ApplyLinearImpulse(new AVec(imp.X, imp.Y));
                    var v = b.LinearVelocity;
                    if (v.LengthSquared() > 100f) { v.Normalize(); b.LinearVelocity = v * 10f; }
                }
                begunCount = 0;
                world.Step(Dt);
                for (int i = 0; i < begunCount; i++)
                {
                    begins += 2; // both sides, as ours reports
                    begun[i] = null;
                }
            }
        }

        private bool OnBegin(Contact c)
        {
            if (begunCount < begun.Length) { impulses[begunCount] = 0f; begun[begunCount++] = c; }
            return true;
        }

        private void OnPostSolve(Contact c, ContactVelocityConstraint vc)
        {
            for (int i = 0; i < begunCount; i++)
                if (begun[i] == c)
                {
                    for (int j = 0; j < vc.pointCount; j++) impulses[i] += vc.points[j].normalImpulse;
                    return;
                }
        }
    }
}
