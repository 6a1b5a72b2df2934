namespace Ragbones.Engine;

public enum NotificationImportance { None = 0, Min = 1, Low = 2, Default = 3, High = 4 }

public enum LockScreenVisibility { Secret = -1, Private = 0, Public = 1 }

/// <summary>A channel that local notifications are sent on; registering one again is harmless.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    NotificationImportance Importance = NotificationImportance.Default,
    bool CanBypassDnd = false,
    bool CanShowBadge = true,
    bool EnableLights = false,
    bool EnableVibration = false,
    LockScreenVisibility LockScreenVisibility = LockScreenVisibility.Private);

/// <summary>A local notification: what it says, when it fires (local time), the badge number and data handed back when opened.</summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime, int? Badge = null, string? Data = null);

public readonly record struct ScheduledNotification(int Id, string ChannelId, LocalNotification Notification);

/// <summary>Schedules local notifications.</summary>
public interface INotificationScheduler
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Returns the notification's id, or -1 when the channel was never registered (nothing is scheduled).</summary>
    int Schedule(LocalNotification notification, string channelId);

    void CancelAll();

    /// <summary>What is scheduled and not cancelled, in the order it was scheduled.</summary>
    IReadOnlyList<ScheduledNotification> Scheduled { get; }
}
