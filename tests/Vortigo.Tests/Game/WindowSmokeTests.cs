using Vortigo.Tests.Support;

namespace Vortigo.Tests.Game;

public class WindowSmokeTests
{
    [WindowFact]
    public void TheWindowRunsAndDrawsARealPicture()
    {
        var dir = TestEngines.TempFolder("window");
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(["--data-dir", dir, "--frames", "300", "--screenshot", shot]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + r.StdOut + r.StdErr);
        var img = PngImage.Load(shot);
        Assert.Equal(540, img.Width);
        Assert.Equal(960, img.Height);
        Assert.True(img.DistinctColours() > 8, "the screenshot is nearly one flat colour");
        Assert.True(img.LuminanceDeviation() > 3, "the screenshot has no contrast");
        Assert.Contains("-[Vortigo]: Loading Screen Start", File.ReadAllText(Path.Combine(dir, "Vortigo.log")));
    }

    [Fact]
    public void UnknownOptionsPrintTheUsageAndExitWithTwo()
    {
        var r = GameProcess.Run(["--no-such-option"], 60);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage: Vortigo", r.StdErr);
    }
}
