/*
 * Exercises Settings.SaveObjectToFile and LoadObjectFromFile, which keep game settings and string
 * lists in the .NET binary serialization format. Round trips use the program's own writer; the
 * nested Nrbf class builds streams by hand, both valid ones laid out differently and malformed
 * ones. The tests write bytes into the engine's data folder, load them by name and check the
 * object together with the log. Across them a failed load gives null and one error line, and a
 * failed save leaves the previous file readable. Byte order in the hand-built streams is
 * significant, since records have no padding or markers to recover by.
 */
using System.Globalization;
using System.Text;
using global::QvCore;

namespace Vortigo.Tests.QvCore;

public class ObjectFileTests
{
    /// <summary>
    /// Tests append the file name and ". Exception: " to this prefix, so the wording is part of
    /// what they check.
    /// </summary>
    private const string LoadError = "-[QVCORE] Settings Load: Exception Loading object from file. Filename: ";

    [Fact]
    public void GameSettingsRoundTrip()
    {
        using var t = new QvTestEngine();
        var s = new QvGameSettings { musicEnabled = false, sfxEnabled = true, musicVolume = 0.25f, sfxVolume = 0.8f, vibrationEnabled = false, pointsLast = -3, pointsRecord = int.MaxValue };

        Assert.True(Settings.SaveObjectToFile(s, "GameSettings.qvf"));
        var back = Assert.IsType<QvGameSettings>(Settings.LoadObjectFromFile("GameSettings.qvf"));

        Assert.Equal((false, true, 0.25f, 0.8f, false, -3, int.MaxValue),
            (back.musicEnabled, back.sfxEnabled, back.musicVolume, back.sfxVolume, back.vibrationEnabled, back.pointsLast, back.pointsRecord));
        Assert.Empty(t.Errors);
        // A finished save leaves no ".tmp" file beside the target.
        Assert.False(File.Exists(t.PathOf("GameSettings.qvf.tmp")));
    }

