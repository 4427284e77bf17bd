/*
 * Checks how TranslationService picks a locale, loads its table and turns a key with arguments
 * into text. Lookups go through one shared instance, but a new QvTestEngine starts without a
 * table, so each test that looks up text builds its engine first. Small tables put in by override
 * or from a temporary folder drive the count forms and fallbacks, and the expected error texts are
 * compared word for word. Other tests start a scene with a TranslationManager to follow the stored
 * language across runs, and the last one inspects the shipped JSON tables directly.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using global::QvCore;
using Vortigo.UI;

namespace Vortigo.Tests.QvCore;

public class TranslationServiceTests
{
    /// <summary>
    /// Each entry serves one case: NoZero lacks a zero form, Broken asks for a second argument that
    /// is not passed, and the doubled braces in Braces become single ones only when the text is
    /// formatted.
    /// </summary>
    private const string Table = """
        {
          "Stage": { "zero": "none {0}", "one": "one {0}", "other": "many {0}" },
          "NoZero": { "one": "one {0}", "other": "many {0}" },
          "Rank": "Rank {0}",
          "Braces": "Keep {0} and {{this}}",
          "Broken": "Oops {1}",
          "Plain": "Hello"
        }
        """;

    private static readonly TranslationService T = TranslationService.Instance;

    /// <summary>
    /// The override has to come before SetLocale, which loads the table at once; a later override
    /// would leave the shipped English texts in use. The caller disposes the engine.
    /// </summary>
    private static QvTestEngine WithTable()
    {
        var t = new QvTestEngine();
        t.Engine.Resources.Override("Locales/en", Table);
        TranslationService.SetLocale("en");
        return t;
    }

    /// <summary>
    /// The middle number is the form: 0 for zero, 1 for one, 2 for other. Only exactly 1 or -1
    /// gives one, and nothing is rounded, so 1.2 and 0.4 both give other. A bool counts as 1 or 0.
    /// A string, a byte and a date give 0 whatever they hold, so "1" yields "none 1". A null text
    /// leaves the wording unchecked.
    /// </summary>
    public static TheoryData<object?, int, string> Counts => new()
    {
        { 0, 0, "none 0" },
        { 1, 1, "one 1" },
        { -1, 1, "one -1" },
        { 2, 2, "many 2" },
        { 1.2, 2, "many 1.2" },
        { 0.4, 2, "many 0.4" },
        { 0.6f, 2, "many 0.6" },
        { 1.0m, 1, "one 1.0" },
        { true, 1, "one True" },
        { false, 0, "none False" },
        { (short)-1, 1, "one -1" },
        { 5_000_000_000L, 2, "many 5000000000" },
        { double.NaN, 2, "many NaN" },
        { "1", 0, "none 1" },
        { (byte)1, 0, "none 1" },
        { new DateTime(2025, 1, 1), 0, null! },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void TheCountFormFollowsTheFirstArgument(object? arg, int count, string? text)
    {
        using var t = WithTable();
        Assert.Equal(count, T.GetCountAmount([arg]));
        if (text != null) Assert.Equal(text, T.GetText("Stage", arg));
        // Types that are not counted fall to the zero form quietly, without an error.
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void WithoutArgumentsACountTextGivesItsZeroFormUnformatted()
    {
        using var t = WithTable();
        Assert.Equal(0, T.GetCountAmount([]));
        Assert.Equal("none {0}", T.GetText("Stage"));
        // With no arguments the text skips formatting, so the placeholder and doubled braces come
        // back as written; with the argument 3 the same entry gives "Keep 3 and {this}".
        Assert.Equal("Keep {0} and {{this}}", T.GetText("Braces"));
        Assert.Equal("Keep 3 and {this}", T.GetText("Braces", 3));
        Assert.Equal("Rank 5", T.GetText("Rank", 5));
        // An argument the text has no placeholder for is ignored.
        Assert.Equal("Hello", T.GetText("Plain", 5));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void MissingKeysAndFormsComeBackAsTheKey()
    {
        using var t = WithTable();
        // The key is returned as it is, so the 7 is not put into its placeholder.
        Assert.Equal("Nope{0}", T.GetText("Nope{0}", 7));
        Assert.Equal("NoZero", T.GetText("NoZero", 0));
        Assert.Equal("one 1", T.GetText("NoZero", 1));
        // Errors are compared in call order. The lookup with 1 found its form and adds nothing
        // between them.
        Assert.Equal(["-[QVCORE] Translation Service: Missing translation for:Nope{0}", "-[QVCORE] Translation Service: Missing singPlurKey:zero for:NoZero"], t.Errors);
    }

    [Fact]
    public void ABadPlaceholderGivesTheTextUnformatted()
    {
        using var t = WithTable();
        // The text has {1} but only argument 0 exists, which string.Format rejects. The lookup
        // must turn that into the raw text and a single error instead of throwing.
        Assert.Equal("Oops {1}", T.GetText("Broken", 1));
        Assert.Single(t.Errors);
    }

    [Fact]
    public void AnUnsupportedLocaleFallsBackToEnglish()
    {
        using var t = new QvTestEngine();
        TranslationService.SetLocale("de");
        Assert.Equal("en", TranslationService.GetLocale());
        Assert.Equal(["-[QVCORE] Translation Service: Missing locale [de] not found in supported list, using [en]"], t.Errors);
        // The text comes from the shipped English table, so the fallback loaded a table and did
        // not only change the locale name.
        Assert.Equal("Play", T.GetText("HomePlay"));
    }

    [Fact]
    public void AMissingTableFallsBackToEnglish()
    {
        // This resource root holds an English table only, so "es" passes the supported list and
        // then fails at its missing file. That is a different path, with a different error, from
        // an unsupported locale.
        var root = Path.Combine(Path.GetTempPath(), "vortigo-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Locales"));
        File.WriteAllText(Path.Combine(root, "Locales", "en.json"), "{ \"HomePlay\": \"Go\" }");
        try
        {
            // The engine is scoped to the try block, so it is disposed before the finally deletes
            // the folder it reads from.
            using var t = new QvTestEngine(resourceRoot: root);
            TranslationService.SetLocale("es");
            Assert.Equal("en", TranslationService.GetLocale());
            Assert.Equal(["-[QVCORE] Translation Service: Missing locale file [Locales/es.json], using [Locales/en.json]"], t.Errors);
            Assert.Equal("Go", T.GetText("HomePlay"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void TheFirstLookupLoadsTheTableOfTheCurrentLocale()
    {
        using var t = new QvTestEngine();
        Assert.False(TranslationService.HasTable);
        // Detection only chooses the locale. The table stays unloaded until GetText needs it,
        // which the Japanese text then confirms.
        TranslationService.AutoDetectLocale(CultureInfo.GetCultureInfo("ja-JP"));
        Assert.False(TranslationService.HasTable);
        Assert.Equal("プレイ", T.GetText("HomePlay"));
    }

    /// <summary>
    /// Only the language part counts: es-MX gives es. Languages without a table, such as fr and pt,
    /// give en, and that result is what gets stored.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "en")]
    [InlineData("ja-JP", "ja")]
    [InlineData("es-MX", "es")]
    [InlineData("pt-BR", "en")]
    public void TheFirstRunStoresTheDeviceLanguageAndLaterRunsKeepIt(string device, string chosen)
    {
        using var t = new QvTestEngine();
        // The UI culture outlives the test's engine, so it is put back in the finally; otherwise
        // later code on this thread would see the test's device language.
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(device);
            StartGameScene(t);
            Assert.Equal(chosen, TranslationService.GetLocale());
            Assert.Equal(chosen, t.StoreOnDisk().GetString("currentLanguage"));

            // A later start on a device in another language keeps the stored one.
            using var later = new QvTestEngine(t.DataFolder);
            // The second culture always leads to another locale than the chosen one: ja gets
            // es-ES, while en and es get ja-JP. Detecting again would therefore change the result.
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(chosen == "ja" ? "es-ES" : "ja-JP");
            StartGameScene(later);
            Assert.Equal(chosen, TranslationService.GetLocale());
            Assert.Empty(later.Errors);
        }
        finally { CultureInfo.CurrentUICulture = saved; }
    }

    [Fact]
    public void AStoredUnsupportedLanguageUsesEnglishAndStaysStored()
    {
        using var t = new QvTestEngine();
        Settings.Save("currentLanguage", "de");
        StartGameScene(t);
        Assert.Equal("en", TranslationService.GetLocale());
        Assert.Contains("-[QVCORE] Translation Service: Missing locale [de] not found in supported list, using [en]", t.Errors);
        // The fallback applies to this run only. Writing "en" back would lose the stored choice.
        Assert.Equal("de", t.StoreOnDisk().GetString("currentLanguage"));
    }

    /// <summary>
    /// Callers check the locale right after this returns, so loading the scene must already have
    /// let TranslationManager choose it.
    /// </summary>
    private static void StartGameScene(QvTestEngine t)
    {
        t.Engine.Scenes.Register("lang", (Vortigo.Engine.Scene.GameScene scene) => scene.CreateNode("TranslationManager").AddComponent<TranslationManager>());
        t.Engine.Scenes.LoadScene("lang");
    }

    private static readonly string[] GameKeys =
    [
        "UpgradeForce", "UpgradeText", "UpgradeFreeForce", "UpgradeResistance", "UpgradeFreeResistance", "UpgradeCoin", "HomePlay",
        "HomePlayLabelCoinX2", "HomeDoubleCoins", "HomeDoubleSize", "HomeLifeSaver", "HomeSpecialBonus", "OptionsNoAd", "OptionsSkin",
        "OptionsTheme", "OptionsOptions", "HomeTutorialDrag", "PlayPaused", "CompleteClear", "CompleteNoThanks", "CompleteDouble",
        "CompleteUpgradeInfoForce", "CompleteUpgradeInfoResistance", "CompleteUpgradeInfoCoin", "WelcomeRewardTitle", "WelcomeRewardMessage",
        "WelcomeRewardOk", "WelcomeRewardDouble", "WelcomeRewardCollectTitle", "WelcomeRewardCollectMessage", "WelcomeRewardCollectOk",
        "BallSkinsGetNow", "BallSkinsTitle", "BallSkinsUnlock", "BallSkinsTutorialTitle", "BallSkinsTutorialMessage", "BallSkinsTutorialOk",
        "ThemeSkinsTitle", "LoginBonusTitle", "LoginBonusOk", "LoginBonusNewTheme", "LoginBonusDay", "CollectRewardTitle",
        "CollectRewardSubTitle", "CollectRewardOk", "DeadRetryCompleted", "DeadRetryButton", "DeadCountDownNoThanks", "DeadCountDownContinue",
        "DeadTutorialTitle", "DeadTutorialPowerUp", "ReviewNoThanks", "ReviewOk", "ReviewTitle", "ReviewSubTitle", "MessageWindowOk",
        "PauseRetry", "PauseResume", "AgeConfirmTitle", "GameName", "AgeConfirmMessage", "AgeConfirmConfirmText", "AgeConfirmPlayButton",
        "EventRewardButtonOk", "QuitTitle", "QuitYes", "QuitNo", "HomeCurrentStage", "CompleteSpecialBonusSubTitle", "CompleteCollect",
        "CompleteSpecialBonusReturn", "PlayerRankText", "MessageWindowTitleError", "MessageWindowErrorNoVideo", "MessageWindowErrorPlaying",
        "NotificationReward",
    ];

    /// <summary>
    /// These keys must hold an object with zero, one and other forms in the shipped tables; the
    /// remaining keys must hold a plain string.
    /// </summary>
    private static readonly string[] CountedKeys = ["LoginBonusDay", "PlayerRankText", "CompleteClear", "HomeCurrentStage"];

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    [InlineData("ja")]
    public void EveryShippedTableHoldsEveryKeyAndFormatsCleanly(string code)
    {
        var table = Load(code);
        // Guards the list itself: a duplicated or dropped key changes the distinct count. Adding a
        // key means raising this number and extending all three tables.
        Assert.Equal(76, GameKeys.Distinct().Count());
        Assert.Equal([], GameKeys.Where(k => !table.ContainsKey(k)).ToArray());
        // Compares the key sets both ways, so a key found in one language but not in English fails
        // too.
        Assert.Equal(Load("en").Select(p => p.Key).Order(), table.Select(p => p.Key).Order());

        foreach (var (key, value) in table)
        {
            // A counted entry that lacks one of the three forms fails here, since the missing node
            // is null when its value is read.
            string[] texts = value is JsonObject forms
                ? new[] { "zero", "one", "other" }.Select(f => forms[f]!.GetValue<string>()).ToArray()
                : [value!.GetValue<string>()];
            Assert.Equal(CountedKeys.Contains(key), value is JsonObject);
            foreach (var text in texts)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), key);
                if (CountedKeys.Contains(key)) Assert.Contains("{0}", text);
                // Plain replacement and real formatting must agree. "Day {0}" gives "Day 12" both
                // ways, while doubled braces would differ and a stray brace or {1} would make
                // string.Format throw.
                Assert.Equal(text.Replace("{0}", "12"), string.Format(CultureInfo.InvariantCulture, text, 12));
            }
        }
        Assert.Equal("Vortigo", table["GameName"]!.GetValue<string>());
    }

    /// <summary>
    /// Reads the file from the test's output folder without going through the service, so no
    /// fallback can hide a missing table. A root that is not an object fails at the cast.
    /// </summary>
    private static JsonObject Load(string code) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Locales", code + ".json")))!;
}
