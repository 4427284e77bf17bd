namespace Vortigo.Gameplay;

/// <summary>Tunable numbers of the player's ball.</summary>
public static class PlayerConstants
{
    public const float PlayerSettingScale = 0.45f;
    public const float PlayerBonusSize = 2f;
    /// <summary>Resting z of a normal-size ball (scale × -0.75).</summary>
    public const float PlayerDefaultZPosition = -0.3375f;
    public const float PlayerSettingMass = 0.5f;
    public const float PlayerBonusMass = 1.5f;
    public const float PlayerSettingColliderRadius = 0.75f;
    public const float PlayerBonusCollitionRadius = 0.7f;
    public const float PlayerSettingLinearDrag = 2f;
    public const float PlayerSettingAngularDrag = 1f;
    public const float PlayerSettingFriction = 0.4f;
    public const float PlayerSettingBounciness = 0.25f;

    /// <summary>Impulse per reference pixel of finger movement.</summary>
    public const float InputMultiplyRelation = 0.01f;
    public const float PlayerBonusInputMultiplyRelation = 0.025f;
    public const float PlayerMaxVelocity = 10f;

    public const float PlayerDestroyReductionDrag = 0.6f;
    /// <summary>Depth at which a fallen ball counts as gone.</summary>
    public const float PlayerDestroyPosition = 20f;
    /// <summary>Seconds a fallen ball takes to sink to <see cref="PlayerDestroyPosition"/>.</summary>
    public const float PlayerDestroyEndTime = 2f;
    /// <summary>Where a fallen ball is parked, out of sight.</summary>
    public const float PlayerHiddenPosition = 100f;

    // Rolling look, shared with the enemy balls.
    public const float BallDistancePixelsRelation = 3f;
    public const float BallSpeedScaleMultiplicy = 1.5f;
    public const float BallSpeedFinalMultiplicy = 0.9f;
    public const float BallDistanceAngleRelation = 7f;

    /// <summary>Ball templates have radius 0.75 at scale 1: a ball rests at z = scale × this.</summary>
    public const float BallRestingZPerScale = -0.75f;
}
