/*
 * Checks how ThemeLighting writes a theme's colours into RenderSettings and how it cross-fades
 * from one theme to another. The first test works on a bare RenderSettings. The second takes two
 * themes with their fog objects and lights from a StageTestWorld and calls Blend twice on the same
 * objects, half way and then past the end, so the later assertions rely on Blend overwriting what
 * the first call left.
 */
using Vortigo.Engine.Rendering;
using Vortigo.Progression;

namespace Vortigo.Tests.Progression;

public class ThemeLightingTests
{
    [Fact]
    public void ColoursSetFogAmbientAndASkyThatMeetsTheFog()
    {
        var rs = new RenderSettings();
        var fog = Color.Hex("#FCE4F0");
        var sky = Color.Hex("#7EC4F0");
        ThemeLighting.ChangeColorSettings(rs, fog, sky, Color.Hex("#F7E4EE"), Color.Hex("#B8A0B8"));
        Assert.Equal(fog, rs.FogColor);
        Assert.Equal(sky, rs.AmbientSky);
        Assert.Equal(Color.Hex("#F7E4EE"), rs.AmbientEquator);
        Assert.Equal(Color.Hex("#B8A0B8"), rs.AmbientGround);
        // The call has no backdrop arguments: the fog colour also becomes the bottom of the sky
        // and the sky colour its top, so fogged geometry fades into the horizon without a seam.
        Assert.Equal(fog, rs.SkyBottom);
        Assert.Equal(sky, rs.SkyTop);
        // The stage in play stays clear; a stage past a bonus gap is gone in the fog.
        Assert.Equal(0f, rs.FogFactor(12f));
        Assert.InRange(rs.FogFactor(22f), 0.05f, 0.3f);
        Assert.Equal(1f, rs.FogFactor(80f));
    }

    [Fact]
    public void BlendMovesColoursFogImagesAndLightsTogether()
    {
        using var w = new StageTestWorld();
        var rs = w.Scene.Feature<RenderSettings>();
        var from = w.Themes.GetThemeData("Flat01")!;
        var to = w.Themes.GetThemeData("Nebula")!;
        var fromFog = w.Themes.GetFogForTheme("Flat01")!;
        var toFog = w.Themes.GetFogForTheme("Nebula")!;
        var fromLights = w.Themes.GetLightForTheme("Flat01");
        var toLights = w.Themes.GetLightForTheme("Nebula");
        var key = toLights.Single(l => l.Name == "KeyLight");

        ThemeLighting.Blend(rs, from.lighting, to.lighting, 0.5f, fromFog, toFog, fromLights, toLights);
        var mid = Color.Lerp(from.lighting.GetFogColor(), to.lighting.GetFogColor(), 0.5f);
        Assert.Equal(mid.R, rs.FogColor.R, 4);
        Assert.Equal(0.5f, fromFog.GetComponent<Vortigo.Art.FogImage>()!.Alpha, 4);
        Assert.Equal(0.5f, toFog.GetComponent<Vortigo.Art.FogImage>()!.Alpha, 4);
        Assert.True(toFog.ActiveSelf);
        // At half way both sets of lights shine at once, each at half of its own theme's
        // intensity.
        Assert.Equal(to.lighting.intensity * 0.5f, ThemeLighting.GetLightIntensity(key), 4);
        Assert.Equal(from.lighting.intensity * 0.5f, ThemeLighting.GetLightIntensity(fromLights[0]), 4);

        // A progress of 2 must give the same result as 1. Without clamping, the old fog image's
        // alpha would run to 1 - 2 = -1 and the colours would overshoot the target.
        ThemeLighting.Blend(rs, from.lighting, to.lighting, 2f, fromFog, toFog, fromLights, toLights);
        Assert.Equal(to.lighting.GetSkyColor().B, rs.AmbientSky.B, 4);
        // The backdrop travels with the rest: Nebula's night sky replaces Flat01's day sky.
        Assert.Equal(to.lighting.GetBackdropTopColor().ToHex(), rs.SkyTop.ToHex());
        Assert.Equal(to.lighting.GetBackdropBottomColor().ToHex(), rs.SkyBottom.ToHex());
        Assert.Equal(0f, fromFog.GetComponent<Vortigo.Art.FogImage>()!.Alpha);
        Assert.Equal(to.lighting.intensity, ThemeLighting.GetLightIntensity(key), 4);
        // The fill light shines with its share of the theme's intensity.
        var fill = toLights.Single(l => l.Name == "FillLight");
        Assert.True(fill.GetComponent<Light>()!.Intensity < key.GetComponent<Light>()!.Intensity);
    }
}
