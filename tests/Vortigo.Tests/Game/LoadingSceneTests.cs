/*
 * Pins when a scene loaded in the background takes over from the loading scene, on a headless host
 * that advances 0.02 s a frame. Boot registers a slowly built scene and a loading scene that asks
 * for it, then hands back the host and a probe for the activation time. The timing tests run
 * frames until the probe answers and compare the result with the minimum of 1.5 s since launch.
 * The rest call LoadSceneAsync directly to check progress, held activation and the Built event.
 */
using Vortigo.Engine.Hosting;
using Vortigo.Game;

namespace Vortigo.Tests.Game;

public sealed class LoadingSceneTests : IDisposable
{
    /// <summary>A loading scene that loads "Slow", whose build ends at the given real time.</summary>
    private readonly List<TestGame> made = new();

    /// <summary>
    /// The test framework makes a new instance for each case and disposes it afterwards, so engines
    /// created in Boot live exactly as long as the case using them.
    /// </summary>
    public void Dispose() { foreach (var t in made) t.Dispose(); }

    private (HeadlessHost host, Func<float?> activatedAt) Boot(float buildEndsAt, bool hostHoldsPictures = false)
    {
        var test = TestEngines.Create(frameTime: 0.02f);
        made.Add(test);
        var (engine, host) = test;
        engine.Scenes.HostHoldsPictures = hostHoldsPictures;
        float? activated = null;
        engine.Scenes.Register("Slow", scene => Build(scene, host, buildEndsAt));
        engine.Scenes.Register("Boot", scene =>
        {
            var n = scene.CreateNode("LoadScene");
            var loader = n.AddComponent(new LoadSceneController { loadSceneName = "Slow" });
            n.AddComponent<LoadingScreenView>().Loader = loader;
        });
        engine.Scenes.LoadScene("Boot");
        return (host, Activated);

        // Stores the host time at the first call that finds "Slow" active and repeats it from then
        // on. It has to be polled every frame, or the recorded time comes out late.
        float? Activated()
        {
            if (activated == null && engine.ActiveScene?.Name == "Slow") activated = host.RealTime;
            return activated;
        }
    }

    /// <summary>
    /// Each yield reports progress and gives control back, so the build spreads over frames until
    /// the host clock reaches endsAt. With endsAt 3.0, a step at 0.6 s reports 0.2. The cap at 0.99
    /// keeps 1 for the moment when the "Built" node exists.
    /// </summary>
    private static IEnumerable<float> Build(Vortigo.Engine.Scene.GameScene scene, HeadlessHost host, float endsAt)
    {
        while (host.RealTime < endsAt) yield return Math.Min(0.99f, host.RealTime / endsAt);
        scene.CreateNode("Built");
        yield return 1f;
    }

    [Theory]
    [InlineData(0.4f, 1.5f)]  // a quick load waits for 1.5 s after launch
    [InlineData(3.0f, 3.0f)]  // a slow load shows as soon as it is ready
    public void GameSceneActivatesAfterTheMinimumTimeSinceLaunch(float buildEndsAt, float expectedActivation)
    {
        var (host, activatedAt) = Boot(buildEndsAt);
        host.RunUntil(() => activatedAt() != null, 1000);
        Assert.NotNull(activatedAt());
        // Allows three frames of 0.02 s after the expected time, plus 0.001 for rounding.
        Assert.InRange(activatedAt()!.Value, expectedActivation, expectedActivation + 0.061f);
        Assert.NotNull(host.Engine.ActiveScene!.Find("Built"));
        Assert.Null(host.Engine.ActiveScene!.Find("LoadScene")); // the loading scene is gone
    }

