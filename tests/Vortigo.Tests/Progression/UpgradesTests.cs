/*
 * Pins the upgrade economy: start values, the price after each purchase, the strengths derived
 * from levels and stage, and what reaches the settings store. Tests get their objects from Fresh,
 * which hands one InflationUtils to a new UpdatesController, so purchases made through the
 * controller also change what the inflation object pays. The engines behind them are collected in
 * a list and disposed after each test, because xUnit creates and disposes one class instance per
 * test case.
 */
using Vortigo.Engine.Scene;
using Vortigo.Progression;

namespace Vortigo.Tests.Progression;

public sealed class UpgradesTests : IDisposable
{
    private readonly List<TestGame> made = new();

    public void Dispose() { foreach (var t in made) t.Dispose(); }

    /// <summary>An upgrades controller on a fresh engine (its own preferences store).</summary>
    private (UpdatesController updates, InflationUtils inflation) Fresh()
    {
        // The engine has to exist first: InflationUtils is given no engine and reads its values
        // from the ambient settings store that the new engine brings.
        var test = TestEngines.Create();
        made.Add(test);
        var (engine, _) = test;
        var scene = new GameScene(engine, "t");
        var inflation = new InflationUtils();
        inflation.Initialize();
        var updates = scene.CreateNode("Updates").AddComponent<UpdatesController>();
        updates.SetInflationUtils(inflation);
        return (updates, inflation);
    }

    [Fact]
    public void FreshGameStartsAtLevelOneWithStartPrices()
    {
        var (u, _) = Fresh();
        // The pair is the level and the percentage of the way to the next one.
        Assert.Equal((1, 0), u.GetForceLevels());
        Assert.Equal((1, 0), u.GetResistanceLevels());
        Assert.Equal(100f, u.GetNeccessaryCoinsForUpdateForce());
        Assert.Equal(100f, u.GetNeccessaryCoinsForUpdateResistance());
        Assert.Equal(100f, u.GetNeccessaryCoinsForUpdateCoins());
        Assert.Equal(100f, u.GetUpdateCoinsPercent());
        Assert.Equal(400f, u.GetNeccessaryCoinsForNewSkin());
        Assert.Equal((1, "Bronze", "RankBronze1"), RankUtils.GetClassAndIconRank(u));
    }

    [Fact]
    public void ForceAndResistancePricesRiseOnlyOnANewLevel()
    {
        // Levels take more purchases as they rise: level 1 needs one, level 2 two, levels 3 and 4
        // three each. The percentage is the truncated share of those steps, so one of three gives
        // 33 and two of three give 66.
        var (u, _) = Fresh();
        // counter after the purchase → (level, percent), force price, resistance price
        var expected = new (int counter, int level, int percent, float force, float resistance)[]
        {
            (2, 2, 0, 123, 130), (3, 2, 50, 123, 130), (4, 3, 0, 151, 169), (5, 3, 33, 151, 169),
            (6, 3, 66, 151, 169), (7, 4, 0, 185, 219), (8, 4, 33, 185, 219), (9, 4, 66, 185, 219), (10, 5, 0, 227, 284),
        };
        foreach (var e in expected)
        {
            u.BuyForceUpdate();
            u.BuyResistanceUpdate();
            Assert.Equal(e.counter, u.GetForceUpdate());
            Assert.Equal((e.level, e.percent), u.GetForceLevels());
            Assert.Equal((e.level, e.percent), u.GetResistanceLevels());
            // A new level multiplies the previous rounded-down price by 1.23 for force and 1.3 for
            // resistance. Force runs 100, 123, 151 (from 151.29), 185 (from 185.73); resistance
            // runs 130, 169, 219 (from 219.7).
            Assert.Equal(e.force, u.GetNeccessaryCoinsForUpdateForce());
            Assert.Equal(e.resistance, u.GetNeccessaryCoinsForUpdateResistance());
        }
    }

    [Fact]
    public void CoinAndSkinPricesRiseOnEveryPurchase()
    {
        var (u, _) = Fresh();
        // Here too the rounded-down price feeds the next step: coins grow by 1.5 (225 gives 337.5,
        // stored as 337, which gives 505) and skins by 1.075 (430 gives 462.25, stored as 462).
        float[] coinPrices = { 150, 225, 337, 505, 757, 1135 };
        float[] skinPrices = { 430, 462, 496, 533, 572, 614 };
        for (int i = 0; i < 6; i++)
        {
            u.BuyCoinUpdate();
            u.BuyNewSkin();
            Assert.Equal(coinPrices[i], u.GetNeccessaryCoinsForUpdateCoins());
            Assert.Equal(skinPrices[i], u.GetNeccessaryCoinsForNewSkin());
        }
        // Six purchases add ten percentage points each to the starting 100.
        Assert.Equal(160f, u.GetUpdateCoinsPercent());
    }

