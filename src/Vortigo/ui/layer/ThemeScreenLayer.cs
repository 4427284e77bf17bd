using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>
/// The stage-theme screen: title, unlocked counter, the list of themes (one row each, built from the row
/// templates below by <see cref="ThemeListView"/>) and a close button.
/// </summary>
public static class ThemeScreenLayer
{
    public const string RowTemplate = "Prefabs/UI/StageSkin";
    public const string LockRowTemplate = "Prefabs/UI/StageSkinLock";
    public const string ContentPath = "StageSkinScrollView/Viewport/Content";
    public const float RowWidth = 880f, RowHeight = 230f, RowSpacing = 26f, ListTop = 20f;

    public static readonly Color Selected = Color.Hex("#FFE89A");
    public static readonly Color LockPanel = Color.Hex("#DCE3F0");
    public static readonly Color Muted = Color.Hex("#6A7597");

    public static void RegisterTemplates(GameEngine engine)
    {
        engine.Templates.Register(RowTemplate, BuildRow);
        engine.Templates.Register(LockRowTemplate, BuildLockRow);
    }

    public static void Build(Node root, UIController ui)
    {
        var screen = ScreenArt.Get();
        var window = LayerKit.Window(root, "UIThemeScreen", 980f, 1640f, out var r);
        ui.UIThemeScreen = window;
        LayerKit.Panel(r, "Panel", 0f, -40f, 980f, 1560f);
        LayerKit.Image(r, "Ribbon", 0f, 740f, 700f, 150f, screen.Ribbon, UiKit.Blue, sliced: true, sliceScale: 1.3f);
        LayerKit.Title(r, "TextStageSkins", 0f, 752f, 520f, 100f, 66f).OutlineColor = Color.Hex("#1E4E9A");
        SkinScreenLayer.CloseButton(r);
        SkinScreenLayer.Counter(r, "SkinUnlocked", 0f, 615f, screen.ThemeIsland, UiKit.Blue);

        var (scroll, _) = SkinScreenLayer.ScrollList(r, "StageSkinScrollView", 0f, -115f, 920f, 1380f);
        var grid = scroll.Content!.Node.AddComponent<UiGridLayout>();
        grid.Columns = 1;
        grid.CellSize = new Vector2(RowWidth, RowHeight);
        grid.Spacing = new Vector2(0f, RowSpacing);
        grid.Padding = new Vector4(0f, 24f, 0f, ListTop);
        window.AddComponent<ThemeListView>();
        Ui.MainButton(r, "ButtonClose");
    }

    /// <summary>An unlocked theme: its sky card and island, title, how it was unlocked, a full bar, and the mark while it is in use.</summary>
    private static Node BuildRow(GameScene scene)
    {
        var row = RowBase(scene, "StageSkin", Color.White);
        var selected = LayerKit.Panel(row, "SkinSelected", 0f, 0f, RowWidth, RowHeight, Selected);
        selected.RaycastTarget = false;
        selected.Node.RectOf().Stretch();
        selected.Node.SetSiblingIndex(1);
        // Across the row's top edge: a long title runs where a tag inside the corner would sit.
        var tag = LayerKit.Image(selected.Node, "Tag", 300f, 104f, 230f, 54f, UiArt.Of(scene.Engine).PillFlat, UiKit.Green, sliced: true, sliceScale: 54f / 104f);
        LayerKit.Icon(tag.Node, "Check", -84f, 2f, 42f, UiArt.Of(scene.Engine).Check);
        var tagText = LayerKit.ButtonLabel(tag.Node, "TextSelected", 22f, 2f, 160f, 48f, 42f, UiKit.Green);
        tagText.Wrap = false;
        LayerKit.Opening(selected.Node, tag.Node);
        selected.Node.SetActive(false);
        TextBlock(row, UiKit.Ink, UiKit.Green);

        LayerKit.Collider(row);
        row.AddComponent<UiButton>().PressedScale = 0.95f;
        return row;
    }

    /// <summary>A theme still to unlock: its picture dimmed behind a lock, the condition and how far along it is.</summary>
    private static Node BuildLockRow(GameScene scene)
    {
        var row = RowBase(scene, "StageSkinLock", LockPanel);
        row.Find("Backdrop")!.GetComponent<UiImage>()!.Color = Color.Hex("#8E9AB5");
        row.Find("IconStageSkin")!.GetComponent<UiImage>()!.Color = Color.Hex("#5B6785B0");
        LayerKit.Icon(row, "Lock", PictureX, 0f, 96f, UiArt.Of(scene.Engine).Lock, Color.White);
        TextBlock(row, Muted, UiKit.Orange);
        return row;
    }

    private const float PictureX = -262f;

    private static Node RowBase(GameScene scene, string name, Color panelColor)
    {
        var row = scene.CreateNode(name);
        row.AddComponent<UiRect>().SizeDelta = new Vector2(RowWidth, RowHeight);
        var panel = LayerKit.Panel(row, "SkinUnselected", 0f, 0f, RowWidth, RowHeight, panelColor);
        panel.RaycastTarget = false;
        panel.Node.RectOf().Stretch();
        LayerKit.Image(row, "Backdrop", PictureX, 0f, 300f, 196f, UiArt.Of(scene.Engine).Circle, Color.White);
        var island = LayerKit.Image(row, "IconStageSkin", PictureX, -8f, 190f, 190f, ScreenArt.Get().ThemeIsland, Color.White);
        island.PreserveAspect = true;
        return row;
    }

    private static void TextBlock(Node row, Color info, Color bar)
    {
        var art = UiArt.Of(row.Scene.Engine);
        // A margin off the picture's edge, so a title does not touch it.
        var title = LayerKit.Box(row, "PanelTitle", 163f, 58f, 494f, 76f);
        var t = LayerKit.Text(title, "TextTitle", 0f, 0f, 494f, 76f, 54f, UiKit.Ink);
        t.HAlign = UiHAlign.Left;
        t.Wrap = false;
        // Over the bar and its percentage, so it may run on to the row's edge: Spanish needs the room.
        var msg = LayerKit.Text(row, "TextUnlockInfo", 170f, -4f, 508f, 56f, UiKit.MinTextSize, info);
        msg.HAlign = UiHAlign.Left;
        msg.Wrap = false;

        var progress = LayerKit.Box(row, "ProgressBar", 150f, -70f, 520f, 46f);
        var track = LayerKit.Image(progress, "ProgressBarBase", -47f, 0f, 374f, 40f, art.BarTrack, Color.White, sliced: true, sliceScale: 40f / 48f);
        var fill = LayerKit.Image(track.Node, "ProgressBar", 0f, 0f, 374f, 40f, art.BarFill, bar, sliced: true, sliceScale: 40f / 48f);
        var fr = fill.Node.RectOf();
        fr.Anchor(0f, 0.5f);
        fr.Pivot = new Vector2(0f, 0.5f);
        fr.AnchoredPosition = Vector2.Zero;
        var pct = LayerKit.Text(progress, "TextPercentage", 205f, 2f, 110f, 50f, 40f, UiKit.Ink);
        pct.Wrap = false;
        pct.HAlign = UiHAlign.Right;
    }
}
