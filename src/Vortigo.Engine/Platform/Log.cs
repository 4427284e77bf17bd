using System.Text;

namespace Vortigo.Engine.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's log: console and a log file in the data folder. Texts are written exactly as given.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static event Action<LogLevel, string>? listeners;

    /// <summary>Lowest level written to the console and the file.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    public static bool Console { get; set; } = true;
    public static string? FilePath { get; private set; }

    /// <summary>Opens (appending) the log file; a failure leaves the console log only.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e)
            {
                file = null;
                FilePath = null;
                System.Console.Error.WriteLine($"[log] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; FilePath = null; }
    }

    /// <summary>Every line is handed to listeners whatever the minimum level (tests, overlays).</summary>
    public static void AddListener(Action<LogLevel, string> l) { lock (gate) listeners += l; }
    public static void RemoveListener(Action<LogLevel, string> l) { lock (gate) listeners -= l; }

    /// <summary>Whether a line of this level goes anywhere: a hot path checks before it builds the text.</summary>
    public static bool Wants(LogLevel level) => level >= MinimumLevel || listeners != null;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(string where, Exception e) => Write(LogLevel.Error, $"Exception in {where}: {e}");

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>? l;
        lock (gate)
        {
            l = listeners;
            if (level >= MinimumLevel)
            {
                // The console shows the text exactly; warnings and errors go to stderr.
                if (Console)
                {
                    if (level >= LogLevel.Warning) System.Console.Error.WriteLine(message);
                    else System.Console.WriteLine(message);
                }
                try { file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level)} {message}"); }
                catch (IOException) { }
            }
        }
        l?.Invoke(level, message);
    }
}
