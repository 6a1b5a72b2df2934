using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Local notifications as far as a desktop goes: nothing pops up, but the channels and the
/// notifications that would be sent are kept in the profile store, so they survive a restart
/// and can be looked at. Stored text that does not parse is logged and treated as empty.
/// </summary>
public sealed class StoredNotificationScheduler : INotificationScheduler
{
    public const string ChannelsKey = "notificationChannels";
    public const string ScheduledKey = "scheduledNotifications";

    private static readonly JsonSerializerOptions Json = new()
    {
        Converters = { new JsonStringEnumConverter() },
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly IKeyValueStore _store;
    private readonly NotificationBook _book = new();

    public StoredNotificationScheduler(IKeyValueStore store)
    {
        _store = store;
        // Stored text can parse and still lack what a channel or notification needs (a null entry,
        // a missing id): such an entry is dropped, the rest kept, and the game starts.
        foreach (var c in Read<NotificationChannel>(ChannelsKey))
        {
            if (c?.Id == null)
            {
                Log.Warn("A stored notification channel has no id and is dropped.");
                continue;
            }
            _book.Register(c);
        }
        foreach (var r in Read<StoredNotification>(ScheduledKey))
        {
            if (r?.Title == null || r.Text == null || r.ChannelId == null
                || !DateTime.TryParse(r.FireTime, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var fire))
            {
                Log.Warn($"A stored notification (id {r?.Id}) is incomplete and is dropped.");
                continue;
            }
            _book.Restore(new ScheduledNotification(r.Id, r.ChannelId, new LocalNotification(r.Title, r.Text, fire, r.Badge, r.Data)));
        }
    }

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _book.Channels;
    public IReadOnlyList<ScheduledNotification> Scheduled => _book.Scheduled;

    public void RegisterChannel(NotificationChannel channel)
    {
        _book.Register(channel);
        _store.SetString(ChannelsKey, JsonSerializer.Serialize(_book.Channels.Values.ToArray(), Json));
    }

    public int Schedule(LocalNotification notification, string channelId)
    {
        int id = _book.Schedule(notification, channelId);
        if (id >= 0) WriteScheduled();
        return id;
    }

    public void CancelAll()
    {
        _book.CancelAll();
        WriteScheduled();
    }

    private void WriteScheduled()
    {
        var records = _book.Scheduled.Select(s => new StoredNotification(s.Id, s.ChannelId, s.Notification.Title, s.Notification.Text,
            s.Notification.FireTime.ToString("O", CultureInfo.InvariantCulture), s.Notification.Badge, s.Notification.Data)).ToArray();
        _store.SetString(ScheduledKey, JsonSerializer.Serialize(records, Json));
    }

    private T[] Read<T>(string key)
    {
        var text = _store.GetString(key, "");
        if (text.Length == 0) return [];
        try
        {
            return JsonSerializer.Deserialize<T[]>(text, Json) ?? [];
        }
        catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
        {
            Log.Warn($"Stored notifications under '{key}' could not be read and are ignored ({ex.Message}).");
            return [];
        }
    }

    private sealed record StoredNotification(int Id, string? ChannelId, string? Title, string? Text, string? FireTime, int? Badge, string? Data);
}
