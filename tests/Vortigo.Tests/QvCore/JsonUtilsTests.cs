/*
 * Checks how JsonUtils turns JSON text into records and back, both for engine resources and for
 * files in the data folder. The small model classes carry initial values and range attributes, and
 * the tests compare what a load leaves in them with the log lines it writes. Resource tests put
 * their text in place with Override before loading; file tests go through Save or write the file
 * themselves. A last group of rules concerns ParseAhead, whose outcome must match a plain load in
 * both data and log.
 */
using global::QvCore;

namespace Vortigo.Tests.QvCore;

public class JsonUtilsTests
{
    public sealed class WaveModel
    {
        public int count = 3;
        public List<string> balls = new();
    }

    public sealed class StageModel
    {
        /// <summary>
        /// The initial values of name, id and scale differ from null and zero, so a key that was
        /// absent can be told from one that was read as empty.
        /// </summary>
        public string name = "unnamed";
        public int id = -1;
        public float scale = 1f;
        public bool bonus;
        public List<WaveModel> waves = new();
        public WaveModel? extra;
        /// <summary>
        /// The capital letter matters: a test supplies the key "shadow" and expects this field to
        /// stay as it is.
        /// </summary>
        public string Shadow = "untouched";
    }

    public sealed class RangedModel
    {
        [JsonRange(0.25, 2)] public float size = 1f;
        [JsonRange(1, 7)] public int kind = 1;
        public double weight = 0.5;
        /// <summary>
        /// Has no range, so a value such as 1e39 tests finiteness alone.
        /// </summary>
        public float free = 3f;
        [JsonMaxCount(2)] public List<WaveModel> waves = new();
        public WaveModel inner = new();
        public string[] names = [];
    }

    [Theory]
    [InlineData("""{"name":null,"waves":null,"extra":null}""", "name is null; waves is null")]
    [InlineData("""{"waves":[null,{"count":4,"balls":[null,"Lion",null]},null]}""", "waves[0] is null (dropped); waves[1].balls[0] is null (dropped); waves[1].balls[2] is null (dropped); waves[2] is null (dropped)")]
    public void NullsReadAsAbsentKeysAndNullEntriesAreDropped(string json, string fixes)
    {
        using var t = new QvTestEngine();
        t.Engine.Resources.Override("Data/test", json);

        Assert.True(JsonUtils<StageModel>.LoadFromResource("Data/test", out var stage));

        Assert.Equal("unnamed", stage!.name);
        // A null list reads as the initial empty one, so these checks also fail if waves itself
        // were left null.
        Assert.DoesNotContain(null, stage.waves);
        Assert.All(stage.waves, w => Assert.DoesNotContain(null, w.balls));
        Assert.Null(stage.extra); // its initial value is none
        // The whole line is compared, order of the fixes included. Indexes are those in the JSON
        // text: after waves[0] is dropped, the wave with "Lion" is still reported as waves[1], and
        // its nulls as balls[0] and balls[2].
        Assert.Single(t.Warnings, w => w == "-[QVCORE] JsonUtils: Resource file Data/test has values the game cannot use, read as their defaults: " + fixes);
    }

    [Theory]
    [InlineData("""{"size":30}""", 2f, 1, 0.5, true)]
    [InlineData("""{"size":-1,"kind":99}""", 0.25f, 7, 0.5, true)]
    [InlineData("""{"size":1e39,"weight":1e999,"kind":-5}""", 1f, 1, 0.5, true)] // beyond the type: the initial value, then the range
    [InlineData("""{"size":-1e999,"free":1e39}""", 1f, 1, 0.5, true)]
    [InlineData("""{"size":1.5,"kind":3,"weight":1e300}""", 1.5f, 3, 1e300, false)] // fine as it is
    [InlineData("""{"size":0.25,"kind":7}""", 0.25f, 7, 0.5, false)]                // the limits themselves are inside
    public void NumbersAreKeptFiniteAndInsideTheirRanges(string json, float size, int kind, double weight, bool repaired)
    {
        using var t = new QvTestEngine();
        t.Engine.Resources.Override("Data/ranged", json);

        Assert.True(JsonUtils<RangedModel>.LoadFromResource("Data/ranged", out var r));

        // A finite value outside its range moves to the nearer limit: size 30 gives 2, kind 99
        // gives 7. A value the type cannot hold takes the initial value instead of a limit: 1e39
        // is above the float maximum of about 3.4e38, so size becomes 1 and not 2.
        Assert.Equal((size, kind, weight), (r!.size, r.kind, r.weight));
        Assert.True(float.IsFinite(r.free));
        // One warning covers the whole record, however many fields were repaired, and a record
        // within its limits gives none.
        Assert.Equal(repaired ? 1 : 0, t.Warnings.Count(w => w.StartsWith("-[QVCORE] JsonUtils: Resource file Data/ranged has values", StringComparison.Ordinal)));
        // A repaired record can be written back.
        Assert.True(JsonUtils<RangedModel>.Save("ranged.json", r));
    }

