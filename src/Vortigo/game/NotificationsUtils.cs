using Vortigo.Engine.Platform;

namespace Vortigo.Game;

/// <summary>Wraps the platform's local-notification manager: the one channel, scheduling, cancelling, and the app opened from a reminder.</summary>
public sealed class NotificationsUtils
{
    public const string ChannelId = "ChannelId";
    public const string ChannelName = "Default Game Channel";
    public const string ChannelDescription = "Generic notifications";
    public const string SmallIcon = "icon_small";
    public const string LargeIcon = "icon_big";

    public static readonly NotificationChannel Channel = new(ChannelId, ChannelName, ChannelDescription);

    public ILocalNotifications? notificationsManager;
    /// <summary>Id of the last reminder the app was found opened from; 0 at start.</summary>
    public int lastAndroidNotificationId;
    /// <summary>Kept for the other phone platform; unused.</summary>
    public string lastiOSNotificationId = "";

    public void Initialize(ILocalNotifications? manager)
    {
        if (manager == null) return;
        notificationsManager = manager;
        manager.Initialize(new[] { Channel });
    }

    /// <summary>Changes until the result is disposed reach the platform together; none without a manager.</summary>
    public IDisposable? Batch() => notificationsManager?.Batch();

    public void CancelNotifications()
    {
        if (notificationsManager == null) return;
        notificationsManager.CancelAllScheduled();
        notificationsManager.DismissAllShown();
    }

    /// <summary>True once for each new reminder the app was opened from; the reminder is then cleared.</summary>
    public bool IsOpenFromNotification()
    {
        var intent = notificationsManager?.GetLastIntent();
        if (intent == null) return false;
        if (intent.Id == lastAndroidNotificationId) return false;
        lastAndroidNotificationId = intent.Id;
        notificationsManager!.CancelShown(intent.Id);
        notificationsManager.CancelScheduled(intent.Id);
        return true;
    }

    public void SendNotification(string titleText, string bodyText, DateTime deliveryTime)
    {
        if (notificationsManager == null)
        {
            Log.Error("Notification Manager is null");
            return;
        }
        var n = notificationsManager.CreateNotification();
        if (n == null)
        {
            Log.Error("Can't create a new notification");
            return;
        }
        n.Title = titleText;
        n.Body = bodyText;
        n.DeliveryTime = deliveryTime;
        n.SmallIcon = SmallIcon;
        n.LargeIcon = LargeIcon;
        notificationsManager.Schedule(n);
    }
}
