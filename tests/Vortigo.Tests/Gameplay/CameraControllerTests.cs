using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Tests.Gameplay;

public class CameraControllerTests
{
    private sealed class Ball : Component, ICameraFollowTarget
    {
        public Vector3 CameraPosition { get; set; }
        public void SetCameraPosition(Vector3 v) => CameraPosition = v;
    }

    private static readonly Vector3 Start = Vortigo.Scene.WorldModule.CameraStartPosition;

    private static (StageTestWorld w, CameraController cam, Ball ball) Rig(bool withBall = true)
    {
        var w = new StageTestWorld();
        var cam = w.Scene.Find("MainCamera")!.GetComponent<CameraController>()!;
        var ball = w.Scene.CreateNode("Ball").AddComponent<Ball>();
        if (withBall) cam.playerController = ball;
        return (w, cam, ball);
    }

    [Fact]
    public void Follows_the_ball_anchor_with_a_lag_and_keeps_its_z()
    {
        var (w, cam, ball) = Rig();
        using var fixture = w;
        Assert.Equal(Start, cam.initialCameraPosition);
        ball.CameraPosition = new Vector3(2, 3, -0.3f);
        var target = new Vector3(2 - 0.3f, 3 - 4.9f, Start.Z);
        w.Host.Frame();
        float first = Vector3.Distance(cam.Node.LocalPosition, target);
        Assert.InRange(first, 0.5f, Vector3.Distance(Start, target) - 0.01f);
        w.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(cam.Node.LocalPosition, target) < 0.01f);
        Assert.Equal(Start.Z, cam.Node.LocalPosition.Z);
    }

    [Fact]
    public void Travels_to_a_stage_and_raises_the_arrival_flag()
    {
        var (w, cam, ball) = Rig();
        using var fixture = w;
        cam.FollowToNextStage(new Vector3(3, 10, 0), -1);
        Assert.Equal(CameraController.GameCameraLerpSpeedToNextStage, cam.lerpSpeed);
        Assert.False(cam.IsArriveToStage());
        Assert.True(w.Host.RunUntil(cam.IsArriveToStage, 600));
        var p = cam.Node.LocalPosition;
        Assert.True(Vector3.Distance(p, new Vector3(3 - 0.3f, 10 - 4.9f, Start.Z)) < CameraController.ArriveDistance);
        Assert.Equal(CameraController.GameCameraLerpSpeed, cam.lerpSpeed);
        // It rests there until told to follow the ball again.
        w.Host.Frames(10);
        Assert.Equal(p, cam.Node.LocalPosition);
        cam.FollowToPlayer();
        Assert.False(cam.IsArriveToStage());
        Assert.True(cam.HasArriveToStage());
        cam.ResetArriveFlag();
        Assert.False(cam.HasArriveToStage());
        _ = ball;
    }

    [Fact]
    public void A_travel_starting_at_the_target_arrives_next_frame_without_moving()
    {
        var (w, cam, _) = Rig();
        using var fixture = w;
        cam.FollowToNextStage(new Vector3(0.02f, 0.02f, 0), -1);
        w.Host.Frame();
        Assert.True(cam.IsArriveToStage());
        Assert.Equal(Start, cam.Node.LocalPosition);
    }

    [Fact]
    public void Without_a_ball_or_when_stopped_the_camera_stays()
    {
        var (w, cam, ball) = Rig(withBall: false);
        using var fixture = w;
        cam.FollowToNextStage(new Vector3(5, 5, 0), -1);
        w.Host.Frames(120);
        Assert.Equal(Start, cam.Node.LocalPosition);
        Assert.False(cam.HasArriveToStage());

        cam.playerController = ball;
        cam.FollowToPlayer();
        ball.CameraPosition = new Vector3(4, 4, 0);
        cam.Stop();
        w.Host.Frames(30);
        Assert.Equal(Start, cam.Node.LocalPosition);
        cam.ForceMove();
        Assert.NotEqual(Start, cam.Node.LocalPosition);
    }

    [Fact]
    public void ForcePosition_jumps_by_the_default_offset_and_keeps_z()
    {
        var (w, cam, _) = Rig();
        using var fixture = w;
        cam.ForcePosition(new Vector3(10, 20, 99));
        Assert.Equal(new Vector3(9.7f, 15.1f, Start.Z), cam.Node.LocalPosition);
    }

    [Theory]
    [InlineData(0.2f, 1f / 60f)]
    [InlineData(0.5f, 1f / 30f)]
    [InlineData(0.05f, 0.5f)]   // a long frame must not overshoot
    public void SmoothDamp_approaches_without_overshooting(float smooth, float dt)
    {
        var v = Vector3.Zero;
        var p = new Vector3(-5, 2, 1);
        var target = new Vector3(3, -1, 1);
        float prev = Vector3.Distance(p, target);
        for (int i = 0; i < 400; i++)
        {
            p = Vortigo.Engine.MathUtil.SmoothDamp(p, target, ref v, smooth, dt);
            float d = Vector3.Distance(p, target);
            Assert.True(d <= prev + 1e-5f);
            Assert.True(p.X <= target.X + 1e-5f);
            prev = d;
        }
        Assert.True(prev < 1e-3f);
        Assert.Equal(new Vector3(1, 1, 1), Vortigo.Engine.MathUtil.SmoothDamp(new Vector3(1, 1, 1), target, ref v, smooth, 0f));
    }

    [Fact]
    public void The_stage_in_play_fills_most_of_the_portrait_width()
    {
        var (w, cam, _) = Rig();
        using var fixture = w;
        var camera = cam.GetComponent<Camera>()!;
        camera.TargetWidth = 540;
        camera.TargetHeight = 960;
        foreach (var size in new[] { "M", "L" })
        {
            float r = StagePlatform.TemplateRadius * new StageTestWorld().Stages.FindStageType(size)!.size;
            var left = camera.WorldToScreenPoint(new Vector3(-r, 0, 0));
            var right = camera.WorldToScreenPoint(new Vector3(r, 0, 0));
            float share = (right.X - left.X) / 540f;
            Assert.InRange(share, 0.7f, 1.0f);
            var centre = camera.WorldToScreenPoint(Vector3.Zero);
            Assert.InRange(centre.Y / 960f, 0.4f, 0.6f);
        }
        // The next stage shows ahead, above the current one.
        var ahead = camera.WorldToScreenPoint(new Vector3(0, 7.5f, 0));
        Assert.InRange(ahead.Y / 960f, 0.6f, 1.0f);
    }
}

