/*
 * Passes each call to one NotificationBook and shows that book's channels and scheduled list for
 * inspection, so the number Schedule returns and the handling of unknown channels come from the
 * book.
 */
namespace Ragbones.Engine;

/// <summary>A scheduler that keeps what it would send and sends nothing.</summary>
public sealed class MemoryNotificationScheduler : INotificationScheduler
{
    private readonly NotificationBook _book = new();

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _book.Channels;
    public IReadOnlyList<ScheduledNotification> Scheduled => _book.Scheduled;

    public void RegisterChannel(NotificationChannel channel) => _book.Register(channel);

    public int Schedule(LocalNotification notification, string channelId) => _book.Schedule(notification, channelId);

    public void CancelAll() => _book.CancelAll();
}
