using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vortigo.Engine.Scene;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Category = nkast.Aether.Physics2D.Dynamics.Category;

namespace Vortigo.Engine.Physics;

/// <summary>
/// A shape of the 2D physics world. It belongs to the body of the nearest <see cref="Rigidbody2D"/> on its
/// node or an ancestor, or to a static body of its own when there is none. Disabling the component or
/// hiding the node takes the shape out of the world.
/// </summary>
public abstract class Collider2D : Component, ITransformListener
{
    private bool isTrigger;
    private PhysicsMaterial2D? sharedMaterial;

    internal AFixture? fixture;
    internal Rigidbody2D? attachedBody;
    internal ABody? staticBody;
    internal PhysicsWorld2D? world;
    internal bool shapeDirty;
    /// <summary>The node's scale when the shape was last made (for the shortcut above).</summary>
    internal Vector3 resolvedScale = new(float.NaN);
    internal PhysicsMaterial2D? appliedMaterial;
    internal int materialVersion = -1;
    internal int pairId;

    /// <summary>A trigger reports overlaps (<see cref="ITriggerEnter2D"/>) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ApplyTriggerMode();
        }
    }

    /// <summary>This collider's own material; without one the body's, else <see cref="PhysicsMaterial2D.Default"/>.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ApplyMaterial(); }
    }

    /// <summary>The material in use.</summary>
    public PhysicsMaterial2D EffectiveMaterial => sharedMaterial ?? attachedBody?.SharedMaterial ?? PhysicsMaterial2D.Default;

    /// <summary>The rigidbody this shape belongs to (none: static).</summary>
    public Rigidbody2D? AttachedRigidbody => attachedBody;

    /// <summary>Whether the shape is in the world now.</summary>
    public bool IsInWorld => fixture?.Body != null && fixture.Body.Enabled;

    /// <summary>Offset of the shape's centre in the node's own frame (scaled with the node).</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            offset = value;
            MarkShapeDirty();
        }
    }
    private Vector2 offset;

    protected override void OnEnable() => Node.Scene.Feature<PhysicsWorld2D>().AttachCollider(this);
    protected override void OnDisable() => world?.DetachCollider(this, keepFixture: true);
    protected override void OnDestroy() => world?.DetachCollider(this, keepFixture: false);

    void ITransformListener.OnTransformChanged()
    {
        // The physics writing a body's node moves its shapes with it: nothing to redo.
        if (world == null || world.WritingNodes) return;
        // A centred shape on its own body's node moves and turns with the body (which syncs itself): only a new
        // size changes it. Balls written every step (their roll, their fall) then cost no shape work.
        if (attachedBody != null && ReferenceEquals(attachedBody.Node, Node) && offset == Vector2.Zero && Node.LossyScale == resolvedScale) return;
        MarkShapeDirty();
    }

    internal void MarkShapeDirty()
    {
        if (shapeDirty || world == null) return;
        shapeDirty = true;
        world.MarkDirty(this);
    }

    /// <summary>
    /// Triggers take no part in the library's contacts: its overlap test for sensors makes garbage every
    /// step for every close pair, so the world tests trigger overlaps itself (see PhysicsWorld2D).
    /// </summary>
    internal void ApplyTriggerMode()
    {
        if (fixture == null) return;
        var with = isTrigger ? Category.None : Category.All;
        if (fixture.IsSensor != isTrigger) fixture.IsSensor = isTrigger;
        if (fixture.CollidesWith != with) fixture.CollidesWith = with;
    }

    internal void ApplyMaterial()
    {
        if (fixture == null) return;
        var m = EffectiveMaterial;
        fixture.Friction = m.Friction;
        fixture.Restitution = m.Bounciness;
        appliedMaterial = m;
        materialVersion = m.Version;
        MaterialApplications++;
        if (world != null) m.AddUser(world);
    }

    /// <summary>Applies the material again only when it, or the one in use, changed since.</summary>
    internal void RefreshMaterialIfChanged()
    {
        if (fixture == null) return;
        var m = EffectiveMaterial;
        if (!ReferenceEquals(m, appliedMaterial) || m.Version != materialVersion) ApplyMaterial();
    }

    /// <summary>How often this collider's material reached the physics shape (diagnostics, tests).</summary>
    internal int MaterialApplications { get; private set; }

    /// <summary>Makes a new library shape at the given scaled size and body-local centre.</summary>
    internal abstract Shape CreateShape(Vector2 bodyLocalCentre, float scale);

    /// <summary>Updates the fixture's shape in place; false when it already matches.</summary>
    internal abstract bool UpdateShape(Shape shape, Vector2 bodyLocalCentre, float scale);
}

/// <summary>A circle collider. Its radius is scaled by the larger of the node's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    /// <summary>Radius in the node's own units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            float r = float.IsFinite(value) ? Math.Max(0.0001f, value) : 0.5f;
            if (r == radius) return;
            radius = r;
            MarkShapeDirty();
        }
    }

    /// <summary>Radius in world units: <see cref="Radius"/> × the larger of the node's x and y scale.</summary>
    public float WorldRadius => radius * ScaleOf(Node);

    internal static float ScaleOf(Node n)
    {
        var s = n.LossyScale;
        float k = Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return k > 0f && float.IsFinite(k) ? k : 0.0001f;
    }

    internal override Shape CreateShape(Vector2 centre, float scale)
    {
        var c = new CircleShape(Math.Max(0.0001f, radius * scale), 1f);
        c.Position = new nkast.Aether.Physics2D.Common.Vector2(centre.X, centre.Y);
        return c;
    }

    internal override bool UpdateShape(Shape shape, Vector2 centre, float scale)
    {
        var c = (CircleShape)shape;
        float r = Math.Max(0.0001f, radius * scale);
        var p = new nkast.Aether.Physics2D.Common.Vector2(centre.X, centre.Y);
        if (MathF.Abs(c.Radius - r) < 1e-6f && MathF.Abs(c.Position.X - p.X) < 1e-6f && MathF.Abs(c.Position.Y - p.Y) < 1e-6f)
            return false;
        c.Radius = r;
        c.Position = p;
        return true;
    }
}
