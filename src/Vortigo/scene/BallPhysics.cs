using Vortigo.Engine.Physics;
using Vortigo.Engine.Scene;

namespace Vortigo.Scene;

/// <summary>Body settings of a ball: mass, drags, its circle and a surface material of its own.</summary>
public static class BallPhysics
{
    public static void Configure(Node ball, float mass, float linearDrag, float angularDrag, float colliderRadius, float friction, float bounciness)
    {
        var body = ball.GetComponent<Rigidbody2D>() ?? ball.AddComponent<Rigidbody2D>();
        body.Mass = mass;
        body.LinearDrag = linearDrag;
        body.AngularDrag = angularDrag;
        body.SharedMaterial = new PhysicsMaterial2D(friction, bounciness);
        var circle = ball.GetComponent<CircleCollider2D>() ?? ball.AddComponent<CircleCollider2D>();
        circle.Radius = colliderRadius;
    }
}
