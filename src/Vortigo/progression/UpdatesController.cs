/*
 * Purchases advance counters held by one shared InflationUtils, and LevelsOf reads such a counter
 * as a level and a percent. CalculateUpdates then copies levels, the coin counter and stage-based
 * enemy strength into playerUpdates, while SetIncreaseBySkin fills that record's skin bonuses
 * separately. Buying or resetting changes only the InflationUtils, so CalculateUpdates must run
 * afterwards before the record shows it.
 */
using Vortigo.Engine.Scene;
using static Vortigo.Progression.UpdatesAndInflationConstants;

namespace Vortigo.Progression;

/// <summary>
/// Turns the upgrade counters into levels and into the strength record the balls read.
/// The game component hands in its <see cref="InflationUtils"/> at start and calls every operation.
/// </summary>
public sealed class UpdatesController : Component
{
    public InflationUtils? inflationUtils;
    /// <summary>
    /// One instance for the component's lifetime, overwritten in place, so a holder of the
    /// reference sees each recalculation.
    /// </summary>
    public readonly PlayerUpdates playerUpdates = new();

    public PlayerUpdates PlayerUpdates => playerUpdates;

    public void SetInflationUtils(InflationUtils inflationUtils) => this.inflationUtils = inflationUtils;

    /// <summary>
    /// Initializes on first use. A fallback made here is kept in the field, so later calls share
    /// its counters until SetInflationUtils replaces it.
    /// </summary>
    private InflationUtils Inflation
    {
        get
        {
            if (inflationUtils == null)
            {
                Vortigo.Engine.Platform.Log.Warning("[Vortigo] UpdatesController used before SetInflationUtils; using a fresh InflationUtils");
                inflationUtils = new InflationUtils();
                inflationUtils.Initialize();
            }
            else if (!inflationUtils.IsInitialized) inflationUtils.Initialize();
            return inflationUtils;
        }
    }

    /// <summary>The bonuses of the current skin.</summary>
    public void SetIncreaseBySkin(Skin skin)
    {
        playerUpdates.playerForceIncreased = skin.increaseForce;
        playerUpdates.playerResistanceIncreased = skin.increaseResistance;
        playerUpdates.playerCoinsIncreased = skin.increaseCoins;
    }

    /// <summary>Recomputes the strength record; <paramref name="currentStage"/> counts from 1.</summary>
    public void CalculateUpdates(int currentStage)
    {
        // Level 1 adds nothing and the percent is ignored: counters 4, 5 and 6 are all level 3 and
        // give two steps.
        playerUpdates.playerForce = (GetForceLevels().level - 1) * UpdateRealForcePerUpdate;
        playerUpdates.playerResistance = (GetResistanceLevels().level - 1) * UpdateRealResistancePerUpdate;
        playerUpdates.coins = Inflation.GetCoinsUpgrade();
        playerUpdates.enemyForce = CalculateEnemyForce(currentStage);
        playerUpdates.enemyResistance = CalculateEnemyResistance(currentStage);
    }

    public float CalculateEnemyForce(int currentStage)
    {
        if (currentStage < InflationEnemyForceStartFromStage) return 0f;
        // Growth is counted from stage 4, so stage 10 gives six steps. Max holds the deduction at
        // zero until the slow-down stage is passed; after it, each stage adds the difference of
        // the two rates.
        return (currentStage - 4) * InflationEnemyForcePerStage
             - MathF.Max(0f, (currentStage - InflationEnemySlowDownFromStage) * InflationEnemyForceSlowDownPerStage);
    }

    /// <summary>
    /// Same shape as the force, with its own start stage and rates but the same slow-down stage.
    /// </summary>
    public float CalculateEnemyResistance(int currentStage)
    {
        if (currentStage < InflationEnemyResistanceStartFromStage) return 0f;
        return (currentStage - 4) * InflationEnemyResistancePerStage
             - MathF.Max(0f, (currentStage - InflationEnemySlowDownFromStage) * InflationEnemyResistanceSlowDownPerStage);
    }

    /// <summary>Level and percent within the level of an upgrade counter.</summary>
    public static (int level, int percent) LevelsOf(float counter)
    {
        int a = (int)counter;
        // The first levels are irregular: below 2 is level 1, 2 is level 2, and 3 is level 2 at 50
        // percent.
        if (a < 4) return (a == 2 || a == 3 ? 2 : 1, a == 3 ? 50 : 0);
        // From 4 on, a level spans three counts: 4 gives level 3 at 0 percent, 5 gives 33, 6 gives
        // 66, and 7 gives level 4 at 0.
        float b = (a - 4) / 3f;
        int whole = (int)b;
        return (whole + 3, (int)((double)(b - whole) * 100.0));
    }

    public (int level, int percent) GetForceLevels() => LevelsOf(Inflation.GetForceUpgrade());
    public (int level, int percent) GetResistanceLevels() => LevelsOf(Inflation.GetResistanceUpgrade());

    /// <summary>
    /// Returns the raw counter, not the level: 5 stays 5 here, though GetForceLevels calls it level
    /// 3.
    /// </summary>
    public float GetForceUpdate() => Inflation.GetForceUpgrade();
    public float GetUpdateForceNewtons() => Inflation.GetForceUpgrade();
    public float GetResistanceUpdate() => Inflation.GetResistanceUpgrade();
    public float GetUpdateResistenceNewtons() => Inflation.GetResistanceUpgrade();
    public float GetCoinUpdate() => Inflation.GetCoinsUpgrade();
    public float GetUpdateCoinsPercent() => Inflation.GetCoinsUpgrade();

    public float GetNeccessaryCoinsForUpdateForce() => Inflation.GetForceUpgradePrice();
    public float GetNeccessaryCoinsForUpdateResistance() => Inflation.GetResistanceUpgradePrice();
    public float GetNeccessaryCoinsForUpdateCoins() => Inflation.GetCoinsUpgradePrice();
    public float GetNeccessaryCoinsForNewSkin() => Inflation.GetNewSkinPrice();

    /// <summary>The price rises only when the purchase reaches a new level.</summary>
    public void BuyForceUpdate()
    {
        // The counter must advance first, because the percent test reads the new value: reaching 6
        // (66 percent) keeps the price, reaching 7 (0 percent) raises it.
        Inflation.ComputeNextForceUpgrade();
        if (GetForceLevels().percent == 0) Inflation.IncreaseForceCoins();
    }

    public void BuyResistanceUpdate()
    {
        Inflation.ComputeNextResistanceUpgrade();
        if (GetResistanceLevels().percent == 0) Inflation.IncreaseResistanceCoins();
    }

    /// <summary>
    /// Coin upgrades have no levels here, so no price step is decided in this class.
    /// </summary>
    public void BuyCoinUpdate() => Inflation.ComputeNextCoinUpgrade();
    public void BuyNewSkin() => Inflation.ComputeNextSkinBuy();
    public void ResetAllData() => Inflation.Reset();
}
