/*
 * Holds only compile-time tuning values for the rewarded-video offers, with no logic; because they
 * are const, their values are copied into the code using them, so other assemblies must be rebuilt
 * after a change.
 */
namespace Vortigo.Game;

/// <summary>The numbers of the rewarded-video offers.</summary>
public static class ADConstants
{
    public const int ADRewardCoinMultiplicate = 2;
    public const int ADRewardClearDoubleMaxLimit = 10_000_000;
    public const int ADRewardPowerUpShowMinDeads = 2;
    public const int ADRewardPowerUpShowEachDeads = 2;
    public const int ADRewardPowerUpLuckyLevelsEach = 8;
    public const int ADRewardHomeDoubleCoinEachBonusLevels = 3;
    public const int ADRewardHomeShowSuperBallOrLifeSaverEachLevels = 3;
    public const int ADRewardHomeSpecialBonusStageFromLevel = 5;
    public const int ADRewardHomeShowLifeSaverPercent = 20;
}
