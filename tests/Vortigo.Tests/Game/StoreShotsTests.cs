/*
 * Checks the list of store pictures at two depths. The first tests only build and parse command
 * lines, so they need no window. The window test runs the whole job on TestSet plus one shot that
 * must fail, then reads the files back and judges each with OffSkyShare. Because that verdict
 * rests on a measure written here, a separate theory feeds OffSkyShare a painted gradient whose
 * answer is known.
 */
using Vortigo.Game;

namespace Vortigo.Tests.Game;

public class StoreShotsTests
{
    [Fact]
    public void EveryPictureIsAValidCommandLineAtStoreSizeAndTextPicturesComeInEveryLanguage()
    {
        var names = new HashSet<string>();
        // A shot without PerLanguage still gets one pass, with a null language, which the parsed
        // options must then report as null too.
        foreach (var shot in StoreShots.Shots)
            foreach (string? lang in shot.PerLanguage ? StoreShots.Languages : new string?[] { null })
            {
                var file = Path.Combine("out", StoreShots.FileName(shot, lang));
                // Two shots with one file name would overwrite each other; the set also feeds the
                // screen checks below.
                Assert.True(names.Add(file), $"{file} twice");
                var o = LaunchOptions.Parse(StoreShots.Arguments(shot, lang, file, "data", 7), out var error);
                Assert.True(o != null, $"{shot.Name}: {error}");
                Assert.Equal((StoreShots.Width, StoreShots.Height, file), (o!.Width, o.Height, o.ScreenshotPath));
                Assert.Equal(lang, o.Language);
                Assert.False(o.Headless);
            }
        foreach (var screen in new[] { "home", "complete", "skins" })
            foreach (var lang in StoreShots.Languages)
                Assert.Contains(Path.Combine("out", $"{screen}-{lang}.png"), names);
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

    /// <summary>
    /// The set a test run takes: every picture when VORTIGO_STORE_SHOTS is "all" (a few minutes), else a reduced
    /// set for CI — one play picture and one screen in every language.
    /// </summary>
    private static StoreShot[] TestSet() => Environment.GetEnvironmentVariable("VORTIGO_STORE_SHOTS") == "all"
        ? StoreShots.Shots
        : [StoreShots.Shots.First(s => s.Name == "bonus-stage"), StoreShots.Shots.First(s => s.Name == "home")];

    [WindowFact]
    public void TheStoreSetComesOutWholeAtStoreSizeAndAFailingPictureIsReported()
    {
        var dir = TestEngines.TempFolder("store");
        var progress = new StringWriter();
        var set = TestSet();
        // The extra shot carries an option the parser rejects, so one failure is certain: the run
        // must still finish the count, return 1 and repeat the parser's reason.
        var shots = set.Append(new StoreShot("broken", false, ["--no-such-option"])).ToArray();
        int code = StoreShots.Run(new LaunchOptions { StoreShotsDir = dir, Seed = 7 }, progress, shots, ("dotnet", [GameProcess.GameDll]));

        var text = progress.ToString();
        int total = StoreShots.Pictures(shots).Count();
        Assert.True(code == 1, text);
        Assert.Contains($"[{total}/{total}]", text);
        Assert.Contains($"1 of {total} store pictures failed", text);
        Assert.Contains("unknown option", text);
        // Exactly the pictures of the set, each at store size and a real picture rather than a plain sky.
        var expected = StoreShots.Pictures(set).Select(p => StoreShots.FileName(p.shot, p.lang)).Order().ToList();
        // The expected names come from set, not shots, so a file left by the broken shot would
        // fail here. Both sides are sorted because directory order is not guaranteed.
        Assert.Equal(expected, Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order().ToList());
        foreach (var name in expected)
        {
            var png = PngImage.Load(Path.Combine(dir, name));
            Assert.Equal((name, 1080, 1920), (name, png.Width, png.Height));
            float busy = OffSkyShare(png.Width, png.Height, png.Rgba);
            Assert.True(busy > 0.2f, $"{name}: only {busy:P0} of it differs from a plain sky");
        }
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "vortigo-store-" + Environment.ProcessId)), "scratch saves are removed");
    }

    [Theory]
    [InlineData(0f, 0f, 0.01f)]
    [InlineData(0.5f, 0.45f, 0.55f)]
    public void TheSkyMeasureSeesOnlyWhatIsDrawnOverAGradient(float drawn, float least, float most)
    {
        const int w = 200, h = 320;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool over = x < drawn * w;
                rgba[i] = over ? (byte)250 : (byte)(120 + y / 4);
                rgba[i + 1] = over ? (byte)60 : (byte)(170 + y / 8);
                rgba[i + 2] = over ? (byte)40 : (byte)240;
                rgba[i + 3] = 255;
            }
        // With drawn at 0.5, x runs to 100 of 200, so each sampled row holds 25 drawn and 25 sky
        // pixels. Whichever colour wins that tie, the other half counts as off, and the share is
        // 0.5.
        float share = OffSkyShare(w, h, rgba);
        Assert.InRange(share, least, most);
    }

    /// <summary>
    /// How much of a picture is not sky: a sky is one colour across each row (a vertical gradient), so the share of
    /// pixels far from their row's most common colour is what the game drew over it.
    /// </summary>
    private static float OffSkyShare(int width, int height, byte[] rgba)
    {
        int off = 0, seen = 0;
        var counts = new Dictionary<int, int>();
        // Samples every eighth row and fourth column, 64,800 points of a 1080 by 1920 picture. A
        // height of zero would leave seen at 0 and return NaN; a width of zero would make MaxBy
        // throw.
        for (int y = 0; y < height; y += 8)
        {
            counts.Clear();
            int row = y * width * 4;
            for (int x = 0; x < width; x += 4)
            {
                int i = row + x * 4;
                // The four high bits of each channel make one 12-bit key, so small shade changes
                // share a bucket: 120, 170, 240 gives 7, 10, 15 and the key 1967.
                int key = (rgba[i] >> 4) << 8 | (rgba[i + 1] >> 4) << 4 | rgba[i + 2] >> 4;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            int sky = counts.MaxBy(kv => kv.Value).Key;
            int sr = (sky >> 8) << 4, sg = ((sky >> 4) & 15) << 4, sb = (sky & 15) << 4;
            for (int x = 0; x < width; x += 4)
            {
                int i = row + x * 4;
                int d = Math.Abs(rgba[i] - sr) + Math.Abs(rgba[i + 1] - sg) + Math.Abs(rgba[i + 2] - sb);
                // A pixel lies at most 15 above its bucket's floor in each channel, 45 in all, so
                // the winning bucket's own pixels stay under 60.
                if (d > 60) off++;
                seen++;
            }
        }
        return off / (float)seen;
    }
}
