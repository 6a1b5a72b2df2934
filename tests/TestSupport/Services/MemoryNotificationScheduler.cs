namespace Ragbones.Engine;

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
