/*
 * Feeds damaged data files to the game in place of its own and checks that it recovers. The first
 * test plays each fixture for 300 frames in a DamagedGameRun and judges the problem lines, the
 * exceptions and the state of the stage. The others override a resource on a bare QvTestEngine,
 * call the loader directly and check the repaired values; the override has to come before the
 * read. The last test calls the coin layout with extreme scales and needs no file.
 */
using QvCore;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.Scene;

namespace Vortigo.Tests.Game;

/// <summary>Every damaged data file of the corpus, through the real loaders and through the game at play.</summary>
public class DamagedDataTests
{
    public static TheoryData<string> DataFixtures => DamagedFiles.In("Data");

    /// <summary>Files that leave no stage at all to play: the game says so and keeps running.</summary>
    private static readonly HashSet<string> NothingToPlay = ["stages.null-list.json"];

    [Theory]
    [MemberData(nameof(DataFixtures))]
    public void ADamagedDataFileIsReportedOnceAndPlayGoesOn(string fixture)
    {
        // The resource that the fixture stands in for; the same name is later looked for in the
        // problem lines.
        string resource = DamagedFiles.ResourceOf("Data", fixture);
        // Stage types matter most on the bonus stage, whose coins fill the platform.
        int stage = fixture.StartsWith("stageTypes", StringComparison.Ordinal) ? 5 : 1;
        using var run = new DamagedGameRun(new LaunchOptions { Playground = stage }, resource, DamagedFiles.Bytes("Data", fixture));

        // Runs long enough for problems that repeat each frame to show up in the counts below.
        run.Host.Frames(300);

        var problems = run.Problems;
        string all = string.Join("\n", problems);
        Assert.True(run.Exceptions.Count == 0, all);
        // Exactly one line may name the resource: none would mean the damage went unnoticed, two
        // that it was reported again during play.
        Assert.True(problems.Count(p => p.Contains(resource, StringComparison.Ordinal)) == 1, "one line names the file:\n" + all);
        var scene = run.Engine.ActiveScene!;
        var stages = scene.Find(WorldModule.StageControllerNodeName)!.GetComponent<StageController>()!;
        var spawner = scene.FindComponent<CharacterController>()!;
        if (NothingToPlay.Contains(fixture))
        {
            // Without stages there is no platform or ball to check, so this branch returns early
            // and allows three lines, one more than the usual limit.
            Assert.Contains(problems, p => p.Contains("No stages to build"));
            Assert.True(problems.Count <= 3, all);
            return;
        }
        // What the repaired data leads to may take one more line (a wave naming no known ball), never a stream of them.
        Assert.True(problems.Count <= 2, all);
        Assert.NotNull(stages.currentStagePlatform);
        Assert.NotNull(spawner.PlayerController);
        // A radius within these bounds shows that a damaged size did not reach the platform as
        // zero, a huge number or NaN.
        Assert.InRange(stages.currentStageRadius, 0.5f, 10f);
    }

    /// <summary>
    /// Finite sizes are clamped: 8, 30 and 4e6 all come out as 2, and the negative one as 0.25.
    /// 1e39 is beyond the largest float, about 3.4e38, so it becomes 1 and not the upper bound.
    /// </summary>
    [Theory]
    [InlineData("stageTypes.size-8.json", "L", 2f)]
    [InlineData("stageTypes.size-30.json", "L", 2f)]
    [InlineData("stageTypes.size-4e6.json", "L", 2f)]
    [InlineData("stageTypes.size-1e39.json", "L", 1f)]   // no float holds it: read as absent
    [InlineData("stageTypes.size-1e999.json", "L", 1f)]
    [InlineData("stageTypes.size-negative.json", "M", 0.25f)]
    [InlineData("stageTypes.null-type.json", "", 0.7f)]
    [InlineData("stageTypes.null-list.json", "M", 0.74f)] // the shipped size of a type the file lost
    public void StageSizesAreReadIntoTheirRange(string fixture, string type, float size)
    {
        using var t = new QvTestEngine();
        t.Engine.Resources.Override(StageController.StageTypesResource, Text(fixture));
        var types = StageTypesModel.Read(t.Engine);
        // First throws if the type is absent, so this also proves that the entry survived. The
        // sizes are compared to four decimals.
        Assert.Equal(size, types.stages.First(s => s.type == type).size, 4);
        // Whatever the file lost, each default type must be present after reading.
        Assert.All(StageTypesModel.DefaultTypes, d => Assert.Contains(types.stages, s => s.type == d.type));
    }

