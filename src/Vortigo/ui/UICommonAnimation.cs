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

    protected override void OnEnable() => PlayStartAnimation();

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
                target.LocalScale = scaleStartingSize;
                tweens.Scale(target, Vector3.One, commonDuration, UiEase.OutBack).SetDelay(scaleDelaySec);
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
