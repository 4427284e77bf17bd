using System.Numerics;
using Vortigo.Engine.Scene;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vortigo.Engine.Physics;

/// <summary>
/// A rigid body of the scene's 2D physics world (the x–y plane). The node follows the body after every
/// physics step (x, y and the turn about z; z stays the node's own); moving the node moves the body.
/// Settings made before the body exists are kept and applied when it is made. Bodies never sleep.
/// Angles are in degrees, angular velocity in degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component, ITransformListener
{
    private float mass = 1f;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private bool kinematic;
    private bool continuous;
    private Vector2 velocity;
    private float angularVelocity; // radians per second while there is no body
    private PhysicsMaterial2D? sharedMaterial;

    internal ABody? body;
    internal PhysicsWorld2D? world;
    internal int worldIndex = -1;
    internal bool transformDirty;
    internal bool gone;
    internal Vector2 syncedPosition;
    internal float syncedAngle;
    internal bool hasMove;
    /// <summary>The body takes part in the steps (kept beside the library's flag, which lives on the body).</summary>
    internal bool simulated;
    internal Vector2 moveTarget;
    internal AVec velocityBeforeMove;

    /// <summary>The body's mass; kept across kinematic switches.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 0f ? value : 1e-4f;
            ApplyMass();
        }
    }

    /// <summary>Linear damping: each step the speed is divided by (1 + drag × step length).</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set { linearDrag = Clean(value); ApplyDamping(); }
    }

    /// <summary>Alias of <see cref="LinearDrag"/>.</summary>
    public float Drag { get => LinearDrag; set => LinearDrag = value; }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Clean(value); ApplyDamping(); }
    }

    /// <summary>A kinematic body is not moved by contacts or forces, only by its velocity and by its node.</summary>
    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (body == null) return;
            world?.EnsureUnlocked();
            body.BodyType = kinematic ? ABodyType.Kinematic : ABodyType.Dynamic;
            ApplyMass(); // the library resets the mass from the shapes when the type changes
        }
    }

    /// <summary>
    /// Swept collision against every other body, so a very fast body cannot pass through another in one
    /// step. Off by default: collision is checked at the end of each step, which is enough while a body
    /// moves less than its own size per step, and the library's swept pass allocates for every close pair.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            if (continuous == value) return;
            continuous = value;
            if (body == null) return;
            world?.EnsureUnlocked();
            ApplyCollisionMode(body);
            world?.SweptChanged(value);
        }
    }

    public Vector2 Velocity
    {
        get => body != null ? ToNum(body.LinearVelocity) : velocity;
        set
        {
            if (!IsFinite(value)) value = Vector2.Zero;
            velocity = value;
            if (body != null) body.LinearVelocity = ToAether(value);
        }
    }

    /// <summary>Degrees per second about z.</summary>
    public float AngularVelocity
    {
        get => (body != null ? body.AngularVelocity : angularVelocity) * RadToDeg;
        set
        {
            float rad = float.IsFinite(value) ? value * DegToRad : 0f;
            angularVelocity = rad;
            if (body != null) body.AngularVelocity = rad;
        }
    }

    /// <summary>World position of the body in the physics plane.</summary>
    public Vector2 Position
    {
        get
        {
            if (body == null || transformDirty) { var p = Node.Position; return new Vector2(p.X, p.Y); }
            return ToNum(body.Position);
        }
        set
        {
            if (!IsFinite(value)) return;
            var p = Node.Position;
            Node.Position = new Vector3(value.X, value.Y, p.Z);
            world?.SyncBodyFromNode(this);
        }
    }

    /// <summary>Turn of the body about z, in degrees.</summary>
    public float Rotation
    {
        get => body == null || transformDirty ? PhysicsWorld2D.TwistZ(Node.Rotation) * RadToDeg : body.Rotation * RadToDeg;
        set
        {
            if (!float.IsFinite(value)) return;
            Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * DegToRad);
            world?.SyncBodyFromNode(this);
        }
    }

    /// <summary>Material for this body's colliders that have none of their own.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; world?.RefreshMaterials(this); }
    }

    /// <summary>Whether the body takes part in the simulation now (its node is showing).</summary>
    public bool IsSimulated => body != null && body.Enabled;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!IsFinite(force)) return;
        var b = EnsureBody();
        if (b == null) return;
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(ToAether(force));
        else b.ApplyForce(ToAether(force));
    }

    /// <summary>A force or impulse at a world point (off the centre it also turns the body).</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) return;
        var b = EnsureBody();
        if (b == null) return;
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(ToAether(force), ToAether(position));
        else b.ApplyForce(ToAether(force), ToAether(position));
    }

    /// <summary>A torque (N·m) or angular impulse about z.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque)) return;
        var b = EnsureBody();
        if (b == null) return;
        if (mode == ForceMode2D.Impulse) b.ApplyAngularImpulse(torque);
        else b.ApplyTorque(torque);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!IsFinite(position)) return;
        hasMove = true;
        moveTarget = position;
        world?.QueueMove(this);
    }

    // ---- lifecycle ----

    protected override void Awake() => EnsureBody();

    protected override void OnEnable()
    {
        var b = EnsureBody();
        if (b != null && world != null && !b.Enabled)
        {
            world.EnsureUnlocked();
            world.SyncBodyFromNode(this);
            b.Enabled = true;
            simulated = true;
        }
    }

    protected override void OnDisable()
    {
        if (body != null && world != null && body.Enabled && !world.IsDisposed)
        {
            world.EnsureUnlocked();
            body.Enabled = false;
            simulated = false;
        }
    }

    protected override void OnDestroy()
    {
        gone = true;
        world?.RemoveBody(this);
    }

    void ITransformListener.OnTransformChanged()
    {
        if (world == null || world.WritingNodes || transformDirty) return;
        transformDirty = true;
        world.MarkDirty(this);
    }

    /// <summary>Makes the body now if the node's scene can hold one (also used by colliders that attach early).</summary>
    internal ABody? EnsureBody()
    {
        if (body != null) return body;
        if (IsDestroyed || gone || node == null) return null;
        var w = Node.Scene.Feature<PhysicsWorld2D>();
        if (w.IsDisposed) return null;
        w.AddBody(this);
        return body;
    }

    internal void OnBodyCreated(ABody b)
    {
        ApplyDamping();
        b.SleepingAllowed = false;
        b.IgnoreGravity = false;
        b.LinearVelocity = ToAether(velocity);
        b.AngularVelocity = angularVelocity;
        b.Tag = this;
        ApplyCollisionMode(b);
    }

    private void ApplyCollisionMode(ABody b)
    {
        b.IgnoreCCD = !continuous;
        b.IsBullet = continuous;
    }

    internal void ApplyDamping()
    {
        if (body == null || world == null) return;
        body.LinearDamping = world.LibraryDamping(linearDrag);
        body.AngularDamping = world.LibraryDamping(angularDrag);
    }

    /// <summary>Sets the kept mass on the body, scaling the shapes' inertia to match it.</summary>
    internal void ApplyMass()
    {
        if (body == null || kinematic || body.BodyType != ABodyType.Dynamic) return;
        world?.EnsureUnlocked();
        body.ResetMassData();
        float shapeMass = body.Mass;
        float shapeInertia = body.Inertia;
        body.Mass = mass;
        if (shapeMass > 0f && shapeInertia > 0f) body.Inertia = shapeInertia * (mass / shapeMass);
        else body.Inertia = 0.5f * mass * 0.25f; // no shapes yet: a half-unit disc
    }

    internal void Detached()
    {
        if (body != null)
        {
            velocity = ToNum(body.LinearVelocity);
            angularVelocity = body.AngularVelocity;
        }
        body = null;
        world = null;
        simulated = false;
        worldIndex = -1;
        transformDirty = false;
        hasMove = false;
    }

    internal const float DegToRad = MathF.PI / 180f;
    internal const float RadToDeg = 180f / MathF.PI;

    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNum(AVec v) => new(v.X, v.Y);
    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
    private static float Clean(float v) => float.IsFinite(v) ? Math.Max(0f, v) : 0f;
}
