
/*
 * Runs the built game as a separate process and judges it from outside, by exit code, output, log
 * and screenshot. The exit codes form a contract here: 0 for a full run, 2 for an unknown option,
 * 3 when no display can be used. TheDisplayCheckNamesWhatIsWrong instead calls the check directly,
 * and the second class compares two captures of one seeded game.
 */
namespace Vortigo.Tests.Game;

public class WindowSmokeTests
{
    [WindowFact]
    public void TheWindowRunsAndDrawsARealPicture()
    {
        using var dirScope = TestEngines.Folder("window");
        var dir = dirScope.Path;
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(["--data-dir", dir, "--frames", "300", "--screenshot", shot]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + r.StdOut + r.StdErr);
        var img = PngImage.Load(shot);
        // No size option was passed, so this pins the default window size.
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

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":5987", "no X server answers on display :5987")]
    public void WithoutADisplayTheGameSaysHowToRunAndExitsWithThree(string? display, string reason)
    {
        using var dirScope = TestEngines.Folder("nodisplay");
        var dir = dirScope.Path;
        var r = GameProcess.Run(["--data-dir", dir, "--frames", "5"], 60, new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Contains(reason, r.StdErr);
        Assert.Contains("xvfb-run -a", r.StdErr);
        Assert.Contains("--headless", r.StdErr);
        // GLFW is the library that opens the window for Raylib, so its name in the output would
        // mean its own errors reached the player beside the game's message.
        Assert.DoesNotContain("GLFW", r.StdOut + r.StdErr);
    }

    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData("nonsense", "is not a display name")]
    [InlineData(":x", "is not a display name")]
    [InlineData(":5986.0", "no X server answers on display :5986")]
    public void TheDisplayCheckNamesWhatIsWrong(string display, string reason)
    {
        // This is a contains check, so the message for :5986.0 may name the display with or
        // without its screen suffix.
        Assert.Contains(reason, Vortigo.Engine.Raylib.DisplayCheck.Problem(display));
    }
}

public class FixedStepCaptureTests
{
    [WindowFact]
    public void TheSameOptionsAndSeedGiveTheSamePicturePixelForPixel()
    {
        using var folder = TestEngines.Folder("fixed-step");
        // Play with physics, effects, the loading rule's wait and real-time waits all inside the captured frames.
        string Shot(string name)
        {
            var shot = Path.Combine(folder.Path, name);
            // Each run has a data folder of its own, so nothing saved by the first can change the
            // second.
            var data = Path.Combine(folder.Path, name + "-data");
            var r = GameProcess.Run(["--data-dir", data, "--playground", "3", "--crowd", "12", "--seed", "7", "--frames", "150", "--screenshot", shot]);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + r.StdOut + r.StdErr);
            return shot;
        }
        var a = PngImage.Load(Shot("a.png"));
        var b = PngImage.Load(Shot("b.png"));
        // Two blank pictures would match as well, so the first must show something before equality
        // counts.
        Assert.True(a.DistinctColours() > 8, "the picture is nearly one flat colour");
        // Sizes come first because the loop below reads b within a's bounds.
        Assert.Equal(a.Width, b.Width);
        Assert.Equal(a.Height, b.Height);
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.Pixel(x, y) != b.Pixel(x, y)) differing++;
        Assert.Equal(0, differing);
    }
}
