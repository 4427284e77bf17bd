namespace Vortigo.Engine.Platform;

/// <summary>The ad units a mediation platform can be initialised for.</summary>
public enum AdUnit { RewardedVideo, Interstitial, OfferWall, Banner }

public enum BannerSize { Standard, Large, Rectangle, Smart }

public enum BannerPosition { Top, Bottom }

/// <summary>The placement a reward comes with.</summary>
public sealed record AdPlacement(string placementName, string rewardName, int rewardAmount)
{
    public override string ToString() => $"placement '{placementName}', reward {rewardAmount} {rewardName}";
}

/// <summary>An error the platform reports: its code and description.</summary>
public sealed record AdError(int code, string description)
{
    public override string ToString() => $"code {code}: {description}";
}

/// <summary>
/// An advertisement mediation platform. Every event is raised on the main thread.
/// </summary>
public interface IAdMediation
{
    /// <summary>Initialises every ad unit.</summary>
    void Init(string appKey);
    /// <summary>Initialises the listed ad units.</summary>
    void Init(string appKey, IReadOnlyList<AdUnit> units);

    void LoadBanner(BannerSize size, BannerPosition position);
    void ShowBanner();
    void HideBanner();
    void DestroyBanner();

    void LoadInterstitial();
    /// <summary>Shows the loaded interstitial, optionally for a named placement.</summary>
    void ShowInterstitial(string? placementName = null);
    bool IsInterstitialReady();

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string? placementName = null);

    void SetAdaptersDebug(bool enabled);
    /// <summary>Checks the integration and writes the findings to the log.</summary>
    void ValidateIntegration();
    /// <summary>Tells the platform whether the app is paused.</summary>
    void SetPaused(bool paused);

    event Action? RewardedVideoOpened;
    event Action? RewardedVideoClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoStarted;
    event Action? RewardedVideoEnded;
    event Action<AdPlacement>? RewardedVideoRewarded;
    event Action<AdError>? RewardedVideoShowFailed;

    event Action? BannerLoaded;
    event Action<AdError>? BannerLoadFailed;
    event Action? BannerClicked;
    event Action? BannerScreenPresented;
    event Action? BannerScreenDismissed;
    event Action? BannerLeftApplication;

    event Action? InterstitialReady;
    event Action<AdError>? InterstitialLoadFailed;
    event Action? InterstitialShowSucceeded;
    event Action<AdError>? InterstitialShowFailed;
    event Action? InterstitialClicked;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
}
