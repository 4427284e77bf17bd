using System.Diagnostics;

namespace Vortigo.Game;

/// <summary>One store picture: its file name, whether it is taken once per language, the options that make it, and the frame it is taken on.</summary>
public sealed record StoreShot(string Name, bool PerLanguage, string[] Options, int Frames = StoreShots.Frames);

/// <summary>
/// --store-shots DIR: the pictures a store page uses, at 1080 × 1920, each taken by a run of the game itself
/// with the options of its <see cref="StoreShot"/>. A new picture is one more line in <see cref="Shots"/>.
/// </summary>
public static class StoreShots
{
    public const int Width = 1080, Height = 1920;
    /// <summary>Frames a run plays before its picture is taken, unless its shot says otherwise.</summary>
    public const int Frames = 150;
    /// <summary>Play runs long enough for a full wave to have come on; screens long enough for every opening to settle.</summary>
    public const int PlayFrames = 330, ScreenFrames = 270;
    /// <summary>A day without a seasonal event, so no event ball or its snow joins a picture whatever today is.</summary>
    public const string Day = "2026-05-12T10:00";
    public static readonly string[] Languages = ["en", "es", "ja"];

    /// <summary>The pictures, in the order a store page shows them.</summary>
    public static readonly StoreShot[] Shots =
    [
        new("play-flat01", false, ["--playground", "52", "--view-theme", "Flat01", "--store-pose", "--clock", Day], PlayFrames),
        new("play-candy", false, ["--playground", "56", "--view-theme", "Candy", "--store-pose", "--clock", Day], PlayFrames),
        new("play-nebula", false, ["--playground", "68", "--view-theme", "Nebula", "--store-pose", "--clock", Day], PlayFrames),
        new("bonus-stage", false, ["--playground", "25", "--store-pose", "--clock", Day], PlayFrames),
        new("home", true, ["--ui-screen", "home", "--store-pose", "--clock", Day], ScreenFrames),
        // Between two waves of confetti, which would cover the ribbon's title.
        new("complete", true, ["--ui-screen", "complete", "--store-pose", "--clock", Day], 200),
        new("skins", true, ["--ui-screen", "skins-list", "--store-pose", "--clock", Day], ScreenFrames),
        // Once its confetti has passed the day cards.
        new("login", true, ["--ui-screen", "login", "--store-pose", "--clock", Day], 330),
        new("themes", true, ["--ui-screen", "themes", "--store-pose", "--clock", Day], ScreenFrames),
    ];

    /// <summary>The file a shot writes, per language when it has text to show.</summary>
    public static string FileName(StoreShot shot, string? lang) => shot.PerLanguage ? $"{shot.Name}-{lang}.png" : $"{shot.Name}.png";

    /// <summary>The command line of one picture's run.</summary>
    public static List<string> Arguments(StoreShot shot, string? lang, string file, string dataDir, int seed)
    {
        var args = new List<string>(shot.Options)
        {
            "--width", Width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", Height.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", shot.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataDir,
            "--screenshot", file,
        };
        if (lang != null) { args.Add("--lang"); args.Add(lang); }
        return args;
    }

    /// <summary>Pictures taken at once: each run is a whole game, so a few share the machine at most.</summary>
    public static int Parallel => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    /// <summary>Every file of a set of shots, in order: each shot once, or once per language.</summary>
    public static IEnumerable<(StoreShot shot, string? lang)> Pictures(IEnumerable<StoreShot> shots) =>
        shots.SelectMany(s => (s.PerLanguage ? Languages : new string?[] { null }).Select(lang => (s, lang)));

    /// <summary>Takes every picture into the folder; 0 when all were written.</summary>
    /// <param name="game">How to start the game for each picture (its executable and leading arguments); this one by default.</param>
    public static int Run(LaunchOptions options, TextWriter progress, IReadOnlyList<StoreShot>? shots = null, (string exe, string[] prefix)? game = null)
    {
        shots ??= Shots;
        string dir;
        try { dir = Path.GetFullPath(options.StoreShotsDir!); Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            progress.WriteLine($"Vortigo: cannot use the folder '{options.StoreShotsDir}': {e.Message}");
            return 1;
        }
        // Every run gets a fresh save of its own, so no picture depends on what the player has done.
        var scratch = Path.Combine(Path.GetTempPath(), "vortigo-store-" + Environment.ProcessId);
        var (exe, prefix) = game ?? Self();
        var pictures = Pictures(shots).ToList();
        int total = pictures.Count, failed = 0, done = 0;
        var clock = Stopwatch.StartNew();
        progress.WriteLine($"Taking {total} store pictures, {Parallel} at a time…");
        try
        {
            // Each run steps its game by a fixed 1/60 s a frame, so running several at once changes no picture.
            System.Threading.Tasks.Parallel.ForEach(pictures, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, picture =>
            {
                var (shot, lang) = picture;
                var file = Path.Combine(dir, FileName(shot, lang));
                var why = TakeOne(shot, lang, file, Path.Combine(scratch, Path.GetFileNameWithoutExtension(file)), exe, prefix, options.Seed ?? 7);
                lock (progress)
                {
                    done++;
                    if (why != null) failed++;
                    progress.WriteLine($"[{done}/{total}] {Path.GetFileName(file)}" + (why == null ? "" : "  failed " + why));
                }
            });
        }
        finally
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        string took = clock.Elapsed.TotalSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        progress.WriteLine(failed == 0 ? $"Store pictures written to {dir} in {took} s" : $"{failed} of {total} store pictures failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>One picture's run; null when its file was written, else why not.</summary>
    private static string? TakeOne(StoreShot shot, string? lang, string file, string data, string exe, string[] prefix, int seed)
    {
        Directory.CreateDirectory(data);
        File.Delete(file);
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        foreach (var a in Arguments(shot, lang, file, data, seed)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null) return "(the game could not be started)";
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        if (p.HasExited && p.ExitCode == 0 && File.Exists(file)) return null;
        // The game says why on its first line of errors (the usage follows a bad option).
        string why = err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        if (why.Length == 0) { var o = outText.Result.Trim(); why = o[^Math.Min(o.Length, 300)..]; }
        string code = p.HasExited ? p.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "timeout";
        return $"(exit {code}){(why.Length > 0 ? ": " + why : "")}";
    }

    /// <summary>How to start this game again: its own executable, or the host and its assembly.</summary>
    private static (string exe, string[] prefix) Self()
    {
        var path = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (path, [typeof(StoreShots).Assembly.Location]);
        return (path, []);
    }
}
