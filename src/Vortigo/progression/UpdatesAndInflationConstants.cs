/*
 * Gathers the balancing figures for upgrades, prices and enemy growth, together with the
 * preference keys of the counters, as compile-time constants without any logic. Being constants,
 * they are copied into the code that uses them, so another assembly must be rebuilt to see a
 * changed value.
 */
namespace Vortigo.Progression;

/// <summary>Numbers of the upgrades, the prices and the growth of enemy strength.</summary>
public static class UpdatesAndInflationConstants
{
    public const float InflationDefaultRate = 1.5f;
    public const float InflationDefaultMinRandomRate = 1f;
    public const float InflationDefaultMaxRandomRate = 3f;

    public const float UpdateForceStartUpdate = 1f;
    public const float UpdateForceIncreasePerUpdate = 1f;
    public const float UpdateForceStartCoins = 100f;
    /// <summary>
    /// The matching coin factors are 0.3 for resistance, 0.5 for coins and 0.075 for skins, so each
    /// price can be tuned alone.
    /// </summary>
    public const float UpdateForceMultiplyCoinsPerUpdate = 0.23f;

    public const float UpdateResistanceStartUpdate = 1f;
    public const float UpdateResistanceIncreasePerUpdate = 1f;
    public const float UpdateResistanceStartCoins = 100f;
    /// <summary>
    /// Spelled "Resistence", unlike its neighbours; code must refer to it exactly so.
    /// </summary>
    public const float UpdateResistenceMultiplyCoinsPerUpdate = 0.3f;

    public const float UpdateCoinsStartUpdate = 100f;
    public const float UpdateCoinsIncreasePerUpdate = 10f;
    public const float UpdateCoinsStartCoins = 100f;
    public const float UpdateCoinsMultiplyCoinsPerUpdate = 0.5f;

    public const float UpdateSkinStartCoins = 400f;
    public const float SkinMultiplyCoinsPerUpdate = 0.075f;

    public const float UpdateRealForcePerUpdate = 5.25f;
    public const float UpdateRealResistancePerUpdate = 5f;

    public const int InflationEnemyForceStartFromStage = 5;
    public const float InflationEnemyForcePerStage = 1.375f;
    public const int InflationEnemyResistanceStartFromStage = 5;
    public const float InflationEnemyResistancePerStage = 0.75f;
    /// <summary>After this stage enemy strength grows more slowly.</summary>
    public const int InflationEnemySlowDownFromStage = 40;
    /// <summary>
    /// Both slow-down figures lie below the normal ones: 0.25 against 1.375 for force, 0.5 against
    /// 0.75 for resistance.
    /// </summary>
    public const float InflationEnemyForceSlowDownPerStage = 0.25f;
    public const float InflationEnemyResistanceSlowDownPerStage = 0.5f;

    /// <summary>Force per unit of push strength above 1, times the contact impulse.</summary>
    public const float PlayerForcePerUnit = 5f;
    public const float EnemyForcePerUnit = 5f;

    // Preference keys of the seven counters.
    public const string SettingsUpgradeForce = "currentInflationUpgradeForce";
    /// <summary>
    /// Changing a key's text cuts the game off from values already saved under the old one.
    /// </summary>
    public const string SettingsUpgradeForceCoins = "currentInflationUpgradeForceCoins";
    public const string SettingsUpgradeResistance = "currentInflationUpgradeResistance";
    public const string SettingsUpgradeResistanceCoins = "currentInflationUpgradeResistanceCoins";
    /// <summary>
    /// Key texts do not mirror the constant names here: the text ending in "CoinsPercent" belongs
    /// to SettingsUpgradeCoinsNeeded, so go by the constant.
    /// </summary>
    public const string SettingsUpgradeCoinsPercent = "currentInflationUpgradeCoins";
    public const string SettingsUpgradeCoinsNeeded = "currentInflationUpgradeCoinsPercent";
    public const string SettingsSkinCoinsNeeded = "currentInflationSkinCoins";
}
