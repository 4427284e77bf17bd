/*
 * Checks how themes are named, unlocked, listed, selected and shown. Most tests use a
 * StageTestWorld, whose theme controller takes its progress from two places: currentStage on the
 * stage controller and a login day supplied through SetController. Setting these first and then
 * asking the controller covers the unlock rules; other tests follow a theme change into the
 * settings, the fog and lights, and the next stage. The last tests cover the parsing of colour
 * texts used by the theme lighting.
 */
using Vortigo.Engine.Rendering;
using Vortigo.Progression;

namespace Vortigo.Tests.Progression;

public class ThemeControllerTests
{
    /// <summary>
    /// Supplies a fixed login day, so that login themes can be tested without playing through days.
    /// </summary>
    private sealed class Days(long count) : ILoginBonusDays
    {
        public long GetBonusCount() => count;
    }

    /// <summary>
    /// The size letter enters the path, in upper case, for the two bonus themes; ordinary themes
    /// have one platform and ignore it.
    /// </summary>
    [Theory]
    [InlineData("Bonus", "m", "Prefabs/Stage/Bonus/StageBonusCircleM")]
    [InlineData("SpecialBonus", "S", "Prefabs/Stage/SpecialBonus/StageSpecialBonusCircleS")]
    [InlineData("Flat01", "m", "Prefabs/Stage/Flat01/StageFlat01Circle")]
    [InlineData("Grass", "L", "Prefabs/Stage/Grass/StageGrassCircle")]
    public void PlatformTemplatePaths(string theme, string size, string expected)
    {
        using var w = new StageTestWorld();
        Assert.Equal(expected, w.Themes.GetPrefabMainStage(theme, size));
    }

    /// <summary>
    /// The before-bonus variant exists for ordinary themes. The bonus themes keep their plain group
    /// even when the flag is true, and the size plays no part in these names.
    /// </summary>
    [Theory]
    [InlineData("Flat01", true, "Prefabs/Stage/Flat01/StageFlat01CircleGroupBeforeBonus")]
    [InlineData("Flat01", false, "Prefabs/Stage/Flat01/StageFlat01CircleGroup")]
    [InlineData("Bonus", true, "Prefabs/Stage/Bonus/StageBonusCircleGroup")]
    [InlineData("SpecialBonus", true, "Prefabs/Stage/SpecialBonus/StageSpecialBonusCircleGroup")]
    public void DecorationTemplatePaths(string theme, bool beforeBonus, string expected)
    {
        using var w = new StageTestWorld();
        Assert.Equal(expected, w.Themes.GetPrefabBackground(theme, "M", beforeBonus));
    }

    /// <summary>
    /// Kinds are matched without regard to case and an unknown kind falls back to the panda. With
    /// the player flag set, the texture name is used as given and the theme is left out.
    /// </summary>
    [Theory]
    [InlineData("BallLion", false, "Frost/BallLionFrost")]
    [InlineData("BALLLION", false, "Frost/BallLionFrost")]
    [InlineData("ballelephant", false, "Frost/BallElephantFrost")]
    [InlineData("BallSomethingElse", false, "Frost/BallPandaFrost")]
    [InlineData("Metal01", true, "Player/BallPlayerMetal01")]
    public void BallTemplateNamesFollowTheTheme(string texture, bool player, string expected)
    {
        using var w = new StageTestWorld();
        Assert.Equal(expected, w.Themes.GetPrefabCharacterNameForTheme(texture, "Frost", player));
    }

    /// <summary>
    /// Percentages are cut to whole numbers and do not reach 100 at the unlock itself. Grass needs
    /// 40 stages: at stage 40 it shows 4000 / 41, cut to 97, yet is selectable. Lagoon needs five
    /// login days and shows (500 − 100) / 5 = 80 on the day it opens. Selectability must therefore
    /// not be derived from the percentage.
    /// </summary>
    [Theory]
    // stage, login day, theme, selectable, percent
    [InlineData(20, 1, "Grass", false, 48f)]   // 2000 / 41
    [InlineData(40, 1, "Grass", true, 97f)]
    [InlineData(0, 1, "Grass", false, 0f)]
    [InlineData(0, 1, "Flat01", true, 100f)]
    [InlineData(59, 1, "Sunset", false, 96f)]
    [InlineData(60, 1, "Sunset", true, 98f)]
    [InlineData(0, 2, "Lagoon", false, 20f)]   // (200 − 100) / 5
    [InlineData(0, 4, "Lagoon", false, 60f)]
    [InlineData(0, 5, "Lagoon", true, 80f)]
    [InlineData(0, 1, "Bonus", true, 100f)]
    public void ThemesUnlockByStagesClearedAndLoginDays(int stage, long day, string theme, bool selectable, float percent)
    {
        using var w = new StageTestWorld();
        w.Themes.SetController(new Days(day));
        w.Stages.currentStage = stage;
        var t = w.Themes.themeList.Single(x => x.name == theme);
        Assert.Equal(selectable, w.Themes.IsThemeSelectable(theme));
        Assert.Equal(percent, w.Themes.GetThemeRemainToUnlock(t));
    }

