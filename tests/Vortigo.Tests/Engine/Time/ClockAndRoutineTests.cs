using System.Collections;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using Vortigo.Tests.Engine.Scene;

namespace Vortigo.Tests.Engine.Time;

public sealed class ClockAndRoutineTests : IDisposable
{
    private sealed class Waiter : Component
    {
        public float? ScaledDoneAt, RealDoneAt;
        public int FramesSeen;

        public IEnumerator Scaled(float s)
        {
            yield return new WaitSeconds(s);
            ScaledDoneAt = Engine.Clock.RealtimeSinceStartup;
        }

        public IEnumerator Real(float s)
        {
            yield return new WaitRealtime(s);
            RealDoneAt = Engine.Clock.RealtimeSinceStartup;
        }

        public IEnumerator CountFrames()
        {
            while (true)
            {
                FramesSeen++;
                yield return null;
            }
        }
    }

    private readonly List<TestGame> made = new();

    public void Dispose() { foreach (var t in made) t.Dispose(); }

    private (Vortigo.Engine.Hosting.HeadlessHost host, Waiter w, Node node) Setup(float frame = 0.01f)
    {
        var test = TestEngines.Create(frameTime: frame);
        made.Add(test);
        var (engine, host) = test;
        var scene = engine.Scenes.LoadScene(LifecycleTests.RegisterEmpty(engine))!;
        var node = scene.CreateNode("w");
        var w = node.AddComponent<Waiter>();
        host.Frame();
        return (host, w, node);
    }

    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(0.5f, 2.0f)]
    public void ScaledWaitsFollowTheTimeScale(float timeScale, float expectedRealSeconds)
    {
        var (host, w, _) = Setup();
        host.Engine.Clock.TimeScale = timeScale;
        float start = host.RealTime;
        w.StartRoutine(w.Scaled(1f));
        host.RunSeconds(3f);
        Assert.NotNull(w.ScaledDoneAt);
        Assert.InRange(w.ScaledDoneAt!.Value - start, expectedRealSeconds - 0.011f, expectedRealSeconds + 0.011f);
    }

    [Fact]
    public void AStoppedClockStopsScaledWaitsButNotRealTimeWaits()
    {
        var (host, w, _) = Setup();
        host.Engine.Clock.TimeScale = 0f;
        w.StartRoutine(w.Scaled(0.5f));
        w.StartRoutine(w.Real(0.5f));
        host.RunSeconds(2f);
        Assert.Null(w.ScaledDoneAt);
        Assert.NotNull(w.RealDoneAt);
        host.Engine.Clock.TimeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.NotNull(w.ScaledDoneAt);
    }

    [Fact]
    public void RoutinesStopWhenTheOwnerHidesOrIsDestroyedAndOnlyThen()
    {
        var (host, w, node) = Setup();
        w.StartRoutine(w.CountFrames());
        Assert.Equal(1, w.FramesSeen); // runs to its first wait at once
        host.Frames(3);
        Assert.Equal(4, w.FramesSeen);
        w.Enabled = false; // disabling the component alone does not stop it
        host.Frames(1);
        Assert.Equal(5, w.FramesSeen);
        node.SetActive(false);
        node.SetActive(true);
        host.Frames(3);
        Assert.Equal(5, w.FramesSeen);

        w.Enabled = true;
        w.StartRoutine(w.CountFrames());
        host.Frames(2);
        Assert.Equal(8, w.FramesSeen);
        node.Destroy();
        host.Frames(3);
        Assert.Equal(9, w.FramesSeen); // the frame of the destroy still resumes it
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Theory]
    [InlineData(1f, 0.01666f, 60)]    // one step a frame at 60 FPS
    [InlineData(0.5f, 0.01666f, 30)]  // half speed, fixed step unchanged: every other frame
    [InlineData(0.5f, 0.00833f, 60)]  // the game's pause easing shortens the step with the scale
    [InlineData(1f, 0.002f, 60 * 5)]  // capped at five steps a frame
    [InlineData(0f, 0.01666f, 0)]     // a stopped clock runs no step
    [InlineData(0f, 0f, 0)]           // and nothing divides by zero
    public void PhysicsStepsFollowScaledTime(float timeScale, float fixedDelta, int expectedSteps)
    {
        using var test = TestEngines.Create(frameTime: 1f / 60f);
        var (engine, host) = test;
        var scene = engine.Scenes.LoadScene(LifecycleTests.RegisterEmpty(engine))!;
        var c = scene.CreateNode("c").AddComponent<StepCounter>();
        engine.Clock.TimeScale = timeScale;
        engine.Clock.FixedDeltaTime = fixedDelta;
        host.Frames(2); // let what was accumulated before the change drain
        c.Steps = 0;
        host.Frames(60);
        Assert.InRange(c.Steps, expectedSteps - 1, expectedSteps + 1);
    }

    [Fact]
    public void TheRandomSourceRepeatsForTheSameSeed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(a.Range(0, 100), b.Range(0, 100));
            Assert.Equal(a.Value, b.Value);
        }
        Assert.Equal(3, new GameRandom(1).Range(3, 3));
        Assert.InRange(new GameRandom(7).Range(-1f, 1f), -1f, 1f);
    }
}
