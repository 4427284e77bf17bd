/*
 * Builds the settings window, adds a button for it to the home screen's options list and attaches
 * the SettingsWindow component. Build stacks the rows from top to bottom with small helpers:
 * RowCard makes a card, and RowLabel, HintText, Segment, Switch and SliderRow fill it. This code
 * sets up the look and the starting state; the returned component receives the window and the UI
 * controller to work with. The home screen must be built before Build runs, or the options button
 * is left out.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using P = Vortigo.Art.UiPixelCanvas;

namespace Vortigo.UI.Layer;

/// <summary>
/// The settings window over everything else: music and effects volume, language, text size, reduced motion
/// and the colour-blind palette, each row on its own soft card, with a close button and Done. Also the
/// settings button in the home screen's options list.
/// </summary>
public static class SettingsWindowLayer
{
    public const string WindowName = "UISettingsWindow";
    /// <summary>
    /// The ribbon, the close button and the rows are placed by plain numbers measured from the
    /// centre, so a new size means moving them too. The ribbon's y of 690, for instance, is half of
    /// Height.
    /// </summary>
    public const float Width = 900f, Height = 1380f;
    public static readonly Color Card = Color.Hex("#EEF3FF");
    public static readonly Color SegmentOff = Color.Hex("#D9E2F2");
    public static readonly Color Hint = Color.Hex("#6B76A0");

    /// <summary>Builds the window under the canvas root and puts its controller there (before the UI controller's, so it hears the back key first).</summary>
    public static SettingsWindow Build(Node root, UIController ui)
    {
        var art = UiArt.Get();
        var screen = ScreenArt.Get();
        // The fit height below comes to 1380 + 140 + 60 = 1580. Half of that, 790, takes in the
        // ribbon, whose top is at 690 + 75 = 765, so the title still fits when the window is
        // scaled to the screen.
        var window = LayerKit.Window(root, WindowName, Width, Height, out var r);
        // The title stands on the panel's top edge, above the window's box.
        window.GetComponent<UICommonAnimation>()!.fitHeight = Height + 2f * 70f + 60f;
        LayerKit.Panel(r, "Panel", 0f, 0f, Width, Height);
        LayerKit.Image(r, "Ribbon", 0f, 690f, 680f, 150f, screen.Ribbon, UiKit.Blue, sliced: true, sliceScale: 1.3f);
        var title = LayerKit.Title(r, "TextTitle", 0f, 702f, 500f, 100f, 70f);
        title.OutlineColor = Color.Hex("#1E4E9A");
        var close = Ui.Image(r, "ButtonClose", 405f, 642f, 104f, 104f, screen.Close, Color.White);
        close.RaycastTarget = false;
        LayerKit.Collider(close.Node);
        close.Node.AddComponent<UiButton>().PressedScale = 0.9f;

        // The y values are card centres. Music covers 477 to 583 and Effects 359 to 465, leaving a
        // gap of 12; the cards further down are 12 to 14 apart, so a taller card pushes all those
        // below it.
        SliderRow(r, "Music", 530f);
        SliderRow(r, "Effects", 412f);
        var off = LayerKit.Text(r, "TextSoundIsOff", 0f, 336f, 800f, 50f, UiKit.MinTextSize, Color.Hex("#D9731A"));
        // Hidden at first; its place between the sliders and the language card is kept free, so
        // nothing moves when it shows.
        off.Node.SetActive(false);

        var language = RowCard(r, "Language", 250f, 124f);
        RowLabel(language, "TextLanguage", 0f, 280f);
        // Three buttons of 160 at steps of 170 leave gaps of 10; the text size row does the same
        // with 200 and 210.
        Segment(language, "ButtonEnglish", "TextEnglish", -20f, 0f, 160f);
        Segment(language, "ButtonSpanish", "TextSpanish", 150f, 0f, 160f);
        Segment(language, "ButtonJapanese", "TextJapanese", 320f, 0f, 160f);

        var text = RowCard(r, "TextSize", 112f, 124f);
        RowLabel(text, "TextTextSize", 0f, 370f);
        Segment(text, "ButtonNormal", "TextNormal", 85f, 0f, 200f);
        Segment(text, "ButtonLarge", "TextLarge", 295f, 0f, 200f);

        var motion = RowCard(r, "ReducedMotion", -52f, 180f);
        RowLabel(motion, "TextReducedMotion", 34f, 520f);
        HintText(motion, "TextReducedMotionHint", -40f);
        Switch(motion, "Switch", 330f, 30f);
        // A little ball that bounces while motion is full and rests when it is reduced.
        var demo = LayerKit.Box(motion.Node, "Demo", 200f, 30f, 80f, 80f);
        var ball = LayerKit.Icon(demo, "Ball", 0f, 0f, 58f, screen.BallSkin);
        // Eases out on the way up and in on the way down, so the ball slows at the top as a thrown
        // one does. As the default state, the bounce needs no call to start it.
        ball.Node.AddComponent<UiAnimator>().AddState(new UiClip("Bounce", 0.9f, loop: true)
            .Move("", 0f, 0.45f, new Vector2(0f, -12f), new Vector2(0f, 14f), UiEase.OutQuad)
            .Move("", 0.45f, 0.45f, new Vector2(0f, 14f), new Vector2(0f, -12f), UiEase.InQuad), isDefault: true);

        var palette = RowCard(r, "ColorBlind", -268f, 228f);
        RowLabel(palette, "TextColorBlind", 64f, 520f);
        HintText(palette, "TextColorBlindHint", 4f);
        Switch(palette, "Switch", 330f, 62f);
        var swatches = LayerKit.Box(palette.Node, "Swatches", 0f, -66f, 800f, 80f);
        // One dot per ball kind, in order of enum value, named "Kind" plus the kind so it can be
        // found and coloured later. The dot for i = 4 ends at x = 74; one for i = 5 would reach
        // 166, past the left edge of ChipGo at 140.
        foreach (var (kind, i) in Enum.GetValues<BallKind>().Select((k, i) => (k, i)))
        {
            var dot = LayerKit.Image(swatches, "Kind" + kind, -330f + i * 92f, 0f, 72f, 72f, art.Circle, Color.White);
            LayerKit.Image(dot.Node, "Shine", -12f, 14f, 26f, 18f, art.Circle, Color.White.WithAlpha(0.55f));
        }
        // The state colours the palette changes, as the buttons wear them.
        StateChip(swatches, "ChipGo", 190f, UiKit.Green, art.Check);
        StateChip(swatches, "ChipStop", 310f, UiKit.Orange, screen.Close);

        var keys = LayerKit.Text(r, "TextKeysHint", 0f, -420f, 820f, 54f, UiKit.MinTextSize, Hint);
        keys.Wrap = false;
        LayerKit.Pill(r, "ButtonDone", 0f, -540f, 440f, 130f, UiKit.Green, "TextDone", 60f);
        Ui.MainButton(r, "ButtonDone");

        AddOptionsButton(ui);

        // The component sits on the root and not on the window, so switching the window off does
        // not switch it off too. Its fields are set after AddComponent returns, so code that runs
        // during the adding can't read them.
        var controller = root.AddComponent<SettingsWindow>();
        controller.window = window;
        controller.ui = ui;
        return controller;
    }

    /// <summary>
    /// Returns the card's image; the row's parts go on its node, so their y values count from the
    /// card's centre, not the window's.
    /// </summary>
    private static UiImage RowCard(Node parent, string name, float y, float h)
    {
        var card = LayerKit.Image(parent, name, 0f, y, 840f, h, UiArt.Get().PanelInner, Card, sliced: true, sliceScale: 0.9f);
        return card;
    }

    /// <summary>
    /// Works out the centre from the width, so the left edge stays at -395: a width of 330 is
    /// centred at -230, one of 520 at -135.
    /// </summary>
    private static void RowLabel(UiImage card, string name, float y, float w = 330f)
    {
        var l = LayerKit.Text(card.Node, name, -395f + w / 2f, y, w, 64f, 44f);
        l.HAlign = UiHAlign.Left;
        l.Wrap = false;
    }

    /// <summary>
    /// At 790 wide and centred, it starts at -395, in line with the row's label.
    /// </summary>
    private static void HintText(UiImage card, string name, float y)
    {
        // Under the switch, across the card: the hints are long in every language.
        var l = LayerKit.Text(card.Node, name, 0f, y, 790f, 54f, UiKit.MinTextSize, Hint);
        l.HAlign = UiHAlign.Left;
        l.Wrap = false;
    }

    /// <summary>
    /// The name becomes the card's name, and "Text" + name the label's, so "Music" gives a card
    /// Music with a label TextMusic.
    /// </summary>
    private static void SliderRow(Node r, string name, float y)
    {
        var art = UiArt.Get();
        var card = RowCard(r, name, y, 106f);
        RowLabel(card, "Text" + name, 0f);
        var track = LayerKit.Image(card.Node, "Slider", 100f, 0f, 300f, 34f, art.BarTrack, Color.White, sliced: true, sliceScale: 34f / 48f);
        // Negative insets push the touch area out by 30 on each side, making 360 by 94, which
        // still fits in the card's height of 106.
        LayerKit.Collider(track.Node).Node.RectOf().Stretch(-30f, -30f, -30f, -30f); // a thumb needs room around a thin bar
        var fill = LayerKit.Image(track.Node, "Fill", 0f, 0f, 300f, 34f, art.BarFill, UiKit.Blue, sliced: true, sliceScale: 34f / 48f);
        var fr = fill.Node.RectOf();
        // Anchor and pivot both sit at the track's left middle, so a change of width makes the
        // fill grow to the right from a fixed edge.
        fr.Anchor(0f, 0.5f);
        fr.Pivot = new Vector2(0f, 0.5f);
        fr.AnchoredPosition = Vector2.Zero;
        var knob = LayerKit.Box(track.Node, "Knob", 0f, 0f, 70f, 70f);
        LayerKit.Image(knob, "Shadow", 0f, -4f, 70f, 70f, art.Circle, new Color(0.1f, 0.12f, 0.25f, 0.25f));
        LayerKit.Image(knob, "Face", 0f, 0f, 64f, 64f, art.Circle, Color.White);
        LayerKit.Image(knob, "Dot", 0f, 0f, 26f, 26f, art.Circle, UiKit.Blue);
        var slider = track.Node.AddComponent<UiSlider>();
        slider.Fill = fill;
        slider.Knob = knob.RectOf();
        slider.Step = 0.1f;
        slider.FocusCorner = 40f;
        // Begins at x = 293. The track ends at 250 and the knob can stand out 35 beyond it, to
        // 285, so the two don't meet.
        var value = LayerKit.Text(card.Node, "TextValue", 345f, 0f, 104f, 60f, 42f);
        value.Wrap = false;
    }

    /// <summary>
    /// Each segment starts in the unselected colour, and the label loses its outline to suit that
    /// pale background. The label is looked up by the name just given to Pill.
    /// </summary>
    private static void Segment(UiImage card, string name, string labelName, float x, float y, float w)
    {
        var b = LayerKit.Pill(card.Node, name, x, y, w, 86f, SegmentOff, labelName, 42f);
        var label = b.Node.Find(labelName)!.GetComponent<UiLabel>()!;
        label.OutlineWidth = 0f;
    }

    /// <summary>
    /// Starts in the off look: a gray track with the knob 35 left of the centre. The mirrored
    /// place, 35, is the matching one on the right.
    /// </summary>
    private static void Switch(UiImage card, string name, float x, float y)
    {
        var art = UiArt.Get();
        var track = Ui.Image(card.Node, name, x, y, 150f, 80f, art.PillFlat, UiKit.Gray, UiImageType.Sliced);
        track.SliceScale = 80f / 104f;
        track.RaycastTarget = false;
        LayerKit.Collider(track.Node);
        track.Node.AddComponent<UiButton>().PressedScale = 0.92f;
        var state = LayerKit.Text(track.Node, "TextState", 0f, 2f, 80f, 52f, UiKit.MinTextSize, Color.White, 3f, Color.Hex("#00000040"));
        state.Wrap = false;
        var knob = LayerKit.Box(track.Node, "Knob", -35f, 0f, 66f, 66f);
        LayerKit.Image(knob, "Shadow", 0f, -3f, 66f, 66f, art.Circle, new Color(0.1f, 0.12f, 0.25f, 0.25f));
        LayerKit.Image(knob, "Face", 0f, 0f, 62f, 62f, art.Circle, Color.White);
    }

    private static void StateChip(Node parent, string name, float x, Color color, UiSprite icon)
    {
        var chip = LayerKit.Image(parent, name, x, 0f, 100f, 62f, UiArt.Get().Pill, color, sliced: true, sliceScale: 62f / 104f);
        LayerKit.Icon(chip.Node, "Icon", 0f, 2f, 40f, icon);
    }

    // ---- the options list's button ----

    public const string OptionsButtonPath = "UISkinAndOption/UIOptionList/ButtonSettingsSet/ButtonSettings";

    /// <summary>Widens the options list by one slot and puts the settings button in it.</summary>
    private static void AddOptionsButton(UIController ui)
    {
        // If the home screen, its list or the list's rect is missing, the method leaves without
        // adding the button.
        var list = ui.UIHomeScreen?.Find("UISkinAndOption/UIOptionList");
        var rect = list?.GetComponent<UiRect>();
        if (list == null || rect == null) return;
        const float slot = 100f;
        rect.SizeDelta += new Vector2(slot, 0f);
        // The list grows to the right of its fixed left edge: its children keep their places.
        foreach (var child in list.Children)
        {
            // Children are placed from the list's centre, which moves right by half a slot, 50,
            // when the list widens by 100. Taking 50 off each x keeps them where they were on
            // screen. The new button is added after this loop, so its own x includes the same
            // correction: 260 - 50 = 210.
            var cr = child.GetComponent<UiRect>();
            if (cr != null) cr.AnchoredPosition -= new Vector2(slot / 2f, 0f);
        }
        var set = LayerKit.Box(list, "ButtonSettingsSet", 260f - slot / 2f, 2f, 96f, 96f);
        var b = Ui.Image(set, "ButtonSettings", 0f, 0f, 96f, 96f, ScreenArt.Get().RoundButton, UiKit.Purple);
        b.RaycastTarget = false;
        LayerKit.Collider(b.Node);
        b.Node.AddComponent<UiButton>().PressedScale = 0.9f;
        LayerKit.Icon(b.Node, "Icon", 0f, 4f, 60f, SlidersIcon(list.Scene.Engine));
    }

    /// <summary>Three sliders: the settings' icon.</summary>
    public static UiSprite SlidersIcon(GameEngine engine) => engine.Assets.GetOrAdd("SettingsWindowLayer/Sliders", () =>
    {
        // Runs when the asset store has no entry under this key; later calls get the stored
        // sprite.
        var c = new P(128, 128);
        float[] knobs = { 44f, 80f, 58f };
        // Draws the bars at y = 34, 64 and 94, evenly about the middle of the 128 canvas. For each
        // one the bar comes first, then the white knob of radius 13, then the purple centre of
        // radius 6, as later fills cover earlier ones.
        for (int i = 0; i < 3; i++)
        {
            float y = 34f + i * 30f, k = knobs[i];
            c.Fill((x, yy) => P.Segment(x, yy, 22f, y, 106f, y, 6f), Color.White.WithAlpha(0.9f));
            c.Fill((x, yy) => P.Circle(x, yy, k, y, 13f), Color.White);
            c.Fill((x, yy) => P.Circle(x, yy, k, y, 6f), Color.Hex("#7A5BD6"));
        }
        return c.ToSprite("Sliders");
    });
}
