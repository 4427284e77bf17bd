/*
 * Saves and loads values through the static Settings calls, then reads prefs.json back through
 * StoreOnDisk to see what really reached the file. Each test first builds a QvTestEngine, because
 * Settings takes no engine argument and works on the store of the current one. The cases cover the
 * encoding of each type, defaults written at a first read, values of the wrong kind, and files
 * that cannot be read. Warnings gathered by the test engine show which loads were repaired.
 */
using global::QvCore;
using Vortigo.Engine;

namespace Vortigo.Tests.QvCore;

public class SettingsTests
{
    [Fact]
    public void MissingIntIsWrittenWithItsDefaultAtFirstReadThenIncreased()
    {
        using var t = new QvTestEngine();
        // The key must be absent here, so that finding it after LoadInt proves the read itself
        // wrote it.
        Assert.False(t.StoreOnDisk().HasKey("currentCoinsInt"));

        Assert.Equal(0, Settings.LoadInt("currentCoinsInt", 0));
        Assert.True(t.StoreOnDisk().TryGetInt("currentCoinsInt", out var stored));
        Assert.Equal(0, stored);

        // The increase works on the stored value and returns the new sum: 0 + 1 = 1, then 1 + 40 =
        // 41.
        Assert.Equal(1, Settings.IncreaseAndSave("currentCoinsInt", 1));
        Assert.Equal(41, Settings.IncreaseAndSave("currentCoinsInt", 40));
        Assert.Equal(41, t.StoreOnDisk().GetInt("currentCoinsInt"));
        // An existing key is not overwritten by a later default.
        Assert.Equal(41, Settings.LoadInt("currentCoinsInt", 7));
    }

    [Fact]
    public void EveryTypeIsWrittenInItsEncodingAndFlushedAtOnce()
    {
        using var t = new QvTestEngine();
        Assert.Equal("Flat01", Settings.LoadString("currentTheme", "Flat01"));
        Assert.Equal(100f, Settings.LoadFloat("currentInflationSkinCoins", 100f));
        Assert.True(Settings.LoadBool("AgeConfirmChecked", true));
        Assert.Equal(1L, Settings.LoadLong("SettingsLastBonusCount", 1L));
        Settings.Save("currentSkin", "Player/BallPlayerMetal02");
        Settings.Save("currentInflationUpgradeForce", 0.1f);

        // No flush is called between the six calls above and this read, so each value must already
        // be in the file.
        var disk = t.StoreOnDisk();
        Assert.Equal("Flat01", disk.GetString("currentTheme"));
        Assert.Equal(100f, disk.GetFloat("currentInflationSkinCoins"));
        // A bool is kept as the int 1, and the long below as the text "1", so those two are read
        // back with another type's getter.
        Assert.Equal(1, disk.GetInt("AgeConfirmChecked"));
        Assert.Equal("1", disk.GetString("SettingsLastBonusCount"));
        Assert.Equal("Player/BallPlayerMetal02", disk.GetString("currentSkin"));
        Assert.Equal(0.1f, disk.GetFloat("currentInflationUpgradeForce"));
    }

    /// <summary>
    /// The default passed is the opposite of the expected result, so a load that fell back to it
    /// would fail. For a stored 2 the default is true, yet false must come back. The 2 also stays
    /// in the file and is not turned into 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void BoolIsTrueOnlyForExactlyOne(int stored, bool expected)
    {
        using var t = new QvTestEngine();
        Settings.Save("ReviewShowed", stored);
        Assert.Equal(expected, Settings.LoadBool("ReviewShowed", !expected));
        Assert.Equal(stored, t.StoreOnDisk().GetInt("ReviewShowed"));
    }

