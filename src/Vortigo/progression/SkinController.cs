/*
 * Holds the catalogue of ball skins and the player's ownership of them, and shows both on the skin
 * screen. Initialize must run first: it builds skinList, marks what is owned, adds event balls and
 * only then checks the selected skin. Ownership lives twice, as file names in buyedSkinList, which
 * is what gets saved, and as the buyed flag on each Skin, so a change has to update both. Granting
 * a skin saves the list and redraws the grid; the redraw sets a scroll target, which Update then
 * approaches frame by frame.
 */
using System.Numerics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;

namespace Vortigo.Progression;

/// <summary>What the skin screen's buttons call on the game component.</summary>
public interface ISkinSelection
{
    void ChangeSkin(string newSkin);
}

/// <summary>
/// The ball skins: builds the list of every skin at start, keeps the owned ones in "buyedSkins" and the selected one under
/// "currentSkin", grants new ones at random, hands out event balls while their window is open and draws the skin screen's grid.
/// </summary>
public sealed class SkinController : Component
{
    public const string DefaultSkin = "Player/BallPlayerMetal01";
    public const string SettingsCurrentSkin = QvCore.SettingsKeys.SettingsCurrentSkin;
    public const string BonusThemeName = "Bonus";
    public const string SkinIconRoot = "Textures/UI/BallSkin/";
    public const string SkinButtonTemplate = "Prefabs/UI/IconBallSkin";
    public const string SkinLockButtonTemplate = "Prefabs/UI/IconBallSkinLock";
    public const string UnlockEffectTemplate = "Prefabs/Effect/EffectUnlockBallSkin";
    public const string ContentPath = "BallSkinScrollView/Viewport/Content";
    /// <summary>
    /// The order here is the order of a theme's skins in skinList.
    /// </summary>
    public static readonly string[] BallKinds = { "ballpanda", "balllion", "ballhedgehog", "ballbee", "ballelephant" };

    public const int BUTTON_TOP_MARGIN = 20;
    public const int BUTTON_LEFT_MARGIN = 20;

    /// <summary>
    /// Looked up by skinFile through FindSkin. Event balls are appended after LoadSkins has built
    /// the rest.
    /// </summary>
    public List<Skin> skinList = new();
    /// <summary>
    /// Skin files in the order acquired, which is also the drawing order. It may hold names that
    /// skinList lacks; they stay saved but get no button.
    /// </summary>
    public List<string> buyedSkinList = new();
    public string currentSkin = DefaultSkin;
    /// <summary>
    /// Kept equal to buyedSkinList.Count once Initialize has run, so it also counts owned names
    /// that are not in skinList.
    /// </summary>
    public int buyedSkinCount = 1;
    public int totalSkinCount = 1;
    public ThemeController? themeController;
    public LoginBonusController? loginBonusController;
    public EventBallsHelper? eventBallsHelper;
    /// <summary>
    /// True from the granting of a new event ball until GetNewEventBall is called.
    /// </summary>
    public bool flagHasEventSkin;
    public LoginBonusItem? eventSkin;

    /// <summary>The skin screen (set by the user interface), its "Root" and its scroll view.</summary>
    public Node? uiSkinScreen;
    public Node? uiSkinScreenRoot;
    public UiScrollView? scrollRect;
    public float scrollStartPosition;
    /// <summary>
    /// Normalized position: 1 shows the first row, 0 the end of the list.
    /// </summary>
    public float scrollTargetPosition;
    /// <summary>
    /// Seconds of easing since the last redraw that found the selected skin; from 1 on, Update
    /// leaves the view alone.
    /// </summary>
    public float scrollTimeElapsed;
    /// <summary>
    /// False from a grant until the redraw that plays the unlock effect.
    /// </summary>
    public bool buyedAnimated = true;

    /// <summary>Receives the clicks on owned skins (the game component).</summary>
    public ISkinSelection? gameController;

    protected override void Awake() => FindSkinScreen();

    /// <summary>Takes the skin screen's root and scroll view; called again when the screen is handed in later.</summary>
    public void SetSkinScreen(Node? screen)
    {
        uiSkinScreen = screen;
        FindSkinScreen();
    }

