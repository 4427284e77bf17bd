using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.UI;

/// <summary>
/// The root of a UI layer. Its reference resolution (1080 × 1920 units) is fitted into the window:
/// the scale s (screen pixels per reference unit) is the largest that shows the whole reference frame,
/// and the canvas rectangle grows along the longer window side so edge-anchored elements stay at the edges.
/// </summary>
public sealed class UiCanvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private readonly List<UiGraphic> graphics = new(256);
    private readonly List<(Vector2 min, Vector2 max)> clips = new(8);
    private int lastWidth = -1, lastHeight = -1;
    private Vector2 lastReference;
    private int layoutStamp;
    // What the last layout walk saw, so a frame where none of it changed can keep its results.
    private readonly List<Component> selectables = new(16);
    private float laidOutTextScale = float.NaN;
    private IUiFontMetrics? laidOutMetrics;
    private int laidOutMetricsVersion;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Canvases with a higher order draw later and take touches first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas rectangle in reference units (the window divided by the scale).</summary>
    public Vector2 CanvasSize { get; private set; } = DefaultReferenceResolution;

    /// <summary>The engine's text size as of the last layout.</summary>
    public float TextScale { get; private set; } = 1f;

    public int ScreenWidth => lastWidth;
    public int ScreenHeight => lastHeight;

    /// <summary>Graphics in drawing order (back to front) as of the last layout.</summary>
    public IReadOnlyList<UiGraphic> Graphics => graphics;

    /// <summary>Screen clip rectangles (bottom-left pixels) referenced by <see cref="UiGraphic.ClipIndex"/>; index 0 is the whole screen.</summary>
    public IReadOnlyList<(Vector2 min, Vector2 max)> Clips => clips;

    /// <summary>
    /// How short the canvas may get in a window wider than the reference frame, as a share of the reference
    /// height: fitting the whole height there would shrink everything (a 1280 x 720 window would draw a
    /// portrait layout at three eighths), so screens give up a quarter of their height and keep their size.
    /// </summary>
    public const float WideWindowHeightShare = 0.75f;

    /// <summary>
    /// The scale rule: the reference width always fits the window; so does the reference height, down to
    /// <see cref="WideWindowHeightShare"/> of it in wide windows (anchored edges then close in).
    /// </summary>
    public static float ScaleFor(int width, int height, Vector2 reference)
    {
        float byWidth = width / reference.X, byHeight = height / reference.Y;
        float wide = Math.Min(byWidth, height / (reference.Y * WideWindowHeightShare));
        return Math.Max(1e-4f, Math.Max(Math.Min(byWidth, byHeight), wide));
    }

    protected override void Awake() => Scene.Feature<UiSystem>().Register(this);
    protected override void OnDestroy() => Scene.TryFeature<UiSystem>()?.Unregister(this);

    /// <summary>Screen pixel (bottom-left origin) → canvas units relative to the canvas centre.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - new Vector2(lastWidth / 2f, lastHeight / 2f)) / Scale;

    /// <summary>
    /// Lays out every showing element for a window of the given pixel size; unchanged elements keep their cached
    /// results, and when nothing under the canvas changed (no node moved, shown, hidden, added or removed, no
    /// rectangle, text or group alpha edited) nor the window, text size or font, the last layout stands.
    /// </summary>
    public void Layout(int width, int height)
    {
        Layout(width, height, null);
    }

    internal void Layout(int width, int height, UiFocusNavigator? focus)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        bool all = width != lastWidth || height != lastHeight || ReferenceResolution != lastReference;
        if (all)
        {
            lastWidth = width;
            lastHeight = height;
            lastReference = ReferenceResolution;
            Scale = ScaleFor(width, height, ReferenceResolution);
            CanvasSize = new Vector2(width / Scale, height / Scale);
        }
        var metrics = Scene.Feature<UiSystem>().Metrics;
        float textScale = UiFonts.Of(Scene.Engine).TextScale;
        if (!all && !Node.layoutDirty && textScale == laidOutTextScale && ReferenceEquals(metrics, laidOutMetrics)
            && metrics.Version == laidOutMetricsVersion)
        {
            if (focus != null)
                for (int i = 0; i < selectables.Count; i++) focus.Collect(selectables[i]);
            return;
        }
        // Cleared first: anything the walk itself changes (a grid placing its cells) asks for the next frame's layout.
        Node.layoutDirty = false;
        laidOutTextScale = textScale;
        laidOutMetrics = metrics;
        laidOutMetricsVersion = metrics.Version;
        selectables.Clear();
        graphics.Clear();
        clips.Clear();
        clips.Add((new Vector2(-1e6f, -1e6f), new Vector2(1e6f, 1e6f)));
        layoutStamp++;
        var root = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(width / 2f, height / 2f);
        TextScale = textScale;
        var kids = Node.Children;
        var rootMin = -CanvasSize / 2f;
        collecting = focus;
        for (int i = 0; i < kids.Count; i++)
            Visit(kids[i], root, rootMin, CanvasSize, all, 1f, 0, metrics);
        collecting = null;
    }

    private UiFocusNavigator? collecting;

    private void Visit(Node n, in Matrix3x2 parentWorld, Vector2 parentMin, Vector2 parentSize, bool parentDirty, float alpha, int clip, IUiFontMetrics metrics)
    {
        n.layoutDirty = false;
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var rect = n.GetComponent<UiRect>();
        Matrix3x2 world;
        Vector2 size, min;
        bool dirty;
        if (rect != null)
        {
            dirty = parentDirty || rect.dirty || rect.seenTransformVersion != n.TransformVersion;
            if (dirty)
            {
                var aMin = rect.AnchorMin; var aMax = rect.AnchorMax;
                var a0 = parentMin + aMin * parentSize;
                var a1 = parentMin + aMax * parentSize;
                size = a1 - a0 + rect.SizeDelta;
                var pivotPos = a0 + (a1 - a0) * rect.Pivot + rect.AnchoredPosition;
                rect.size = size;
                rect.world = LocalMatrix(n, pivotPos) * parentWorld;
                if (!Matrix3x2.Invert(rect.world, out rect.worldInverse)) rect.worldInverse = new Matrix3x2(float.NaN, 0, 0, float.NaN, 0, 0);
                rect.dirty = false;
                rect.seenTransformVersion = n.TransformVersion;
            }
            world = rect.world;
            size = rect.size;
            min = -rect.Pivot * size;
            rect.layoutStamp = layoutStamp;
        }
        else
        {
            // A plain node passes its parent's rectangle through, moved by its own transform.
            dirty = true;
            var lp = n.LocalPosition;
            world = LocalMatrix(n, new Vector2(lp.X, lp.Y)) * parentWorld;
            size = parentSize;
            min = parentMin;
        }

        var comps = n.Components;
        UiGridLayout? grid = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is UiGroup g) alpha *= g.Alpha;
            else if (c is UiGridLayout gl) grid = gl;
            else if (c is IUiSelectable && rect != null)
            {
                selectables.Add(c);
                collecting?.Collect(c);
            }
        }
        if (rect != null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UiGraphic gr && gr.Enabled && !gr.IsDestroyed)
                {
                    gr.rect = rect;
                    gr.canvas = this;
                    gr.drawAlpha = alpha;
                    gr.clipIndex = clip;
                    gr.PrepareLayout(metrics, dirty);
                    graphics.Add(gr);
                }
                else if (comps[i] is UiRectMask m && m.Enabled && !m.IsDestroyed)
                {
                    var (bmin, bmax) = rect.ScreenBounds();
                    var (cmin, cmax) = clips[clip];
                    clips.Add((Vector2.Max(bmin, cmin), Vector2.Min(bmax, cmax)));
                    clip = clips.Count - 1;
                }
            }
        }
        grid?.Apply(size);

        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++)
            Visit(kids[i], world, min, size, dirty, alpha, clip, metrics);
    }

    private static Matrix3x2 LocalMatrix(Node n, Vector2 pivotPos)
    {
        var s = n.LocalScale;
        var q = n.LocalRotation;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (q.Z != 0f) m *= Matrix3x2.CreateRotation(2f * MathF.Atan2(q.Z, q.W));
        return m * Matrix3x2.CreateTranslation(pivotPos);
    }

    /// <summary>The topmost graphic under a screen pixel that takes touches, or null.</summary>
    public UiGraphic? Raycast(Vector2 screen)
    {
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!g.RaycastTarget || !g.BlocksRaycastsInGroups()) continue;
            var (cmin, cmax) = clips[g.clipIndex];
            if (screen.X < cmin.X || screen.Y < cmin.Y || screen.X > cmax.X || screen.Y > cmax.Y) continue;
            var r = g.rect!;
            if (float.IsNaN(r.worldInverse.M11)) continue;
            if (r.ContainsScreenPoint(screen)) return g;
        }
        return null;
    }
}
