namespace Vortigo.Engine.Physics;

/// <summary>Surface of a collider: friction and bounciness. One material may be shared by many colliders.</summary>
public sealed class PhysicsMaterial2D
{

    private float friction = 0.4f;
    private float bounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        this.friction = Clean(friction);
        this.bounciness = Clean(bounciness);
    }

    public string Name { get; set; } = "";

    /// <summary>Bumped on every change of this material, so the colliders using it refresh at the next step.</summary>
    public int Version { get; private set; }

    public float Friction
    {
        get => friction;
        set { friction = Clean(value); Version++; }
    }

    /// <summary>Restitution: 0 no bounce, 1 a perfectly elastic bounce.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Clean(value); Version++; }
    }

    /// <summary>What a collider uses when neither it nor its body has a material.</summary>
    public static PhysicsMaterial2D Default { get; } = new(0.4f, 0f) { Name = "Default" };

    private static float Clean(float v) => float.IsFinite(v) ? Math.Max(0f, v) : 0f;
}
