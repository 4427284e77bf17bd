/*
 * Stands in for a mobile ad network on the desktop. Load and show requests change a few flags and
 * timers, the driver node calls HandleInput and then Advance each frame, and the outcomes go back
 * to the game as events handed to the engine's main-thread queue through Post. A rewarded video
 * needs its unit named in Init, then a load delay, then ShowRewardedVideo; BeginVideo puts it on
 * screen, Advance runs its count-down and PressClose ends it and starts the next load. DrawOverlay
 * only reads this state, so painting has no effect on the course of an ad.
 */
using System.Numerics;
using Vortigo.Engine.Input;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.Platform;

/// <summary>How the simulated platform serves rewarded videos.</summary>
public enum SimulatedAdMode
{
    /// <summary>A video is ready a short while after initialisation and after each show.</summary>
    Ready,
    /// <summary>No video ever becomes available.</summary>
    None,
    /// <summary>Videos look available, but playing one fails with an error.</summary>
    Fail,
}

/// <summary>Which of the reward and close events of a watched video comes first.</summary>
public enum RewardEventOrder { Random, RewardFirst, CloseFirst }

/// <summary>
/// The desktop's advertisement platform: a rewarded video is an overlay over the whole window with a
/// title, an animated placeholder, a count-down and a close button. It behaves like a device: the app
/// loses focus and pauses while the video has the screen, the reward and close events come in either
/// order, and every event and notification reaches the game between frames.
/// </summary>
public sealed class SimulatedAdMediation : IAdMediation, IOverlayDrawer
{
    /// <summary>
    /// Codes carried by the AdError of a failure event. No-fill answers any request with nothing to
    /// show, and the playback code serves both a failing video and an interstitial that fails to
    /// load in Fail mode.
    /// </summary>
    public const int NoFillErrorCode = 509;
    public const int NotInitializedErrorCode = 508;
    public const int PlaybackErrorCode = 520;
    public const int AlreadyShowingErrorCode = 510;
    public const string DefaultPlacementName = "DefaultRewardedVideo";
    private const string LogPrefix = "[AdSimulator] ";

    private readonly GameEngine engine;
    /// <summary>
    /// Each entry is a copy of the list passed to Init, so a caller that changes its list
    /// afterwards does not alter the record.
    /// </summary>
    private readonly List<IReadOnlyList<AdUnit>> initCalls = new();
    /// <summary>
    /// Grows over all Init calls and is never emptied; naming a unit twice has no further effect.
    /// Banner and interstitial loads are refused until their unit is in here.
    /// </summary>
    private readonly HashSet<AdUnit> units = new();

    /// <summary>
    /// Seconds left until the load completes; a negative value means no load is running. A delay of
    /// 0 is still a running load and completes at the next Advance with a positive time, so a load
    /// delay must not be negative.
    /// </summary>
    private float rewardedLoadTimer = -1f;
    private float interstitialLoadTimer = -1f;
    private bool rewardedReady;
    private bool interstitialReady;

    /// <summary>
    /// State of the current video. BeginVideo resets these flags except the reward order, which
    /// ShowRewardedVideo chooses beforehand.
    /// </summary>
    private bool showing;
    private bool countdownDone;
    /// <summary>
    /// Guards against paying twice: it is set by whichever of Advance or PressClose posts the
    /// reward, and PressClose checks it.
    /// </summary>
    private bool rewardSent;
    private bool rewardFirst;
    /// <summary>
    /// True while a mouse press that began on the close button is held, so a release there counts
    /// only after a press there.
    /// </summary>
    private bool pressedOnClose;
    private string placementName = DefaultPlacementName;
    private bool bannerLoaded;
    private bool bannerVisible;
    private BannerPosition bannerPosition = BannerPosition.Bottom;

    public SimulatedAdMediation(GameEngine engine, SimulatedAdMode mode)
    {
        this.engine = engine;
        Mode = mode;
    }

