using System.Numerics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AVelocityConstraint = nkast.Aether.Physics2D.Dynamics.Contacts.ContactVelocityConstraint;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using LibrarySettings = nkast.Aether.Physics2D.Settings;

namespace Vortigo.Engine.Physics;

/// <summary>
/// The 2D physics world of one scene (get it with <c>scene.Feature&lt;PhysicsWorld2D&gt;()</c>). It has no
/// gravity: the play plane is x–y and nothing pulls within it. Each physics step of the engine it takes
/// the nodes moved by the game, steps the world, moves the nodes of the bodies, then reports the contacts
/// and trigger overlaps that began in that step.
/// </summary>
public sealed class PhysicsWorld2D : ISceneFeature, IFixedStepSystem, IDisposable
{
    private readonly AWorld world;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Rigidbody2D> dirtyBodies = new();
    private readonly List<Collider2D> dirtyColliders = new();
    private readonly List<Rigidbody2D> moves = new();
    private readonly List<Collider2D> scratch = new();
    private readonly Collision2D collision = new();
    private ContactRecord[] records = new ContactRecord[16];
    private readonly Dictionary<PairKey, int> overlaps = new();
    private ShapeCircle[] triggerCircles = new ShapeCircle[16];
    private ShapeCircle[] movingCircles = new ShapeCircle[16];
    private ShapeCircle[] stillCircles = new ShapeCircle[16];
    private int nextPairId;
    private int sweptBodies;
    private int recordCount;
    private volatile bool materialsEdited;
    private float dampingStep;

    public PhysicsWorld2D()
    {
        world = new AWorld();
        world.Gravity = AVec.Zero;
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.PostSolve = OnPostSolve;
    }

    public GameScene? Scene { get; private set; }

    /// <summary>The library world, for diagnostics and benchmarks.</summary>
    public AWorld World => world;

    public bool IsDisposed { get; private set; }

    /// <summary>True while the physics moves nodes after a step (node listeners ignore those moves).</summary>
    public bool WritingNodes { get; private set; }

    /// <summary>Steps run so far.</summary>
    public int StepCount { get; private set; }

    public int BodyCount => bodies.Count;

    /// <summary>Contacts and trigger overlaps begun so far (for diagnostics and benchmarks).</summary>
    public long ContactsBegun { get; private set; }

    /// <summary>Pull applied to every dynamic body; zero for the game.</summary>
    public Vector2 Gravity
    {
        get => Rigidbody2D.ToNum(world.Gravity);
        set => world.Gravity = Rigidbody2D.ToAether(value);
    }

    void ISceneFeature.Attach(GameScene scene)
    {
        Scene = scene;
        scene.AddStepSystem(this);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Scene?.RemoveStepSystem(this);
        foreach (var rb in bodies) rb.Detached();
        bodies.Clear();
        sweptBodies = 0;
        foreach (var c in colliders) { c.world = null; c.fixture = null; c.staticBody = null; c.attachedBody = null; }
        colliders.Clear();
        overlaps.Clear();
        world.Clear();
    }

    // ---- the step ----

    /// <summary>One physics step of <paramref name="dt"/> game seconds. Nothing happens for a zero or invalid step.</summary>
    public void Step(float dt)
    {
        if (IsDisposed || !float.IsFinite(dt) || dt <= 0f) return;
        Flush();
        if (dt != dampingStep)
        {
            dampingStep = dt;
            for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyDamping();
        }

        for (int i = 0; i < moves.Count; i++)
        {
            var rb = moves[i];
            if (rb.body == null || !rb.hasMove) continue;
            rb.velocityBeforeMove = rb.body.LinearVelocity;
            var p = rb.body.Position;
            rb.body.LinearVelocity = new AVec((rb.moveTarget.X - p.X) / dt, (rb.moveTarget.Y - p.Y) / dt);
        }

        recordCount = 0;
        StepLibraryWorld(dt);
        StepCount++;

        for (int i = 0; i < moves.Count; i++)
        {
            var rb = moves[i];
            if (rb.body != null && rb.hasMove) rb.body.LinearVelocity = rb.velocityBeforeMove;
            rb.hasMove = false;
        }
        moves.Clear();

        WriteNodes();
        CopyContacts();
        FindTriggerOverlaps();
        Deliver();
    }

