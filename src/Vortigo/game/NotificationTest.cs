/*
 * Schedules test reminders through the platform's notification manager, which Awake finds and
 * initializes with the game's one channel before either test method can use it; both log and stop
 * when no notification can be created.
 */
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;

namespace Vortigo.Game;

/// <summary>Developer buttons for trying reminders out: one in a minute, or five half a minute apart. Not part of play.</summary>
public sealed class NotificationTest : Component
{
    public ILocalNotifications? notificationsManager;

    protected override void Awake()
    {
        // A manager assigned beforehand is kept; otherwise the engine's service is used, which may
        // be null.
        notificationsManager ??= Engine.Services.Get<ILocalNotifications>();
        notificationsManager?.Initialize(new[] { NotificationsUtils.Channel });
    }

    private DateTime Now => WallClock.Of(Engine).LocalNow();

    public void Notification1MinTest()
    {
        var n = notificationsManager?.CreateNotification();
        if (n == null) { Log.Info("CreateNotification：null"); return; }
        n.Title = "Notification1MinTest:title";
        n.Body = "Notification1MinTest:body";
        n.DeliveryTime = Now.AddMinutes(1);
        notificationsManager!.Schedule(n);
    }

    public void NotificationcConsecutively5TimesEvery1MinuteTest()
    {
        for (int i = 0; i < 5; i++)
        {
            var n = notificationsManager?.CreateNotification();
            if (n == null) { Log.Info("CreateNotification：null"); return; }
            n.Title = "Notification1MinTest:title" + i;
            n.Body = "Notification1MinTest:body" + i;
            // Due 0.5, 1.5, 2.5, 3.5 and 4.5 minutes from now: the first after 30 seconds, the
            // rest one minute apart.
            n.DeliveryTime = Now.AddMinutes(i + 0.5);
            notificationsManager!.Schedule(n);
        }
    }
}