    /// <summary>
    /// Registers a simulator as the engine's ad platform, adds its overlay to the engine-wide overlays and a
    /// driver node to the persistent scene that advances it each frame with the real frame time.
    /// </summary>
    public static SimulatedAdMediation Install(GameEngine engine, SimulatedAdMode mode)
    {
        // One instance is registered under both the port type and its own type, so the game finds
        // it as its ad platform while tools can reach the simulator's settings. Call this once per
        // engine: a second call replaces the registrations, but the first driver node goes on
        // advancing the first simulator.
        var sim = new SimulatedAdMediation(engine, mode);
        engine.Services.Register<IAdMediation>(sim);
        engine.Services.Register(sim);
        OverlayRegistry.Of(engine).Add(sim);
        var node = engine.Persistent.CreateNode("AdMediationSimulator");
        node.AddComponent(new Driver(sim));
        return sim;
    }

    /// <summary>
    /// The match is exact and case-sensitive: null, "None" and any unknown text all give Ready.
    /// </summary>
    public static SimulatedAdMode ParseMode(string? text) => text switch
    {
        "none" => SimulatedAdMode.None,
        "fail" => SimulatedAdMode.Fail,
        _ => SimulatedAdMode.Ready,
    };

    public SimulatedAdMode Mode { get; set; }
    public RewardEventOrder RewardOrder { get; set; } = RewardEventOrder.Random;
    /// <summary>Real seconds until a requested ad is loaded.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;
    /// <summary>Real seconds a rewarded video runs before its reward is earned.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>The units of each initialisation call, in order.</summary>
    public IReadOnlyList<IReadOnlyList<AdUnit>> InitCalls => initCalls;
    /// <summary>
    /// Counts every call to LoadInterstitial, including those refused because the unit is not
    /// initialised or ignored because a load is already running.
    /// </summary>
    public int InterstitialLoadRequests { get; private set; }
    public bool AppPaused { get; private set; }
    public bool AdaptersDebug { get; private set; }

    /// <summary>A rewarded video has the screen.</summary>
    public bool IsShowing => showing;
    /// <summary>
    /// Grows only until the count-down ends, so it may pass VideoSeconds by part of a frame. It
    /// keeps its last value after the close, until the next video begins.
    /// </summary>
    public float VideoElapsed { get; private set; }
    public bool CountdownDone => countdownDone;
    public bool IsBannerVisible => bannerVisible;

    public int OverlayOrder => 10_000;

    // ---- initialisation ----

    public void Init(string appKey) => Init(appKey, [AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.OfferWall, AdUnit.Banner]);

    public void Init(string appKey, IReadOnlyList<AdUnit> list)
    {
        initCalls.Add(list.ToArray());
        // Only the presence of the app key is logged, not its value.
        Log.Debug($"{LogPrefix}Init: {string.Join(", ", list)} (app key {(string.IsNullOrEmpty(appKey) ? "missing" : "set")})");
        foreach (var u in list) units.Add(u);
        // A repeated Init neither restarts a running load nor replaces a ready video. While a
        // video is showing no load starts here, because PressClose starts the next one.
        if (list.Contains(AdUnit.RewardedVideo) && !rewardedReady && rewardedLoadTimer < 0 && !showing)
            rewardedLoadTimer = LoadDelaySeconds;
    }

