/*
 * Keeps the player's upgrade levels, their prices and the skin price as counters that grow step by
 * step and are written to Settings on each change. Initialize builds the counters from the stored
 * values; the methods that raise one call it first if needed, while the getters only read and fall
 * back to start values. Prices grow by a whole-coin share of themselves, upgrade levels by a fixed
 * amount. GetCoinsWithInflation then uses the coins level as a percentage to work out a payout.
 */
using QvCore;
using static Vortigo.Progression.UpdatesAndInflationConstants;

namespace Vortigo.Progression;

/// <summary>
/// The seven persisted counters of upgrades and prices, and the conversion of base coins into the
/// coins actually paid. Every change is stored at once, so a killed app keeps each purchase.
/// </summary>
public sealed class InflationUtils
{
    /// <summary>One counter kept under its own preference key.</summary>
    public sealed class InflationRatio
    {
        public readonly string settingsParameter;
        public float currentRate;
        public readonly float startValue;
        public readonly float rate;
        public readonly bool hasRandomRate;
        public readonly float minRandomRate;
        public readonly float maxRandomRate;

        public InflationRatio(string settingsParameter, float startValue, float rate, bool hasRandomRate, float minRandomRate, float maxRandomRate)
        {
            this.settingsParameter = settingsParameter;
            this.startValue = startValue;
            this.rate = rate;
            this.hasRandomRate = hasRandomRate;
            this.minRandomRate = minRandomRate;
            this.maxRandomRate = maxRandomRate;
            // The stored value wins over startValue, which serves as the default passed to the
            // load, so progress carries over between runs.
            currentRate = Settings.LoadFloat(settingsParameter, startValue);
        }

        public float Get() => currentRate;

        /// <summary>Adds <paramref name="value"/> (-1 meaning the default step), or a random step, and stores the result.</summary>
        public void NextValue(float value)
        {
            // With a random rate the argument is ignored. Otherwise -1 selects the default rate,
            // so a step of exactly -1 cannot be requested. Counters made by Ratio pass false for
            // the random flag and take the second branch.
            if (hasRandomRate) currentRate += Vortigo.Gameplay.Utils.GetRandom(minRandomRate, maxRandomRate);
            else currentRate += value == -1f ? rate : value;
            Settings.Save(settingsParameter, currentRate);
        }

        public void Reset()
        {
            currentRate = startValue;
            Settings.Save(settingsParameter, currentRate);
        }
    }

    public InflationRatio? inflationUpgradeForce;
    public InflationRatio? inflationUpgradeForceCoins;
    public InflationRatio? inflationUpgradeResistance;
    public InflationRatio? inflationUpgradeResistanceCoins;
    public InflationRatio? inflationUpgradeCoinsPercent;
    public InflationRatio? inflationUpgradeCoinsNeeded;
    public InflationRatio? inflationSkinCoinsNeeded;

    /// <summary>
    /// One field can stand for the whole set because Initialize assigns all the counters together.
    /// </summary>
    public bool IsInitialized => inflationUpgradeForce != null;

    /// <summary>
    /// The key ties a counter to its stored value: changing a key makes the counter start again
    /// from its start value, and sharing one would make two counters overwrite each other.
    /// </summary>
    private static InflationRatio Ratio(string key, float start) =>
        new(key, start, InflationDefaultRate, false, InflationDefaultMinRandomRate, InflationDefaultMaxRandomRate);

    /// <summary>Builds the seven counters from the preferences store.</summary>
    public void Initialize()
    {
        // Calling this again replaces the counter objects with ones read from the store, so a
        // reference taken earlier no longer follows the current counter.
        inflationUpgradeForce = Ratio(SettingsUpgradeForce, UpdateForceStartUpdate);
        inflationUpgradeForceCoins = Ratio(SettingsUpgradeForceCoins, UpdateForceStartCoins);
        inflationUpgradeResistance = Ratio(SettingsUpgradeResistance, UpdateResistanceStartUpdate);
        inflationUpgradeResistanceCoins = Ratio(SettingsUpgradeResistanceCoins, UpdateResistanceStartCoins);
        inflationUpgradeCoinsPercent = Ratio(SettingsUpgradeCoinsPercent, UpdateCoinsStartUpdate);
        inflationUpgradeCoinsNeeded = Ratio(SettingsUpgradeCoinsNeeded, UpdateCoinsStartCoins);
        inflationSkinCoinsNeeded = Ratio(SettingsSkinCoinsNeeded, UpdateSkinStartCoins);
    }

