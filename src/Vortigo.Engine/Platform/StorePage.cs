using System.Diagnostics;

namespace Vortigo.Engine.Platform;

/// <summary>The game's page in a store, opened for the player.</summary>
public interface IStorePage
{
    /// <summary>Whether there is a page to open at all.</summary>
    bool IsConfigured { get; }
    /// <summary>Opens the page; false (logged) when there is none or it could not be opened.</summary>
    bool Open();
}

/// <summary>
/// The desktop's store page: an http or https address opened in the system browser. The address is handed to the
/// opener as one argument, never through a shell, so nothing in it can become a command or an option.
/// </summary>
public sealed class SystemBrowserStorePage : IStorePage
{
    public const string AddressVariable = "VORTIGO_STORE_URL";

    private readonly Uri? address;
    private readonly Func<ProcessStartInfo, bool> start;

    /// <param name="address">the configured address; anything but an absolute http(s) address counts as none</param>
    /// <param name="start">starts a process (replaced in tests)</param>
    public SystemBrowserStorePage(string? address, Func<ProcessStartInfo, bool>? start = null)
    {
        this.address = Validate(address);
        if (!string.IsNullOrWhiteSpace(address) && this.address == null)
            Log.Warning($"[Vortigo] {AddressVariable} is not an http or https address; the store page is off.");
        this.start = start ?? StartProcess;
    }

    public static SystemBrowserStorePage FromEnvironment(Func<string, string?>? read = null) =>
        new((read ?? Environment.GetEnvironmentVariable)(AddressVariable));

    public bool IsConfigured => address != null;
    public Uri? Address => address;

    /// <summary>An absolute http or https address without user information, else none.</summary>
    public static Uri? Validate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return null;
        if (!string.IsNullOrEmpty(uri.UserInfo) || string.IsNullOrEmpty(uri.Host)) return null;
        return uri;
    }

    /// <summary>How this system opens an address: xdg-open, open, or the Windows shell, the address as its one argument.</summary>
    public static ProcessStartInfo OpenerFor(Uri uri)
    {
        string url = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public bool Open()
    {
        if (address == null)
        {
            Log.Warning("[Vortigo] No store page is configured (" + AddressVariable + ").");
            return false;
        }
        try
        {
            if (start(OpenerFor(address))) return true;
            Log.Error("[Vortigo] The store page could not be opened.");
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Error("[Vortigo] The store page could not be opened: " + e.Message);
            return false;
        }
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null || psi.UseShellExecute;
    }
}