public class ThemeLightingTests
{
    [Fact]
    public void Colours_set_fog_ambient_and_a_sky_that_meets_the_fog()
    {
        var rs = new RenderSettings();
        var fog = Color.Hex("#FCE4F0");
        var sky = Color.Hex("#7EC4F0");
        ThemeLighting.ChangeColorSettings(rs, fog, sky, Color.Hex("#F7E4EE"), Color.Hex("#B8A0B8"));
        Assert.Equal(fog, rs.FogColor);
        Assert.Equal(sky, rs.AmbientSky);
        Assert.Equal(Color.Hex("#F7E4EE"), rs.AmbientEquator);
        Assert.Equal(Color.Hex("#B8A0B8"), rs.AmbientGround);
        Assert.Equal(fog, rs.SkyBottom);
        Assert.Equal(sky, rs.SkyTop);
        // The stage in play stays clear; a stage past a bonus gap is gone in the fog.
        Assert.Equal(0f, rs.FogFactor(12f));
        Assert.InRange(rs.FogFactor(22f), 0.05f, 0.3f);
        Assert.Equal(1f, rs.FogFactor(80f));
    }

    [Fact]
    public void Blend_moves_colours_fog_images_and_lights_together()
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
        Assert.Equal(to.lighting.intensity * 0.5f, ThemeLighting.GetLightIntensity(key), 4);
        Assert.Equal(from.lighting.intensity * 0.5f, ThemeLighting.GetLightIntensity(fromLights[0]), 4);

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