    /// <summary>
    /// Covers no items, one item, an empty string, non-ASCII text, a null entry and a repeated
    /// string. The 300 characters need a two-byte length prefix, as one byte holds lengths up to
    /// 127.
    /// </summary>
    public static TheoryData<string?[]> Lists => new()
    {
        Array.Empty<string>(),
        new[] { "Player/BallPlayerMetal01" },
        new[] { "Player/BallPlayerMetal01", "Player/BallPlayerPanda", "", "ボール", new string('x', 300) },
        new[] { "a", null, "a" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void StringListRoundTrip(string?[] items)
    {
        using var t = new QvTestEngine();
        Assert.True(Settings.SaveObjectToFile(new List<string?>(items), "buyedSkins"));
        var back = Assert.IsType<List<string>>(Settings.LoadObjectFromFile("buyedSkins"));
        Assert.Equal(items, back);
    }

    [Fact]
    public void SavingReplacesTheOldFile()
    {
        using var t = new QvTestEngine();
        Assert.True(Settings.SaveObjectToFile(new List<string> { "a", "b", "c", "d" }, "buyedSkins"));
        Assert.True(Settings.SaveObjectToFile(new List<string> { "z" }, "buyedSkins"));
        // The new content is shorter than the old, so bytes left over from the first file would
        // show.
        Assert.Equal(["z"], Assert.IsType<List<string>>(Settings.LoadObjectFromFile("buyedSkins")));
    }

    [Fact]
    public void MissingFileGivesNoneAndLogsNothing()
    {
        using var t = new QvTestEngine();
        Assert.Null(Settings.LoadObjectFromFile("GameSettings.qvf"));
        // A file that does not exist is an ordinary state, unlike an unreadable one, and must not
        // log.
        Assert.Empty(t.Lines);
    }

    [Theory]
    [InlineData("GameSettings.qvf", "not an object file")]
    [InlineData("../escape", "path")]
    [InlineData("sub/file", "path")]
    public void WritingWhatCannotBeWrittenLogsAndReturnsFalse(string name, string what)
    {
        using var t = new QvTestEngine();
        // The first row has a good name and a type that cannot be written; the others have a
        // writable type and a name that leaves the folder or points below it.
        object graph = what == "path" ? new QvGameSettings() : new Dictionary<string, int>();
        Assert.False(Settings.SaveObjectToFile(graph, name));
        Assert.Single(t.Errors, e => e.StartsWith("-[QVCORE] Settings Save: Exception Saving object to file. Filename: " + name + ". Exception: ", StringComparison.Ordinal));
        // Neither a target nor a temporary file may remain after the refusal.
        Assert.Empty(Directory.GetFiles(t.DataFolder));
        Assert.False(File.Exists(Path.Combine(t.DataFolder, "..", "escape")));
    }

    [Fact]
    public void AnotherWritersSettingsLoadWhateverLibraryTheyName()
    {
        using var t = new QvTestEngine();
        // Members in another order, one extra, another library and record ids.
        var b = new Nrbf();
        // The root id is 7 instead of the usual 1, so the reader has to follow the header to find
        // the object.
        b.Header(rootId: 7);
        b.Library(40, "Some.Other.Build, Version=3.2.0.0, Culture=neutral, PublicKeyToken=0123456789abcdef");
        b.ClassHead(7, "QvCore.QvGameSettings", 40,
            ("pointsRecord", Nrbf.Int32), ("extraFlag", Nrbf.Boolean), ("sfxVolume", Nrbf.Single), ("musicEnabled", Nrbf.Boolean),
            ("pointsLast", Nrbf.Int32), ("musicVolume", Nrbf.Single), ("vibrationEnabled", Nrbf.Boolean), ("sfxEnabled", Nrbf.Boolean));
        // Values follow the order of the members declared just above, not that of the class. The
        // second one, true, belongs to extraFlag and is ignored on loading.
        b.W.Write(1234); b.W.Write(true); b.W.Write(0.5f); b.W.Write(false);
        b.W.Write(77); b.W.Write(0.75f); b.W.Write(true); b.W.Write(false);
        b.End();
        File.WriteAllBytes(t.PathOf("GameSettings.qvf"), b.Bytes);

        var s = Assert.IsType<QvGameSettings>(Settings.LoadObjectFromFile("GameSettings.qvf"));
        // Matching is by member name: pointsRecord was written first and pointsLast fifth, yet
        // they come back as 1234 and 77.
        Assert.Equal((false, false, 0.75f, 0.5f, true, 77, 1234),
            (s.musicEnabled, s.sfxEnabled, s.musicVolume, s.sfxVolume, s.vibrationEnabled, s.pointsLast, s.pointsRecord));
    }

    [Fact]
    public void AnotherWritersListLoadsWithItsCapacityAndSharedStrings()
    {
        using var t = new QvTestEngine();
        var b = new Nrbf();
        b.ListHead("System.Collections.Generic.List`1[[System.String, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e]]", size: 3);
        // Record 17 is a string array, here with id 2, the id that ListHead refers to. Two
        // strings, one reference and five nulls fill its 8 slots.
        b.W.Write((byte)17); b.W.Write(2); b.W.Write(8);          // capacity 8
        b.String(3, "Player/BallPlayerMetal01");
        b.String(4, "Player/BallPlayerLion");
        b.W.Write((byte)9); b.W.Write(3);                          // the first string again, by reference
        // Record 13 stands for a run of nulls with a one-byte count; record 14, used further down,
        // has a four-byte count.
        b.W.Write((byte)13); b.W.Write((byte)5);                   // five unused slots
        b.End();
        File.WriteAllBytes(t.PathOf("buyedSkins"), b.Bytes);

        var list = Assert.IsType<List<string>>(Settings.LoadObjectFromFile("buyedSkins"));
        Assert.Equal(["Player/BallPlayerMetal01", "Player/BallPlayerLion", "Player/BallPlayerMetal01"], list);
    }

    [Theory]
    [InlineData(70_000, 131_072, true)]  // a grown list: its spare capacity is no reason to refuse it
    [InlineData(3, 3, true)]
    [InlineData(100_001, 131_072, false)] // more items than any player could own
    [InlineData(4, 1 << 20, false)]       // an array far larger than its items
    [InlineData(5, 4, false)]             // a size beyond the array
    public void AListIsCheckedByItsItemCountNotItsArrayLength(int size, int slots, bool loads)
    {
        using var t = new QvTestEngine();
        var b = new Nrbf();
        b.ListHead(size: size);
        // With size 5 and 4 slots this writes 4 strings, so the array itself is well formed and
        // the size is the one thing wrong.
        int strings = Math.Min(size, slots);
        b.W.Write((byte)17); b.W.Write(2); b.W.Write(slots);
        // Ids start at 3 because 1 is the list and 2 the array. The texts cycle through s0 to s9.
        for (int i = 0; i < strings; i++) b.String(3 + i, "s" + (i % 10));
        if (slots > strings) { b.W.Write((byte)14); b.W.Write(slots - strings); } // the unused slots, as nulls
        b.End();
        File.WriteAllBytes(t.PathOf("buyedSkins"), b.Bytes);

        var back = Settings.LoadObjectFromFile("buyedSkins");
        if (loads)
        {
            var list = Assert.IsType<List<string>>(back);
            Assert.Equal(size, list.Count);
            // The last item proves that the right end was found: for 70,000 items it is number
            // 69,999, hence "s9".
            Assert.Equal("s" + ((size - 1) % 10), list[^1]);
            Assert.Empty(t.Errors);
        }
        else
        {
            Assert.Null(back);
            Assert.Single(t.Errors, e => e.StartsWith(LoadError + "buyedSkins. Exception: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AnObjectTooLargeToReadBackIsRefusedAndTheOldFileKept()
    {
        using var t = new QvTestEngine();
        Assert.True(Settings.SaveObjectToFile(new List<string> { "Player/BallPlayerMetal01" }, "buyedSkins"));
        // Within the item limit, but over the size the reader accepts.
        var huge = Enumerable.Range(0, 40_000).Select(i => "Player/BallPlayerSkinNumber" + i.ToString("D6", CultureInfo.InvariantCulture)).ToList();

        Assert.False(Settings.SaveObjectToFile(huge, "buyedSkins"));

        Assert.Single(t.Errors, e => e.StartsWith("-[QVCORE] Settings Save: Exception Saving object to file. Filename: buyedSkins. Exception: ", StringComparison.Ordinal));
        // The refusal must come before the old file is touched, or the player's list would be
        // lost.
        Assert.Equal(["Player/BallPlayerMetal01"], Assert.IsType<List<string>>(Settings.LoadObjectFromFile("buyedSkins")));
        Assert.False(File.Exists(t.PathOf("buyedSkins.tmp")));
    }

    [Theory]
    [InlineData("buyedSkins")]
    [InlineData("GameSettings.qvf")]
    public void AnUnfinishedSaveLeftByAKillIsRemovedAtTheNextRead(string name)
    {
        using var t = new QvTestEngine();
        object graph = name == "buyedSkins" ? new List<string> { "Player/BallPlayerLion" } : new QvGameSettings { pointsRecord = 12 };
        Assert.True(Settings.SaveObjectToFile(graph, name));
        // The real file is complete and the temporary one is not, so the load has to take the
        // former and delete the latter.
        File.WriteAllBytes(t.PathOf(name + ".tmp"), [0, 1, 0, 0]); // the write was cut short

        var back = Settings.LoadObjectFromFile(name);

        Assert.NotNull(back);
        Assert.False(File.Exists(t.PathOf(name + ".tmp")));
        Assert.Single(t.Warnings, w => w.Contains("unfinished save of " + name));
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Pairs a label with the bytes of one malformed stream. Most cases start from a sound stream
    /// and break a single thing, so that a failure points to one check in the reader.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile()
    {
        var d = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "random bytes", Enumerable.Range(0, 64).Select(i => (byte)(i * 37 + 11)).ToArray() },
            { "header only", Build(b => b.Header()) },
        };
        d.Add("root is a string", Build(b => { b.Header(); b.String(1, "hello"); b.End(); }));
        d.Add("unknown class", Build(b => { b.Header(); b.Library(2, "X"); b.ClassHead(1, "Evil.Payload", 2, ("a", Nrbf.Int32)); b.W.Write(1); b.End(); }));
        d.Add("bool stored as int", Build(b => Settings7(b, musicEnabledType: Nrbf.Int32)));
        d.Add("member missing", Build(b =>
        {
            // Declares one of the seven settings members; the other six are not filled in with
            // defaults.
            b.Header(); b.Library(2, "QvCore");
            b.ClassHead(1, "QvCore.QvGameSettings", 2, ("musicEnabled", Nrbf.Boolean));
            b.W.Write(true); b.End();
        }));
        d.Add("huge string length", Build(b =>
        {
            b.Header(); b.W.Write((byte)12); b.W.Write(2);
            // The length is stored seven bits to a byte, lowest first: four full bytes give 28
            // bits and the 7 adds three more, 31 in all. Six bytes of text follow.
            b.W.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 });      // 2^31-1 bytes promised
            b.W.Write(Encoding.UTF8.GetBytes("QvCore"));
        }));
        d.Add("huge null-filled array", Build(b =>
        {
            // A few bytes claim more than two billion slots, so a reader that allocates by the
            // declared length runs into trouble before it sees an item.
            b.ListHead(size: 0);
            b.W.Write((byte)17); b.W.Write(2); b.W.Write(int.MaxValue);
            b.W.Write((byte)14); b.W.Write(int.MaxValue);                  // every slot null in five bytes
            b.End();
        }));
        d.Add("a million null slots", Build(b =>
        {
            // A million references take about 8 MB in a 64-bit process, which is over the
            // allocation limit checked in the test below.
            b.ListHead(size: 0);
            b.W.Write((byte)17); b.W.Write(2); b.W.Write(1_000_000);
            b.W.Write((byte)14); b.W.Write(1_000_000);
            b.End();
        }));
        d.Add("negative array length", Build(b => { b.ListHead(size: 0); b.W.Write((byte)17); b.W.Write(2); b.W.Write(-1); b.End(); }));
        d.Add("size beyond items", Build(b => { b.ListHead(size: 5); b.W.Write((byte)17); b.W.Write(2); b.W.Write(1); b.String(3, "a"); b.End(); }));
        d.Add("negative size", Build(b => { b.ListHead(size: -1); b.W.Write((byte)17); b.W.Write(2); b.W.Write(1); b.String(3, "a"); b.End(); }));
        // The list is record 1, so its items point back at itself instead of at an array.
        d.Add("items refer to the list itself", Build(b => { b.ListHead(size: 0, itemsRef: 1); b.End(); }));
        // Record 2 exists, so the reference resolves, but to a string.
        d.Add("items are a string, not an array", Build(b => { b.ListHead(size: 1); b.String(2, "a"); b.End(); }));
        d.Add("dangling reference", Build(b => { b.ListHead(size: 0, itemsRef: 99); b.End(); }));
        d.Add("duplicate record id", Build(b =>
        {
            b.ListHead(size: 2);
            b.W.Write((byte)17); b.W.Write(2); b.W.Write(2);
            // Id 2 already belongs to the array, which makes the list's reference to it ambiguous.
            b.String(2, "same id as the array"); b.String(3, "b");
            b.End();
        }));
        d.Add("wrong record type byte", Build(b => { b.Header(); b.W.Write((byte)200); b.End(); }));
        // Everything up to the closing record is valid, so the missing end has to be noticed by
        // itself.
        d.Add("no message end", Build(b => Settings7(b, end: false)));
        return d;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileStreamsGiveNoneWithTheErrorLine(string what, byte[] bytes)
    {
        using var t = new QvTestEngine();
        File.WriteAllBytes(t.PathOf("GameSettings.qvf"), bytes);
        // The counter belongs to this thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Null(Settings.LoadObjectFromFile("GameSettings.qvf"));

        // Returning null is not enough: a stream of a few bytes must not make the reader allocate
        // 4 million bytes on its way to the error.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4_000_000, what + ": allocated too much");
        Assert.Single(t.Errors, e => e.StartsWith(LoadError + "GameSettings.qvf. Exception: ", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryTruncationOfAValidFileIsRejected()
    {
        using var t = new QvTestEngine();
        Assert.True(Settings.SaveObjectToFile(new List<string> { "Player/BallPlayerMetal01", "Player/BallPlayerPanda" }, "buyedSkins"));
        var whole = File.ReadAllBytes(t.PathOf("buyedSkins"));
        Assert.True(Settings.SaveObjectToFile(new QvGameSettings(), "GameSettings.qvf"));
        var settings = File.ReadAllBytes(t.PathOf("GameSettings.qvf"));

        // Lengths run from 0 to one byte short of the whole file, so the intact file is never
        // among them.
        foreach (var (name, bytes) in new[] { ("buyedSkins", whole), ("GameSettings.qvf", settings) })
            for (int n = 0; n < bytes.Length; n++)
            {
                File.WriteAllBytes(t.PathOf(name), bytes[..n]);
                Assert.Null(Settings.LoadObjectFromFile(name));
            }
        // One error for each cut: the loops make as many loads as the two files have bytes.
        Assert.Equal(whole.Length + settings.Length, t.Errors.Count(e => e.StartsWith(LoadError, StringComparison.Ordinal)));
    }

    [Fact]
    public void AnOversizedFileIsNotRead()
    {
        using var t = new QvTestEngine();
        // SetLength gives the file its size, one byte over the limit, without writing any content.
        using (var fs = File.Create(t.PathOf("buyedSkins"))) fs.SetLength(Settings.MaxObjectFileBytes + 1);
        Assert.Null(Settings.LoadObjectFromFile("buyedSkins"));
        Assert.Single(t.Errors, e => e.StartsWith(LoadError + "buyedSkins. Exception: ", StringComparison.Ordinal));
    }

    private static byte[] Build(Action<Nrbf> build)
    {
        var b = new Nrbf();
        build(b);
        return b.Bytes;
    }

    /// <summary>
    /// Writes a complete settings stream with two switches for breaking it: the stored type of
    /// musicEnabled and the closing record.
    /// </summary>
    private static void Settings7(Nrbf b, byte musicEnabledType = Nrbf.Boolean, bool end = true)
    {
        b.Header();
        b.Library(2, "QvCore");
        b.ClassHead(1, "QvCore.QvGameSettings", 2,
            ("musicEnabled", musicEnabledType), ("sfxEnabled", Nrbf.Boolean), ("musicVolume", Nrbf.Single), ("sfxVolume", Nrbf.Single),
            ("vibrationEnabled", Nrbf.Boolean), ("pointsLast", Nrbf.Int32), ("pointsRecord", Nrbf.Int32));
        // The value must be as wide as its declared type, four bytes or one. Otherwise the later
        // fields would shift and the stream would fail for another reason.
        if (musicEnabledType == Nrbf.Int32) b.W.Write(1); else b.W.Write(true);
        b.W.Write(true); b.W.Write(1f); b.W.Write(1f); b.W.Write(true); b.W.Write(0); b.W.Write(0);
        if (end) b.End();
    }

    /// <summary>A small independent writer of the binary format, for streams our own writer never makes.</summary>
    private sealed class Nrbf
    {
        /// <summary>
        /// Codes the format uses for primitive types; ClassHead writes them after the member names.
        /// </summary>
        public const byte Boolean = 1, Int32 = 8, Single = 11;
        public Nrbf() => W = new BinaryWriter(new MemoryStream(), new UTF8Encoding(false));

        public BinaryWriter W { get; }
        /// <summary>
        /// Flushes first, since the copy is taken from the stream under the writer.
        /// </summary>
        public byte[] Bytes { get { W.Flush(); return ((MemoryStream)W.BaseStream).ToArray(); } }

        /// <summary>
        /// Record 0 with the root id, a header id of -1 and format version 1.0. The id must be that
        /// of the object to be loaded.
        /// </summary>
        public void Header(int rootId = 1) { W.Write((byte)0); W.Write(rootId); W.Write(-1); W.Write(1); W.Write(0); }
        public void Library(int id, string name) { W.Write((byte)12); W.Write(id); W.Write(name); }
        public void String(int id, string value) { W.Write((byte)6); W.Write(id); W.Write(value); }
        public void End() => W.Write((byte)11);

        /// <summary>
        /// Writes the description of a class: the names together, then the kinds, then the
        /// primitive types, then the library id. Member values are left to the caller, who must
        /// write them next, in the same order and widths.
        /// </summary>
        public void ClassHead(int id, string type, int libraryId, params (string Name, byte Primitive)[] members)
        {
            W.Write((byte)5); W.Write(id); W.Write(type); W.Write(members.Length);
            foreach (var m in members) W.Write(m.Name);
            // Kind 0 marks a primitive member, whose exact type comes in the next loop.
            foreach (var _ in members) W.Write((byte)0);
            foreach (var m in members) W.Write(m.Primitive);
            W.Write(libraryId);
        }

        /// <summary>A list of strings whose _items refers to record <paramref name="itemsRef"/>; the items follow.</summary>
        public void ListHead(string type = "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]", int size = 0, int itemsRef = 2)
        {
            Header();
            // Record 4 is a system class and so has no library id. The list is record 1, matching
            // the default root id of Header.
            W.Write((byte)4); W.Write(1); W.Write(type); W.Write(3);
            W.Write("_items"); W.Write("_size"); W.Write("_version");
            // Kind 6 is a string array and needs no further type, so two type codes follow for
            // three members, those of _size and _version.
            W.Write((byte)6); W.Write((byte)0); W.Write((byte)0); W.Write(Int32); W.Write(Int32);
            // The array is given by reference and does not exist yet; the caller writes it next,
            // under the same id. The size is written unchecked, which lets tests contradict the
            // array.
            W.Write((byte)9); W.Write(itemsRef); W.Write(size); W.Write(5);
        }
    }
}