    [Fact]
    public void ListsAreCutToTheirLengthAndArraysLoseTheirNulls()
    {
        using var t = new QvTestEngine();
        t.Engine.Resources.Override("Data/ranged", """{"waves":[{},{},{},{}],"inner":null,"names":["a",null,"b"]}""");
        Assert.True(JsonUtils<RangedModel>.LoadFromResource("Data/ranged", out var r));
        // Four waves are cut to the two that JsonMaxCount allows.
        Assert.Equal(2, r!.waves.Count);
        // A null object field keeps the instance its initialiser made, whereas StageModel.extra,
        // which starts as null, stays null.
        Assert.NotNull(r.inner);
        Assert.Equal(["a", "b"], r.names);
    }

    [Fact]
    public void AResourceWithTheSameProblemIsReportedOnceHoweverOftenItIsRead()
    {
        using var t = new QvTestEngine();
        t.Engine.Resources.Override("Data/ranged", """{"size":30}""");
        t.Engine.Resources.Override("Data/broken", """{"size":""");
        for (int i = 0; i < 3; i++)
        {
            Assert.True(JsonUtils<RangedModel>.LoadFromResource("Data/ranged", out var r));
            Assert.Equal(2f, r!.size);
            Assert.False(JsonUtils<RangedModel>.LoadFromResource("Data/broken", out _));
        }
        // Six reads leave one warning for the repaired resource and one error for the broken one.
        // The return values and the repaired data are the same on each pass; just the logging is
        // held back.
        Assert.Single(t.Warnings);
        Assert.Single(t.Errors);
    }

    [Fact]
    public void KeysAreFieldNamesCaseCountsAbsentKeysKeepDefaultsUnknownKeysAreIgnored()
    {
        using var t = new QvTestEngine();
        t.Engine.Resources.Override("Data/test", """
            {
              "id": 4,
              "Name": "wrong case",
              "shadow": "wrong case too",
              "bonus": true,
              "waves": [ { "balls": ["Panda", "Lion"] }, { "count": 9 } ],
              "extra": { "count": 2 },
              "notAField": { "deep": [1, 2, 3] }
            }
            """);

        Assert.True(JsonUtils<StageModel>.LoadFromResource("Data/test", out var stage));
        Assert.NotNull(stage);
        // "Name" and "shadow" differ from the fields in case alone and count as unknown keys, so
        // both fields keep their initial text.
        Assert.Equal(("unnamed", 4, 1f, true, "untouched"), (stage.name, stage.id, stage.scale, stage.bonus, stage.Shadow));
        Assert.Equal(2, stage.waves.Count);
        // The first wave gives no count and keeps 3; the second gives no balls and keeps its empty
        // list.
        Assert.Equal(3, stage.waves[0].count);
        Assert.Equal(["Panda", "Lion"], stage.waves[0].balls);
        Assert.Equal((9, 0), (stage.waves[1].count, stage.waves[1].balls.Count));
        Assert.Equal(2, stage.extra!.count);
        // Unknown and absent keys are normal input: they leave no log line at any level.
        Assert.Empty(t.Lines);
    }

    [Theory]
    [InlineData("Data/missing", null)]
    [InlineData("Data/broken", "{ \"id\": ")]
    [InlineData("Data/wrongType", "{ \"id\": \"four\" }")]
    [InlineData("Data/notAnObject", "[1, 2]")]
    public void AFailedResourceReadLogsAndGivesNone(string resource, string? text)
    {
        using var t = new QvTestEngine();
        // Null text means no override, which is how the missing resource is set up.
        if (text != null) t.Engine.Resources.Override(resource, text);

        Assert.False(JsonUtils<StageModel>.LoadFromResource(resource, out var data));
        Assert.Null(data);
        Assert.Single(t.Errors, e => e.StartsWith("-[QVCORE] JsonUtils: Error reading Resource file. Resource file: " + resource + ". Error: ", StringComparison.Ordinal) && e.Length > 80);
    }

