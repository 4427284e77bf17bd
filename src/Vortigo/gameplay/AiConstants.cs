/*
 * Holds numbers and nothing that runs: an enum of behaviours 1 to 7, the same span a ball record's
 * ai and aiFirst are kept to, and constants grouped by the behaviour number in their names. All of
 * them are const, so their values are compiled into the code that uses them, and an assembly built
 * against an older value keeps it until it is rebuilt.
 */
namespace Vortigo.Gameplay;

/// <summary>The behaviours of the enemy balls and their numbers.</summary>
public static class AiConstants
{
    /// <summary>
    /// The numbers are written out because ball records name a behaviour by its plain int.
    /// Renumbering a member would change its match with existing data, and a new one above 7 also
    /// needs the ranges on BallModel.ai and aiFirst widened.
    /// </summary>
    public enum AiType
    {
        ImYourFriend = 1,
        ImGoToCenter = 2,
        AfraiOfOutside = 3,
        ImUnconformable = 4,
        EscapeFromPlayer = 5,
        ChargeAndDestroy = 6,
        JumpAndDestroy = 7,
    }

    /// <summary>Switch interval range of behaviour 4 when its record gives none.</summary>
    public const float EnemyAI4DefaultSwitchFrom = 1f;
    public const float EnemyAI4DefaultSwitchTo = 5f;

    public const float EnemyAI5MinDistanceToEscape = 0.8f;
    public const float EnemyAIMinDistanceToAvoidOutside = 1.2f;
    public const float EnemyAIMultiplicationForceToAvoidOutside = 1.5f;

    public const float EnemyAI6FirstTime = 0.5f;
    public const float EnemyAI6NormalMovementTime = 2.5f;
    public const float EnemyAI6MaxAngleSpeedPerFrame = 40f;
    public const float EnemyAI6ChargeTime = 2.5f;
    public const float EnemyAI6LockTime = 0.05f;
    public const float EnemyAI6LaunchSpeedMultiply = 10000f;

    public const float EnemyAI7FirstTime = 0.5f;
    public const float EnemyAI7NormalMovementTime = 1.5f;
    public const float EnemyAI7ChargeTime = 0.0001f;
    public const float EnemyAI7LockTime = 0.0001f;
    public const float EnemyAI7JumpVelocity = -0.25f;
    public const float EnemyAI7JumpGravity = 1f;
    public const float EnemyAI7EnableCollitionOverZPosition = -1f;
    public const float EnemyAI7MultiplyColliderSize = 1.25f;
    public const float EnemyAI7SecondJumpVelocity = -0.06f;
    public const float EnemyAI7SecondJumpGravity = 1f;
    public const float EnemyAI7TimeAfterImpactFloor = 0.0001f;
    public const float EnemyAI7MultiplyImpactForce = 10f;
    public const float EnemyAI7MaxMagnitudeImpactForce = 100f;
    /// <summary>Spread in world units of the landing kick's random aim.</summary>
    public const float EnemyAI7ImpactRandomRange = 30f;
}
