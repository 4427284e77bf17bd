/*
 * Checks the numbers from LoadingScreenView.Layout without an engine, in upright and wide windows;
 * y grows downwards, so the bar must start more than 4 units past the title's bottom.
 */
using Vortigo.Game;

namespace Vortigo.Tests.Game;

public class LoadingLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(960, 540)]
    [InlineData(1920, 600)]
    [InlineData(400, 1200)]
    public void TheProgressBarRunsBelowTheTitleInAnyWindow(int width, int height)
    {
        var (titleTop, titleBottom, barTop, barBottom) = LoadingScreenView.Layout(width, height);
        Assert.True(barTop > titleBottom + 4f, $"bar at {barTop} under a title ending at {titleBottom}");
        Assert.True(barBottom < height && titleTop > 0f);
        // The title never grows past what the window's height can hold.
        Assert.True(titleBottom - titleTop <= height * 0.2f);
    }
}
