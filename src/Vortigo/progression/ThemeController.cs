/*
 * Loads the stage themes when the component awakes, makes fog and light nodes for them once, and
 * from then on only switches those nodes on and off. Awake sets the order: the list must be loaded
 * before the saved theme can be checked, and the nodes must exist before the current theme's fog
 * and lights are shown. Later queries look themes up by name in the shared themeList, and several
 * fall back to currentTheme. Unlock checks also read the stage controller found in Awake and the
 * day counter handed in through SetController.
 */
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;

namespace Vortigo.Progression;

/// <summary>The login-bonus day counter, as themes that unlock on a login day read it.</summary>
public interface ILoginBonusDays
{
    /// <summary>
    /// Compared with the theme's unlock amount by "at least", so an amount of 7 unlocks at a count
    /// of 7.
    /// </summary>
    long GetBonusCount();
}

/// <summary>
/// The stage themes: loads them, makes every theme's fog and lights once, answers template paths and
/// lighting, keeps the selected theme and decides which themes are unlocked.
/// </summary>
public sealed class ThemeController : Component
{
    public const string THEME_FLAT01 = "Flat01";
    public const string THEME_GRASS = "Grass";
    /// <summary>
    /// The two bonus names are kept out of the player's list and out of the lookups by stage;
    /// IsBonusName tests for them.
    /// </summary>
    public const string THEME_BONUS = "Bonus";
    public const string THEME_SPECIAL_BONUS = "SpecialBonus";
    /// <summary>
    /// These three must match the data's unlock.type exactly. A theme of another type stays locked
    /// unless debugForceAllThemes is set, and has no unlock text and 0 percent progress.
    /// </summary>
    public const string THEME_TYPE_INSTALL = "install";
    public const string THEME_TYPE_STAGE_CLEAR = "stageClear";
    public const string THEME_TYPE_LOGIN_BONUS = "loginBonus";
    public const int BUTTON_LEFT_MARGIN = 20;

    public const string ThemeDefaultId = THEME_FLAT01;
    public const string SettingsCurrentTheme = QvCore.SettingsKeys.SettingsCurrentTheme;
    public const string ThemeDataResource = "Data/themes";
    public const string StagePrefabRoot = "Prefabs/Stage/";

    public string currentTheme = ThemeDefaultId;
    public List<ThemeObject> themeList = new();
    public ThemeModel? themeModel;
    public StageController? stageController;
    /// <summary>
    /// Null until SetController is called; login-bonus themes count as locked until then.
    /// </summary>
    public ILoginBonusDays? loginBonusController;
    /// <summary>
    /// Opens every listed theme that has data, whatever its unlock rule; the progress percentage
    /// ignores it.
    /// </summary>
    public bool debugForceAllThemes;

    /// <summary>Resolves a translation key with its arguments (the translation service unless replaced).</summary>
    public Func<string, object[], string>? translate;

    /// <summary>Rebuilds the theme screen's buttons; set by the user interface.</summary>
    public Action<ThemeController>? redrawThemeList;

    protected override void Awake()
    {
        stageController = GetComponent<StageController>();
        currentTheme = QvCore.Settings.LoadString(SettingsCurrentTheme, ThemeDefaultId);
        Log.Info("-[Vortigo]: Current Theme: " + currentTheme);
        LoadThemes();
        if (!ValidTheme(currentTheme) && ValidTheme(ThemeDefaultId))
        {
            // A saved theme the data no longer has (renamed or removed): back to the default look.
            Log.Warning($"-[Vortigo]: Saved theme '{currentTheme}' is unknown, using {ThemeDefaultId}");
            currentTheme = ThemeDefaultId;
            QvCore.Settings.Save(SettingsCurrentTheme, currentTheme);
        }
        // Needs the loaded list, and must come before the two Show calls: nodes are created
        // inactive, so without those calls no theme's fog or lights would be visible.
        CreateThemeObjects();
        ShowThemeFog(currentTheme);
        ShowThemeLight(currentTheme);
        // Until the game lights the stage in play, the world shows the selected theme's colours rather than the renderer's defaults.
        var data = themeList.FirstOrDefault(t => t.name == currentTheme)?.themeData;
        if (data != null) ThemeLighting.Apply(Scene, data.lighting);
    }

