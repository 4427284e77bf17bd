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
        public string name = "unnamed";
        public int id = -1;
        public float scale = 1f;
        public bool bonus;
        public List<WaveModel> waves = new();
        public WaveModel? extra;
        public string Shadow = "untouched";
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
        Assert.Equal(("unnamed", 4, 1f, true, "untouched"), (stage.name, stage.id, stage.scale, stage.bonus, stage.Shadow));
        Assert.Equal(2, stage.waves.Count);
        Assert.Equal(3, stage.waves[0].count);
        Assert.Equal(["Panda", "Lion"], stage.waves[0].balls);
        Assert.Equal((9, 0), (stage.waves[1].count, stage.waves[1].balls.Count));
        Assert.Equal(2, stage.extra!.count);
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
        if (text != null) t.Engine.Resources.Override(resource, text);

        Assert.False(JsonUtils<StageModel>.LoadFromResource(resource, out var data));
        Assert.Null(data);
        Assert.Single(t.Errors, e => e.StartsWith("-[QVCORE] JsonUtils: Error reading Resource file. Resource file: " + resource + ". Error: ") && e.Length > 80);
    }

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
        Assert.DoesNotContain("\n", text);
        Assert.True(JsonUtils<StageModel>.Load("stage.json", out var back));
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
        Assert.Single(t.Errors, e => e.StartsWith("-[QVCORE] JsonUtils: Error reading file. Filename: bad.json. Error: "));
    }
}
