namespace Vortigo.Tests.UI;

public class UiAllocationTests
{
    private static long BytesOver(GameUi g, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void SteadyFramesOfTheHomeScreenAllocateNothing()
    {
        using var g = new GameUi(stage: 14);
        g.Ui.DrawUpdates(2400, null);
        g.Ui.DrawUI(2400, g.Stages);
        g.Home(coins: 2400, deaths: 1);
        g.Ui.ShowNotificationBallSkin(true);
        g.Ui.ShowHideOptions();
        g.Seconds(3f); // openings, the play button's wait, the first pass of every animation
        Assert.Equal(0, BytesOver(g, 240));
    }

    [Fact]
    public void SteadyFramesOfPlayWithTheFullHudAllocateNothing()
    {
        using var g = new GameUi(stage: 14);
        g.Ui.DrawUI(2400, g.Stages);
        g.Ui.ShowPlayScreen(14, false);
        g.Ui.DrawStagesMap(1, 3);
        g.Seconds(3f);
        Assert.Equal(0, BytesOver(g, 240));
        g.Ui.SetPause(true);
        g.Seconds(1f);
        Assert.Equal(0, BytesOver(g, 120));
    }
}
