/*
 * Drives the player's ball from the fixed physics step. A caller hands in the stage with AddStage
 * and sets controllable; FixedUpdate then checks whether the ball has left the stage, sinks it if
 * so, updates the camera and attack anchors, applies the finger's impulse and finally rolls the
 * visible child. The destroyed flag is a latch: once set it shuts off input and keeps the ball
 * sinking until Recycle clears it. FallDepth, ClampLength and Roll are static and hold no state,
 * so Roll's callers pass in their own smoothed speeds and rotations.
 */
using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Progression;
using static Vortigo.Gameplay.PlayerConstants;

namespace Vortigo.Gameplay;

/// <summary>
/// The player's ball: turns the finger's movement into impulses, sinks the ball once its centre leaves
/// the stage, rolls its visible child, and keeps the anchors the camera and the enemies aim at.
/// </summary>
public sealed class PlayerController : Component, ICameraFollowTarget
{
    public bool controllable;
    /// <summary>
    /// Finger position of the last step in screen pixels; an x of -1 means there is none to measure
    /// from.
    /// </summary>
    public float mouseXPrev = -1f, mouseYPrev = -1f;
    /// <summary>
    /// World position at the end of the last step, from which Roll gets the distance moved.
    /// </summary>
    public float prevX, prevY;
    public float velX, velY;
    public float movementDistance;
    public Quaternion rotationQuaternion = Quaternion.Identity;
    public Quaternion previousRotationQuaternion = Quaternion.Identity;
    public float positionX, positionY;
    /// <summary>
    /// Depth at which the fall began; with destroyTime it fixes the depth in each later step.
    /// </summary>
    public float destroyPositionZ;
    public float destroyTime;
    public float ballForceX, ballForceY;
    public Node? stageObject;
    public float stageRadius;
    public Vector3 cameraPosition;
    public Vector3 attackPosition;
    public float movementMultiplyRelation = InputMultiplyRelation;
    public float movementMultiplyRelationForBonus = PlayerBonusInputMultiplyRelation;
    public bool destroyed;
    public bool stopped;
    public bool flagDoubleCharacterSize;
    public PlayerUpdates playerUpdates = new();

    private Rigidbody2D? body;
    private Node? rollingChild;

