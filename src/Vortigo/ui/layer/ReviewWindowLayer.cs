using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>The review window: a title, a line of text, rate-now and not-now buttons.</summary>
public static class ReviewWindowLayer
{
    public static void Build(Node root, UIController ui)
    {
        var window = LayerKit.Window(root, "UIReviewWindow", 840f, 700f, out var r);
        ui.UIReviewWindow = window;
        LayerKit.Panel(r, "Panel", 0f, 0f, 840f, 700f);
        LayerKit.Icon(r, "IconStar", 0f, 250f, 150f, UiArt.Get().Star);
        LayerKit.Text(r, "TextTitle", 0f, 120f, 740f, 100f, 62f);
        LayerKit.Text(r, "TextContent", 0f, -10f, 720f, 150f, 42f);
        LayerKit.Pill(r, "ButtonOK", 0f, -170f, 460f, 130f, UiKit.Green, "TextOK", 60f);
        LayerKit.Pill(r, "ButtonNoThanks", 0f, -290f, 360f, 90f, UiKit.Gray, "TextNoThanks", 42f);
    }
}
