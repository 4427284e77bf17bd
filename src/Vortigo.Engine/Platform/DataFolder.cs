namespace Vortigo.Engine.Platform;

/// <summary>The persistent data folder of the desktop build.</summary>
public static class DataFolder
{
    /// <summary>XDG data home on Linux, Application Support on macOS, AppData on Windows; always with "Vortigo".</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Vortigo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Vortigo");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "Vortigo");
    }
}
