using System.Diagnostics;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Services;

public class ServiceFakesTests
{
    [Theory]
    [InlineData("https://example.org/dev?id=42", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--new-window", false)]
    [InlineData("https://user:pw@example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_desktop_opener_passes_only_web_addresses_as_a_single_argument_without_a_shell(string? url, bool opens)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new XdgUrlOpener(psi => { started.Add(psi); return true; });
        Assert.Equal(opens, opener.Open(url!));
        if (!opens) { Assert.Empty(started); return; }
        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(string.Empty, psi.Arguments);
        Assert.Equal(new Uri(url!).AbsoluteUri, Assert.Single(psi.ArgumentList));
    }

    [Fact]
    public void An_opener_that_cannot_start_reports_false_instead_of_throwing()
    {
        var opener = new XdgUrlOpener(_ => throw new System.ComponentModel.Win32Exception("not found"));
        Assert.False(opener.Open("https://example.org"));
    }

    [Fact]
    public void The_memory_scheduler_keeps_what_it_would_send_and_refuses_unknown_channels()
    {
        var s = new MemoryNotificationScheduler();
        var n = new LocalNotification("Come back", "Stages wait", new DateTime(2030, 1, 3, 12, 0, 0), Badge: 1, Data: "d");
        Assert.Equal(-1, s.Schedule(n, "channel_id"));
        Assert.Empty(s.Scheduled);

        s.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", NotificationImportance.High));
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
