using Vortigo.Engine.Platform;

namespace Vortigo.Tests.Engine.Platform;

/// <summary>The start-up compilation profile: recorded by a launch in its data folder, used by the next.</summary>
public class StartupJitTests
{
    [Fact]
    public void ALaunchRecordsWhatItCompiledAndTheNextLaunchStartsWithIt()
    {
        using var dirScope = TestEngines.Folder("startup-jit");
        var dir = dirScope.Path;
        var profile = Path.Combine(dir, StartupJit.ProfileName);

        var first = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", dir], 120);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdOut}\n{first.StdErr}");
        Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 1000, "no start-up profile recorded\n" + first.StdOut);

        var again = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", dir], 120);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}\n{again.StdOut}\n{again.StdErr}");
        Assert.DoesNotContain("Start-up compilation profile not used", again.StdOut + again.StdErr);
    }

    [Fact]
    public void AFolderThatCannotBeMadeOnlyCostsTheProfile()
    {
        using var dirScope = TestEngines.Folder("startup-jit-file");
        // A file where the folder should be: the folder cannot be made.
        var blocked = Path.Combine(dirScope.Path, "taken");
        File.WriteAllText(blocked, "");
        Assert.False(StartupJit.Start(Path.Combine(blocked, "data")));
    }
}
