namespace Vortigo;

public static partial class GeneralConstants
{
    /// <summary>Camera anchor: this fraction of the way from the player's ball to the stage centre.</summary>
    public const float GamePlayerRelativeCameraPosition = 0.25f;
    /// <summary>Enemies aim at this fraction of the way from the player's ball to the stage centre.</summary>
    public const float GamePlayerRelativeAttackPosition = 0.05f;

    /// <summary>Base coins of one bonus-stage coin, before inflation.</summary>
    public const int BonusCoinRegularPrice = 10;
    /// <summary>Seconds the "+N" of a picked-up coin shows before the coin is removed.</summary>
    public const float EffectBonusCoinDestroyAnimation = 0.5f;
    public const float EffectPlayerWingsFadeOutTime = 0.5f;
}
