using System.Collections;
using QvCore;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;

namespace Vortigo.Game;

/// <summary>The loading scene: loads the game scene in the background and shows it no earlier than 1.5 s after launch.</summary>
public sealed class LoadSceneController : Component
{
    public string loadSceneName = GameScenes.Game;

    /// <summary>
    /// Seconds before the minimum time at which the game scene may already be activated when the host holds its
    /// first picture back until the minimum time: its creation and start steps and first drawing (a few tenths of
    /// a second) then happen behind the loading screen, and the game shows at 1.5 s instead of after them.
    /// A first launch compiles all of that cold (0.3–0.4 s under load), so the lead covers it.
    /// </summary>
    public const float ActivationLead = 0.45f;

    /// <summary>The running load, for the loading screen's progress bar.</summary>
    public SceneLoadOperation? Operation { get; private set; }

    /// <summary>Real seconds since launch from which the game scene may be activated (once it is built).</summary>
    public float ActivationTime => GeneralConstants.GameLoadScreenMinTime - (Engine.Scenes.HostHoldsPictures ? ActivationLead : 0f);

    protected override void Awake()
    {
        AnalyticsService.InitializeWithOutSendData();
        Log.Info("-[Vortigo]: Loading Screen Initialize Analytics Service");
    }

    protected override void Start()
    {
        Log.Info("-[Vortigo]: Loading Screen Start");
        StartRoutine(LoadScene(loadSceneName));
    }

    private IEnumerator LoadScene(string sceneName)
    {
        var op = Engine.Scenes.LoadSceneAsync(sceneName);
        if (op == null) yield break;
        Operation = op;
        op.AllowSceneActivation = false;
        // Whenever it is activated, the game is not seen before the minimum time.
        op.ShowNotBefore = GeneralConstants.GameLoadScreenMinTime;
        while (!op.IsDone)
        {
            // The minimum time counts from the launch of the app, not from the start of this routine.
            if (op.Progress >= 0.9f && Time.RealtimeSinceStartup >= ActivationTime)
                op.AllowSceneActivation = true;
            yield return null;
        }
    }
}
