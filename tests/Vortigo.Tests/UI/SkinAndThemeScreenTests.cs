using Vortigo.UI;
using Xunit.Abstractions;

namespace Vortigo.Tests.UI;

public class SkinAndThemeScreenTests
{
    private readonly ITestOutputHelper output;
    public SkinAndThemeScreenTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Probe()
    {
        using var g = new GameUi();
        g.Game!.ShowThemeLayer();
        g.Frames(2);
        var content = g.Find("UIThemeScreen/Root/StageSkinScrollView/Viewport/Content");
        output.WriteLine("rows " + content.Children.Count + " hook " + (g.Themes.redrawThemeList != null) + " view " + (g.Ui.UIThemeScreen!.GetComponent<ThemeListView>() != null) + " tc " + (g.Ui.themeController != null));
        Assert.True(content.Children.Count > 0);
    }
}
