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

    /// <summary>The running load, for the loading screen's progress bar.</summary>
    public SceneLoadOperation? Operation { get; private set; }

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
        while (!op.IsDone)
        {
            // The minimum time counts from the launch of the app, not from the start of this routine.
            if (op.Progress >= 0.9f && Time.RealtimeSinceStartup >= GeneralConstants.GameLoadScreenMinTime)
                op.AllowSceneActivation = true;
            yield return null;
        }
    }
}
