using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;

namespace Vortigo.Game;

/// <summary>Reports the start and the pauses of the app to analytics, and owns the device haptics.</summary>
public sealed class StartGame : Component
{
    private IHaptics? haptics;

    protected override void Awake()
    {
        AnalyticsService.Initialize();
        haptics = Engine.Services.Get<IHaptics>();
        haptics?.Initialize();
    }

    protected override void Start()
    {
        AnalyticsService.AppStart();
        AnalyticsService.GameStart();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) AnalyticsService.SendAutoData(false);
    }

    // Sent on every pause and on every resume alike.
    protected override void OnApplicationPause(bool paused) => AnalyticsService.GameOver();

    // The quit report is for runs inside an editor only, and the desktop build has no editor.
    protected override void OnApplicationQuit() { }

    protected override void OnDisable() => haptics?.Release();

    /// <summary>One haptic pulse of the given kind (for binding to controls).</summary>
    public void Vibrate(HapticType hapticType) => haptics?.Play(hapticType);

    public void RequestATT() { }
}
