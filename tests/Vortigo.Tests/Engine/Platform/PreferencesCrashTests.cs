using System.Diagnostics;
using System.Globalization;
using Vortigo.Engine.Platform;

namespace Vortigo.Tests.Engine.Platform;

public class PreferencesCrashTests
{
    /// <summary>
    /// Kills a process that rewrites the store as fast as it can, many times at random moments; every
    /// next start must find the store whole, with one consistent generation no older than the last.
    /// </summary>
    [Fact]
    public void KillingAWriterAtAnyMomentNeverLeavesATornStore()
    {
        var dll = StressDll();
        var folder = Path.Combine(Path.GetTempPath(), "vortigo-stress-" + Guid.NewGuid().ToString("N"));
        var random = new Random(12345);
        var clock = Stopwatch.StartNew();
        int last = 0, runs = 0, killedWhileWriting = 0;
        try
        {
            while (runs < 40 && clock.Elapsed < TimeSpan.FromSeconds(15))
            {
                runs++;
                using var p = Start(dll, folder);
                var first = p.StandardOutput.ReadLine();
                if (first == null || !first.StartsWith("start ", StringComparison.Ordinal))
                {
                    p.WaitForExit(5000);
                    Assert.Fail($"run {runs}: {first} {(p.HasExited ? p.StandardError.ReadToEnd() : "")}");
                }
                int start = int.Parse(first["start ".Length..], CultureInfo.InvariantCulture);
                Assert.True(start >= last, $"run {runs} found generation {start} after {last}");
                last = start;

                // Let it write for a while, then kill it wherever it is.
                if (p.StandardOutput.ReadLine() is { } line && line.StartsWith("wrote ", StringComparison.Ordinal)) killedWhileWriting++;
                Thread.Sleep(random.Next(0, 25));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }

            using (var check = Start(dll, folder, "--check"))
            {
                var line = check.StandardOutput.ReadLine();
                check.WaitForExit();
                Assert.True(check.ExitCode == 0, $"final check: {line}");
            }
            var store = new JsonPreferencesStore(folder);
            Assert.Null(store.KeptAsidePath);
            Assert.True(store.GetInt("counter") >= last);
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
            Assert.True(runs >= 8 && killedWhileWriting >= runs / 2, $"only {runs} runs, {killedWhileWriting} killed while writing");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static Process Start(string dll, string folder, string? extra = null)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A killed runtime cannot remove its diagnostic pipes from the temp folder; it makes none.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(folder);
        if (extra != null) psi.ArgumentList.Add(extra);
        return Process.Start(psi)!;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>The stress writer, built beside the tests in the same configuration.</summary>
    private static string StressDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vortigo.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
#if DEBUG
        const string config = "Debug";
#else
        const string config = "Release";
#endif
        var tfm = new DirectoryInfo(AppContext.BaseDirectory).Name;
        var dll = Path.Combine(dir!.FullName, "tests", "PrefsStress", "bin", config, tfm, "PrefsStress.dll");
        Assert.True(File.Exists(dll), "PrefsStress is not built: " + dll);
        return dll;
    }
}
