using System.Globalization;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>
/// The continue count-down of the dead screen: a number from 5 down to 0 over a circle that empties,
/// then the continue button and the circle go away. Hiding the screen stops the count.
/// </summary>
public sealed class CountDownHelper : Component
{
    /// <summary>Seconds of the continue offer (the dead screen's continue time-out).</summary>
    public const float DeadScreenContinueTimeOutTime = 5f;

    public Node? countDownCircleObject;
    public Node? continueButtonObject;
    public UiLabel? countDownText;
    public UiImage? countDownImage;
    public bool flagIsCounting;
    public float startCountTime;

    protected override void Awake()
    {
        countDownCircleObject = Node.Find("CountDownCircle");
        continueButtonObject = Node.Find("UIButtonContinue");
        countDownText = countDownCircleObject?.Find("TextCountDownNumber")?.GetComponent<UiLabel>();
        countDownImage = countDownCircleObject?.Find("Circle")?.GetComponent<UiImage>();
        if (countDownCircleObject == null || continueButtonObject == null || countDownText == null || countDownImage == null)
            Log.Error($"[Vortigo] CountDownHelper on {Node.Path} is missing CountDownCircle, UIButtonContinue, TextCountDownNumber or Circle.");
    }

    /// <summary>(Re)starts the count from five with the continue button and the circle showing.</summary>
    public void StartCount()
    {
        flagIsCounting = true;
        continueButtonObject?.SetActive(true);
        countDownCircleObject?.SetActive(true);
        startCountTime = DeadScreenContinueTimeOutTime;
        if (countDownText != null) countDownText.Text = "5";
        if (countDownImage != null) countDownImage.FillAmount = 1f;
    }

    protected override void Update()
    {
        if (!Node.Showing)
        {
            flagIsCounting = false;
            return;
        }
        startCountTime -= Time.DeltaTime;
        if (countDownImage != null) countDownImage.FillAmount = Math.Clamp(startCountTime / DeadScreenContinueTimeOutTime, 0f, 1f);
        if (!flagIsCounting) return;
        int n = (int)MathF.Round(startCountTime, MidpointRounding.ToEven);
        if (countDownText != null) countDownText.Text = NumberText(n);
        if (n < 0)
        {
            flagIsCounting = false;
            continueButtonObject?.SetActive(false);
            countDownCircleObject?.SetActive(false);
        }
    }

    protected override void OnDisable() => flagIsCounting = false;

    private static readonly string[] digits = { "0", "1", "2", "3", "4", "5" };
    private static string NumberText(int n) => n >= 0 && n < digits.Length ? digits[n] : n.ToString(CultureInfo.InvariantCulture);
}
