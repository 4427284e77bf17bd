/*
 * Fills one set of public state fields, read by the query methods, by two routes. The forced route
 * writes fixed values at once, while the lookup route builds an address on the calling thread,
 * fetches it on a worker and turns the outcome into a LookupAnswer. The worker touches none of the
 * fields; it queues Apply on the main thread, which parses the body or records the failure. Either
 * route has to finish successfully before AcceptGDPR will record consent.
 */
using System.Net;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;

namespace QvCore;

/// <summary>The geolocation web service's answer; the field names are its JSON keys.</summary>
public sealed class GeolocationResponse
{
    /// <summary>The service's error marker: an answer without it is a success.</summary>
    public bool success = true;
    public string? country_code;
}

/// <summary>
/// Decides whether the player must be asked for data-protection consent before advertising starts, from
/// the player's country. The game uses the forced initialisation; the lookup by public address runs in
/// the background and its answer is applied on the main thread, so a frame never waits for it.
/// </summary>
public sealed class GeolocationService : Component
{
    private const string ErrorLine = "[QVCORE] Error In GeolocationService in ForceInitialization: ";
    /// <summary>
    /// Used when the engine's services hold no HttpClient; being static, it lets successive lookups
    /// reuse pooled connections.
    /// </summary>
    private static readonly HttpClient sharedHttp = new();

    // Settings of the scene; the address and key come from the build's configuration, never the code.
    public string ipStackApiKey = "";
    public string ipStackBaseAddress = "";
    public float requestTimeoutSeconds = 10f;
    public string countryCodeWhenUnknow = "US";
    public bool useIpStackService = true;

    public string SettingHasCheckedCountry = "SETTING_HAS_CHECKED_COUNTRY";
    public string SettingCheckedCountry = "SETTING_CHECKED_COUNTRY";
    public string SettingAcceptGDPR = "SETTING_ACCEPT_GDPR";

