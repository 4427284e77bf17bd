
/*
 * Starts the game once per theme with the same stage and frame count, loads each screenshot and
 * keeps its average colour. The averages are compared pairwise only when all are taken, so a theme
 * that falls back to another's look is caught.
 */
namespace Vortigo.Tests.Game;

public class ThemeViewWindowTests
{
    private static readonly string[] Themes = ["Flat01", "Grass", "Sunset", "Frost", "Candy", "Nebula", "Lagoon"];

    [WindowFact]
    public void EveryThemeDrawsItsOwnPictureThroughTheGameCamera()
    {
        using var dirScope = TestEngines.Folder("themes");
        var dir = dirScope.Path;
        var means = new Dictionary<string, (double r, double g, double b)>();
        foreach (var theme in Themes)
        {
            var shot = Path.Combine(dir, theme + ".png");
            var r = GameProcess.Run(["--data-dir", dir, "--view-theme", theme, "--view-stage", "2", "--frames", "60", "--screenshot", shot]);
            Assert.True(r.ExitCode == 0, $"{theme}: exit {r.ExitCode}\n{r.StdErr}");
            Assert.DoesNotContain("Exception", r.StdErr);
            var img = PngImage.Load(shot);
            Assert.True(img.DistinctColours() > 40, $"{theme}: too few colours for a lit stage");
            Assert.True(img.LuminanceDeviation() > 8, $"{theme}: no contrast");
            means[theme] = Mean(img);
        }
        // Each theme has a palette of its own: no two pictures share an average colour.
        foreach (var a in Themes)
            foreach (var b in Themes)
                if (string.CompareOrdinal(a, b) < 0)
                {
                    // The ordinal comparison lets each of the 21 pairs through once and keeps a
                    // theme from meeting itself, where the distance would be 0.
                    var (x, y) = (means[a], means[b]);
                    double d = Math.Abs(x.r - y.r) + Math.Abs(x.g - y.g) + Math.Abs(x.b - y.b);
                    Assert.True(d > 6, $"{a} and {b} look alike (colour distance {d:F1})");
                }
    }

    /// <summary>
    /// Averages the raw 0 to 255 values, skipping each fourth byte, the alpha. Dividing by width
    /// times height is right only while Rgba holds four bytes per pixel.
    /// </summary>
    private static (double, double, double) Mean(PngImage img)
    {
        double r = 0, g = 0, b = 0;
        for (int i = 0; i < img.Rgba.Length; i += 4) { r += img.Rgba[i]; g += img.Rgba[i + 1]; b += img.Rgba[i + 2]; }
        int n = img.Width * img.Height;
        return (r / n, g / n, b / n);
    }
}
