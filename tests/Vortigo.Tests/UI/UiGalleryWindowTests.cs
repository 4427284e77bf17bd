/*
 * Runs the real game as a separate process once per language, has it save a screenshot of the UI
 * gallery, and judges the picture by its pixels. Each picture must have the right size, many
 * colours, light panels and dark text. The pictures are kept by language, so that after the loop
 * their title strips can be compared pair by pair.
 */
using Vortigo.UI;

namespace Vortigo.Tests.UI;

public class UiGalleryWindowTests
{
    [WindowFact]
    public void TheGalleryRendersARealPictureInAllThreeLanguages()
    {
        using var dirScope = TestEngines.Folder("gallery");
        var dir = dirScope.Path;
        var pictures = new Dictionary<string, uint[]>();
        // The expected log line depends on whether the font file exists on this machine, so the
        // test runs with or without it.
        bool haveFont = File.Exists(UiModule.FontPath());
        foreach (var lang in UiGalleryTexts.Languages)
        {
            var png = Path.Combine(dir, $"gallery-{lang}.png");
            // Removes any earlier picture, so that the file found after the run was written by
            // this run.
            File.Delete(png);
            var run = GameProcess.Run(["--ui-gallery", "--lang", lang, "--frames", "90", "--width", "540", "--height", "960", "--data-dir", dir, "--screenshot", png]);
            var (code, output) = (run.ExitCode, run.StdOut + run.StdErr);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            Assert.Contains(haveFont ? "UI font loaded" : "built-in font", output);
            Assert.True(File.Exists(png), output);
            pictures[lang] = ReadPixels(png, out int w, out int h);
            Assert.Equal((540, 960), (w, h));

            var px = pictures[lang];
            var counts = new Dictionary<uint, int>();
            // Drops alpha and the low three bits of each channel before counting, so near shades
            // share a bucket: 0xF3 and 0xF7 both become 0xF0.
            foreach (var p in px) { uint q = p & 0xF8F8F8; counts[q] = counts.GetValueOrDefault(q) + 1; }
            Assert.True(counts.Count > 300, $"{lang}: only {counts.Count} colours");
            Assert.True(counts.Values.Max() < px.Length / 3, $"{lang}: one colour covers most of the picture");
            // White panels and dark text ink are both present.
            Assert.True(px.Count(p => (p & 0xFFFFFF) is var c && Channel(c, 0) > 240 && Channel(c, 8) > 240 && Channel(c, 16) > 240) > px.Length / 20);
            Assert.True(px.Count(p => Channel(p, 0) < 90 && Channel(p, 8) < 100 && Channel(p, 16) < 140) > 500, $"{lang}: no dark text");
        }
        // The title strip differs between the languages (the texts are really drawn).
        int titleRows = 90 * 540;
        foreach (var (a, b) in new[] { ("en", "es"), ("en", "ja"), ("es", "ja") })
        {
            int differ = 0;
            // Compares only the top three bits of each channel, so shades within the same step of
            // 32 count as equal. More than 486 pixels must differ.
            for (int i = 0; i < titleRows; i++) if ((pictures[a][i] & 0xE0E0E0) != (pictures[b][i] & 0xE0E0E0)) differ++;
            Assert.True(differ > titleRows / 100, $"{a} and {b} titles look the same");
        }
    }

    /// <summary>
    /// Shift 0 gives red, 8 green and 16 blue, matching the packing in ReadPixels.
    /// </summary>
    private static int Channel(uint abgr, int shift) => (int)((abgr >> shift) & 0xFF);

    /// <summary>Pixels as 0xAABBGGRR, top row first.</summary>
    private static uint[] ReadPixels(string png, out int w, out int h)
    {
        var img = PngImage.Load(png);
        w = img.Width; h = img.Height;
        var result = new uint[w * h];
        for (int i = 0; i < result.Length; i++)
        {
            int o = i * 4;
            // Bytes 10 20 30 FF in hex become 0xFF302010. An alpha of 128 or more makes the int
            // negative, and the cast to uint keeps its bits.
            result[i] = (uint)(img.Rgba[o] | (img.Rgba[o + 1] << 8) | (img.Rgba[o + 2] << 16) | (img.Rgba[o + 3] << 24));
        }
        return result;
    }
}