    [Theory]
    [InlineData(4, 0f, 0f)]
    [InlineData(5, 1.375f, 0.75f)]
    [InlineData(10, 8.25f, 4.5f)]
    [InlineData(40, 49.5f, 27f)]
    [InlineData(41, 50.625f, 27.25f)]
    [InlineData(100, 117f, 42f)]
    public void EnemyStrengthGrowsFromStageFiveAndSlowsAfterForty(int stage, float force, float resistance)
    {
        // From stage 5 to 40 each stage adds 1.375 force and 0.75 resistance, so stage 10 has six
        // steps: 8.25 and 4.5. Past 40 a stage adds 1.125 and 0.25, so stage 100 has 49.5 + 60 *
        // 1.125 = 117 force.
        var (u, _) = Fresh();
        u.CalculateUpdates(stage);
        Assert.Equal(force, u.playerUpdates.enemyForce, 4);
        Assert.Equal(resistance, u.playerUpdates.enemyResistance, 4);
        // The direct calculation must agree with the values CalculateUpdates leaves in
        // playerUpdates.
        Assert.Equal(force, u.CalculateEnemyForce(stage), 4);
        Assert.Equal(resistance, u.CalculateEnemyResistance(stage), 4);
    }

    [Fact]
    public void StrengthsFollowTheLevelsTheSkinAndAContinue()
    {
        var (u, _) = Fresh();
        for (int i = 0; i < 3; i++) u.BuyForceUpdate();   // counter 4: level 3
        u.BuyResistanceUpdate();                           // counter 2: level 2
        u.SetIncreaseBySkin(new Skin { increaseForce = 2, increaseResistance = 3, increaseCoins = 10 });
        u.CalculateUpdates(10);
        var p = u.playerUpdates;
        Assert.Equal(10.5f, p.playerForce, 4);
        Assert.Equal(5f, p.playerResistance, 4);
        // Own force plus the skin's bonus minus the enemy's resistance at stage 10: 10.5 + 2 - 4.5
        // = 8.
        Assert.Equal(10.5f + 2f - 4.5f, p.GetPlayeForce(), 4);
        // The enemy's force is cut by the player's resistance and the skin's bonus together, 5 + 3
        // = 8.
        Assert.Equal(8.25f - 8f, p.GetEnemyForce(), 4);
        p.reduceEnemyStrength = true;
        // The flag scales both enemy values to a quarter when they are read, without another
        // CalculateUpdates. The enemy's net force then falls below zero (2.0625 - 8) and is
        // returned unclamped.
        Assert.Equal(10.5f + 2f - 0.25f * 4.5f, p.GetPlayeForce(), 4);
        Assert.Equal(0.25f * 8.25f - 8f, p.GetEnemyForce(), 4);
    }

    [Fact]
    public void CoinsWithInflationPayAtLeastOneCoin()
    {
        var (u, inflation) = Fresh();
        Assert.Equal(1, inflation.GetCoinsWithInflation(0.5f, 0f));
        Assert.Equal(10, inflation.GetCoinsWithInflation(10f, 0f));
        Assert.Equal(1, inflation.GetCoinsWithInflation(0f, 0f));
        for (int i = 0; i < 6; i++) u.BuyCoinUpdate();
        // With income at 160 percent, ten coins are worth 16 before the second argument lifts the
        // result to 17.
        Assert.Equal(17, inflation.GetCoinsWithInflation(10f, 10f));
    }

    [Fact]
    public void PurchasesAreStoredAtOnceAndResetPutsEveryKeyBack()
    {
        var (u, inflation) = Fresh();
        u.BuyForceUpdate();
        u.BuyResistanceUpdate();
        u.BuyCoinUpdate();
        u.BuyNewSkin();

        // A second instance sees just what the store holds, so this proves that each purchase is
        // written without a separate save call.
        var reread = new InflationUtils();
        reread.Initialize();
        Assert.Equal(2f, reread.GetForceUpgrade());
        Assert.Equal(123f, reread.GetForceUpgradePrice());
        Assert.Equal(130f, reread.GetResistanceUpgradePrice());
        Assert.Equal(110f, reread.GetCoinsUpgrade());
        Assert.Equal(150f, reread.GetCoinsUpgradePrice());
        Assert.Equal(430f, reread.GetNewSkinPrice());

        u.ResetAllData();
        var keys = new (string key, float start)[]
        {
            ("currentInflationUpgradeForce", 1), ("currentInflationUpgradeForceCoins", 100),
            ("currentInflationUpgradeResistance", 1), ("currentInflationUpgradeResistanceCoins", 100),
            ("currentInflationUpgradeCoins", 100), ("currentInflationUpgradeCoinsPercent", 100),
            ("currentInflationSkinCoins", 400),
        };
        // The default of -1 makes a missing key fail, so a reset has to write the start values and
        // may not simply delete the keys.
        foreach (var (key, start) in keys) Assert.Equal(start, global::QvCore.Settings.LoadFloat(key, -1f));
    }
}
