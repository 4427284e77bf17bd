/*
 * Plays a real game in a GameHarness and compares the scene's live RenderSettings with the colours
 * stored in the theme data. The first test checks the starting stage and then overrides the
 * colours; the second clears a stage and follows the blend into the bonus theme. Both fetch the
 * settings object once and read it again after each step, so its values must change in place.
 */
using Vortigo.Engine.Rendering;

namespace Vortigo.Tests.Game;

/// <summary>The game component lights each stage with its theme, keeping every theme's own sky.</summary>
public sealed class StageLightingTests
{
    private static Color Hex(string h) => Color.Hex(h);

    /// <summary>
    /// Allows the red, green and blue differences 0.02 together, not 0.02 each, and ignores alpha.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.InRange(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B), 0f, 0.02f);
    }

    [Fact]
    public void TheStartStepShowsTheThemesOwnSkyAndTheColourSettingsLeaveItAlone()
    {
        using var g = new GameHarness();
        var rs = g.Scene.Feature<RenderSettings>();
        var flat = g.Game.themeController!.GetThemeData("Flat01")!.lighting;
        Near(flat.GetBackdropTopColor(), rs.SkyTop);
        Near(flat.GetBackdropBottomColor(), rs.SkyBottom);
        Near(flat.GetFogColor(), rs.FogColor);
        g.Game.ChangeColorSettings(Hex("#102030"), Hex("#405060"), Hex("#708090"), Hex("#A0B0C0"));
        Near(Hex("#102030"), rs.FogColor);
        Near(Hex("#405060"), rs.AmbientSky);
        Near(flat.GetBackdropTopColor(), rs.SkyTop); // not the ambient sky colour
    }

    [Fact]
    public void TheJourneyToABonusStageBlendsIntoItsSkyAndArrivesUnderIt()
    {
        using var g = new GameHarness();
        var rs = g.Scene.Feature<RenderSettings>();
        var themes = g.Game.themeController!;
        var from = themes.GetThemeData("Flat01")!.lighting;
        var to = themes.GetThemeData("Bonus")!.lighting;
        g.Game.GoToStage(3); // stage 4, before the bonus stage 5
        g.StartPlayAndWaitForEnemies();
        g.ClearStage();
        g.Game.ContinueToNextStageWithOutDouble();
        Assert.True(g.Game.startChangeStageIllumination);
        g.Host.RunSeconds(0.8f);
        // Half-way through the blend the sky is neither theme's.
        var mid = rs.SkyTop;
        // Only red is compared, so this needs two themes whose top colours differ in red by more
        // than 0.1; otherwise no value between them could be over 0.05 from both.
        Assert.True(MathF.Abs(mid.R - from.GetBackdropTopColor().R) > 0.05f && MathF.Abs(mid.R - to.GetBackdropTopColor().R) > 0.05f);
        Assert.True(g.Host.RunUntil(() => !g.Game.startChangeStageIllumination, 1200), "the camera arrives");
        Near(to.GetBackdropTopColor(), rs.SkyTop);
        Near(to.GetBackdropBottomColor(), rs.SkyBottom);
        Near(to.GetFogColor(), rs.FogColor);
        Assert.True(themes.GetFogForTheme("Bonus")!.ActiveSelf);
        Assert.False(themes.GetFogForTheme("Flat01")!.ActiveSelf);
    }
}
