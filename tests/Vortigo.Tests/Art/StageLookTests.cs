/*
 * Checks theme data and stage art by calculation, without drawing a frame. One part recomputes the
 * light on a surface and the distance between stage and sky colours for each theme; the other
 * builds platforms, backgrounds and stars and inspects their geometry. The tests share one static
 * world, so nodes built in its scene are destroyed again after measuring.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Progression;

namespace Vortigo.Tests.Art;

/// <summary>The themes' light and colours keep the world readable, and the stage art stays cheap and closed.</summary>
public class StageLookTests
{
    private static readonly StageTestWorld World = new();
    private static List<ThemeData> Themes => World.Themes.themeModel!.themes;

    /// <summary>
    /// Weighted brightness with green counting most. The weights add up to 1, so white gives 1.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    // Light reaching a surface facing `normal`, the way the world shader sums it (hemisphere ambient plus wrapped lights).
    private static float LightOn(ThemeData t, Vector3 normal)
    {
        // Up is negative Z. A top (up = 1) takes the sky colour, a side (up = 0) the equator
        // colour and an underside (up = -1) the ground colour, with blends in between.
        var l = t.lighting;
        float up = -normal.Z;
        var amb = up >= 0 ? Color.Lerp(l.GetEquatorColor(), l.GetSkyColor(), up) : Color.Lerp(l.GetEquatorColor(), l.GetGroundColor(), -up);
        float sum = Luma(amb) * ThemeLighting.AmbientIntensity;
        var look = new StageArtLook(t);
        foreach (var name in t.lightPrefab)
        {
            var node = StageArt.BuildLight(World.Scene, name, look);
            var light = node.GetComponent<Light>()!;
            float share = node.GetComponent<ThemeLightShare>()!.share;
            // A light shines along its local +Z, so the direction back to it is that axis rotated
            // and negated.
            var toLight = -Vector3.Transform(Vector3.UnitZ, node.LocalRotation);
            // Wrapped lighting reaches past the edge a plain dot product would stop at: facing the
            // light gives 1, edge-on gives 0.35 / 1.35 = 0.26, and it falls to 0 at a dot of
            // -0.35.
            float wrap = MathF.Max((Vector3.Dot(normal, toLight) + 0.35f) / 1.35f, 0f);
            sum += Luma(light.Color) * l.intensity * share * wrap;
            // The light was built only to be read; leaving it would fill the shared scene as
            // themes and normals are looped over.
            node.Destroy();
        }
        return sum;
    }

    [Fact]
    public void EveryThemeLightsTopsBrightlyWithoutWashingOutAndLeavesTheUndersideInShade()
    {
        foreach (var t in Themes)
        {
            Assert.InRange(t.lighting.intensity, 0.3f, 1.1f);
            float top = LightOn(t, -Vector3.UnitZ);
            float side = LightOn(t, -Vector3.UnitY);
            float under = LightOn(t, Vector3.UnitZ);
            Assert.True(top is > 0.8f and < 1.35f, $"{t.id}: light on a platform's top {top:F2}");
            Assert.True(side < top && under < side, $"{t.id}: top {top:F2}, side {side:F2}, underside {under:F2} must darken in turn");
            // A ratio is used so that dim and bright themes are held to the same depth.
            Assert.True(top / under > 2f, $"{t.id}: the underside ({under:F2}) is too close to the top ({top:F2}) to read as depth");
            // A near-white top would still clip: platform tops keep some colour.
            var albedo = new StageArtLook(t).Top;
            // One channel under 0.9 is enough: a strong yellow passes, while a pale grey at 0.95
            // fails.
            Assert.True(MathF.Min(albedo.R, MathF.Min(albedo.G, albedo.B)) < 0.9f, $"{t.id}: platform top {t.palette.top} is nearly white");
        }
    }

    private static float Distance(Color a, Color b) => new Vector3(a.R - b.R, a.G - b.G, a.B - b.B).Length();

    [Fact]
    public void EveryThemesStageAndRimStandApartFromTheSkyAroundThem()
    {
        foreach (var t in Themes)
        {
            var sky = new RenderSettings();
            ThemeLighting.Apply(sky, ThemeColors.Of(t.lighting));
            var look = new StageArtLook(t);
            // Larger than any distance between two colours with channels from 0 to 1 (at most
            // about 1.73), so the first sample replaces it. Sky positions run from 0 at the top of
            // the picture to 1 at the bottom.
            float top = 9f, rim = 9f;
            // The top meets the sky along its far edge and sides (upper middle of the picture), the rim lower down.
            for (float y = 0.25f; y <= 0.55f; y += 0.01f) top = MathF.Min(top, Distance(look.Top, sky.SkyAt(y)));
            for (float y = 0.45f; y <= 0.9f; y += 0.01f) rim = MathF.Min(rim, Distance(look.Rim, sky.SkyAt(y)));
            Assert.True(top >= 0.2f, $"{t.id}: the stage top is only {top:0.00} from its sky");
            Assert.True(rim >= 0.15f, $"{t.id}: the rim is only {rim:0.00} from its sky");
        }
    }

    [Fact]
    public void AThreeColourSkyMeetsEachColourAndEasesThroughItWithoutACrease()
    {
        var sky = new RenderSettings { SkyTop = Color.Hex("#112288"), SkyMiddle = Color.Hex("#CC44AA"), SkyBottom = Color.Hex("#FFEECC"), SkyMiddleAt = 0.4f };
        Assert.Equal(sky.SkyTop.ToHex(), sky.SkyAt(0f).ToHex());
        Assert.Equal(sky.SkyMiddle.ToHex(), sky.SkyAt(0.4f).ToHex());
        Assert.Equal(sky.SkyBottom.ToHex(), sky.SkyAt(1f).ToHex());
        // The slope on either side of the middle is the same (flat), so no edge shows there.
        float before = Distance(sky.SkyAt(0.39f), sky.SkyAt(0.4f)), after = Distance(sky.SkyAt(0.4f), sky.SkyAt(0.41f));
        Assert.True(before < 0.002f && after < 0.002f, $"{before} / {after}");
        // Drawn in bands, the largest step between neighbouring bands stays small.
        float worst = 0f;
        // Compares both ends of each band, so the last pass reaches exactly 1, the bottom of the
        // sky.
        for (int i = 0; i < RenderSettings.SkyBands; i++)
            worst = MathF.Max(worst, Distance(sky.SkyAt(i / (float)RenderSettings.SkyBands), sky.SkyAt((i + 1) / (float)RenderSettings.SkyBands)));
        Assert.True(worst < 0.6f);
        // Without a middle colour it is the plain blend of old.
        var plain = new RenderSettings { SkyTop = Color.Black, SkyBottom = Color.White };
        // Black to white makes the channel equal the position, so a quarter of the way down must
        // read 0.25.
        Assert.Equal(0.25f, plain.SkyAt(0.25f).R, 3);
        // The fog haze over the top eases out to nothing with no step where it ends.
        Assert.Equal(0f, FogImagePass.Haze(1f));
        Assert.True(FogImagePass.Haze(0.95f) < 0.005f);
    }

    [Fact]
    public void EveryThemeHasItsOwnRealSkyGradient()
    {
        var skies = new HashSet<string>();
        foreach (var t in Themes)
        {
            var l = t.lighting;
            Assert.True(HtmlColor.TryParse(l.backdropTopColor, out var top), $"{t.id}: backdrop top {l.backdropTopColor}");
            Assert.True(HtmlColor.TryParse(l.backdropBottomColor, out var bottom), $"{t.id}: backdrop bottom {l.backdropBottomColor}");
            // Sums the differences over the three channels, so a change of hue counts as well as a
            // change of brightness.
            Assert.True(MathF.Abs(top.R - bottom.R) + MathF.Abs(top.G - bottom.G) + MathF.Abs(top.B - bottom.B) > 0.15f, $"{t.id}: the backdrop is one flat colour");
            // Add returns false for a pair already seen. Two themes may share a top or a bottom
            // colour, but not both.
            Assert.True(skies.Add(top.ToHex() + bottom.ToHex()), $"{t.id}: same sky as another theme");
            foreach (var c in new[] { t.palette.topInner, t.palette.decoAlt, t.palette.accent, t.palette.keyLight, t.palette.fillLight })
                Assert.True(HtmlColor.TryParse(c, out _), $"{t.id}: colour {c}");
        }
    }

    [Fact]
    public void StageArtStaysWithinTheSoftwareRenderersBudget()
    {
        foreach (var t in Themes)
        {
            bool bonus = t.id is "Bonus" or "SpecialBonus";
            // The special bonus stage is only ever built at size S; every other platform at the largest size.
            string platform = World.Themes.GetPrefabMainStage(t.id, t.id == "SpecialBonus" ? "S" : "L");
            // Each theme is checked twice: its platform against 9000 vertices for bonus themes or
            // 2500 for others, and its background against 6000.
            foreach (var (path, budget) in new[] { (platform, bonus ? 9000 : 2500), (World.Themes.GetPrefabBackground(t.id, null, true), 6000) })
            {
                var node = World.Scene.Instantiate(path)!;
                var renderers = new List<MeshRenderer>();
                node.GetComponentsInChildren(renderers, true);
                Assert.NotEmpty(renderers);
                // Meshes are counted once per renderer, so a mesh used by several renderers adds
                // its vertices each time, as it does when drawn.
                int vertices = renderers.Sum(r => r.Mesh!.VertexCount);
                Assert.True(vertices <= budget, $"{path}: {vertices} vertices");
                Assert.True(renderers.Count <= 80, $"{path}: {renderers.Count} draw calls");
                node.Destroy();
            }
        }
    }

    [Theory]
    [InlineData(5, 0.7f, 0.3f, 0.2f)]
    [InlineData(4, 0.2f, 0.06f, 0.05f)]
    public void StarsFaceOutwardsOnEveryFacet(int points, float outer, float inner, float thickness)
    {
        var star = StageMeshes.Star(points, outer, inner, thickness, Color.White);
        // Twelve vertices per point, enough for four triangles that share no corners: 5 points
        // give 60 and 4 give 48. Unshared corners let each facet keep its own flat normal.
        Assert.Equal(points * 4 * 3, star.VertexCount);
        for (int i = 0; i < star.Indices.Length; i += 3)
        {
            Vector3 a = star.Positions[star.Indices[i]], b = star.Positions[star.Indices[i + 1]], c = star.Positions[star.Indices[i + 2]];
            var centroid = (a + b + c) / 3f;
            // The star surrounds the origin, so a facet's centroid points outwards. The cross
            // product follows the winding order, and a positive dot means the two agree.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid) > 0, $"facet {i / 3} faces inwards");
            // The stored normal is separate data from the winding, so it could point inwards even
            // when the winding is right.
            Assert.True(Vector3.Dot(star.Normals[star.Indices[i]], centroid) > 0);
        }
    }
}
