using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.UI;

/// <summary>
/// A vertical scroll view: dragging moves the content (anchored to the viewport's top), releasing lets it
/// glide on with its velocity, slowing by <see cref="DecelerationRate"/> per second; past either end the
/// content springs back. <see cref="NormalizedPosition"/> is 1 at the top and 0 at the bottom.
/// </summary>
public sealed class UiScrollView : Component, IUiDragHandler
{
    private bool dragging;
    private float velocity;
    private float dragStartY, dragStartContentY;
    private float springVelocity;

    /// <summary>The moving child; it should be anchored at the top (pivot y = 1).</summary>
    public UiRect? Content { get; set; }

    /// <summary>The visible window (default: this element's rectangle).</summary>
    public UiRect? Viewport { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Time in seconds the content takes to spring back inside its bounds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Scroll speed in reference units per second (positive: content moves up).</summary>
    public float Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    private float ViewHeight => (Viewport ?? GetComponent<UiRect>())?.Height ?? 0f;
    private float Range => Content == null ? 0f : Math.Max(0f, Content.Height - ViewHeight);

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float NormalizedPosition
    {
        get
        {
            if (Content == null) return 1f;
            float range = Range;
            return range <= 0f ? 1f : 1f - Content.AnchoredPosition.Y / range;
        }
        set
        {
            if (Content == null) return;
            float y = (1f - Math.Clamp(value, 0f, 1f)) * Range;
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
            velocity = 0f;
        }
    }

    /// <summary>Scrolls just enough that <paramref name="item"/> (an element of the content) shows whole, with a margin.</summary>
    public void ScrollIntoView(UiRect item, float marginUnits = 24f)
    {
        var view = Viewport ?? GetComponent<UiRect>();
        if (Content == null || view == null) return;
        var (vmin, vmax) = view.ScreenBounds();
        var (imin, imax) = item.ScreenBounds();
        var m = view.LocalToScreen;
        float pxPerUnit = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (!(pxPerUnit > 0f) || !float.IsFinite(pxPerUnit)) return;
        float margin = marginUnits * pxPerUnit;
        float shiftPx = 0f;
        if (imin.Y < vmin.Y + margin) shiftPx = vmin.Y + margin - imin.Y;        // below: the content moves up
        else if (imax.Y > vmax.Y - margin) shiftPx = vmax.Y - margin - imax.Y;   // above: it moves down
        if (shiftPx == 0f) return;
        float y = Math.Clamp(Content.AnchoredPosition.Y + shiftPx / pxPerUnit, 0f, Range);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
        velocity = 0f;
        springVelocity = 0f;
    }

    public void OnUiBeginDrag(in UiPointerEvent e)
    {
        if (Content == null) return;
        dragging = true;
        velocity = 0f;
        dragStartY = e.Position.Y - e.Delta.Y;
        dragStartContentY = Content.AnchoredPosition.Y;
    }

    public void OnUiDrag(in UiPointerEvent e)
    {
        if (!dragging || Content == null) return;
        float scale = e.CanvasScale <= 0 ? 1f : e.CanvasScale;
        float y = dragStartContentY + (e.Position.Y - dragStartY) / scale;
        // Past the ends the content follows the finger with resistance.
        float range = Range;
        if (y < 0f) y = Rubber(y, ViewHeight);
        else if (y > range) y = range + Rubber(y - range, ViewHeight);
        float prev = Content.AnchoredPosition.Y;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            float v = (y - prev) / dt;
            velocity = velocity == 0f ? v : velocity + (v - velocity) * 0.5f;
        }
    }

    public void OnUiEndDrag(in UiPointerEvent e)
    {
        dragging = false;
        if (!Inertia) velocity = 0f;
    }

    private static float Rubber(float overshoot, float view)
    {
        if (view <= 0f) return 0f;
        float sign = Math.Sign(overshoot);
        float a = Math.Abs(overshoot);
        return sign * (1f - 1f / (a * 0.55f / view + 1f)) * view;
    }

    protected override void LateUpdate()
    {
        if (Content == null || dragging) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        float y = Content.AnchoredPosition.Y;
        float range = Range;
        float target = Math.Clamp(y, 0f, range);
        if (y != target)
        {
            // Critically damped spring back to the nearest end.
            y = MathUtil.SmoothDamp(y, target, ref springVelocity, Elasticity, dt);
            velocity = 0f;
            if (Math.Abs(y - target) < 0.1f) { y = target; springVelocity = 0f; }
        }
        else if (velocity != 0f)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (Math.Abs(velocity) < 1f) velocity = 0f;
            y += velocity * dt;
            if (y < 0f || y > range) springVelocity = velocity;
        }
        else return;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
    }
}

/// <summary>
/// Places the showing children in a grid from the top: fixed cells, spacing and padding, a fixed number of
/// columns centred horizontally. With <see cref="FitHeight"/> the element grows to hold every row.
/// </summary>
public sealed class UiGridLayout : Component
{
    private Vector2 cellSize = new(200, 200), spacing = new(20, 20);
    private Vector4 padding;
    private int columns = 3;
    private bool fitHeight = true;

    public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }
    public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }
    /// <summary>Padding: left, bottom, right, top.</summary>
    public Vector4 Padding { get => padding; set => Set(ref padding, value); }
    public int Columns { get => columns; set => Set(ref columns, value); }
    public bool FitHeight { get => fitHeight; set => Set(ref fitHeight, value); }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        node?.MarkLayoutDirty();
    }

    internal void Apply(Vector2 size)
    {
        int cols = Math.Max(1, Columns);
        var kids = Node.Children;
        int index = 0;
        float rowWidth = cols * CellSize.X + (cols - 1) * Spacing.X;
        float left = Padding.X + (size.X - Padding.X - Padding.Z - rowWidth) / 2f;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveSelf || k.IsDestroyed) continue;
            var r = k.GetComponent<UiRect>();
            if (r == null) continue;
            int row = index / cols, col = index % cols;
            index++;
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = CellSize;
            var pos = new Vector2(left + col * (CellSize.X + Spacing.X) + CellSize.X / 2f,
                -(Padding.W + row * (CellSize.Y + Spacing.Y) + CellSize.Y / 2f));
            r.AnchoredPosition = pos;
        }
        if (FitHeight)
        {
            var own = GetComponent<UiRect>();
            int rows = (index + cols - 1) / cols;
            float h = Padding.W + Padding.Y + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            if (own != null && own.AnchorMin.Y == own.AnchorMax.Y && own.SizeDelta.Y != h) own.SizeDelta = new Vector2(own.SizeDelta.X, h);
        }
    }
}
