using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>
/// The reward windows with their named parts: welcome-back reward (offer and collect panels), login bonus,
/// the collect window after doubling a stage's coins, the event reward and the age confirmation.
/// </summary>
public static class RewardWindowsLayer
{
    public static void Build(Node root, UIController ui)
    {
        ui.UIWelcomeRewardScreen = BuildWelcome(root);
        ui.UILoginBonusScreen = BuildLoginBonus(root);
        ui.UICollectRewardWindow = BuildCollectReward(root);
        ui.UIEventRewardWindow = BuildEventReward(root);
        ui.UIAgeConfirmWindow = BuildAgeConfirm(root);
    }

    private static Node BuildWelcome(Node parent)
    {
        var screen = LayerKit.Layer(parent, "UIWelcomeRewardScreen", active: false);
        var dim = screen.AddComponent<UiImage>();
        dim.Sprite = UiSprite.White;
        dim.Color = LayerKit.Dim;

        var offer = LayerKit.Layer(screen, "UIComeBackReward", active: false);
        var r = LayerKit.Box(offer, "Root", 0f, 0f, 820f, 810f);
        LayerKit.Opening(offer, r);
        var panel = LayerKit.Panel(r, "Panel", 0f, 340f, 820f, 810f);
        var pr = panel.Node.RectOf();
        pr.Pivot = new Vector2(0.5f, 1f);
        pr.AnchoredPosition = new Vector2(0f, 340f);
        LayerKit.Title(r, "TextTitle", 0f, 340f, 620f, 110f, 70f);
        var inside = LayerKit.Box(r, "PanelInside", 0f, 120f, 700f, 260f);
        LayerKit.Text(inside, "TextYouEarned", 0f, 70f, 660f, 70f, 42f);
        LayerKit.Title(inside, "TextRewardedCoin", 0f, -40f, 500f, 120f, 100f, UiKit.Yellow);
        LayerKit.Pill(r, "ButtonCollect", 0f, -90f, 440f, 130f, UiKit.Blue, "TextCollect", 56f);
        var dbl = LayerKit.Pill(r, "ButtonDouble", 0f, -250f, 540f, 140f, UiKit.Green, "TextDouble", 60f);
        LayerKit.Icon(dbl.Node, "IconVideo", -200f, 4f, 84f, ScreenArt.Get().VideoBadge);

        var collect = LayerKit.Layer(screen, "UICollectReward", active: false);
        var cr = LayerKit.Box(collect, "Root", 0f, 0f, 820f, 640f);
        LayerKit.Opening(collect, cr);
        LayerKit.Panel(cr, "Panel", 0f, 0f, 820f, 640f);
        LayerKit.Title(cr, "TextTitle", 0f, 250f, 620f, 110f, 70f);
        var cinside = LayerKit.Box(cr, "PanelInside", 0f, 50f, 700f, 260f);
        LayerKit.Text(cinside, "TextYouEarned", 0f, 70f, 660f, 70f, 42f);
        LayerKit.Title(cinside, "TextRewardedCoin", 0f, -40f, 500f, 120f, 100f, UiKit.Yellow);
        LayerKit.Pill(cr, "ButtonCollect", 0f, -220f, 440f, 130f, UiKit.Green, "TextCollect", 56f);
        return screen;
    }

    private static Node BuildLoginBonus(Node parent)
    {
        var window = LayerKit.Window(parent, "UILoginBonusScreen", 940f, 1100f, out var r);
        LayerKit.Panel(r, "Panel", 0f, 0f, 940f, 1100f);
        LayerKit.Title(r, "TextTitle", 0f, 470f, 700f, 110f, 72f);
        var rewards = LayerKit.Box(r, "Rewards", 0f, 40f, 880f, 760f);
        for (int d = 1; d <= 5; d++)
        {
            float x = d <= 3 ? -290f + (d - 1) * 290f : -145f + (d - 4) * 290f;
            float y = d <= 3 ? 190f : -190f;
            var day = LayerKit.Panel(rewards, "RewardDay" + d, x, y, 260f, 330f, Color.Hex("#EEF3FF"));
            LayerKit.Text(day.Node, "TextDay", 0f, 120f, 230f, 60f, 40f);
            var check = LayerKit.Icon(day.Node, "IconCheck", 0f, -20f, 150f, UiArt.Get().Check);
            check.Node.SetActive(false);
            check.Node.AddComponent<UiAnimator>().AddState(new UiClip("Appear", 0.4f)
                .Scale("", 0f, 0.4f, 2f, 1f, UiEase.OutBack)
                .Fade("", 0f, 0.2f, 0f, 1f));
            if (d == 5)
            {
                var theme = LayerKit.Image(day.Node, "PanelNewTheme", 0f, -130f, 230f, 60f, UiArt.Get().Pill, UiKit.Purple, sliced: true, sliceScale: 0.58f);
                LayerKit.ButtonLabel(theme.Node, "TextNewTheme", 0f, 2f, 210f, 46f, 32f, UiKit.Purple);
            }
        }
        LayerKit.Pill(r, "ButtonOK", 0f, -450f, 440f, 130f, UiKit.Green, "TextOK", 60f);
        return window;
    }

