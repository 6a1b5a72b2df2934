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
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledNotification> _scheduled = new();
    private int _nextId;

    public StoredNotificationScheduler(IKeyValueStore store)
    {
        _store = store;
        foreach (var c in Read<NotificationChannel>(ChannelsKey)) _channels[c.Id] = c;
        foreach (var r in Read<StoredNotification>(ScheduledKey))
        {
            if (r.Title == null || r.Text == null || r.ChannelId == null
                || !DateTime.TryParse(r.FireTime, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var fire))
            {
                Log.Warn($"A stored notification (id {r.Id}) is incomplete and is dropped.");
                continue;
            }
            _scheduled.Add(new ScheduledNotification(r.Id, r.ChannelId, new LocalNotification(r.Title, r.Text, fire, r.Badge, r.Data)));
            _nextId = Math.Max(_nextId, r.Id);
        }
    }

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        _channels[channel.Id] = channel;
        _store.SetString(ChannelsKey, JsonSerializer.Serialize(_channels.Values.ToArray(), Json));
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
        WriteScheduled();
        return id;
    }

    public void CancelAll()
    {
        _scheduled.Clear();
        WriteScheduled();
    }

    private void WriteScheduled()
    {
        var records = _scheduled.Select(s => new StoredNotification(s.Id, s.ChannelId, s.Notification.Title, s.Notification.Text,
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