    [Theory]
    [InlineData(0.4f, 1.5f - LoadSceneController.ActivationLead)] // started behind the loading screen
    [InlineData(3.0f, 3.0f)]                                        // a slow load still starts when ready
    public void AHostThatHoldsPicturesStartsTheGameAheadAndShowsItNotBeforeTheMinimumTime(float buildEndsAt, float expectedActivation)
    {
        var (host, activatedAt) = Boot(buildEndsAt, hostHoldsPictures: true);
        float? hold = null;
        // The hold is asked for before and after every frame: before it there must be none, so a
        // hold can come just from the frame that activates the scene. The 5 s limit ends the loop
        // if activation fails to happen.
        while (activatedAt() == null && host.RealTime < 5f)
        {
            Assert.False(host.Engine.Scenes.TakePictureHold(out _)); // the loading screen's own frames are shown at once
            host.Frame();
            if (host.Engine.Scenes.TakePictureHold(out float at)) hold = at;
        }
        Assert.InRange(activatedAt()!.Value, expectedActivation, expectedActivation + 0.061f);
        // The hold names the same moment in both cases. For the slow load, ready at 3.0 s, that
        // moment has already passed.
        Assert.Equal(1.5f, hold);
        host.Frame();
        Assert.False(host.Engine.Scenes.TakePictureHold(out _)); // once, for the frame that activated
    }

    [Fact]
    public void AHostThatDoesNotHoldPicturesIsNeverAskedTo()
    {
        var (host, activatedAt) = Boot(0.4f);
        while (activatedAt() == null && host.RealTime < 5f)
        {
            host.Frame();
            Assert.False(host.Engine.Scenes.TakePictureHold(out _));
        }
        Assert.NotNull(activatedAt());
    }

    [Fact]
    public void MinimumTimeCountsFromLaunchNotFromTheRoutine()
    {
        using var test = TestEngines.Create(frameTime: 0.02f);
        var (engine, host) = test;
        engine.Scenes.Register("Quick", s => s.CreateNode("Built"));
        engine.Scenes.Register("Boot", s => s.CreateNode("LoadScene").AddComponent(new LoadSceneController { loadSceneName = "Quick" }));
        host.RunSeconds(1.2f); // the app has been up a while before the loading scene starts
        engine.Scenes.LoadScene("Boot");
        host.RunUntil(() => engine.ActiveScene?.Name == "Quick", 1000);
        // Counted from launch, activation comes at 1.5 s; counted from the start of the loading
        // scene it would come at 2.7 s and miss this range.
        Assert.InRange(host.RealTime, 1.5f, 1.561f);
    }

    [Fact]
    public void ProgressIsHeldAtNinetyPercentUntilActivation()
    {
        using var test = TestEngines.Create(frameTime: 0.02f);
        var (engine, host) = test;
        engine.Scenes.Register("Quick", s => s.CreateNode("Built"));
        var op = engine.Scenes.LoadSceneAsync("Quick")!;
        // Set before any frame runs, since this quick scene could otherwise activate within the
        // ten frames below.
        op.AllowSceneActivation = false;
        host.Frames(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // A name that was not registered gives null instead of an operation that fails later.
        Assert.Null(engine.Scenes.LoadSceneAsync("Missing"));
    }

    [Fact]
    public void ABuiltSceneIsAnnouncedOnceBeforeItMayActivateAndAFailedOneNever()
    {
        using var test = TestEngines.Create(frameTime: 0.02f);
        var (engine, host) = test;
        engine.Scenes.Register("Quick", s => s.CreateNode("Built"));
        engine.Scenes.Register("Broken", Broken);
        var built = new List<(string name, bool active, bool hasNode)>();
        // Records, at the moment of the event, whether the scene was already active and whether
        // its node existed. The expected (false, true) means built but not yet shown.
        engine.Scenes.Built += s => built.Add((s.Name, ReferenceEquals(engine.ActiveScene, s), s.Find("Built") != null));
        // A host's readying that throws leaves the load going.
        engine.Scenes.Built += _ => throw new InvalidOperationException("readying failed");

        var op = engine.Scenes.LoadSceneAsync("Quick")!;
        op.AllowSceneActivation = false;
        host.Frames(5);
        Assert.Equal([("Quick", false, true)], built);
        op.AllowSceneActivation = true;
        host.Frames(3);
        Assert.True(op.IsDone);
        Assert.Single(built);

        var broken = engine.Scenes.LoadSceneAsync("Broken")!;
        // The build gets through its first step and throws in the next, so the failure arises
        // during the load and not when it is requested. The count of announcements must stay at
        // one.
        host.Frames(3);
        Assert.True(broken.Failed);
        Assert.Single(built);

        static IEnumerable<float> Broken(Vortigo.Engine.Scene.GameScene s)
        {
            yield return 0.5f;
            throw new InvalidOperationException("no scene today");
        }
    }
}
