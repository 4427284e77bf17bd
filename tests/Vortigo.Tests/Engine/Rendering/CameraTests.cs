/*
 * Checks the camera math in pixels: CameraView directly from explicit numbers, then the Camera
 * component on a node of a RenderTestKit engine. World points go to screen points whose Z is the
 * depth along the view axis, and come back through ScreenToWorldPoint or a ray. The other tests
 * cover the matrices, the choice of main camera, the picture size and LookAt. Tests that build a
 * kit dispose it at the end, so no engine state passes between them.
 */
using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;

namespace Vortigo.Tests.Engine.Rendering;

public class CameraTests
{
    /// <summary>
    /// Focal length for a 45° vertical field of view, in half picture heights: 1 / tan(22.5°) ≈
    /// 2.414. The tangent takes half the angle because the field spreads to both sides of the axis.
    /// </summary>
    private static readonly float F45 = 1f / MathF.Tan(22.5f * MathUtil.Deg2Rad);

    [Theory]
    // world point, expected pixel x, expected pixel y (540 x 960 picture, camera at the origin looking along +z)
    [InlineData(0f, 0f, 10f, 270f, 480f)]
    [InlineData(1f, 0f, 10f, 270f + 270f * 0.1f / 0.5625f, 480f)]
    [InlineData(0f, 1f, 10f, 270f, 480f + 480f * 0.1f)]
    [InlineData(-2f, -3f, 5f, 270f - 270f * 0.4f / 0.5625f, 480f - 480f * 0.6f)]
    public void ProjectsInTheGameFrameWithABottomLeftOrigin(float x, float y, float z, float px, float py)
    {
        // 0.5625 in the data is the aspect 540 / 960. For the point (1, 0, 10) the unscaled offset
        // is 270 · 0.1 / 0.5625 = 48 px, so the pixel expected is 270 + 48 · 2.414 ≈ 385.9.
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, 45f, 0.3f, 100f, 540, 960);
        var s = view.WorldToScreenPoint(new Vector3(x, y, z));
        // Expected offsets above are written for a focal length of 1; scale them by the real one.
        float ex = 270f + (px - 270f) * F45, ey = 480f + (py - 480f) * F45;
        Assert.Equal(ex, s.X, 2);
        Assert.Equal(ey, s.Y, 2);
        // Depth comes back in world units, not squeezed into 0 to 1; ScreenToWorldPoint relies on
        // that below.
        Assert.Equal(z, s.Z, 4);
    }

    [Fact]
    public void APointBehindTheCameraHasNegativeDepth()
    {
        // The camera stands at z = −5 looking along +z, so z = −8 is 3 units behind it and z = 0
        // is 5 units ahead. Callers can tell the two apart only by the sign of Z.
        var view = new CameraView(new Vector3(0, 0, -5), Quaternion.Identity, 45f, 0.3f, 100f, 540, 960);
        Assert.True(view.WorldToScreenPoint(new Vector3(0.5f, 0.5f, -8f)).Z < 0);
        Assert.True(view.WorldToScreenPoint(new Vector3(0.5f, 0.5f, 0f)).Z > 0);
    }

    /// <summary>
    /// Position and Euler angles in degrees. Each pose must keep the three points of the test below
    /// in front of the camera, or its depth check fails.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { new Vector3(-0.3f, -4.9f, -7.4f), new Vector3(-33f, 0f, 0f) },
        { new Vector3(3f, 2f, -10f), new Vector3(-20f, 15f, 5f) },
        { new Vector3(0f, 0f, -12f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenAndBackRoundTripsForAnyPose(Vector3 position, Vector3 euler)
    {
        using var kit = new RenderTestKit();
        var node = kit.Node("MainCamera");
        node.Position = position;
        node.EulerAngles = euler;
        var cam = node.AddComponent<Camera>();
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1.5f, -2f, -0.75f), new Vector3(-4f, 3f, 2f) })
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0);
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
            // The ray is built from the pixel alone, without depth. Going the straight-line
            // distance from its origin must land on the point again, which also requires GetPoint
            // to measure in world units.
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var onRay = ray.GetPoint(Vector3.Distance(ray.Origin, p));
            Assert.True(Vector3.Distance(p, onRay) < 1e-3f, $"ray misses {p}");
        }
    }

    [Fact]
    public void TheMatricesAgreeWithThePointProjection()
    {
        var view = new CameraView(new Vector3(-0.3f, -4.9f, -7.4f), MathUtil.FromEuler(-33f, 4f, 0f), 50f, 0.3f, 80f, 540, 960);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second. Swapped, the product would project before moving into camera
        // space.
        var m = view.ViewMatrix * view.ProjectionMatrix;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(2, 1, -0.5f), new Vector3(-3, 4, 1) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1), m);
            var s = view.WorldToScreenPoint(p);
            // After the division by W the picture spans −1 to 1, so adding 1 and halving gives a
            // share of the width: 0 becomes 0.5 · 540 = 270.
            Assert.Equal(s.X, (clip.X / clip.W + 1) * 0.5f * 540, 2);
            Assert.Equal(s.Y, (clip.Y / clip.W + 1) * 0.5f * 960, 2);
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
        }
    }

    [Fact]
    public void TheMainCameraIsTheOneNamedMainCameraOrFlagged()
    {
        using var kit = new RenderTestKit();
        var other = kit.Node("SideCamera").AddComponent<Camera>();
        // With no camera named MainCamera and none flagged, another active one serves as the main
        // camera.
        Assert.Same(other, Camera.MainOf(kit.Engine));
        var main = kit.Node("MainCamera").AddComponent<Camera>();
        Assert.Same(main, Camera.MainOf(kit.Engine));
        // A camera on an inactive node is passed over, so the choice falls back to the side
        // camera.
        main.Node.SetActive(false);
        Assert.Same(other, Camera.MainOf(kit.Engine));
        var flagged = kit.Node("Shot").AddComponent(new Camera { IsMain = true });
        main.Node.SetActive(true);
        var chosen = Camera.MainOf(kit.Engine);
        // Name and flag both qualify, and the test leaves open which of them wins; only the plain
        // camera must lose.
        Assert.True(chosen == main || chosen == flagged);
        Assert.NotSame(other, chosen);
    }

    [Fact]
    public void ScreenSizeFollowsTheInputUnlessATargetSizeIsSet()
    {
        using var kit = new RenderTestKit(800, 600);
        var cam = kit.Node("MainCamera").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 0, -10);
        Assert.Equal(new Vector2(400, 300), Flat(cam.WorldToScreenPoint(Vector3.Zero)));
        cam.TargetWidth = 1920; cam.TargetHeight = 1080;
        Assert.Equal(new Vector2(960, 540), Flat(cam.WorldToScreenPoint(Vector3.Zero)));
    }

    /// <summary>
    /// Drops the depth and rounds to three decimals, so that exact vector equality can be used on
    /// computed pixels.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Theory]
    [InlineData(0.3f, 4.9f, 7.4f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-2f, 1f, 3f)]
    public void LookAtPutsTheTargetInTheMiddleOfThePictureWithYUp(float dx, float dy, float dz)
    {
        using var kit = new RenderTestKit();
        var cam = kit.Node("MainCamera").AddComponent<Camera>();
        cam.Node.Position = new Vector3(1, 2, -3);
        var target = cam.Node.Position + new Vector3(dx, dy, dz);
        cam.LookAt(target);
        var s = cam.WorldToScreenPoint(target);
        Assert.Equal(270f, s.X, 2);
        Assert.Equal(480f, s.Y, 2);
        // The target offsets have a positive z, so the camera looks broadly along +z and world +x
        // must appear to the right. A roll or a mirrored axis would fail here although the target
        // itself stays centred.
        Assert.True(cam.WorldToScreenPoint(target + Vector3.UnitY).Y > 480f);
        Assert.True(cam.WorldToScreenPoint(target + Vector3.UnitX).X > 270f);
    }
}