    // ---- banner ----

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        Log.Debug($"{LogPrefix}LoadBanner {size} at the {position.ToString().ToLowerInvariant()}");
        // Stored before the checks below, and DrawBanner reads it each time, so a banner already
        // visible moves at once. The size goes only to the log; the drawn height follows from the
        // window.
        bannerPosition = position;
        if (!units.Contains(AdUnit.Banner)) { Post(() => BannerLoadFailed?.Invoke(new AdError(NotInitializedErrorCode, "Banner unit not initialised"))); return; }
        if (Mode != SimulatedAdMode.Ready) { Post(() => BannerLoadFailed?.Invoke(new AdError(NoFillErrorCode, "No banner to show"))); return; }
        bannerLoaded = true;
        Post(() => BannerLoaded?.Invoke());
    }

    public void ShowBanner()
    {
        Log.Debug($"{LogPrefix}ShowBanner");
        // Without a loaded banner this leaves nothing visible and raises no event. A banner hidden
        // by HideBanner is still loaded and can be shown again without a new load; after
        // DestroyBanner it cannot.
        bannerVisible = bannerLoaded;
    }

    public void HideBanner()
    {
        Log.Debug($"{LogPrefix}HideBanner");
        bannerVisible = false;
    }

    public void DestroyBanner()
    {
        Log.Debug($"{LogPrefix}DestroyBanner");
        bannerVisible = false;
        bannerLoaded = false;
    }

    // ---- interstitial ----

    public void LoadInterstitial()
    {
        InterstitialLoadRequests++;
        Log.Debug($"{LogPrefix}LoadInterstitial");
        if (!units.Contains(AdUnit.Interstitial))
        {
            Post(() => InterstitialLoadFailed?.Invoke(new AdError(NotInitializedErrorCode, "Interstitial unit not initialised")));
            return;
        }
        // Repeated requests while loading or ready are absorbed: the first timer runs on, and no
        // extra ready event follows.
        if (!interstitialReady && interstitialLoadTimer < 0) interstitialLoadTimer = LoadDelaySeconds;
    }

    public void ShowInterstitial(string? placement = null)
    {
        Log.Debug($"{LogPrefix}ShowInterstitial{(placement != null ? " " + placement : "")}");
        if (!interstitialReady)
        {
            Post(() => InterstitialShowFailed?.Invoke(new AdError(NoFillErrorCode, "No interstitial loaded")));
            return;
        }
        // Each load serves one show. Unlike a rewarded video, no new load starts by itself, so the
        // game has to call LoadInterstitial again.
        interstitialReady = false;
        // An interstitial has no overlay: its whole life is posted at once as opened, shown and
        // closed, without taking focus or pausing the app.
        Post(() => InterstitialOpened?.Invoke());
        Post(() => InterstitialShowSucceeded?.Invoke());
        Post(() => InterstitialClosed?.Invoke());
    }

    public bool IsInterstitialReady() => interstitialReady;

    // ---- rewarded video ----

    public bool IsRewardedVideoAvailable() => rewardedReady && !showing;

    public void ShowRewardedVideo(string? placement = null)
    {
        Log.Debug($"{LogPrefix}ShowRewardedVideo{(placement != null ? " " + placement : "")}");
        if (showing)
        {
            Post(() => RewardedVideoShowFailed?.Invoke(new AdError(AlreadyShowingErrorCode, "A video is already showing")));
            return;
        }
        if (!rewardedReady)
        {
            Post(() => RewardedVideoShowFailed?.Invoke(new AdError(NoFillErrorCode, "No rewarded video available")));
            return;
        }
        // The video is used up before the mode is looked at, so a failing playback also consumes
        // it and reports availability as false before the error.
        rewardedReady = false;
        Post(() => RewardedVideoAvailabilityChanged?.Invoke(false));
        if (Mode == SimulatedAdMode.Fail)
        {
            Post(() => RewardedVideoShowFailed?.Invoke(new AdError(PlaybackErrorCode, "The video could not be played")));
            // No video was opened, so PressClose will not run to start the next load; it has to
            // start here.
            rewardedLoadTimer = LoadDelaySeconds;
            return;
        }
        placementName = placement ?? DefaultPlacementName;
        // The order is settled once per show, so changing RewardOrder during a video affects only
        // the next one. Random draws from the engine's generator and puts the reward first below
        // 0.5.
        rewardFirst = RewardOrder switch
        {
            RewardEventOrder.RewardFirst => true,
            RewardEventOrder.CloseFirst => false,
            _ => engine.Random.Value < 0.5f,
        };
        // The video takes the screen: the app hears about it first, as on a device.
        Post(() => engine.NotifyFocus(false));
        // Focus loss, pause and the start of the video are posted in this order, so showing turns
        // true only when BeginVideo runs, not when ShowRewardedVideo returns.
        Post(() => engine.NotifyPause(true));
        Post(BeginVideo);
    }

    /// <summary>
    /// Runs as a posted action, which is why it raises its two events directly instead of posting
    /// them again. It captures input for the overlay before the handlers run.
    /// </summary>
    private void BeginVideo()
    {
        showing = true;
        countdownDone = false;
        rewardSent = false;
        pressedOnClose = false;
        VideoElapsed = 0f;
        engine.Input.CapturedByOverlay = true;
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
    }

    /// <summary>Presses the video's close button (as a click on it would).</summary>
    public void PressClose()
    {
        if (!showing) return;
        // Cleared at once, so a second close request does nothing and Advance stops counting, even
        // though the events are still to come.
        showing = false;
        pressedOnClose = false;
        bool earned = countdownDone;
        Log.Debug($"{LogPrefix}Video closed {(earned ? "after" : "before")} its reward");
        var placement = new AdPlacement(placementName, "Virtual Item", 1);
        // Undoes the opening in reverse: input is released, then the pause is lifted, then focus
        // returns. It is posted before the closed event, so that the handlers find the app running
        // again.
        Post(() =>
        {
            engine.Input.CapturedByOverlay = false;
            engine.NotifyPause(false);
            engine.NotifyFocus(true);
        });
        Post(() => RewardedVideoClosed?.Invoke());
        // Closing before the count-down ends gives no reward under either order. After it, the
        // reward is posted here, behind the closed event, unless Advance has already sent it.
        if (earned && !rewardSent)
        {
            rewardSent = true;
            Post(() => RewardedVideoRewarded?.Invoke(placement));
        }
        // The next video loads by itself after each close, rewarded or not.
        rewardedLoadTimer = LoadDelaySeconds;
    }

    // ---- other ----

    public void SetAdaptersDebug(bool enabled)
    {
        AdaptersDebug = enabled;
        Log.Debug($"{LogPrefix}Adapters debug {(enabled ? "on" : "off")}");
    }

    public void ValidateIntegration()
    {
        Log.Info($"{LogPrefix}Integration check: simulated platform, mode {Mode.ToString().ToLowerInvariant()}, units: {(units.Count == 0 ? "none" : string.Join(", ", units))}");
    }

    public void SetPaused(bool paused)
    {
        // Only recorded and logged; the load timers and the count-down do not look at it.
        AppPaused = paused;
        Log.Debug($"{LogPrefix}App {(paused ? "paused" : "resumed")}");
    }

    // ---- time and input ----

    /// <summary>Advances the simulator by real seconds (the driver calls it every frame).</summary>
    public void Advance(float seconds)
    {
        // Written as a negation so that NaN is turned away along with zero and negative times; a
        // NaN would otherwise spoil the timers for good.
        if (!(seconds > 0)) return;
        if (rewardedLoadTimer >= 0)
        {
            rewardedLoadTimer -= seconds;
            if (rewardedLoadTimer <= 0)
            {
                rewardedLoadTimer = -1f;
                // In None mode the load ends silently, and with the timer idle again nothing
                // retries: after a switch to another mode, a new Init naming the unit is needed.
                // Fail mode does become available, as its error comes at playback.
                if (Mode != SimulatedAdMode.None && units.Contains(AdUnit.RewardedVideo))
                {
                    rewardedReady = true;
                    Post(() => RewardedVideoAvailabilityChanged?.Invoke(true));
                }
            }
        }
        if (interstitialLoadTimer >= 0)
        {
            interstitialLoadTimer -= seconds;
            if (interstitialLoadTimer <= 0)
            {
                interstitialLoadTimer = -1f;
                if (Mode == SimulatedAdMode.Ready)
                {
                    interstitialReady = true;
                    Post(() => InterstitialReady?.Invoke());
                }
                else
                {
                    // Built before posting, so the error matches the mode in which the load ended
                    // even if Mode changes before the handler runs.
                    var error = Mode == SimulatedAdMode.None
                        ? new AdError(NoFillErrorCode, "No interstitial to show")
                        : new AdError(PlaybackErrorCode, "The interstitial could not be loaded");
                    Post(() => InterstitialLoadFailed?.Invoke(error));
                }
            }
        }
        if (showing && !countdownDone)
        {
            VideoElapsed += seconds;
            if (VideoElapsed >= VideoSeconds)
            {
                // Set once per video, which keeps the ended event from repeating. The video stays
                // on screen until it is closed.
                countdownDone = true;
                var placement = new AdPlacement(placementName, "Virtual Item", 1);
                Post(() => RewardedVideoEnded?.Invoke());
                // With the reward first, the game sees ended, rewarded, closed; otherwise this
                // step is skipped and PressClose makes it ended, closed, rewarded.
                if (rewardFirst)
                {
                    rewardSent = true;
                    Post(() => RewardedVideoRewarded?.Invoke(placement));
                }
            }
        }
    }

    /// <summary>
    /// A click (press and release) on the close button closes the video; so do Escape and a pad's B at any
    /// time, and Enter, Space or a pad's A once the reward is earned.
    /// </summary>
    public void HandleInput(InputState input)
    {
        if (!showing) return;
        // Enter with either Alt key held does not count as a confirmation.
        bool confirm = (input.RawKeyDown(Key.Enter) && !input.RawKey(Key.LeftAlt) && !input.RawKey(Key.RightAlt))
                       || input.RawKeyDown(Key.Space) || input.RawPadButtonDown(PadButton.A);
        if (input.RawKeyDown(Key.Escape) || input.RawPadButtonDown(PadButton.B) || (countdownDone && confirm))
        {
            PressClose();
            return;
        }
        var pos = input.MousePosition;
        // Input is bottom-left; the layout is top-left like the painter.
        var top = new Vector2(pos.X, input.ScreenHeight - pos.Y);
        bool over = IsOverClose(top, input.ScreenWidth, input.ScreenHeight);
        // Press and release are tested separately, press first, so a quick click with both in one
        // frame still closes the video. Pressing elsewhere and releasing over the button does not,
        // nor does the reverse.
        if (input.RawMouseButtonDown(0)) pressedOnClose = over;
        if (input.RawMouseButtonUp(0))
        {
            if (pressedOnClose && over) PressClose();
            pressedOnClose = false;
        }
    }

    /// <summary>Centre and radius of the close button in top-left window pixels.</summary>
    public static (Vector2 centre, float radius) CloseButton(int width, int height)
    {
        // The radius is 5% of the shorter side, at least 18 pixels. In a 1080 by 1920 window it is
        // 54, with the centre at (993.6, 105.6). Drawing and hit testing both use this method, so
        // they stay in step.
        float r = MathF.Max(18f, MathF.Min(width, height) * 0.05f);
        return (new Vector2(width - r * 1.6f, r * 1.6f + height * 0.01f), r);
    }

    /// <summary>Centre of the close button in bottom-left pixels, where input positions are given.</summary>
    public static Vector2 CloseButtonInputPosition(int width, int height)
    {
        var (c, _) = CloseButton(width, height);
        // Flips the vertical axis only: for 1080 by 1920 the centre becomes (993.6, 1814.4).
        return new Vector2(c.X, height - c.Y);
    }

    private static bool IsOverClose(Vector2 topLeftPoint, int width, int height)
    {
        var (c, r) = CloseButton(width, height);
        // With a radius of 54, points up to 67.5 pixels from the centre count as hits.
        return Vector2.Distance(topLeftPoint, c) <= r * 1.25f; // a little slack around the button
    }

    /// <summary>
    /// Every event outside BeginVideo goes through here. The posted lambdas read the event when
    /// they run, so a handler added or removed in the meantime is taken into account.
    /// </summary>
    private void Post(Action action) => engine.RunOnMainThread(action);

    // ---- drawing ----

    private static readonly Color backdrop = Color.Hex("#14182AF2");
    private static readonly Color panel = Color.Hex("#252B45");
    private static readonly Color accent = Color.Hex("#FFC94A");
    private static readonly Color soft = Color.Hex("#FFFFFFB0");

    public void DrawOverlay(IPainter2D p)
    {
        // The banner does not depend on a video, so it is drawn before the early return; during a
        // video the backdrop is painted over it.
        if (bannerVisible) DrawBanner(p);
        if (!showing) return;
        float w = p.Width, h = p.Height, t = p.Time;
        p.FillRect(0, 0, w, h, backdrop);

        float titleSize = MathF.Max(16f, w * 0.06f);
        const string title = "Rewarded video";
        var tm = p.MeasureText(title, titleSize);
        p.DrawText(title, (w - tm.X) / 2, h * 0.12f, titleSize, Color.White);

        // The placeholder: a panel with balls circling a pulsing core.
        float pw = w * 0.8f, ph = MathF.Min(h * 0.4f, pw * 1.1f);
        float px = (w - pw) / 2, py = h * 0.24f;
        p.FillRoundedRect(px, py, pw, ph, pw * 0.05f, panel);
        float cx = w / 2, cy = py + ph / 2, orbit = MathF.Min(pw, ph) * 0.3f;
        float pulse = 1f + 0.08f * MathF.Sin(t * 4f);
        p.FillCircle(cx, cy, orbit * 0.35f * pulse, accent);
        for (int i = 0; i < 6; i++)
        {
            // Six balls sit 60 degrees apart and turn together by 1.6 radians a second. Their
            // colours run from the first to the second, with i / 5 reaching exactly 1 on the last
            // ball.
            float a = t * 1.6f + i * MathF.PI / 3f;
            var col = Color.Lerp(Color.Hex("#FF8FB1"), Color.Hex("#7FD3FF"), i / 5f);
            p.FillCircle(cx + MathF.Cos(a) * orbit, cy + MathF.Sin(a) * orbit, orbit * 0.14f, col);
        }
        p.StrokeCircle(cx, cy, orbit * 1.25f, MathF.Max(2f, orbit * 0.03f), soft);

        // Count-down and its bar.
        float remaining = MathF.Max(0f, VideoSeconds - VideoElapsed);
        // Rounding up keeps the number in step with the wait: of 5 seconds, 4.8 left reads 5 and
        // 0.5 left reads 1.
        string line = countdownDone ? "Reward earned! Close the video (Enter)" : $"Reward in {MathF.Ceiling(remaining):0}";
        float lineSize = MathF.Max(14f, w * 0.045f);
        var lm = p.MeasureText(line, lineSize);
        p.DrawText(line, (w - lm.X) / 2, py + ph + h * 0.05f, lineSize, countdownDone ? accent : Color.White);
        float bw = w * 0.7f, bh = MathF.Max(8f, h * 0.012f), bx = (w - bw) / 2, by = py + ph + h * 0.12f;
        p.FillRoundedRect(bx, by, bw, bh, bh / 2, soft.WithAlpha(0.25f));
        // A video length of zero counts as full, which avoids dividing 0 by 0.
        float share = VideoSeconds <= 0 ? 1f : Math.Clamp(VideoElapsed / VideoSeconds, 0f, 1f);
        // The fill is never narrower than the bar is high, so its rounded ends keep their shape at
        // the start.
        p.FillRoundedRect(bx, by, MathF.Max(bh, bw * share), bh, bh / 2, accent);

        const string caption = "Simulated advertisement";
        float capSize = MathF.Max(12f, w * 0.03f);
        var cm = p.MeasureText(caption, capSize);
        p.DrawText(caption, (w - cm.X) / 2, h * 0.9f, capSize, soft.WithAlpha(0.45f));

        // Close button.
        var (c, r) = CloseButton(p.Width, p.Height);
        p.FillCircle(c.X, c.Y, r, countdownDone ? accent : Color.Hex("#FFFFFF40"));
        float s = r * 0.45f, th = MathF.Max(2f, r * 0.14f);
        var xc = countdownDone ? panel : Color.White;
        // The cross is made of 21 overlapping dots along each diagonal. At a radius of 54 the dots
        // are 7.56 pixels wide and step 2.43 pixels along each axis, so they read as solid
        // strokes.
        for (int i = -10; i <= 10; i++)
        {
            float k = i / 10f * s;
            p.FillCircle(c.X + k, c.Y + k, th / 2, xc);
            p.FillCircle(c.X + k, c.Y - k, th / 2, xc);
        }
    }

    private void DrawBanner(IPainter2D p)
    {
        // The strip is 6% of the window height, at least 40 pixels: 115.2 in a window 1920 high,
        // so a bottom banner starts at 1804.8.
        float w = p.Width, h = MathF.Max(40f, p.Height * 0.06f);
        float y = bannerPosition == BannerPosition.Top ? 0 : p.Height - h;
        p.FillRect(0, y, w, h, panel);
        const string text = "Banner";
        float size = h * 0.45f;
        var m = p.MeasureText(text, size);
        p.DrawText(text, (w - m.X) / 2, y + (h - m.Y) / 2, size, soft);
    }

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<AdPlacement>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;

    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
#pragma warning disable CS0067 // a simulated banner is never clicked and never leaves the app
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    public event Action? BannerLeftApplication;
    public event Action? InterstitialClicked;
#pragma warning restore CS0067

    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;

    /// <summary>Advances the simulator with the real frame time and reads clicks for the overlay.</summary>
    private sealed class Driver : Component
    {
        private readonly SimulatedAdMediation sim;

        public Driver(SimulatedAdMediation sim) => this.sim = sim;

        protected override void Update()
        {
            // Input comes before time, so a key is judged by the count-down as it stood after the
            // previous frame: Escape in the very frame that would complete the count closes the
            // video without a reward.
            sim.HandleInput(Input);
            // Unscaled time keeps loads and the count-down running at real speed when the game
            // slows or stops its own clock.
            sim.Advance(Time.UnscaledDeltaTime);
        }
    }
}
