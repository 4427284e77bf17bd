/*
 * Builds the review window's node tree under the canvas root and hands its top node to the
 * controller through ui.UIReviewWindow. Build hangs each part on r, the content node that
 * LayerKit.Window gives back, and marks ButtonOK as the main button last, once it exists. Labels
 * get names and styles here but no text.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>The review window: a heart over five stars that pop in one after another, a title, a line of text, rate-now and not-now.</summary>
public static class ReviewWindowLayer
{
    public static void Build(Node root, UIController ui)
    {
        var art = UiArt.Get();
        var window = LayerKit.Window(root, "UIReviewWindow", 860f, 960f, out var r);
        ui.UIReviewWindow = window;
        LayerKit.Panel(r, "Panel", 0f, -10f, 860f, 840f);
        RewardWindowsLayer.Prize(r, "HeartBubble", 0f, 405f, 200f, RewardArt.HeartBubble, Color.Hex("#FFD3E0"));

        var stars = LayerKit.Box(r, "Stars", 0f, 250f, 620f, 120f);
        for (int i = 0; i < 5; i++)
        {
            // Centres the row on the third star: i = 0 to 4 gives x = -236, -118, 0, 118, 236.
            float x = (i - 2) * 118f;
            float lift = i == 2 ? 18f : i is 1 or 3 ? 8f : 0f;
            // The first Scale track holds the star at zero until its turn. Star i = 2 waits 0.33
            // s, grows for 0.35 s and ends at 0.68 s, which is also its clip's length, so a
            // changed delay must change in all three places.
            var star = LayerKit.Icon(stars, "Star" + (i + 1), x, lift, 108f, art.Star, Color.Hex("#FFC93C"));
            // Each star pops a little after the one before it.
            star.Node.AddComponent<UiAnimator>().AddState(new UiClip("Pop", 0.5f + i * 0.09f)
                .Scale("", 0f, 0.15f + i * 0.09f, 0f, 0f)
                .Scale("", 0.15f + i * 0.09f, 0.35f, 0f, 1f, UiEase.OutBack));
        }

        var title = LayerKit.Title(r, "TextTitle", 0f, 125f, 760f, 100f, 62f, UiKit.Ink);
        title.OutlineWidth = 0f;
        title.ShadowOffset = Vector2.Zero;
        var content = LayerKit.Text(r, "TextContent", 0f, 0f, 720f, 140f, 42f, ThemeScreenLayer.Muted);
        content.LineSpacing = 1.15f;
        LayerKit.Pill(r, "ButtonOK", 0f, -195f, 500f, 136f, UiKit.Green, "TextOK", 60f);
        LayerKit.Pill(r, "ButtonNoThanks", 0f, -330f, 360f, 96f, UiKit.Gray, "TextNoThanks", 42f);
        Ui.MainButton(r, "ButtonOK");
    }
}
