/*
 * Builds one screen that shows the UI toolkit's elements, then keeps it moving. Build runs once:
 * it creates the canvas, a 1080 × 1920 page and a stack of titled sections, and hands the parts
 * that must change to a UiGalleryDriver on the page node. The driver starts the endless tweens in
 * Start and does the timed replays and label updates in Update, while buttons call back into its
 * click methods. Several links go by node or clip name, so those strings must stay the same on
 * both sides.
 */
using System.Globalization;
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Game;

namespace Vortigo.UI;

/// <summary>
/// The developer view of the UI toolkit (--ui-gallery): every element kind, state and animation on one
/// screen, with its texts in the language of --lang and a block in all three languages.
/// </summary>
public static class UiGallery
{
    public const string SceneName = "UiGallery";
    /// <summary>
    /// The smallest text size, in reference units: at 540 × 960 (half the reference width) it draws 20 px
    /// high, capitals 12 px — what reads at a glance on a phone.
    /// </summary>
    public const float MinTextSize = 40f;

    /// <summary>
    /// Sections are placed by top edge and height, measured down from the page top: -170 with 300
    /// ends at -470, the next starts at -480, and the last, -1786 with 130, ends at -1916, just
    /// inside the 1920 page. Making one taller means moving those below it.
    /// </summary>
    public static void Build(GameScene scene)
    {
        // Without registered launch options a default object stands in, and a null language then
        // falls back to "en".
        var options = scene.Engine.Services.Get<LaunchOptions>() ?? new LaunchOptions();
        string lang = options.Language ?? "en";
        string T(string key) => UiGalleryTexts.Get(key, lang);
        var art = UiArt.Get();

        var canvas = Ui.Canvas(scene);
        var bg = Ui.Fill(canvas.Node, "Background").Node.AddComponent<UiImage>();
        bg.Sprite = art.Sky;
        bg.RaycastTarget = false;

        // Anchor and pivot are both at the top centre, so y = 0 is the page's top edge and
        // positions inside it run downwards as negative numbers.
        var page = Ui.Rect(canvas.Node, "Gallery", 0, 0, 1080, 1920, 0.5f, 1f);
        page.Pivot = new Vector2(0.5f, 1f);
        var root = page.Node;
        var driver = root.AddComponent<UiGalleryDriver>();
        // The driver needs the language itself, because it formats the click counter again long
        // after Build has returned.
        driver.Language = lang;

        // ---- header ----
        var title = UiKit.Text(root, "TextTitle", 0, -80, 620, 110, T("Title"), 84, Color.White, 7f);
        title.ShadowOffset = new Vector2(0, -6);
        title.Wrap = false;
        title.ShrinkToFit = true;
        // Sparkles takes half sizes: 300 × 50 spawns stars over 600 × 100, which leaves 10 units
        // free on each side of the 620 × 120 rectangle.
        UiEffects.Add(root, "EffectSparkles", 0, -80, 620, 120, UiEffects.Sparkles(new Vector2(300, 50)));

        var coinBox = Ui.Image(root, "CoinCounter", -390, -80, 250, 84, art.PillFlat, Color.Hex("#1F2A5566"), UiImageType.Sliced);
        // The slice scale follows the pill's height, here 84 / 104 or about 0.81; the section tags
        // use the same divisor with their height of 60.
        coinBox.SliceScale = 84 / 104f;
        UiKit.Icon(coinBox.Node, "IconCoin", -88, 0, 80, art.Coin);
        var coins = UiKit.Text(coinBox.Node, "TextStageScore", 30, 2, 160, 70, "12.5K", 52, Color.White, 5f);
        coins.Wrap = false;
        // The starting text "12.5K" equals what the driver writes at its first update, so the
        // counter does not jump.
        driver.Coins = coins;
        UiKit.Icon(root, "IconRank", 300, -80, 96, art.RankBadges[2]);
        var pause = UiKit.PillButton(root, "ButtonPause", 430, -80, 100, 100, UiKit.Blue, "");
        UiKit.Icon(pause.Node, "Icon", 0, 4, 56, art.Pause);

        // ---- buttons ----
        var buttons = Section(root, "Buttons", -170, 300, T("Buttons"));
        // Colours and names are paired by index, and each name serves as both node name suffix and
        // text key.
        var colors = new[] { UiKit.Green, UiKit.Orange, UiKit.Blue, UiKit.Pink };
        var names = new[] { "Play", "Double", "Retry", "Skins" };
        // Three wide buttons on top, so every language's label fits at full size; the skins button below.
        for (int i = 0; i < 4; i++)
        {
            // The first three sit at x = -336, 0 and 336; at 312 wide that leaves gaps of 24.
            var b = i < 3
                ? UiKit.PillButton(buttons, "Button" + names[i], -336 + i * 336, 44, 312, 100, colors[i], T(names[i]))
                : UiKit.PillButton(buttons, "Button" + names[i], -381, -76, 230, 96, colors[i], T(names[i]));
            b.Clicked += driver.CountClick;
        }
        // Looks up the button from the loop's last pass by its node name, so renaming "Skins" in
        // the array would break this line.
        UiKit.Badge(buttons.Find("ButtonSkins")!, "Notification", 96, 34, 80, "!");
        // The second row sits wholly inside the card.
        var locked = UiKit.PillButton(buttons, "ButtonLocked", -108, -76, 310, 96, UiKit.Gray, T("Locked"));
        locked.Interactable = false;
        UiKit.Icon(locked.Node, "IconLock", -118, 4, 60, art.Lock);
        // The label is found by the name "Text" plus the button's name. It is then moved and
        // narrowed to make room for the lock: the lock ends at x = -88 and the label starts at 34
        // - 103 = -69.
        var lockedText = locked.Node.Find("TextButtonLocked")!.RectOf();
        lockedText.AnchoredPosition = new Vector2(34, 4);
        lockedText.Width = 206;
        // Held at the pressed scale of 0.9: its text starts larger so it still reads.
        var pressed = UiKit.PillButton(buttons, "ButtonPressed", 194, -76, 280, 96, UiKit.Purple, T("Pressed"), MinTextSize / 0.9f + 1f);
        pressed.Node.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        // The pressed look is set by hand, 15 percent of the way to black, since nobody is holding
        // this button.
        pressed.Node.GetComponent<UiImage>()!.Color = Color.Lerp(UiKit.Purple, Color.Black, 0.15f);
        driver.Clicks = UiKit.Text(buttons, "TextClicks", 418, -76, 156, 80, string.Format(CultureInfo.InvariantCulture, T("Clicks"), 0), 40, UiKit.Ink);

        // ---- icons ----
        var icons = Section(root, "Icons", -480, 224, T("Icons"));
        // The order matters: the loop below picks by index which sprites get a coloured disk, so
        // inserting one shifts that choice.
        var sprites = new[]
        {
            art.Coin, art.Force, art.Resistance, art.CoinIncome, art.Star, art.Lock, art.RankBadges[0], art.RankBadges[1],
            art.Pause, art.Play, art.SoundOn, art.SoundOff, art.VibrationOn, art.VibrationOff, art.Check, art.RankBadges[2],
        };
        for (int i = 0; i < sprites.Length; i++)
        {
            // Eight icons to a row: index 10 gives row 1, column 2, and so x = -183, y = -56.
            int row = i / 8, col = i % 8;
            // Indices 8 to 14 run from Pause to Check and get a disk, green for Check and blue for
            // the others. Index 15 is a rank badge and is drawn plain like the first row.
            bool tinted = i >= 8 && i < 15;
            var holder = Ui.Rect(icons, "Icon" + i, -427 + col * 122, 44 - row * 100, 96, 96);
            if (tinted)
            {
                var disk = Ui.Image(holder.Node, "Back", 0, 0, 92, 92, art.Circle, i == 14 ? UiKit.Green : UiKit.Blue);
                disk.RaycastTarget = false;
            }
            UiKit.Icon(holder.Node, "Image", 0, 0, tinted ? 60 : 90, sprites[i]);
        }

        // ---- text ----
        var text = Section(root, "Text", -714, 600, T("Text"));
        var langs = UiGalleryTexts.Languages;
        // Takes the first three entries of Languages, one column each, whatever language the rest
        // of the page uses; a shorter list would throw here.
        for (int i = 0; i < 3; i++)
        {
            var clear = UiKit.Text(text, "TextClear" + langs[i], -330 + i * 330, 235, 320, 110, UiGalleryTexts.Get("Clear", langs[i]), 42, UiKit.Yellow, 5f);
            clear.LineSpacing = 0.95f;
            var para = UiKit.Text(text, "TextParagraph" + langs[i], -330 + i * 330, 40, 316, 280, UiGalleryTexts.Get("Paragraph", langs[i]), 40, UiKit.Ink);
            para.HAlign = UiHAlign.Left;
            para.VAlign = UiVAlign.Top;
        }
        var rich = UiKit.Text(text, "TextRich", 0, -128, 960, 64, T("Rich"), 44, UiKit.Ink);
        rich.Wrap = false;
        // The alignments and their text keys are parallel arrays, so both must keep the same
        // order.
        var alignBox = new[] { UiHAlign.Left, UiHAlign.Center, UiHAlign.Right };
        var alignKey = new[] { "Left", "Center", "Right" };
        for (int i = 0; i < 3; i++)
        {
            var back = Ui.Image(text, "AlignBox" + i, -330 + i * 330, -192, 316, 60, art.PanelInner, Color.Hex("#DDE7FF"), UiImageType.Sliced);
            back.SliceScale = 0.5f;
            back.RaycastTarget = false;
            var l = UiKit.Text(back.Node, "Text", 0, 0, 286, 56, T(alignKey[i]), 40, UiKit.Ink);
            l.HAlign = alignBox[i];
        }
        var shrinkBack = Ui.Image(text, "ShrinkBox", -210, -258, 580, 64, art.PanelInner, Color.Hex("#FFE7A8"), UiImageType.Sliced);
        shrinkBack.SliceScale = 0.5f;
        var shrink = UiKit.Text(shrinkBack.Node, "Text", 0, 0, 550, 58, T("Shrink"), 52, Color.Hex("#8A4B00"));
        shrink.Wrap = false;
        shrink.ShrinkToFit = true;
        // It may shrink to fit, never below what reads at a glance.
        shrink.MinFontSize = MinTextSize;
        var big = UiKit.Text(text, "TextGold", 310, -250, 400, 88, "+1,250", 76, UiKit.Yellow, 7f);
        big.ShadowOffset = new Vector2(0, -7);

        // ---- bars and count-down ----
        var bars = Section(root, "Bars", -1324, 210, T("Bars"));
        UiKit.Text(bars, "TextForce", -300, 62, 300, 48, T("Force"), 40, UiKit.Ink).HAlign = UiHAlign.Left;
        driver.Gauge = UiKit.ProgressBar(bars, "BarBase", -230, 22, 440, 36, UiKit.Orange, 0.6f);
        UiKit.Text(bars, "TextStage", -300, -24, 300, 48, T("Wave"), 40, UiKit.Ink).HAlign = UiHAlign.Left;
        var stageBar = UiKit.ProgressBar(bars, "StageBarBase", -230, -64, 440, 36, UiKit.Green, 0.5f);
        for (int i = 1; i < 4; i++)
        {
            // The marks go on the parent of the returned image, not on the image itself, so they
            // do not depend on the bar's own width. They divide 440 units into quarters, at x =
            // -110, 0 and 110.
            var mark = Ui.Image(stageBar.Node.Parent!, "UIDivisionLine" + i, -220 + 440 * i / 4f, 0, 8, 36, null, Color.Hex("#FFFFFFCC"));
            mark.RaycastTarget = false;
        }
        driver.CountDown = BuildCountDown(bars, 210, -4, T("Continue"));

        // ---- animations ----
        var anim = Section(root, "Animations", -1544, 230, T("Animations"));
        var kinds = new[] { UICommonAnimation.AnimationType.Scale, UICommonAnimation.AnimationType.ScaleX, UICommonAnimation.AnimationType.ScaleY };
        for (int i = 0; i < 3; i++)
        {
            var box = UiKit.Panel(anim, "Anim" + kinds[i], -430 + i * 160, 44, 150, 96, Color.Hex("#FFF4D6"));
            var ca = box.Node.AddComponent<UICommonAnimation>();
            // Root and type are set after the component is attached; the driver's later off-and-on
            // switch replays the box with these values.
            ca.root = box.Node;
            ca.animationType = kinds[i];
            UiKit.Text(box.Node, "Text", 0, 0, 140, 50, kinds[i].ToString(), 40, UiKit.Ink);
            driver.Openers.Add(box.Node);
        }
        var eases = new[] { UiEase.Linear, UiEase.OutQuad, UiEase.OutBack, UiEase.OutBounce, UiEase.OutElastic };
        for (int i = 0; i < eases.Length; i++)
        {
            var lane = Ui.Rect(anim, "Ease" + eases[i], 250, 90 - i * 40, 520, 40);
            var name = UiKit.Text(lane.Node, "Text", -150, 0, 210, 40, eases[i].ToString(), 40, UiKit.Ink);
            name.HAlign = UiHAlign.Right;
            // There are five curves but four colours, so the modulo gives the last dot the first
            // colour again.
            var dot = Ui.Image(lane.Node, "Dot", -20, 0, 26, 26, art.Circle, colors[i % colors.Length]);
            dot.RaycastTarget = false;
            // The driver reads this list once, in Start, so dots have to be added during Build.
            driver.EaseDots.Add((dot.Node, eases[i]));
        }
        driver.Options = BuildOptionList(anim, -370, -58, T("Options"), driver);

        // ---- scroll view with a grid, and a row of coins that flip ----
        var scroll = Section(root, "Scroll", -1786, 130, T("Scroll"));
        for (int i = 0; i < 3; i++)
        {
            var c = Ui.Image(scroll, "BobCoin" + i, 300 + i * 82, -6, 64, 64, art.Coin, Color.White);
            c.RaycastTarget = false;
            var an = c.Node.AddComponent<UiAnimator>();
            // The clip works with absolute positions, so each coin needs its own home; it moves
            // between y = -14 and y = 2.
            var home = new Vector2(300 + i * 82, -14);
            // Two halves of 0.6 seconds fill the 1.2 second loop. Each track ends on the value it
            // began with, so the loop repeats without a jump, and narrowing to 0.2 and back makes
            // the coin appear to flip.
            an.AddState(new UiClip("Bob", 1.2f, loop: true)
                .Move("", 0f, 0.6f, home, home + new Vector2(0, 16), UiEase.InOutSine)
                .Move("", 0.6f, 0.6f, home + new Vector2(0, 16), home, UiEase.InOutSine)
                .Add("", UiAnimProperty.ScaleX, 0f, 0.6f, new Vector4(1f), new Vector4(0.2f), UiEase.InOutSine)
                .Add("", UiAnimProperty.ScaleX, 0.6f, 0.6f, new Vector4(0.2f), new Vector4(1f), UiEase.InOutSine), isDefault: true);
            c.Node.AddComponent<RandomStartAnimation>();
        }

        var view = Ui.Rect(scroll, "Viewport", -230, -8, 560, 100);
        view.Node.AddComponent<UiRectMask>();
        // The cell, ball and shine images below turn their raycasts off, so the viewport carries
        // its own target for pointer input.
        var hit = view.Node.AddComponent<GraphicCast>();
        hit.RaycastTarget = true;
        var sv = view.Node.AddComponent<UiScrollView>();
        // Anchored and pivoted at the top, so the content hangs down from the viewport's upper
        // edge.
        var content = Ui.Rect(view.Node, "Content", 0, 0, 560, 400, 0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var grid = content.Node.AddComponent<UiGridLayout>();
        grid.CellSize = new Vector2(96, 96);
        grid.Spacing = new Vector2(12, 12);
        // Five cells of 96 with four gaps of 12 take 528 units, which fits the 560 wide content;
        // 24 cells make five rows, the last one short.
        grid.Columns = 5;
        grid.Padding = new Vector4(0, 10, 0, 10);
        sv.Content = content;
        var ballColors = new[] { "#FF6B6B", "#FFD93D", "#6BCB77", "#4D96FF", "#B983FF", "#FF9F45", "#2EC4B6", "#F15BB5", "#9B5DE5", "#00BBF9", "#FEE440", "#00F5D4" };
        for (int i = 0; i < 24; i++)
        {
            // Cells are created at 0, 0 because the grid layout sets their positions. Index 2
            // plays the selected skin, with a warm back and a check mark, and those from index 9
            // on show a lock.
            var cell = Ui.Image(content.Node, "Skin" + i, 0, 0, 96, 96, art.PanelInner, i == 2 ? Color.Hex("#FFF1B8") : Color.White, UiImageType.Sliced);
            cell.SliceScale = 0.6f;
            cell.RaycastTarget = false;
            var ball = Ui.Image(cell.Node, "Ball", 0, 0, 70, 70, art.Circle, Color.Hex(ballColors[i % ballColors.Length]));
            ball.RaycastTarget = false;
            var shine = Ui.Image(cell.Node, "Shine", -13, 15, 21, 15, art.Circle, Color.White.WithAlpha(0.6f));
            shine.RaycastTarget = false;
            if (i >= 9) UiKit.Icon(cell.Node, "IconLock", 25, -25, 40, art.Lock);
            if (i == 2) UiKit.Icon(cell.Node, "IconCheck", 28, -28, 38, art.Check, UiKit.Green);
        }
        driver.Scroll = sv;
        driver.ScrollText = UiKit.Text(scroll, "TextScroll", 130, -8, 140, 60, "1.00", 40, UiKit.Ink);

        // ---- effects over everything ----
        UiEffects.Add(root, "EffectConfetti", 0, 10, 1080, 20, UiEffects.Confetti(1080));
        // Centred on the rank icon in the header, which has the same position of 300, -80; the
        // driver keeps the component to replay it.
        driver.Respawn = UiEffects.Add(root, "EffectRespawn", 300, -80, 40, 40, UiEffects.RespawnBurst());

        // Everything on the page was placed from the page's top edge.
        foreach (var child in root.Children) child.RectOf().Anchor(0.5f, 1f);
    }

    /// <summary>
    /// Turns a top edge and a height into a centred panel: top -480 and height 224 give a centre of
    /// -592. The returned node is the parent for the section's content, whose coordinates therefore
    /// count from the panel's centre.
    /// </summary>
    private static Node Section(Node root, string name, float top, float height, string title)
    {
        var panel = UiKit.Panel(root, "Section" + name, 0, top - height / 2f, 1040, height);
        panel.RaycastTarget = false;
        var t = UiKit.Text(panel.Node, "TextSection", 0, height / 2f - 4, 600, 56, title, MinTextSize, Color.White, 4f, Color.Hex("#4A5A9ACC"));
        t.Wrap = false;
        var tag = Ui.Image(panel.Node, "Tag", 0, height / 2f - 4, 460, 60, UiArt.Get().PillFlat, Color.Hex("#7B8CDE"), UiImageType.Sliced);
        tag.SliceScale = 60 / 104f;
        tag.RaycastTarget = false;
        // The tag is created after its label, so it has to move to the front of the sibling order
        // or it would be drawn over the title.
        tag.Node.SetSiblingIndex(0);
        tag.Node.SetAsFirstSibling();
        return panel.Node;
    }

    /// <summary>
    /// Builds a ring, a number and a continue button under one layout node. The helper component
    /// goes on last, when its children already exist, and nothing is passed to it here, so keep the
    /// node names as they are.
    /// </summary>
    private static CountDownHelper BuildCountDown(Node parent, float x, float y, string continueText)
    {
        var art = UiArt.Get();
        var layout = Ui.Rect(parent, "UICountDown", x, y, 600, 196);
        var circle = Ui.Rect(layout.Node, "CountDownCircle", -120, 0, 150, 150);
        var back = Ui.Image(circle.Node, "Back", 0, 0, 150, 150, art.Circle, Color.Hex("#1F2A5540"));
        back.RaycastTarget = false;
        var fill = Ui.Image(circle.Node, "Circle", 0, 0, 150, 150, art.Ring, UiKit.Pink);
        // Filled with a radial method lets the ring be drawn as a partial arc, where a plain image
        // would show it whole.
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Radial360;
        fill.RaycastTarget = false;
        UiKit.Text(circle.Node, "TextCountDownNumber", 0, 2, 120, 110, "5", 84, Color.White, 6f);
        UiKit.PillButton(layout.Node, "UIButtonContinue", 134, 0, 290, 96, UiKit.Green, continueText, MinTextSize);
        return layout.Node.AddComponent<CountDownHelper>();
    }

    /// <summary>
    /// The button only calls the driver, which plays a clip on the animator returned here. Build
    /// stores that animator in driver.Options; until then a toggle would flip the flag and play
    /// nothing.
    /// </summary>
    private static UiAnimator BuildOptionList(Node parent, float x, float y, string text, UiGalleryDriver driver)
    {
        var art = UiArt.Get();
        var holder = Ui.Rect(parent, "UISkinAndOption", x, y, 300, 100);
        var toggle = UiKit.PillButton(holder.Node, "ButtonOptions", -20, 0, 250, 96, UiKit.Purple, text, MinTextSize);
        toggle.Clicked += driver.ToggleOptions;
        var list = UiKit.Panel(holder.Node, "UIOptionList", 250, 0, 250, 110, Color.Hex("#EEF1FF"));
        var sound = UiKit.PillButton(list.Node, "ButtonSoundOn", -55, 2, 86, 80, UiKit.Blue, "");
        UiKit.Icon(sound.Node, "Icon", 0, 3, 54, art.SoundOn);
        var vib = UiKit.PillButton(list.Node, "ButtonVibrationOff", 45, 2, 86, 80, UiKit.Gray, "");
        UiKit.Icon(vib.Node, "Icon", 0, 3, 54, art.VibrationOff);
        var animator = list.Node.AddComponent<UiAnimator>();
        // Must equal the list panel's position above, because both clips move in absolute
        // coordinates and would otherwise make the list jump.
        var pos = new Vector2(250, 0);
        // Closed is the default state, which matches the driver's optionsOpen starting as false.
        // The clip names must match the strings in ToggleOptions.
        animator.AddState(new UiClip("CloseOptionListNoAD", 0.25f)
            .Add("", UiAnimProperty.ScaleX, 0f, 0.2f, new Vector4(1f), new Vector4(0f), UiEase.InBack)
            .Move("", 0f, 0.2f, pos, new Vector2(120, 0), UiEase.InQuad), isDefault: true);
        animator.AddState(new UiClip("OpenOptionListNoAD", 0.35f)
            .Add("", UiAnimProperty.ScaleX, 0f, 0.3f, new Vector4(0f), new Vector4(1f), UiEase.OutBack)
            .Move("", 0f, 0.3f, new Vector2(120, 0), pos, UiEase.OutQuad));
        return animator;
    }
}

/// <summary>Keeps the gallery moving: replays openings, loops the gauge and the count-down, toggles the options list.</summary>
public sealed class UiGalleryDriver : Component
{
    public string Language = "en";
    /// <summary>
    /// Build fills these references; they are nullable, and the code that uses them skips its part
    /// when one is missing.
    /// </summary>
    public UiLabel? Coins, Clicks, ScrollText;
    public UiImage? Gauge;
    public CountDownHelper? CountDown;
    public UiAnimator? Options;
    public UiScrollView? Scroll;
    public UiParticles? Respawn;
    public readonly List<Node> Openers = new();
    public readonly List<(Node dot, UiEase ease)> EaseDots = new();
    private int clicks;
    private bool optionsOpen;
    /// <summary>
    /// The next values are points on the clock t, not remaining times. nextCount starts at 0, so
    /// the count-down begins at the first update, while the openings wait until 2.2 seconds.
    /// </summary>
    private float t, nextOpen = 2.2f, nextCount, nextOptions = 1.0f, nextBurst = 0.8f;
    /// <summary>
    /// -1 can never be a computed value here, so the first update always writes both the gauge and
    /// the coin text.
    /// </summary>
    private int shownPercent = -1, shownCoins = -1;

