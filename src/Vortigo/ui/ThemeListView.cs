using System.Globalization;
using System.Numerics;
using QvCore;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Progression;
using Vortigo.UI.Layer;

namespace Vortigo.UI;

/// <summary>
/// The rows of the theme screen: one per theme the player can be offered, the unlocked ones as buttons that
/// choose the theme, the others as locks with their condition and progress. The list eases to the theme in use
/// unless the player is scrolling.
/// </summary>
public sealed class ThemeListView : Component
{
    public UiScrollView? scrollRect;
    public float scrollStartPosition;
    public float scrollTargetPosition = 1f;
    public float scrollTimeElapsed = 1f;

    private UIController? ui;
    private Node? content;

    // Looked up on first use: the screen is hidden when the list is first drawn, before its own creation step.
    private void FindParts()
    {
        scrollRect ??= Node.Find("Root/StageSkinScrollView")?.GetComponent<UiScrollView>();
        content ??= Node.Find("Root/" + ThemeScreenLayer.ContentPath);
    }

    /// <summary>Hands the theme controller its list drawing.</summary>
    public void Attach(UIController owner, ThemeController themes)
    {
        ui = owner;
        themes.redrawThemeList = Redraw;
    }

    private bool opening;

    /// <summary>Draws the list for the screen about to open (a hidden screen's list is drawn only then).</summary>
    public void DrawForOpening(ThemeController themes)
    {
        opening = true;
        try { themes.ReDrawThemeList(); }
        finally { opening = false; }
    }

    public void Redraw(ThemeController themes)
    {
        // Start-up and every change of theme ask for the list; its pictures are painted only when someone looks.
        if (!opening && !Node.Showing) return;
        FindParts();
        if (content == null) return;
        var grid = content.GetComponent<UiGridLayout>();
        float h = grid?.CellSize.Y ?? ThemeScreenLayer.RowHeight;
        float sy = grid?.Spacing.Y ?? ThemeScreenLayer.RowSpacing;
        float top = grid?.Padding.W ?? ThemeScreenLayer.ListTop;
        var list = themes.GetThemeList();
        int n = list.Count;
        for (int k = content.Children.Count - 1; k >= 0; k--) content.Children[k].DestroyImmediate();
        var rect = content.GetComponent<UiRect>();
        if (rect != null) rect.SizeDelta = new Vector2(rect.SizeDelta.X, (h + sy) * n + top + 8f);

        var translation = ui?.translationService ?? TranslationService.Instance;
        float y = 0f;
        for (int i = 1; i <= n; i++)
        {
            var theme = list[i - 1];
            bool selected = theme.name == themes.currentTheme;
            string message = themes.GetThemeUnlockText(theme);
            string title = theme.themeData == null ? theme.name : translation.GetText(theme.themeData.textTitleId);
            if (themes.IsThemeSelectable(theme))
            {
                var row = CreateSkinButton(content, title, message, theme, selected, 100f);
                var button = row?.GetComponent<UiButton>();
                string name = theme.name;
                if (button != null) button.Clicked += () => ui?.gameController?.ChangeTheme(name);
                var tag = row?.Find("SkinSelected/Tag/TextSelected")?.GetComponent<UiLabel>();
                if (tag != null) tag.Text = translation.GetText("ThemeSkinsSelected");
            }
            else CreateSkinLockButton(content, title, message, theme, themes.GetThemeRemainToUnlock(theme));

            if (selected)
            {
                scrollTargetPosition = i < n ? 1f - y / ((h + sy) * (n - 1) + top) : 0f;
                scrollStartPosition = scrollRect?.NormalizedPosition ?? 1f;
                scrollTimeElapsed = 0f;
            }
            y += h + sy;
        }
    }

    private Node? CreateSkinButton(Node parent, string title, string message, ThemeObject theme, bool selected, float completePercent)
    {
        var row = CreateRow(ThemeScreenLayer.RowTemplate, parent, title, message, theme, completePercent);
        row?.Find("SkinSelected")?.SetActive(selected);
        // The golden panel of the theme in use covers the plain one.
        row?.Find("SkinUnselected")?.SetActive(!selected);
        return row;
    }

    private Node? CreateSkinLockButton(Node parent, string title, string message, ThemeObject theme, float completePercent) =>
        CreateRow(ThemeScreenLayer.LockRowTemplate, parent, title, message, theme, completePercent);

    private Node? CreateRow(string template, Node parent, string title, string message, ThemeObject theme, float completePercent)
    {
        var row = Scene.Instantiate(template, parent);
        if (row == null) return null;
        SetText(row, "PanelTitle/TextTitle", title);
        SetText(row, "TextUnlockInfo", message);
        SetPictures(row, theme);
        SetProgress(row, completePercent);
        return row;
    }

    private static void SetText(Node row, string path, string text)
    {
        var label = row.Find(path)?.GetComponent<UiLabel>();
        if (label != null) label.Text = text;
    }

    private void SetPictures(Node row, ThemeObject theme) =>
        ShowThemePictures(Engine, theme.name, theme.themeData, row.Find("IconStageSkin")?.GetComponent<UiImage>(), row.Find("Backdrop")?.GetComponent<UiImage>());

    /// <summary>A theme's island (painted from its palette the first time) and its sky card, on the images given.</summary>
    public static void ShowThemePictures(GameEngine engine, string theme, ThemeData? data, UiImage? island, UiImage? backdrop)
    {
        if (data == null) return;
        var library = UiSpriteLibrary.Of(engine);
        string iconPath = UIController.StageIconPicturePath + theme;
        if (!library.Contains(iconPath))
            library.Register(iconPath, ScreenArt.Get().StageIcon(theme, data.palette.top, data.palette.rim, data.palette.under, data.palette.deco));
        var sprite = library.Get(iconPath);
        if (island != null && sprite != null) island.Sprite = sprite;
        if (backdrop != null)
            backdrop.Sprite = RewardArt.ThemeCard(engine, theme, data.lighting.GetBackdropTopColor(), data.lighting.GetBackdropBottomColor(), HtmlColor.Parse(data.palette.deco));
    }

    private static void SetProgress(Node row, float percent)
    {
        float p = Math.Clamp(percent, 0f, 100f);
        var fill = row.Find("ProgressBar/ProgressBarBase/ProgressBar")?.GetComponent<UiRect>();
        var track = row.Find("ProgressBar/ProgressBarBase")?.GetComponent<UiRect>();
        if (fill != null && track != null)
        {
            // The fill's rounded ends need its height as the least width.
            float w = track.SizeDelta.X * p / 100f;
            fill.Node.SetActive(p > 0f);
            fill.SizeDelta = new Vector2(Math.Max(track.SizeDelta.Y, w), fill.SizeDelta.Y);
        }
        SetText(row, "ProgressBar/TextPercentage", ((int)percent).ToString(CultureInfo.InvariantCulture) + "%");
    }

    protected override void Update()
    {
        var scroll = scrollRect;
        if (scroll == null) return;
        if (scroll.IsDragging || MathF.Abs(scroll.Velocity) > 0.001f)
        {
            scrollTargetPosition = scroll.NormalizedPosition;
            return;
        }
        float pos = scroll.NormalizedPosition;
        if (scrollTimeElapsed < 1f && MathF.Abs(pos - scrollTargetPosition) > 1e-4f)
        {
            scrollStartPosition = pos;
            scrollTimeElapsed += Time.UnscaledDeltaTime;
            scroll.NormalizedPosition = scrollStartPosition + (scrollTargetPosition - scrollStartPosition) * Math.Clamp(scrollTimeElapsed, 0f, 1f);
        }
    }
}
