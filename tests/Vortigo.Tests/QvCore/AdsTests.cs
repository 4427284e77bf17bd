/*
 * Exercises AdService against two ad platforms. Most tests build a Rig, which installs a
 * SimulatedAdMediation, puts the service and a GameSide observer in a scene and steps a headless
 * host; the simulation raises platform events, the service turns them into callbacks, and the rig
 * lists both for comparison. The pairing test raises events by hand through ScriptedPlatform to
 * reach sequences the simulation would not give on demand. Other tests cover initialisation,
 * interstitials, a missing platform and the close button's position.
 */
using System.Numerics;
using QvCore;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Tests.QvCore;

public class AdsTests
{
    /// <summary>Records what the game side sees: app notifications and clicks that reach it.</summary>
    private sealed class GameSide : Component
    {
        /// <summary>
        /// Each entry also notes whether the video was on screen at that moment, so a comparison of
        /// the list checks the order against the overlay as well as the order of the notices.
        /// </summary>
        public readonly List<string> Notices = new();
        public SimulatedAdMediation Sim = null!;
        public int ClicksSeen;

        protected override void Update()
        {
            // Press and release are separate edges, so a click spread over two frames counts as
            // two, while both within one frame count as one.
            if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0)) ClicksSeen++;
        }

        protected override void OnApplicationFocus(bool hasFocus) => Notices.Add($"focus {hasFocus} (showing {Sim.IsShowing})");
        protected override void OnApplicationPause(bool paused) => Notices.Add($"pause {paused} (showing {Sim.IsShowing})");
    }

    private sealed class Rig : IDisposable
    {
        private readonly TestGame test;
        public readonly GameEngine Engine;
        public readonly HeadlessHost Host;
        public readonly SimulatedAdMediation Sim;
        public readonly AdService Ads;
        public readonly GameSide Game;
        /// <summary>
        /// Holds what the service told its caller, while PlatformEvents holds what the platform
        /// raised. Comparing the two shows how events were paired into answers.
        /// </summary>
        public readonly List<string> Answers = new();
        public readonly List<string> PlatformEvents = new();

        public void Dispose() => test.Dispose();

        public Rig(SimulatedAdMode mode, RewardEventOrder order = RewardEventOrder.Random, Action<AdService>? configure = null, int seed = 7)
        {
            test = TestEngines.Create(seed);
            (Engine, Host) = test;
            // The platform is installed before the scene is loaded, so the service can find it
            // from its first moment.
            Sim = SimulatedAdMediation.Install(Engine, mode);
            Sim.RewardOrder = order;
            Sim.RewardedVideoRewarded += p => PlatformEvents.Add("rewarded");
            Sim.RewardedVideoClosed += () => PlatformEvents.Add("closed");
            AdService? ads = null;
            GameSide? game = null;
            // The builder runs inside LoadScene, which is why ads and game can be read right after
            // that call, before any frame.
            Engine.Scenes.Register("Ads", scene =>
            {
                var n = scene.CreateNode("AdService");
                ads = n.AddComponent(new AdService { adAppIdAndroid = "test-key" });
                // Settings are changed before the first frame and before a test calls Initialize,
                // which reads the ad type flags.
                configure?.Invoke(ads);
                game = scene.CreateNode("Game").AddComponent(new GameSide { Sim = Sim });
            });
            Engine.Scenes.LoadScene("Ads");
            Ads = ads!;
            Game = game!;
            Host.Frame();
        }

        public void InitializeAndWaitForVideo()
        {
            // Nothing is on offer straight after initialisation; the video needs some frames to
            // load, and the limit turns a video that never arrives into a failed assertion instead
            // of an endless loop.
            Ads.Initialize();
            Assert.True(Host.RunUntil(Ads.IsRewardVideoAvailable, 600), "a video becomes available");
        }

        /// <summary>
        /// Both callbacks write to Answers, so an empty list means that neither ran.
        /// </summary>
        public void ShowVideo() => Ads.ShowRewardVideo(
            e => Answers.Add($"failed {e.code}"),
            p => Answers.Add($"complete {p.placementName}"));

        /// <summary>Clicks the close button with the scripted pointer (bottom-left pixels).</summary>
        public void ClickClose()
        {
            var at = SimulatedAdMediation.CloseButtonInputPosition(Host.Input.ScreenWidth, Host.Input.ScreenHeight);
            // Press and release get a frame each, so that code polling the input once per frame
            // can see both edges.
            Host.Input.PointerDown(at);
            Host.Frame();
            Host.Input.PointerUp();
            Host.Frame();
        }
    }

    [Theory]
    [InlineData(RewardEventOrder.RewardFirst, "rewarded,closed")]
    [InlineData(RewardEventOrder.CloseFirst, "closed,rewarded")]
    public void WatchedVideoCompletesOnceWhicheverEventComesFirst(RewardEventOrder order, string expectedEvents)
    {
        using var rig = new Rig(SimulatedAdMode.Ready, order);
        rig.InitializeAndWaitForVideo();
        rig.ShowVideo();
        rig.Host.Frames(3);
        Assert.True(rig.Sim.IsShowing);
        // Long enough for the countdown to finish, after which closing counts as a watched video.
        rig.Host.RunSeconds(5.2f);
        Assert.True(rig.Sim.CountdownDone);
        Assert.Empty(rig.Answers); // the reward alone does not complete the video

        rig.ClickClose();
        rig.Host.Frames(3);
        Assert.False(rig.Sim.IsShowing);
        Assert.Equal(expectedEvents, string.Join(",", rig.PlatformEvents));
        Assert.Equal(new[] { "complete DefaultRewardedVideo" }, rig.Answers);
        // The clicks on the overlay never reached the game.
        Assert.Equal(0, rig.Game.ClicksSeen);

        // A new video loads after the show.
        Assert.True(rig.Host.RunUntil(rig.Ads.IsRewardVideoAvailable, 600));
        // Loading the replacement must not call the old callbacks again.
        Assert.Single(rig.Answers);
    }

    [Fact]
    public void RandomOrderProducesBothOrdersAndAlwaysOneCompletion()
    {
        // A fixed seed keeps the random sequence repeatable, so that twelve shows give both orders
        // on each run.
        using var rig = new Rig(SimulatedAdMode.Ready, RewardEventOrder.Random, seed: 11);
        rig.InitializeAndWaitForVideo();
        var orders = new HashSet<string>();
        for (int i = 0; i < 12; i++)
        {
            // Cleared for each show, so that the joined text below describes one video. Answers is
            // left to grow and must therefore hold i + 1 entries after show i.
            rig.PlatformEvents.Clear();
            Assert.True(rig.Host.RunUntil(rig.Ads.IsRewardVideoAvailable, 600));
            rig.ShowVideo();
            rig.Host.RunSeconds(5.3f);
            rig.Sim.PressClose();
            rig.Host.Frames(2);
            orders.Add(string.Join(",", rig.PlatformEvents));
            Assert.Equal(i + 1, rig.Answers.Count);
        }
        // Equality of the sets also rejects a third sequence, such as a missing or doubled event.
        Assert.Equal(new HashSet<string> { "rewarded,closed", "closed,rewarded" }, orders);
    }

    [Theory]
    [InlineData(RewardEventOrder.RewardFirst)]
    [InlineData(RewardEventOrder.CloseFirst)]
    public void VideoClosedBeforeItsRewardAnswersNothing(RewardEventOrder order)
    {
        using var rig = new Rig(SimulatedAdMode.Ready, order);
        rig.InitializeAndWaitForVideo();
        rig.ShowVideo();
        // Two seconds is short of the countdown, so closing here forfeits the reward.
        rig.Host.RunSeconds(2f);
        rig.ClickClose();
        // The wait outlasts a whole countdown, which shows that no reward arrives late and gives
        // the next video time to load.
        rig.Host.RunSeconds(6f);
        Assert.Equal(new[] { "closed" }, rig.PlatformEvents);
        Assert.Empty(rig.Answers);
        Assert.True(rig.Ads.IsRewardVideoAvailable(), "another video is ready after the skipped one");
    }

    [Theory]
    [InlineData(SimulatedAdMode.Fail, true, SimulatedAdMediation.PlaybackErrorCode)]
    [InlineData(SimulatedAdMode.None, false, SimulatedAdMediation.NoFillErrorCode)]
    public void UnplayableVideoReachesTheFailureCallbackWithTheErrorCode(SimulatedAdMode mode, bool looksAvailable, int code)
    {
        using var rig = new Rig(mode);
        rig.Ads.Initialize();
        // A fixed wait is used because in the None mode no video ever becomes available, so
        // waiting for one would fail.
        rig.Host.RunSeconds(3f);
        Assert.Equal(looksAvailable, rig.Ads.IsRewardVideoAvailable());
        // The show is requested even when nothing is available: the service must then report the
        // failure to the caller and not ignore the request.
        rig.ShowVideo();
        rig.Host.RunSeconds(6f);
        Assert.Equal(new[] { $"failed {code}" }, rig.Answers);
        Assert.False(rig.Sim.IsShowing);
        Assert.Empty(rig.Game.Notices); // a video that never took the screen does not pause the app
    }

    [Fact]
    public void FocusAndPauseSurroundTheVideoAndArriveBetweenFrames()
    {
        using var rig = new Rig(SimulatedAdMode.Ready, RewardEventOrder.RewardFirst);
        rig.InitializeAndWaitForVideo();
        rig.ShowVideo();
        Assert.Empty(rig.Game.Notices); // not from inside the caller's hook
        rig.Host.Frame();
        // Focus is lost before the pause, and both notices come before the overlay appears, so the
        // game hears of the interruption while the video is not yet showing.
        Assert.Equal(new[] { "focus False (showing False)", "pause True (showing False)" }, rig.Game.Notices);
        Assert.True(rig.Sim.IsShowing);
        Assert.True(rig.Engine.Input.CapturedByOverlay);

        rig.Host.RunSeconds(5.5f);
        rig.Sim.PressClose();
        // Closing queues the return notices; the game gets them at the next frame, not from inside
        // PressClose.
        Assert.Equal(2, rig.Game.Notices.Count);
        rig.Host.Frame();
        // The return mirrors the departure: the pause ends first, then focus comes back, both with
        // the overlay already gone.
        Assert.Equal(new[]
        {
            "focus False (showing False)", "pause True (showing False)",
            "pause False (showing False)", "focus True (showing False)",
        }, rig.Game.Notices);
        Assert.False(rig.Engine.Input.CapturedByOverlay);
        Assert.Single(rig.Answers);
    }

    [Fact]
    public void GameInputWorksAgainAfterTheVideo()
    {
        using var rig = new Rig(SimulatedAdMode.Ready, RewardEventOrder.CloseFirst);
        rig.InitializeAndWaitForVideo();
        rig.ShowVideo();
        rig.Host.RunSeconds(5.5f);
        rig.ClickClose();
        // One more frame lets the release of the closing click pass before the game's own input is
        // tested.
        rig.Host.Frame();
        Assert.Equal(0, rig.Game.ClicksSeen);
        // A press without a release is a single edge, hence the count of 1.
        rig.Host.Input.PointerDown(new Vector2(100, 100));
        rig.Host.Frame();
        Assert.Equal(1, rig.Game.ClicksSeen);
    }

    /// <summary>A platform whose events the test raises by hand, in any order.</summary>
    private sealed class ScriptedPlatform : IAdMediation
    {
        /// <summary>
        /// Counts the show requests the service passes on, including those made while an earlier
        /// video is unresolved.
        /// </summary>
        public int Shows;
        /// <summary>
        /// Handlers run inside the call, so a scripted step has had its whole effect before the
        /// next one begins. The placement name P and the error code 42 are what the expected
        /// answers contain.
        /// </summary>
        public void RaiseRewarded() => RewardedVideoRewarded?.Invoke(new AdPlacement("P", "coins", 1));
        public void RaiseClosed() => RewardedVideoClosed?.Invoke();
        public void RaiseFailed() => RewardedVideoShowFailed?.Invoke(new AdError(42, "broken"));

        public void Init(string appKey) { }
        public void Init(string appKey, IReadOnlyList<AdUnit> units) { }
        public void LoadBanner(BannerSize size, BannerPosition position) { }
        public void ShowBanner() { }
        public void HideBanner() { }
        public void DestroyBanner() { }
        public void LoadInterstitial() { }
        public void ShowInterstitial(string? placementName = null) { }
        public bool IsInterstitialReady() => false;
        /// <summary>
        /// Reports a video at all times, so availability never stands in the way of a scripted
        /// show.
        /// </summary>
        public bool IsRewardedVideoAvailable() => true;
        public void ShowRewardedVideo(string? placementName = null) => Shows++;
        public void SetAdaptersDebug(bool enabled) { }
        public void ValidateIntegration() { }
        public void SetPaused(bool paused) { }
#pragma warning disable CS0067
        /// <summary>
        /// The interface demands these events, but just three of them are raised here; the compiler
        /// would warn about the others.
        /// </summary>
        public event Action? RewardedVideoOpened;
        public event Action? RewardedVideoClosed;
        public event Action<bool>? RewardedVideoAvailabilityChanged;
        public event Action? RewardedVideoStarted;
        public event Action? RewardedVideoEnded;
        public event Action<AdPlacement>? RewardedVideoRewarded;
        public event Action<AdError>? RewardedVideoShowFailed;
        public event Action? BannerLoaded;
        public event Action<AdError>? BannerLoadFailed;
        public event Action? BannerClicked;
        public event Action? BannerScreenPresented;
        public event Action? BannerScreenDismissed;
        public event Action? BannerLeftApplication;
        public event Action? InterstitialReady;
        public event Action<AdError>? InterstitialLoadFailed;
        public event Action? InterstitialShowSucceeded;
        public event Action<AdError>? InterstitialShowFailed;
        public event Action? InterstitialClicked;
        public event Action? InterstitialOpened;
        public event Action? InterstitialClosed;
#pragma warning restore CS0067
    }

    [Theory]
    // S = show a video, R = rewarded, C = closed, F = show failed
    [InlineData("S R C", "complete P")]
    [InlineData("S C R", "complete P")]
    [InlineData("S C", "")]
    [InlineData("S R", "")]
    [InlineData("S R C R", "complete P")]       // a stray second reward does not pay twice
    [InlineData("S C R R", "complete P")]
    [InlineData("S C R C", "complete P")]
    [InlineData("S F", "failed 42")]
    [InlineData("S R F C", "failed 42")]
    [InlineData("S R C S C R", "complete P,complete P")]
    [InlineData("S C S R", "")]                 // the new video's reward waits for its own close
    [InlineData("S R S C", "")]                 // an unclosed video's reward does not carry over
    public void PlatformEventsArePairedIntoOneAnswerPerVideo(string script, string expected)
    {
        using var test = TestEngines.Create();
        var (engine, host) = test;
        var platform = new ScriptedPlatform();
        engine.Services.Register<IAdMediation>(platform);
        AdService? ads = null;
        engine.Scenes.Register("Ads", s => ads = s.CreateNode("AdService").AddComponent(new AdService()));
        engine.Scenes.LoadScene("Ads");
        // Initialize is never called in this test, so the service must already be listening to the
        // platform after its first frame.
        host.Frame();
        var answers = new List<string>();
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                // Starting a video drops the state of the previous one. In S C S R the first close
                // is forgotten, so the second video has a reward without a close and answers
                // nothing; S R S C fails to pair in the same way.
                case "S": ads!.ShowRewardVideo(e => answers.Add($"failed {e.code}"), p => answers.Add($"complete {p.placementName}")); break;
                case "R": platform.RaiseRewarded(); break;
                case "C": platform.RaiseClosed(); break;
                // A failure ends the video and discards a reward already noted, which is why S R F
                // C yields the failure alone and the later close adds no completion.
                case "F": platform.RaiseFailed(); break;
            }
        }
        Assert.Equal(expected, string.Join(",", answers));
        // Each S must reach the platform, whatever state the earlier video was left in.
        Assert.Equal(script.Split(' ').Count(x => x == "S"), platform.Shows);
    }

    [Theory]
    // autoLoadADTypes, interstitial, rewarded, offer wall, banner → initialisation calls
    [InlineData(true, false, true, false, false, "RewardedVideo+Interstitial+OfferWall+Banner")]
    [InlineData(false, true, true, false, false, "Interstitial|RewardedVideo")]
    [InlineData(false, true, true, true, true, "Interstitial|RewardedVideo|OfferWall|Banner")]
    [InlineData(false, false, true, false, false, "RewardedVideo")]
    public void InitializeCallsThePlatformOncePerUnitInOrder(bool all, bool inter, bool rewarded, bool offer, bool banner, string expected)
    {
        using var rig = new Rig(SimulatedAdMode.Ready, configure: a =>
        {
            a.autoLoadADTypes = all;
            a.hasIntersticial = inter;
            a.hasRewardedVideo = rewarded;
            a.hasOfferWall = offer;
            a.hasBanner = banner;
        });
        rig.Ads.Initialize();
        // The second call must add nothing, or the expected list of calls would appear twice.
        rig.Ads.Initialize(); // the consent step repeats it on every stage
        // A bar separates calls and a plus sign joins the units within one. With autoLoadADTypes
        // there is a single call naming all four units, even those whose own flag is off; without
        // it each enabled type gets its own call.
        Assert.Equal(expected, string.Join("|", rig.Sim.InitCalls.Select(c => string.Join("+", c))));
        Assert.True(rig.Ads.Initialized);
    }

    [Fact]
    public void FailedInterstitialLoadIsRequestedAgainAtOnce()
    {
        using var rig = new Rig(SimulatedAdMode.None, configure: a => { a.hasIntersticial = true; });
        rig.Ads.Initialize();
        // The value -1 marks that the callback has not run yet, since a real count cannot be
        // negative.
        int requestsAtFailure = -1;
        // The request count is captured inside the callback, which separates the state at the
        // failure (1) from the state after the service has reacted (2).
        rig.Ads.LoadInterstitial(e => requestsAtFailure = rig.Sim.InterstitialLoadRequests, null);
        Assert.True(rig.Host.RunUntil(() => requestsAtFailure >= 0, 600));
        // The failure callback ran, then the service asked for a new one within the same event.
        Assert.Equal(1, requestsAtFailure);
        Assert.Equal(2, rig.Sim.InterstitialLoadRequests);
    }

    [Fact]
    public void InterstitialLoadsShowsAndIsReplacedAfterClosing()
    {
        using var rig = new Rig(SimulatedAdMode.Ready, configure: a => { a.hasIntersticial = true; });
        rig.Ads.Initialize();
        bool loaded = false, closed = false;
        // Either callback may be null; here a load failure would go unreported and show up as the
        // wait below running out.
        rig.Ads.LoadInterstitial(null, () => loaded = true);
        Assert.True(rig.Host.RunUntil(() => loaded, 600));
        Assert.True(rig.Ads.IsInterstitialReady());

        rig.Ads.ShowInterstitial(e => Assert.Fail("show failed: " + e), () => closed = true);
        // Unlike the rewarded video, the simulated interstitial closes by itself within two
        // frames, without a click.
        rig.Host.Frames(2);
        Assert.True(closed);
        // The first request came from the test, the second from the service once the interstitial
        // had closed.
        Assert.Equal(2, rig.Sim.InterstitialLoadRequests);
        Assert.True(rig.Host.RunUntil(rig.Ads.IsInterstitialReady, 600));
    }

    [Fact]
    public void WithoutAPlatformEveryRequestAnswersSafely()
    {
        // No ad platform is registered on this engine, so the calls below must return without
        // throwing and report nothing as ready.
        using var test = TestEngines.Create();
        var (engine, host) = test;
        AdService? ads = null;
        engine.Scenes.Register("Bare", s => ads = s.CreateNode("AdService").AddComponent(new AdService()));
        engine.Scenes.LoadScene("Bare");
        host.Frame();
        ads!.Initialize();
        ads.TestIntegration();
        ads.LoadAllAds(false);
        Assert.False(ads.IsRewardVideoAvailable());
        Assert.False(ads.IsInterstitialReady());
        var answers = new List<int>();
        ads.ShowRewardVideo(e => answers.Add(e.code), _ => answers.Add(0));
        // Exactly one callback has to run, and within the call itself, because no frame follows. A
        // caller waiting for its answer would otherwise hang.
        Assert.Single(answers);
    }

    /// <summary>Records the circles drawn, to find the close button.</summary>
    private sealed class CirclePainter : IPainter2D
    {
        public readonly List<(float x, float y, float r)> Circles = new();
        public int Width { get; init; }
        public int Height { get; init; }
        public float Time => 1f;
        public void FillRect(float x, float y, float w, float h, Color color) { }
        public void FillRoundedRect(float x, float y, float w, float h, float radius, Color color) { }
        public void FillGradientV(float x, float y, float w, float h, Color top, Color bottom) { }
        /// <summary>
        /// The one drawing call that is recorded; the others do nothing because the test looks for
        /// the button's circle alone.
        /// </summary>
        public void FillCircle(float cx, float cy, float radius, Color color) => Circles.Add((cx, cy, radius));
        public void StrokeCircle(float cx, float cy, float radius, float thickness, Color color) { }
        public void DrawText(string text, float x, float y, float size, Color color) { }
        /// <summary>
        /// A simple, predictable measure: each character is half the text size wide, so ten
        /// characters at size 20 measure 100 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    }

    [Fact]
    public void CloseButtonIsDrawnWhereTheClickIsTaken()
    {
        using var rig = new Rig(SimulatedAdMode.Ready);
        rig.InitializeAndWaitForVideo();
        rig.ShowVideo();
        // The video takes the screen at the next frame, and until then there is no overlay to
        // draw.
        rig.Host.Frame();
        var overlays = rig.Engine.Services.Get<OverlayRegistry>()!;
        Assert.Contains(rig.Sim, overlays.Drawers);

        int w = rig.Host.Input.ScreenWidth, h = rig.Host.Input.ScreenHeight;
        // The painter gets the host's screen size, because the button's place is computed from
        // width and height and would differ on another size.
        var painter = new CirclePainter { Width = w, Height = h };
        rig.Sim.DrawOverlay(painter);
        var input = SimulatedAdMediation.CloseButtonInputPosition(w, h);
        // Input counts y from the bottom and the painter from the top, so y is flipped: on a
        // screen 1000 high, input y 900 is drawn at 100.
        var drawnAt = new Vector2(input.X, h - input.Y); // the painter's top-left frame
        // The drawn centre must lie within half a pixel of the click position, and the radius must
        // be at least 18 to leave a usable target.
        Assert.Contains(painter.Circles, c => Vector2.Distance(new Vector2(c.x, c.y), drawnAt) < 0.5f && c.r >= 18f);

        // A click away from the button leaves the video playing.
        rig.Host.Input.PointerDown(new Vector2(w / 2f, h / 2f));
        rig.Host.Frame();
        rig.Host.Input.PointerUp();
        rig.Host.Frame();
        Assert.True(rig.Sim.IsShowing);
    }
}
