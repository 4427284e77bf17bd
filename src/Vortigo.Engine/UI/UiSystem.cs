using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.UI;

/// <summary>
/// The UI of one scene: its canvases, its tweens and the pointer routing. Ticked once per frame as a frame
/// system, before any component's Update: tweens advance, the layout is refreshed, then the pointer is
/// routed, so gameplay sees this frame's layout and whether the UI took the pointer.
/// </summary>
public sealed class UiSystem : ISceneFeature, IFrameSystem
{
    private readonly List<UiCanvas> canvases = new();
    private readonly List<UiCanvas> sorted = new();
    private GameScene? scene;
    private int tickedFrame = -1;
    private bool sortDirty;

    public UiTweenRunner Tweens { get; } = new();
    public UiPointerRouter Pointer { get; }

    public UiSystem()
    {
        Pointer = new UiPointerRouter(this);
        Focus = new UiFocusNavigator(this);
    }

    /// <summary>Keyboard and gamepad navigation over this scene's controls.</summary>
    public UiFocusNavigator Focus { get; }

    public void Attach(GameScene s)
    {
        scene = s;
        s.AddFrameSystem(this);
    }

    void IFrameSystem.FrameUpdate() => Tick();

    public GameScene Scene => scene ?? throw new InvalidOperationException("The UI system is not attached to a scene.");

    /// <summary>Text metrics of the engine's UI font (a fixed stand-in until a window loads the real font).</summary>
    public IUiFontMetrics Metrics => scene == null ? UiFallbackMetrics.Instance : UiFonts.Of(scene.Engine).Metrics;

    /// <summary>Showing canvases, back to front.</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get
        {
            if (sortDirty || sorted.Count != canvases.Count)
            {
                sorted.Clear();
                sorted.AddRange(canvases);
                sorted.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
                sortDirty = false;
            }
            return sorted;
        }
    }

    internal void Register(UiCanvas c) { if (!canvases.Contains(c)) { canvases.Add(c); sortDirty = true; } }
    internal void Unregister(UiCanvas c) { canvases.Remove(c); sortDirty = true; }

    /// <summary>Runs the frame's UI work; a second call in the same frame does nothing.</summary>
    public void Tick()
    {
        var engine = Scene.Engine;
        int frame = engine.Clock.FrameCount;
        if (frame == tickedFrame) return;
        tickedFrame = frame;
        Tweens.Advance(engine.Clock.DeltaTime, engine.Clock.UnscaledDeltaTime);
        Layout(engine.Input.ScreenWidth, engine.Input.ScreenHeight);
        Pointer.Route(engine.Input);
        Focus.Update(engine.Input, engine.Clock.UnscaledDeltaTime);
        Focus.EnsureRing();
    }

    /// <summary>Lays out every showing canvas for the window size; the focus ring goes on its control as laid out now.</summary>
    public void Layout(int width, int height)
    {
        var list = Canvases;
        Focus.BeginCollect();
        float realTime = scene?.Engine.Clock.RealtimeSinceStartup ?? 0f;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsActiveAndEnabled) continue;
            if (list[i] == Focus.RingCanvas) Focus.PlaceRing(width, height, realTime);
            list[i].Layout(width, height, Focus);
        }
    }

    /// <summary>The topmost graphic that takes touches under a screen pixel (bottom-left origin), over every canvas.</summary>
    public UiGraphic? Raycast(Vector2 screen)
    {
        var list = Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].IsActiveAndEnabled) continue;
            var hit = list[i].Raycast(screen);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Whether a UI element that takes touches is under the screen pixel (gameplay ignores such touches).</summary>
    public bool IsOverUi(Vector2 screen) => Raycast(screen) != null;
}

/// <summary>The engine-wide UI font: its metrics, swapped for the real font's once a window has loaded it.</summary>
public sealed class UiFonts
{
    private IUiFontMetrics metrics = UiFallbackMetrics.Instance;
    private float textScale = 1f;

    /// <summary>The player's text size: every label that follows it is laid out at its size times this.</summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    public IUiFontMetrics Metrics
    {
        get => metrics;
        set => metrics = value ?? UiFallbackMetrics.Instance;
    }

    public static UiFonts Of(GameEngine engine) => engine.Services.GetOrAdd(() => new UiFonts());
}
