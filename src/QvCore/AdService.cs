/*
 * Forwards the game's banner, interstitial and rewarded-video requests to the engine's registered
 * ad platform, and brings the platform's events back to the game through stored callbacks.
 * Subscribe attaches the handlers before Initialize starts any ad unit and before a rewarded video
 * is shown. A new interstitial load, interstitial show or rewarded show overwrites the callbacks
 * kept for the same kind of request. Reward and close events may come in either order, so their
 * two handlers share flags that hold the first until the second arrives. Without a platform
 * requests do nothing, except that a rewarded video fails at once.
 */
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;

namespace QvCore;

public delegate void OnRewardVideoFailed(AdError error);
public delegate void OnRewardVideoComplete(AdPlacement placement);
public delegate void OnInterstitialAdLoadFailed(AdError error);
public delegate void OnInterstitialAdLoadSucceeded();
public delegate void OnInterstitialAdShowFailed(AdError error);
public delegate void OnInterstitialAdClosed();

/// <summary>
/// The game's door to the advertisement platform. Turns the platform's event stream into one answer per
/// rewarded video: the caller hears exactly once whether the video paid its reward or failed to play.
/// </summary>
public sealed class AdService : Component
{
    // Settings of the scene.
    public string adAppIdAndroid = "";
    public string adAppIdIOS = "";
    public bool autoLoadADTypes;
    public bool hasIntersticial;
    public bool hasRewardedVideo = true;
    public bool hasOfferWall;
    public bool hasBanner;
    public bool autoLoadAds;

    private string adAppId = "";
    /// <summary>
    /// Set at the end of the first Initialize, even when no platform was found, so later calls
    /// return at once.
    /// </summary>
    private bool initialized;
    private OnRewardVideoFailed? onRewardVideoFailed;
    private OnRewardVideoComplete? onRewardVideoComplete;
    /// <summary>
    /// True between a reward event and the close event that follows it; rewardVideoPlacement holds
    /// the reward's placement for that time.
    /// </summary>
    private bool rewardVideoFinished;
    private AdPlacement? rewardVideoPlacement;
    /// <summary>
    /// True after a close event that found no reward recorded; the next reward event then completes
    /// the video at once.
    /// </summary>
    private bool rewardVideoClosed;
    private OnInterstitialAdLoadFailed? onInterstitialAdLoadFailed;
    private OnInterstitialAdLoadSucceeded? onInterstitialAdLoadSucceeded;
    private OnInterstitialAdShowFailed? onInterstitialAdShowFailed;
    private OnInterstitialAdClosed? onInterstitialAdClosed;

    private IAdMediation? platform;
    /// <summary>
    /// The platform the handlers are attached to now, or null. Unsubscribe works from this field,
    /// so it detaches from the same object that Subscribe attached to.
    /// </summary>
    private IAdMediation? subscribed;
    private bool warnedMissing;

    public bool Initialized => initialized;

    /// <summary>The engine's ad platform (none on a build without one: then no video is ever available).</summary>
    private IAdMediation? Platform
    {
        // A found platform is kept for good, while a missing one is looked up again at each use,
        // so one registered late is still picked up. The warning is written once per component.
        get
        {
            platform ??= Engine.Services.Get<IAdMediation>();
            if (platform == null && !warnedMissing)
            {
                warnedMissing = true;
                Log.Warning("-[QVCORE] AdService: no advertisement platform is registered; ads are off.");
            }
            return platform;
        }
    }

    protected override void Start() => Subscribe();

    protected override void OnDestroy() => Unsubscribe();

    protected override void OnApplicationPause(bool paused) => Platform?.SetPaused(paused);