    /// <summary>Reads "Data/themes" and builds the theme list without scene objects.</summary>
    public void LoadThemes()
    {
        // Read adds the default and the two bonus themes when the data lacks them, so the list is
        // never without them.
        themeModel = ThemeModel.Read(Engine);
        // The new entries carry no fog or lights. After a reload, CreateThemeObjects has to run
        // again before the Show methods have anything to switch.
        themeList = new List<ThemeObject>();
        foreach (var t in themeModel.themes)
            themeList.Add(new ThemeObject { name = t.id, themeData = t, fromStageNumber = t.fromStage, toStageNumber = t.toStage });
    }

    /// <summary>
    /// Empties the scene's "Lighting" and "Fog" nodes, then fills them per theme. A scene without
    /// one of these nodes simply gets no objects of that kind.
    /// </summary>
    private void CreateThemeObjects()
    {
        var lighting = Scene.Find("Lighting");
        var fog = Scene.Find("Fog");
        DestroyChildren(lighting);
        DestroyChildren(fog);
        foreach (var t in themeList)
        {
            if (fog != null)
            {
                // For "Grass" this is "Prefabs/Stage/Grass/FakeFogGrass"; light prefabs take their
                // file name from the data instead.
                t.fog = Scene.Instantiate(StagePrefabRoot + t.name + "/FakeFog" + t.name, fog);
                t.fog?.SetActive(false);
            }
            if (lighting != null && t.themeData != null)
                foreach (var name in t.themeData.lightPrefab)
                {
                    var light = Scene.Instantiate(StagePrefabRoot + t.name + "/" + name, lighting);
                    // A light that could not be made is left out, so the lights list holds no
                    // nulls and its users need no check.
                    if (light == null) continue;
                    light.SetActive(false);
                    t.lights.Add(light);
                }
        }
    }

    private static void DestroyChildren(Node? node)
    {
        if (node == null) return;
        // Runs from the last child to the first, so removing one does not shift the indexes still
        // to be visited.
        for (int i = node.Children.Count - 1; i >= 0; i--) node.Children[i].DestroyImmediate();
    }

    public void SetController(ILoginBonusDays? loginBonus) => loginBonusController = loginBonus;

    public string GetTheme() => currentTheme;

    private static bool IsBonusName(string? name) => name is THEME_BONUS or THEME_SPECIAL_BONUS;

    /// <summary>The themes offered to the player, in data order.</summary>
    public List<ThemeObject> GetThemeList() => themeList.Where(t => !IsBonusName(t.name)).ToList();

    /// <summary>
    /// Each theme is judged by one flag only: (true, false) gives the unlocked themes, (false,
    /// true) the locked ones, and both false an empty list.
    /// </summary>
    public List<ThemeObject> GetThemeList(bool addSelectables, bool addUnselectables) =>
        GetThemeList().Where(t => IsThemeSelectable(t) ? addSelectables : addUnselectables).ToList();

    public bool IsThemeSelectable(ThemeObject? themeObject)
    {
        if (themeObject == null) return false;
        // Comes before the data check, so bonus looks are selectable even without data.
        if (IsBonusName(themeObject.name)) return true;
        var data = themeObject.themeData;
        if (data == null) return false;
        if (data.unlock.type == THEME_TYPE_INSTALL || debugForceAllThemes) return true;
        if (loginBonusController != null && data.unlock.type == THEME_TYPE_LOGIN_BONUS)
            return loginBonusController.GetBonusCount() >= data.unlock.amount;
        // Reaching the stage is enough: an amount of 10 opens at currentStage 10. A missing
        // controller falls through to locked.
        if (stageController != null && data.unlock.type == THEME_TYPE_STAGE_CLEAR)
            return stageController.currentStage >= data.unlock.amount;
        return false;
    }

    public bool IsThemeSelectable(string themeName) => IsThemeSelectable(Find(themeName));

