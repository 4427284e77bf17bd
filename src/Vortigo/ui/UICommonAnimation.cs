using System.Numerics;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>The opening animation of windows and panels: a scale that overshoots slightly and settles, replayed every time the element shows.</summary>
public sealed class UICommonAnimation : Component
{
    public enum AnimationType { Scale = 0, ScaleX = 1, ScaleY = 2 }

    public Node? root;
    public Vector3 scaleStartingSize = new(0.5f, 0.5f, 0.5f);
    public float commonDuration = 0.3f;
    public float scaleDelaySec;
    public float scaleXDelaySec;
    public float scaleYDelaySec;
    public AnimationType animationType = AnimationType.Scale;
    /// <summary>
    /// The height a scaled window needs, margin included (0: any). On a canvas shorter than that (a wide
    /// window) the window opens to a smaller rest and stays whole.
    /// </summary>
    public float fitHeight;
    private float rest = 1f;

    protected override void OnEnable() => PlayStartAnimation();

    private float RestScale()
    {
        if (fitHeight <= 0f || animationType != AnimationType.Scale) return 1f;
        var canvas = Vortigo.Gameplay.PlayerArrow.FindCanvas(Node);
        return canvas == null ? 1f : Math.Clamp(canvas.CanvasSize.Y / fitHeight, 0.5f, 1f);
    }

    // A window resized while open settles on its new rest.
    protected override void LateUpdate()
    {
        if (fitHeight <= 0f) return;
        float r = RestScale();
        if (MathF.Abs(r - rest) < 1e-3f) return;
        var target = root ?? Node;
        if (MathF.Abs(target.LocalScale.X - rest) < 1e-3f) target.LocalScale = new Vector3(r, r, r);
        rest = r;
    }

    public void PlayStartAnimation()
    {
        var target = root ?? Node;
        var tweens = target.Tweens();
        // A replay starts over from the start scale, whatever a previous run left.
        tweens.Kill(target, UiTweenProperty.Scale);
        tweens.Kill(target, UiTweenProperty.ScaleX);
        tweens.Kill(target, UiTweenProperty.ScaleY);
        switch (animationType)
        {
            case AnimationType.Scale:
                rest = RestScale();
                target.LocalScale = scaleStartingSize * rest;
                tweens.Scale(target, new Vector3(rest), commonDuration, UiEase.OutBack).SetDelay(scaleDelaySec);
                break;
            case AnimationType.ScaleX:
                target.LocalScale = new Vector3(0f, 1f, 1f);
                tweens.ScaleX(target, 1f, commonDuration, UiEase.OutBack).SetDelay(scaleXDelaySec);
                break;
            case AnimationType.ScaleY:
                target.LocalScale = new Vector3(1f, 0f, 1f);
                tweens.ScaleY(target, 1f, commonDuration, UiEase.OutBack).SetDelay(scaleYDelaySec);
                break;
        }
    }
}
