/*
 * Turns the command line into one options object, or into null and a message at the first argument
 * it can't accept. Parse walks the arguments once with an index that its local helper Next also
 * advances, so an option's value is not read again as an option. Each case checks its value, and
 * rules that join two options wait until the loop is over, so options may come in any order.
 * Nullable properties stay null when their option is absent. StoreShots builds command lines from
 * these same option names, so renaming one or narrowing its range affects the store pictures too.
 */
using System.Globalization;

namespace Vortigo.Game;

/// <summary>The command line of the game.</summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; set; }
    /// <summary>
    /// Each side keeps its default when only the other is given: --width 800 alone makes 800 by
    /// 960, with SizeGiven set.
    /// </summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>--width or --height was given: the window takes that size, not the one kept from last time.</summary>
    public bool SizeGiven { get; set; }
    /// <summary>
    /// Null means no seed was asked for, which differs from a seed of 0; StoreShots.Run falls back
    /// to 7 in that case.
    /// </summary>
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public bool Help { get; set; }
    /// <summary>Developer views: boot the game scene on a stage, a theme, the playground or the UI gallery.</summary>
    public int? ViewStage { get; set; }
    public string? ViewTheme { get; set; }
    public int? Playground { get; set; }
    /// <summary>In the playground: keep this many enemies of every kind on the stage instead of playing its waves.</summary>
    public int? Crowd { get; set; }
    public bool UiGallery { get; set; }
    /// <summary>Developer view: every skin ball beside its icon.</summary>
    public bool Skins { get; set; }
    /// <summary>Simulated rewarded videos: "ready", "none" or "fail".</summary>
    public string Ads { get; set; } = "ready";
    public string? NotificationId { get; set; }
    public string? Language { get; set; }
    /// <summary>Developer view: the game scene with one screen or window of the UI open (see <see cref="UiScreenNames"/>).</summary>
    public string? UiScreen { get; set; }

    /// <summary>
    /// Parse accepts only an exact, case-sensitive match from this list and prints the whole list
    /// when the value is not in it. The help text repeats the names by hand, so a new screen has to
    /// be added in both places.
    /// </summary>
    public static readonly string[] UiScreenNames =
    {
        "home", "home-upgrades", "play", "pause", "dead-retry", "dead-continue", "dead-powerup", "complete", "complete-noad",
        "collect", "message", "quit", "skins", "skins-list", "themes", "login", "welcome", "welcome-collect", "event", "age", "review",
        "settings",
    };
    /// <summary>The debug commands are on keys.</summary>
    public bool Debug { get; set; }
    /// <summary>Developer run: the calendar clock starts at this local time (reminders, daily bonus, events, time away).</summary>
    public DateTimeOffset? Clock { get; set; }
    /// <summary>The bot plays the game: the number of stages to clear, 0 to play on; none without --autoplay.</summary>
    public int? Autoplay { get; set; }
    /// <summary>Folder to write the store pictures into (--store-shots).</summary>
    public string? StoreShotsDir { get; set; }
    /// <summary>The playground stages a lively moment for the last frame (used by --store-shots).</summary>
    public bool StorePose { get; set; }
    /// <summary>How the window smooths edges: "outline" (the default), "fxaa", "msaa" or "off".</summary>
    public string Antialiasing { get; set; } = "outline";

    /// <summary>
    /// The ranges, defaults and screen names in this text are typed out, not taken from the
    /// constants and initial values of this class, so a change there must be repeated here. The raw
    /// literal ends straight after its last colon, without a line break, and DebugKeys is joined on
    /// at that point.
    /// </summary>
    public static readonly string Usage = """
        Usage: Vortigo [options]

          --data-dir PATH      folder for saves and logs (default: the user's data folder/Vortigo)
          --width N            window width in pixels, 200 to 16384 (default 540)
          --height N           window height in pixels, 200 to 16384 (default 960)
          --seed N             seed of the game's random source (repeatable runs)
          --headless           run without a window, GPU or sound device
          --frames N           run N frames, then exit
          --screenshot PATH    write the last frame as PNG (window only)
          --view-stage N       developer view: the game's home screen on stage N (not saved)
          --view-theme NAME    developer view: the game's home screen in theme NAME (not saved)
          --playground N       developer view: the game on stage N with play already started
          --crowd N            with --playground: keep N enemies of every kind on the stage, topped up as they fall
          --ui-gallery         developer view: every UI element kind, state and animation
          --skins              developer view: every ball skin beside its icon
          --ads MODE           simulated rewarded videos: ready, none or fail (default ready)
          --notification ID    start as if opened from reminder ID (a whole number)
          --ui-screen NAME     developer view: the game with one screen open (home, home-upgrades, play, pause,
                               dead-retry, dead-continue, dead-powerup, complete, complete-noad, collect, message,
                               quit, skins, skins-list, themes, login, welcome, welcome-collect, event, age, review,
                               settings)
          --lang CODE          language of this run: en, es or ja (not saved)
          --clock TIME         developer run: the calendar starts at local TIME (2026-12-24T09:30) and runs on
          --debug              debug commands on keys (below)
          --autoplay [N]       a bot plays the game through its screens; with N it quits after clearing N
                               stages (exit code 3 if the game gets stuck); with --headless as fast as it can
          --store-shots DIR    write the store pictures (1080x1920) into DIR, then exit
          --store-pose         with --frames: stage a lively moment of --playground for the last frame, or
                               dress the --ui-screen for a store picture (a player well along)
          --antialias MODE     edge smoothing in the window: outline (strips along the world's outlines, the
                               default), fxaa (a filter over the world), msaa (4 samples a pixel: about twice
                               the frame time on a software renderer) or off
          --help               show this text

        Developer keys: F3 cycles the frame-rate label and the debug layer, F8 writes a high-resolution
        screenshot to the "screenshots" folder beside the data folder.

        Debug keys (with --debug):
        """ + GameBaseWithAdAndDebug.DebugKeys;

    /// <summary>
    /// Both limits are themselves accepted, and the error messages print them from here. The 1080
    /// by 1920 that StoreShots passes has to stay within them.
    /// </summary>
    public const int MinWindowSide = 200, MaxWindowSide = 16384;

    /// <summary>
    /// Tried as exact patterns: minutes, seconds or a bare date, which means midnight, so
    /// 2026-12-24 starts the clock at 00:00. The quoted T is a literal letter and HH is the 24-hour
    /// clock. StoreShots.Day relies on the first pattern.
    /// </summary>
    private static readonly string[] ClockFormats = { "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd" };

    /// <summary>Parses the command line; null with a reason for an unknown or malformed option.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new LaunchOptions();
        // Stays empty on success; every return of null below sets a message first, so the null
        // result is what marks a failure.
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current one and moves the loop's own index onto it, so
            // the loop carries on behind the value. At the end of the list it returns null and
            // leaves the index alone, and each caller has to turn that null into its error.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            // Reads the next argument as a whole number and succeeds only within min to max, both
            // included. A missing value, a word, a number too large for an int and one out of
            // range all give the same false, so the caller's single message must cover them all.
            // With 200 to 16384, "200" passes and "199" fails. The invariant culture keeps the
            // result independent of the machine's language.
            bool Int(out int v, int min, int max)
            {
                v = 0;
                var s = Next();
                return s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;
            }
            int n;
            switch (a)
            {
                // Only sets a flag, and parsing goes on: a bad option after --help still makes
                // Parse return null.
                case "--help": case "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--ui-gallery": o.UiGallery = true; break;
                case "--debug": o.Debug = true; break;
                case "--autoplay":
                    o.Autoplay = 0;
                    // The count is optional, so the next argument is looked at before it is
                    // consumed. "--autoplay 3" stores 3 and skips it; "--autoplay --headless"
                    // keeps the 0 set above, which means play on, and leaves --headless for the
                    // next turn of the loop. A negative number does parse and is refused here,
                    // with its own message, instead of being reported as an unknown option.
                    if (i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var stagesToPlay))
                    {
                        if (stagesToPlay < 0) { error = "--autoplay takes a number of stages (0 or more)"; return null; }
                        o.Autoplay = stagesToPlay;
                        i++;
                    }
                    break;
                case "--skins": o.Skins = true; break;
                case "--store-pose": o.StorePose = true; break;
                case "--store-shots":
                    o.StoreShotsDir = Next();
                    // One check covers a missing value, an empty one and one of only spaces; the
                    // other options that take a path or a theme name do the same.
                    if (string.IsNullOrWhiteSpace(o.StoreShotsDir)) { error = "--store-shots needs a folder"; return null; }
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--width":
                    if (!Int(out n, MinWindowSide, MaxWindowSide)) { error = $"--width needs a number of pixels from {MinWindowSide} to {MaxWindowSide}"; return null; }
                    o.Width = n; o.SizeGiven = true; break;
                case "--height":
                    if (!Int(out n, MinWindowSide, MaxWindowSide)) { error = $"--height needs a number of pixels from {MinWindowSide} to {MaxWindowSide}"; return null; }
                    o.Height = n; o.SizeGiven = true; break;
                case "--seed":
                    // The full int range is allowed, so negative seeds are valid and only text
                    // that is no int fails.
                    if (!Int(out n, int.MinValue, int.MaxValue)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = n; break;
                case "--frames":
                    if (!Int(out n, 1, int.MaxValue)) { error = "--frames needs a positive number"; return null; }
                    o.Frames = n; break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--view-stage":
                    if (!Int(out n, 1, 1_000_000)) { error = "--view-stage needs a stage number (1 or more)"; return null; }
                    o.ViewStage = n; break;
                case "--view-theme":
                    o.ViewTheme = Next();
                    if (string.IsNullOrWhiteSpace(o.ViewTheme)) { error = "--view-theme needs a theme name"; return null; }
                    break;
                case "--playground":
                    if (!Int(out n, 1, 1_000_000)) { error = "--playground needs a stage number (1 or more)"; return null; }
                    o.Playground = n; break;
                case "--crowd":
                    if (!Int(out n, 1, 500)) { error = "--crowd needs a number of enemies (1 to 500)"; return null; }
                    o.Crowd = n; break;
                case "--ads":
                    var mode = Next();
                    // A missing value is null, which matches none of the patterns, so it is
                    // refused here as well; --antialias and --lang work the same way. The match is
                    // case-sensitive.
                    if (mode is not ("ready" or "none" or "fail")) { error = "--ads takes ready, none or fail"; return null; }
                    o.Ads = mode; break;
                case "--notification":
                    o.NotificationId = Next();
                    // The number is parsed only as a check and then dropped; the property keeps
                    // the text as typed. A null from Next fails the parse too.
                    if (!int.TryParse(o.NotificationId, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) { error = "--notification needs a reminder id (a whole number)"; return null; }
                    break;
                case "--ui-screen":
                    var screen = Next();
                    if (screen == null || Array.IndexOf(UiScreenNames, screen) < 0) { error = "--ui-screen takes one of: " + string.Join(", ", UiScreenNames); return null; }
                    o.UiScreen = screen; break;
                case "--clock":
                    var clock = Next();
                    if (!DateTime.TryParseExact(clock, ClockFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var at))
                    { error = "--clock needs a local date and time such as 2026-12-24T09:30"; return null; }
                    // AssumeLocal above marks the time as local, so this constructor attaches the
                    // machine's UTC offset for that date, not today's, which matters across a
                    // daylight-saving change.
                    o.Clock = new DateTimeOffset(at); break;
                case "--antialias":
                    var smoothing = Next();
                    if (smoothing is not ("outline" or "fxaa" or "msaa" or "off")) { error = "--antialias takes outline, fxaa, msaa or off"; return null; }
                    o.Antialiasing = smoothing; break;
                case "--lang":
                    var lang = Next();
                    if (lang is not ("en" or "es" or "ja")) { error = "--lang takes en, es or ja"; return null; }
                    o.Language = lang; break;
                default:
                    // Stray words land here too, such as a value left after an option that takes
                    // none.
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // These rules need the finished set of options: "--crowd 5 --playground 3" is as valid as
        // the reverse order, though Playground is still null when --crowd is read. A screenshot
        // and the store pictures are both refused without a window.
        if (o.Headless && o.ScreenshotPath != null) { error = "--screenshot needs the window (drop --headless)"; return null; }
        if (o.Crowd != null && o.Playground == null) { error = "--crowd needs --playground"; return null; }
        if (o.Headless && o.StoreShotsDir != null) { error = "--store-shots needs the window (drop --headless)"; return null; }
        return o;
    }
}
