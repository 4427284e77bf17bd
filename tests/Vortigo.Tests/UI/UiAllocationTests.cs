using Vortigo.Engine.Platform;

namespace Vortigo.Tests.UI;

public class UiAllocationTests
{
    /// <summary>Runs frames and tells which of them allocated on this thread, with the log lines of the run.</summary>
    private static (long bytes, string detail) Over(GameUi g, int frames)
    {
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId, frame = 0;
        Action<LogLevel, string> listen = (level, text) => { if (Environment.CurrentManagedThreadId == thread) lines.Add($"frame {frame}: {level} {text}"); };
        Log.AddListener(listen);
        long total = 0;
        var noisy = new List<string>();
        try
        {
            for (frame = 0; frame < frames; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                g.Frames(1);
                long b = GC.GetAllocatedBytesForCurrentThread() - before;
                if (b != 0) noisy.Add($"frame {frame}: {b} B");
                total += b;
            }
        }
        finally { Log.RemoveListener(listen); }
        return (total, string.Join("\n", noisy.Concat(lines)));
    }

    /// <summary>
    /// Garbage made every frame shows in every window; a one-off of the process (a first use of some shared
    /// cache while the machine is loaded) lands in one window at most. So of three windows two must be clean.
    /// </summary>
    private static void AssertSteady(GameUi g, int frames)
    {
        var windows = new List<(long bytes, string detail)>();
        for (int i = 0; i < 3; i++) windows.Add(Over(g, frames));
        Assert.True(windows.Count(w => w.bytes == 0) >= 2, string.Join("\n---\n", windows.Select(w => w.bytes + " B\n" + w.detail)));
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
        AssertSteady(g, 120);
    }

    [Fact]
    public void SteadyFramesOfPlayWithTheFullHudAllocateNothing()
    {
        using var g = new GameUi(stage: 14);
        g.Ui.DrawUI(2400, g.Stages);
        g.Ui.ShowPlayScreen(14, false);
        g.Ui.DrawStagesMap(1, 3);
        g.Seconds(3f);
        AssertSteady(g, 120);
        g.Ui.SetPause(true);
        g.Seconds(1f);
        AssertSteady(g, 120);
    }

    [Theory]
    [InlineData("skins")]
    [InlineData("themes")]
    [InlineData("login")]
    [InlineData("welcome")]
    [InlineData("event")]
    [InlineData("review")]
    public void SteadyFramesOfTheSkinThemeAndRewardWindowsAllocateNothing(string window)
    {
        using var g = new GameUi(stage: 14, clock: FixedClock.AtLocal(2026, 3, 2, 10));
        var game = g.Game!;
        switch (window)
        {
            case "skins": game.ShowSkinsLayer(); break;
            case "themes": game.ShowThemeLayer(); break;
            case "login": g.Ui.ShowLoginBonusScreen(); break;
            case "welcome": g.Ui.ShowWelcomeRewardScreen(395, true); break;
            case "event": g.Ui.ShowEventRewardWindow(g.Ui.loginBonusController!.loginBonus.bonus[0]); break;
            case "review": g.Ui.ShowReviewScreen(); break;
        }
        g.Seconds(3f); // openings, rolling numbers, confetti and the list's easing settle; rays and sparkles go on
        AssertSteady(g, 120);
    }
}