    public void Initialize()
    {
        if (initialized) return;
        var p = Platform;
        adAppId = adAppIdAndroid;
        if (p != null)
        {
            // The platform may report as soon as it is initialised, so listen first.
            Subscribe();
            if (autoLoadADTypes) p.Init(adAppId);
            else
            {
                // Each chosen unit gets its own Init call. With the default flags only
                // hasRewardedVideo is true, so the platform receives a single Init, for
                // RewardedVideo.
                if (hasIntersticial) p.Init(adAppId, [AdUnit.Interstitial]);
                if (hasRewardedVideo) p.Init(adAppId, [AdUnit.RewardedVideo]);
                if (hasOfferWall) p.Init(adAppId, [AdUnit.OfferWall]);
                if (hasBanner) p.Init(adAppId, [AdUnit.Banner]);
            }
        }
        if (autoLoadAds) LoadAllAds(false);
        initialized = true;
    }

    public void SetConsent() { }

    /// <summary>
    /// The flag is negative: false loads and shows the banner, true skips it. The interstitial is
    /// requested either way, with null callbacks that replace any stored before.
    /// </summary>
    public void LoadAllAds(bool noLoadBanner)
    {
        if (!noLoadBanner)
        {
            LoadBanner();
            ShowBanner();
        }
        LoadInterstitial(null, null);
    }

    public void LoadBanner() => LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
    public void LoadBanner(BannerSize size, BannerPosition position) => Platform?.LoadBanner(size, position);
    public void ShowBanner() => Platform?.ShowBanner();
    public void HideBanner() => Platform?.HideBanner();
    public void DestroyBanner() => Platform?.DestroyBanner();

    public void LoadInterstitial(OnInterstitialAdLoadFailed? onInterstitialAdLoadFailed, OnInterstitialAdLoadSucceeded? onInterstitialAdLoadSucceeded)
    {
        // Stored before the platform is called, so an event raised during the call already finds
        // them.
        this.onInterstitialAdLoadFailed = onInterstitialAdLoadFailed;
        this.onInterstitialAdLoadSucceeded = onInterstitialAdLoadSucceeded;
        Platform?.LoadInterstitial();
    }

    public void ShowInterstitial(OnInterstitialAdShowFailed? onInterstitialAdShowFailed, OnInterstitialAdClosed? onInterstitialAdClosed)
        => ShowInterstitial(null, onInterstitialAdShowFailed, onInterstitialAdClosed);

    public void ShowInterstitial(string? placementId, OnInterstitialAdShowFailed? onInterstitialAdShowFailed, OnInterstitialAdClosed? onInterstitialAdClosed)
    {
        this.onInterstitialAdShowFailed = onInterstitialAdShowFailed;
        this.onInterstitialAdClosed = onInterstitialAdClosed;
        Platform?.ShowInterstitial(placementId);
    }

    public bool IsInterstitialReady() => Platform?.IsInterstitialReady() ?? false;

    public bool IsRewardVideoAvailable() => Platform?.IsRewardedVideoAvailable() ?? false;

    public void ShowRewardVideo(OnRewardVideoFailed? onRewardVideoFailed, OnRewardVideoComplete? onRewardVideoComplete)
    {
        // State left by an earlier video is cleared first; a leftover close flag would otherwise
        // let this video's reward complete it before it was closed.
        rewardVideoFinished = false;
        rewardVideoClosed = false;
        rewardVideoPlacement = null;
        this.onRewardVideoFailed = onRewardVideoFailed;
        this.onRewardVideoComplete = onRewardVideoComplete;
        var p = Platform;
        if (p == null)
        {
            // Without a platform the caller still gets its one answer.
            this.onRewardVideoFailed = null;
            // This is the parameter, which hides the field of the same name cleared above, so the
            // caller is still told.
            onRewardVideoFailed?.Invoke(new AdError(-1, "No advertisement platform"));
            return;
        }
        // Does nothing when already attached; otherwise it covers a platform that was not yet
        // registered when Start ran.
        Subscribe();
        p.ShowRewardedVideo();
    }

    public void TestIntegration()
    {
        var p = Platform;
        if (p == null) return;
        if (QvCoreInfo.IsDevelopmentBuild) p.SetAdaptersDebug(true);
        p.ValidateIntegration();
    }

