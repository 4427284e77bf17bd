using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.UI;

/// <summary>
/// A horizontal slider over its element's rectangle: a press or a drag sets the value where the pointer is;
/// with the focus on it, left and right step the value. Its fill is set to the value's share of the width and
/// its knob is moved along the track.
/// </summary>
public sealed class UiSlider : Component, IUiPointerDownHandler, IUiDragHandler, IUiSelectable, IUiNavigationHandler
{
    private float value;

    /// <summary>0…1.</summary>
    public float Value
    {
        get => value;
        set => SetValue(value, notify: false);
    }

    /// <summary>How far one press of left or right moves the value.</summary>
    public float Step { get; set; } = 0.1f;

    public bool Interactable { get; set; } = true;
    public bool IsMain { get; set; }
    public float FocusCorner { get; set; } = -1f;

    /// <summary>
    /// Shown up to the value: a filled image by its fill amount; any other image by its width (anchor it at the
    /// track's left edge), never narrower than it is tall so its rounded ends stay round.
    /// </summary>
    public UiImage? Fill { get; set; }

    /// <summary>Moved along the track to the value (anchored at the track's middle).</summary>
    public UiRect? Knob { get; set; }

    /// <summary>Called with the new value whenever the player changes it.</summary>
    public event Action<float>? ValueChanged;

    public bool IsInteractable() => Interactable && UiGroup.AllowInteraction(Node);

    private void SetValue(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Math.Clamp(v, 0f, 1f);
        bool changed = v != value;
        value = v;
        Refresh();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    /// <summary>Puts the fill and the knob where the value is.</summary>
    public void Refresh()
    {
        var track = GetComponent<UiRect>();
        if (Fill != null)
        {
            if (Fill.Type == UiImageType.Filled) Fill.FillAmount = value;
            else if (track != null && Fill.Node.GetComponent<UiRect>() is { } fr)
            {
                Fill.Enabled = value > 0f;
                fr.SizeDelta = new Vector2(Math.Max(fr.SizeDelta.Y, value * track.Width), fr.SizeDelta.Y);
            }
        }
        if (Knob != null && track != null) Knob.AnchoredPosition = new Vector2((value - 0.5f) * track.Width, Knob.AnchoredPosition.Y);
    }

    private void FromPointer(in UiPointerEvent e)
    {
        var r = GetComponent<UiRect>();
        if (r == null || !IsInteractable()) return;
        var local = r.ScreenToLocal(e.Position);
        var (min, size) = r.LocalRect;
        if (size.X <= 0f) return;
        SetValue((local.X - min.X) / size.X, notify: true);
    }

    public void OnUiPointerDown(in UiPointerEvent e) => FromPointer(e);
    public void OnUiBeginDrag(in UiPointerEvent e) => FromPointer(e);
    public void OnUiDrag(in UiPointerEvent e) => FromPointer(e);
    public void OnUiEndDrag(in UiPointerEvent e) => FromPointer(e);

    public bool OnUiNavigate(UiNavDirection direction)
    {
        if (direction is UiNavDirection.Up or UiNavDirection.Down || !IsInteractable()) return false;
        // Steps land on the step grid, so 0 and 1 are always reached.
        float steps = MathF.Round(value / Step);
        steps += direction == UiNavDirection.Right ? 1f : -1f;
        SetValue(steps * Step, notify: true);
        return true;
    }
}
