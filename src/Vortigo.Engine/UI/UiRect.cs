using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of the own rectangle), a size added to the anchored span, and the node's local
/// position (x, y) as the pivot's offset from the anchor point. Scale and rotation come from the node.
/// Units are reference units of the canvas; y grows upwards.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    // Layout results, valid after the canvas's layout pass.
    internal Matrix3x2 world = Matrix3x2.Identity;
    internal Matrix3x2 worldInverse = Matrix3x2.Identity;
    internal Vector2 size;
    internal int seenTransformVersion = -1;
    internal bool dirty = true;
    internal int layoutStamp;

    private void Changed()
    {
        dirty = true;
        node?.MarkLayoutDirty();
    }

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; Changed(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; Changed(); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; Changed(); } } }

    /// <summary>Size beyond the anchored span (with equal anchors: the size itself).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; Changed(); } } }

    /// <summary>The pivot's offset from the anchor point: the node's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Node.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Node.LocalPosition; if (p.X != value.X || p.Y != value.Y) Node.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Sets both anchors to one point of the parent (0,0 bottom-left … 1,1 top-right).</summary>
    public UiRect Anchor(float x, float y) { AnchorMin = AnchorMax = new Vector2(x, y); return this; }

    /// <summary>Stretches over the whole parent, inset by the given margins.</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>The element's size in reference units (computed from the parents when anchors stretch).</summary>
    public Vector2 Size => new(Width, Height);

    public float Width
    {
        get => anchorMin.X == anchorMax.X ? sizeDelta.X : ParentSize().X * (anchorMax.X - anchorMin.X) + sizeDelta.X;
        set => SizeDelta = new Vector2(anchorMin.X == anchorMax.X ? value : value - ParentSize().X * (anchorMax.X - anchorMin.X), sizeDelta.Y);
    }

    public float Height
    {
        get => anchorMin.Y == anchorMax.Y ? sizeDelta.Y : ParentSize().Y * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y;
        set => SizeDelta = new Vector2(sizeDelta.X, anchorMin.Y == anchorMax.Y ? value : value - ParentSize().Y * (anchorMax.Y - anchorMin.Y));
    }

    private Vector2 ParentSize()
    {
        var p = Node.Parent;
        if (p == null) return Vector2.Zero;
        var canvas = p.GetComponent<UiCanvas>();
        if (canvas != null) return canvas.CanvasSize;
        var r = p.GetComponent<UiRect>();
        return r?.Size ?? ParentSizeOfPlain(p);
    }

    private static Vector2 ParentSizeOfPlain(Node plain)
    {
        // A node without a rect passes its parent's rectangle through.
        for (var n = plain.Parent; n != null; n = n.Parent)
        {
            var c = n.GetComponent<UiCanvas>();
            if (c != null) return c.CanvasSize;
            var r = n.GetComponent<UiRect>();
            if (r != null) return r.Size;
        }
        return Vector2.Zero;
    }

    /// <summary>The own rectangle in local units: its bottom-left corner relative to the pivot, and its size.</summary>
    public (Vector2 min, Vector2 size) LocalRect
    {
        get { var s = dirty ? Size : size; return (new Vector2(-pivot.X * s.X, -pivot.Y * s.Y), s); }
    }

    /// <summary>Local units → screen pixels (origin bottom-left), as of the last layout pass.</summary>
    public Matrix3x2 LocalToScreen => world;

    /// <summary>The screen-pixel position (bottom-left origin) of a point given in fractions of the rectangle.</summary>
    public Vector2 ScreenPoint(float fx, float fy)
    {
        var (min, s) = (new Vector2(-pivot.X * size.X, -pivot.Y * size.Y), size);
        return Vector2.Transform(min + new Vector2(fx * s.X, fy * s.Y), world);
    }

    /// <summary>Whether a screen pixel (bottom-left origin) lies inside the rectangle, as laid out last.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var p = Vector2.Transform(screen, worldInverse);
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y;
        return p.X >= x0 && p.X <= x0 + size.X && p.Y >= y0 && p.Y <= y0 + size.Y;
    }

    /// <summary>Axis-aligned screen bounds of the rectangle (bottom-left origin).</summary>
    public (Vector2 min, Vector2 max) ScreenBounds()
    {
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y;
        var a = Vector2.Transform(new Vector2(x0, y0), world);
        var b = Vector2.Transform(new Vector2(x0 + size.X, y0), world);
        var c = Vector2.Transform(new Vector2(x0 + size.X, y0 + size.Y), world);
        var d = Vector2.Transform(new Vector2(x0, y0 + size.Y), world);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Converts a screen pixel (bottom-left origin) into this element's local units.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => Vector2.Transform(screen, worldInverse);
}
