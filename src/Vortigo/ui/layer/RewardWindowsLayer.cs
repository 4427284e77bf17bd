/*
 * Builds five reward and consent windows as node trees and stores each top node on the UI
 * controller. Build calls one private builder per window, then marks the main buttons by their
 * paths below those nodes. The builders share a set of helpers: Ribbon for the title, Prize for a
 * picture over turning rays, Inside and CoinAmount for the earned coins, Confetti for the burst.
 * Parts that depend on the player's state, such as a day's glow and tick, are created here but
 * switched off. Node names serve as lookup paths, so renaming one means changing the paths that
 * use it.
 */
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
    /// <summary>The welcome-back offer's panel keeps this top edge while its height follows the double offer.</summary>
    public const float WelcomePanelTop = 340f;

    /// <summary>
    /// In this class the cards start as DayAhead and the glow is Gold; DayPast and DayToday are
    /// public for code that recolours a card.
    /// </summary>
    public static readonly Color DayPast = Color.Hex("#E3F6E6");
    public static readonly Color DayToday = Color.Hex("#FFF1BF");
    public static readonly Color DayAhead = Color.Hex("#EEF2FB");
    public static readonly Color Gold = Color.Hex("#FFC93C");

    /// <summary>
    /// The windows are built and assigned first because the MainButton calls look up their buttons
    /// inside the finished trees. The paths start below each window's top node, so "Root" must stay
    /// in them. The welcome screen has two main buttons, one for each of its panels.
    /// </summary>
    public static void Build(Node root, UIController ui)
    {
        ui.UIWelcomeRewardScreen = BuildWelcome(root);
        ui.UILoginBonusScreen = BuildLoginBonus(root);
        ui.UICollectRewardWindow = BuildCollectReward(root);
        ui.UIEventRewardWindow = BuildEventReward(root);
        ui.UIAgeConfirmWindow = BuildAgeConfirm(root);
        Ui.MainButton(ui.UIWelcomeRewardScreen, "UIComeBackReward/Root/ButtonCollect");
        Ui.MainButton(ui.UIWelcomeRewardScreen, "UICollectReward/Root/ButtonCollect");
        Ui.MainButton(ui.UILoginBonusScreen, "Root/ButtonOK");
        Ui.MainButton(ui.UICollectRewardWindow, "Root/ButtonCollect");
        Ui.MainButton(ui.UIEventRewardWindow, "Root/ButtonOK");
        Ui.MainButton(ui.UIAgeConfirmWindow, "Root/ButtonPlay");
    }

    // ---- welcome back ----

    private static Node BuildWelcome(Node parent)
    {
        // One dimmed screen holds two sibling panels, the offer and the collect panel. The screen
        // and both panels start inactive, so showing the screen alone gives just the dim; one of
        // the panels has to be switched on as well.
        var screen = LayerKit.Layer(parent, "UIWelcomeRewardScreen", active: false);
        var dim = screen.AddComponent<UiImage>();
        dim.Sprite = UiSprite.White;
        dim.Color = LayerKit.Dim;

        var offer = LayerKit.Layer(screen, "UIComeBackReward", active: false);
        var r = LayerKit.Box(offer, "Root", 0f, 0f, 840f, 810f);
        LayerKit.Opening(offer, r);
        var panel = LayerKit.Panel(r, "Panel", 0f, WelcomePanelTop, 840f, 810f);
        // Moves the pivot to the top edge's middle, so a change of height moves the bottom edge
        // alone. At the height of 810 the panel runs from 340 down to -470. The position is
        // written again after the pivot because it now refers to the top edge, not the centre.
        var pr = panel.Node.RectOf();
        pr.Pivot = new Vector2(0.5f, 1f);
        pr.AnchoredPosition = new Vector2(0f, WelcomePanelTop);
        Ribbon(r, "TextTitle", WelcomePanelTop, Color.Hex("#7C6BFF"), Color.Hex("#3A2C9E"));
        Prize(r, "Moon", 0f, 222f, 170f, RewardArt.Moon, Color.Hex("#FFF1B0"));
        var inside = Inside(r, 14f, 212f);
        LayerKit.Text(inside, "TextYouEarned", 0f, 60f, 680f, 64f, 40f, ThemeScreenLayer.Muted).Wrap = false;
        CoinAmount(inside, -30f);
        LayerKit.Pill(r, "ButtonCollect", 0f, -175f, 460f, 120f, UiKit.Blue, "TextCollect", 54f);
        var dbl = LayerKit.Pill(r, "ButtonDouble", 0f, -335f, 580f, 140f, UiKit.Green, "TextDouble", 60f);
        LayerKit.Icon(dbl.Node, "IconVideo", -220f, 6f, 92f, ScreenArt.Get().VideoBadge);
        // Shifts the label right to clear the video badge, which covers x = -266 to -174 on a
        // button reaching 290 to each side.
        dbl.Node.Find("TextDouble")!.RectOf().AnchoredPosition = new Vector2(40f, 6f);
        Tag(dbl.Node, "TagX2", 250f, 56f, "x2");
        Nudge(dbl.Node);

        // Both panels use the same child names, such as Root, ButtonCollect and TextRewardedCoin,
        // so a lookup must go through UIComeBackReward or UICollectReward to reach the right one.
        var collect = LayerKit.Layer(screen, "UICollectReward", active: false);
        var cr = LayerKit.Box(collect, "Root", 0f, 0f, 840f, 700f);
        LayerKit.Opening(collect, cr);
        LayerKit.Panel(cr, "Panel", 0f, -20f, 840f, 660f);
        Ribbon(cr, "TextTitle", 310f, UiKit.Orange, Color.Hex("#9A4A00"));
        Prize(cr, "CoinPile", 0f, 162f, 210f, RewardArt.CoinPile, Color.Hex("#FFE7A0"));
        var cinside = Inside(cr, -50f, 200f);
        LayerKit.Text(cinside, "TextYouEarned", 0f, 52f, 680f, 60f, 40f, ThemeScreenLayer.Muted).Wrap = false;
        CoinAmount(cinside, -30f);
        LayerKit.Pill(cr, "ButtonCollect", 0f, -250f, 460f, 130f, UiKit.Green, "TextCollect", 58f);
        // Hung on the collect panel rather than the screen, so the burst plays when this panel is
        // switched on and not while the offer shows.
        Confetti(collect, "Confetti", 760f);
        return screen;
    }

    // ---- login bonus ----

    private static Node BuildLoginBonus(Node parent)
    {
        var window = LayerKit.Window(parent, "UILoginBonusScreen", 960f, 1260f, out var r);
        LayerKit.Panel(r, "Panel", 0f, -30f, 960f, 1180f);
        Ribbon(r, "TextTitle", 560f, UiKit.Orange, Color.Hex("#9A4A00"), 720f);
        var rewards = LayerKit.Box(r, "Rewards", 0f, 30f, 900f, 860f);
        for (int d = 1; d <= 5; d++)
        {
            // Three small days over the fourth and the wide fifth, the theme.
            bool wide = d == 5;
            // The cards stand 290 apart with a 20 gap. The fifth takes two places: 270 + 20 + 270
            // = 560, centred between x = 0 and 290 at 145, so its right edge, 425, lines up with
            // that of the third. Change the widths and the positions together.
            float w = wide ? 560f : 270f, h = 380f;
            float x = d <= 3 ? -290f + (d - 1) * 290f : d == 4 ? -290f : 145f;
            // Rows of 380 high cards at 205 and -205 leave a gap of 30 between them.
            float y = d <= 3 ? 205f : -205f;
            DayCard(rewards, d, x, y, w, h);
        }
        LayerKit.Pill(r, "ButtonOK", 0f, -505f, 480f, 136f, UiKit.Green, "TextOK", 60f);
        Confetti(window, "Confetti", 900f);
        return window;
    }

    /// <summary>
    /// Builds one day card, with positions taken from w and h so that the same code serves the
    /// narrow cards and the wide fifth. The tick's x, for example, is w / 2 - 62: 73 on a 270 card
    /// and 218 on a 560 one. Children are added from back to front: glow, card, label, item, tick.
    /// </summary>
    private static void DayCard(Node rewards, int d, float x, float y, float w, float h)
    {
        var art = UiArt.Get();
        var day = LayerKit.Box(rewards, "RewardDay" + d, x, y, w, h);
        // The glow is 40 larger than the card in both directions and lies behind it, so a rim of
        // 20 shows all round. Its fade goes from 0.45 to 1 and back, ending where it began, so the
        // loop has no jump.
        var glow = Picture(day, "Glow", 0f, 0f, w + 40f, h + 40f, RewardArt.CardGlow, Gold, sliced: true);
        glow.Node.AddComponent<UiAnimator>().AddState(new UiClip("Breathe", 1.4f, loop: true)
            .Fade("", 0f, 0.7f, 0.45f, 1f, UiEase.InOutSine)
            .Fade("", 0.7f, 0.7f, 1f, 0.45f, UiEase.InOutSine));
        // Off until a day is to be highlighted; the breathing clip is already in place for that
        // moment.
        glow.Node.SetActive(false);
        Picture(day, "Card", 0f, 0f, w, h, RewardArt.Card, DayAhead, sliced: true);
        var label = LayerKit.Text(day, "TextDay", 0f, h / 2f - 48f, w - 40f, 60f, 40f, UiKit.Ink);
        label.Wrap = false;

        // The prize's own box, so the picture can be found as "Item/Icon" on each card. The fifth
        // day shows a theme picture on a round backdrop with a badge below; the others show a ball
        // that bobs by 8 and returns to its start within the 2 s loop.
        var item = LayerKit.Box(day, "Item", 0f, -10f, w - 30f, 220f);
        if (d == 5)
        {
            LayerKit.Image(item, "Backdrop", 0f, 0f, 330f, 214f, art.Circle, Color.White);
            LayerKit.Image(item, "Icon", 0f, -6f, 200f, 200f, ScreenArt.Get().ThemeIsland, Color.White).PreserveAspect = true;
            // The slice scale follows the badge's height, 64 / 104, which keeps the rounded ends
            // in proportion. A new height has to go into the numerator too.
            var badge = LayerKit.Image(day, "PanelNewTheme", 0f, -h / 2f + 44f, 300f, 64f, art.PillFlat, UiKit.Purple, sliced: true, sliceScale: 64f / 104f);
            LayerKit.ButtonLabel(badge.Node, "TextNewTheme", 0f, 2f, 270f, 54f, 44f, UiKit.Purple);
        }
        else
        {
            var icon = LayerKit.Icon(item, "Icon", 0f, 0f, 190f, ScreenArt.Get().BallSkin);
            icon.Node.AddComponent<UiAnimator>().AddState(new UiClip("Bob", 2f, loop: true)
                .Move("", 0f, 1f, new Vector2(0f, 0f), new Vector2(0f, 8f), UiEase.InOutSine)
                .Move("", 1f, 1f, new Vector2(0f, 8f), new Vector2(0f, 0f), UiEase.InOutSine));
        }

        // A green tick over the day's prize: taken.
        var check = LayerKit.Image(day, "IconCheck", w / 2f - 62f, -h / 2f + 70f, 112f, 112f, art.Circle, UiKit.Green);
        LayerKit.Icon(check.Node, "Tick", 2f, 4f, 74f, art.Check);
        // Switched off at first, as a new card counts as not yet taken. The Appear clip shrinks
        // the tick from 2.2 times its size to 1 like a stamp and is fully opaque after 0.2 s,
        // before the shrinking ends at 0.45 s.
        check.Node.SetActive(false);
        check.Node.AddComponent<UiAnimator>().AddState(new UiClip("Appear", 0.45f)
            .Scale("", 0f, 0.45f, 2.2f, 1f, UiEase.OutBack)
            .Fade("", 0f, 0.2f, 0f, 1f));
    }

    // ---- collect after doubling a stage's coins ----

    private static Node BuildCollectReward(Node parent)
    {
        var art = UiArt.Get();
        var window = LayerKit.Window(parent, "UICollectRewardWindow", 840f, 760f, out var r);
        LayerKit.Panel(r, "Panel", 0f, -20f, 840f, 700f);
        Ribbon(r, "TextTitle", 330f, UiKit.Orange, Color.Hex("#9A4A00"));
        Prize(r, "CoinPile", 0f, 170f, 220f, RewardArt.CoinPile, Color.Hex("#FFE7A0"));
        var inside = Inside(r, -40f, 220f);
        LayerKit.Text(inside, "TextYouEarned", 0f, 62f, 660f, 60f, 40f, ThemeScreenLayer.Muted).Wrap = false;
        // The pale amount before doubling on the left, then arrow, coin and the larger yellow
        // amount on the right. The two labels have their own names, so both numbers can be written
        // separately.
        var before = LayerKit.Title(inside, "TextCurrentCoin", -190f, -34f, 250f, 96f, 66f, Color.Hex("#D9E1EC"));
        before.OutlineColor = Color.Hex("#5B6785");
        var arrow = LayerKit.Icon(inside, "Arrow", -20f, -34f, 76f, ScreenArt.Get().Arrow);
        // A quarter turn about the Z axis. This call takes radians, while the clips' rotations are
        // given in degrees.
        arrow.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        LayerKit.Icon(inside, "IconCoin", 78f, -34f, 76f, art.Coin);
        var after = LayerKit.Title(inside, "TextDoubledCoin", 215f, -30f, 230f, 110f, 86f, UiKit.Yellow);
        after.OutlineColor = Color.Hex("#8A5A00");
        // The scale track starts at 0.25 s, so the eye meets the old amount first, and it ends at
        // 0.6 s together with the clip.
        after.Node.AddComponent<UiAnimator>().AddState(new UiClip("Pop", 0.6f)
            .Scale("", 0.25f, 0.35f, 1.5f, 1f, UiEase.OutBack));
        LayerKit.Pill(r, "ButtonCollect", 0f, -265f, 460f, 130f, UiKit.Green, "TextCollect", 58f);
        Confetti(window, "Confetti", 800f);
        return window;
    }

    // ---- event ball ----

    private static Node BuildEventReward(Node parent)
    {
        var window = LayerKit.Window(parent, "UIEventRewardWindow", 840f, 980f, out var r);
        LayerKit.Panel(r, "Panel", 0f, -30f, 840f, 920f);
        Ribbon(r, "TextTitle", 440f, UiKit.Pink, Color.Hex("#A0245A"));
        var reward = LayerKit.Box(r, "Reward", 0f, 150f, 420f, 420f);
        // Used for the rays alone: the picture is null and the size is 0. The ray size of 540 must
        // be passed, because the default of size * 1.9 would give 0. The reward picture is added
        // below as its own node, above the rays and the sparkles.
        Prize(reward, "Rays", 0f, 0f, 0f, null, Color.Hex("#FFE7A0"), 540f);
        UiEffects.Add(reward, "Sparkles", 0f, 0f, 360f, 360f, UiEffects.Sparkles(new Vector2(170f, 170f)));
        var icon = LayerKit.Image(reward, "RewardIcon", 0f, 0f, 320f, 320f, ScreenArt.Get().BallSkin, Color.White);
        icon.PreserveAspect = true;
        // Swings between -6 and 10 and back in two halves of 1.2 s, so the end position matches
        // the start when the loop repeats.
        icon.Node.AddComponent<UiAnimator>().AddState(new UiClip("Bob", 2.4f, loop: true)
            .Move("", 0f, 1.2f, new Vector2(0f, -6f), new Vector2(0f, 10f), UiEase.InOutSine)
            .Move("", 1.2f, 1.2f, new Vector2(0f, 10f), new Vector2(0f, -6f), UiEase.InOutSine));
        var detail = LayerKit.Text(r, "TextDetail", 0f, -170f, 720f, 150f, 44f);
        detail.LineSpacing = 1.15f;
        LayerKit.Pill(r, "ButtonOK", 0f, -365f, 480f, 136f, UiKit.Green, "TextOK", 60f);
        Confetti(window, "Confetti", 800f);
        return window;
    }

    // ---- consent ----

    private static Node BuildAgeConfirm(Node parent)
    {
        var art = UiArt.Get();
        var window = LayerKit.Window(parent, "UIAgeConfirmWindow", 900f, 1080f, out var r);
        LayerKit.Panel(r, "Panel", 0f, -40f, 900f, 1000f);
        Picture(r, "IconShield", 0f, 430f, 190f, 190f, RewardArt.Shield, Color.White).PreserveAspect = true;
        var thanks = LayerKit.Text(r, "TextThankYou", 0f, 290f, 780f, 76f, 48f, ThemeScreenLayer.Muted);
        thanks.Wrap = false;
        LayerKit.Title(r, "TextGameName", 0f, 185f, 720f, 140f, 110f, Color.Hex("#FFF6C8")).OutlineColor = Color.Hex("#2B3A8C");
        var message = LayerKit.Text(r, "TextMessage", 0f, 30f, 760f, 150f, 42f);
        message.LineSpacing = 1.15f;

        // The tick box and its sentence sit on the window's root, over a soft backdrop row.
        LayerKit.Image(r, "ConfirmRow", 0f, -140f, 780f, 150f, UiArt.Get().PanelInner, Color.Hex("#EEF2FB"), sliced: true, sliceScale: 0.6f);
        // The picture itself takes no raycasts; the separate collider node receives the touch for
        // the button.
        var checker = Ui.Image(r, "ButtonChecker", -300f, -140f, 110f, 110f, ScreenArt.Get().CheckBox, Color.White);
        checker.RaycastTarget = false;
        LayerKit.Collider(checker.Node);
        checker.Node.AddComponent<UiButton>().PressedScale = 0.9f;
        var tick = LayerKit.Icon(checker.Node, "Checker", 6f, 8f, 96f, art.Check, UiKit.Green);
        // The box starts unticked. The tick is both the opened node and the animated one, and it
        // starts at 1.6 times its size, so it appears to drop into the box when switched on.
        tick.Node.SetActive(false);
        LayerKit.Opening(tick.Node, tick.Node).scaleStartingSize = new Vector3(1.6f, 1.6f, 1f);
        var confirm = LayerKit.Text(r, "TextConfirm", 60f, -140f, 600f, 120f, 40f);
        confirm.HAlign = UiHAlign.Left;
        confirm.LineSpacing = 1.1f;

        var play = LayerKit.Pill(r, "ButtonPlay", 0f, -360f, 480f, 144f, UiKit.Green, "TextPlay", 64f);
        // An invisible sheet over the whole button: its alpha is 0, so it shows nothing until its
        // colour is changed. Size and slice scale repeat the button's 480 by 144 and must follow
        // it.
        Ui.Image(play.Node, "Mask", 0f, 0f, 480f, 144f, art.Pill, new Color(0f, 0f, 0f, 0f), UiImageType.Sliced).SliceScale = 144f / 104f;
        play.Node.AddComponent<ButtonAnimation>();
        return window;
    }

    // ---- shared parts ----

    /// <summary>A coloured ribbon across a window's top edge with its title label.</summary>
    public static UiLabel Ribbon(Node r, string labelName, float y, Color color, Color outline, float width = 680f)
    {
        // The label is 200 narrower than the ribbon, to stay clear of its ends, and 12 above its
        // centre. The default width of 680 leaves 480 for the title and the login bonus's 720
        // leaves 520.
        LayerKit.Image(r, "Ribbon", 0f, y, width, 150f, ScreenArt.Get().Ribbon, color, sliced: true, sliceScale: 1.3f);
        var title = LayerKit.Title(r, labelName, 0f, y + 12f, width - 200f, 100f, 64f);
        title.OutlineColor = outline;
        return title;
    }

    /// <summary>A prize picture over slowly turning rays of light (rays alone when there is no picture).</summary>
    public static Node Prize(Node r, string name, float x, float y, float size, string? picture, Color rayColor, float raySize = 0f)
    {
        // The box is called name + "Prize" and the picture inside keeps the plain name, so the
        // welcome moon is found at "MoonPrize/Moon". The returned node is the box, which moves the
        // rays and the picture together.
        var box = LayerKit.Box(r, name + "Prize", x, y, size, size);
        // A ray size of zero or less means the default: a picture of 170 gets rays of 323.
        float rs = raySize > 0f ? raySize : size * 1.9f;
        var rays = Picture(box, "Rays", 0f, 0f, rs, rs, RewardArt.Rays, rayColor.WithAlpha(0.85f));
        // A full turn ends at the angle where it started, so the 14 s loop runs on without a
        // visible step.
        rays.Node.AddComponent<UiAnimator>().AddState(new UiClip("Spin", 14f, loop: true).Rotate("", 0f, 14f, 0f, -360f));
        if (picture != null)
        {
            // Added after the rays to lie on top of them. It bobs on its own node, so the rays
            // keep still apart from their turning.
            var img = Picture(box, name, 0f, 0f, size, size, picture, Color.White);
            img.PreserveAspect = true;
            img.Node.AddComponent<UiAnimator>().AddState(new UiClip("Bob", 2.4f, loop: true)
                .Move("", 0f, 1.2f, new Vector2(0f, -5f), new Vector2(0f, 7f), UiEase.InOutSine)
                .Move("", 1.2f, 1.2f, new Vector2(0f, 7f), new Vector2(0f, -5f), UiEase.InOutSine));
        }
        return box;
    }

    /// <summary>An image whose reward picture is painted when it first shows.</summary>
    public static UiImage Picture(Node parent, string name, float x, float y, float w, float h, string art, Color color, bool sliced = false)
    {
        // The image is created without a sprite; LibrarySprite gets the path to the picture
        // instead. The art argument is therefore a name below RewardArt.Root, not a full path.
        var img = Ui.Image(parent, name, x, y, w, h, null, color, sliced ? UiImageType.Sliced : UiImageType.Simple);
        img.RaycastTarget = false;
        img.Node.AddComponent<LibrarySprite>().path = RewardArt.Root + art;
        return img;
    }

    /// <summary>The soft inner panel "PanelInside" that holds what was earned.</summary>
    private static Node Inside(Node r, float y, float h)
    {
        var inside = LayerKit.Box(r, "PanelInside", 0f, y, 720f, h);
        var back = LayerKit.Image(inside, "Back", 0f, 0f, 720f, h, UiArt.Get().PanelInner, Color.Hex("#F2F5FC"), sliced: true, sliceScale: 0.6f);
        // Ties the backdrop to the box's edges, so it follows if the box is resized later.
        back.Node.RectOf().Stretch();
        return inside;
    }

    /// <summary>A coin and the earned amount "TextRewardedCoin", rolling up when it is written.</summary>
    private static void CoinAmount(Node inside, float y)
    {
        // The coin ends at x = -118 and the left-aligned number begins at -95. CentredIconText is
        // handed the coin's rect because the number's width changes with its digits, and a fixed
        // coin would leave the pair off centre.
        var coin = LayerKit.Icon(inside, "IconCoin", -170f, y, 104f, UiArt.Get().Coin);
        var amount = LayerKit.Title(inside, "TextRewardedCoin", 45f, y + 4f, 280f, 120f, 100f, UiKit.Yellow);
        amount.OutlineColor = Color.Hex("#8A5A00");
        amount.HAlign = UiHAlign.Left;
        amount.Node.AddComponent<RollingNumber>().prefix = "";
        amount.Node.AddComponent<CentredIconText>().icon = coin.Node.RectOf();
    }

    /// <summary>A small tag pinned to a button's corner (a fixed sign, not a translated text).</summary>
    private static void Tag(Node button, string name, float x, float y, string text)
    {
        var tag = UiKit.Badge(button, name, x, y, 86f, text);
        tag.Color = Color.White;
        // Relies on UiKit.Badge making a child called "Text" with a UiLabel; without either, this
        // line or the next throws.
        var label = tag.Node.Find("Text")!.GetComponent<UiLabel>()!;
        label.FontSize = 40f;
        label.OutlineWidth = 4f;
        label.OutlineColor = Color.Hex("#8A1B2C");
    }

    /// <summary>
    /// Rests for 1.1 s, then tilts 0, 3, -3, 0 degrees in three steps of 0.12 s and rests again
    /// from 1.46 s to the loop's end at 1.6 s. Each step starts at the angle where the one before
    /// ended, so keep the values chained.
    /// </summary>
    private static void Nudge(Node button) =>
        button.AddComponent<UiAnimator>().AddState(new UiClip("Nudge", 1.6f, loop: true)
            .Add("", UiAnimProperty.RotationZ, 1.1f, 0.12f, new Vector4(0f), new Vector4(3f), UiEase.OutQuad)
            .Add("", UiAnimProperty.RotationZ, 1.22f, 0.12f, new Vector4(3f), new Vector4(-3f), UiEase.InOutSine)
            .Add("", UiAnimProperty.RotationZ, 1.34f, 0.12f, new Vector4(-3f), new Vector4(0f), UiEase.InQuad));

    /// <summary>A burst of paper confetti from the top of the window, each time it shows.</summary>
    public static UiParticles Confetti(Node window, string name, float width)
    {
        // Takes the shared confetti settings and turns them into a single burst: no looping, a
        // rate of 0 and 90 pieces at once. PlayOnEnable fires it whenever the parent is switched
        // on, so no other call is needed.
        var settings = UiEffects.Confetti(width);
        settings.Loop = false;
        settings.Rate = 0f;
        settings.Burst = 90;
        settings.Duration = 0.1f;
        settings.SpeedMin = 250f;
        settings.SpeedMax = 700f;
        settings.AngleMin = 50f;
        settings.AngleMax = 130f;
        settings.PlayOnEnable = true;
        // Emits from a strip as wide as asked and 40 high, centred at y = 520 of the parent.
        return UiEffects.Add(window, name, 0f, 520f, width, 40f, settings);
    }
}
