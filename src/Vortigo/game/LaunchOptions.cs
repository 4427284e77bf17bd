using System.Globalization;

namespace Vortigo.Game;

/// <summary>The command line of the game.</summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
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
    /// <summary>Simulated rewarded videos: "ready", "none" or "fail".</summary>
    public string Ads { get; set; } = "ready";
    public string? NotificationId { get; set; }
    public string? Language { get; set; }

    public const string Usage = """
        Usage: Vortigo [options]

          --data-dir PATH      folder for saves and logs (default: the user's data folder/Vortigo)
          --width N            window width in pixels (default 540)
          --height N           window height in pixels (default 960)
          --seed N             seed of the game's random source (repeatable runs)
          --headless           run without a window, GPU or sound device
          --frames N           run N frames, then exit
          --screenshot PATH    write the last frame as PNG (window only)
          --view-stage N       developer view: the game scene on stage N (and N + 1 ahead)
          --view-theme NAME    developer view: the stage in theme NAME
          --playground N       developer view: play stage N with the mouse, waves repeating
          --crowd N            in the playground: keep N enemies of every kind on the stage instead
          --ui-gallery         developer view: every UI element kind, state and animation
          --ads MODE           simulated rewarded videos: ready, none or fail (default ready)
          --notification ID    start as if opened from reminder ID (read once reminders exist)
          --lang CODE          language for the developer views: en, es or ja
          --help               show this text
        """;

    /// <summary>Parses the command line; null with a reason for an unknown or malformed option.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            bool Int(out int v, int min, int max)
            {
                v = 0;
                var s = Next();
                return s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;
            }
            int n;
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--ui-gallery": o.UiGallery = true; break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--width":
                    if (!Int(out n, 200, 16384)) { error = "--width needs a number of pixels (200 or more)"; return null; }
                    o.Width = n; break;
                case "--height":
                    if (!Int(out n, 200, 16384)) { error = "--height needs a number of pixels (200 or more)"; return null; }
                    o.Height = n; break;
                case "--seed":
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
                    if (mode is not ("ready" or "none" or "fail")) { error = "--ads takes ready, none or fail"; return null; }
                    o.Ads = mode; break;
                case "--notification":
                    o.NotificationId = Next();
                    if (string.IsNullOrWhiteSpace(o.NotificationId)) { error = "--notification needs an id"; return null; }
                    break;
                case "--lang":
                    var lang = Next();
                    if (lang is not ("en" or "es" or "ja")) { error = "--lang takes en, es or ja"; return null; }
                    o.Language = lang; break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.Headless && o.ScreenshotPath != null) { error = "--screenshot needs the window (drop --headless)"; return null; }
        if (o.Crowd != null && o.Playground == null) { error = "--crowd needs --playground"; return null; }
        return o;
    }
}