    /// <summary>
    /// Counters that are not built yet are left out, so before Initialize a Reset changes nothing,
    /// in memory or in the store.
    /// </summary>
    private IEnumerable<InflationRatio> All()
    {
        foreach (var r in new[] { inflationUpgradeForce, inflationUpgradeForceCoins, inflationUpgradeResistance, inflationUpgradeResistanceCoins,
                                  inflationUpgradeCoinsPercent, inflationUpgradeCoinsNeeded, inflationSkinCoinsNeeded })
            if (r != null) yield return r;
    }

    /// <summary>Every counter and price back to its start value, stored.</summary>
    public void Reset()
    {
        foreach (var r in All()) r.Reset();
    }

    // Reading an uninitialised counter would be a start-up ordering fault; answer the start value instead of failing.
    private static float Value(InflationRatio? r, float start) => r?.Get() ?? start;

    public float GetForceUpgrade() => Value(inflationUpgradeForce, UpdateForceStartUpdate);
    public float GetForceUpdateInflation() => GetForceUpgrade();
    public float GetResistanceUpgrade() => Value(inflationUpgradeResistance, UpdateResistanceStartUpdate);
    public float GetResistanceUpdateInflation() => GetResistanceUpgrade();
    public float GetCoinsUpgrade() => Value(inflationUpgradeCoinsPercent, UpdateCoinsStartUpdate);
    public float GetCoinsUpdateInflation() => GetCoinsUpgrade();

    public float GetForceUpgradePrice() => Value(inflationUpgradeForceCoins, UpdateForceStartCoins);
    public float GetResistanceUpgradePrice() => Value(inflationUpgradeResistanceCoins, UpdateResistanceStartCoins);
    public float GetCoinsUpgradePrice() => Value(inflationUpgradeCoinsNeeded, UpdateCoinsStartCoins);
    public float GetNewSkinPrice() => Value(inflationSkinCoinsNeeded, UpdateSkinStartCoins);

    /// <summary>
    /// Gives the amount to add to a price, not the new price, cut down to whole coins. With a price
    /// of 50 and a factor of 0.25, 12.5 becomes 12 and the price moves to 62; a product below 1
    /// gives 0 and leaves the price as it was.
    /// </summary>
    private static float Step(float price, float factor) => (int)(price * factor);

    /// <summary>
    /// Raises only the force level. The price is a separate counter moved by IncreaseForceCoins, so
    /// a purchase that should do both needs both calls; resistance is split the same way.
    /// </summary>
    public void ComputeNextForceUpgrade()
    {
        if (!IsInitialized) Initialize();
        inflationUpgradeForce!.NextValue(UpdateForceIncreasePerUpdate);
    }

    public void ComputeNextResistanceUpgrade()
    {
        if (!IsInitialized) Initialize();
        inflationUpgradeResistance!.NextValue(UpdateResistanceIncreasePerUpdate);
    }

    public void IncreaseForceCoins()
    {
        if (!IsInitialized) Initialize();
        inflationUpgradeForceCoins!.NextValue(Step(inflationUpgradeForceCoins.Get(), UpdateForceMultiplyCoinsPerUpdate));
    }

    public void IncreaseResistanceCoins()
    {
        if (!IsInitialized) Initialize();
        inflationUpgradeResistanceCoins!.NextValue(Step(inflationUpgradeResistanceCoins.Get(), UpdateResistenceMultiplyCoinsPerUpdate));
    }

    /// <summary>
    /// Unlike force and resistance, one call raises both the income percentage and its price, so no
    /// second call is needed.
    /// </summary>
    public void ComputeNextCoinUpgrade()
    {
        if (!IsInitialized) Initialize();
        inflationUpgradeCoinsPercent!.NextValue(UpdateCoinsIncreasePerUpdate);
        // The step is worked out from the current price before NextValue adds to it, so the growth
        // compounds from one purchase to the next.
        inflationUpgradeCoinsNeeded!.NextValue(Step(inflationUpgradeCoinsNeeded.Get(), UpdateCoinsMultiplyCoinsPerUpdate));
    }

    public void ComputeNextSkinBuy()
    {
        if (!IsInitialized) Initialize();
        inflationSkinCoinsNeeded!.NextValue(Step(inflationSkinCoinsNeeded.Get(), SkinMultiplyCoinsPerUpdate));
    }

    /// <summary>Coins paid for a base amount at the current income (plus a skin's bonus points); never less than 1.</summary>
    public int GetCoinsWithInflation(float currentCoins, float increasedPercent)
    {
        // Both parts are percentage points and are added, not multiplied: a level of 150 with a
        // bonus of 10 pays 160%, so 5 base coins give 8.
        float percent = GetCoinsUpgrade() + increasedPercent;
        // The cast drops the fraction: 3 coins at 150% are 4.5 and pay 4. Results of zero or below
        // are lifted to 1 on the next line, so a base of 0 still pays one coin.
        int r = (int)(percent * currentCoins / 100f);
        return r >= 2 ? r : 1;
    }
}
