/*
 * Checks how the ball skins are listed, owned, selected, given away and stored. Each test builds a
 * ProgressGame on a fixed clock, drives its Skins controller through public calls and reads back
 * skinList, buyedSkinList and currentSkin. Ownership lives in a file and the selection in the
 * settings, so several tests call Restart to prove that both are read back. The clock, the random
 * seed and the JSON resources are handed in, which keeps event windows and free picks repeatable.
 * Ownership is held twice, in buyedSkinList and in the buyed flag of each list entry, and the two
 * have to agree.
 */
using Vortigo.Progression;

namespace Vortigo.Tests.Progression;

public class SkinControllerTests
{
    private const string Winter = "Event/BallSnowman";

    /// <summary>1 June: no event window of the shipped data is open.</summary>
    private static FixedClock OutOfEvents() => FixedClock.AtLocal(2026, 6, 1);

    /// <summary>
    /// Only the file's name: tests pass it through PathOf of their own game to reach the real path.
    /// </summary>
    private static string BuyedSkinsFile => GeneralConstants.SettingsBuyedSkinsFile;

    [Fact]
    public void TheShippedListIsTheDefaultBallThenTheLoginBallsThenFiveSkinsPerTheme()
    {
        using var g = new ProgressGame(OutOfEvents());
        var s = g.Skins;
        var themes = g.Themes.GetThemeList().Select(t => t.name).ToList();
        var logins = g.LoginBonus.GetAllBalls().Select(b => b.prefab).ToList();

        // The expected list is rebuilt from the theme and login bonus controllers rather than
        // typed in, so it follows the shipped data; the counts below are fixed and need changing
        // when a theme or a login ball is added.
        var expected = new List<string> { SkinController.DefaultSkin };
        expected.AddRange(logins);
        foreach (var t in themes)
            expected.AddRange(SkinController.BallKinds.Select(k => g.Themes.GetPrefabCharacterNameForTheme(k, t, false)));

        Assert.Equal(expected, s.skinList.Select(x => x.skinFile));
        // One default ball, four login balls and five kinds for each of seven themes make 40. No
        // event ball adds to this, because the clock stands outside the windows.
        Assert.Equal(1 + 4 + 5 * 7, s.skinList.Count);
        Assert.Equal(s.skinList.Count, s.totalSkinCount);
        Assert.DoesNotContain("Bonus", themes);
        Assert.All(s.skinList.Skip(1).Take(4), x => Assert.True(x.isBonus && x.themeName == "Bonus"));
        Assert.All(s.skinList.Skip(5), x => Assert.False(x.isBonus));
        // The first theme's block starts at index 5, after the default ball and the four login
        // balls, and keeps the order of BallKinds.
        Assert.Equal(SkinController.BallKinds, s.skinList.Skip(5).Take(5).Select(x => x.name));
        // A first start owns the default ball only, and selects it.
        Assert.Equal(new[] { SkinController.DefaultSkin }, s.buyedSkinList);
        Assert.Equal(1, s.buyedSkinCount);
        Assert.Equal(SkinController.DefaultSkin, s.GetCurrentSkinData().skinFile);
        // The first start has to write the owned file at once, without waiting for a purchase.
        Assert.True(File.Exists(g.PathOf(BuyedSkinsFile)));
    }

    [Fact]
    public void FreeSkinsComeFromUnownedThemeSkinsOnlySelectableThemesFirstAndNeverRepeat()
    {
        using var g = new ProgressGame(OutOfEvents());
        var s = g.Skins;
        // The stage must be set before the first purchase, since it decides which themes are
        // selectable and so which skins are handed out first.
        g.Stages.currentStage = 0; // only Flat01 can be picked freely
        var order = g.Themes.GetThemeList().Select(t => t.name).ToList();
        var granted = new List<string>();
        while (s.CanBuyNewSkin()) granted.Add(s.BuyNewSkin(false));

        // Five kinds times seven themes: the loop ends by itself once the theme skins run out,
        // with the four login balls still unowned.
        Assert.Equal(35, granted.Count);
        Assert.Equal(granted.Count, granted.Distinct().Count());
        Assert.DoesNotContain(SkinController.DefaultSkin, granted);
        Assert.All(granted, f => Assert.False(s.skinList.Single(x => x.skinFile == f).isBonus));
        // The selectable theme first, then each locked theme in data order.
        var themesInOrder = granted.Select(f => s.skinList.Single(x => x.skinFile == f).themeName).ToList();
        // Repeating each theme name five times checks the order of themes but leaves the order
        // inside a theme free, since that pick may be random.
        Assert.Equal(order.SelectMany(t => Enumerable.Repeat(t, 5)), themesInOrder);
        // The 35 granted skins plus the default ball owned from the start.
        Assert.Equal(36, s.buyedSkinCount);
        Assert.Equal(SkinController.DefaultSkin, s.currentSkin); // granted, not selected
        // Skipping the default ball leaves the grants in the order they were won, an order the
        // skin screen relies on.
        Assert.Equal(granted, s.buyedSkinList.Skip(1));
    }

