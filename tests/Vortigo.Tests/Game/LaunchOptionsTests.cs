/*
 * Pins how LaunchOptions.Parse turns command-line words into settings. Bad input gives null
 * together with an error text, good input gives an object whose properties are compared one by
 * one. The tests share no state, and the last one ties the usage text to the debug keys constant.
 */
using Vortigo.Game;

namespace Vortigo.Tests.Game;

public class LaunchOptionsTests
{
    /// <summary>
    /// Covers unknown names, missing values, values that are no number or no known word, numbers
    /// out of range, and two options that exclude each other. Both the null result and the message
    /// are required.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--width", "50")]
    [InlineData("--ads", "maybe")]
    [InlineData("--data-dir")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--autoplay", "-3")]
    [InlineData("--notification")]
    [InlineData("--notification", "tomorrow")]
    [InlineData("--antialias")]
    [InlineData("--antialias", "blur")]
    public void MalformedOptionsAreRejected(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// The first two cases sit just outside the range, at 199 and 16385. The last assertion parses
    /// 16384 itself, so the upper limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData("--width", "199")]
    [InlineData("--width", "16385")]
    [InlineData("--height", "99999")]
    public void AWindowSideOutOfRangeNamesBothLimits(string option, string value)
    {
        Assert.Null(LaunchOptions.Parse(new[] { option, value }, out var error));
        Assert.Contains("200", error);
        Assert.Contains("16384", error);
        Assert.NotNull(LaunchOptions.Parse(new[] { option, "16384" }, out _));
    }

    [Fact]
    public void OptionsAreRead()
    {
        var o = LaunchOptions.Parse(new[] { "--data-dir", "/tmp/x", "--width", "720", "--height", "1280", "--seed", "-7", "--frames", "30", "--screenshot", "s.png", "--view-stage", "12", "--ads", "fail", "--skins", "--notification", "3" }, out _);
        Assert.NotNull(o);
        Assert.Equal("/tmp/x", o!.DataDir);
        Assert.Equal(720, o.Width);
        Assert.Equal(1280, o.Height);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(30, o.Frames);
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal(12, o.ViewStage);
        Assert.Equal("fail", o.Ads);
        Assert.True(o.Skins);
        Assert.Equal("3", o.NotificationId);
    }

    [Theory]
    [InlineData(new[] { "--autoplay" }, 0, false)]
    [InlineData(new[] { "--autoplay", "12", "--headless" }, 12, true)]
    [InlineData(new[] { "--headless", "--autoplay" }, 0, true)] // a following option is not a count
    public void AutoplayTakesAnOptionalNumberOfStages(string[] args, int stages, bool headless)
    {
        var o = LaunchOptions.Parse(args, out var error);
        Assert.True(o != null, error);
        Assert.Equal(stages, o!.Autoplay);
        Assert.Equal(headless, o.Headless);
        // Null means the option was absent, while 0 means it was given without a number; callers
        // have to keep the two apart.
        Assert.Null(LaunchOptions.Parse(["--headless"], out _)!.Autoplay);
    }

    [Theory]
    [InlineData(new string[0], "outline")]
    [InlineData(new[] { "--antialias", "fxaa" }, "fxaa")]
    [InlineData(new[] { "--antialias", "off" }, "off")]
    [InlineData(new[] { "--antialias", "msaa" }, "msaa")]
    public void EdgeSmoothingIsOnUnlessSwitched(string[] args, string mode)
    {
        Assert.Equal(mode, LaunchOptions.Parse(args, out _)!.Antialiasing);
    }

    [Fact]
    public void TheUsageListsTheDebugKeys()
    {
        Assert.True(LaunchOptions.Parse(["--debug"], out _)!.Debug);
        Assert.Contains("--debug", LaunchOptions.Usage);
        // Changing the key list without the usage text, or the reverse, fails here.
        Assert.Contains(GameBaseWithAdAndDebug.DebugKeys, LaunchOptions.Usage);
    }
}