    [Fact]
    public void BallsAndWavesAreReadIntoTheirRanges()
    {
        using var t = new QvTestEngine();
        t.Engine.Resources.Override(CharacterController.BallsResource, Text("balls.huge-numbers.json"));
        t.Engine.Resources.Override(StageController.StagesResource, Text("stages.crowded.json"));

        Assert.True(JsonUtils<AllBallsModel>.LoadFromResource(CharacterController.BallsResource, out var balls));
        // Single fails unless the fixture yields exactly one ball, so the values below belong to a
        // known entry.
        var b = balls!.balls.Single();
        // Numbers no float holds read as absent; the rest is brought into range.
        Assert.Equal((1f, 0.75f, 1f, 1_000_000, 7), (b.scale, b.colliderRadius, b.mass, b.reward, b.ai));
        Assert.True(b.speed.from is >= 0f and <= 100f && b.speed.to is >= 0f and <= 100f);

        Assert.True(JsonUtils<GameModel>.LoadFromResource(StageController.StagesResource, out var stages));
        // A crowded wave is cut down to exactly the maximum; it is neither rejected nor emptied.
        Assert.Equal(WavesModel.MaxEnemies, stages!.stages[0].waves[0].enemies.Count);

        // Replaces the override made above on the same engine, so the next load has to read the
        // new text and not an earlier result.
        t.Engine.Resources.Override(StageController.StagesResource, Text("stages.far-future.json"));
        Assert.True(JsonUtils<GameModel>.LoadFromResource(StageController.StagesResource, out stages));
        var enemy = stages!.stages[0].waves[0].enemies[0];
        Assert.Equal((60f, -1f, 1f), (enemy.time, enemy.radius, stages.stages[0].enemy.speed));
    }

    [Theory]
    [InlineData("themes.null-list.json")]
    [InlineData("themes.null-entry.json")]
    [InlineData("themes.null-id.json")]
    [InlineData("themes.null-parts.json")]
    public void ThemesTheGameNeedsAreAlwaysThereWithEveryBallLookNamed(string fixture)
    {
        using var t = new QvTestEngine();
        t.Engine.Resources.Override(ThemeController.ThemeDataResource, Text(fixture));
        var themes = ThemeModel.Read(t.Engine).themes;
        // A theme the game requires must be present even when the list or its entry is null, and
        // the next check shows that no entry without an id is left beside it.
        Assert.All(ThemeModel.RequiredThemes, id => Assert.Contains(themes, th => th.id == id));
        Assert.DoesNotContain(themes, th => string.IsNullOrEmpty(th.id));
        // Reads the five ball looks of each theme, including those filled in during repair; a null
        // look would throw here, an unnamed one fails.
        Assert.All(themes, th => Assert.All(new[] { th.balls.ballpanda, th.balls.balllion, th.balls.ballhedgehog, th.balls.ballbee, th.balls.ballelephant },
                                            look => Assert.False(string.IsNullOrEmpty(look.id))));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(30f)]
    [InlineData(4.3e6f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void CoinRingsStayBoundedWhateverTheStageSize(float scale)
    {
        // Infinity and NaN are among the scales, so a ring count derived from the scale must be
        // bounded before it drives a loop. Zero coins is an accepted result; a coin at a position
        // that is not finite is not.
        var coins = StageTemplates.CoinLayout(scale, special: false);
        Assert.InRange(coins.Count, 0, 400);
        Assert.All(coins, c => Assert.True(float.IsFinite(c.X) && float.IsFinite(c.Y)));
    }

    private static string Text(string fixture) => System.Text.Encoding.UTF8.GetString(DamagedFiles.Bytes("Data", fixture));
}
