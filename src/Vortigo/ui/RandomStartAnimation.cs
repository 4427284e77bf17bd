using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>Starts the element's looping animation at a random point of its cycle, so copies do not move in step.</summary>
public sealed class RandomStartAnimation : Component
{
    protected override void Start()
    {
        var animator = GetComponent<UiAnimator>();
        if (animator == null) return;
        var state = animator.GetCurrentStateInfo(0);
        if (string.IsNullOrEmpty(state.Name)) return;
        animator.Play(state.Name, 0, Engine.Random.Range(0f, 1f));
    }
}
