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
        // Balls of one kind share their material, and a ball handed out again keeps its own when nothing changed.
        if (body.SharedMaterial is not { } m || !m.Is(friction, bounciness)) body.SharedMaterial = ball.Scene.Feature<BallMaterials>().Of(friction, bounciness);
        var circle = ball.GetComponent<CircleCollider2D>() ?? ball.AddComponent<CircleCollider2D>();
        circle.Radius = colliderRadius;
    }
}

/// <summary>The surface materials of the balls of a scene, one per friction and bounciness.</summary>
public sealed class BallMaterials : ISceneFeature
{
    private readonly Dictionary<(float, float), PhysicsMaterial2D> materials = new();

    void ISceneFeature.Attach(GameScene scene) { }

    public PhysicsMaterial2D Of(float friction, float bounciness)
    {
        if (!materials.TryGetValue((friction, bounciness), out var m)) materials[(friction, bounciness)] = m = new PhysicsMaterial2D(friction, bounciness);
        return m;
    }
}
