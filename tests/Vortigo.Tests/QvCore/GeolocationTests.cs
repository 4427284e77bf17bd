/*
 * Checks how GeolocationService finds the country, decides whether consent is needed and keeps the
 * consent. Rig puts the service in a test engine whose HttpClient answers through StubHandler, so
 * no request leaves the process. Some tests hand an answer straight to ParseIpStackResponse; the
 * lookup tests start a request that runs on another thread and then run frames, because its result
 * is applied only on the main thread. LogCapture watches the log for error lines and for the
 * access key.
 */
using System.Net;
using QvCore;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;

namespace Vortigo.Tests.QvCore;

public class GeolocationTests
{
    private sealed class StubHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        /// <summary>
        /// Requests can arrive on background threads, hence the lock when adding. The tests read
        /// the list after the lookup has finished.
        /// </summary>
        public readonly List<Uri> Requests = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            lock (Requests) Requests.Add(request.RequestUri!);
            return answer(request, cancellationToken);
        }
    }

    /// <summary>
    /// The lines this thread writes while it lives, and whether any thread wrote the secret. Lines of other
    /// threads are only looked at, never kept: the listener runs on whichever thread logs, and keeping their
    /// lines would allocate inside other tests' frames (some of them count every byte a frame allocates).
    /// </summary>
    private sealed class LogCapture : IDisposable
    {
        private readonly List<(LogLevel level, string text)> lines = new();
        /// <summary>
        /// Taken when the object is built, so a LogCapture must be created on the thread whose
        /// lines it should keep.
        /// </summary>
        private readonly int thread = Environment.CurrentManagedThreadId;
        private readonly string? secret;
        /// <summary>
        /// Set by whichever thread logs and read by the test without the lock, so it is volatile.
        /// </summary>
        private volatile bool leaked;

        public LogCapture(string? secret = null)
        {
            this.secret = secret;
            Log.AddListener(Listen);
        }

        private void Listen(LogLevel level, string text)
        {
            if (secret != null && text.Contains(secret, StringComparison.Ordinal)) leaked = true;
            if (Environment.CurrentManagedThreadId == thread) lock (lines) lines.Add((level, text));
        }

        /// <summary>Whether a line of any thread quoted the secret.</summary>
        public bool Leaked => leaked;

        /// <summary>The lines written by the test's own thread (the main thread of its engine).</summary>
        public List<(LogLevel level, string text)> Mine() { lock (lines) return lines.ToList(); }

        public void Dispose() => Log.RemoveListener(Listen);
    }

    private sealed class Rig : IDisposable
    {
        private readonly TestGame test;
        public readonly GameEngine Engine;
        public readonly HeadlessHost Host;
        public readonly GeolocationService Geo;
        public readonly StubHandler Handler;
        /// <summary>
        /// New for each rig, so a log line that contains it can only stem from this rig, even with
        /// other tests running.
        /// </summary>
        public readonly string Key = "K" + Guid.NewGuid().ToString("N").ToUpperInvariant();

        public void Dispose() => test.Dispose();

        public Rig(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>? answer = null, string? baseAddress = "https://geo.test/api", bool withKey = true, float timeoutSeconds = 20f)
        {
            test = TestEngines.Create();
            (Engine, Host) = test;
            Handler = new StubHandler(answer ?? ((_, _) => Task.FromResult(Json("{\"country_code\":\"DE\"}"))));
            // Registered before the scene is loaded, so that the service finds this client.
            Engine.Services.Register(new HttpClient(Handler));
            GeolocationService? geo = null;
            var key = withKey ? Key : "";
            // The values are set in the initialiser so that they are in place before the component
            // joins the node. The builder runs inside LoadScene, which is what fills geo.
            Engine.Scenes.Register("Geo", s => geo = s.CreateNode("GeolocationService").AddComponent(new GeolocationService
            {
                ipStackBaseAddress = baseAddress ?? "",
                ipStackApiKey = key,
                requestTimeoutSeconds = timeoutSeconds,
            }));
            Engine.Scenes.LoadScene("Geo");
            Geo = geo!;
            Host.Frame();
        }

        /// <summary>Runs frames until the lookup's answer was applied (the request runs on another thread).</summary>
        public void WaitForLookup()
        {
            // The limit is longer than the default request time-out of 20 seconds, so a lookup can
            // run into its own time-out first. Frames must keep running, since the answer is
            // applied in one; the short sleep leaves the request thread some time.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (Geo.LookupInProgress && DateTime.UtcNow < until)
            {
                Host.Frame();
                Thread.Sleep(2);
            }
            Assert.False(Geo.LookupInProgress, "the lookup finished");
        }
    }

    private static HttpResponseMessage Json(string body, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(body) };

    [Fact]
    public void ForcedInitialisationNeedsNoConsent()
    {
        using var rig = new Rig();
        rig.Geo.ForceInitialization();
        Assert.Equal("US", rig.Geo.country);
        Assert.True(rig.Geo.Initialized());
        Assert.False(rig.Geo.HasError());
        Assert.False(rig.Geo.IsGDPR());
        Assert.True(rig.Geo.AcceptedGDPR());
        Assert.True(rig.Geo.CanShowAD());
    }

    /// <summary>
    /// An answer without a usable code falls back to US and is still stored as checked. UK needs
    /// consent while GB does not, and a lower-case de is kept as it came and needs none.
    /// </summary>
    [Theory]
    [InlineData("{\"country_code\":\"DE\"}", "DE", true)]
    [InlineData("{\"country_code\":\"UK\"}", "UK", true)]
    [InlineData("{\"country_code\":\"GB\"}", "GB", false)]
    [InlineData("{\"country_code\":\"de\"}", "de", false)]   // codes compare exactly
    [InlineData("{\"country_code\":\"US\",\"success\":true}", "US", false)]
    [InlineData("{\"country_code\":\"\"}", "US", false)]
    [InlineData("{\"country_code\":null}", "US", false)]
    [InlineData("{}", "US", false)]
    [InlineData("{\"ip\":\"1.2.3.4\",\"country_code\":\"SX\"}", "SX", true)]
    public void AnswerSetsTheCountryAndWhetherConsentIsNeeded(string answer, string country, bool needsConsent)
    {
        using var rig = new Rig();
        rig.Geo.ParseIpStackResponse(answer);
        Assert.Equal(country, rig.Geo.country);
        Assert.Equal(needsConsent, rig.Geo.IsGDPR());
        Assert.True(rig.Geo.Initialized());
        Assert.False(rig.Geo.HasError());
        // Knowing the country does not accept anything, even where no consent is needed.
        Assert.False(rig.Geo.AcceptedGDPR());
        Assert.Equal(country, Settings.LoadString("SETTING_CHECKED_COUNTRY", "none"));
        Assert.True(Settings.LoadBool("SETTING_HAS_CHECKED_COUNTRY", false));
    }

    [Fact]
    public void ConsentIsGivenOnlyOnceTheCountryIsKnown()
    {
        using var rig = new Rig();
        // Too early: the call has no effect and stores nothing. It is not remembered either, so
        // consent must be given again once the country is set.
        rig.Geo.AcceptGDPR();
        Assert.False(rig.Geo.AcceptedGDPR());
        Assert.False(Settings.Store.HasKey("SETTING_ACCEPT_GDPR"));

        rig.Geo.ParseIpStackResponse("{\"country_code\":\"FR\"}");
        Assert.False(rig.Geo.AcceptedGDPR());
        rig.Geo.AcceptGDPR();
        Assert.True(rig.Geo.AcceptedGDPR());
        Assert.True(Settings.LoadBool("SETTING_ACCEPT_GDPR", false));
    }

    [Fact]
    public void AnswerMarkedUnsuccessfulChangesNothing()
    {
        using var rig = new Rig();
        // Gives the service a known state first, so that a DE taken from the refused answer would
        // show.
        rig.Geo.ForceInitialization();
        rig.Geo.ParseIpStackResponse("{\"success\":false,\"country_code\":\"DE\"}");
        Assert.Equal("US", rig.Geo.country);
        Assert.True(rig.Geo.Initialized());
        Assert.False(rig.Geo.HasError());
        Assert.True(rig.Geo.AcceptedGDPR());
    }

    /// <summary>
    /// Broken in different ways: nothing at all, no JSON, JSON that is not an object, and a success
    /// value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[\"DE\"]")]
    [InlineData("{\"success\":\"yes\"}")]
    public void UnreadableAnswerIsAnErrorWithItsLine(string answer)
    {
        using var rig = new Rig();
        using var log = new LogCapture();
        rig.Geo.ParseIpStackResponse(answer);
        Assert.False(rig.Geo.Initialized());
        Assert.True(rig.Geo.HasError());
        Assert.Contains(log.Mine(), l => l.level == LogLevel.Error && l.text.StartsWith("[QVCORE] Error In GeolocationService in ForceInitialization: ", StringComparison.Ordinal));
    }

    [Fact]
    public void LookupRunsInTheBackgroundAndAppliesItsAnswerOnTheMainThread()
    {
        // The three signals put the steps in a fixed order: reached tells the test that the
        // request is under way, gate holds the answer back, and answered tells that it is about to
        // be returned.
        var reached = new TaskCompletionSource();
        var gate = new TaskCompletionSource();
        var answered = new TaskCompletionSource();
        using var rig = new Rig(async (_, _) =>
        {
            reached.SetResult();
            await gate.Task;
            answered.SetResult();
            return Json("{\"country_code\":\"UK\"}");
        });
        rig.Geo.IpDataForceInitialization();
        Assert.True(rig.Geo.LookupInProgress);
        Assert.True(SpinWait.SpinUntil(() => reached.Task.IsCompleted, 30_000), "the lookup never reached the service");
        rig.Host.Frames(3); // frames go on while the service has not answered
        Assert.False(rig.Geo.Initialized());

        gate.SetResult();
        Assert.True(SpinWait.SpinUntil(() => answered.Task.IsCompleted, 30_000));
        // Gives the request time to deliver its answer. Since no frame runs meanwhile, the country
        // must still be null.
        Thread.Sleep(50);
        Assert.Null(rig.Geo.country); // the answer waits for the main thread's next frame
        rig.WaitForLookup();
        Assert.Equal("UK", rig.Geo.country);
        Assert.True(rig.Geo.IsGDPR());

        var request = Assert.Single(rig.Handler.Requests);
        // The service adds /check to the base address and passes the key and the wanted field in
        // the query.
        Assert.Equal("https://geo.test/api/check", request.GetLeftPart(UriPartial.Path));
        Assert.Equal($"?access_key={rig.Key}&fields=country_code", request.Query);
    }

    /// <summary>
    /// The flag tells whether the error line is expected. An HTTP 500 sets the error state without
    /// writing that line.
    /// </summary>
    public static TheoryData<string, bool> Failures => new()
    {
        { "http 500", false },
        { "throws quoting the address", true },
        { "times out", true },
        { "no address", true },
        { "not an http address", true },
        { "no key", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailedLookupLeavesTheServiceUninitialisedWithAnErrorAndNeverLogsTheKey(string failure, bool errorLine)
    {
        // The last three cases would get a good answer from the stub, so their failure must come
        // from the service's own checks, before a request is sent.
        Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer = failure switch
        {
            "http 500" => (_, _) => Task.FromResult(Json("{\"success\":false}", HttpStatusCode.InternalServerError)),
            "throws quoting the address" => (r, _) => throw new HttpRequestException($"Connection refused ({r.RequestUri})"),
            "times out" => TimesOut,
            _ => (_, _) => Task.FromResult(Json("{\"country_code\":\"DE\"}")),
        };
        string? address = failure switch
        {
            "no address" => null,
            "not an http address" => "file:///etc/geo",
            _ => "https://geo.test/api",
        };
        // Only the time-out case has a short time-out: on a loaded machine the others must not turn into one.
        using var rig = new Rig(answer, address, withKey: failure != "no key", timeoutSeconds: failure == "times out" ? 0.2f : 20f);
        // Built after the rig, whose random key it looks for. One case puts the whole address, key
        // included, into its exception message, so logging that message as it stands would be
        // caught.
        using var log = new LogCapture(rig.Key);
        rig.Geo.IpDataForceInitialization();
        rig.WaitForLookup();

        Assert.False(rig.Geo.Initialized());
        Assert.True(rig.Geo.HasError());
        Assert.Null(rig.Geo.country);
        Assert.Equal(errorLine, log.Mine().Any(l => l.level == LogLevel.Error && l.text.StartsWith("[QVCORE] Error In GeolocationService in ForceInitialization: ", StringComparison.Ordinal)));
        Assert.False(log.Leaked, "a log line quoted the access key");
        if (failure is "no address" or "not an http address" or "no key") Assert.Empty(rig.Handler.Requests);

        // The consent step then falls back to the forced initialisation.
        rig.Geo.Initialize();
        // Initialize clears the error and leaves the service ready, even though the lookup failed.
        Assert.True(rig.Geo.Initialized());
        Assert.False(rig.Geo.HasError());

        static async Task<HttpResponseMessage> TimesOut(HttpRequestMessage request, CancellationToken ct)
        {
            // The token ends this wait after the 0.2 second time-out, so the 30 seconds do not
            // pass and the answer below is not reached.
            await Task.Delay(TimeSpan.FromSeconds(30), ct);
            return Json("{}");
        }
    }
}
