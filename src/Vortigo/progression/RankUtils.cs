/*
 * Turns the upgrade levels held by UpdatesController into one running number and sorts it into
 * bronze, silver or gold. GetClassAndIconRank takes the full path: GetRankLevel adds up the
 * levels, then ClassAndIconRank asks GetClassAndRank for class and rank and builds the names from
 * them. No state is kept here, so a result follows the levels at the moment of the call.
 */
namespace Vortigo.Progression;

/// <summary>The player's rank, derived from the upgrade levels bought.</summary>
public static class RankUtils
{
    public const string LevelBronze = "Bronze";
    public const string LevelSilver = "Silver";
    public const string LevelGold = "Gold";
    public const int SilverLevelStartInUpdate = 10;
    public const int SilverRankStartLevel = 10;
    public const int SilverNeedLevelUpCount = 1;
    public const int GoldLevelStartInUpdate = 20;
    public const int GoldRankStartLevel = 20;
    public const int GoldNeedLevelUpCount = 1;
    public const int ClassBronze = 1;
    public const int ClassSilver = 2;
    public const int ClassGold = 3;
    /// <summary>Rank icons stop numbering here.</summary>
    public const int MaxIconRank = 10;

    /// <summary>Number of level-ups bought (0 in a fresh game).</summary>
    public static int GetRankLevel(UpdatesController updatesController)
    {
        int force = updatesController.GetForceLevels().level;
        int resistance = updatesController.GetResistanceLevels().level;
        // 100 percent counts as no level and each full ten points above it as one, so 120 gives 2.
        int coins = (int)((updatesController.GetUpdateCoinsPercent() - 100f) / 10f);
        // Level 1 of force and of resistance counts as nothing bought: levels 3 and 2 with 120
        // percent give 3 + 2 + 2 - 2 = 5.
        return force + resistance + coins - 2;
    }

    /// <summary>
    /// The level runs on across the classes while the rank restarts at 1: 9 gives level 10, bronze
    /// 10; 10 gives level 11, silver 1; 25 gives level 26, gold 6.
    /// </summary>
    public static (int level, int rankClass, int rank) GetClassAndRank(int updatesCount)
    {
        int n = updatesCount;
        if (n < SilverLevelStartInUpdate) return (n + 1, ClassBronze, n + 1);
        if (n < GoldLevelStartInUpdate)
        {
            int inClass = (n - SilverLevelStartInUpdate) / SilverNeedLevelUpCount;
            return (inClass + SilverRankStartLevel + 1, ClassSilver, inClass + 1);
        }
        int gold = (n - GoldLevelStartInUpdate) / GoldNeedLevelUpCount;
        return (gold + GoldRankStartLevel + 1, ClassGold, gold + 1);
    }

    public static (int level, string className, string iconName) GetClassAndIconRank(UpdatesController updatesController) =>
        ClassAndIconRank(GetRankLevel(updatesController));

    public static (int level, string className, string iconName) ClassAndIconRank(int updatesCount)
    {
        var (level, rankClass, rank) = GetClassAndRank(updatesCount);
        string name = rankClass switch { ClassGold => LevelGold, ClassSilver => LevelSilver, _ => LevelBronze };
        // Only the icon number is capped: 35 level-ups are gold rank 16 but use "RankGold10".
        return (level, name, "Rank" + name + Math.Min(rank, MaxIconRank).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
