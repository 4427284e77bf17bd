using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;

namespace Vortigo.UI;

/// <summary>
/// A number label that rolls up to its value, so earned coins feel counted: it writes a new text only on
/// frames where the shown number changes, and the final text is exactly the one the screen asked for.
/// </summary>
public sealed class RollingNumber : Component
{
    public float duration = 0.7f;
    public float delay = 0.25f;
    public string prefix = "";
    private UiLabel? label;
    private int target, shown = -1;
    private float t = -1f;
    private string finalText = "";

    public bool IsRolling => t >= 0f;

    /// <summary>Rolls from zero to <paramref name="value"/>, ending on <paramref name="text"/>.</summary>
    public void Roll(int value, string text)
    {
        label ??= GetComponent<UiLabel>();
        target = Math.Max(0, value);
        finalText = text;
        shown = -1;
        t = 0f;
        if (label != null) label.Text = prefix + "0";
    }

    protected override void Update()
    {
        if (t < 0f || label == null) return;
        t += Time.UnscaledDeltaTime;
        float k = Math.Clamp((t - delay) / duration, 0f, 1f);
        if (k >= 1f)
        {
            t = -1f;
            label.Text = finalText;
            return;
        }
        // Ease out: fast at first, settling on the value.
        float e = 1f - (1f - k) * (1f - k) * (1f - k);
        int v = (int)(target * e);
        if (v == shown) return;
        shown = v;
        // Written into a buffer of its own: a count-up makes a new text every frame, and no string for it.
        int n = Math.Min(prefix.Length, digits.Length);
        prefix.AsSpan(0, n).CopyTo(digits);
        n += Utils.WriteTextWithDecimal(v, 2, digits.AsSpan(n));
        label.SetText(digits.AsSpan(0, n));
    }

    private readonly char[] digits = new char[48];

    protected override void OnDisable()
    {
        if (t < 0f || label == null) return;
        t = -1f;
        label.Text = finalText;
    }
}
