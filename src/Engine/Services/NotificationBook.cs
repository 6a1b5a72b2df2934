namespace Ragbones.Engine;

/// <summary>
/// The channels and pending notifications of a scheduler, with the rules every scheduler keeps:
/// a notification goes only on a registered channel, registering a channel again replaces it,
/// and ids keep counting up past every notification kept, so an id is never given twice.
/// A scheduler adds where it keeps them and what it sends.
/// </summary>
public sealed class NotificationBook
{
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledNotification> _scheduled = new();
    private int _lastId;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;

    /// <summary>What is scheduled and not cancelled, in the order it was scheduled.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public void Register(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        _channels[channel.Id] = channel;
    }

    /// <summary>Returns the notification's id, or -1 (and nothing is kept) when the channel was never registered.</summary>
    public int Schedule(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (channelId == null || !_channels.ContainsKey(channelId))
        {
            Log.Warn($"Notification '{notification.Title}' was not scheduled: channel '{channelId}' is not registered.");
            return -1;
        }
        int id = ++_lastId;
        _scheduled.Add(new ScheduledNotification(id, channelId, notification));
        return id;
    }

    /// <summary>Puts back a notification kept from an earlier run; new ids follow on from its id.</summary>
    public void Restore(ScheduledNotification kept)
    {
        _scheduled.Add(kept);
        _lastId = Math.Max(_lastId, kept.Id);
    }

    public void CancelAll() => _scheduled.Clear();
}