    private void FindSkinScreen()
    {
        // Without a screen, or without these nodes, both fields become null, and drawing and
        // scrolling then do nothing.
        uiSkinScreenRoot = uiSkinScreen?.Find("Root");
        scrollRect = uiSkinScreenRoot?.Find("BallSkinScrollView")?.GetComponent<UiScrollView>();
    }

    // ---- start ----

    public void Initialize(ThemeController? themeController, LoginBonusController? loginBonusController)
    {
        eventBallsHelper = new EventBallsHelper(WallClock.Of(Engine), Engine);
        // Read before anything is saved, because LoadBuyedSkins writes a new file when this
        // returns null.
        var stored = ReadBuyedSkins();
        this.themeController = themeController;
        this.loginBonusController = loginBonusController;
        currentSkin = QvCore.Settings.LoadString(SettingsCurrentSkin, DefaultSkin);
        Log.Info("-[Vortigo]: Default Skin for Player: " + currentSkin);
        // The order matters: LoadBuyedSkins sets flags on the records LoadSkins made, and
        // LoadEventSkins needs the owned list to tell new event balls from known ones.
        LoadSkins();
        LoadBuyedSkins(stored);
        LoadEventSkins();
        // Checked only after the event balls are in, since the selected skin may be one of them. A
        // selection whose ball is no longer listed falls back to the default, and that is saved.
        if (FindSkin(currentSkin) == null)
        {
            Log.Warning("-[Vortigo]: Skin " + currentSkin + " is not in the skin list; back to " + DefaultSkin);
            currentSkin = DefaultSkin;
            QvCore.Settings.Save(SettingsCurrentSkin, currentSkin);
        }
        totalSkinCount = skinList.Count;
    }

    private bool HasTemplate(string skinFile) =>
        Engine.Templates.Contains(CharacterController.CharacterPrefabs + skinFile);

    /// <summary>A skin whose ball cannot be drawn is left out of the list, with one log line.</summary>
    private bool Drawable(string skinFile, string source)
    {
        if (HasTemplate(skinFile)) return true;
        Log.Error($"-[Vortigo]: Skin '{skinFile}' ({source}) has no ball template; left out of the skin list.");
        return false;
    }

    /// <summary>The default skin, then the login-bonus balls, then five skins per theme.</summary>
    public void LoadSkins()
    {
        skinList = new List<Skin> { DefaultSkinData() };
        if (loginBonusController != null)
            foreach (var item in loginBonusController.GetAllBalls())
            {
                // The first item with a given file wins. The duplicate test comes first, so a
                // repeated item is dropped without a log line.
                if (FindSkin(item.prefab) != null || !Drawable(item.prefab, "login bonus day " + item.unlockDay)) continue;
                // Ownership starts as false even for a ball taken on an earlier day;
                // LoadBuyedSkins sets it afterwards from the stored list.
                skinList.Add(new Skin
                {
                    themeName = BonusThemeName, name = "ballpanda", skinFile = item.prefab, unlocked = item.unlocked, buyed = false,
                    isBonus = true, effectPrefab = item.prefabEffect ?? "", effectType = item.effectScriptType,
                    useDefaultTrailEffect = item.defaultTrailEffectEnabled == 1,
                    increaseForce = item.force, increaseResistance = item.resistance, increaseCoins = item.coins, stageEffectPrefab = null,
                });
            }
        if (themeController != null)
            foreach (var theme in themeController.GetThemeList())
            {
                // Asked once per theme and copied to its skins as unlocked. This is separate from
                // buyed: a skin can be unlocked and still not owned.
                bool selectable = themeController.IsThemeSelectable(theme);
                var balls = theme.themeData?.balls ?? new ThemeBalls();
                foreach (var kind in BallKinds)
                {
                    // "ballpanda" takes the default arm. The ?? applies to the whole switch, so a
                    // theme without data for a kind still gets a skin, with a fresh description.
                    var d = kind switch
                    {
                        "balllion" => balls.balllion,
                        "ballhedgehog" => balls.ballhedgehog,
                        "ballbee" => balls.ballbee,
                        "ballelephant" => balls.ballelephant,
                        _ => balls.ballpanda,
                    } ?? new ThemeBallsDescription();
                    string file = themeController.GetPrefabCharacterNameForTheme(kind, theme.name, false);
                    // Only this kind is left out, so a theme may end up with fewer than five
                    // skins.
                    if (!Drawable(file, "theme " + theme.name)) continue;
                    skinList.Add(new Skin
                    {
                        themeName = theme.name, name = kind, skinFile = file, unlocked = selectable, buyed = false, isBonus = false,
                        effectPrefab = "", effectType = 0, useDefaultTrailEffect = true,
                        increaseForce = d.force, increaseResistance = d.resistance, increaseCoins = d.coins, stageEffectPrefab = null,
                    });
                }
            }
    }