    public bool ValidTheme(string? newTheme) => Find(newTheme) != null;

    /// <summary>
    /// An unknown name changes and saves nothing. Only existence is tested here, not whether the
    /// theme is unlocked, and the scene's fog and lights are switched by separate calls.
    /// </summary>
    public void SetNewTheme(string newTheme)
    {
        if (!ValidTheme(newTheme)) return;
        Log.Info("-[Vortigo]: Current Theme: " + newTheme);
        currentTheme = newTheme;
        QvCore.Settings.Save(SettingsCurrentTheme, newTheme);
        ReDrawThemeList();
    }

    public ThemeData? GetThemeData() => GetThemeData(currentTheme);

    /// <summary>The first theme of that name; none (logged) for a name the data lacks.</summary>
    public ThemeData? GetThemeData(string themeName)
    {
        var d = Find(themeName)?.themeData;
        if (d == null) Log.Error("-[Vortigo]: No theme data for: " + themeName);
        return d;
    }

    private ThemeObject? Find(string? name)
    {
        // Matching is case-sensitive and the first of two equal names wins. A miss is not logged,
        // so ValidTheme can use this as a plain existence test.
        if (name == null) return null;
        foreach (var t in themeList) if (t.name == name) return t;
        return null;
    }

    // ---- template paths ----

    public string GetPrefabMainStage(string themeName, string stageSize)
    {
        string path = StagePrefabRoot + themeName + "/Stage" + themeName + "Circle";
        // Only bonus stages come in sizes: "Bonus" with size "s" ends in "StageBonusCircleS",
        // while "Grass" ends in "StageGrassCircle" for any size.
        return IsBonusName(themeName) ? path + (stageSize ?? "").ToUpperInvariant() : path;
    }

    public string GetPrefabBackground(string themeName, string? stageSize, bool isBeforeBonusStage)
    {
        // A bonus theme keeps the plain group even when another bonus stage follows.
        string suffix = isBeforeBonusStage && !IsBonusName(themeName) ? "CircleGroupBeforeBonus" : "CircleGroup";
        return StagePrefabRoot + themeName + "/Stage" + themeName + suffix;
    }

    public string GetPrefabCharacterNameForTheme(string textureName, bool isPlayerBall) =>
        GetPrefabCharacterNameForTheme(textureName, currentTheme, isPlayerBall);

    public string GetPrefabCharacterNameForTheme(string textureName, string theme, bool isPlayerBall)
    {
        // The player's ball does not depend on the theme, so no theme data is looked up for it.
        if (isPlayerBall) return "Player/BallPlayer" + textureName;
        var balls = GetThemeData(theme)?.balls ?? new ThemeBalls();
        // Case is ignored, and an unknown or null name gets the panda.
        var d = (textureName ?? "").ToLowerInvariant() switch
        {
            "balllion" => balls.balllion,
            "ballhedgehog" => balls.ballhedgehog,
            "ballbee" => balls.ballbee,
            "ballelephant" => balls.ballelephant,
            _ => balls.ballpanda,
        };
        // When the data names no look, ThemeModel.Read has filled in the id, giving for example
        // "Grass/BallPandaGrass".
        return theme + "/" + d.id;
    }

    // ---- fog and lights ----

    public Node? GetFogForTheme(string themeName) => Find(themeName)?.fog;

    /// <summary>
    /// A known theme returns its own list, not a copy, so changes by the caller reach the theme; an
    /// unknown one returns a new empty list.
    /// </summary>
    public List<Node> GetLightForTheme(string themeName) => Find(themeName)?.lights ?? new List<Node>();

    /// <summary>
    /// A name that matches no theme hides all fog.
    /// </summary>
    public void ShowThemeFog(string themeName)
    {
        foreach (var t in themeList)
            t.fog?.SetActive(t.name == themeName);
    }