    public List<string> GDPRCountryCodes = new()
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "UK", "IC", "GP", "GF", "MQ", "YT", "MF", "SX",
    };

    public string? country;
    public bool flagCheckedCountry;
    /// <summary>
    /// Both this and flagErrorInitializing are false until a first outcome; success and failure
    /// then set them to opposite values.
    /// </summary>
    public bool flagInitialized;
    public bool flagErrorInitializing;
    public bool flagAcceptedGDPR;

    /// <summary>
    /// Changed without a lock, so start lookups on the main thread, where Apply lowers it.
    /// </summary>
    private int lookupsInFlight;

    /// <summary>A country lookup has been sent and its answer not yet applied.</summary>
    public bool LookupInProgress => lookupsInFlight > 0;

    public void Initialize() => ForceInitialization();

    /// <summary>
    /// Writes no settings and does not cancel a lookup in flight: an answer applied later can still
    /// replace the country and status flags, but leaves flagAcceptedGDPR alone.
    /// </summary>
    public void ForceInitialization()
    {
        country = "US";
        flagCheckedCountry = true;
        flagInitialized = true;
        flagErrorInitializing = false;
        flagAcceptedGDPR = true;
    }

    /// <summary>Looks the country up from the device's public address. Returns at once.</summary>
    public void IpDataForceInitialization()
    {
        if (LookupInProgress) return;
        Uri uri;
        // A bad configuration is reported here, before the count is raised, so a corrected one can
        // be tried at once.
        try { uri = LookupAddress(); }
        catch (Exception e)
        {
            Fail(e.Message);
            return;
        }
        var engine = Engine;
        var http = engine.Services.Get<HttpClient>() ?? sharedHttp;
        // Keeps the deadline usable: 0 becomes 0.1 s and 500 becomes 120 s.
        var timeout = TimeSpan.FromSeconds(Math.Clamp(requestTimeoutSeconds, 0.1f, 120f));
        lookupsInFlight++;
        Task.Run(() => Fetch(http, uri, timeout)).ContinueWith(t =>
        {
            // Fetch turns its own exceptions into answers; this fallback covers a task that still
            // faults or is cancelled, so Apply is queued in those cases too.
            var answer = t.IsCompletedSuccessfully ? t.Result : LookupAnswer.Error(t.Exception?.GetBaseException().Message ?? "the lookup was cancelled");
            engine.RunOnMainThread(() => Apply(answer));
        }, TaskScheduler.Default);
    }

    private Uri LookupAddress()
    {
        // The base must end in one slash: with a path of /api, "check" would replace "api", while
        // /api/ gives /api/check.
        if (string.IsNullOrWhiteSpace(ipStackBaseAddress)
            || !Uri.TryCreate(ipStackBaseAddress.Trim().TrimEnd('/') + "/", UriKind.Absolute, out var baseUri)
            || (baseUri.Scheme != Uri.UriSchemeHttps && baseUri.Scheme != Uri.UriSchemeHttp))
            throw new InvalidOperationException("no valid geolocation service address is configured");
        if (string.IsNullOrWhiteSpace(ipStackApiKey))
            throw new InvalidOperationException("no geolocation service key is configured");
        // Escaping keeps the key one query value: "a&b" is sent as "a%26b".
        return new Uri(baseUri, "check?access_key=" + Uri.EscapeDataString(ipStackApiKey.Trim()) + "&fields=country_code");
    }

    private static async Task<LookupAnswer> Fetch(HttpClient http, Uri uri, TimeSpan timeout)
    {
        // One deadline spans both the request and the reading of the body.
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await http.GetAsync(uri, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return LookupAnswer.Failed(response.StatusCode);
            var text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return LookupAnswer.Text(text);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            // Reached only when this method's own deadline has passed; another cancellation, such
            // as the client's own Timeout, goes to the general handler.
            return LookupAnswer.Error($"the lookup timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            return LookupAnswer.Error(e.GetBaseException().Message);
        }
    }

    private void Apply(LookupAnswer answer)
    {
        // Lowered before the destroyed check and on every outcome; a count left above zero would
        // make each later lookup return at once.
        lookupsInFlight = Math.Max(0, lookupsInFlight - 1);
        if (IsDestroyed) return;
        if (answer.Body != null) ParseIpStackResponse(answer.Body);
        else if (answer.Status is HttpStatusCode status)
        {
            // Sets the same flags as Fail but logs a warning; the country found earlier stays.
            flagInitialized = false;
            flagErrorInitializing = true;
            Log.Warning($"-[QVCORE] GeolocationService: the country lookup failed with HTTP {(int)status}.");
        }
        else Fail(answer.ErrorMessage ?? "unknown error");
    }

    /// <summary>Applies a lookup answer; an answer with success false changes nothing.</summary>
    public void ParseIpStackResponse(string result)
    {
        try
        {
            if (!JsonUtils<GeolocationResponse>.TryParse(result, out var response, out var error) || response == null)
            {
                Fail(error);
                return;
            }
            if (!response.success) return;
            // A missing, null or empty code counts as unknown, so with the default setting it
            // becomes "US".
            country = string.IsNullOrEmpty(response.country_code) ? countryCodeWhenUnknow : response.country_code;
            // Saving comes before the flags are raised: if it throws, Fail marks the error
            // although country already holds the new code.
            Settings.Save(SettingCheckedCountry, country);
            Settings.Save(SettingHasCheckedCountry, true);
            flagCheckedCountry = true;
            flagInitialized = true;
            flagErrorInitializing = false;
        }
        catch (Exception e)
        {
            Fail(e.Message);
        }
    }

    private void Fail(string message)
    {
        flagInitialized = false;
        flagErrorInitializing = true;
        Log.Error(ErrorLine + Redact(message));
    }

    /// <summary>The access key never reaches the log, whatever a failure's message quotes.</summary>
    private string Redact(string message)
    {
        // Trimmed as in LookupAddress, so the text searched for is the text that was sent.
        var key = ipStackApiKey?.Trim();
        if (string.IsNullOrEmpty(key)) return message;
        message = message.Replace(key, "***", StringComparison.Ordinal);
        // A message may quote the address, where the key "a b" appears as "a%20b", so both forms
        // are masked.
        var escaped = Uri.EscapeDataString(key);
        return escaped == key ? message : message.Replace(escaped, "***", StringComparison.Ordinal);
    }

    public bool Initialized() => flagInitialized;
    public bool HasError() => flagErrorInitializing;
    public bool AcceptedGDPR() => flagAcceptedGDPR;

    /// <summary>
    /// The match is exact, case included: "DE" is found, "de" is not, and a null country gives
    /// false.
    /// </summary>
    public bool IsGDPR() => country != null && GDPRCountryCodes.Contains(country, StringComparer.Ordinal);

    public void AcceptGDPR()
    {
        // Consent counts only after a successful initialisation; otherwise the flag is cleared and
        // nothing is saved.
        if (flagInitialized && !flagErrorInitializing)
        {
            flagAcceptedGDPR = true;
            Settings.Save(SettingAcceptGDPR, true);
        }
        else flagAcceptedGDPR = false;
    }

    public bool CanShowAD() => true;

    /// <summary>
    /// Each factory fills one slot, and Apply tests Body, then Status, then ErrorMessage. An empty
    /// body is not null, so it reaches the parser and fails there as invalid JSON.
    /// </summary>
    private sealed record LookupAnswer(string? Body, HttpStatusCode? Status, string? ErrorMessage)
    {
        public static LookupAnswer Text(string body) => new(body, null, null);
        public static LookupAnswer Failed(HttpStatusCode status) => new(null, status, null);
        public static LookupAnswer Error(string message) => new(null, null, message);
    }
}
