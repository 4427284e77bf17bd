using System.Diagnostics;
using System.Text.Json;
using QvCore;
using Vortigo.Game;
using Xunit.Abstractions;

namespace Vortigo.Tests.Game;

/// <summary>The bot plays the real game through its screens; what it earned survives a quit and a kill.</summary>
public sealed class AutoplayTests(ITestOutputHelper output)
{
    private static AutoPlayer Bot(GameHarness g) => g.Scene.FindComponent<AutoPlayer>(true) ?? throw new InvalidOperationException("no bot");

    [Fact]
    public void ElevenStagesFromAFreshFolderAreSavedAndFoundAgainAfterARelaunch()
    {
        using var g = new GameHarness(o => { o.Autoplay = 11; o.Seed = 3; });
        var bot = Bot(g);
        var lines = new List<string>();
        bot.report = lines.Add;
        Assert.True(g.Host.RunUntil(() => bot.Done, 60 * 60 * 30), "the bot did not finish in 30 minutes of play");
        foreach (var l in lines) output.WriteLine(l);
        Assert.Equal(0, bot.ExitCode);
        Assert.True(bot.StagesCleared >= 10);
        Assert.Contains(bot.stages, s => s.Bonus);
        Assert.True(bot.Deaths >= 1 && bot.Continues >= 1, "one loss, continued by a video");
        Assert.True(bot.UpgradesBought >= 1);
        Assert.Equal(bot.stages.Count, lines.Count); // one line per stage

        var game = g.Game;
        int stage = game.stageController!.currentStage;
        int coins = game.currentCoins + game.remainSumCoins;
        var upgrades = Upgrades(game);
        var skins = game.skinController!.buyedSkinList.OrderBy(x => x).ToList();
        string skin = game.skinController.currentSkin;
        Assert.True(skins.Count >= 3, "a free skin on clearing stages 4 and 8");
        Assert.True(stage >= 10);
        // A clear the bot stopped on is gone on from by the quit, as its button would: the next stage, the
        // stage's coins (doubled on the collect window) and, after every fourth stage, a free skin.
        bool pending = game.stageClearPending;
        bool special = game.stageController.IsProcessingSpecialBonusStage();
        bool doubled = game.uiController!.UICollectRewardWindow!.Showing;
        int expectedStage = pending && !special ? stage + 1 : stage;
        int expectedCoins = coins + (pending ? game.stageCoins * (doubled ? 2 : 1) : 0);
        bool freeSkin = pending && (stage + 1) % GeneralConstants.SkinOneFreeSkinEachStages == 0;
        output.WriteLine($"quit with a clear pending: {pending} (special {special}, doubled {doubled}, stage coins {game.stageCoins})");

        g.Relaunch(o => o.Autoplay = null);
        var again = g.Game;
        Assert.True(again.flagHomeScreen);
        Assert.True(again.uiController!.IsHomeScreen());
        Assert.Equal(expectedStage, again.stageController!.currentStage);
        Assert.Equal(expectedCoins, again.currentCoins);
        var skinsAgain = again.skinController!.buyedSkinList.OrderBy(x => x).ToList();
        if (freeSkin)
        {
            Assert.Equal(skins.Count + 1, skinsAgain.Count);
            Assert.All(skins, s => Assert.Contains(s, skinsAgain));
            var now = Upgrades(again);
            Assert.Equal((upgrades.force, upgrades.resistance, upgrades.coins), (now.force, now.resistance, now.coins)); // a free skin raises the next skin's price only
        }
        else
        {
            Assert.Equal(skins, skinsAgain);
            Assert.Equal(upgrades, Upgrades(again));
        }
        Assert.Equal(skin, again.skinController.currentSkin);
    }

    private static (float force, float resistance, float coins, float skinPrice) Upgrades(GameController g) =>
        (g.inflationUtils.GetForceUpgrade(), g.inflationUtils.GetResistanceUpgrade(), g.inflationUtils.GetCoinsUpgrade(), g.inflationUtils.GetNewSkinPrice());

    [Fact]
    public void AGameThatStopsMovingIsReportedStuckAfterAMinute()
    {
        using var g = new GameHarness(o => o.Autoplay = 0);
        var bot = Bot(g);
        var lines = new List<string>();
        bot.report = lines.Add;
        g.Host.RunSeconds(3f);
        // Nothing can move on: no frame of the game component, no enemy, no press that does anything.
        g.Game.Enabled = false;
        g.Game.uiController!.Enabled = false;
        g.Host.RunSeconds(30f);
        Assert.False(bot.Done);
        Assert.True(g.Host.RunUntil(() => bot.Done, 60 * 45));
        Assert.Equal(AutoPlayer.ExitStuck, bot.ExitCode);
        Assert.Contains(lines, l => l.Contains("stuck", StringComparison.Ordinal));
        Assert.True(g.Engine.QuitRequested);
    }

    /// <summary>
    /// The game as its own process, played by the bot headless, killed without warning while it plays; the
    /// next launch opens on the home screen of the saved stage with the saved coins.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]    // just after a stage was reported: on the complete screen or on the way
    [InlineData(5, 350)]  // in the middle of the next stage
    public void AKillAtAnyMomentRelaunchesOnTheSavedStageWithTheSavedCoins(int afterLines, int extraMilliseconds)
    {
        var dir = TestEngines.TempFolder("kill");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // A killed runtime cannot remove its diagnostic pipes from the temp folder; it makes none.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--autoplay", "--seed", "5", "--data-dir", dir }) psi.ArgumentList.Add(a);
        int lastStage = 0, seen = 0;
        using (var p = Process.Start(psi)!)
        {
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var watch = Stopwatch.StartNew();
            while (seen < afterLines && watch.Elapsed < TimeSpan.FromSeconds(90))
            {
                var line = p.StandardOutput.ReadLine();
                if (line == null) break;
                if (!line.StartsWith("[Autoplay] stage ", StringComparison.Ordinal)) continue;
                seen++;
                lastStage = int.Parse(line.Split(' ')[2].TrimEnd(':'), System.Globalization.CultureInfo.InvariantCulture);
                output.WriteLine(line);
            }
            Thread.Sleep(extraMilliseconds);
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        Assert.Equal(afterLines, seen);

        // What the store holds on disk is what the next launch must show.
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, Vortigo.Engine.Platform.JsonPreferencesStore.DefaultFileName)));
        using var g = new GameHarness(dataDir: dir);
        var game = g.Game;
        Assert.True(game.flagHomeScreen);
        Assert.True(game.uiController!.IsHomeScreen());
        int stage = g.SavedInt(SettingsKeys.SettingsCurrentStage, 0);
        Assert.Equal(stage, game.stageController!.currentStage);
        Assert.True(stage + 1 >= lastStage, $"saved stage {stage + 1} is behind the last stage cleared ({lastStage})");
        Assert.Equal(g.SavedInt(SettingsKeys.SettingsCurrenCoins, 0), game.currentCoins);
        Assert.True(game.currentCoins > 0);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
