using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;

namespace Vortigo.Tests.Gameplay;

public class CameraControllerTests
{
    private sealed class Ball : Component, ICameraFollowTarget
    {
        public Vector3 CameraPosition { get; set; }
        public void SetCameraPosition(Vector3 v) => CameraPosition = v;
    }

    private static readonly Vector3 Start = Vortigo.Scene.WorldModule.CameraStartPosition;

    /// <summary>
    /// The Ball is created and returned even when withBall is false, so a test can connect it
    /// later. The caller owns the world and disposes it through its own fixture variable.
    /// </summary>
    private static (StageTestWorld w, CameraController cam, Ball ball) Rig(bool withBall = true)
    {
        var w = new StageTestWorld();
        var cam = w.Scene.Find("MainCamera")!.GetComponent<CameraController>()!;
        var ball = w.Scene.CreateNode("Ball").AddComponent<Ball>();
        if (withBall) cam.playerController = ball;
        return (w, cam, ball);
    }

    [Fact]
    public void FollowsTheBallAnchorWithALagAndKeepsItsZ()
    {
        var (w, cam, ball) = Rig();
        using var fixture = w;
        Assert.Equal(Start, cam.initialCameraPosition);
        ball.CameraPosition = new Vector3(2, 3, -0.3f);
        // The anchor (2, 3) becomes (1.7, -1.9); the anchor's own Z of -0.3 plays no part.
        var target = new Vector3(2 - 0.3f, 3 - 4.9f, Start.Z);
        w.Host.Frame();
        float first = Vector3.Distance(cam.Node.LocalPosition, target);
        // After one frame the camera must be at least 0.01 nearer but still 0.5 or more away,
        // which rules out both standing still and snapping.
        Assert.InRange(first, 0.5f, Vector3.Distance(Start, target) - 0.01f);
        w.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(cam.Node.LocalPosition, target) < 0.01f);
        Assert.Equal(Start.Z, cam.Node.LocalPosition.Z);
    }

    [Fact]
    public void TravelsToAStageAndRaisesTheArrivalFlag()
    {
        var (w, cam, ball) = Rig();
        using var fixture = w;
        cam.FollowToNextStage(new Vector3(3, 10, 0), -1);
        Assert.Equal(CameraController.GameCameraLerpSpeedToNextStage, cam.lerpSpeed);
        Assert.False(cam.IsArriveToStage());
        Assert.True(w.Host.RunUntil(cam.IsArriveToStage, 600));
        var p = cam.Node.LocalPosition;
        // Arrival is declared inside ArriveDistance, so the camera need not sit exactly on (2.7,
        // 5.1).
        Assert.True(Vector3.Distance(p, new Vector3(3 - 0.3f, 10 - 4.9f, Start.Z)) < CameraController.ArriveDistance);
        Assert.Equal(CameraController.GameCameraLerpSpeed, cam.lerpSpeed);
        // It rests there until told to follow the ball again.
        w.Host.Frames(10);
        Assert.Equal(p, cam.Node.LocalPosition);
        cam.FollowToPlayer();
        // IsArriveToStage drops as soon as following resumes, while HasArriveToStage stays set
        // until ResetArriveFlag clears it.
        Assert.False(cam.IsArriveToStage());
        Assert.True(cam.HasArriveToStage());
        cam.ResetArriveFlag();
        Assert.False(cam.HasArriveToStage());
        _ = ball;
    }

    [Fact]
    public void ATravelStartingAtTheTargetArrivesNextFrameWithoutMoving()
    {
        var (w, cam, _) = Rig();
        using var fixture = w;
        // With the offset the target is (-0.28, -4.88), which has to count as arrived from Start
        // without a step being taken.
        cam.FollowToNextStage(new Vector3(0.02f, 0.02f, 0), -1);
        w.Host.Frame();
        Assert.True(cam.IsArriveToStage());
        Assert.Equal(Start, cam.Node.LocalPosition);
    }

    [Fact]
    public void WithoutABallOrWhenStoppedTheCameraStays()
    {
        var (w, cam, ball) = Rig(withBall: false);
        using var fixture = w;
        // With no playerController set, even a requested travel must neither move the camera nor
        // raise the arrival flag.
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
        // ForceMove acts within the call and despite Stop: no frame runs before the check.
        cam.ForceMove();
        Assert.NotEqual(Start, cam.Node.LocalPosition);
    }

    [Fact]
    public void ForcePositionJumpsByTheDefaultOffsetAndKeepsZ()
    {
        var (w, cam, _) = Rig();
        using var fixture = w;
        // The jump is immediate and the given Z of 99 is ignored: 10 - 0.3 = 9.7 and 20 - 4.9 =
        // 15.1.
        cam.ForcePosition(new Vector3(10, 20, 99));
        Assert.Equal(new Vector3(9.7f, 15.1f, Start.Z), cam.Node.LocalPosition);
    }

    [Theory]
    [InlineData(0.2f, 1f / 60f)]
    [InlineData(0.5f, 1f / 30f)]
    [InlineData(0.05f, 0.5f)]   // a long frame must not overshoot
    public void SmoothDampApproachesWithoutOvershooting(float smooth, float dt)
    {
        var v = Vector3.Zero;
        var p = new Vector3(-5, 2, 1);
        var target = new Vector3(3, -1, 1);
        float prev = Vector3.Distance(p, target);
        // The second row has the least time to settle: 400 steps of 1/30 s are 13.3 s, about 27
        // smoothing times of 0.5 s.
        for (int i = 0; i < 400; i++)
        {
            p = Vortigo.Engine.MathUtil.SmoothDamp(p, target, ref v, smooth, dt);
            float d = Vector3.Distance(p, target);
            Assert.True(d <= prev + 1e-5f);
            // X starts at -5, below the target's 3, so an overshoot shows here even if the
            // distance still shrank.
            Assert.True(p.X <= target.X + 1e-5f);
            prev = d;
        }
        Assert.True(prev < 1e-3f);
        // A zero time step must return the current point exactly, whatever velocity the loop left
        // in v.
        Assert.Equal(new Vector3(1, 1, 1), Vortigo.Engine.MathUtil.SmoothDamp(new Vector3(1, 1, 1), target, ref v, smooth, 0f));
    }

    [Fact]
    public void TheStageInPlayFillsMostOfThePortraitWidth()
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
        // Screen Y grows upward here, so a point further along +Y must land in the upper band.
        Assert.InRange(ahead.Y / 960f, 0.6f, 1.0f);
    }
}
