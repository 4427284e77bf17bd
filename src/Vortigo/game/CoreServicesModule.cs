using QvCore;
using Vortigo.Engine;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;

namespace Vortigo.Game;

/// <summary>
/// Keys and addresses of the outside services. They come from the environment of the run, never from
/// the code, and are never logged.
/// </summary>
public sealed record CoreServicesSettings(
    string AdAppKey,
    string GeolocationBaseAddress,
    string GeolocationKey,
    string AttributionAppKey)
{
    public const string AdAppKeyVariable = "VORTIGO_AD_APP_KEY";
    public const string GeolocationAddressVariable = "VORTIGO_GEOLOCATION_URL";
    public const string GeolocationKeyVariable = "VORTIGO_GEOLOCATION_KEY";
    public const string AttributionKeyVariable = "VORTIGO_ATTRIBUTION_KEY";

    /// <summary>The simulated ad platform needs no real key; this one names the desktop build.</summary>
    public const string DesktopAdAppKey = "vortigo-desktop";

    public static CoreServicesSettings FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        string Get(string name) => read(name)?.Trim() ?? "";
        var ad = Get(AdAppKeyVariable);
        return new CoreServicesSettings(
            ad.Length > 0 ? ad : DesktopAdAppKey,
            Get(GeolocationAddressVariable),
            Get(GeolocationKeyVariable),
            Get(AttributionKeyVariable));
    }

    // Keys stay out of any text that might reach a log.
    public override string ToString() =>
        $"CoreServicesSettings(geolocation {(GeolocationBaseAddress.Length > 0 ? GeolocationBaseAddress : "not set")}, keys hidden)";
}

/// <summary>
/// The core services' desktop stand-ins (analytics file, haptics log, simulated ads) and their
/// components in the game scene.
/// </summary>
public sealed class CoreServicesModule : GameModule
{
    public const string AnalyticsFileName = JsonLinesAnalyticsSink.DefaultFileName;
    public const string GameSettingServiceNodeName = "GameSettingService";

    public override void Configure(GameEngine engine, LaunchOptions options)
    {
        var settings = engine.Services.GetOrAdd(() => CoreServicesSettings.FromEnvironment());
        engine.Services.GetOrAdd<IAnalyticsSink>(() => new JsonLinesAnalyticsSink(Path.Combine(engine.DataFolder, AnalyticsFileName)));
        engine.Services.GetOrAdd<IHaptics>(() => new LoggedHaptics());
        if (engine.Services.Get<IAdMediation>() == null)
            SimulatedAdMediation.Install(engine, SimulatedAdMediation.ParseMode(options.Ads));
        AnalyticsService.SetAttributionAppKey(engine, settings.AttributionAppKey);
    }

    public override void BuildGameScene(GameScene scene, LaunchOptions options)
    {
        var settings = scene.Engine.Services.Get<CoreServicesSettings>() ?? CoreServicesSettings.FromEnvironment();

        scene.CreateNode("StartGame").AddComponent<StartGame>();

        // Sound and vibration settings: every sound, vibration and option button of the scene reads them.
        scene.CreateNode(GameSettingServiceNodeName).AddComponent<GameSettingService>();

        // The game asks for rewarded videos only.
        scene.CreateNode("AdService").AddComponent(new AdService
        {
            adAppIdAndroid = settings.AdAppKey,
            adAppIdIOS = settings.AdAppKey,
            autoLoadADTypes = false,
            hasIntersticial = false,
            hasRewardedVideo = true,
            hasOfferWall = false,
            hasBanner = false,
            autoLoadAds = false,
        });

        scene.CreateNode("GeolocationService").AddComponent(new GeolocationService
        {
            ipStackBaseAddress = settings.GeolocationBaseAddress,
            ipStackApiKey = settings.GeolocationKey,
        });

        scene.CreateNode("AttributionService").AddComponent(new AttributionService { attributionAppId = settings.AttributionAppKey });
    }
}
