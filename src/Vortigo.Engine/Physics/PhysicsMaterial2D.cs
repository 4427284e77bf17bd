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

    /// <summary>Whether this material already has these values (as a new one made from them would).</summary>
    public bool Is(float friction, float bounciness) => this.friction == Clean(friction) && this.bounciness == Clean(bounciness);

    /// <summary>Bumped on every change of this material, so the colliders using it refresh at the next step.</summary>
    public int Version { get; private set; }

    // The worlds whose colliders use this material: only they look again after an edit.
    private readonly List<PhysicsWorld2D> users = new(1);

    internal void AddUser(PhysicsWorld2D world)
    {
        lock (users)
            if (!users.Contains(world)) users.Add(world);
    }

    private void Edited()
    {
        Version++;
        lock (users)
        {
            users.RemoveAll(w => w.IsDisposed);
            for (int i = 0; i < users.Count; i++) users[i].MaterialEdited();
        }
    }

    public float Friction
    {
        get => friction;
        set { friction = Clean(value); Edited(); }
    }

    /// <summary>Restitution: 0 no bounce, 1 a perfectly elastic bounce.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Clean(value); Edited(); }
    }

    /// <summary>What a collider uses when neither it nor its body has a material.</summary>
    public static PhysicsMaterial2D Default { get; } = new(0.4f, 0f) { Name = "Default" };

    private static float Clean(float v) => float.IsFinite(v) ? Math.Max(0f, v) : 0f;
}
