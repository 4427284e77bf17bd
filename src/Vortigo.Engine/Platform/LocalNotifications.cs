using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vortigo.Engine.Time;

namespace Vortigo.Engine.Platform;

/// <summary>A notification channel: reminders are posted to one.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);

/// <summary>One local notification being made ready: its texts, delivery time (local) and two icon names.</summary>
public sealed class LocalNotification
{
    public int Id { get; set; }
    public string ChannelId { get; set; } = "";
    public string Title { get; set; } = "";
    public string Body { get; set; } = "";
    /// <summary>Local date and time of delivery.</summary>
    public DateTime DeliveryTime { get; set; }
    public string SmallIcon { get; set; } = "";
    public string LargeIcon { get; set; } = "";
}

/// <summary>The notification the app was opened from.</summary>
public sealed record NotificationIntent(int Id);

/// <summary>The platform's local-notification manager.</summary>
public interface ILocalNotifications
{
    void Initialize(IReadOnlyList<NotificationChannel> channels);
    /// <summary>A new notification to fill in, or none when the platform refuses one.</summary>
    LocalNotification? CreateNotification();
    /// <summary>Schedules a filled-in notification; its id is returned.</summary>
    int Schedule(LocalNotification notification);
    void CancelAllScheduled();
    void DismissAllShown();
    /// <summary>The last notification the app was opened with, or none.</summary>
    NotificationIntent? GetLastIntent();
    void CancelShown(int id);
    void CancelScheduled(int id);

    /// <summary>
    /// Changes made until the result is disposed reach the platform together (a manager that keeps a file writes
    /// it once). Managers that post each change at once need nothing here.
    /// </summary>
    IDisposable Batch() => NoBatch.Instance;

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();
        public void Dispose() { }
    }
}

/// <summary>
/// The desktop's reminders: there is no system tray to post them to, so they are kept in a JSON file in the data
/// folder, where a reminder past its delivery time counts as shown. "Opened from reminder N" is given at launch.
/// </summary>
public sealed class FileLocalNotifications : ILocalNotifications
{
    public const string DefaultFileName = "Notifications.json";

    private readonly string path;
    private readonly Func<TimeProvider> clock;
    private readonly NotificationIntent? openedFrom;
    private readonly List<LocalNotification> kept = new();
    private readonly List<NotificationChannel> channels = new();
    private int nextId = 1;
    private int batchDepth;
    private bool unsaved;

    /// <param name="openedFromId">the id given with --notification, if any</param>
    /// <param name="clock">the calendar clock, asked each time (by default the running engine's)</param>
    public FileLocalNotifications(string filePath, Func<TimeProvider>? clock = null, int? openedFromId = null)
    {
        path = filePath;
        this.clock = clock ?? (() => WallClock.Current);
        if (openedFromId is int id) openedFrom = new NotificationIntent(id);
        Load();
    }

    public string FilePath => path;
    public IReadOnlyList<NotificationChannel> Channels => channels;

    /// <summary>Every kept reminder, scheduled and shown, in delivery order.</summary>
    public IReadOnlyList<LocalNotification> All => kept.OrderBy(n => n.DeliveryTime).ThenBy(n => n.Id).ToList();

    public IReadOnlyList<LocalNotification> Scheduled => All.Where(n => !IsShown(n)).ToList();
    public IReadOnlyList<LocalNotification> Shown => All.Where(IsShown).ToList();

    private bool IsShown(LocalNotification n) => n.DeliveryTime <= clock().LocalNow();

    /// <summary>Parses the value of --notification: a whole number, else none.</summary>
    public static int? ParseId(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : null;

    public void Initialize(IReadOnlyList<NotificationChannel> list)
    {
        channels.Clear();
        channels.AddRange(list);
    }

    public LocalNotification? CreateNotification() =>
        new() { ChannelId = channels.Count > 0 ? channels[0].Id : "" };

    public int Schedule(LocalNotification n)
    {
        n.Id = nextId++;
        kept.Add(n);
        Log.Info($"<color=aqua><b>[Notification] {n.Id} \"{n.Title}\" at {n.DeliveryTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}</b></color>");
        Save();
        return n.Id;
    }

    public void CancelAllScheduled()
    {
        if (kept.RemoveAll(n => !IsShown(n)) > 0) Save();
    }

    public void DismissAllShown()
    {
        if (kept.RemoveAll(IsShown) > 0) Save();
    }

    public NotificationIntent? GetLastIntent() => openedFrom;

    /// <summary>The file is written once, when the outermost batch ends, and only if something changed.</summary>
    /// <remarks>A launch's cancel-and-reschedule was four writes, each with its flush to the disk.</remarks>
    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(FileLocalNotifications owner) : IDisposable
    {
        private FileLocalNotifications? owner = owner;

        public void Dispose()
        {
            if (owner == null) return;
            var o = owner;
            owner = null;
            if (--o.batchDepth == 0 && o.unsaved) o.Save();
        }
    }

    public void CancelShown(int id)
    {
        if (kept.RemoveAll(n => n.Id == id && IsShown(n)) > 0) Save();
    }

    public void CancelScheduled(int id)
    {
        if (kept.RemoveAll(n => n.Id == id && !IsShown(n)) > 0) Save();
    }

    // ---- the file ----

    private void Load()
    {
        try
        {
            if (!File.Exists(path)) return;
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            if (root == null) throw new InvalidDataException("not a JSON object");
            nextId = Math.Max(1, (int?)root["nextId"] ?? 1);
            if (root["notifications"] is JsonArray list)
                foreach (var item in list.OfType<JsonObject>())
                {
                    if (!DateTime.TryParse((string?)item["deliveryTime"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var when)) continue;
                    var n = new LocalNotification
                    {
                        Id = (int?)item["id"] ?? 0,
                        ChannelId = (string?)item["channel"] ?? "",
                        Title = (string?)item["title"] ?? "",
                        Body = (string?)item["body"] ?? "",
                        DeliveryTime = when,
                        SmallIcon = (string?)item["smallIcon"] ?? "",
                        LargeIcon = (string?)item["largeIcon"] ?? "",
                    };
                    kept.Add(n);
                    nextId = Math.Max(nextId, n.Id + 1);
                }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or FormatException or InvalidOperationException or UnauthorizedAccessException)
        {
            // Reminders are a convenience: a broken file is dropped and the next schedule writes a good one.
            Log.Warning($"[Notification] {Path.GetFileName(path)} unreadable, starting without reminders: {e.Message}");
            kept.Clear();
        }
    }

    private void Save()
    {
        if (batchDepth > 0) { unsaved = true; return; }
        unsaved = false;
        var list = new JsonArray();
        foreach (var n in All)
            list.Add(new JsonObject
            {
                ["id"] = n.Id,
                ["channel"] = n.ChannelId,
                ["title"] = n.Title,
                ["body"] = n.Body,
                ["deliveryTime"] = n.DeliveryTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
                ["smallIcon"] = n.SmallIcon,
                ["largeIcon"] = n.LargeIcon,
            });
        var root = new JsonObject { ["nextId"] = nextId, ["notifications"] = list };
        try { AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Notification] Cannot write {path}: {e.Message}");
        }
    }
}
