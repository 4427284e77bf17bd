using Vortigo.Game;

namespace Vortigo.Tests.Game;

public class StoreShotsTests
{
    [Fact]
    public void EveryPictureIsAValidCommandLineAtStoreSizeAndTextPicturesComeInEveryLanguage()
    {
        var names = new HashSet<string>();
        foreach (var shot in StoreShots.Shots.Append(new StoreShot("home", true, ["--ui-gallery"])))
            foreach (string? lang in shot.PerLanguage ? StoreShots.Languages : new string?[] { null })
            {
                var file = Path.Combine("out", StoreShots.FileName(shot, lang));
                Assert.True(names.Add(file), $"{file} twice");
                var o = LaunchOptions.Parse(StoreShots.Arguments(shot, lang, file, "data", 7), out var error);
                Assert.True(o != null, $"{shot.Name}: {error}");
                Assert.Equal((StoreShots.Width, StoreShots.Height, file), (o!.Width, o.Height, o.ScreenshotPath));
                Assert.Equal(lang, o.Language);
                Assert.False(o.Headless);
            }
        Assert.Contains(Path.Combine("out", "home-ja.png"), names);
        Assert.Contains(StoreShots.Shots, s => s.Name.StartsWith("bonus", StringComparison.Ordinal));
        Assert.True(StoreShots.Shots.Count(s => s.Name.StartsWith("play-", StringComparison.Ordinal)) >= 3, "play in three themes");
    }

    [Theory]
    [InlineData(new[] { "--store-shots" }, "--store-shots needs a folder")]
    [InlineData(new[] { "--store-shots", "x", "--headless" }, "--store-shots needs the window")]
    public void AStoreShotsCommandWithoutItsFolderOrWindowIsRefused(string[] args, string why)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.StartsWith(why, error);
    }

    [WindowFact]
    public void StoreShotsWritesEachPictureAt1080By1920AndReportsOneThatFails()
    {
        var dir = TestEngines.TempFolder("store");
        var progress = new StringWriter();
        var shots = new[] { StoreShots.Shots.First(s => s.Name.StartsWith("bonus", StringComparison.Ordinal)), new StoreShot("broken", false, ["--no-such-option"]) };
        int code = StoreShots.Run(new LaunchOptions { StoreShotsDir = dir, Seed = 7 }, progress, shots, ("dotnet", [GameProcess.GameDll]));

        Assert.Equal(1, code);
        var text = progress.ToString();
        Assert.Contains("[1/2]", text);
        Assert.Contains("1 of 2 store pictures failed", text);
        Assert.Contains("unknown option", text);
        var png = PngImage.Load(Path.Combine(dir, StoreShots.FileName(shots[0], null)));
        Assert.Equal((1080, 1920), (png.Width, png.Height));
        // A real picture: many colours, none covering most of it.
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < png.Rgba.Length; i += 16) { int c = (png.Rgba[i] >> 3) << 10 | (png.Rgba[i + 1] >> 3) << 5 | png.Rgba[i + 2] >> 3; counts[c] = counts.GetValueOrDefault(c) + 1; }
        Assert.True(counts.Count > 200 && counts.Values.Max() < png.Rgba.Length / 16 / 3, $"{counts.Count} colours");
        Assert.False(File.Exists(Path.Combine(dir, "broken.png")));
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "vortigo-store-" + Environment.ProcessId)), "scratch saves are removed");
    }
}