    private static Node BuildCollectReward(Node parent)
    {
        var window = LayerKit.Window(parent, "UICollectRewardWindow", 820f, 700f, out var r);
        LayerKit.Panel(r, "Panel", 0f, 0f, 820f, 700f);
        LayerKit.Title(r, "TextTitle", 0f, 280f, 640f, 110f, 70f);
        var inside = LayerKit.Box(r, "PanelInside", 0f, 60f, 720f, 300f);
        LayerKit.Text(inside, "TextYouEarned", 0f, 110f, 660f, 64f, 42f);
        LayerKit.Title(inside, "TextCurrentCoin", -180f, -20f, 280f, 100f, 72f, Color.Hex("#D9E1EC"));
        LayerKit.Icon(inside, "Arrow", 0f, -20f, 80f, ScreenArt.Get().Arrow).Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        LayerKit.Title(inside, "TextDoubledCoin", 190f, -20f, 300f, 110f, 90f, UiKit.Yellow);
        LayerKit.Pill(r, "ButtonCollect", 0f, -230f, 440f, 130f, UiKit.Green, "TextCollect", 60f);
        return window;
    }

    private static Node BuildEventReward(Node parent)
    {
        var window = LayerKit.Layer(parent, "UIEventRewardWindow", active: false);
        var dim = window.AddComponent<UiImage>();
        dim.Sprite = UiSprite.White;
        dim.Color = LayerKit.Dim;
        var r = LayerKit.Box(window, "Root", 0f, 0f, 820f, 900f);
        LayerKit.Opening(window, r);
        LayerKit.Panel(r, "Panel", 0f, 0f, 820f, 900f);
        LayerKit.Text(r, "TextTitle", 0f, 360f, 700f, 100f, 64f);
        var reward = LayerKit.Box(r, "Reward", 0f, 90f, 360f, 360f);
        LayerKit.Image(reward, "RewardIcon", 0f, 0f, 300f, 300f, ScreenArt.Get().BallSkin, Color.White);
        LayerKit.Text(r, "TextDetail", 0f, -190f, 720f, 160f, 42f);
        LayerKit.Pill(r, "ButtonOK", 0f, -350f, 440f, 130f, UiKit.Green, "TextOK", 60f);
        return window;
    }

    private static Node BuildAgeConfirm(Node parent)
    {
        var window = LayerKit.Window(parent, "UIAgeConfirmWindow", 880f, 960f, out var r);
        LayerKit.Panel(r, "Panel", 0f, 0f, 880f, 960f);
        LayerKit.Text(r, "TextThankYou", 0f, 380f, 760f, 90f, 52f);
        LayerKit.Title(r, "TextGameName", 0f, 270f, 700f, 130f, 100f, Color.Hex("#FFF6C8")).OutlineColor = Color.Hex("#2B3A8C");
        LayerKit.Text(r, "TextMessage", 0f, 80f, 760f, 200f, 42f);
        var checker = Ui.Image(r, "ButtonChecker", -320f, -120f, 100f, 100f, ScreenArt.Get().CheckBox, Color.White);
        checker.RaycastTarget = false;
        LayerKit.Collider(checker.Node);
        checker.Node.AddComponent<UiButton>();
        LayerKit.Icon(checker.Node, "Checker", 6f, 8f, 100f, UiArt.Get().Check).Node.SetActive(false);
        var confirm = LayerKit.Text(r, "TextConfirm", 60f, -120f, 620f, 110f, 40f);
        confirm.HAlign = UiHAlign.Left;
        var play = LayerKit.Pill(r, "ButtonPlay", 0f, -330f, 460f, 140f, UiKit.Green, "TextPlay", 64f);
        Ui.Image(play.Node, "Mask", 0f, 0f, 460f, 140f, UiArt.Get().Pill, new Color(0f, 0f, 0f, 0f), UiImageType.Sliced).SliceScale = 140f / 104f;
        play.Node.AddComponent<ButtonAnimation>();
        return window;
    }
}
