/*
 * Measures physics cost twice: RunStage plays the game's playground, then RunLayer runs synthetic
 * balls through the engine's physics layer. RunStage swaps a TimedWorld in for the scene's world
 * and, for each window, sets the result against a BareCopy of the bodies as they stood when the
 * window began. RunLayer alternates OurStage and BareStage, which share Start, Target and Drive,
 * so a change to those reaches both sides. On the bare side, BareContacts must be opened before a
 * world step and closed after it. Times and bytes are divided by steps before they are printed.
 */
using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vortigo.Bench;

/// <summary>
/// One physics step of a crowded stage through our physics layer (fixed updates driving the balls,
/// the world step, node sync, contact callbacks) against a bare library world with the same bodies,
/// the same impulses and the same contact listeners. Prints the time ratio and bytes allocated per step.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// OurStage uses this both as frame time and as fixed step, so one frame holds one physics
    /// step; the bare worlds step by the same amount.
    /// </summary>
    private const float Dt = 1f / 60f;
    private const float StageRadius = 4f;
    /// <summary>
    /// The collider radius is given before node scaling: 0.75 × 0.45 makes a ball of radius 0.3375
    /// in the world, the figure BareStage passes to its circles directly.
    /// </summary>
    private const float Scale = 0.45f;
    private const float Radius = 0.75f;

    public static int Run(string[] args)
    {
        int balls = args.Length > 0 && int.TryParse(args[0], out var b) && b > 0 ? b : 64;
        int steps = args.Length > 1 && int.TryParse(args[1], out var s) && s > 0 ? s : 20_000;
        Log.MinimumLevel = LogLevel.Error;

        // The stage gets a quarter of the steps but at least one window: 20,000 gives 5,000, which
        // RunStage cuts to 8 windows of 600.
        RunStage(balls, Math.Max(600, steps / 4));
        Console.WriteLine();
        RunLayer(balls, steps);
        return 0;
    }

    /// <summary>Our physics layer alone: balls driven by a small chase component, against the bare world.</summary>
    private static void RunLayer(int balls, int steps)
    {
        var ours = new OurStage(balls);
        var bare = new BareStage(balls);
        // Warm both up (JIT, pools, island arrays), then measure the same number of steps.
        ours.Run(2_000);
        bare.Run(2_000);

        // In alternating chunks, so a machine busy with other work slows both alike; the median chunk ratio is kept.
        const int chunk = 250;
        var ratios = new List<double>();
        double oursMs = 0, bareMs = 0, oursBytes = 0, bareBytes = 0, oursContacts = 0, bareContacts = 0;
        // Whole chunks are run, so the count rounds up: 1,100 steps become 5 chunks, or 1,250
        // steps. The report prints the rounded number.
        for (int done = 0; done < steps; done += chunk)
        {
            // The delegates for Run and ContactBegins are created before Measure reads its byte
            // counter, so they do not show up as bytes of the steps.
            var (om, ob, oc) = Measure(ours.Run, ours.ContactBegins, chunk);
            var (bm, bb, bc) = Measure(bare.Run, bare.ContactBegins, chunk);
            ratios.Add(om / bm);
            oursMs += om; bareMs += bm; oursBytes += ob; bareBytes += bb; oursContacts += oc; bareContacts += bc;
        }
        int chunks = ratios.Count;
        ratios.Sort();
        Console.WriteLine($"physics layer alone: {balls} chasing balls + one on a stage of radius {StageRadius}, {chunks * chunk} steps in alternating chunks of {chunk}");
        Console.WriteLine($"  our layer (frame with one step): {oursMs / chunks * 1000:F1} µs/step  {oursBytes / chunks:F1} bytes/step  {oursContacts / chunks:F2} contact begins/step");
        Console.WriteLine($"  bare world:                      {bareMs / chunks * 1000:F1} µs/step  {bareBytes / chunks:F1} bytes/step  {bareContacts / chunks:F2} contact begins/step");
        // Needs the sorted list. With an even number of chunks this takes the upper middle one,
        // index 40 of 80. The mean is a ratio of summed times, so slow chunks weigh more in it
        // than in the median.
        Console.WriteLine($"  ratio (ours / bare): median {ratios[chunks / 2]:F2} of {chunks} chunks (goal ≤ 1.2), mean {oursMs / bareMs:F2}");
    }

    private static (double ms, double bytes, double contacts) Measure(Action<int> run, Func<long> contacts, int steps)
    {
        // The contact counter is cumulative, so it is read before and after the run and the
        // difference is divided by the steps. Both reads lie outside the timed and byte-counted
        // span.
        long c0 = contacts();
        // A timestamp, not a Stopwatch object: the measured bytes are the steps' own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        run(steps);
        var elapsed = Stopwatch.GetElapsedTime(t0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (elapsed.TotalMilliseconds / steps, (double)allocated / steps, (double)(contacts() - c0) / steps);
    }

    /// <summary>Where ball i starts: rings filling the inner part of the stage.</summary>
    private static Vector2 Start(int i, int count)
    {
        float a = i * 2.39996f; // golden angle: an even spread
        // The square root spreads the balls evenly by area instead of bunching them at the centre.
        // Of 64 balls, the first starts at 3.2 × √(0.5/64), about 0.28, and the last at about
        // 3.19, inside the stage radius of 4.
        float r = StageRadius * 0.8f * MathF.Sqrt((i + 0.5f) / count);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    /// <summary>The moving point every ball chases: it circles the stage, so the crowd keeps colliding.</summary>
    private static Vector2 Target(int step) => new(MathF.Cos(step * 0.01f) * 1.5f, MathF.Sin(step * 0.013f) * 1.5f);

    /// <summary>The chase impulse, plus a hard shove for one ball in turn (the player's hits), so contacts keep starting.</summary>
    private static Vector2 Drive(Vector2 at, Vector2 target, int i, int step, int count)
    {
        // The pull grows with distance, and the index gives it one of five strengths from 1 to 2
        // times, so neighbouring balls do not move in lockstep.
        var v = (target - at) * 0.016f * (1f + (i % 5) * 0.25f);
        // One shove falls on every fourth step. The count includes the player: with 65 balls, step
        // 8 shoves ball 2, and step 260 comes round to ball 0 again.
        if (step % 4 == 0 && (step / 4) % count == i)
        {
            // The direction is computed from the step number, not drawn at random, so both sides
            // give the same shove at the same step.
            float a = step * 0.7f;
            v += new Vector2(MathF.Cos(a), MathF.Sin(a)) * 4f;
        }
        return v;
    }

    // ---- the real play: the playground's stage with a crowd of mixed enemies ----

    /// <summary>Ball records of every behaviour (1–7) and both splitters.</summary>
    private static readonly string[] EnemyMix =
    [
        "friend_s", "friend_m", "friend_l", "center_m", "careful_s", "careful_m", "careful_l", "moody_m",
        "shy_s", "shy_m", "charger_m", "charger_l", "jumper_m", "splitter_m", "splitter_l",
    ];

    /// <summary>
    /// Frames played per window. The physics steps they produce are read from the world's counter,
    /// not assumed to be equal.
    /// </summary>
    private const int Window = 600;

    private static void RunStage(int enemies, int steps)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vortigo-physics-bench-" + Environment.ProcessId);
        var options = new LaunchOptions { DataDir = dataDir, Seed = 1, Headless = true, Playground = 1 };
        var engine = GameApp.CreateEngine(options, openLogFile: false);
        // The balls are placed between frames, through the game's static helpers.
        using var ambient = AmbientEngine.Enter(engine);
        var host = new HeadlessHost(engine);
        GameApp.Boot(engine, options);
        host.RunUntil(() => engine.ActiveScene?.Name == PlayModule.PlaygroundSceneName, 10_000);
        host.Frames(180); // the playground draws the stage and the ball, and starts its first wave
        var scene = engine.ActiveScene;
        var spawner = scene?.FindComponent<CharacterController>();
        var stages = scene?.FindComponent<StageController>();
        // Populate relies on the platform found here, and the bench needs a ball in play. Without
        // them the stage part ends early, and Run still goes on to the layer part.
        if (scene == null || spawner?.PlayerController == null || stages?.currentStagePlatform == null)
        {
            Console.WriteLine("stage: the playground did not start play; only the physics layer is measured below");
            return;
        }
        var world = scene.Feature<PhysicsWorld2D>();
        var timer = new TimedWorld(world);
        // The world is taken out before its wrapper goes in; with both registered, a fixed step
        // would advance the world twice.
        scene.RemoveStepSystem(world);
        scene.AddStepSystem(timer);

        int windows = Math.Max(1, steps / Window);
        double frameMs = 0, worldMs = 0, bareMs = 0;
        long bytes = 0, worldBytes = 0, ourSteps = 0, ourBegins = 0, bareBegins = 0, bareBytes = 0;
        int enemiesLeft = 0;
        var live = new List<Node>();
        for (int w = -1; w < windows; w++) // window −1 warms up
        {
            Populate(spawner, stages, enemies, w);
            host.Frames(2); // the new balls' start steps
            // Copied after the new balls' start steps, so both worlds begin the window from the
            // same positions and velocities. They drift apart afterwards, since the copy's enemies
            // merely chase; a fresh copy per window limits that drift.
            var bare = BareCopy.Of(world.World);

            GC.Collect();
            GC.WaitForPendingFinalizers();
            long steps0 = world.StepCount, begins0 = world.ContactsBegun;
            // The wrapper has also timed the steps run since the last window, including the two
            // frames after Populate, so it is cleared just before measuring.
            timer.Elapsed = TimeSpan.Zero;
            timer.Bytes = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frames(Window);
            var elapsed = Stopwatch.GetElapsedTime(t0);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The bare world is run for exactly this many steps, which lets the totals be compared
            // directly even if frames and steps do not match one to one.
            long ran = world.StepCount - steps0;

            long bb = GC.GetAllocatedBytesForCurrentThread();
            long bt0 = Stopwatch.GetTimestamp();
            bare.Run((int)ran);
            var bareElapsed = Stopwatch.GetElapsedTime(bt0);
            long bareAllocated = GC.GetAllocatedBytesForCurrentThread() - bb;
            // The warm-up window does the full work on both sides, so both code paths are warmed,
            // but it adds nothing to the totals.
            if (w < 0) continue;

            frameMs += elapsed.TotalMilliseconds;
            worldMs += timer.Elapsed.TotalMilliseconds;
            bareMs += bareElapsed.TotalMilliseconds;
            bytes += allocated;
            worldBytes += timer.Bytes;
            bareBytes += bareAllocated;
            ourSteps += ran;
            ourBegins += world.ContactsBegun - begins0;
            bareBegins += bare.Begins;
            live.Clear();
            scene.FindAllWithTag("Enemy", live);
            enemiesLeft += live.Count;
        }

        // Turns a total in milliseconds into microseconds per step: 240 ms over 4,800 steps gives
        // 50 µs.
        double perStep = 1000.0 / ourSteps;
        Console.WriteLine($"stage: playground stage 1 (radius {stages.currentStageRadius:F2}), {enemies} enemies of {EnemyMix.Length} kinds " +
                          $"(behaviours 1–7, splitters), {ourSteps} steps in {windows} windows of {Window}");
        Console.WriteLine($"  frame with one physics step (fixed updates, AI, contacts, frame hooks): {frameMs * perStep:F1} µs/step  {(double)bytes / ourSteps:F1} bytes/step");
        Console.WriteLine($"  of which the world step, node sync and contact callbacks:             {worldMs * perStep:F1} µs/step  {(double)worldBytes / ourSteps:F1} bytes/step");
        Console.WriteLine("  (these bytes include the game's reactions in the callbacks: contact sparks, gold bursts, split balls; the layer alone is measured below)");
        Console.WriteLine($"  bare world with the same bodies and a plain chase:                    {bareMs * perStep:F1} µs/step  {(double)bareBytes / ourSteps:F1} bytes/step");
        // Both sides ran the same number of steps, so the summed times can be divided without
        // scaling.
        Console.WriteLine($"  ratio, whole step / bare: {frameMs / bareMs:F2}   world part / bare: {worldMs / bareMs:F2}");
        Console.WriteLine($"  contact begins/step: ours {(double)ourBegins / ourSteps:F2}, bare {(double)bareBegins / ourSteps:F2}; " +
                          $"enemies still on the stage after each window: {(double)enemiesLeft / windows:F1} of {enemies}");
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Clears the stage and spreads a fresh crowd of mixed enemies over it, the ball at the centre.</summary>
    private static void Populate(CharacterController spawner, StageController stages, int count, int window)
    {
        var platform = stages.currentStagePlatform!;
        float radius = stages.currentStageRadius;
        spawner.StopAllEnemyCreation();
        spawner.DeleteAllEnemies();
        var centre = platform.Position;
        // The ball may have gone off the stage during the previous window, so it is drawn again
        // when missing or out, and then moved to the centre either way.
        if (spawner.PlayerController == null || spawner.IsCharacterOut()) spawner.DrawCharacter(platform, radius);
        spawner.MoveCharacterToPosition(centre);
        var stageModel = new StageEnemyModel { speed = 1f };
        for (int i = 0; i < count; i++)
        {
            // The offset varies the mix by window. The added 7 keeps the index from going negative
            // in window −1, which starts at entry 0; window 0 starts at entry 7, and window 1 at
            // entry 14, wrapping after it.
            var record = new WavesEnemiesModel { id = EnemyMix[(i + window * 7 + 7) % EnemyMix.Length] };
            var e = spawner.CreateBall(stageModel, record, true, platform, radius, 0f);
            // A ball that was not created is skipped and not replaced, so the crowd can be smaller
            // than asked for.
            if (e == null) continue;
            // A spiral from just outside the ball to near the rim, so the crowd starts without overlaps.
            float a = i * 2.39996f + window;
            // Runs from a little over 0.2 to just under 0.85 of the stage radius; with 64 enemies
            // the first stands at about 0.26 and the last at about 0.85. The window number in the
            // angle turns the whole spiral by one radian per window.
            float r = radius * (0.2f + 0.65f * MathF.Sqrt((i + 0.5f) / count));
            var p = e.Node.LocalPosition;
            e.Node.LocalPosition = new Vector3(centre.X + MathF.Cos(a) * r, centre.Y + MathF.Sin(a) * r, p.Z);
            e.StopMovement();
        }
    }

    /// <summary>Steps the scene's world and keeps the time it took.</summary>
    private sealed class TimedWorld(PhysicsWorld2D world) : IFixedStepSystem
    {
        /// <summary>
        /// Both totals add up over steps until RunStage clears them at the start of a window.
        /// </summary>
        public TimeSpan Elapsed;
        public long Bytes;

        public void Step(float dt)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // Contact callbacks raised inside the step run the game's reactions, so their time and
            // bytes count here too.
            world.Step(dt);
            Elapsed += Stopwatch.GetElapsedTime(t0);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
    }

    /// <summary>A bare library world holding copies of another world's bodies; each step every enemy chases the ball.</summary>
    private sealed class BareCopy
    {
        /// <summary>
        /// Without gravity, bodies move by impulses, damping and contacts alone.
        /// </summary>
        private readonly World world = new() { Gravity = AVec.Zero };
        private readonly List<Body> chasers = new();
        private Body? player;
        /// <summary>
        /// At most 512 contact begins are recorded per step, which is also the most that Begins can
        /// grow by in one.
        /// </summary>
        private readonly BareContacts contacts = new(512);
        public long Begins;

        public static BareCopy Of(World source)
        {
            var copy = new BareCopy();
            copy.contacts.Attach(copy.world);
            foreach (var src in source.BodyList)
            {
                // Disabled bodies and bodies without fixtures have no collisions to reproduce, so
                // they are left out.
                if (!src.Enabled || src.FixtureList.Count == 0) continue;
                var b = copy.world.CreateBody(src.Position, src.Rotation, src.BodyType);
                foreach (var f in src.FixtureList)
                {
                    // Circles are the one shape copied; fixtures of other shapes are passed over.
                    if (f.Shape is not nkast.Aether.Physics2D.Collision.Shapes.CircleShape c) continue;
                    // The density of 1 is provisional for dynamic bodies, whose mass and inertia
                    // are overwritten below. That has to come after the fixtures, because adding a
                    // fixture makes the library recompute the mass from density.
                    var nf = b.CreateCircle(c.Radius, 1f, c.Position);
                    nf.Friction = f.Friction;
                    nf.Restitution = f.Restitution;
                    nf.IsSensor = f.IsSensor;
                }
                // Keeps resting bodies in the solver, so the cost of a step does not fall as the
                // crowd settles.
                b.SleepingAllowed = false;
                b.IgnoreCCD = src.IgnoreCCD; // the same collision mode, so both do the same swept tests
                b.IsBullet = src.IsBullet;
                b.LinearDamping = src.LinearDamping;
                b.AngularDamping = src.AngularDamping;
                if (src.BodyType == BodyType.Dynamic)
                {
                    b.Mass = src.Mass;
                    b.Inertia = src.Inertia;
                }
                b.LinearVelocity = src.LinearVelocity;
                b.AngularVelocity = src.AngularVelocity;
                // The player is recognised through the component stored in the source body's tag.
                // The remaining dynamic bodies become chasers; static and kinematic ones are just
                // there to be hit.
                bool isPlayer = src.Tag is Rigidbody2D rb && rb.Tag == "Player";
                if (isPlayer) copy.player = b;
                else if (src.BodyType == BodyType.Dynamic) copy.chasers.Add(b);
            }
            return copy;
        }

        public void Run(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                // The target is read once per step, before the chasers are pushed. With no player
                // in the copied world, they head for the origin.
                var target = player?.Position ?? AVec.Zero;
                for (int i = 0; i < chasers.Count; i++)
                {
                    var b = chasers[i];
                    b.ApplyLinearImpulse((target - b.Position) * 0.016f);
                    var v = b.LinearVelocity;
                    // Caps the speed at 10, compared as a square to spare a root. The velocity is
                    // a value copy, so it must be assigned back to take effect.
                    if (v.LengthSquared() > 100f) { v.Normalize(); b.LinearVelocity = v * 10f; }
                }
                contacts.Begin();
                world.Step(Dt);
                Begins += contacts.End();
            }
        }

    }

    // ---- our layer, through the engine's frame ----

    internal sealed class OurStage
    {
        private readonly HeadlessHost host;
        private readonly PhysicsWorld2D world;
        private readonly BallDriver[] drivers;

        public OurStage(int count)
        {
            var engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = Path.GetTempPath() });
            host = new HeadlessHost(engine, Dt);
            // The fixed step is set to the host's frame time; otherwise a frame could run no step
            // or several, and the per-step figures would no longer match the bare world's.
            engine.Clock.FixedDeltaTime = Dt;
            engine.Scenes.Register("Bench", _ => { });
            var scene = engine.Scenes.LoadScene("Bench")!;
            world = scene.Feature<PhysicsWorld2D>();
            var layer = scene.CreateNode("Enemies");
            // The last slot, index count, is the player, which starts at the centre and is driven
            // like the others. BareStage uses the same layout, so an index means the same ball on
            // both sides.
            drivers = new BallDriver[count + 1];
            Count = count + 1;
            for (int i = 0; i <= count; i++)
            {
                var n = scene.CreateNode(i == count ? "Player" : "Enemy" + i, layer);
                var p = i == count ? Vector2.Zero : Start(i, count);
                n.LocalPosition = new Vector3(p, -Radius * Scale);
                n.LocalScale = new Vector3(Scale);
                var rb = n.AddComponent<Rigidbody2D>();
                // Mass, drag, friction and bounce must stay equal to the values in BareStage, or
                // the ratio would compare different simulations.
                rb.Mass = i == count ? 0.5f : 1f;
                rb.LinearDrag = 2f;
                rb.AngularDrag = 1f;
                var c = n.AddComponent<CircleCollider2D>();
                c.Radius = Radius;
                c.SharedMaterial = new PhysicsMaterial2D(0.4f, 0.25f);
                // The look turns on a child, as the game's balls roll their "Ball" node.
                drivers[i] = n.AddComponent(new BallDriver { Index = i, Body = rb, Host = this, Look = n.AddChild("Ball") });
            }
            // One frame is run here, so the first work on the new nodes is done before anyone
            // calls Run.
            host.Frame();
        }

        /// <summary>
        /// Shared by the drivers: ball 0 advances it and the others read it to find the target and
        /// whose turn the shove is.
        /// </summary>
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
            /// <summary>
            /// Body, Host and Look are set by the initializer when the component is added;
            /// FixedUpdate uses them without a null check.
            /// </summary>
            public Rigidbody2D Body = null!;
            public OurStage Host = null!;
            public Node Look = null!;
            private Vector2 prev;
            public float ImpulseSum;

            protected override void FixedUpdate()
            {
                // Ball 0 was added first. If it updated after other balls, those would still drive
                // by the previous step's number.
                if (Index == 0) Host.StepIndex++;
                var p3 = Node.Position;
                var at = new Vector2(p3.X, p3.Y);
                Body.AddForce(Drive(at, Target(Host.StepIndex), Index, Host.StepIndex, Host.Count), ForceMode2D.Impulse);
                var v = Body.Velocity;
                if (v.LengthSquared() > 100f) Body.Velocity = Vector2.Normalize(v) * 10f;
                // The rolling look, written every step on the ball's child as the game does.
                var d = at - prev;
                float len = d.Length();
                // A ball that has not moved is skipped, as dividing by a zero length would spoil
                // its rotation. The axis is at right angles to the motion, and the angle is 2
                // radians per unit: one unit to the right turns by 2 about (0, −1, 0). The new
                // turn multiplies from the left, so it acts in the parent's axes.
                if (len > 0f)
                    Look.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(d.Y / len, -d.X / len, 0f), len * 2f) * Look.LocalRotation;
                prev = at;
            }

            public void OnCollisionEnter2D(Collision2D c)
            {
                // Runs for each driver that is told of a contact, so a pair of balls adds two.
                Host.Begins++;
                // Reading the impulse matters for fairness: the bare side also gathers its
                // contacts' impulses, so both pay for that work.
                ImpulseSum += c.TotalNormalImpulse;
                if (c.RelativeSpeed > 3f) Host.FastHits++;
            }
        }
    }

    // ---- the bare library world with the same bodies and listeners ----

    internal sealed class BareStage
    {
        private readonly World world;
        private readonly Body[] bodies;
        private readonly BareContacts contacts = new(256);
        private int step;
        private long begins;

        public BareStage(int count)
        {
            world = new World { Gravity = AVec.Zero };
            contacts.Attach(world);
            bodies = new Body[count + 1];
            // Converts a drag c so that 1 − Dt × result equals 1 / (1 + c × Dt). A drag of 2
            // becomes about 1.935, and both forms then keep about 0.968 of the velocity per step.
            float Damping(float c) => c / (1f + c * Dt);
            for (int i = 0; i <= count; i++)
            {
                var p = i == count ? Vector2.Zero : Start(i, count);
                var body = world.CreateBody(new AVec(p.X, p.Y), 0f, BodyType.Dynamic);
                var f = body.CreateCircle(Radius * Scale, 1f);
                f.Friction = 0.4f;
                f.Restitution = 0.25f;
                body.SleepingAllowed = false;
                body.LinearDamping = Damping(2f);
                body.AngularDamping = Damping(1f);
                // Set after the circle, whose density would otherwise decide the mass.
                body.Mass = i == count ? 0.5f : 1f;
                bodies[i] = body;
            }
        }

        public long ContactBegins() => begins;

        public void Run(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                // Advanced before the target is computed, in the same order as ball 0 does it in
                // OurStage.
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
                contacts.Begin();
                world.Step(Dt);
                begins += 2 * contacts.End(); // both sides, as ours reports
            }
        }

    }

    /// <summary>What a bare world does for contacts that ours does too: record begins, sum their impulses.</summary>
    internal sealed class BareContacts(int capacity)
    {
        /// <summary>
        /// Two parallel arrays: impulses[i] belongs to begun[i], and entries below count are the
        /// valid ones. Their fixed size means that recording a contact allocates nothing.
        /// </summary>
        private readonly Contact?[] begun = new Contact?[capacity];
        private readonly float[] impulses = new float[capacity];
        private int count;

        public void Attach(World world)
        {
            // The handlers are assigned, not added, so they replace any the world had before.
            world.ContactManager.BeginContact = OnBegin;
            world.ContactManager.PostSolve = OnPostSolve;
        }

        public void Begin() => count = 0;

        /// <summary>Number of contacts begun in the step; the pooled contacts are let go.</summary>
        public int End()
        {
            int n = count;
            for (int i = 0; i < n; i++) begun[i] = null;
            count = 0;
            return n;
        }

        private bool OnBegin(Contact c)
        {
            // When the arrays are full, the contact goes unrecorded and uncounted. The method
            // still returns true, because false would switch the collision itself off.
            if (count < begun.Length) { impulses[count] = 0f; begun[count++] = c; }
            return true;
        }

        private void OnPostSolve(Contact c, ContactVelocityConstraint vc)
        {
            // Also called for contacts that began in earlier steps; these match no entry and are
            // ignored. The search is linear over this step's begins, and a match adds up the
            // impulses of the contact's points.
            for (int i = 0; i < count; i++)
                if (begun[i] == c)
                {
                    for (int j = 0; j < vc.pointCount; j++) impulses[i] += vc.points[j].normalImpulse;
                    return;
                }
        }
    }
}
