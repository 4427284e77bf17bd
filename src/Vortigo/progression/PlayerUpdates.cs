using Vortigo.Gameplay;

namespace Vortigo.Progression;

/// <summary>
/// The strength record of the player's ball and of the enemies at the current stage. One instance,
/// owned by <see cref="UpdatesController"/> and read by the ball and the contact code.
/// </summary>
public sealed class PlayerUpdates
{
    public float playerResistance = 1f;
    public float playerResistanceIncreased;
    public float playerForce = 1f;
    public float playerForceIncreased;
    public float enemyResistance = 1f;
    public float enemyForce = 1f;
    public float coins = 100f;
    public float playerCoinsIncreased;
    /// <summary>After a continue bought with a video the enemies act at a quarter of their strength.</summary>
    public bool reduceEnemyStrength;

    /// <summary>How hard the player's ball pushes an enemy; may be negative.</summary>
    public float GetPlayeForce()
    {
        float k = reduceEnemyStrength ? EnemyConstants.EnemyReduceEnemyResistanceAfterContinue : 1f;
        return playerForce + playerForceIncreased - k * enemyResistance;
    }

    /// <summary>How hard an enemy pushes the player's ball; may be negative.</summary>
    public float GetEnemyForce()
    {
        float k = reduceEnemyStrength ? EnemyConstants.EnemyReduceEnemyForceAfterContinue : 1f;
        return k * enemyForce - (playerResistance + playerResistanceIncreased);
    }
}