    // ---- platform events ----

    private void Subscribe()
    {
        var p = Platform;
        // Start, Initialize and ShowRewardVideo all come through here. Attaching twice to one
        // platform would run each handler twice per event.
        if (p == null || subscribed == p) return;
        Unsubscribe();
        subscribed = p;
        p.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        p.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        p.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        p.InterstitialReady += InterstitialAdReadyEvent;
        p.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        p.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        p.InterstitialClosed += InterstitialAdClosedEvent;
    }

    private void Unsubscribe()
    {
        var p = subscribed;
        if (p == null) return;
        subscribed = null;
        p.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        p.RewardedVideoClosed -= RewardedVideoAdClosedEvent;
        p.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
        p.InterstitialReady -= InterstitialAdReadyEvent;
        p.InterstitialLoadFailed -= InterstitialAdLoadFailedEvent;
        p.InterstitialShowFailed -= InterstitialAdShowFailedEvent;
        p.InterstitialClosed -= InterstitialAdClosedEvent;
    }

    private void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        if (rewardVideoClosed)
        {
            // Closed first: this reward completes the video. Clearing the flag keeps a stray second
            // reward event from paying twice.
            rewardVideoClosed = false;
            Complete(placement);
            return;
        }
        // The reward came before the close: only note it here, and let the close event call
        // Complete, so the game is answered after the video has gone.
        rewardVideoPlacement = placement;
        rewardVideoFinished = true;
    }

    private void RewardedVideoAdClosedEvent()
    {
        if (rewardVideoFinished && rewardVideoPlacement != null)
        {
            rewardVideoFinished = false;
            rewardVideoClosed = false;
            Complete(rewardVideoPlacement);
            return;
        }
        // Closed with no reward so far: neither callback runs, and both stay stored in case the
        // reward event follows.
        rewardVideoFinished = false;
        rewardVideoClosed = true;
    }

    private void Complete(AdPlacement placement)
    {
        // The callback is copied and the fields are cleared before the call, because it may itself
        // call ShowRewardVideo; clearing afterwards would wipe the new video's callbacks.
        var done = onRewardVideoComplete;
        // One answer per video: the callbacks are spent once used.
        onRewardVideoComplete = null;
        onRewardVideoFailed = null;
        done?.Invoke(placement);
    }

    private void RewardedVideoAdShowFailedEvent(AdError error)
    {
        rewardVideoFinished = false;
        // Same order as in Complete: copy, clear, then call, so a retry started from the failure
        // callback keeps its own callbacks.
        var failed = onRewardVideoFailed;
        onRewardVideoFailed = null;
        onRewardVideoComplete = null;
        failed?.Invoke(error);
    }

    private void InterstitialAdReadyEvent() => onInterstitialAdLoadSucceeded?.Invoke();

    private void InterstitialAdLoadFailedEvent(AdError error)
    {
        // The game is told before the reload, since the reload stores null over both load
        // callbacks.
        onInterstitialAdLoadFailed?.Invoke(error);
        ReloadInterstitialIfWanted();
    }

    private void InterstitialAdShowFailedEvent(AdError error)
    {
        onInterstitialAdShowFailed?.Invoke(error);
        ReloadInterstitialIfWanted();
    }

    private void InterstitialAdClosedEvent()
    {
        onInterstitialAdClosed?.Invoke();
        ReloadInterstitialIfWanted();
    }

    /// <summary>A failed or spent interstitial is replaced at once.</summary>
    private void ReloadInterstitialIfWanted()
    {
        // Any one of the three settings is enough. The readiness check avoids a second request
        // when an interstitial is already waiting, for example one the game's own callback has
        // just loaded.
        if ((autoLoadAds || autoLoadADTypes || hasIntersticial) && !IsInterstitialReady())
            LoadInterstitial(null, null);
    }
}
