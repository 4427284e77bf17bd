using System.Net.Sockets;

namespace Vortigo.Engine.Raylib;

/// <summary>
/// Whether a window can be opened here. On Linux the window library needs a reachable X display; without
/// one it does not fail cleanly (the process dies inside it), so start-up asks first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened, or none when one can.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Problem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    /// <summary>Why the X display named <paramref name="display"/> (a DISPLAY value) cannot be used, or none.</summary>
    public static string? Problem(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return "DISPLAY is not set";
        int colon = display.LastIndexOf(':');
        if (colon < 0) return $"DISPLAY \"{display}\" is not a display name";
        string host = display[..colon];
        string number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, out int n) || n < 0 || n > 65535 - 6000) return $"DISPLAY \"{display}\" is not a display name";

        // A launchd-style socket path (the whole value before the number names the socket).
        if (host.StartsWith('/')) return File.Exists(display) || File.Exists(host) ? null : $"no X server at {host}";
        if (host is "" or "unix") return CanConnectLocal(n) ? null : $"no X server answers on display :{n}";
        return CanConnectTcp(host, 6000 + n) ? null : $"no X server answers at {host}:{n}";
    }

    private static bool CanConnectLocal(int n)
    {
        var path = $"/tmp/.X11-unix/X{n}";
        // The socket file, else the abstract socket of the same name that Linux X servers also listen on.
        if (File.Exists(path) && TryUnix(path)) return true;
        return OperatingSystem.IsLinux() && TryUnix("\0" + path);
    }

    private static bool TryUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or PlatformNotSupportedException) { return false; }
    }

    private static bool TryTcp(string host, int port)
    {
        try
        {
            using var s = new TcpClient();
            return s.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && s.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    private static bool CanConnectTcp(string host, int port) => TryTcp(host, port);
}