    [Fact]
    public void LoginThemeWithThreeDaysShows33PercentAtDayTwo()
    {
        using var w = new StageTestWorld();
        w.Themes.SetController(new Days(2));
        // Built by hand and absent from the theme list, so the methods must work from the object's
        // own data. On day 2 the result is (200 − 100) / 3, cut to 33.
        var t = new ThemeObject { name = "X", themeData = new ThemeData { id = "X", unlock = new ThemeUnlockParameters { type = "loginBonus", amount = 3 } } };
        Assert.Equal(33f, w.Themes.GetThemeRemainToUnlock(t));
        Assert.False(w.Themes.IsThemeSelectable(t));
        w.Themes.SetController(new Days(3));
        Assert.True(w.Themes.IsThemeSelectable(t));
    }

    [Fact]
    public void ThemeListsLeaveOutTheBonusThemesAndSplitBySelectability()
    {
        using var w = new StageTestWorld();
        w.Stages.currentStage = 65;
        var all = w.Themes.GetThemeList().Select(t => t.name).ToList();
        Assert.DoesNotContain("Bonus", all);
        Assert.DoesNotContain("SpecialBonus", all);
        // The first flag asks for selectable themes and the second for locked ones. Stage 65 has
        // passed the marks at 40 and 60, which leaves Grass and Sunset open beside the default.
        Assert.Equal(new[] { "Flat01", "Grass", "Sunset" }, w.Themes.GetThemeList(true, false).Select(t => t.name));
        Assert.Equal(all.Count, w.Themes.GetThemeList(true, true).Count);
        Assert.Empty(w.Themes.GetThemeList(false, false));
        Assert.False(w.Themes.IsThemeSelectable("NoSuchTheme"));

        // The debug switch moves every listed theme to the selectable side without touching the
        // stage.
        w.Themes.debugForceAllThemes = true;
        Assert.Equal(all.Count, w.Themes.GetThemeList(true, false).Count);
    }

    [Fact]
    public void StageRangesNameTheThemeOfAStageAndTheNextTheme()
    {
        using var w = new StageTestWorld();
        // The answer is tied to the exact stage where a theme opens: 40 names Grass, while 41,
        // though still a Grass stage, gives null.
        Assert.Equal("Grass", w.Themes.UnlockedThemeInNextStage(40));
        Assert.Null(w.Themes.UnlockedThemeInNextStage(41));
        Assert.Null(w.Themes.UnlockedThemeInNextStage(5)); // the login theme never unlocks by stage
        Assert.Equal("Grass", w.Themes.GetTheme(59));
        Assert.Equal("Sunset", w.Themes.GetTheme(60));
        // The last range has no upper end, so very high stages stay in Nebula.
        Assert.Equal("Nebula", w.Themes.GetTheme(5000));
        Assert.Equal("Flat01", w.Themes.GetTheme(3)); // no stage-clear range: the selected theme
        Assert.Equal("Grass", w.Themes.GetNextTheme());
        // Nebula has no theme after it, so a placeholder text comes back instead of a theme name.
        w.Themes.SetNewTheme("Nebula");
        Assert.Equal("Soon", w.Themes.GetNextTheme());
    }

    [Fact]
    public void SelectingAThemeIsSavedAndUnknownNamesAreIgnored()
    {
        using var w = new StageTestWorld();
        int redraws = 0;
        // Counts the redraw requests. One is expected for two calls, which shows that an unknown
        // name is dropped before the callback and not merely left unsaved.
        w.Themes.redrawThemeList = _ => redraws++;
        w.Themes.SetNewTheme("Frost");
        w.Themes.SetNewTheme("Nope");
        Assert.Equal("Frost", w.Themes.GetTheme());
        Assert.Equal("Frost", global::QvCore.Settings.LoadString(ThemeController.SettingsCurrentTheme, ""));
        Assert.Equal(1, redraws);
        // Validity covers the bonus themes too, although the theme lists leave them out.
        Assert.True(w.Themes.ValidTheme("SpecialBonus"));
        Assert.Empty(w.Themes.GetLightForTheme("Nope"));
        Assert.Null(w.Themes.GetFogForTheme("Nope"));
    }