    /// <summary>
    /// Guards the two-step pick: first a theme among those with a skin missing, then a skin within
    /// it. With four skins missing in one theme and one in the other, the lone skin should come up
    /// in about 300 of 600 trials, where a flat pick would give about 120.
    /// </summary>
    [Fact]
    public void EachSelectableThemeWithAMissingSkinIsEquallyLikely()
    {
        using var g = new ProgressGame(OutOfEvents(), seed: 11);
        var s = g.Skins;
        g.Stages.currentStage = 45; // Flat01 and Grass are selectable
        var flat = s.skinList.Where(x => x.themeName == "Flat01").Select(x => x.skinFile).ToList();
        var grass = s.skinList.Where(x => x.themeName == "Grass").Select(x => x.skinFile).ToList();
        // Flat01 misses four skins, Grass one.
        var owned = new List<string> { SkinController.DefaultSkin, flat[0] };
        owned.AddRange(grass.Take(4));
        var lone = grass[4];

        int trials = 600, loneHits = 0;
        for (int i = 0; i < trials; i++)
        {
            // A purchase changes the owned list, so each trial starts from a fresh copy; reusing
            // one would leave nothing to win in these themes after five trials.
            s.buyedSkinList = new List<string>(owned);
            // The flags are reset together with the list, otherwise skins won in earlier trials
            // would still be marked as owned.
            foreach (var x in s.skinList) x.buyed = owned.Contains(x.skinFile);
            if (s.BuyNewSkin(false) == lone) loneHits++;
        }
        // One half for the lone skin (a pick among all five missing skins would give one fifth).
        Assert.InRange(loneHits / (double)trials, 0.42, 0.58);
    }

    [Fact]
    public void OwnedSkinsAndTheSelectionSurviveARestart()
    {
        using var g = new ProgressGame(OutOfEvents());
        // The argument decides whether the new skin is also selected: a is bought with true and b
        // with false, so a must still be the current skin after the restart although b was won
        // later.
        var a = g.Skins.BuyNewSkin(true);
        var b = g.Skins.BuyNewSkin(false);
        g.Skins.UnlockBonusBall("Bonus/BallFire");
        g.Restart();
        Assert.Equal(new[] { SkinController.DefaultSkin, a, b, "Bonus/BallFire" }, g.Skins.buyedSkinList);
        Assert.Equal(4, g.Skins.buyedSkinCount);
        Assert.Equal(a, g.Skins.currentSkin);
        Assert.True(g.Skins.skinList.Single(x => x.skinFile == b).buyed);
    }

    /// <summary>
    /// Deleting and garbling the file share one outcome for the player, the default ball alone.
    /// They differ in what is left on disk: only the garbled file has contents to set aside.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingOrCorruptOwnedFileGivesBackTheDefaultBallAndKeepsTheSelection(bool corrupt)
    {
        using var g = new ProgressGame(OutOfEvents());
        var lion = g.Themes.GetPrefabCharacterNameForTheme("balllion", "Flat01", false);
        g.Skins.UnlockBonusBall(lion);
        // The selection is stored apart from the owned file, which is why it can outlive the loss
        // of that file.
        g.Skins.SetSkin(lion, false);
        var path = g.PathOf(BuyedSkinsFile);
        byte[] garbage = "not an object file at all"u8.ToArray();
        if (corrupt) File.WriteAllBytes(path, garbage);
        else File.Delete(path);

        // Capturing starts after the setup and just before the restart, so the problems checked
        // below come from reading the damaged file.
        using var log = new LogCapture();
        g.Restart();
        Assert.Equal(new[] { SkinController.DefaultSkin }, g.Skins.buyedSkinList);
        // The lion stays selected even though the owned list no longer contains it; the load does
        // not tie the selection to ownership.
        Assert.Equal(lion, g.Skins.currentSkin);
        Assert.True(File.Exists(path));
        // The expected value is the case flag itself: a copy with the suffix must exist after
        // corruption and must not appear after a plain deletion.
        Assert.Equal(corrupt, File.Exists(path + SkinController.UnreadableSuffix));
        if (corrupt)
        {
            // What the unreadable file held is kept for recovery, never overwritten.
            Assert.Equal(garbage, File.ReadAllBytes(path + SkinController.UnreadableSuffix));
            Assert.Contains(log.Problems, t => t.Contains("unreadable"));
        }
    }

