using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>
/// While a large window is open over the home screen, the home screen's own buttons and panel fade out: they stay
/// active beneath it, but their edges would otherwise peek around the window and crowd its title.
/// </summary>
public sealed class HomeChromeFade : Component
{
    public Node[] windows = [];
    public UiGroup[] chrome = [];
    public float fadeSeconds = 0.15f;

    /// <summary>The chrome's alpha: 1 with no window open, 0 under one.</summary>
    public float Alpha { get; private set; } = 1f;

    protected override void Update()
    {
        bool covered = false;
        for (int i = 0; i < windows.Length; i++)
            if (windows[i].Showing) { covered = true; break; }
        float target = covered ? 0f : 1f;
        if (Alpha == target) return;
        float step = fadeSeconds > 0f ? Time.UnscaledDeltaTime / fadeSeconds : 1f;
        Alpha = covered ? Math.Max(target, Alpha - step) : Math.Min(target, Alpha + step);
        for (int i = 0; i < chrome.Length; i++) chrome[i].Alpha = Alpha;
    }
}
