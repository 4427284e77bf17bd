/*
 * Checks how a window's place is clamped, kept and restored. The first class works on
 * WindowPlacement and WindowSettings alone, with made-up displays and a preferences store in a
 * temporary folder. The second opens real windows through RunWith, and its collection keeps it
 * from running in parallel with other tests of that collection.
 */
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Raylib;
using Vortigo.Game;

namespace Vortigo.Tests.Game;

public class WindowPlacementTests
{
    private static readonly DisplayArea Main = new(0, 0, 1920, 1080);
    /// <summary>
    /// Touches Main's left edge at x 0 and ends level with it, since 56 + 1024 = 1080.
    /// </summary>
    private static readonly DisplayArea Left = new(-1280, 56, 1280, 1024);

    /// <summary>
    /// Each row holds the reason, the saved place and the expected one. A window that fits keeps
    /// its size: 540 by 960 on Main can start at x 1920 - 540 = 1380 and y 1080 - 960 = 120 at
    /// most. A height of 2000 cannot fit, so the top goes to 32 and 1048 remain. At x -300, 300 of
    /// the 540 columns lie on Left and 240 on Main, so Left wins and x becomes 0 - 540.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement> Cases => new()
    {
        { "on its display: as it was", new(100, 100, 540, 960, false), new(100, 100, 540, 960, false) },
        { "on the second display: stays there", new(-1000, 100, 540, 900, true), new(-1000, 100, 540, 900, true) },
        { "its display is gone: onto the nearest", new(2600, 300, 540, 960, false), new(1380, 120, 540, 960, false) },
        { "far below every display", new(400, 9000, 540, 960, false), new(400, 120, 540, 960, false) },
        { "half over the right edge: pulled in", new(1700, 50, 540, 960, false), new(1380, 50, 540, 960, false) },
        { "taller than the display: shrunk, title bar kept", new(10, 0, 540, 2000, false), new(10, 32, 540, 1048, false) },
        { "mostly on the left display: onto it whole", new(-300, 100, 540, 900, false), new(-540, 100, 540, 900, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASavedPlaceIsClampedBackOntoADisplayThatIsThere(string why, WindowPlacement saved, WindowPlacement expected)
    {
        Assert.True(expected == saved.ClampTo(new[] { Main, Left }, 270, 400), why);
    }

    [Fact]
    public void WithNoDisplayKnownThePlaceIsLeftAsItWas()
    {
        var p = new WindowPlacement(-5000, -5000, 300, 400, true);
        Assert.Equal(p, p.ClampTo(Array.Empty<DisplayArea>()));
    }

    [Fact]
    public void ThePlaceIsKeptInThePreferencesAndReadBack()
    {
        using var folder = TestEngines.Folder("window");
        var store = new JsonPreferencesStore(folder.Path);
        Assert.Null(WindowSettings.Load(store)); // nothing kept before the first window closed
        WindowSettings.Save(store, new WindowPlacement(-40, 70, 600, 1000, true));
        // A second store on the same folder has to read from disk, so values held only in the
        // first store's memory would not pass.
        var again = new JsonPreferencesStore(folder.Path);
        Assert.Equal(new WindowPlacement(-40, 70, 600, 1000, true), WindowSettings.Load(again));
    }

    [Theory]
    [InlineData(WindowSettings.WidthKey, 50)]
    [InlineData(WindowSettings.FullscreenKey, 3)]
    [InlineData(WindowSettings.XKey, int.MaxValue)]
    public void ADamagedPlaceIsDroppedWithOneLogLine(string key, int value)
    {
        using var folder = TestEngines.Folder("window");
        var store = new JsonPreferencesStore(folder.Path);
        WindowSettings.Save(store, new WindowPlacement(10, 20, 540, 960, false));
        store.SetInt(key, value);
        // Opened after the save, so only the two loads are counted: both return null, but the
        // second must add no line.
        using var log = new LogCapture();
        Assert.Null(WindowSettings.Load(store));
        Assert.Null(WindowSettings.Load(store));
        Assert.Equal(1, log.Count("window place is damaged"));
    }

    [Fact]
    public void APlaceWrittenAsTextIsDamagedToo()
    {
        using var folder = TestEngines.Folder("window");
        var store = new JsonPreferencesStore(folder.Path);
        WindowSettings.Save(store, new WindowPlacement(10, 20, 540, 960, false));
        store.SetString(WindowSettings.HeightKey, "tall");
        Assert.Null(WindowSettings.Load(store));
    }
}

/// <summary>The real window under the virtual screen: put back where it was, on a display that is there.</summary>
[Collection("RaylibWindow")]
public class WindowPlacementWindowTests
{
    /// <summary>
    /// Returns the place the host reports once its five frames are over. Each call has its own data
    /// folder, so no run sees another's preferences.
    /// </summary>
    private static WindowPlacement? RunWith(WindowPlacement? saved)
    {
        using var dir = TestEngines.Folder("window-place");
        using var engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = dir.Path });
        var window = new WindowHost(engine, new WindowOptions { Width = 300, Height = 500, Frames = 5, Placement = saved });
        window.Run();
        return window.LastPlacement;
    }

    [Vortigo.Tests.Support.WindowFact]
    public void AWindowSavedOffEveryDisplayOpensOnOneAndAFullscreenOneOpensFullscreen()
    {
        var off = RunWith(new WindowPlacement(50_000, 40_000, 320, 480, false))!.Value;
        Assert.False(off.Fullscreen);
        Assert.True(off.X >= 0 && off.Y >= 0 && off.X < 50_000 && off.Y < 40_000, $"still off the display: {off}");
        // The size comes from the saved place, not from the 300 by 500 in the options.
        Assert.Equal((320, 480), (off.Width, off.Height));

        var full = RunWith(new WindowPlacement(20, 40, 330, 500, true))!.Value;
        Assert.True(full.Fullscreen);
        Assert.Equal((330, 500), (full.Width, full.Height)); // the size it goes back to
    }
}
