using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;

namespace Vortigo.Game;

/// <summary>A development sample: checks the ad integration and plays a rewarded video on request.</summary>
public sealed class GameLoader : Component
{
    public AdService? adService;

    protected override void Start() => adService?.TestIntegration();

    public void ShowRewardVideo()
    {
        adService?.ShowRewardVideo(
            error => Log.Error("[CORE-SAMPLE]: Reward Video Error: " + error.description),
            _ => Log.Info("[CORE-SAMPLE]: Reward Video Complete"));
    }
}
