using System.Runtime;

namespace Vortigo.Engine.Platform;

/// <summary>
/// The runtime's multi-core start-up compilation: a launch records which methods start-up compiled, and the
/// next launch compiles them ahead on spare cores while the main thread opens the window and builds the
/// scenes (most of a cold start is compiling the game's code on the main thread otherwise).
/// </summary>
public static class StartupJit
{
    /// <summary>The recorded list's file name, in the data folder.</summary>
    public const string ProfileName = "startup.jitprofile";

    /// <summary>Starts recording (and replaying what an earlier launch recorded) in the data folder (null: the default one); false when it cannot be used.</summary>
    public static bool Start(string? dataFolder)
    {
        string folder = dataFolder ?? DataFolder.Default();
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ProfileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only start-up speed is lost.
            Log.Warning($"Start-up compilation profile not used ({folder}): {e.Message}");
            return false;
        }
    }
}
