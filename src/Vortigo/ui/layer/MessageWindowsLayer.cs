/*
 * Builds two dialogs on LayerKit.Window, which supplies the dimmed, initially hidden layer and the
 * animated root that carries the contents. Build stores both on the UIController, while Message
 * can also be called alone to make another window of the same kind under a different name. Labels
 * are created without text, so they have to be filled in before a window is shown.
 */
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>The generic message window and the quit confirmation, over everything else.</summary>
public static class MessageWindowsLayer
{
    public static void Build(Node root, UIController ui)
    {
        ui.UIMessageWindow = Message(root, "UIMessageWindow");
        ui.UIQuitConfirmWindow = BuildQuit(root);
    }

    /// <summary>A title, a message and an OK button (the skin screen's tutorial uses the same window).</summary>
    public static Node Message(Node parent, string name)
    {
        var window = LayerKit.Window(parent, name, 820f, 640f, out var r);
        // The panel spans y from -320 to 260 and the ribbon from 175 to 325, so the ribbon,
        // created later, straddles the panel's top edge.
        LayerKit.Panel(r, "Panel", 0f, -30f, 820f, 580f);
        LayerKit.Image(r, "Ribbon", 0f, 250f, 680f, 150f, ScreenArt.Get().Ribbon, UiKit.Pink, sliced: true, sliceScale: 1.3f);
        var title = LayerKit.Title(r, "TextTitle", 0f, 262f, 520f, 100f, 64f);
        title.OutlineColor = Color.Hex("#A0245A");
        var message = LayerKit.Text(r, "TextMessage", 0f, 40f, 700f, 260f, 46f);
        message.LineSpacing = 1.2f;
        LayerKit.Pill(r, "ButtonOK", 0f, -200f, 400f, 130f, UiKit.Green, "TextOK", 60f);
        Ui.MainButton(r, "ButtonOK");
        return window;
    }

    private static Node BuildQuit(Node parent)
    {
        var window = LayerKit.Window(parent, "UIQuitConfirmWindow", 800f, 480f, out var r);
        LayerKit.Panel(r, "Panel", 0f, 0f, 800f, 480f);
        LayerKit.Icon(r, "Icon", 0f, 170f, 120f, ScreenArt.Get().Flag);
        var title = LayerKit.Text(r, "TextTitle", 0f, 40f, 700f, 110f, 62f);
        // With wrapping off, a long title shrinks towards the minimum text size instead of
        // breaking into a second line.
        title.Wrap = false;
        var yes = LayerKit.Pill(r, "ButtonYes", -180f, -140f, 300f, 120f, UiKit.Orange, "TextYes", 56f);
        var no = LayerKit.Pill(r, "ButtonNo", 180f, -140f, 300f, 120f, UiKit.Green, "TextNo", 56f);
        _ = yes;
        no.IsMain = true; // staying is the safe answer
        return window;
    }
}