    // The library's switch for its swept pass is one for the whole process; worlds on other threads (tests) wait here.
    private static readonly Lock SweptSwitch = new();

    /// <summary>
    /// Steps the library world. Its swept pass walks every contact and body after the solve, yet acts only on a
    /// pair with a body that asked for swept collision; without such a body it is left out, which changes nothing.
    /// </summary>
    private void StepLibraryWorld(float dt)
    {
        bool swept = sweptBodies > 0;
        lock (SweptSwitch)
        {
            bool was = LibrarySettings.ContinuousPhysics;
            LibrarySettings.ContinuousPhysics = was && swept;
            try { world.Step(dt); }
            finally { LibrarySettings.ContinuousPhysics = was; }
        }
    }

    /// <summary>Applies pending node moves, shape changes and material edits to the world.</summary>
    public void Flush()
    {
        if (IsDisposed) return;
        // Bodies first: a shape's place on its body is measured from where the body is now.
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            if (rb.world == this && rb.transformDirty) SyncBodyFromNode(rb);
            rb.transformDirty = false;
        }
        dirtyBodies.Clear();

        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.shapeDirty = false;
            if (c.world == this && !c.IsDestroyed) Resolve(c);
        }
        dirtyColliders.Clear();

        // An edited material marks the worlds that use it; here only the colliders using it are applied again.
        if (materialsEdited)
        {
            materialsEdited = false;
            for (int i = 0; i < colliders.Count; i++) colliders[i].RefreshMaterialIfChanged();
        }
    }

    private void WriteNodes()
    {
        WritingNodes = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                // Parked bodies (pooled balls) are most of the list: their flag is read without touching the body.
                if (!rb.simulated) continue;
                var b = rb.body;
                if (b == null || b.BodyType == ABodyType.Static) continue;
                var p = b.Position;
                float a = b.Rotation;
                bool moved = p.X != rb.syncedPosition.X || p.Y != rb.syncedPosition.Y;
                float turn = a - rb.syncedAngle;
                if (!moved && turn == 0f) continue;
                var n = rb.Node;
                // Only the body's own turn is added, so a 3D look set on the node (rolling) is kept.
                if (moved && turn != 0f)
                    n.SetPositionAndRotation(new Vector3(p.X, p.Y, n.Position.Z), Turned(n, turn));
                else if (moved) n.Position = new Vector3(p.X, p.Y, n.Position.Z);
                else n.Rotation = Turned(n, turn);
                rb.syncedPosition = new Vector2(p.X, p.Y);
                rb.syncedAngle = a;
            }
        }
        finally { WritingNodes = false; }
    }

    private static Quaternion Turned(Node n, float turn)
        => Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn) * n.Rotation);

    // ---- contacts ----

    private struct ContactRecord
    {
        public AContact Contact;
        public Collider2D A, B;
        public Rigidbody2D? BodyA, BodyB;
        public Vector2 RelativeVelocity; // B relative to A
        public bool Trigger;
        public bool Valid;
        public float Impulse0, Impulse1;
        public int PointCount;
        public Vector2 Normal; // from A to B
        public Vector2 Point0, Point1;
    }

    private bool OnBeginContact(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa?.Tag is not Collider2D a || fb?.Tag is not Collider2D b) return true;
        // Trigger overlaps are found by FindTriggerOverlaps; triggers are filtered out of the library's pairs.
        if (fa.IsSensor || fb.IsSensor) return true;
        ContactsBegun++;
        if (recordCount == records.Length) Array.Resize(ref records, records.Length * 2);
        ref var r = ref records[recordCount++];
        r.Contact = contact;
        r.A = a;
        r.B = b;
        r.BodyA = a.attachedBody;
        r.BodyB = b.attachedBody;
        r.Trigger = false;
        var va = fa.Body.LinearVelocity;
        var vb = fb.Body.LinearVelocity;
        r.RelativeVelocity = new Vector2(vb.X - va.X, vb.Y - va.Y);
        r.Impulse0 = r.Impulse1 = 0f;
        r.PointCount = 0;
        r.Valid = true;
        return true;
    }

    private void OnPostSolve(AContact contact, AVelocityConstraint constraint)
    {
        // Only the contacts that began in this step need their impulses.
        for (int i = 0; i < recordCount; i++)
        {
            ref var r = ref records[i];
            if (r.Contact != contact || r.Trigger) continue;
            var pts = constraint.points;
            int n = Math.Min(constraint.pointCount, 2);
            if (n > 0) r.Impulse0 += pts[0].normalImpulse;
            if (n > 1) r.Impulse1 += pts[1].normalImpulse;
            return;
        }
    }

    /// <summary>Contacts are pooled by the library: take what the callbacks need before anyone can remove a shape.</summary>
    private void CopyContacts()
    {
        for (int i = 0; i < recordCount; i++)
        {
            ref var r = ref records[i];
            var c = r.Contact;
            if (c.FixtureA?.Tag != r.A || c.FixtureB?.Tag != r.B) { r.Valid = false; continue; }
            if (r.Trigger) continue;
            r.PointCount = Math.Min(c.Manifold.PointCount, 2);
            if (r.PointCount == 0) continue;
            c.GetWorldManifold(out var normal, out var points);
            r.Normal = new Vector2(normal.X, normal.Y);
            r.Point0 = new Vector2(points[0].X, points[0].Y);
            if (r.PointCount > 1) r.Point1 = new Vector2(points[1].X, points[1].Y);
        }
    }

    private void Deliver()
    {
        try
        {
            for (int i = 0; i < recordCount; i++)
            {
                ref var r = ref records[i];
                r.Contact = null!;
                if (!r.Valid) continue;
                if (r.Trigger)
                {
                    DeliverTrigger(r.A, r.BodyA, r.B);
                    DeliverTrigger(r.B, r.BodyB, r.A);
                }
                else
                {
                    DeliverCollision(ref r, sideA: true);
                    DeliverCollision(ref r, sideA: false);
                }
            }
        }
        finally
        {
            for (int i = 0; i < recordCount; i++) records[i] = default;
            recordCount = 0;
        }
    }

    // ---- trigger overlaps ----

    /// <summary>A pair of colliders, the one that joined the world first as A.</summary>
    private readonly struct PairKey : IEquatable<PairKey>
    {
        public readonly Collider2D A, B;
        public PairKey(Collider2D x, Collider2D y)
        {
            if (x.pairId <= y.pairId) { A = x; B = y; } else { A = y; B = x; }
        }
        public bool Equals(PairKey o) => ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B);
        public override bool Equals(object? obj) => obj is PairKey o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(A.pairId, B.pairId);
    }

    private struct ShapeCircle
    {
        public Collider2D C;
        public ABody Body;
        public Vector2 Centre;
        public float Radius;
    }

    /// <summary>
    /// Tests every live trigger against the shapes that could touch it (as the library pairs them: not on
    /// the same body, at least one side on a dynamic body) and records each overlap that began this step.
    /// Shapes are few, so a plain loop beats keeping a broad phase of our own.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        // Most steps of play have no trigger in the world at all: then nothing can begin and every overlap has ended.
        bool anyTrigger = false;
        for (int i = 0; i < colliders.Count && !anyTrigger; i++) anyTrigger = colliders[i].IsTrigger;
        if (!anyTrigger)
        {
            if (overlaps.Count > 0) overlaps.Clear();
            return;
        }

        int triggers = 0, moving = 0, still = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var f = c.fixture;
            var b = f?.Body;
            if (b == null || !b.Enabled || c.IsDestroyed || f!.Shape is not nkast.Aether.Physics2D.Collision.Shapes.CircleShape shape) continue;
            var p = b.GetWorldPoint(shape.Position);
            var circle = new ShapeCircle { C = c, Body = b, Centre = new Vector2(p.X, p.Y), Radius = shape.Radius };
            if (c.IsTrigger) Push(ref triggerCircles, ref triggers, circle);
            if (b.BodyType == ABodyType.Dynamic) Push(ref movingCircles, ref moving, circle);
            else Push(ref stillCircles, ref still, circle);
        }

        int step = StepCount;
        if (triggers > 0)
        {
            for (int t = 0; t < triggers; t++)
            {
                ref var tc = ref triggerCircles[t];
                for (int i = 0; i < moving; i++) TestPair(ref tc, ref movingCircles[i], step);
                if (tc.Body.BodyType == ABodyType.Dynamic)
                    for (int i = 0; i < still; i++) TestPair(ref tc, ref stillCircles[i], step);
            }
        }

        // Overlaps not seen this step have ended (removing while enumerating is allowed for this dictionary).
        if (overlaps.Count > 0)
            foreach (var kv in overlaps)
                if (kv.Value != step) overlaps.Remove(kv.Key);

        Array.Clear(triggerCircles, 0, triggers);
        Array.Clear(movingCircles, 0, moving);
        Array.Clear(stillCircles, 0, still);
    }

    private static void Push(ref ShapeCircle[] list, ref int count, in ShapeCircle c)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = c;
    }

    private void TestPair(ref ShapeCircle t, ref ShapeCircle o, int step)
    {
        if (ReferenceEquals(t.Body, o.Body)) return;
        float r = t.Radius + o.Radius;
        if (Vector2.DistanceSquared(t.Centre, o.Centre) >= r * r) return;
        ref int seen = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(overlaps, new PairKey(t.C, o.C), out bool existed);
        // Two triggers meet from both sides' loops: the first visit of the step counts.
        if (existed && seen == step) return;
        bool began = !existed;
        seen = step;
        if (!began) return;

        ContactsBegun++;
        if (recordCount == records.Length) Array.Resize(ref records, records.Length * 2);
        ref var rec = ref records[recordCount++];
        rec = default;
        // The trigger's side hears first.
        rec.A = t.C;
        rec.B = o.C;
        rec.BodyA = t.C.attachedBody;
        rec.BodyB = o.C.attachedBody;
        rec.Trigger = true;
        rec.Valid = true;
    }

    private void ForgetOverlaps(Collider2D c)
    {
        if (overlaps.Count == 0) return;
        foreach (var kv in overlaps)
            if (ReferenceEquals(kv.Key.A, c) || ReferenceEquals(kv.Key.B, c)) overlaps.Remove(kv.Key);
    }

    private static bool Alive(Collider2D c) => !c.IsDestroyed && c.node != null && !c.Node.IsDestroyed;

    private static void DeliverTrigger(Collider2D self, Rigidbody2D? body, Collider2D other)
    {
        if (!Alive(self) || !Alive(other)) return;
        var n = self.Node;
        SendTrigger(n, other);
        if (body != null && !body.IsDestroyed && body.node != null && body.Node != n && Alive(self) && Alive(other)) SendTrigger(body.Node, other);
    }

    private static void SendTrigger(Node n, Collider2D other)
    {
        var list = n.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ITriggerEnter2D h || list[i].IsDestroyed || !n.Showing) continue;
            try { h.OnTriggerEnter2D(other); }
            catch (Exception e) { Log.Exception(list[i].ToString(), e); }
            if (other.IsDestroyed) return;
        }
    }

    private void DeliverCollision(ref ContactRecord r, bool sideA)
    {
        var self = sideA ? r.A : r.B;
        var other = sideA ? r.B : r.A;
        var body = sideA ? r.BodyA : r.BodyB;
        var otherBody = sideA ? r.BodyB : r.BodyA;
        if (!Alive(self) || !Alive(other)) return;
        var rel = sideA ? r.RelativeVelocity : -r.RelativeVelocity;
        // The normal as this side sees it: from the other collider toward this one.
        var normal = sideA ? -r.Normal : r.Normal;

        FillCollision(ref r, self, body, other, otherBody, rel, normal);
        var n = self.Node;
        SendCollision(n, self, other);
        if (body != null && !body.IsDestroyed && body.node != null && body.Node != n && Alive(self) && Alive(other))
        {
            FillCollision(ref r, self, body, other, otherBody, rel, normal);
            SendCollision(body.Node, self, other);
        }
    }

    private void FillCollision(ref ContactRecord r, Collider2D self, Rigidbody2D? body, Collider2D other, Rigidbody2D? otherBody, Vector2 rel, Vector2 normal)
    {
        collision.Set(self, body, other, otherBody, rel);
        if (r.PointCount > 0) collision.AddPoint(new ContactPoint2D(r.Point0, normal, r.Impulse0));
        if (r.PointCount > 1) collision.AddPoint(new ContactPoint2D(r.Point1, normal, r.Impulse1));
    }

    private void SendCollision(Node n, Collider2D self, Collider2D other)
    {
        var list = n.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ICollisionEnter2D h || list[i].IsDestroyed || !n.Showing) continue;
            try { h.OnCollisionEnter2D(collision); }
            catch (Exception e) { Log.Exception(list[i].ToString(), e); }
            if (!Alive(self) || !Alive(other)) return;
        }
    }

    // ---- bodies ----

    internal void AddBody(Rigidbody2D rb)
    {
        EnsureUnlocked();
        var n = rb.Node;
        var p = n.Position;
        float angle = TwistZ(n.Rotation);
        var b = world.CreateBody(new AVec(p.X, p.Y), angle, rb.IsKinematic ? ABodyType.Kinematic : ABodyType.Dynamic);
        rb.body = b;
        rb.world = this;
        rb.worldIndex = bodies.Count;
        bodies.Add(rb);
        rb.syncedPosition = new Vector2(p.X, p.Y);
        rb.syncedAngle = angle;
        rb.OnBodyCreated(b);
        rb.ApplyMass();
        if (rb.ContinuousCollision) sweptBodies++;
        rb.simulated = n.Showing;
        if (!n.Showing) b.Enabled = false;

        // Shapes below that were static (or on an outer body) now belong to this body.
        scratch.Clear();
        n.GetComponentsInChildren(scratch, includeHidden: false);
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i].world == this && scratch[i].attachedBody != rb) Resolve(scratch[i]);
        scratch.Clear();
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.world != this) return;
        var b = rb.body;
        int idx = rb.worldIndex;
        if (idx >= 0 && idx < bodies.Count && bodies[idx] == rb)
        {
            int last = bodies.Count - 1;
            bodies[idx] = bodies[last];
            bodies[idx].worldIndex = idx;
            bodies.RemoveAt(last);
        }
        if (rb.body != null && rb.ContinuousCollision) sweptBodies--;
        rb.Detached();
        if (IsDisposed || b == null) return;
        EnsureUnlocked();

        // Shapes still attached (the body component alone was removed) go to the next body up, or static.
        scratch.Clear();
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].attachedBody == rb) scratch.Add(colliders[i]);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.fixture?.Body == b) b.Remove(c.fixture);
            c.attachedBody = null;
        }
        world.Remove(b);
        for (int i = 0; i < scratch.Count; i++) Resolve(scratch[i]);
        scratch.Clear();
    }

    /// <summary>
    /// The library damps by (1 − c·h) per step; the game's drag numbers mean 1 / (1 + c·h), which also
    /// stays sane for long steps. This is the library coefficient that gives the latter.
    /// </summary>
    internal float LibraryDamping(float drag)
    {
        float h = dampingStep > 0f ? dampingStep : Scene?.Engine.Clock.FixedDeltaTime ?? 0.02f;
        return drag / (1f + drag * h);
    }

    internal void MarkDirty(Rigidbody2D rb) => dirtyBodies.Add(rb);
    internal void MarkDirty(Collider2D c) => dirtyColliders.Add(c);

    internal void QueueMove(Rigidbody2D rb) => moves.Add(rb);

    /// <summary>A body of this world started or stopped asking for swept collision.</summary>
    internal void SweptChanged(bool swept) => sweptBodies += swept ? 1 : -1;

    /// <summary>Puts the body where its node is now.</summary>
    internal void SyncBodyFromNode(Rigidbody2D rb)
    {
        rb.transformDirty = false;
        var b = rb.body;
        if (b == null || IsDisposed) return;
        EnsureUnlocked();
        var n = rb.Node;
        var p = n.Position;
        float angle = TwistZ(n.Rotation);
        var cur = b.Position;
        bool moved = MathF.Abs(cur.X - p.X) > 1e-6f || MathF.Abs(cur.Y - p.Y) > 1e-6f;
        bool turned = MathF.Abs(AngleDelta(b.Rotation, angle)) > 1e-6f;
        if (moved) b.SetTransform(new AVec(p.X, p.Y), turned ? angle : b.Rotation);
        else if (turned)
        {
            // A node turned in place (a rolling look written every step): when every shape is a circle about the
            // body's origin the turn moves no shape, so no contact can start and the library's search is skipped.
            var at = b.Position;
            if (OnlyCentredCircles(b)) b.SetTransformIgnoreContacts(ref at, angle);
            else b.SetTransform(at, angle);
        }
        rb.syncedPosition = Rigidbody2D.ToNum(b.Position);
        rb.syncedAngle = b.Rotation;
    }

    private static bool OnlyCentredCircles(ABody b)
    {
        var list = b.FixtureList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Shape is not nkast.Aether.Physics2D.Collision.Shapes.CircleShape c || c.Position != AVec.Zero) return false;
        return true;
    }

    /// <summary>A material a collider of this world uses was edited.</summary>
    internal void MaterialEdited() => materialsEdited = true;

    internal void RefreshMaterials(Rigidbody2D rb)
    {
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].attachedBody == rb) colliders[i].ApplyMaterial();
    }

    internal void EnsureUnlocked()
    {
        if (world.IsLocked) throw new InvalidOperationException("The physics world is stepping; change bodies in FixedUpdate or in contact callbacks.");
    }

    // ---- colliders ----

    internal void AttachCollider(Collider2D c)
    {
        if (IsDisposed) return;
        if (c.world != this)
        {
            c.world = this;
            c.pairId = ++nextPairId;
            colliders.Add(c);
        }
        c.shapeDirty = false;
        Resolve(c);
    }

    internal void DetachCollider(Collider2D c, bool keepFixture)
    {
        if (c.world != this) return;
        if (!IsDisposed)
        {
            EnsureUnlocked();
            var f = c.fixture;
            if (f?.Body != null) f.Body.Remove(f);
            if (c.staticBody != null) { world.Remove(c.staticBody); c.staticBody = null; }
            c.attachedBody?.ApplyMass();
        }
        c.attachedBody = null;
        if (!keepFixture) c.fixture = null;
        c.world = null;
        c.shapeDirty = false;
        colliders.Remove(c);
        ForgetOverlaps(c);
    }

    /// <summary>Finds the collider's body (or makes its static one) and brings its shape up to date.</summary>
    private void Resolve(Collider2D c)
    {
        EnsureUnlocked();
        var rb = FindBody(c.Node);
        ABody? target = rb?.EnsureBody();
        if (target == null) rb = null;
        else if (rb!.transformDirty) SyncBodyFromNode(rb);

        var n = c.Node;
        Vector2 centre;
        float scale = CircleCollider2D.ScaleOf(n);
        c.resolvedScale = n.LossyScale;
        if (rb != null)
        {
            if (c.staticBody != null)
            {
                if (c.fixture?.Body == c.staticBody) c.staticBody.Remove(c.fixture);
                world.Remove(c.staticBody);
                c.staticBody = null;
            }
            centre = BodyLocal(target!, n.TransformPoint(new Vector3(c.Offset, 0f)));
        }
        else
        {
            var p = n.Position;
            float angle = TwistZ(n.Rotation);
            if (c.staticBody == null)
            {
                c.staticBody = world.CreateBody(new AVec(p.X, p.Y), angle, ABodyType.Static);
                c.staticBody.Tag = c;
                // Swept collision is asked for by the moving body (see Rigidbody2D.ContinuousCollision).
                c.staticBody.IgnoreCCD = true;
            }
            else
            {
                var cur = c.staticBody.Position;
                if (MathF.Abs(cur.X - p.X) > 1e-6f || MathF.Abs(cur.Y - p.Y) > 1e-6f || MathF.Abs(AngleDelta(c.staticBody.Rotation, angle)) > 1e-6f)
                    c.staticBody.SetTransform(new AVec(p.X, p.Y), angle);
            }
            target = c.staticBody;
            var s = n.LossyScale;
            centre = new Vector2(c.Offset.X * s.X, c.Offset.Y * s.Y);
        }

        var old = c.attachedBody;
        c.attachedBody = rb;
        ABody into = target!;
        if (c.fixture == null)
        {
            c.fixture = new AFixture(c.CreateShape(centre, scale)) { Tag = c };
            c.ApplyTriggerMode();
            c.ApplyMaterial();
            into.Add(c.fixture);
        }
        else if (c.fixture.Body != into)
        {
            var prev = c.fixture.Body;
            if (prev != null) prev.Remove(c.fixture);
            c.UpdateShape(c.fixture.Shape, centre, scale);
            c.ApplyTriggerMode();
            c.ApplyMaterial();
            into.Add(c.fixture);
        }
        else if (c.UpdateShape(c.fixture.Shape, centre, scale))
        {
            // Same fixture, new size: refresh its broad-phase box without breaking its contacts.
            var xf = into.GetTransform();
            var pos = xf.p;
            into.SetTransformIgnoreContacts(ref pos, into.Rotation);
        }
        else if (old == rb)
        {
            return;
        }
        else c.ApplyMaterial();

        if (old != null && old != rb) old.ApplyMass();
        rb?.ApplyMass();
    }

    private static Rigidbody2D? FindBody(Node n)
    {
        for (var cur = n; cur != null; cur = cur.Parent)
        {
            var comps = cur.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb.IsDestroyed && !rb.gone) return rb;
        }
        return null;
    }

    private static Vector2 BodyLocal(ABody b, Vector3 world)
    {
        var p = b.Position;
        float a = b.Rotation;
        float dx = world.X - p.X, dy = world.Y - p.Y;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vector2(cos * dx + sin * dy, -sin * dx + cos * dy);
    }

    /// <summary>The turn of a rotation about z (its twist), in radians.</summary>
    internal static float TwistZ(Quaternion q)
    {
        if (q.Z == 0f && q.W == 0f) return 0f;
        return 2f * MathF.Atan2(q.Z, q.W);
    }

    private static float AngleDelta(float a, float b)
    {
        float d = (b - a) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        else if (d < -MathF.PI) d += 2f * MathF.PI;
        return d;
    }
}
