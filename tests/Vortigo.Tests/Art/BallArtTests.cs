using System.Numerics;
using Vortigo.Art;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Tests.Art;

/// <summary>Ball textures land on the sphere where they were painted, and the faces look at the play camera.</summary>
public class BallArtTests
{
    [Fact]
    public void APaintedBallTextureShowsEachDirectionAtTheSphereVertexFacingIt()
    {
        // A smooth colour per direction, so any flip or turn of the mapping shows as a large error.
        static Rgba ByDirection(Vector3 d) => Rgba.From((d.X + 1f) / 2f, (d.Y + 1f) / 2f, (d.Z + 1f) / 2f);
        var tex = BallFaceArt.PaintSphereTexture(BallTemplates.TextureWidth, BallTemplates.TextureHeight, ByDirection, "Probe");
        using var test = TestEngines.Create();
        var mesh = BallTemplates.Sphere(test.Engine);
        float worst = 0f;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var want = ByDirection(Vector3.Normalize(mesh.Normals[i])).ToVector();
            var got = tex.Sample(mesh.Uvs[i].X, mesh.Uvs[i].Y);
            worst = MathF.Max(worst, (new Vector3(got.R, got.G, got.B) - want).Length());
        }
        Assert.True(worst < 0.08f, $"texture and mesh disagree by {worst:0.00}");
    }

    [Fact]
    public void TheFaceFrontPointsFromARestingBallToThePlayCamera()
    {
        var toCamera = Vector3.Normalize(CameraController.CameraDefaultPosition);
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(toCamera, BallFaceArt.Front), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(degrees < 8f, $"the face looks {degrees:0} degrees away from the camera");
        Assert.True(Vector3.Dot(BallFaceArt.Up, Vector3.UnitY) > 0.5f, "the top of the head leans toward the far side of the stage");
    }

    [Fact]
    public void EveryThemesAnimalsStandApartFromTheStageTheyRollOnAndKeepTheirLook()
    {
        var world = new StageTestWorld();
        foreach (var theme in world.Themes.themeModel!.themes)
        {
            var under = BallTemplates.StageColors(theme);
            Assert.NotEmpty(under);
            foreach (var kind in Enum.GetValues<BallKind>())
            {
                var p = BallFaceArt.ThemePalette(kind, BallFaceArt.ThemeTint(theme.id), under);
                float contrast = BallFaceArt.Contrast(p.Base, under);
                Assert.True(contrast >= BallFaceArt.MinStageContrast, $"{kind} in {theme.id} is {contrast:0.00} from its stage");
            }
            // A bee stays yellow whatever the theme: red channel and green both well above blue.
            var bee = BallFaceArt.ThemePalette(BallKind.Bee, BallFaceArt.ThemeTint(theme.id), under).Base;
            Assert.True(bee.R > 150 && bee.G > 120 && bee.B < bee.G - 60, $"the bee in {theme.id} is {bee}");
        }
    }

    [Fact]
    public void ATintThatWouldMeltIntoTheStageBacksOffUntilTheBallShows()
    {
        var stage = new[] { Rgba.Hex(0xDDF1FF) };
        var tinted = BallFaceArt.ThemePalette(BallKind.Panda, Rgba.Hex(0xA8E4FF), stage);
        Assert.True(BallFaceArt.Contrast(tinted.Base, stage) >= BallFaceArt.MinStageContrast);
        // Without a stage to mind, the same tint is free to go pastel.
        var free = BallFaceArt.ThemePalette(BallKind.Panda, Rgba.Hex(0xA8E4FF));
        Assert.True(BallFaceArt.Contrast(free.Base, stage) < BallFaceArt.MinStageContrast);
    }

    [Theory]
    [InlineData(3, 6)]
    [InlineData(3, 4)]
    public void AnEarPartIsTheEnginesSphereWithEachPointOnce(int rings, int segments)
    {
        var once = BallMeshes.SphereOnce(rings, segments);
        var uv = Vortigo.Engine.Rendering.Meshes.UvSphere(1f, rings, segments);
        Assert.Equal(uv.TriangleCount, once.TriangleCount);
        // Every corner of the engine's sphere is there, and none twice.
        foreach (var p in uv.Positions) Assert.Contains(once.Positions, q => Vector3.Distance(p, q) < 1e-5f);
        for (int i = 0; i < once.VertexCount; i++)
            for (int j = i + 1; j < once.VertexCount; j++) Assert.True(Vector3.Distance(once.Positions[i], once.Positions[j]) > 1e-4f, $"points {i} and {j} coincide");
        // Wound as the engine's: a part drawn with back faces culled shows its outside.
        static float Winding(Vortigo.Engine.Rendering.Mesh m, int t)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            return Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c);
        }
        float reference = MathF.Sign(Winding(uv, 0));
        for (int t = 0; t < once.Indices.Length; t += 3) Assert.True(Winding(once, t) * reference > 0f, $"triangle {t / 3} faces in");
    }
}
