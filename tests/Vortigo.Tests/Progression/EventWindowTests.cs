using Vortigo.Progression;

namespace Vortigo.Tests.Progression;

public class EventWindowTests
{
    private static EventBallsItemModel Window(int startDay, int startMonth, int endDay, int endMonth) =>
        new() { id = "e", prefab = "Event/BallHeart", startDateDay = startDay, startDateMonth = startMonth, endDateDay = endDay, endDateMonth = endMonth };

    [Theory]
    // window (day/month to day/month), date, inside
    [InlineData(1, 12, 31, 12, "2026-12-01", true)]   // first day
    [InlineData(1, 12, 31, 12, "2026-12-31", true)]   // last day, included
    [InlineData(1, 12, 31, 12, "2026-11-30", false)]
    [InlineData(1, 12, 31, 12, "2027-01-01", false)]
    [InlineData(10, 3, 10, 3, "2026-03-10", true)]    // a one-day window
    // Over the new year: from the start to 31 December, and from 1 January to the end.
    [InlineData(18, 12, 7, 1, "2026-12-18", true)]
    [InlineData(18, 12, 7, 1, "2026-12-31", true)]
    [InlineData(18, 12, 7, 1, "2027-01-01", true)]
    [InlineData(18, 12, 7, 1, "2027-01-07", true)]
    [InlineData(18, 12, 7, 1, "2027-01-08", false)]
    [InlineData(18, 12, 7, 1, "2026-12-17", false)]
    [InlineData(18, 12, 7, 1, "2026-07-01", false)]
    // Ending before it starts within one month is a mistake of the data: no day at all.
    [InlineData(10, 3, 5, 3, "2026-03-07", false)]
    [InlineData(10, 3, 5, 3, "2026-03-12", false)]
    [InlineData(10, 3, 5, 3, "2026-01-01", false)]
    // 29 February in a year without it counts as 28 February.
    [InlineData(29, 2, 3, 3, "2027-02-28", true)]
    [InlineData(29, 2, 3, 3, "2027-02-27", false)]
    [InlineData(29, 2, 3, 3, "2028-02-28", false)]
    [InlineData(29, 2, 3, 3, "2028-02-29", true)]
    [InlineData(20, 2, 29, 2, "2027-02-28", true)]
    [InlineData(20, 2, 29, 2, "2027-03-01", false)]
    // A date no year has never matches.
    [InlineData(31, 4, 3, 5, "2026-05-01", false)]
    [InlineData(1, 13, 3, 5, "2026-05-01", false)]
    [InlineData(0, 4, 3, 5, "2026-04-20", false)]
    public void WindowsHoldTheirFirstAndLastDay(int sd, int sm, int ed, int em, string date, bool inside)
    {
        var day = DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(inside, EventBallsHelper.IsInWindow(Window(sd, sm, ed, em), day));
    }

    [Fact]
    public void TimesOfDayDoNotMatter()
    {
        var w = Window(1, 12, 31, 12);
        Assert.True(EventBallsHelper.IsInWindow(w, new DateTime(2026, 12, 31, 23, 59, 59)));
        Assert.False(EventBallsHelper.IsInWindow(w, new DateTime(2026, 11, 30, 23, 59, 59)));
    }

    [Theory]
    // The local date decides: 31 December 23:30 in UTC-5 is already 1 January in UTC, and the other way round.
    [InlineData(2026, 12, 31, 23, -5, "Event/BallSnowman")]
    [InlineData(2027, 1, 8, 0, 9, null)]
    [InlineData(2027, 1, 7, 23, 9, "Event/BallSnowman")]
    [InlineData(2026, 10, 24, 0, 0, "Event/BallPumpkin")]
    [InlineData(2026, 11, 3, 0, 0, null)]
    public void TheShippedEventsOpenOnTheLocalDate(int y, int m, int d, int h, double zone, string? ball)
    {
        using var g = new ProgressGame(FixedClock.AtLocal(y, m, d, h, 0, zone));
        Assert.Equal(ball, g.Skins.GetNewEventBall()?.prefab);
    }
}