    public void ShowThemeLight(string themeName)
    {
        foreach (var t in themeList)
        {
            bool show = t.name == themeName;
            foreach (var light in t.lights)
            {
                // Restores the full intensity before showing, because ThemeLighting.Blend can
                // leave a light faded down to 0.
                if (show && t.themeData != null) ThemeLighting.SetLightIntensity(light, t.themeData.lighting.intensity);
                light.SetActive(show);
            }
        }
    }

    // ---- unlocking by stage ----

    // Asked at every cleared stage: a plain walk, which makes no garbage.
    private static bool IsStageClearTheme(ThemeObject t) =>
        !IsBonusName(t.name) && t.themeData != null && t.themeData.unlock.type == THEME_TYPE_STAGE_CLEAR;

    /// <summary>The stage-clear theme that unlocks exactly at <paramref name="nextStage"/>, or none.</summary>
    public string? UnlockedThemeInNextStage(int nextStage)
    {
        // Tests for equality, so a theme is reported at its one unlocking stage and not at later
        // ones.
        foreach (var t in themeList)
            if (IsStageClearTheme(t) && t.themeData!.unlock.amount == nextStage) return t.name;
        return null;
    }

    /// <summary>The stage-clear theme whose range holds the stage, else the selected theme.</summary>
    public string GetTheme(int stage)
    {
        // Both ends of the range are included and -1 leaves it open: 10 to 19 holds stage 19 but
        // not 20. Where ranges overlap, the first in data order wins.
        foreach (var t in themeList)
            if (IsStageClearTheme(t) && t.themeData!.fromStage <= stage && (t.themeData.toStage >= stage || t.themeData.toStage == -1))
                return t.name ?? currentTheme;
        return currentTheme;
    }

    public string GetNextTheme()
    {
        var data = GetThemeData();
        // "Soon" is a display text, not a theme name; it stands for a selected theme with no end
        // stage or no data.
        if (data == null || data.toStage == -1) return "Soon";
        // Looks one stage past the selected theme's range: toStage 19 asks for stage 20. If no
        // stage-clear theme holds it, the selected theme comes back.
        return GetTheme(data.toStage + 1);
    }

    public string GetThemeUnlockText(ThemeObject theme)
    {
        var data = theme.themeData;
        if (data == null) return "";
        return data.unlock.type switch
        {
            THEME_TYPE_INSTALL => Translate(data.textUnlockId),
            THEME_TYPE_STAGE_CLEAR or THEME_TYPE_LOGIN_BONUS => Translate(data.textUnlockId, data.unlock.amount),
            _ => "",
        };
    }

    /// <summary>
    /// A translate delegate that is set replaces the service entirely; its result is not checked
    /// for missing keys.
    /// </summary>
    private string Translate(string key, params object[] args) => translate != null ? translate(key, args) : QvCore.TranslationService.Instance.GetText(key, args);

    /// <summary>Percent of the way to unlocking the theme.</summary>
    public float GetThemeRemainToUnlock(ThemeObject theme)
    {
        var data = theme.themeData;
        if (data == null) return 0f;
        if (data.unlock.type == THEME_TYPE_INSTALL) return 100f;
        if (stageController == null) return 0f;
        switch (data.unlock.type)
        {
            case THEME_TYPE_STAGE_CLEAR:
            {
                // Whole-number division drops the fraction: amount 10 at stage 5 gives 500 / 11 =
                // 45. The result is not capped at 100. The zero check matters only for an amount
                // of -1.
                int divisor = data.unlock.amount + 1;
                return divisor == 0 ? 0f : stageController.currentStage * 100 / divisor;
            }
            case THEME_TYPE_LOGIN_BONUS:
            {
                if (data.unlock.amount == 0 || loginBonusController == null) return 0f;
                long days = loginBonusController.GetBonusCount();
                // The first day counts as 0 percent: amount 7 at a count of 4 gives 300 / 7 = 42,
                // the fraction dropped.
                return (days * 100 - 100) / data.unlock.amount;
            }
            default:
                return 0f;
        }
    }

    /// <summary>
    /// Does nothing until the user interface has set the delegate, so SetNewTheme works without a
    /// theme screen.
    /// </summary>
    public void ReDrawThemeList() => redrawThemeList?.Invoke(this);
}
