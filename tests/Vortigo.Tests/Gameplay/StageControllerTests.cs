/*
 * Covers the order, layout, waves and bonus side trip of stages, using StageTestWorld to run a
 * StageController with chosen saved stages or stage data. FirstLoadStage builds the current and
 * the next stage, DrawStage places them, and NextWave steps through waves until it returns true
 * for a change of stage. A change shifts the next stage into first place, builds a new second one
 * and keeps the cleared one for a while. Stage and wave indices start at zero throughout.
 */
using System.Numerics;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Tests.Gameplay;

/// <summary>
/// Checks that stage numbers past the stored records still lead to a record and that the bonus
/// rhythm holds there too.
/// </summary>
public class StageSequenceTests
{
    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(99, 100, 99)]
    [InlineData(100, 100, 80)]   // past the end: the block of the last 20 records
    [InlineData(119, 100, 99)]
    [InlineData(120, 100, 80)]
    [InlineData(1234, 100, 94)]
    [InlineData(12, 12, 2)]      // 12 records: the last 10 repeat
    [InlineData(7, 3, 1)]        // fewer records than the bonus period: all of them repeat
    [InlineData(5, 0, -1)]
    [InlineData(-1, 100, -1)]
    public void RecordIndexForRepeatsABlockOfTheLastRecords(int stage, int count, int expected)
    {
        // Indices below the count map to themselves. Past it the result is the start of the
        // repeated block plus the overshoot modulo its length: for 1234 of 100 records, 1134 % 20
        // = 14 and 80 + 14 = 94. An empty list or a negative stage gives -1.
        Assert.Equal(expected, StageController.RecordIndexFor(stage, count));
    }

    [Fact]
    public void TheSequenceNeverEndsAndKeepsABonusStageEveryFifth()
    {
        using var w = new StageTestWorld();
        Assert.True(w.Stages.StageRecordCount >= 100);
        for (int n = 0; n < 1000; n++)
        {
            Assert.NotNull(w.Stages.GetStageModel(n));
            // The index is zero-based, so one is added before the division: index 4 is the fifth
            // stage and a bonus one.
            Assert.Equal((n + 1) % GeneralConstants.BonusStageEachStages == 0, w.Stages.IsBonusStage(n));
        }
    }

    [Fact]
    public void PlayingFarPastTheLastRecordKeepsTwoStagesBuilt()
    {
        // Starts at index 90, so the 60 stage changes below must end at 150 both in the controller
        // and in the save.
        using var w = new StageTestWorld(savedStage: 90);
        w.Stages.FirstLoadStage(true);
        w.Stages.DrawStage();
        for (int i = 0; i < 60; i++)
        {
            // NextWave returns false while the stage has waves left, so this empty loop finishes
            // the stage however many waves it has.
            while (!w.Stages.NextWave()) { }
            w.Stages.DrawStage();
            // The list holds just the current and the next stage. Each stage has a platform and a
            // background, so with the cleared pair still kept at most 3 × 2 = 6 objects may exist.
            Assert.Equal(2, w.Stages.stagesInScene.Count);
            Assert.All(w.Stages.stagesInScene, p => Assert.NotNull(p.stagePlatform));
            Assert.Equal(w.Stages.currentStage + 1, w.Stages.stagesInScene[1].stageNumber);
            // current, next and the cleared pair: never more
            Assert.True(w.StageLayer.Children.Count <= 6, $"{w.StageLayer.Children.Count} objects under the stage layer");
        }
        Assert.Equal(150, w.Stages.currentStage);
        Assert.Equal(150, w.SavedStage);
    }
}

/// <summary>
/// Checks where stages are put, when that happens and what becomes of a stage after it is cleared.
/// </summary>
public class StageLayoutTests
{
    private static float Width(Vortigo.Engine.Scene.Node n) => StagePlatform.WorldWidth(n);

