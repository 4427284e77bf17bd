/*
 * Checks that a windowed host holds back the frame that activates a scene until the load
 * operation's ShowNotBefore, and that the wait stays out of the game clock. The first test drives
 * the window frame by frame in real time, while the second only opens a window with a fixed frame
 * count and reads HostHoldsPictures. That flag is read after Open.
 */
using System.Diagnostics;
using Vortigo.Engine;
using Vortigo.Engine.Raylib;
using Vortigo.Engine.Time;

namespace Vortigo.Tests.Engine.Raylib;

/// <summary>A window in real time keeps the first picture of a scene back until the moment it may be seen.</summary>
[Collection("RaylibWindow")]
public class PictureHoldWindowTests
{
    [Vortigo.Tests.Support.WindowFact]
    public void TheFrameThatActivatesASceneIsShownNotBeforeItsMomentAndTheWaitIsNoGameTime()
    {
        using var dir = TestEngines.Folder("picture-hold");
        using var engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = dir.Path });
        engine.Scenes.Register("First", s => s.CreateNode("A"));
        engine.Scenes.Register("Second", s => s.CreateNode("B"));
        using var window = new WindowHost(engine, new WindowOptions { Width = 200, Height = 300 });
        window.Open();
        Assert.True(engine.Scenes.HostHoldsPictures);
        engine.Scenes.LoadScene("First");
        for (int i = 0; i < 3; i++) Assert.True(window.Frame());

        // ShowNotBefore is a moment on the LaunchClock, not a delay. The stopwatch starts a little
        // after this reading, so it may see slightly less than 0.3 s, hence the 0.29 below.
        float showAt = (float)LaunchClock.Seconds + 0.3f;
        var op = engine.Scenes.LoadSceneAsync("Second")!;
        op.ShowNotBefore = showAt;
        var sw = Stopwatch.StartNew();
        Assert.True(window.Frame());
        Assert.Equal("Second", engine.ActiveScene!.Name);
        Assert.True(LaunchClock.Seconds >= showAt, $"shown at {LaunchClock.Seconds:F3}, before {showAt:F3}");
        Assert.True(sw.Elapsed.TotalSeconds >= 0.29);

        float before = engine.Clock.Time;
        Assert.True(window.Frame());
        // The held time is not game time: the next frame advances by about one frame, not by the wait.
        Assert.InRange(engine.Clock.Time - before, 0f, 0.2f);
    }

    [Vortigo.Tests.Support.WindowFact]
    public void AFixedStepCaptureDoesNotHoldPictures()
    {
        using var dir = TestEngines.Folder("picture-hold-fixed");
        using var engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = dir.Path });
        using var window = new WindowHost(engine, new WindowOptions { Width = 200, Height = 300, Frames = 5 });
        window.Open();
        // Giving Frames is the one difference in the window options from the test above, and it
        // turns holding off.
        Assert.False(engine.Scenes.HostHoldsPictures);
    }
}
