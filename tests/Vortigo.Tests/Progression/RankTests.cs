/*
 * Pins how level-ups become a rank and how they are counted from an UpdatesController that has
 * been given its InflationUtils.
 */
using Vortigo.Engine.Scene;
using Vortigo.Progression;

namespace Vortigo.Tests.Progression;

public class RankTests
{
    /// <summary>
    /// The level is the level-ups plus one, and a class lasts ten levels: 19 gives Silver 10 and 20
    /// gives Gold 1. Gold goes on past its ten, so 35 stays at icon 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Bronze", "RankBronze1")]
    [InlineData(9, 10, "Bronze", "RankBronze10")]
    [InlineData(10, 11, "Silver", "RankSilver1")]
    [InlineData(19, 20, "Silver", "RankSilver10")]
    [InlineData(20, 21, "Gold", "RankGold1")]
    [InlineData(35, 36, "Gold", "RankGold10")]
    public void LevelUpsGiveClassAndIcon(int levelUps, int level, string className, string icon)
    {
        Assert.Equal((level, className, icon), RankUtils.ClassAndIconRank(levelUps));
    }

    [Fact]
    public void RankLevelCountsEveryLevelUpBought()
    {
        using var test = TestEngines.Create();
        var (engine, _) = test;
        var inflation = new InflationUtils();
        inflation.Initialize();
        var u = new GameScene(engine, "t").CreateNode("U").AddComponent<UpdatesController>();
        u.SetInflationUtils(inflation);
        Assert.Equal(0, RankUtils.GetRankLevel(u));
        for (int i = 0; i < 3; i++) u.BuyForceUpdate();      // level 3: two level-ups
        u.BuyResistanceUpdate();                              // level 2: one
        u.BuyCoinUpdate(); u.BuyCoinUpdate();                 // 120 percent: two
        // Six buy calls give a count of 5, so this is not simply the number of calls.
        Assert.Equal(5, RankUtils.GetRankLevel(u));
        Assert.Equal((6, 1, 6), RankUtils.GetClassAndRank(5));
    }
}
