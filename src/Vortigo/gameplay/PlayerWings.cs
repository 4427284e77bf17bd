using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.Gameplay;

/// <summary>The angel wings beside the ball while a life saver is held: they flap while shown and fade out when the life is used.</summary>
public sealed class PlayerWings : Component
{
    public UiImage? rightWing;
    public UiImage? leftWing;

    protected override void OnEnable()
    {
        Show(rightWing);
        Show(leftWing);
    }

    /// <summary>Stops the flapping and fades both wings out over <see cref="GeneralConstants.EffectPlayerWingsFadeOutTime"/>.</summary>
    public void FadeOut()
    {
        Fade(rightWing);
        Fade(leftWing);
    }

    private static void Show(UiImage? wing)
    {
        if (wing == null || wing.IsDestroyed) return;
        // A fade still running from the last hide must not eat the new wings.
        wing.Node.Tweens().Kill(wing.Node, UiTweenProperty.Alpha);
        SetAnimator(wing, true);
        wing.Alpha = 1f;
    }

    private static void Fade(UiImage? wing)
    {
        if (wing == null || wing.IsDestroyed) return;
        SetAnimator(wing, false);
        var tweens = wing.Node.Tweens();
        tweens.Kill(wing.Node, UiTweenProperty.Alpha);
        tweens.Fade(wing.Node, 0f, GeneralConstants.EffectPlayerWingsFadeOutTime);
    }

    private static void SetAnimator(UiImage wing, bool enabled)
    {
        var animator = wing.Node.Parent?.GetComponent<UiAnimator>();
        if (animator != null) animator.Enabled = enabled;
    }
}