    [Fact]
    public void AStoredSkinTheListLacksFallsBackToTheDefaultBall()
    {
        using var g = new ProgressGame(OutOfEvents());
        // Written straight to the settings, because this stands for a skin that was once valid and
        // has since left the list.
        global::QvCore.Settings.Save(SkinController.SettingsCurrentSkin, "Gone/BallNobody");
        g.Restart();
        Assert.Equal(SkinController.DefaultSkin, g.Skins.currentSkin);
        // The fallback is saved as well as used, so the stale name does not return on the next
        // start.
        Assert.Equal(SkinController.DefaultSkin, global::QvCore.Settings.LoadString(SkinController.SettingsCurrentSkin, ""));
    }

    [Fact]
    public void UnlockingABonusBallTwiceCountsItOnce()
    {
        using var g = new ProgressGame(OutOfEvents());
        g.Skins.UnlockBonusBall("Bonus/BallBubble");
        g.Skins.UnlockBonusBall("Bonus/BallBubble");
        // The default ball and one bubble ball; the second unlock must leave both the count and
        // the list alone.
        Assert.Equal(2, g.Skins.buyedSkinCount);
        Assert.Single(g.Skins.buyedSkinList, "Bonus/BallBubble");
        Assert.True(g.Skins.skinList.Single(x => x.skinFile == "Bonus/BallBubble").buyed);
        // Bonus balls are never the free skins.
        Assert.True(g.Skins.CanBuyNewSkin());
        g.Skins.DebugUnlockAllBonusBalls();
        // Default ball plus the four login balls. The bubble ball was owned already and is not
        // added again.
        Assert.Equal(5, g.Skins.buyedSkinCount);
    }

    [Fact]
    public void AnEventBallIsGrantedOnceInItsWindowAndStaysOwnedAfterIt()
    {
        // Late on 31 December, so that one added day crosses into the next year while the winter
        // window, which spans the turn of the year, is still open.
        var clock = FixedClock.AtLocal(2026, 12, 31, 22);
        using var g = new ProgressGame(clock);
        // Must be asked before GetNewEventBall, because fetching the ball uses up the announcement
        // and turns this answer to false.
        Assert.True(g.Skins.HasNewEventBall());
        var item = g.Skins.GetNewEventBall()!;
        Assert.Equal(Winter, item.prefab);
        Assert.Equal("EventTitleWinter", item.translationTitle);
        Assert.False(g.Skins.HasNewEventBall());
        var skin = g.Skins.skinList.Single(x => x.skinFile == Winter);
        Assert.True(skin.buyed && skin.isBonus && skin.themeName == "Bonus");
        Assert.Equal("EffectStageSnow", skin.stageEffectPrefab);
        // The 40 skins of the ordinary list plus the event ball.
        Assert.Equal(41, g.Skins.skinList.Count);
        Assert.Contains(Winter, g.Skins.buyedSkinList);

        // Next day, across the new year and still in the window: owned, not announced again.
        clock.Advance(TimeSpan.FromDays(1));
        g.Restart();
        Assert.False(g.Skins.HasNewEventBall());
        Assert.Single(g.Skins.buyedSkinList, Winter);

        // Long after the window: still listed and owned.
        clock.Advance(TimeSpan.FromDays(60));
        g.Restart();
        Assert.False(g.Skins.HasNewEventBall());
        Assert.True(g.Skins.skinList.Single(x => x.skinFile == Winter).buyed);
    }

    [Fact]
    public void AnUnownedEventBallOutsideItsWindowIsNotListed()
    {
        using var g = new ProgressGame(OutOfEvents());
        Assert.DoesNotContain(g.Skins.skinList, x => x.skinFile.StartsWith("Event/", StringComparison.Ordinal));
        Assert.False(g.Skins.HasNewEventBall());
    }

