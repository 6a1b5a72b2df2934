using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Schedules one local notification on the game's channel. The game itself schedules none;
/// this is here for the reminders a release may want.
/// </summary>
public sealed class NotificationSchedule : Component
{
    public const string ChannelId = "channel_id";

    public static readonly NotificationChannel Channel = new(
        ChannelId,
        "Default Channel",
        "Generic notifications",
        NotificationImportance.High,
        CanBypassDnd: false,
        CanShowBadge: true,
        EnableLights: true,
        EnableVibration: true,
        LockScreenVisibility.Public);

    public void ScheduleNotification(string title, string massage, int badge, int hoursToFire, string data) =>
        Schedule_Notification(title, massage, badge, hoursToFire, data);

    /// <summary>Returns the notification's id, or -1 when nothing was scheduled.</summary>
    public int Schedule_Notification(string title, string massage, int badge, int hoursToFire, string data)
    {
        var scheduler = World.Services.Get<INotificationScheduler>();
        if (scheduler == null || ReplayGuard.Active) return -1;
        scheduler.RegisterChannel(Channel);
        // The delay is a number of hours, as its name says.
        var notification = new LocalNotification(title, massage, DateTime.Now.AddHours(hoursToFire), badge, data);
        return scheduler.Schedule(notification, ChannelId);
    }
}
