/*
 * Assembles the home screen as a tree of named nodes, inactive until it is shown. Build creates
 * the layer, hands it to the UI controller, and then adds the title block, four video offers, the
 * button row with its options list, and the skin hint, each through its own helper. Many parts
 * start hidden because they depend on the state of the game. Looping animations are placed on
 * inner nodes where an outer node holds the position. OptionListRestore sets the options list to
 * the controller's current state each time it is enabled.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>
/// The home screen: the title with the play button and stage line, the bonus-video offers at the sides, the
/// skin and theme buttons with the folding options list, the skin tutorial hint and the version line.
/// </summary>
public static class HomeScreenLayer
{
    /// <summary>
    /// Shared by the skin button and its tutorial hand, so moving the column moves both.
    /// </summary>
    public const float ColumnX = -376.5f;
    /// <summary>
    /// Offset of the offers from the centre of the screen; the left side uses the negated x.
    /// </summary>
    public const float BonusSlotX = 400f, BonusSlotY = 150f;

    public static void Build(Node root, UIController ui)
    {
        var home = LayerKit.Layer(root, "UIHomeScreen", active: false);
        ui.UIHomeScreen = home;

        var version = LayerKit.Text(home, "VersionText", 150f, 36f, 240f, 50f, UiKit.MinTextSize, Color.Hex("#FFFFFFB0"));
        // Anchored to the bottom-left corner, so the line stays there when the canvas changes
        // size.
        version.Node.RectOf().Anchor(0f, 0f);
        version.HAlign = UiHAlign.Left;

        BuildTitle(home);
        // Two offers share each side's slot: double coins and bonus stage on the right, big ball
        // and life saver on the left. All are built hidden, and showing both of one side would lay
        // them over each other. The left side opens 0.08 s later.
        BonusButton(home, "UIButtonDoubleCoin", "ButtonDoubleCoin", "TextDoubleCoin", BonusSlotX, ScreenArt.Get().Coins2, UiKit.Orange, 0.0f);
        BonusButton(home, "UIButtonBonusStage", "ButtonSpecialBonus", "TextSpecialBonus", BonusSlotX, ScreenArt.Get().Gift, UiKit.Purple, 0.0f);
        BonusButton(home, "UIButtonDoubleSize", "ButtonDoubleSize", "TextBigBall", -BonusSlotX, ScreenArt.Get().BigBall, UiKit.Blue, 0.08f);
        BonusButton(home, "UIButtonLifeSaver", "ButtonLifeSaver", "TextLifeSaver", -BonusSlotX, ScreenArt.Get().LifeSaver, UiKit.Pink, 0.08f);
        BuildSkinAndOption(home, ui);
        BuildSkinTutorial(home);
        Ui.MainButton(home, "UITitle/Play/ButtonPlay");
    }

    private static void BuildTitle(Node home)
    {
        // Low enough that the unfolded options list above it stays clear of the name.
        var title = LayerKit.Box(home, "UITitle", 0f, -345f, 1080f, 420f, 0.5f, 1f);
        // A soft light behind the name keeps it apart from the stage behind it.
        LayerKit.Image(title, "TitleGlow", 0f, 120f, 820f, 330f, UiArt.Get().Glow, Color.Hex("#FFFFFF8C"));
        var name = LayerKit.Title(title, "TextGameTitle", 0f, 130f, 560f, 170f, 150f, Color.Hex("#FFF6C8"));
        name.OutlineColor = Color.Hex("#2B3A8C");
        name.OutlineWidth = 12f;
        name.ShadowOffset = new Vector2(0f, -12f);
        name.ShadowColor = Color.Hex("#1F2A5566");

        var play = LayerKit.Box(title, "Play", 0f, -90f, 700f, 300f);
        var glow = LayerKit.Image(play, "Glow", 0f, -30f, 640f, 300f, UiArt.Get().Glow, Color.Hex("#FFFFFF80"));
        // The light breathes on its own node, which leaves the play button's scale free for its
        // opening and its press.
        glow.Node.AddComponent<UiAnimator>().AddState(new UiClip("Breathe", 1.6f, loop: true)
            .Scale("", 0f, 0.8f, 0.92f, 1.06f, UiEase.InOutSine)
            .Scale("", 0.8f, 0.8f, 1.06f, 0.92f, UiEase.InOutSine));

        var stage = LayerKit.Title(play, "TextCurrentStage", 0f, 100f, 600f, 84f, 64f);
        // Hidden until there is a stage line to show.
        stage.Node.SetActive(false);

        var button = LayerKit.Pill(play, "ButtonPlay", 0f, -30f, 500f, 170f, UiKit.Green, "TextPlay", 86f, active: false);
        // Room for the large text size: the word grows with it rather than shrinking back.
        button.Node.Find("TextPlay")!.RectOf().SizeDelta = new Vector2(430f, 132f);
        // The button opens from 70% of its size rather than from nothing.
        LayerKit.Opening(button.Node, button.Node, UICommonAnimation.AnimationType.Scale).scaleStartingSize = new Vector3(0.7f, 0.7f, 1f);

        // The "coins x2" tag on the play button once the video for doubled coins was watched.
        var tag = LayerKit.Box(button.Node, "DoubleCoin", 232f, 80f, 230f, 76f, active: false);
        var tagRoot = LayerKit.Box(tag, "Root", 0f, 0f, 230f, 76f);
        LayerKit.Opening(tag, tagRoot).scaleStartingSize = new Vector3(0.2f, 0.2f, 1f);
        // The slice scale follows the height: 76 / 104 is about 0.73, so the rounded ends shrink
        // with the pill.
        var pill = LayerKit.Image(tagRoot, "DoubleCoin", 0f, 0f, 230f, 76f, UiArt.Get().Pill, UiKit.Orange, sliced: true, sliceScale: 76f / 104f);
        var l = LayerKit.ButtonLabel(pill.Node, "TextDoubleCoin", 0f, 3f, 206f, 58f, 42f, UiKit.Orange);
        l.Wrap = false;
        // A tilt of 0.14 radians, about 8 degrees clockwise.
        tagRoot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.14f);
    }

    /// <summary>A video offer: a round card with its picture, a video badge and its label, bobbing gently.</summary>
    private static void BonusButton(Node home, string holderName, string buttonName, string labelName, float x, UiSprite icon, Color color, float delay)
    {
        // The holder keeps the slot position and the active flag; Root inside it carries the
        // motion. The bob writes Root's position around zero, so on the holder it would pull the
        // offer out of its slot to the centre of the screen.
        var holder = LayerKit.Box(home, holderName, x, BonusSlotY, 240f, 280f, active: false);
        var root = LayerKit.Box(holder, "Root", 0f, 0f, 240f, 280f);
        LayerKit.Opening(holder, root, delay: delay);
        // From -6 up to 8 in 1.2 s and back in another 1.2 s, ending where it began so the loop is
        // smooth.
        root.AddComponent<UiAnimator>().AddState(new UiClip("Bob", 2.4f, loop: true)
            .Move("", 0f, 1.2f, new Vector2(0f, -6f), new Vector2(0f, 8f), UiEase.InOutSine)
            .Move("", 1.2f, 1.2f, new Vector2(0f, 8f), new Vector2(0f, -6f), UiEase.InOutSine));
        root.AddComponent<RandomStartAnimation>();

        var art = ScreenArt.Get();
        var card = Ui.Image(root, buttonName, 0f, 30f, 200f, 200f, art.RoundButton, color);
        // The picture does not take touches itself; the collider added to its node is there for
        // that, apart from the drawn image.
        card.RaycastTarget = false;
        LayerKit.Collider(card.Node);
        card.Node.AddComponent<UiButton>().PressedScale = 0.9f;
        LayerKit.Icon(card.Node, "Icon", 0f, 10f, 124f, icon);
        LayerKit.Icon(card.Node, "IconVideo", 70f, 66f, 70f, art.VideoBadge);
        LayerKit.Title(card.Node, labelName, 0f, -124f, 290f, 60f, 44f);
    }

    private static void BuildSkinAndOption(Node home, UIController ui)
    {
        var art = UiArt.Get();
        var screen = ScreenArt.Get();
        var row = LayerKit.Box(home, "UISkinAndOption", 0f, -100f, 1080f, 160f, 0.5f, 1f);

        // The options list folds out of the gear, to its right.
        var gear = Ui.Image(row, "ButtonOption", -460f, 0f, 110f, 110f, screen.RoundButton, Color.Hex("#7C8AB8"));
        gear.RaycastTarget = false;
        LayerKit.Collider(gear.Node);
        gear.Node.AddComponent<UiButton>().PressedScale = 0.9f;
        LayerKit.Icon(gear.Node, "Icon", 0f, 4f, 70f, screen.Gear);

        var list = LayerKit.Image(row, "UIOptionList", -395f, 0f, 420f, 116f, art.PillFlat, Color.Hex("#FFFFFFF0"), sliced: true, sliceScale: 116f / 104f);
        list.RaycastTarget = true;
        var lr = list.Node.RectOf();
        lr.Pivot = new Vector2(0f, 0.5f);
        // With the pivot on its left edge the 420 wide list covers -395 to 25, starting 10 past
        // the gear's right edge at -405. Scaling x then unfolds it to the right; with a centred
        // pivot it would grow both ways and cover the gear.
        lr.AnchoredPosition = new Vector2(-395f, 0f);
        var option = LayerKit.Text(list.Node, "TextOption", -112f, 2f, 180f, 60f, 42f);
        option.Wrap = false;
        // Offsets are from the list's centre, whose right edge is at 210: the 96 wide sets cover
        // 12 to 108 and 112 to 208, so a wider button needs a wider list.
        var soundSet = LayerKit.Box(list.Node, "ButtonSoundSet", 60f, 2f, 96f, 96f);
        // The on and off buttons of a set lie exactly on top of each other, so one of each pair is
        // meant to be active at a time; which one is not decided here.
        ToggleButton(soundSet, "ButtonSoundOn", art.SoundOn, UiKit.Blue);
        ToggleButton(soundSet, "ButtonSoundOff", art.SoundOff, UiKit.Gray);
        var vibrationSet = LayerKit.Box(list.Node, "ButtonVibrationSet", 160f, 2f, 96f, 96f);
        ToggleButton(vibrationSet, "ButtonVibrationOn", art.VibrationOn, UiKit.Green);
        ToggleButton(vibrationSet, "ButtonVibrationOff", art.VibrationOff, UiKit.Gray);
        var animator = list.Node.AddComponent<UiAnimator>();
        // State names come from the controller's constants, so both sides play the same clips.
        // Folding is the default state, and each movement ends slightly before its clip does: 0.2
        // of 0.22 s and 0.32 of 0.35 s.
        animator.AddState(new UiClip(UIController.CloseOptionListState, 0.22f)
            .Add("", UiAnimProperty.ScaleX, 0f, 0.2f, new Vector4(1f), new Vector4(0f), UiEase.InBack), isDefault: true);
        animator.AddState(new UiClip(UIController.OpenOptionListState, 0.35f)
            .Add("", UiAnimProperty.ScaleX, 0f, 0.32f, new Vector4(0f), new Vector4(1f), UiEase.OutBack));
        list.Node.AddComponent<OptionListRestore>().ui = ui;
        // Folded from the start, so the list is not seen open before the animator first runs.
        list.Node.LocalScale = new Vector3(0f, 1f, 1f);

        RoundLabeledButton(row, "ButtonSkin", "TextBallSkin", ColumnX, -205f, screen.BallSkin, UiKit.Pink);
        // Looks the button up by the name given just above, so it has to come after that call.
        LayerKit.Badge(row.Find("ButtonSkin")!, "Notification", 54f, 52f, LayerKit.BadgeSize);
        var theme = RoundLabeledButton(row, "ButtonTheme", "TextTheme", -460f, -405f, screen.ThemeIsland, UiKit.Blue);
        // The theme button starts hidden and has to be switched on by other code.
        theme.SetActive(false);
    }

    /// <summary>
    /// Returns the button's node so that the caller can hide it or add to it.
    /// </summary>
    private static Node RoundLabeledButton(Node parent, string name, string labelName, float x, float y, UiSprite icon, Color color)
    {
        var b = Ui.Image(parent, name, x, y, 136f, 136f, ScreenArt.Get().RoundButton, color);
        b.RaycastTarget = false;
        LayerKit.Collider(b.Node);
        b.Node.AddComponent<UiButton>().PressedScale = 0.9f;
        LayerKit.Icon(b.Node, "Icon", 0f, 6f, 96f, icon);
        LayerKit.Title(b.Node, labelName, 0f, -92f, 220f, 56f, 44f);
        return b.Node;
    }

    private static void ToggleButton(Node set, string name, UiSprite icon, Color color)
    {
        var b = Ui.Image(set, name, 0f, 0f, 96f, 96f, ScreenArt.Get().RoundButton, color);
        b.RaycastTarget = false;
        LayerKit.Collider(b.Node);
        b.Node.AddComponent<UiButton>().PressedScale = 0.9f;
        LayerKit.Icon(b.Node, "Icon", 0f, 4f, 60f, icon);
    }

    private static void BuildSkinTutorial(Node home)
    {
        // The row hangs 100 below the top and the skin button 205 below that; another 40 down
        // gives -345. With x at -376.5 + 110 = -266.5, the hand sits to the lower right of the
        // button.
        var hint = LayerKit.Box(home, "TutorialSkin", ColumnX + 110f, -100f - 205f - 40f, 120f, 120f, 0.5f, 1f, active: false);
        var hand = LayerKit.Icon(hint, "Hand", 0f, 0f, 110f, ScreenArt.Get().Hand);
        hand.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        // The clip moves the hint node itself, so its points are full positions and not offsets:
        // from (-266.5, -345) to (-286.5, -325), 20 left and 20 up towards the button, and back.
        // The y values are written out, so a change to the row's or button's height must be
        // repeated here.
        hint.AddComponent<UiAnimator>().AddState(new UiClip("Point", 0.9f, loop: true)
            .Move("", 0f, 0.45f, new Vector2(ColumnX + 110f, -345f), new Vector2(ColumnX + 90f, -325f), UiEase.InOutSine)
            .Move("", 0.45f, 0.45f, new Vector2(ColumnX + 90f, -325f), new Vector2(ColumnX + 110f, -345f), UiEase.InOutSine));
    }
}

/// <summary>Puts the options list back in the state the controller holds whenever the home screen shows again.</summary>
public sealed class OptionListRestore : Component
{
    public UIController? ui;

    protected override void OnEnable()
    {
        var animator = GetComponent<UiAnimator>();
        // The builder assigns ui after adding the component, so an enable that comes before that
        // does nothing.
        if (animator == null || ui == null) return;
        // Starting at time 1 puts the clip at its end, so the list appears already open or folded
        // instead of replaying the movement each time the screen returns.
        animator.Play(ui.isOptionsVisible ? UIController.OpenOptionListState : UIController.CloseOptionListState, 0, 1f);
    }
}
