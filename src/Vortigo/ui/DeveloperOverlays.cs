using System.Collections;
using System.Globalization;
using Vortigo.Engine.Input;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>The frames-per-second label: counts frames over <see cref="updateFrequency"/> seconds of real time.</summary>
public sealed class FpsDisplay : Component
{
    public float updateFrequency = 1f;
    public UiLabel? text;
    private Routine? counting;

    // One text per rate, made once, so the label costs nothing per frame.
    private static readonly string[] rates = MakeRates(1000);

    public int LastFps { get; private set; }

    protected override void Awake() => text = GetComponent<UiLabel>();

    protected override void Start() => Reset();

    public void Reset()
    {
        if (counting != null) StopRoutine(counting);
        counting = StartRoutine(Count());
    }

    private IEnumerator Count()
    {
        var wait = new WaitRealtime(updateFrequency);
        while (true)
        {
            int frames = Time.FrameCount;
            float since = Time.RealtimeSinceStartup;
            yield return wait;
            float elapsed = Time.RealtimeSinceStartup - since;
            if (elapsed <= 0f) continue;
            float fps = (Time.FrameCount - frames) / elapsed;
            LastFps = (int)MathF.Round(fps);
            if (text != null) text.Text = LastFps >= 0 && LastFps < rates.Length ? rates[LastFps] : string.Format(CultureInfo.InvariantCulture, "{0:0.} FPS", fps);
        }
    }

    private static string[] MakeRates(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = string.Format(CultureInfo.InvariantCulture, "{0:0.} FPS", (float)i);
        return a;
    }
}

/// <summary>The high-resolution screenshot on F8: the main camera drawn off-screen and written beside the data folder.</summary>
public sealed class HighResSS : Component
{
    public int resWidth = 1920;
    public int resHeight = 1080;
    public int enlarge = 1;
    public bool transparent;
    public Key screenshotKey = Key.F8;
    public bool takeHiResShot;

    /// <summary>The last request handed to the renderer (tests and tools read it).</summary>
    public RenderCaptureRequest? LastRequest { get; private set; }

    public void TakeHiResShot() => takeHiResShot = true;

    private static void Report(RenderCaptureRequest r, string path)
    {
        if (r.Status == CaptureStatus.Done) Log.Info(string.Format(CultureInfo.InvariantCulture, "Took screenshot to: {0}", path));
        else Log.Error("[Vortigo] Screenshot failed: " + r.Error);
    }

    public string ScreenShotName(int width, int height) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/../screenshots/screen_{1}x{2}_{3}.png",
            Engine.DataFolder, width, height, DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture));

    protected override void LateUpdate()
    {
        if (!takeHiResShot && !Input.GetKeyDown(screenshotKey)) return;
        takeHiResShot = false;
        Shoot();
    }

    // Apart from the frame hook: the completion closure would otherwise be made on every frame.
    private void Shoot()
    {
        int w = resWidth * enlarge, h = resHeight * enlarge;
        string path = ScreenShotName(w, h);
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("[Vortigo] Screenshot folder unavailable: " + e.Message);
            return;
        }
        var request = RenderCaptures.Of(Engine).Request(w, h, full, transparent);
        LastRequest = request;
        // Without a renderer (headless) the request has already failed here.
        if (request.Status != CaptureStatus.Pending) Report(request, full);
        else request.Completed += r => Report(r, full);
    }
}