    [Fact]
    public void FirstLoadBuildsCurrentAndNextUnplacedThenDrawPlacesThem()
    {
        using var w = new StageTestWorld();
        w.Stages.FirstLoadStage(true);
        var pairs = w.Stages.stagesInScene;
        Assert.Equal(new[] { 0, 1 }, pairs.Select(p => p.stageNumber));
        // Building and placing are separate steps: the objects exist after the first load, but
        // DrawStage must run before their positions mean anything.
        Assert.All(pairs, p => Assert.False(p.isDrawed));
        Assert.Same(pairs[0].stagePlatform, w.Stages.GetCurrentGameStage());
        var type = w.Stages.FindStageType(w.Stages.GetStageModel(0)!.size)!;
        // The size type scales only X and Y, leaving the depth at 1.
        Assert.Equal(new Vector3(type.size, type.size, 1), pairs[0].stagePlatform!.LocalScale);

        w.Stages.DrawStage();
        Assert.Equal(Vector3.Zero, pairs[0].stagePlatform!.LocalPosition);
        Assert.Equal(Vector3.Zero, pairs[0].stageBackground!.LocalPosition);
        // The radius is half the platform's world width, and the next check reaches the same
        // number from the template radius times the type's size.
        Assert.Equal(Width(pairs[0].stagePlatform!) * 0.5f, w.Stages.currentStageRadius, 4);
        Assert.Equal(StagePlatform.TemplateRadius * type.size, w.Stages.currentStageRadius, 4);
        Assert.All(pairs, p => Assert.True(p.isDrawed));
    }

    [Theory]
    [InlineData(0, GeneralConstants.StageSpaceBetween)]
    [InlineData(4, GeneralConstants.StageSpaceAfterBonus)] // stage 5 is a coin bonus stage
    public void NextStageLies20DegreesToASideRimToRimApart(int stage, float gap)
    {
        using var w = new StageTestWorld(savedStage: stage);
        w.Stages.FirstLoadStage(true);
        w.Stages.DrawStage();
        var a = w.Stages.stagesInScene[0];
        var b = w.Stages.stagesInScene[1];
        var d = b.stagePlatform!.LocalPosition - a.stagePlatform!.LocalPosition;
        Assert.Equal(0f, d.Z);
        // The centres are one radius of each stage plus the gap apart, which leaves exactly the
        // gap between the rims.
        Assert.Equal(Width(a.stagePlatform) / 2 + Width(b.stagePlatform!) / 2 + gap, d.Length(), 3);
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // Measured from the X axis, so 70 degrees leads up and toward positive X. At a distance of
        // 10 that is about (3.4, 9.4), and at 110 degrees (-3.4, 9.4).
        Assert.Equal(b.isLeft ? 70f : 110f, angle, 3); // usedAngle + 90
        Assert.Equal(b.isLeft ? -20f : 20f, b.usedAngle);
        Assert.Equal(b.stagePlatform.LocalPosition, b.stageBackground!.LocalPosition);
    }

    [Fact]
    public void DrawingAgainNeverMovesAPlacedStageButDrawsTheSideAgain()
    {
        using var w = new StageTestWorld(seed: 99);
        w.Stages.FirstLoadStage(true);
        w.Stages.DrawStage();
        var second = w.Stages.stagesInScene[1];
        var placed = second.stagePlatform!.LocalPosition;
        var sides = new HashSet<bool>();
        // Forty draws give both sides a chance to come up, and the check after the loop needs both
        // to have been seen.
        for (int i = 0; i < 40; i++)
        {
            w.Stages.DrawStage();
            sides.Add(second.isLeft);
            // The position is fixed at the first draw while isLeft keeps changing, so the flag may
            // disagree with the side on which the stage really stands.
            Assert.Equal(placed, second.stagePlatform.LocalPosition);
        }
        Assert.Equal(2, sides.Count);
    }

