using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.Physics;

/// <summary>How a force given to a body is applied.</summary>
public enum ForceMode2D
{
    /// <summary>A force acting over the next physics step (cleared after it).</summary>
    Force,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
}

/// <summary>Receives the start of a contact with another collider (after the physics step that found it).</summary>
public interface ICollisionEnter2D
{
    void OnCollisionEnter2D(Collision2D collision);
}

/// <summary>Receives the start of an overlap of a trigger collider with another collider.</summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}

/// <summary>One point of a contact, in world coordinates.</summary>
public readonly struct ContactPoint2D
{
    public ContactPoint2D(Vector2 point, Vector2 normal, float normalImpulse)
    {
        Point = point;
        Normal = normal;
        NormalImpulse = normalImpulse;
    }

    /// <summary>Where the two colliders touch.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector2 Normal { get; }

    /// <summary>Impulse the solver applied along the normal at this point in the step the contact began.</summary>
    public float NormalImpulse { get; }
}

/// <summary>
/// The start of a contact as one side sees it. The object is reused between callbacks: read what you
/// need inside <see cref="ICollisionEnter2D.OnCollisionEnter2D"/>, do not keep it.
/// </summary>
public sealed class Collision2D
{
    internal const int MaxPoints = 2;
    private readonly ContactPoint2D[] points = new ContactPoint2D[MaxPoints];

    /// <summary>This side's collider.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>This side's body (none for a collider without a rigidbody).</summary>
    public Rigidbody2D? Body { get; private set; }

    /// <summary>The collider touched.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The body of the collider touched (none for a static collider).</summary>
    public Rigidbody2D? OtherBody { get; private set; }

    /// <summary>The object touched: the other body's node, or the other collider's node when it has no body.</summary>
    public Node Other => OtherBody?.Node ?? OtherCollider.Node;

    /// <summary>Velocity of the other body relative to this one when the contact began.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Length of <see cref="RelativeVelocity"/>.</summary>
    public float RelativeSpeed => RelativeVelocity.Length();

    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint2D> Contacts => points.AsSpan(0, ContactCount);

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>Sum of the normal impulses of every contact point.</summary>
    public float TotalNormalImpulse
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < ContactCount; i++) sum += points[i].NormalImpulse;
            return sum;
        }
    }

    internal void Set(Collider2D self, Rigidbody2D? body, Collider2D other, Rigidbody2D? otherBody, Vector2 relativeVelocity)
    {
        Collider = self;
        Body = body;
        OtherCollider = other;
        OtherBody = otherBody;
        RelativeVelocity = relativeVelocity;
        ContactCount = 0;
    }

    internal void AddPoint(in ContactPoint2D p)
    {
        if (ContactCount < MaxPoints) points[ContactCount++] = p;
    }
}
