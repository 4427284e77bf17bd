namespace Vortigo.Gameplay;

/// <summary>Tunable numbers of the enemy balls and their spawning.</summary>
public static class EnemyConstants
{
    public const float EnemyDestroyPosition = 20f;
    public const float EnemyDestroyEndTime = 2f;
    /// <summary>A sinking enemy is removed once it is this deep.</summary>
    public const float EnemyRemovePosition = 19f;
    public const float EnemyMaxVelocity = 10f;
    public const float EnemyImpulseMultiplicy = 0.016f;
    public const float EnemyDestroyReductionDrag = 0.6f;
    public const float EnemyJumpRotationSpeed = 5f;
    public const float EnemySplitForceNeedForSplit = 2.5f;

    /// <summary>Fraction of enemy force and resistance left after a continue bought with a video.</summary>
    public const float EnemyReduceEnemyForceAfterContinue = 0.25f;
    public const float EnemyReduceEnemyResistanceAfterContinue = 0.25f;

    /// <summary>Spacing in seconds between the enemies of a wave.</summary>
    public const float EnemyStartShowTime = 0.8f;
    public const int EnemySplitWaves = 3;
    public const int EnemySplitPer = 2;
    /// <summary>Scale in percent of the parent's record scale, per split generation.</summary>
    public static readonly float[] EnemySplitWaveScale = { 75f, 50f, 35f };
    public static readonly float[] EnemySplitWaveCollider = { 0.75f, 0.7f, 0.65f };
    public const float EnemySplitAddForceToChilds = 4f;
    public const float EnemySplitBallsSeparation = 0.25f;

    /// <summary>Depth of the gold burst of a knocked-off enemy.</summary>
    public const float EnemyDeathEffectZ = -0.5f;
    /// <summary>Pixels kept between the reward text and the screen edge.</summary>
    public const float EnemyRewardTextMargin = 10f;
}
