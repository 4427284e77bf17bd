using System.Diagnostics;
using Vortigo.Engine.Platform;
using Vortigo.UI;

namespace Vortigo.Tests.UI;

public class ReviewTests
{
    private const string StoreUrl = "https://store.example/vortigo";

    private sealed class Opened
    {
        public readonly List<ProcessStartInfo> Starts = new();
        public bool Ok = true;
        public bool Start(ProcessStartInfo psi) { Starts.Add(psi); return Ok; }
    }

    private static (QvTestEngine engine, FixedClock clock, Opened opened) Fresh(string? url = StoreUrl, double zone = 0)
    {
        var e = new QvTestEngine();
        var clock = FixedClock.AtLocal(2026, 5, 3, 10, 0, zone);
        var opened = new Opened();
        e.Engine.Services.Register<TimeProvider>(clock);
        e.Engine.Services.Register<IStorePage>(new SystemBrowserStorePage(url, opened.Start));
        return (e, clock, opened);
    }

    private static int Count => global::QvCore.Settings.LoadInt(ReviewScreenHelper.SettingsReviewShowedCount, 0);

    [Fact]
    public void OnlyBonusStageClearsOnceADayThreeTimesAtMost()
    {
        var (e, clock, _) = Fresh();
        using var owned = e;
        Assert.False(ReviewScreenHelper.CanShowReviewScreen("Flat01"));
        Assert.False(ReviewScreenHelper.CanShowReviewScreen("SpecialBonus"));
        Assert.Equal(0, Count);

        var answers = new List<bool>();
        for (int day = 0; day < 4; day++)
        {
            answers.Add(ReviewScreenHelper.CanShowReviewScreen("Bonus"));
            answers.Add(ReviewScreenHelper.CanShowReviewScreen("Bonus")); // a second bonus stage that day
            clock.Advance(TimeSpan.FromDays(1));
        }
        Assert.Equal(new[] { true, false, true, false, true, false, false, false }, answers);
        Assert.Equal(3, Count);
        // Each clear of the fourth day says why.
        Assert.Equal(2, e.Lines.Count(l => l.Text == "[Vortigo]: Show Review Screen: No show. Showed over 3 times!"));
    }

    [Fact]
    public void DecliningSpendsTheOfferAndGoingToTheStoreEndsThem()
    {
        var (e, clock, opened) = Fresh();
        using var owned = e;
        Assert.True(ReviewScreenHelper.CanShowReviewScreen("Bonus")); // declined: nothing else happens
        clock.Advance(TimeSpan.FromDays(1));
        Assert.True(ReviewScreenHelper.CanShowReviewScreen("Bonus"));
        Assert.Equal(2, Count);

        ReviewScreenHelper.GoToPlayStore();
        Assert.True(global::QvCore.Settings.LoadBool(ReviewScreenHelper.SettingsReviewShowed, false));
        var psi = Assert.Single(opened.Starts);
        clock.Advance(TimeSpan.FromDays(1));
        Assert.False(ReviewScreenHelper.CanShowReviewScreen("Bonus"));
        Assert.Contains(e.Lines, l => l.Text == "[Vortigo]: Show Review Screen: No show. Already showed!");
        Assert.Equal(2, Count);

        // The address reaches the opener as one argument, never through a shell.
        if (!OperatingSystem.IsWindows())
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
            Assert.Equal(new[] { StoreUrl }, psi.ArgumentList);
            Assert.Equal("", psi.Arguments);
        }
    }

    [Fact]
    public void GoingToTheAppStoreOnlyMarksThePromptDone()
    {
        var (e, _, opened) = Fresh();
        using var owned = e;
        ReviewScreenHelper.GoToAppStore();
        Assert.True(global::QvCore.Settings.LoadBool(ReviewScreenHelper.SettingsReviewShowed, false));
        Assert.Empty(opened.Starts);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("store.example/vortigo")]
    [InlineData("https://user:secret@store.example/vortigo")]
    public void WithoutAUsableStoreAddressThePromptIsNeverOffered(string? url)
    {
        var (e, _, opened) = Fresh(url);
        using var owned = e;
        Assert.False(ReviewScreenHelper.CanShowReviewScreen("Bonus"));
        Assert.Equal(0, Count);
        ReviewScreenHelper.GoToPlayStore();
        Assert.Empty(opened.Starts);
    }

    [Fact]
    public void TheDayBoundaryIsTheLocalDateAgainstTheUtcDateOfTheLastOffer()
    {
        // In UTC+9 an offer at 08:00 local is still the day before in UTC: a second offer the same local day passes.
        var (e, clock, _) = Fresh(zone: 9);
        using var owned = e;
        clock.UtcNow = new DateTimeOffset(2026, 5, 3, 8, 0, 0, TimeSpan.FromHours(9));
        Assert.True(ReviewScreenHelper.CanShowReviewScreen("Bonus"));
        clock.UtcNow = new DateTimeOffset(2026, 5, 3, 20, 0, 0, TimeSpan.FromHours(9));
        Assert.True(ReviewScreenHelper.CanShowReviewScreen("Bonus"));
        clock.UtcNow = new DateTimeOffset(2026, 5, 3, 22, 0, 0, TimeSpan.FromHours(9));
        Assert.False(ReviewScreenHelper.CanShowReviewScreen("Bonus"));
    }

    [Fact]
    public void AFailingOpenerIsReportedNotThrown()
    {
        using var e = new QvTestEngine();
        var page = new SystemBrowserStorePage(StoreUrl, _ => throw new System.ComponentModel.Win32Exception("no browser"));
        Assert.True(page.IsConfigured);
        Assert.False(page.Open());
        Assert.Contains(e.Errors, t => t.Contains("no browser"));
    }
}

