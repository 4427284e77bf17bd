/*
 * Checks the loaded stage, stage type and theme models for rules that span many entries, so that a
 * bad edit to the data fails with the id or path at fault. Most tests read the models through the
 * Stages and Themes shortcuts, which both lead to the one shared StageTestWorld. The locale test
 * instead parses the JSON files found beside the test binaries. The last test loads the resources
 * again under an engine of its own and expects its lists of warnings and errors to stay empty.
 */
using System.Text.Json;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Tests.Gameplay;

/// <summary>The shipped stage, stage type and theme files hold together.</summary>
public class StageDataTests
{
    // Enemy ids in the order new behaviours are met.
    private static readonly string[] Catalogue =
    {
        "friend_s", "friend_m", "friend_l", "center_m", "careful_s", "careful_m", "careful_l", "moody_m",
        "shy_s", "shy_m", "charger_m", "charger_l", "jumper_m", "splitter_m", "splitter_l",
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this is static to load the data
    /// once. A test that changed a model would change it for the tests after it.
    /// </summary>
    private static readonly StageTestWorld World = new();
    private static StageController Stages => World.Stages;
    private static ThemeController Themes => World.Themes;

    [Fact]
    public void EveryStageNamesAnExistingSizeAndCatalogueEnemies()
    {
        var stages = Stages.gameModel!.stages;
        Assert.True(stages.Count >= 100);
        Assert.NotNull(Stages.FindStageType("S"));
        Assert.Equal(stages.Count, stages.Select(s => s.id).Distinct().Count());
        for (int i = 0; i < stages.Count; i++)
        {
            var s = stages[i];
            Assert.True(Stages.FindStageType(s.size) != null, $"{s.id}: size {s.size}");
            Assert.NotEmpty(s.waves);
            Assert.InRange(s.enemy.speed, 0.5f, 2f);
            // Stage indices start at 0 but the bonus period counts from 1, hence i + 1: with a
            // period of n, the first bonus stage has index n - 1.
            bool bonus = (i + 1) % GeneralConstants.BonusStageEachStages == 0;
            Assert.Equal(bonus, Stages.IsBonusStage(i));
            foreach (var w in s.waves)
            {
                // A bonus stage may have waves without enemies, though it still needs at least one
                // wave.
                if (!bonus) Assert.NotEmpty(w.enemies);
                foreach (var e in w.enemies)
                {
                    Assert.Contains(e.id, Catalogue);
                    // A negative radius passes whatever its size, while one from 0 up may reach 1
                    // at most. The angle has just an upper bound, so a negative angle passes too.
                    Assert.True(e.radius < 0 || e.radius <= 1f, $"{s.id}: radius {e.radius}");
                    Assert.True(e.angle < 360, $"{s.id}: angle {e.angle}");
                }
            }
        }
    }

    [Fact]
    public void BehavioursArriveOneAtATimeInOrderByStage40AndWavesGrow()
    {
        var stages = Stages.gameModel!.stages;
        var seen = new List<string>();
        for (int i = 0; i < stages.Count; i++)
        {
            // Distinct makes an enemy that comes in several waves of the stage count once. ToList
            // fixes the result before seen grows, because the filter reads seen.
            var fresh = stages[i].waves.SelectMany(w => w.enemies).Select(e => e.id).Distinct().Where(id => !seen.Contains(id)).ToList();
            Assert.True(fresh.Count <= 1, $"{stages[i].id} brings {string.Join(", ", fresh)} at once");
            seen.AddRange(fresh);
        }
        // Compares order as well as content, so a new behaviour must be put into Catalogue at the
        // place where the stages first use it.
        Assert.Equal(Catalogue, seen);
        int firstStageOfLast = stages.FindIndex(s => s.waves.Any(w => w.enemies.Any(e => e.id == Catalogue[^1])));
        // Index 39 is the fortieth stage. FindIndex gives -1 when no stage has the enemy, and the
        // range rejects that as well.
        Assert.InRange(firstStageOfLast, 0, 39);

        static double Size(StageModel s) => s.waves.Sum(w => w.enemies.Count);
        // Bonus stages are left out because their waves may be empty and would pull the averages
        // down.
        var regular = stages.Where(s => !s.type.Equals("bonus", StringComparison.OrdinalIgnoreCase)).ToList();
        // With an average of 4 enemies over the first five regular stages, the last ten must
        // average more than 12.
        Assert.True(regular.Take(5).Average(Size) * 3 < regular.TakeLast(10).Average(Size));
        Assert.True(regular.Take(2).All(s => s.waves.Count == 1));
        Assert.True(regular.Select(s => s.size).Distinct().Count() >= 3);
    }

    [Fact]
    public void ThemesCoverInstallStageRangesLoginAndBonus()
    {
        var data = Themes.themeModel!.themes;
        foreach (var id in new[] { "Flat01", "Bonus", "SpecialBonus" }) Assert.Contains(data, t => t.id == id);
        Assert.Equal("install", data.Single(t => t.id == "Flat01").unlock.type);

        // Sorted by first stage, the ranges must join without gap or overlap: one that ends at 79
        // must be followed by one that starts at 80. The last has no end, written as -1.
        var ranges = data.Where(t => t.unlock.type == "stageClear").OrderBy(t => t.fromStage).ToList();
        Assert.True(ranges.Count >= 5);
        Assert.Equal(40, ranges[0].unlock.amount);
        for (int i = 0; i < ranges.Count; i++)
        {
            Assert.Equal(ranges[i].fromStage, ranges[i].unlock.amount);
            if (i < ranges.Count - 1) Assert.Equal(ranges[i].toStage + 1, ranges[i + 1].fromStage);
            else Assert.Equal(-1, ranges[i].toStage);
            // IsBonusStage takes a zero-based index, so an amount of 40 asks about the stage at
            // index 40.
            Assert.False(Stages.IsBonusStage(ranges[i].unlock.amount), $"{ranges[i].id} unlocks on a bonus stage");
        }
        Assert.Single(data, t => t.unlock.type == "loginBonus" && t.unlock.amount == 5);
        Assert.Equal(data.Count, data.Select(t => t.id).Distinct().Count());
        Assert.Equal(data.Count, data.Select(t => t.lighting.fogColor).Distinct().Count());
        // Top and rim are joined into one key, so two themes may share either colour but not both.
        Assert.Equal(data.Count, data.Select(t => t.palette.top + t.palette.rim).Distinct().Count());
    }

    [Fact]
    public void EveryThemeHasParsingColoursFiveBallKindsAndItsTemplates()
    {
        var templates = World.Engine.Templates;
        var types = Stages.stageTypes!.stages;
        foreach (var t in Themes.themeModel!.themes)
        {
            var l = t.lighting;
            foreach (var c in new[] { l.fogColor, l.skyColor, l.equatorColor, l.groundColor, t.palette.top, t.palette.rim, t.palette.under, t.palette.deco })
                Assert.True(HtmlColor.TryParse(c, out _), $"{t.id}: colour {c}");
            var balls = new[] { t.balls.ballpanda, t.balls.balllion, t.balls.ballhedgehog, t.balls.ballbee, t.balls.ballelephant };
            // Empty ids are dropped first, so a blank or a repeated ball id brings the count below
            // five.
            Assert.Equal(5, balls.Select(b => b.id).Where(id => id.Length > 0).Distinct().Count());
            Assert.NotEmpty(t.lightPrefab);

            bool bonus = t.id is "Bonus" or "SpecialBonus";
            var paths = new List<string> { Themes.GetPrefabBackground(t.id, null, false), Themes.GetPrefabBackground(t.id, null, true), "Prefabs/Stage/" + t.id + "/FakeFog" + t.id };
            paths.AddRange(t.lightPrefab.Select(n => "Prefabs/Stage/" + t.id + "/" + n));
            // The two bonus themes need a main stage for each stage type, while the others are
            // checked for type "M" alone.
            paths.AddRange(bonus ? types.Select(s => Themes.GetPrefabMainStage(t.id, s.type)) : new[] { Themes.GetPrefabMainStage(t.id, "M") });
            foreach (var p in paths) Assert.True(templates.Contains(p), $"missing template {p}");
        }
    }

    [Fact]
    public void ThemeTextsExistInEveryLanguage()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "data", "Locales");
        foreach (var lang in new[] { "en", "es", "ja" })
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, lang + ".json")));
            foreach (var t in Themes.themeModel!.themes)
                foreach (var key in new[] { t.textTitleId, t.textUnlockId })
                    Assert.True(doc.RootElement.TryGetProperty(key, out _), $"{lang}: {key}");
        }
    }

    [Fact]
    public void TheShippedFilesNeedNoRepairWhenRead()
    {
        using var t = new QvTestEngine();
        Assert.True(global::QvCore.JsonUtils<AllBallsModel>.LoadFromResource(CharacterController.BallsResource, out _));
        Assert.True(global::QvCore.JsonUtils<GameModel>.LoadFromResource(StageController.StagesResource, out _));
        Assert.True(global::QvCore.JsonUtils<StageTypesModel>.LoadFromResource(StageController.StageTypesResource, out _));
        Assert.True(global::QvCore.JsonUtils<ThemeModel>.LoadFromResource(ThemeController.ThemeDataResource, out _));
        // Each locale is switched to for the sake of what it logs on the way, which the last line
        // then checks.
        foreach (var lang in global::QvCore.TranslationService.locales) global::QvCore.TranslationService.SetLocale(lang);
        Assert.Empty(t.Warnings.Concat(t.Errors));
    }
}
