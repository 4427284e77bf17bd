/*
 * Feeds damaged versions of the English locale table to the translation lookups, the font's glyph
 * collection and the running game. The first two tests copy the locale files to a temporary
 * folder, replace the English one with a fixture, start an engine on that folder and delete it at
 * the end. The third hands the fixture's bytes to a DamagedGameRun. The damage must stay inside
 * the one table.
 */
using global::QvCore;
using Vortigo.UI;

namespace Vortigo.Tests.QvCore;

/// <summary>The damaged locale tables of the corpus: every lookup answers, the table is named once, the font still loads.</summary>
public class DamagedLocaleTests
{
    public static TheoryData<string> LocaleFixtures => DamagedFiles.In("Locales");

    private static readonly TranslationService T = TranslationService.Instance;

    [Theory]
    [InlineData("en.duplicate-key.json", "Vortigo!", "Stage 3 clear", "Play")] // of a key given twice the last counts
    [InlineData("en.lone-surrogate.json", "GameName", "CompleteClear", "Play")] // an entry whose text is not valid shows its key
    [InlineData("en.invalid-utf8.json", "Vort\uFFFDigo", "Stage 3 clear", "HomePlay")] // its key's bytes are broken too
    public void EveryLookupInADamagedTableAnswersAndTheTableIsNamedOnce(string fixture, string name, string clear, string play)
    {
        using var t = new QvTestEngine(resourceRoot: CopyOfData(fixture, out var root));
        try
        {
            TranslationService.SetLocale("en");

            Assert.Equal(name, T.GetText("GameName"));
            // The 3 ends up in the text. Where the entry is unusable the bare key comes back and
            // the number has no effect.
            Assert.Equal(clear, T.GetText("CompleteClear", 3));
            Assert.Equal(play, T.GetText("HomePlay", 1));
            // No argument, zero, one and a fraction are the counts a plural choice could stumble
            // on.
            foreach (var args in new object[][] { [], [0], [1], [2.5] }) Assert.NotNull(T.FindSingularOrPlural("CompleteClear", args));

            // Several lookups have gone to the damaged table by now, so a single line shows that
            // the report is not repeated.
            var named = t.Warnings.Concat(t.Errors).Where(l => l.Contains("Locales/en")).ToList();
            Assert.True(named.Count == 1, string.Join("\n", t.Lines.Select(l => l.Text)));
        }
        finally { TestEngines.DeleteFolder(root); }
    }

    [Theory]
    [MemberData(nameof(LocaleFixtures))]
    public void TheFontsCharactersAreCollectedFromADamagedTable(string fixture)
    {
        using var t = new QvTestEngine(resourceRoot: CopyOfData(fixture, out var root));
        try
        {
            var glyphs = UiModule.GlyphSet(t.Engine.Resources.Root);
            Assert.Contains((int)'V', glyphs);
            Assert.Contains((int)'ス', glyphs); // the other tables still count
            // Halves of surrogate pairs are not characters of their own, so a broken escape in a
            // table must not ask the font for one.
            Assert.DoesNotContain(glyphs, c => c is >= 0xD800 and <= 0xDFFF);
            Assert.Empty(t.Errors);
        }
        finally { TestEngines.DeleteFolder(root); }
    }

    /// <summary>A copy of the shipped data with "Locales/en" replaced by the fixture; its folder is <paramref name="root"/>.</summary>
    private static string CopyOfData(string fixture, out string root)
    {
        root = TestEngines.TempFolder("locale");
        var locales = Path.Combine(root, "Locales");
        Directory.CreateDirectory(locales);
        foreach (var f in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "data", "Locales")))
            File.Copy(f, Path.Combine(locales, Path.GetFileName(f)));
        // Written after the copy, so that it replaces the good en.json, and as raw bytes, since a
        // fixture may not be valid text.
        File.WriteAllBytes(Path.Combine(locales, "en.json"), DamagedFiles.Bytes("Locales", fixture));
        return root;
    }

    [Theory]
    [MemberData(nameof(LocaleFixtures))]
    public void TheGameSceneLoadsWithADamagedTable(string fixture)
    {
        // Saved settings that choose English, so that the game uses the damaged table.
        var english = System.Text.Encoding.UTF8.GetBytes("""{"format":1,"values":{"currentLanguage":{"string":"en"}}}""");
        using var run = new DamagedGameRun(new Vortigo.Game.LaunchOptions(), "Locales/en", DamagedFiles.Bytes("Locales", fixture), english);
        run.Host.Frames(300);

        Assert.Equal(Vortigo.Game.GameScenes.Game, run.Engine.ActiveScene!.Name);
        Assert.Equal("en", TranslationService.GetLocale());
        var problems = run.Problems;
        Assert.True(problems.Count == 1 && problems[0].Contains("Locales/en"), string.Join("\n", problems));
    }
}
