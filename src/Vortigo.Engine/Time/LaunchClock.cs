using System.Diagnostics;

namespace Vortigo.Engine.Time;

/// <summary>
/// Real seconds since the process was launched (not since the window opened): the loading screen's minimum
/// time counts from the moment the player started the game.
/// </summary>
public static class LaunchClock
{
    private static readonly long origin = Stopwatch.GetTimestamp();
    private static readonly double startup = MeasureStartup();

    /// <summary>Seconds since the process started.</summary>
    public static double Seconds => startup + Stopwatch.GetElapsedTime(origin).TotalSeconds;

    /// <summary>Seconds from the process start to the first use of this clock (the runtime's own start-up).</summary>
    public static double Startup => startup;

    /// <summary>Starts the clock; call first thing in the entry point so nothing before it is lost.</summary>
    public static void Touch() => _ = origin;

    private static double MeasureStartup()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            double s = (DateTime.Now - self.StartTime).TotalSeconds;
            return s is >= 0 and < 60 ? s : 0;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
