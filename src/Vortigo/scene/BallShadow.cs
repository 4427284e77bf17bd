using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Scene;

/// <summary>
/// Keeps a ball's painted shadow lying flat with its offset toward the light, however the ball itself is turned
/// (a jumping enemy tumbles its whole ball, a charging one looks at its target).
/// </summary>
public sealed class BallShadow : Component
{
    /// <summary>Where the shadow sits from the ball's centre, in the ball's unscaled, unturned units.</summary>
    public Vector3 offset;

    protected override void Awake() => offset = Node.LocalPosition;

    protected override void LateUpdate()
    {
        var ball = Node.Parent;
        if (ball == null) return;
        Node.Position = ball.Position + offset * ball.LossyScale;
        Node.Rotation = Quaternion.Identity;
    }
}
