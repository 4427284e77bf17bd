/*
 * Checks the high-resolution screenshot component on the UI node: how it names its files, and what
 * an F8 request leaves behind when the headless host has no renderer to serve it.
 */
using Vortigo.Engine.Input;
using Vortigo.Engine.Rendering;
using Vortigo.UI;

namespace Vortigo.Tests.UI;

public class DeveloperOverlayTests
{
    [Fact]
    public void TheHighResolutionShotIsNamedBySizeAndTimeBesideTheDataFolder()
    {
        using var g = new GameUi();
        var shot = g.Ui.GetComponent<HighResSS>()!;
        // Doubling the 1920 × 1080 base size gives the 3840x2160 expected in the name.
        shot.enlarge = 2;
        string name = shot.ScreenShotName(shot.resWidth * shot.enlarge, shot.resHeight * shot.enlarge);
        Assert.Matches(@"/\.\./screenshots/screen_3840x2160_\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.png$", name.Replace('\\', '/'));
        Assert.StartsWith(g.Engine.DataFolder, name);
    }

    [Fact]
    public void F8WithoutARendererFailsQuietlyAndMakesTheFolder()
    {
        using var g = new GameUi();
        var shot = g.Ui.GetComponent<HighResSS>()!;
        g.Host.Input.PressKey(Key.F8);
        g.Frames(1);
        Assert.NotNull(shot.LastRequest);
        Assert.Equal(CaptureStatus.Failed, shot.LastRequest!.Status); // headless: no renderer
        Assert.Equal((1920, 1080), (shot.LastRequest.Width, shot.LastRequest.Height));
        Assert.True(Directory.Exists(Path.GetFullPath(Path.Combine(g.Engine.DataFolder, "..", "screenshots"))));
        Assert.False(shot.takeHiResShot);
        // The screenshots folder lies beside the data folder, outside what GameUi deletes, so the
        // test removes it itself.
        Directory.Delete(Path.GetFullPath(Path.Combine(g.Engine.DataFolder, "..", "screenshots")), true);
    }
}
