using System.Numerics;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>
/// An icon and the left-aligned text beside it, kept centred as a pair on a point of their parent whatever
/// the text's width: a short amount or a rolling count would otherwise sit off to the icon's side.
/// Goes on the label; reads the width of the label's last layout, so it costs no measuring of its own.
/// </summary>
public sealed class CentredIconText : Component
{
    public UiRect? icon;
    public float centreX;
    public float gap = 18f;
    private UiLabel? label;
    private UiRect? rect;

    protected override void Awake()
    {
        label = GetComponent<UiLabel>();
        rect = GetComponent<UiRect>();
    }

    protected override void LateUpdate()
    {
        if (icon == null || label == null || rect == null) return;
        float textWidth = label.TextExtent.X;
        if (textWidth <= 0f) return;
        float iconWidth = icon.Width;
        float left = centreX - (iconWidth + gap + textWidth) / 2f;
        Place(icon, left + iconWidth * icon.Pivot.X);
        Place(rect, left + iconWidth + gap + rect.Width * rect.Pivot.X);
    }

    private static void Place(UiRect r, float x)
    {
        var p = r.AnchoredPosition;
        if (MathF.Abs(p.X - x) > 0.25f) r.AnchoredPosition = new Vector2(x, p.Y);
    }
}