    [Fact]
    public void EveryThemeGetsItsFogAndLightsAndOnlyTheSelectedOnesShow()
    {
        using var w = new StageTestWorld();
        foreach (var t in w.Themes.themeList)
        {
            Assert.NotNull(t.fog);
            Assert.Equal(t.themeData!.lightPrefab.Count, t.lights.Count);
        }
        // Tests every theme, not just the shown one, so fog or lights left on from the previous
        // theme are caught.
        void Check(string shown)
        {
            foreach (var t in w.Themes.themeList)
            {
                Assert.Equal(t.name == shown, t.fog!.ActiveSelf);
                Assert.All(t.lights, l => Assert.Equal(t.name == shown, l.ActiveSelf));
            }
        }
        Check("Flat01");
        // Fog and lights are switched by separate calls; leaving one out would keep that half of
        // the old theme visible.
        w.Themes.ShowThemeFog("Candy");
        w.Themes.ShowThemeLight("Candy");
        Check("Candy");
    }

    [Fact]
    public void EnteringTheStageThatUnlocksAThemeSwitchesToIt()
    {
        // One stage short of the Grass mark, so a single NextWave crosses it. Stage 39 is also a
        // bonus stage, which makes the switch happen on the way out of a bonus platform.
        using var w = new StageTestWorld(savedStage: 39);
        w.Stages.FirstLoadStage(true);
        w.Stages.DrawStage();
        Assert.True(w.Stages.IsBonusStage(39));
        Assert.True(w.Stages.NextWave());
        Assert.Equal(40, w.Stages.currentStage);
        Assert.Equal("Grass", w.Themes.currentTheme);
        // Same instance rather than equal values: the coming stage must use the very lighting and
        // fog objects that the theme controller holds.
        Assert.Same(w.Themes.GetThemeData("Grass")!.lighting, w.Stages.nextThemeGlobalLightingParameters);
        Assert.Same(w.Themes.GetFogForTheme("Grass"), w.Stages.nextThemeFog);
        Assert.Equal("StageGrassCircle", w.Stages.stagesInScene[1].stagePlatform!.Name);
    }

    [Fact]
    public void ASavedThemeTheDataLacksFallsBackToTheDefault()
    {
        using var test = TestEngines.Create();
        var (engine, _) = test;
        // The name has to be in the settings before the scene loads, because the controller reads
        // its saved theme while starting.
        global::QvCore.Settings.Save(ThemeController.SettingsCurrentTheme, "Retired");
        engine.Scenes.Register("ThemeOnly", s => { var n = s.CreateNode("T"); n.AddComponent<ThemeController>(); });
        var loaded = engine.Scenes.LoadScene("ThemeOnly")!;
        Assert.Equal("Flat01", loaded.Find("T")!.GetComponent<ThemeController>()!.currentTheme);
    }

    /// <summary>
    /// Short forms double each digit: f80 reads as FF8800, and 0x88 / 255 is 0.53333. A fourth pair
    /// or digit is the alpha, which is 1 when absent. Colour names ignore case.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("#f80", 1f, 0.53333f, 0f, 1f)]
    [InlineData("#F808", 1f, 0.53333f, 0f, 0.53333f)]
    [InlineData("#11223344", 0.06667f, 0.13333f, 0.2f, 0.26667f)]
    [InlineData("cyan", 0f, 1f, 1f, 1f)]
    [InlineData("Grey", 0.50196f, 0.50196f, 0.50196f, 1f)]
    public void HtmlColoursParse(string text, float r, float g, float b, float a)
    {
        Assert.True(HtmlColor.TryParse(text, out var c));
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12")]
    [InlineData("#GGGGGG")]
    [InlineData("sky-ish")]
    public void ColourTextsThatDoNotParseReadAsGrey(string text)
    {
        Assert.False(HtmlColor.TryParse(text, out _));
        // Lighting data with an unreadable colour must still give a usable fog, so GetFogColor
        // returns the fallback instead of failing.
        Assert.Equal(HtmlColor.Fallback, new ThemeLightingParameters { fogColor = text }.GetFogColor());
        Assert.NotEqual(Color.White, HtmlColor.Fallback);
    }
}