    [Fact]
    public void AClearedStageIsKeptAsideAndOnlyTheNewStageIsPlaced()
    {
        using var w = new StageTestWorld();
        w.Stages.FirstLoadStage(true);
        w.Stages.DrawStage();
        var first = w.Stages.stagesInScene[0];
        var second = w.Stages.stagesInScene[1];
        var secondPlace = second.stagePlatform!.LocalPosition;

        while (!w.Stages.NextWave()) { }
        Assert.Equal(1, w.Stages.currentStage);
        // The cleared stage leaves the list but is not destroyed yet, because its decoration is
        // still to be moved down.
        Assert.Same(first, w.Stages.deleteStage);
        // The former next stage becomes the current one as the same object, so its place must
        // survive the change.
        Assert.Same(second, w.Stages.stagesInScene[0]);
        Assert.Same(second.stagePlatform, w.Stages.GetCurrentGameStage());
        // The new second stage is built by NextWave but stays unplaced until the next DrawStage.
        Assert.False(w.Stages.stagesInScene[1].isDrawed);

        w.Stages.DrawStage();
        Assert.Equal(secondPlace, second.stagePlatform.LocalPosition);
        Assert.Equal(secondPlace, w.Stages.GetCurrentStagePosition());
        var third = w.Stages.stagesInScene[1].stagePlatform!.LocalPosition;
        // Each new stage lies higher than the one before it, whichever side is drawn.
        Assert.True(third.Y > secondPlace.Y);

        // Only the cleared stage's decoration sinks; its platform stays.
        var bgBefore = first.stageBackground!.LocalPosition;
        w.Stages.MoveDownBPreviousBackgroundStage(GeneralConstants.StageMoveClearStageDownEachFrame);
        w.Stages.MoveDownBPreviousBackgroundStage(GeneralConstants.StageMoveClearStageDownEachFrame);
        // Two calls of one unit each add up to 2 on Z, the axis along which things sink.
        Assert.Equal(bgBefore + new Vector3(0, 0, 2), first.stageBackground.LocalPosition);
        Assert.Equal(Vector3.Zero, first.stagePlatform!.LocalPosition);

        // The next change destroys the pair kept from this one.
        while (!w.Stages.NextWave()) { }
        // Only one cleared stage is kept at a time, so the second change destroys the first pair
        // and puts the second stage in deleteStage.
        Assert.True(first.stagePlatform.IsDestroyed);
        Assert.True(first.stageBackground.IsDestroyed);
        Assert.Same(second, w.Stages.deleteStage);
    }
}

/// <summary>
/// Steps through small hand-written stages whose wave counts are known, checking the wave index,
/// the saved stage and the resets.
/// </summary>
public class StageWaveTests
{
    /// <summary>
    /// A has one wave, B has three empty ones, and C is a bonus stage whose type is written in
    /// lower case to test the comparison.
    /// </summary>
    private const string ThreeStages = """
        { "stages": [
          { "id": "A", "size": "M", "type": "Normal", "enemy": { "speed": 1 }, "waves": [ { "enemies": [ { "id": "friend_s" } ] } ] },
          { "id": "B", "size": "S", "type": "Normal", "enemy": { "speed": 1 }, "waves": [ { "enemies": [] }, { "enemies": [] }, { "enemies": [] } ] },
          { "id": "C", "size": "L", "type": "bonus", "enemy": { "speed": 1 }, "waves": [ { "enemies": [] } ] }
        ] }
        """;

    /// <summary>
    /// Supplies the text above as the stage data, so the expected indices do not depend on the
    /// game's own stage list.
    /// </summary>
    private static StageTestWorld World() => new(resources: new Dictionary<string, string> { ["Data/stages"] = ThreeStages });

    [Fact]
    public void AOneWaveStageEndsAtItsFirstWave()
    {
        var w = World();
        w.Stages.FirstLoadStage(true);
        Assert.Equal(1, w.Stages.GetStageWaveCount());
        // True while the last wave is current, before NextWave is called, so a stage with a single
        // wave starts out in this state.
        Assert.True(w.Stages.IsStageFinishWave());
        Assert.True(w.Stages.NextWave());
        Assert.Equal(1, w.Stages.currentStage);
        Assert.Equal(0, w.Stages.currentWave);
        // The new stage is saved as part of the change, without a separate call.
        Assert.Equal(1, w.SavedStage);
    }

