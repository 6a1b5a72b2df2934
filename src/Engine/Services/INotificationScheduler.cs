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

/// <summary>A scheduler that keeps what it would send and sends nothing.</summary>
public sealed class MemoryNotificationScheduler : INotificationScheduler
{
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledNotification> _scheduled = new();
    private int _nextId;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        _channels[channel.Id] = channel;
    }

    public int Schedule(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (channelId == null || !_channels.ContainsKey(channelId))
        {
            Log.Warn($"Notification '{notification.Title}' was not scheduled: channel '{channelId}' is not registered.");
            return -1;
        }
        int id = ++_nextId;
        _scheduled.Add(new ScheduledNotification(id, channelId, notification));
        return id;
    }

    public void CancelAll() => _scheduled.Clear();
}