    /// <summary>Suffix of an unreadable "buyedSkins" kept aside rather than overwritten.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>
    /// The owned list as stored, or none when "buyedSkins" is missing or unreadable. An unreadable file is kept beside
    /// the new one, so what it held can still be recovered.
    /// </summary>
    private static List<string>? ReadBuyedSkins()
    {
        string name = GeneralConstants.SettingsBuyedSkinsFile;
        var o = QvCore.Settings.LoadObjectFromFile(name);
        // Empty names are dropped. A stored list that is empty still comes back as a list, not as
        // null, so it does not count as unreadable.
        if (o is IEnumerable<string?> list) return list.Where(s => !string.IsNullOrEmpty(s)).Select(s => s!).ToList();
        var path = Path.Combine(QvCore.Settings.DataFolder, name);
        // No file means a first start, with nothing to keep aside. A file that exists but did not
        // load as a list of strings goes on to the copy.
        if (!File.Exists(path)) return null;
        try
        {
            // Overwriting means that just the latest unreadable file is kept; without it, a second
            // failure would throw because the copy already exists.
            File.Copy(path, path + UnreadableSuffix, overwrite: true);
            Log.Warning("-[Vortigo]: " + name + " is unreadable; starting from the default skin. The old file is kept as " + name + UnreadableSuffix + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed copy is logged and not passed on, so the start continues with the default
            // skin.
            Log.Error("-[Vortigo]: " + name + " is unreadable and could not be kept aside: " + e.Message);
        }
        return null;
    }

    private void LoadBuyedSkins(List<string>? stored)
    {
        if (stored == null)
        {
            buyedSkinList = new List<string> { DefaultSkin };
            SaveBuyedSkins();
        }
        else buyedSkinList = stored;
        // The default skin must be owned at all times, as it is the fallback for the selection.
        // Here it is added in memory and reaches the file with the next save.
        if (!buyedSkinList.Contains(DefaultSkin)) buyedSkinList.Add(DefaultSkin);
        // Names are matched by exact case, as in FindSkin.
        var owned = new HashSet<string>(buyedSkinList, StringComparer.Ordinal);
        foreach (var s in skinList)
            if (owned.Contains(s.skinFile)) s.buyed = true;
        buyedSkinCount = buyedSkinList.Count;
    }

    private void LoadEventSkins()
    {
        if (eventBallsHelper == null) return;
        foreach (var item in eventBallsHelper.GetAllValidBalls(buyedSkinList))
        {
            // A ball already listed as a theme or login-bonus skin is neither granted nor
            // announced here.
            if (FindSkin(item.prefab) != null) continue;
            if (!Drawable(item.prefab, "event " + item.id)) continue;
            // Only a ball not owned yet is saved and announced, so the next start lists it without
            // announcing it again. If several are new, eventSkin holds the last one.
            if (!buyedSkinList.Contains(item.prefab))
            {
                buyedSkinList.Add(item.prefab);
                SaveBuyedSkins();
                flagHasEventSkin = true;
                eventSkin = item;
            }
            // Set as owned directly, because LoadBuyedSkins has already run and will not mark this
            // record.
            skinList.Add(new Skin
            {
                themeName = BonusThemeName, name = "ballpanda", skinFile = item.prefab, unlocked = true, buyed = true, isBonus = true,
                effectPrefab = item.prefabEffect ?? "", effectType = item.effectScriptType,
                useDefaultTrailEffect = item.defaultTrailEffectEnabled == 1,
                increaseForce = item.force, increaseResistance = item.resistance, increaseCoins = item.coins,
                stageEffectPrefab = string.IsNullOrEmpty(item.prefabStageEffect) ? null : item.prefabStageEffect,
            });
            buyedSkinCount = buyedSkinList.Count;
        }
    }

    private void SaveBuyedSkins() => QvCore.Settings.SaveObjectToFile(buyedSkinList, GeneralConstants.SettingsBuyedSkinsFile);

    /// <summary>
    /// Exact, case-sensitive match; the first hit wins, and null gives null.
    /// </summary>
    private Skin? FindSkin(string? file)
    {
        if (file == null) return null;
        foreach (var s in skinList) if (s.skinFile == file) return s;
        return null;
    }

    // ---- queries ----

    public string GetCurrentSkin() => currentSkin;
    public string GetCurrentSkinFile() => currentSkin;

    /// <summary>The selected skin (the default skin's record while the list is not built).</summary>
    public Skin GetCurrentSkinData() => FindSkin(currentSkin) ?? FindSkin(DefaultSkin) ?? DefaultSkinData();

    /// <summary>The record of the default ball.</summary>
    public static Skin DefaultSkinData() => new()
    {
        themeName = ThemeController.THEME_FLAT01, name = "ballpanda", skinFile = DefaultSkin, unlocked = true, buyed = true,
        isBonus = false, effectPrefab = "", effectType = 0, useDefaultTrailEffect = true, stageEffectPrefab = null,
    };

    public bool HasNewEventBall() => flagHasEventSkin;

    /// <summary>
    /// Clears the flag but keeps the item, so ask HasNewEventBall first; a later call returns the
    /// same ball again.
    /// </summary>
    public LoginBonusItem? GetNewEventBall()
    {
        flagHasEventSkin = false;
        return eventSkin;
    }

    /// <summary>
    /// Bonus balls do not count, since BuyNewSkin picks by theme name. Check this before calling
    /// BuyNewSkin.
    /// </summary>
    public bool CanBuyNewSkin() => skinList.Exists(s => !s.buyed && !s.isBonus);

    // ---- changes ----

    public void SetSkin(string newSkin, bool redraw)
    {
        // An unknown name leaves the selection as it was, though the redraw still happens.
        // Ownership is not tested here, so that is up to the caller.
        if (FindSkin(newSkin) != null)
        {
            currentSkin = newSkin;
            QvCore.Settings.Save(SettingsCurrentSkin, newSkin);
        }
        if (redraw) ReDrawSkinList();
    }

    /// <summary>Grants a random theme skin: each selectable theme with a missing skin is equally likely, then a locked theme's.</summary>
    public string BuyNewSkin(bool autoSelect)
    {
        // Raised in advance and taken back below if there is nothing to grant.
        buyedSkinCount += 1;
        string? file = null;
        if (themeController != null)
        {
            var candidates = new List<string>();
            // Each theme puts in one randomly picked skin, whatever number it lacks. With four
            // missing in one theme and one in another, both themes have a chance of 1/2, and each
            // of the four skins 1/8.
            foreach (var theme in themeController.GetThemeList(true, false))
                if (GetUnBuyedSkinForTheme(theme.name, false) is string f) candidates.Add(f);
            // The locked themes are reached only when no selectable theme lacks a skin. There the
            // first theme with a missing skin is taken, in list order, not a random one.
            if (candidates.Count > 0) file = candidates[Utils.GetRandom(0, candidates.Count)];
            else
                foreach (var theme in themeController.GetThemeList(false, true))
                    if (GetUnBuyedSkinForTheme(theme.name, true) is string f) { file = f; break; }
        }
        if (file == null)
        {
            // Only when called with nothing left to give, which the callers rule out.
            buyedSkinCount -= 1;
            Log.Warning("-[Vortigo]: BuyNewSkin: every theme skin is owned already.");
            return "";
        }
        buyedSkinList.Add(file);
        var skin = FindSkin(file);
        if (skin != null) skin.buyed = true;
        SaveBuyedSkins();
        // Selected without a redraw, as the one below covers it. It has to come before that
        // redraw, because the unlock effect is placed on the selected button.
        if (autoSelect) SetSkin(file, false);
        // If the screen is not there yet, the redraw returns early and the flag waits for the next
        // one.
        buyedAnimated = false;
        ReDrawSkinList();
        return file;
    }

    /// <summary>
    /// Only picks a skin and changes nothing. Null means that the theme lacks no skin or, unless
    /// forced, that it is not selectable. Theme names are compared without regard to case.
    /// </summary>
    public string? GetUnBuyedSkinForTheme(string theme, bool forceUnselectableTheme)
    {
        if (!forceUnselectableTheme && (themeController == null || !themeController.IsThemeSelectable(theme))) return null;
        var missing = skinList.Where(s => string.Equals(s.themeName, theme, StringComparison.OrdinalIgnoreCase) && !s.buyed).ToList();
        if (missing.Count == 0) return null;
        return missing[Utils.GetRandom(0, missing.Count)].skinFile;
    }

    /// <summary>
    /// The id is compared with skin files, so pass the ball's file rather than the id of its bonus
    /// item. A file missing from skinList is still saved as owned. Empty and already owned ids do
    /// nothing, which keeps the count right.
    /// </summary>
    public void UnlockBonusBall(string id)
    {
        if (string.IsNullOrEmpty(id) || buyedSkinList.Contains(id)) return;
        buyedSkinList.Add(id);
        var skin = FindSkin(id);
        if (skin != null) skin.buyed = true;
        buyedSkinCount += 1;
        SaveBuyedSkins();
    }

    /// <summary>
    /// List, flags and count are reset together. An event ball loses its ownership too, so it
    /// counts as new at the next Initialize if its event is still valid.
    /// </summary>
    public void ResetBuyedSkins()
    {
        buyedSkinList = new List<string> { DefaultSkin };
        foreach (var s in skinList) s.buyed = s.skinFile == DefaultSkin;
        buyedSkinCount = 1;
        SaveBuyedSkins();
    }

    public void DebugUnlockAllBonusBalls()
    {
        foreach (var s in skinList)
        {
            if (!s.isBonus || s.buyed) continue;
            s.buyed = true;
            if (!buyedSkinList.Contains(s.skinFile)) buyedSkinList.Add(s.skinFile);
        }
        // Counted afresh from the list, because a ball may already have been in it without its
        // flag set.
        buyedSkinCount = buyedSkinList.Count;
        SaveBuyedSkins();
    }

    // ---- the skin screen ----

    /// <summary>The picture of a skin: its template path with every "/" turned into "/Icon".</summary>
    public static string IconPath(string skinFile) => SkinIconRoot + skinFile.Replace("/", "/Icon");

    private Node? Content => uiSkinScreenRoot?.Find(ContentPath);

    /// <summary>Owned skins first, in the order they were acquired, then a lock for each missing skin.</summary>
    public void ReDrawSkinList()
    {
        var content = Content;
        if (content == null) return;
        var grid = content.GetComponent<UiGridLayout>();
        var rect = content.GetComponent<UiRect>();
        // The fallback sizes apply when the content node has no grid.
        float h = grid?.CellSize.Y ?? 300f, sy = grid?.Spacing.Y ?? 20f, top = grid?.Padding.W ?? BUTTON_TOP_MARGIN;
        int count = skinList.Count;
        // Room for all skins, locks included, at three per row. With the fallback sizes, 10 skins
        // take 4 rows: 320 * 4 + 20 + 8 = 1308.
        if (rect != null) rect.SizeDelta = new Vector2(rect.SizeDelta.X, (h + sy) * (int)MathF.Ceiling(count / 3f) + top + 8f);
        // Goes backwards so that removing a child does not shift those still to be visited.
        for (int k = content.Children.Count - 1; k >= 0; k--) content.Children[k].DestroyImmediate();

        // y is the top of the current row, and i the number, from 1, of the button being drawn.
        float y = 0f;
        int i = 1;
        foreach (var file in buyedSkinList)
        {
            var skin = FindSkin(file);
            // Skipped before i is raised, so an unlisted name leaves no gap in the grid.
            if (skin == null) continue;
            bool selected = skin.skinFile == currentSkin;
            var button = CreateSkinButton(content, new Vector2(0f, -y), skin, selected);
            if (button != null && skin.buyed)
            {
                string f = skin.skinFile;
                // The handler reads gameController at the click, so it may be set after drawing;
                // while it is null, a click does nothing.
                var b = button.GetComponent<UiButton>();
                if (b != null) b.Clicked += () => gameController?.ChangeSkin(f);
            }
            if (selected)
            {
                int rows = count / 3 - 1;
                // With 30 skins, rows is 9; the 13th button has four rows above it, so the target
                // is 1 - 4/9, about 0.56. One of the last buttons, or a list too short to have
                // rows to divide by, gives 0.
                scrollTargetPosition = i < count - 3 && rows > 0 ? 1f - y / ((h + sy) * rows) : 0f;
                scrollStartPosition = scrollRect?.NormalizedPosition ?? 1f;
                scrollTimeElapsed = 0f;
                if (!buyedAnimated && button != null)
                {
                    // The effect is a child of the button, so the next redraw removes it as well.
                    Scene.Instantiate(UnlockEffectTemplate, button);
                    buyedAnimated = true;
                }
            }
            // Every third button ends a row.
            if (i % 3 == 0) y += h + sy;
            i++;
        }
        // Bonus balls not owned yet get a lock too.
        foreach (var skin in skinList)
            if (!skin.buyed) CreateSkinLockButton(content, Vector2.Zero);
    }

    /// <summary>
    /// Returns null when the template cannot be created, which callers must check.
    /// </summary>
    public Node? CreateSkinButton(Node parent, Vector2 buttonPosition, Skin skinData, bool selected)
    {
        var b = Scene.Instantiate(SkinButtonTemplate, parent);
        if (b == null) return null;
        var rect = b.GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = buttonPosition;
        var icon = b.Find("Icon")?.GetComponent<UiImage>() ?? b.GetComponent<UiImage>();
        // For example, "Player/BallPlayerMetal01" gives
        // "Textures/UI/BallSkin/Player/IconBallPlayerMetal01". If there is no such picture, the
        // template's own stays.
        var sprite = UiSpriteLibrary.Of(Engine).Get(IconPath(skinData.skinFile));
        if (icon != null && sprite != null) icon.Sprite = sprite;
        b.Find("SkinSelected")?.SetActive(selected);
        b.Find("SkinUnselected")?.SetActive(!selected);
        Stat(b, "BallStats/Power", "TextPowerStats", skinData.increaseForce, "");
        Stat(b, "BallStats/Resistance", "TextResistanceStats", skinData.increaseResistance, "");
        Stat(b, "BallStats/Coin", "TextCoinStats", skinData.increaseCoins, "%");
        return b;
    }

    /// <summary>
    /// A bonus of 0 hides its badge; a coin bonus of 5 reads "+5%". A template without the badge is
    /// left alone.
    /// </summary>
    private static void Stat(Node button, string path, string label, int value, string suffix)
    {
        var n = button.Find(path);
        if (n == null) return;
        n.SetActive(value > 0);
        var text = n.Find(label)?.GetComponent<UiLabel>();
        if (text != null) text.Text = "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>
    /// The lock gets no click handler.
    /// </summary>
    public Node? CreateSkinLockButton(Node parent, Vector2 buttonPosition)
    {
        var b = Scene.Instantiate(SkinLockButtonTemplate, parent);
        var rect = b?.GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = buttonPosition;
        return b;
    }

    /// <summary>Eases the scroll view to the selected skin, unless the player is scrolling.</summary>
    protected override void Update()
    {
        if (uiSkinScreen == null || !uiSkinScreen.Showing || scrollRect == null) return;
        // While the view is dragged or still gliding, the target follows it, so the easing finds
        // no distance to cover and does not pull the view back afterwards.
        if (MathF.Abs(scrollRect.Velocity) > 0.001f || scrollRect.IsDragging) scrollTargetPosition = scrollRect.NormalizedPosition;
        float pos = scrollRect.NormalizedPosition;
        if (scrollTimeElapsed < 1f && MathF.Abs(pos - scrollTargetPosition) > 1e-4f)
        {
            // Starting again from the current position makes each step a growing share of what is
            // left. From 1 to 0 in frames of 0.1 s, the view goes to 0.9, 0.72, then 0.504, and it
            // lands exactly once a second has passed.
            scrollStartPosition = pos;
            // Real time: the menus ease on while the game clock is stopped.
            scrollTimeElapsed += Time.UnscaledDeltaTime;
            scrollRect.NormalizedPosition = scrollStartPosition + (scrollTargetPosition - scrollStartPosition) * Math.Clamp(scrollTimeElapsed, 0f, 1f);
        }
    }
}