    [Fact]
    public void BadDataIsSkippedWithOneLineEachAndOwnedSkinsAreNeverLost()
    {
        // One good ball, one ball whose prefab does not exist and a theme on day 5. Days 3 and 4
        // are left without an item, which the load reports in a single line.
        const string loginBonus = """
            {"bonus":[
              {"type":1,"id":"b1","prefab":"Bonus/BallBubble","unlockDay":1},
              {"type":1,"id":"ghost","prefab":"Bonus/BallNoSuchBall","unlockDay":2},
              {"type":2,"id":"Lagoon","unlockDay":5}
            ]}
            """;
        // The three entries take different paths: 'bad' starts on 31 April, a date that does not
        // exist; 'nobody' has a valid window but no such prefab; 'ok' runs from 1 to 2 June and so
        // is open on the test's date.
        const string events = """
            {"eventData":[
              {"id":"bad","prefab":"Event/BallHeart","startDateDay":31,"startDateMonth":4,"endDateDay":3,"endDateMonth":5},
              {"id":"nobody","prefab":"Event/BallNobody","startDateDay":1,"startDateMonth":6,"endDateDay":2,"endDateMonth":6},
              {"id":"ok","prefab":"Event/BallSakura","startDateDay":1,"startDateMonth":6,"endDateDay":2,"endDateMonth":6}
            ]}
            """;
        // The log is captured before the game is built, since the data is checked, and its
        // problems reported, while the game loads.
        using var log = new LogCapture();
        using var g = new ProgressGame(OutOfEvents(), resources: new Dictionary<string, string> { ["Data/loginBonus"] = loginBonus, ["Data/eventBalls"] = events });
        var files = g.Skins.skinList.Select(x => x.skinFile).ToList();
        Assert.Contains("Bonus/BallBubble", files);
        Assert.DoesNotContain("Bonus/BallNoSuchBall", files);
        Assert.Contains("Event/BallSakura", files);
        Assert.DoesNotContain("Event/BallNobody", files);
        Assert.DoesNotContain("Event/BallHeart", files);
        Assert.Equal(1, log.Count("Bonus/BallNoSuchBall"));
        Assert.Equal(1, log.Count("Event/BallNobody"));
        Assert.Equal(1, log.Count("'bad' skipped"));
        Assert.Contains(log.Problems, t => t.Contains("no item for day 3, 4;"));
        Assert.Equal("Event/BallSakura", g.Skins.GetNewEventBall()?.prefab);

        // The data drops the event ball later on: it stays in the owned file, untouched.
        g.SetResource("Data/eventBalls", """{"eventData":[]}""");
        g.Restart();
        Assert.Contains("Event/BallSakura", g.Skins.buyedSkinList);
        // Unlocking another ball makes the controller write the owned file again; the restart
        // after it shows that this write kept the unknown name, in its old place.
        g.Skins.UnlockBonusBall("Bonus/BallBubble");
        g.Restart();
        Assert.Equal(new[] { SkinController.DefaultSkin, "Event/BallSakura", "Bonus/BallBubble" }, g.Skins.buyedSkinList);
    }

    [Fact]
    public void TheSkinBonusesReachTheUpgradesAndTheBallWearsTheSelectedSkin()
    {
        using var g = new ProgressGame(OutOfEvents());
        g.Skins.UnlockBonusBall("Bonus/BallFire");
        g.Skins.SetSkin("Bonus/BallFire", false);
        var skin = g.Skins.GetCurrentSkinData();
        // Selecting a skin and applying its bonuses are separate steps here: the upgrades receive
        // the skin data through this call.
        g.Updates.SetIncreaseBySkin(skin);
        Assert.Equal(skin.increaseForce, g.Updates.playerUpdates.playerForceIncreased);
        Assert.Equal(skin.increaseResistance, g.Updates.playerUpdates.playerResistanceIncreased);
        Assert.Equal(skin.increaseCoins, g.Updates.playerUpdates.playerCoinsIncreased);
        // Without this the three equalities above could pass with every bonus at zero.
        Assert.True(skin.increaseForce > 0 && skin.increaseCoins > 0);

        var spawner = g.Scene.FindComponent<Vortigo.Gameplay.CharacterController>()!;
        // The spawner needs its controllers before it draws, and DrawCharacter needs a platform,
        // so the stage is loaded and drawn first.
        spawner.InitControllers(g.Updates, g.Themes, g.Skins);
        g.Stages.FirstLoadStage(true);
        g.Stages.DrawStage();
        spawner.DrawCharacter(g.Stages.currentStagePlatform!, g.Stages.currentStageRadius);
        Assert.Equal("BallFire", spawner.player!.Name);
        // A bonus ball with an effect of its own wears it instead of the trail.
        Assert.Equal("EffectFireBall", spawner.playerEffectObject!.Name);
        Assert.True(spawner.player.GetComponentInChildren<Vortigo.Gameplay.PlayerBallEffect>(true)!.flagInitilized);

        g.Skins.SetSkin(SkinController.DefaultSkin, false);
        // The ball is drawn again after the change of skin so that the effect is chosen anew; the
        // default ball has none of its own and gets the trail.
        spawner.DrawCharacter(g.Stages.currentStagePlatform!, g.Stages.currentStageRadius);
        Assert.Equal("EffectTrail", spawner.playerEffectObject!.Name);
    }
}