    [Fact]
    public void AThreeWaveStageChangesOnlyAfterItsLastWave()
    {
        var w = World();
        w.Stages.GoToStage(1);
        Assert.Equal(1, w.SavedStage);
        var results = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(w.Stages.GetCurrentStage()!.waves[i], w.Stages.GetCurrentWave());
            Assert.Equal(i == 2, w.Stages.IsStageFinishWave());
            results.Add(w.Stages.NextWave());
            // The save stays at 1 during the first two steps and moves to 2 only when the third
            // call changes the stage.
            Assert.Equal(i < 2 ? 1 : 2, w.SavedStage);
        }
        Assert.Equal(new[] { false, false, true }, results);
        Assert.Equal("C", w.Stages.GetCurrentStage()!.id);
    }

    [Fact]
    public void BonusTypeIsReadWithoutRegardToCaseAndRetryResetsTheWave()
    {
        var w = World();
        Assert.False(w.Stages.IsBonusStage(0));
        Assert.True(w.Stages.IsBonusStage(2));
        w.Stages.GoToStage(1);
        w.Stages.NextWave();
        Assert.Equal(1, w.Stages.currentWave);
        // ResetStage sends only the wave back to 0. ResetCurrent below also returns to stage 0,
        // saves that and leaves two stages built.
        w.Stages.ResetStage();
        Assert.Equal(0, w.Stages.currentWave);
        w.Stages.ResetCurrent();
        Assert.Equal(0, w.Stages.currentStage);
        Assert.Equal(0, w.SavedStage);
        Assert.Equal(2, w.Stages.stagesInScene.Count);
    }

    [Fact]
    public void AMissingStageFileBuildsNothingAndDoesNotThrow()
    {
        // The resource exists but cannot be parsed. Loading and drawing must then leave an empty
        // list, a null platform and a wave count of 0 rather than throw.
        using var w = new StageTestWorld(resources: new Dictionary<string, string> { ["Data/stages"] = "{ not json" });
        w.Stages.FirstLoadStage(true);
        w.Stages.DrawStage();
        Assert.Empty(w.Stages.stagesInScene);
        Assert.Null(w.Stages.GetCurrentGameStage());
        Assert.Equal(0, w.Stages.GetStageWaveCount());
    }
}

/// <summary>
/// Follows the extra bonus stage from its creation beside the current one to its removal, and the
/// lighting shown on the way there and back.
/// </summary>
public class SpecialBonusStageTests
{
    [Fact]
    public void SpecialBonusStageSitsBesideTheCurrentOneOnItsSide()
    {
        using var w = new StageTestWorld();
        w.Stages.FirstLoadStage(true);
        w.Stages.DrawStage();
        w.Stages.CreateSpecialBonusStage();
        var special = w.Stages.specialBonusStageObject!;
        var current = w.Stages.currentStagePlatform!;
        float offset = StagePlatform.WorldWidth(current) + GeneralConstants.SpecialBonusStageSpaceBetween;
        // Just after a rebuild the first pair's side flag is still its initial "left".
        Assert.True(w.Stages.stagesInScene[0].isLeft);
        // The first stage has its flag at left, so the offset is subtracted from X; height and
        // depth stay those of the current platform.
        Assert.Equal(current.LocalPosition + new Vector3(-offset, 0, 0), special.LocalPosition);
        float s = w.Stages.FindStageType("S")!.size;
        Assert.Equal(new Vector3(s, s, 1), special.LocalScale);
        Assert.Equal(special.LocalPosition, w.Stages.GetSpecialBonusStagePosition());
        Assert.NotEmpty(w.Scene.Engine.Templates.Paths);

        // Setting out alone does not change the current stage. Only the arrival call makes the
        // stage getters answer with the special one.
        w.Stages.GoToSpecialBonusStage();
        w.Stages.SetArriveToSpecialBonusStage();
        Assert.Same(special, w.Stages.GetCurrentGameStage());
        Assert.Equal(special.LocalPosition, w.Stages.GetCurrentStagePosition());
        Assert.Equal(StagePlatform.WorldWidth(current) / 2, w.Stages.GetCurrentGameStageRadius(), 4);

        w.Stages.DestroySpecialBonusStage();
        // Removing the special stage also clears the flags, so the getters return to the stage
        // that was current before the trip.
        Assert.True(special.IsDestroyed);
        Assert.False(w.Stages.IsSpecialBonusStage());
        Assert.Same(current, w.Stages.GetCurrentGameStage());
    }

