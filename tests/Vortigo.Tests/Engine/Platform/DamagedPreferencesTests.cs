/*
 * Feeds each damaged store from the "prefs" corpus to the preferences code at three depths. One
 * theory reads settings through a bare test engine, one plays a playground run, and one loads the
 * normal scenes. Each expects exactly one complaint naming prefs.json, and the first two also look
 * for a single kept-aside copy in the data folder.
 */
using global::QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Tests.Engine.Platform;

/// <summary>The damaged preferences stores of the corpus: kept aside once, replaced by defaults, and the game plays.</summary>
public class DamagedPreferencesTests
{
    public static TheoryData<string> PrefsFixtures => DamagedFiles.In("prefs");

    [Theory]
    [MemberData(nameof(PrefsFixtures))]
    public void ADamagedStoreIsKeptAsideAndReadsAsDefaults(string fixture)
    {
        using var t = new QvTestEngine();
        var bytes = DamagedFiles.Bytes("prefs", fixture);
        // The damaged bytes must be in place before the first Settings call below, since that read
        // has to meet them.
        File.WriteAllBytes(t.PathOf(JsonPreferencesStore.DefaultFileName), bytes);

        Assert.Equal(0, Settings.LoadInt(SettingsKeys.SettingsCurrentStage, 0));
        Assert.Equal("", Settings.LoadString(SettingsKeys.SettingsCurrentSkin, ""));

        // Assert.Single fails on two copies as well as on none, so the two reads above may set the
        // store aside only once between them.
        var aside = Assert.Single(Directory.GetFiles(t.DataFolder, "prefs.json.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Single(t.Warnings, w => w.Contains("prefs.json") && w.Contains("unreadable"));
        Assert.Null(t.StoreOnDisk().KeptAsidePath); // the new store reads back whole
    }

    [Theory]
    [MemberData(nameof(PrefsFixtures))]
    public void TheGameStartsAndPlaysOnADamagedStoreAndTheNextStartIsClean(string fixture)
    {
        using var run = new DamagedGameRun(new LaunchOptions { Playground = 2 }, prefs: DamagedFiles.Bytes("prefs", fixture));
        run.Host.Frames(300);

        var problems = run.Problems;
        // The count is tested before the index, so an empty list fails with the joined message
        // instead of throwing.
        Assert.True(problems.Count == 1 && problems[0].Contains("prefs.json"), string.Join("\n", problems));
        var stages = run.Engine.ActiveScene!.Find(WorldModule.StageControllerNodeName)!.GetComponent<StageController>()!;
        Assert.NotNull(stages.currentStagePlatform);
        Assert.NotNull(run.Engine.ActiveScene.FindComponent<CharacterController>()!.PlayerController);

        // The store the game wrote is sound: the next start reads it without a word.
        var next = new JsonPreferencesStore(run.DataFolder);
        Assert.Null(next.KeptAsidePath);
        // Counted after the second store has opened, so a copy set aside by that opening would
        // show up here as a second file.
        Assert.Single(Directory.GetFiles(run.DataFolder, "prefs.json.corrupt-*"));
    }

    [Theory]
    [MemberData(nameof(PrefsFixtures))]
    public void TheGameSceneLoadsOnADamagedStore(string fixture)
    {
        using var run = new DamagedGameRun(new LaunchOptions(), prefs: DamagedFiles.Bytes("prefs", fixture));
        run.Host.Frames(300); // the loading scene, then the game scene

        Assert.Equal(GameScenes.Game, run.Engine.ActiveScene!.Name);
        var problems = run.Problems;
        Assert.True(problems.Count == 1 && problems[0].Contains("prefs.json"), string.Join("\n", problems));
    }
}
