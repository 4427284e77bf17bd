/*
 * Eases the camera's x and y each LateUpdate towards one of two targets: the ball's anchor plus
 * the offset the camera had at Start, or a fixed stage point while flagNextStage is set.
 * FollowToNextStage begins a glide, IsArriveToStage reports its end, and FollowToPlayer returns to
 * the ball.
 */
using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Scene;

namespace Vortigo.Gameplay;

/// <summary>What the camera follows: the player's ball and its camera anchor.</summary>
public interface ICameraFollowTarget
{
    /// <summary>The point the camera aims at (a quarter of the way from the ball to its stage's centre).</summary>
    Vector3 CameraPosition { get; }
    void SetCameraPosition(Vector3 v);
}

/// <summary>
/// The main camera: follows the player's ball with a smooth lag and glides to a stage when play moves
/// there, raising a flag on arrival. It never changes its own z.
/// </summary>
public sealed class CameraController : Component
{
    public const float GameCameraLerpSpeed = 0.2f;
    public const float GameCameraLerpSpeedToNextStage = 0.5f;
    public static readonly Vector3 CameraDefaultPosition = new(-0.3f, -4.9f, -7.4f);
    public const float ArriveDistance = 0.05f;

    public ICameraFollowTarget? playerController;
    public float lerpSpeed = GameCameraLerpSpeed;
    public Vector3 initialCameraPosition;
    public Vector3 velocity;
    public Vector3 playerPreviousPosition;
    public bool stopMovement;
    public Vector3 nextStageVector;
    /// <summary>
    /// Stays set after arrival, so the camera holds at the stage until FollowToPlayer clears it.
    /// </summary>
    public bool flagNextStage;
    public bool flagArriveToStage;

    protected override void Start() => initialCameraPosition = Node.LocalPosition;

    /// <summary>
    /// A destroyed component is still a non-null reference, so a target that is a Component is also
    /// asked whether it is destroyed.
    /// </summary>
    private bool HasBall => playerController != null && !(playerController is Component c && c.IsDestroyed);

    /// <summary>
    /// Lifts a Stop and takes one smoothing step rather than jumping; ForcePosition is the jump.
    /// </summary>
    public void ForceMove()
    {
        stopMovement = false;
        if (!HasBall) return;
        var anchor = playerController!.CameraPosition;
        playerPreviousPosition = anchor;
        var p = Node.LocalPosition;
        Node.LocalPosition = MathUtil.SmoothDamp(p, new Vector3(anchor.X + initialCameraPosition.X, anchor.Y + initialCameraPosition.Y, p.Z), ref velocity, lerpSpeed, Time.DeltaTime);
    }

    public void ForcePosition(Vector3 p)
    {
        var z = Node.LocalPosition.Z;
        Node.LocalPosition = new Vector3(p.X + CameraDefaultPosition.X, p.Y + CameraDefaultPosition.Y, z);
    }

    public void Stop() => stopMovement = true;

    /// <summary>
    /// A cameraSpeed of exactly -1 picks the default of 0.5. The target takes the camera's own z,
    /// so the arrival distance is measured in x and y alone.
    /// </summary>
    public void FollowToNextStage(Vector3 nextStageVector, float cameraSpeed)
    {
        flagNextStage = true;
        lerpSpeed = cameraSpeed == -1f ? GameCameraLerpSpeedToNextStage : cameraSpeed;
        this.nextStageVector = new Vector3(nextStageVector.X + CameraDefaultPosition.X, nextStageVector.Y + CameraDefaultPosition.Y, Node.LocalPosition.Z);
        flagArriveToStage = false;
    }

    public void FollowToPlayer()
    {
        lerpSpeed = GameCameraLerpSpeed;
        // The old value must be handed over before the next line replaces it with the camera's own
        // position, which normally differs from the anchor and so keeps LateUpdate from skipping
        // its next step.
        playerController?.SetCameraPosition(playerPreviousPosition);
        playerPreviousPosition = Node.LocalPosition;
        flagNextStage = false;
    }

    public bool IsArriveToStage() => flagNextStage && flagArriveToStage;
    public bool HasArriveToStage() => flagArriveToStage;
    public void ResetArriveFlag() => flagArriveToStage = false;

    protected override void LateUpdate()
    {
        if (stopMovement || !HasBall) return;
        var anchor = playerController!.CameraPosition;
        var current = Node.LocalPosition;
        var target = new Vector3(anchor.X + initialCameraPosition.X, anchor.Y + initialCameraPosition.Y, current.Z);
        if (flagNextStage)
        {
            target = nextStageVector;
            if (Vector3.Distance(current, target) < ArriveDistance)
            {
                lerpSpeed = GameCameraLerpSpeed;
                flagArriveToStage = true;
                return;
            }
        }
        // Skips the step when the anchor has not moved and the camera is exactly on target.
        if (playerPreviousPosition == anchor && target == current) return;
        Node.LocalPosition = MathUtil.SmoothDamp(current, target, ref velocity, lerpSpeed, Time.DeltaTime);
        playerPreviousPosition = anchor;
    }
}