    [Theory]
    [InlineData(-5L, "-5")]
    [InlineData(0L, "0")]
    [InlineData(1735689600L, "1735689600")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    public void LongIsStoredAsDecimalText(long value, string text)
    {
        using var t = new QvTestEngine();
        Settings.Save("ReviewLastTimeShowed", value);
        Assert.Equal(text, t.StoreOnDisk().GetString("ReviewLastTimeShowed"));
        // The default 99 matches no row, so the result can only come from parsing the stored text.
        Assert.Equal(value, Settings.LoadLong("ReviewLastTimeShowed", 99));
    }

    /// <summary>
    /// JSON has no number form for NaN or the infinities, so these rows need an encoding that
    /// brings them back. Assert.Equal treats NaN as equal to NaN, and the default 1234 matches no
    /// row.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.Epsilon)]
    [InlineData(3.4028235E+38f)]
    [InlineData(-0.3f)]
    public void FloatsSurviveTheFileExactly(float value)
    {
        using var t = new QvTestEngine();
        Settings.Save("currentInflationUpgradeCoins", value);
        Assert.Equal(value, t.StoreOnDisk().GetFloat("currentInflationUpgradeCoins", 1234f));
    }

    [Fact]
    public void AKeyHoldingTheWrongKindIsReplacedByTheDefault()
    {
        using var t = new QvTestEngine();
        // One value is text that does not parse as a long, the other a float where an int is asked
        // for.
        Settings.Save("AppInstalledDay", "soon");
        Settings.Save("currentStage", 2.5f);

        Assert.Equal(1700000000L, Settings.LoadLong("AppInstalledDay", 1700000000L));
        Assert.Equal(0, Settings.LoadInt("currentStage", 0));
        Assert.Equal("1700000000", t.StoreOnDisk().GetString("AppInstalledDay"));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, t.StoreOnDisk().GetInt("currentStage", -1));
        Assert.Equal(2, t.Warnings.Count(w => w.StartsWith("-[QVCORE] Settings Load:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rows are plain text, an empty file, JSON cut short, an int given as text, an entry with
    /// two kinds at once, a format number that is not accepted, and an array as root.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"format\":1,\"values\":{\"currentStage\":{\"int\":3}")]
    [InlineData("{\"format\":1,\"values\":{\"currentStage\":{\"int\":\"3\"}}}")]
    [InlineData("{\"format\":1,\"values\":{\"currentStage\":{\"int\":3,\"string\":\"x\"}}}")]
    [InlineData("{\"format\":99,\"values\":{}}")]
    [InlineData("[1,2,3]")]
    public void AnUnreadableStoreIsKeptAsideAndTheGameStartsFromDefaults(string content)
    {
        using var t = new QvTestEngine();
        // The file is written after the engine is built but before the first Settings call, so the
        // store must not be opened earlier than that call.
        File.WriteAllText(t.PathOf("prefs.json"), content);

        Assert.Equal(0, Settings.LoadInt("currentStage", 0));

        var aside = Directory.GetFiles(t.DataFolder, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(t.Warnings, w => w.Contains("prefs.json") && w.Contains(Path.GetFileName(aside[0])));
        // The new store is whole and holds the default written at the first read.
        var disk = t.StoreOnDisk();
        Assert.Null(disk.KeptAsidePath);
        Assert.Equal(0, disk.GetInt("currentStage", -1));
    }

    [Fact]
    public void FlushLeavesNoTemporaryFileAndAStaleOneIsIgnored()
    {
        using var t = new QvTestEngine();
        Settings.Save("currentStage", 4);
        // This file is written after the save, so it stands for one left by an interrupted flush.
        // Opening the store on the next line must delete it without reading it.
        File.WriteAllText(t.PathOf("prefs.json.tmp"), "{ torn");
        var disk = t.StoreOnDisk();
        Assert.Equal(4, disk.GetInt("currentStage"));
        Assert.False(File.Exists(t.PathOf("prefs.json.tmp")));
        Assert.Empty(Directory.GetFiles(t.DataFolder, "*.corrupt-*"));
    }

    [Fact]
    public void EachEngineHasItsOwnStore()
    {
        using var a = new QvTestEngine();
        using var b = new QvTestEngine();
        using (AmbientEngine.Enter(a.Engine)) Settings.Save("currentStage", 7);
        // Reading 0 here shows that the 7 saved under the first engine did not leak, and the last
        // line shows it was not lost either.
        using (AmbientEngine.Enter(b.Engine)) Assert.Equal(0, Settings.LoadInt("currentStage", 0));
        using (AmbientEngine.Enter(a.Engine)) Assert.Equal(7, Settings.LoadInt("currentStage", 0));
    }
}