    /// <summary>
    /// Looked up on first use, so the body can be reached before Start has run.
    /// </summary>
    public Rigidbody2D? Body => body ??= GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        rollingChild = Node.Children.Count > 0 ? Node.Children[0] : null;
        velX = velY = 0f;
        rotationQuaternion = previousRotationQuaternion = Quaternion.Identity;
        // Finger movement arrives in screen pixels but the constants count reference pixels. At a
        // scale of 2, 100 screen pixels are 50 reference pixels, so 0.01 becomes 0.005 and the
        // impulse stays 0.5.
        float s = CanvasScale(this);
        movementMultiplyRelation = InputMultiplyRelation / s;
        movementMultiplyRelationForBonus = PlayerBonusInputMultiplyRelation / s;
    }

    /// <summary>The x scale of "CanvasUI" (screen pixels per reference unit); 1 while there is no canvas.</summary>
    internal static float CanvasScale(Component c)
    {
        var canvas = c.Engine.Find("CanvasUI");
        var ui = canvas?.GetComponent<Vortigo.Engine.UI.UiCanvas>();
        // A toolkit canvas keeps its node unscaled: its scale comes from the window.
        float s = ui != null ? Vortigo.Engine.UI.UiCanvas.ScaleFor(c.Input.ScreenWidth, c.Input.ScreenHeight, ui.ReferenceResolution)
                             : canvas?.LocalScale.X ?? 1f;
        // Start divides by this value, so a zero, negative or non-finite scale becomes 1.
        return s > 0f && float.IsFinite(s) ? s : 1f;
    }

    public void AddStage(Node stageObject, float stageRadius)
    {
        this.stageObject = stageObject;
        this.stageRadius = stageRadius;
    }

    /// <summary>Back to the state of a new ball whose creation and start steps have run (a pooled ball drawn again).</summary>
    public void Recycle()
    {
        // The cached body, the rolling child, the input multipliers and playerUpdates keep their
        // values; the body's own velocity and drag are not touched here either.
        controllable = false;
        mouseXPrev = mouseYPrev = -1f;
        prevX = prevY = velX = velY = 0f;
        movementDistance = 0f;
        rotationQuaternion = previousRotationQuaternion = Quaternion.Identity;
        positionX = positionY = 0f;
        destroyPositionZ = destroyTime = 0f;
        ballForceX = ballForceY = 0f;
        stageObject = null;
        stageRadius = 0f;
        cameraPosition = attackPosition = Vector3.Zero;
        destroyed = false;
        stopped = false;
        flagDoubleCharacterSize = false;
    }

    public void StopInput()
    {
        var b = Body;
        if (b != null)
        {
            b.Velocity = Vector2.Zero;
            b.AngularVelocity = 0f;
        }
        // While this is set, FixedUpdate also forgets the last finger position, so a finger held
        // through the stop does not fling the ball on resuming.
        stopped = true;
    }

    public void ResumeInput() => stopped = false;

    /// <summary>After a teleport: the rolling look must not see the jump as movement.</summary>
    public void StopMovement()
    {
        // Only the reference point moves; velX and velY stay, so a rolling ball spins on and slows
        // down instead of freezing.
        var p = Node.Position;
        prevX = p.X;
        prevY = p.Y;
    }

    public bool IsStopped() => stopped || destroyed;

    /// <summary>Only the centre counts: a ball hanging half over the rim is still in.</summary>
    public bool IsOut()
    {
        // Without a live stage there is no rim to cross, so the ball counts as in. The test below
        // compares local positions, which needs ball and stage to share a parent space; a centre
        // exactly on the rim is still in.
        if (stageObject == null || stageObject.IsDestroyed || Node.IsDestroyed) return false;
        var a = Node.LocalPosition;
        var b = stageObject.LocalPosition;
        return new Vector2(a.X - b.X, a.Y - b.Y).Length() > stageRadius;
    }

    /// <summary>
    /// Stays true once the ball is parked at PlayerHiddenPosition, which lies deeper still.
    /// </summary>
    public bool IsDestroyedInGround() => Node.LocalPosition.Z >= PlayerDestroyPosition;

    public void ReduceEnemyForce(bool reduction) => playerUpdates.reduceEnemyStrength = reduction;

    public void SetDoubleCharacterSize(bool enabled) => flagDoubleCharacterSize = enabled;

    public void SetCameraPosition(Vector3 v) => cameraPosition = v;

    public Vector3 CameraPosition => cameraPosition;
    public Vector3 AttackPosition => attackPosition;
    public Vector3 PlayerPosition => Node.LocalPosition;
    /// <summary>Despite the name, the ball's world position.</summary>
    public Vector3 PlayerScreenPosition => Node.Position;
    public PlayerUpdates PlayerUpdates => playerUpdates;

    protected override void FixedUpdate()
    {
        if (controllable && stageObject == null)
        {
            Log.Error("[Kesmar] No Stage Object in Player Controller");
            return;
        }
        float dt = Time.FixedDeltaTime;

        // Runs whether or not the ball is controllable. The inner block runs once per fall, to
        // record the starting depth; later steps get here through destroyed, even if the ball
        // drifts back over the stage.
        if (IsOut() || destroyed)
        {
            if (!destroyed)
            {
                var b = Body;
                if (b != null)
                {
                    // Less drag than in play lets the ball keep more of its sideways speed while
                    // it sinks.
                    b.AngularDrag = PlayerDestroyReductionDrag;
                    b.LinearDrag = PlayerDestroyReductionDrag;
                }
                destroyPositionZ = Node.LocalPosition.Z;
                destroyed = true;
                destroyTime = 0f;
            }
            var lp = Node.LocalPosition;
            // The step that reaches the end depth leaves the ball there; the next one parks it out
            // of sight and returns, so a parked ball no longer rolls.
            if (lp.Z >= PlayerDestroyPosition)
            {
                Node.LocalPosition = new Vector3(lp.X, lp.Y, PlayerHiddenPosition);
                return;
            }
            destroyTime += dt;
            Node.LocalPosition = new Vector3(lp.X, lp.Y, FallDepth(destroyPositionZ, PlayerDestroyPosition, destroyTime, PlayerDestroyEndTime));
        }

        var wp = Node.Position;
        positionX = wp.X;
        positionY = wp.Y;

        // Once the ball is destroyed both anchors keep their last values, so they do not follow it
        // down.
        if (controllable && !destroyed && stageObject != null)
        {
            var ball = Node.LocalPosition;
            var stage = stageObject.LocalPosition;
            // Blends from the ball towards the stage centre: a factor of 0 gives the ball, 1 the
            // centre.
            cameraPosition = ball + GeneralConstants.GamePlayerRelativeCameraPosition * (stage - ball);
            attackPosition = ball + GeneralConstants.GamePlayerRelativeAttackPosition * (stage - ball);

            if (InputUtils.IsScreenPressed(1) && !stopped)
            {
                var p = InputUtils.GetOneTouchPosition();
                // The first step of a touch only records the position. Without that, a new touch
                // would count its distance from the previous one as movement.
                if (mouseXPrev != -1f && (p.X != mouseXPrev || p.Y != mouseYPrev))
                {
                    float k = flagDoubleCharacterSize ? movementMultiplyRelationForBonus : movementMultiplyRelation;
                    ballForceX = (p.X - mouseXPrev) * k;
                    ballForceY = (p.Y - mouseYPrev) * k;
                    var b = Body;
                    if (b != null)
                    {
                        b.AddForce(new Vector2(ballForceX, ballForceY), ForceMode2D.Impulse);
                        // The cap is applied only in steps where the finger moved.
                        b.Velocity = ClampLength(b.Velocity, PlayerMaxVelocity);
                    }
                }
                mouseXPrev = p.X;
                mouseYPrev = p.Y;
            }
            else
            {
                // Also reached with two or more fingers down, so going back to one starts a fresh
                // measurement.
                mouseXPrev = -1f;
                mouseYPrev = -1f;
            }
        }

        rollingChild ??= Node.Children.Count > 0 ? Node.Children[0] : null;
        Roll(Node.LocalScale.X, positionX - prevX, positionY - prevY, ref velX, ref velY, ref movementDistance,
             ref rotationQuaternion, ref previousRotationQuaternion, rollingChild, true);

        prevX = positionX;
        prevY = positionY;
    }

    /// <summary>Ease-in sink: from <paramref name="from"/> to <paramref name="to"/> in <paramref name="endTime"/> seconds.</summary>
    internal static float FallDepth(float from, float to, float time, float endTime)
    {
        // Summed step lengths fall a hair short of the end time; the fall still ends on that step.
        if (time >= endTime - 1e-4f) return to;
        // A quarter cosine starts slowly and speeds up: after 1 of 2 seconds t is about 0.29, so a
        // fall from -0.3375 to 20 has reached about 5.6.
        float t = 1f - MathF.Cos(time * (1f / endTime) * MathF.PI / 2f);
        return from + (to - from) * Math.Clamp(t, 0f, 1f);
    }

    internal static Vector2 ClampLength(Vector2 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    /// <summary>The rolling look shared by every ball: a smoothed speed turned into a turn of the visible child.</summary>
    internal static void Roll(float scale, float dx, float dy, ref float velX, ref float velY, ref float movementDistance,
                              ref Quaternion rotation, ref Quaternion previous, Node? child, bool canRotate)
    {
        // Smaller balls turn more for the same distance; a zero scale falls back to a divisor of
        // 1.
        float div = scale * BallSpeedScaleMultiplicy;
        if (div == 0f) div = 1f;
        // Each step adds the new movement and keeps 90%. At scale 0.45 a steady 0.1 per step adds
        // about 0.44, so the speed starts at 0.4 and settles at 4.
        velX = (velX + dx * BallDistancePixelsRelation / div) * BallSpeedFinalMultiplicy;
        velY = (velY + dy * BallDistancePixelsRelation / div) * BallSpeedFinalMultiplicy;
        float d = MathF.Sqrt(velX * velX + velY * velY);
        movementDistance = d;
        // A ball at rest has no direction to take an axis from: dividing by a d of 0 would spoil
        // the rotation for good, as each step builds on the last.
        if (d > 0f && canRotate && float.IsFinite(d))
        {
            // The axis lies in the stage plane at right angles to the movement. The angle is d × 7
            // degrees, so the speed of 4 above turns the ball 28 degrees a step.
            var step = Quaternion.CreateFromAxisAngle(new Vector3(velY / d, -velX / d, 0f), d * BallDistanceAngleRelation * MathF.PI / 180f);
            // Multiplying from the left turns about the world's axes, whatever way the ball
            // already faces; normalizing stops rounding errors from piling up.
            rotation = Quaternion.Normalize(step * previous);
            if (child != null) child.Rotation = rotation;
            previous = rotation;
        }
    }
}