    /// <summary>
    /// The phases of a trip to the special stage. None has no case in the switch below because the
    /// flags start out clear.
    /// </summary>
    public enum Flags { None, GoingTo, In, GoingFrom }

    [Theory]
    // state, stage lighting, next lighting, stage fog, next fog  (C current, N next, S special)
    [InlineData(Flags.None, 'C', 'N', 'C', 'N')]
    [InlineData(Flags.GoingTo, 'C', 'S', 'C', 'S')]
    [InlineData(Flags.In, 'S', 'C', 'S', 'C')]
    [InlineData(Flags.GoingFrom, 'C', 'C', 'S', 'C')]
    public void LightingGettersFollowTheSpecialBonusFlags(Flags state, char stageLight, char nextLight, char stageFog, char nextFog)
    {
        using var w = new StageTestWorld();
        var s = w.Stages;
        s.FirstLoadStage(true);
        s.CreateSpecialBonusStage();
        // The maps are filled after all three stages exist and before any flag is set, so each
        // letter stands for a fixed object whatever the getters answer later.
        var lighting = new Dictionary<char, ThemeLightingParameters?> { ['C'] = s.currentThemeGlobalLightingParameters, ['N'] = s.nextThemeGlobalLightingParameters, ['S'] = s.specialBonusGlobalLightingParameters };
        var fog = new Dictionary<char, Vortigo.Engine.Scene.Node?> { ['C'] = s.currentThemeFog, ['N'] = s.nextThemeFog, ['S'] = s.specialBonusFog };
        var lights = new Dictionary<char, List<Vortigo.Engine.Scene.Node>> { ['C'] = s.currentThemeLights, ['N'] = s.nextThemeLights, ['S'] = s.specialBonusThemeLights };
        // If the current and special objects were the same, the checks below could not tell a
        // right answer from a wrong one.
        Assert.NotSame(lighting['C'], lighting['S']);
        Assert.NotSame(fog['C'], fog['S']);
        switch (state)
        {
            case Flags.GoingTo: s.GoToSpecialBonusStage(); break;
            case Flags.In: s.GoToSpecialBonusStage(); s.SetArriveToSpecialBonusStage(); break;
            // The way back starts from being in the special stage, so that flag is set directly
            // before leaving.
            case Flags.GoingFrom: s.SetIsInSpecialBonusStage(); s.GoFromSpecialBonusStage(); break;
        }
        // Lighting and fog are separate columns because they part ways on the return trip, where
        // the lighting already comes from the current stage while the fog is still the special
        // one's.
        Assert.Same(lighting[stageLight], s.GetStageGlobalLighting());
        Assert.Same(lighting[nextLight], s.GetNextStageGlobalLighting());
        Assert.Same(fog[stageFog], s.GetStageFog());
        Assert.Same(fog[nextFog], s.GetNextStageFog());
        // The light nodes follow the fog's choice rather than the global lighting's, so they are
        // looked up with the fog letters.
        Assert.Same(lights[stageFog], s.GetStageLights());
        Assert.Same(lights[nextFog], s.GetNextStageLights());
    }
}
