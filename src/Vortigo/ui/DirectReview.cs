using System.Collections;
using System.Globalization;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;

namespace Vortigo.UI;

/// <summary>
/// Runs the store's in-app review sheet, where the platform has one. On the UI controller's object when the scene wants it;
/// the desktop scene leaves it out and shows the game's own review window instead.
/// </summary>
public sealed class DirectReview : Component
{
    /// <summary>The review service, taken when the component starts.</summary>
    public IInAppReview? reviewManager;
    private Routine? requestFlow;

    protected override void Start() => reviewManager ??= Engine.Services.Get<IInAppReview>();

    public void RequestReview()
    {
        StopRoutine(requestFlow);
        requestFlow = StartRoutine(RequestFlow());
    }

    public bool IsRunning => requestFlow != null && !requestFlow.IsDone;

    private IEnumerator RequestFlow()
    {
        if (reviewManager == null)
        {
            Log.Error("request err:NoReviewService");
            yield break;
        }
        var request = reviewManager.RequestReviewFlow();
        while (!request.IsDone) yield return WaitFrame.Instance;
        if (request.Failed || request.Result == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "request err:{0}", request.Failed ? request.Error : "NoReviewInfo"));
            yield break;
        }
        var launch = reviewManager.LaunchReviewFlow(request.Result);
        while (!launch.IsDone) yield return WaitFrame.Instance;
        if (launch.Failed)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "launch err:{0}", launch.Error));
            yield break;
        }
        yield return WaitFrame.Instance;
    }
}
