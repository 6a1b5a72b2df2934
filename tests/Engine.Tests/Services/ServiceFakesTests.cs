/*
 * Checks the in-memory notification scheduler, which records notifications in a list where a test
 * can read them, and accepts only those for a registered channel.
 */
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Services;

public class ServiceFakesTests
{
    [Fact]
    public void The_memory_scheduler_keeps_what_it_would_send_and_refuses_unknown_channels()
    {
        var s = new MemoryNotificationScheduler();
        var n = new LocalNotification("Come back", "Stages wait", new DateTime(2030, 1, 3, 12, 0, 0), Badge: 1, Data: "d");
        // A refusal is reported as -1, not thrown, and nothing is stored.
        Assert.Equal(-1, s.Schedule(n, "channel_id"));
        Assert.Empty(s.Scheduled);

        s.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", NotificationImportance.High));
        // Registering the same id twice must leave a single channel, so repeating the setup does
        // no harm.
        s.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", NotificationImportance.High));
        int a = s.Schedule(n, "channel_id");
        int b = s.Schedule(n with { Title = "Again" }, "channel_id");
        Assert.NotEqual(a, b);
        Assert.Equal(new[] { "Come back", "Again" }, s.Scheduled.Select(x => x.Notification.Title));
        Assert.Single(s.Channels);
        s.CancelAll();
        Assert.Empty(s.Scheduled);
    }
}
