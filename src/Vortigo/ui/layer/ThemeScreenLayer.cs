using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>The stage-theme screen: title, unlocked counter, the theme list the theme controller fills, and a close button.</summary>
public static class ThemeScreenLayer
{
    public static void Build(Node root, UIController ui)
    {
        var screen = ScreenArt.Get();
        var window = LayerKit.Window(root, "UIThemeScreen", 980f, 1640f, out var r);
        ui.UIThemeScreen = window;
        LayerKit.Panel(r, "Panel", 0f, -40f, 980f, 1560f);
        LayerKit.Image(r, "Ribbon", 0f, 740f, 700f, 150f, screen.Ribbon, UiKit.Blue, sliced: true, sliceScale: 1.3f);
        LayerKit.Title(r, "TextStageSkins", 0f, 752f, 520f, 100f, 66f).OutlineColor = Color.Hex("#1E4E9A");
        var close = Ui.Image(r, "ButtonClose", 430f, 700f, 110f, 110f, screen.Close, Color.White);
        close.RaycastTarget = false;
        LayerKit.Collider(close.Node);
        close.Node.AddComponent<UiButton>().PressedScale = 0.9f;
        var unlocked = LayerKit.Box(r, "SkinUnlocked", 0f, 620f, 400f, 70f);
        LayerKit.Text(unlocked, "TextUnlockNumber", 0f, 0f, 300f, 64f, 48f);
        var scroll = LayerKit.Box(r, "ThemeScrollView", 0f, -100f, 900f, 1320f);
        scroll.AddComponent<UiScrollView>();
        var viewport = LayerKit.Layer(scroll, "Viewport");
        viewport.AddComponent<UiRectMask>();
        var content = Ui.Rect(viewport, "Content", 0f, 0f, 900f, 1320f, 0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
    }
}