    public void CountClick()
    {
        clicks++;
        if (Clicks != null) Clicks.Text = string.Format(CultureInfo.InvariantCulture, UiGalleryTexts.Get("Clicks", Language), clicks);
    }

    /// <summary>
    /// Called by the button and by the timer in Update. Both flip the same flag, so after a click
    /// the next timed call reverses what the user did.
    /// </summary>
    public void ToggleOptions()
    {
        optionsOpen = !optionsOpen;
        Options?.Play(optionsOpen ? "OpenOptionListNoAD" : "CloseOptionListNoAD");
    }

    protected override void Start()
    {
        // Each dot swings to x = 240 and back without end, at the same duration, so the curves can
        // be compared side by side.
        foreach (var (dot, ease) in EaseDots)
            dot.Tweens().Move(dot, new Vector2(240, 0), 1.2f, ease).SetLoops(-1, yoyo: true).SetUnscaled();
        StartRoutine(KickScroll());
    }

    private System.Collections.IEnumerator KickScroll()
    {
        yield return new Vortigo.Engine.Time.WaitSeconds(0.6f);
        // A single push, so that the list scrolls once by itself after 0.6 seconds; later movement
        // is left to the scroll view.
        if (Scroll != null) Scroll.Velocity = 450f;
    }

    protected override void Update()
    {
        // Unscaled time keeps the gallery running even when the game's time scale is zero.
        t += Time.UnscaledDeltaTime;
        if (t >= nextOpen)
        {
            // The next time counts from now rather than from the missed mark, so a long frame
            // causes one replay instead of several in a row.
            nextOpen = t + 2.2f;
            // Off and on within one update makes each box become enabled again, which is how its
            // opening is replayed.
            foreach (var n in Openers) { n.SetActive(false); n.SetActive(true); }
        }
        if (t >= nextCount && CountDown != null)
        {
            nextCount = t + 7f;
            CountDown.StartCount();
        }
        if (t >= nextOptions)
        {
            nextOptions = t + 2.5f;
            ToggleOptions();
        }
        if (t >= nextBurst && Respawn != null)
        {
            nextBurst = t + 1.6f;
            Respawn.Play();
        }
        if (Gauge != null)
        {
            // Runs from 0 to 99 in 2.5 seconds and starts over: at t = 3 it is 120 % 100 = 20.
            int pct = (int)(t * 40f % 100f);
            if (pct != shownPercent)
            {
                shownPercent = pct;
                // The floor of 44 holds up to 8 percent, where the product is 40; from 9 percent
                // on, at 45, the product counts.
                Gauge.Node.RectOf().Width = Math.Max(44f, 500f * pct / 100f);
            }
        }
        if (Coins != null)
        {
            int c = 12500 + (int)(t * 37f);
            // Integer division drops the last two digits, so the text is rebuilt only when the
            // hundreds change, about every 2.7 seconds at 37 coins a second.
            if (c / 100 != shownCoins)
            {
                shownCoins = c / 100;
                Coins.Text = (c / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + "K";
            }
        }
        if (Scroll != null && ScrollText != null)
        {
            var s = Scroll.NormalizedPosition.ToString("0.00", CultureInfo.InvariantCulture);
            // Comparing the rounded text first avoids assigning the label while the position moves
            // by less than it can show.
            if (s != ScrollText.Text) ScrollText.Text = s;
        }
    }
}