public class DirectReviewTests
{
    private sealed class FakeReview : IInAppReview
    {
        public string RequestError = "NoError", LaunchError = "NoError";
        public int Requests, Launches;
        public ReviewOperation<ReviewInfo>? Pending;

        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            Requests++;
            return Pending = new ReviewOperation<ReviewInfo>();
        }

        public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
        {
            Launches++;
            var op = new ReviewOperation<bool>();
            if (LaunchError == "NoError") op.Complete(true); else op.Fail(LaunchError);
            return op;
        }

        public void Answer()
        {
            if (RequestError == "NoError") Pending!.Complete(new ReviewInfo("t")); else Pending!.Fail(RequestError);
        }
    }

    private static (QvTestEngine e, DirectReview review, FakeReview service) Make()
    {
        var e = new QvTestEngine();
        var service = new FakeReview();
        e.Engine.Services.Register<IInAppReview>(service);
        e.Engine.Scenes.Register("ReviewTest", s => { s.CreateNode("UIController").AddComponent<DirectReview>(); });
        var scene = e.Engine.Scenes.LoadScene("ReviewTest")!;
        e.Host.Frame();
        return (e, scene.FindComponent<DirectReview>()!, service);
    }

    [Fact]
    public void TheFlowAsksThenLaunchesOnceThePlatformAnswers()
    {
        var (e, review, service) = Make();
        using var owned = e;
        review.RequestReview();
        e.Host.Frames(3);
        Assert.Equal((1, 0), (service.Requests, service.Launches));
        service.Answer();
        e.Host.Frames(3);
        Assert.Equal((1, 1), (service.Requests, service.Launches));
        Assert.False(review.IsRunning);
        Assert.Empty(e.Errors);
    }

    [Theory]
    [InlineData("PlayStoreNotFound", "NoError", "request err:PlayStoreNotFound")]
    [InlineData("NoError", "Cancelled", "launch err:Cancelled")]
    public void AFailedStepWritesOneLineAndEnds(string requestError, string launchError, string line)
    {
        var (e, review, service) = Make();
        using var owned = e;
        service.RequestError = requestError;
        service.LaunchError = launchError;
        review.RequestReview();
        e.Host.Frame();
        service.Answer();
        e.Host.Frames(4);
        Assert.Equal(new[] { line }, e.Errors);
        Assert.False(review.IsRunning);
    }

    [Fact]
    public void AskingAgainRestartsTheFlow()
    {
        var (e, review, service) = Make();
        using var owned = e;
        review.RequestReview();
        e.Host.Frame();
        review.RequestReview();
        e.Host.Frame();
        service.Answer();
        e.Host.Frames(3);
        Assert.Equal((2, 1), (service.Requests, service.Launches));
    }
}