    [Theory]
    [InlineData("""{"name":"Meadow","id":4,"waves":[null,{"count":2}]}""", null)]                  // parsed ahead, taken as is
    [InlineData("""{"name":"Meadow","id":4,"waves":[null,{"count":2}]}""", """{"name":"Dune","id":9}""")] // changed since: read anew
    [InlineData("""{ "id": """, null)]                                                            // broken: the same failure
    public void ARecordParsedAheadLoadsAsTheResourceReadNowWould(string aheadText, string? nowText)
    {
        // This engine sets the standard: it loads the current text with no parsing ahead, and its
        // result, record and log lines are what the second engine must reproduce.
        using var plain = new QvTestEngine();
        plain.Engine.Resources.Override("Data/test", nowText ?? aheadText);
        bool plainOk = JsonUtils<StageModel>.LoadFromResource(plain.Engine, "Data/test", out var expected);
        var expectedLines = Lines(plain);

        using var t = new QvTestEngine();
        t.Engine.Resources.Override("Data/test", aheadText);
        var ahead = JsonUtils<StageModel>.ParseAhead(t.Engine, "Data/test");
        // Holds for the broken row too, so a non-null result does not mean that the text was
        // valid.
        Assert.NotNull(ahead);
        if (nowText != null) t.Engine.Resources.Override("Data/test", nowText);
        bool ok = JsonUtils<StageModel>.LoadFromResource(t.Engine, "Data/test", out var first, ahead);
        Assert.Equal(plainOk, ok);
        // With changed text the expected record is "Dune" with id 9, so a stale "Meadow" from the
        // earlier parse fails here.
        Assert.Equal(Describe(expected), Describe(first));
        Assert.Equal(expectedLines, Lines(t));

        // Handed over once: a second load gets a record of its own.
        JsonUtils<StageModel>.LoadFromResource(t.Engine, "Data/test", out var second, ahead);
        Assert.Equal(Describe(expected), Describe(second));
        // Sharing one instance would let changes made through the first record show up in the
        // second.
        if (first != null) Assert.NotSame(first, second);
    }

    /// <summary>
    /// Keeps the lines that name the resource, warnings before errors, so two engines can be
    /// compared without their unrelated log output.
    /// </summary>
    private static List<string> Lines(QvTestEngine t) =>
        t.Warnings.Concat(t.Errors).Where(l => l.Contains("Data/test", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// StageModel has no value equality, so the fields are flattened to text for comparison. The
    /// first row gives "Meadow 4 1 False [2] ", with nothing after the last space because extra is
    /// null.
    /// </summary>
    private static string Describe(StageModel? s) =>
        s == null ? "none" : $"{s.name} {s.id} {s.scale} {s.bonus} [{string.Join(",", s.waves.Select(w => w.count))}] {s.extra?.count}";

    [Fact]
    public void SaveOverAnExistingFileWarnsAndReplacesItCompactly()
    {
        using var t = new QvTestEngine();
        var first = new StageModel { name = "first", waves = { new WaveModel { count = 5 } } };
        Assert.True(JsonUtils<StageModel>.Save("stage.json", first));
        Assert.Empty(t.Warnings);

        Assert.True(JsonUtils<StageModel>.Save("stage.json", new StageModel { name = "second" }));
        Assert.Single(t.Warnings, w => w == "-[QVCORE] JsonUtils: Warning reading file. Filename exist: " + t.DataFolder + "/stage.json");

        var text = File.ReadAllText(t.PathOf("stage.json"));
        // No line break in the text means it was written without indentation.
        Assert.DoesNotContain("\n", text);
        Assert.True(JsonUtils<StageModel>.Load("stage.json", out var back));
        // The first record had one wave, so a count of 0 shows that the old content was replaced
        // and not merged.
        Assert.Equal(("second", 0), (back!.name, back.waves.Count));
    }

    [Fact]
    public void LoadOfAMissingOrBrokenFileLogsAndGivesNone()
    {
        using var t = new QvTestEngine();
        Assert.False(JsonUtils<StageModel>.Load("none.json", out var data));
        Assert.Null(data);
        Assert.Single(t.Errors, e => e == "-[QVCORE] JsonUtils: Error reading file. Filename: " + t.DataFolder + "/none.json. No exist file.");

        File.WriteAllText(t.PathOf("bad.json"), "{ \"name\": [");
        Assert.False(JsonUtils<StageModel>.Load("bad.json", out data));
        Assert.Null(data);
        // This message carries the bare file name, while the one for a missing file above carries
        // the full path.
        Assert.Single(t.Errors, e => e.StartsWith("-[QVCORE] JsonUtils: Error reading file. Filename: bad.json. Error: ", StringComparison.Ordinal));
    }
}
