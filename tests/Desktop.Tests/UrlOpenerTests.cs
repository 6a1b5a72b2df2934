/*
 * Checks XdgUrlOpener through the start delegate handed to its constructor, so the tests launch no
 * process: the delegate either records the ProcessStartInfo it gets or throws. One test runs a
 * table of addresses and inspects the recorded start, the other covers a launch that fails.
 */
using System.Diagnostics;

namespace Ragbones.Desktop.Tests;

public class UrlOpenerTests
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
        // A refused address must return false and also leave nothing recorded.
        if (!opens) { Assert.Empty(started); return; }
        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(string.Empty, psi.Arguments);
        // The expected argument is the normalised form, so the upper-case row must arrive with its
        // scheme and host in lower case.
        Assert.Equal(new Uri(url!).AbsoluteUri, Assert.Single(psi.ArgumentList));
    }

    [Fact]
    public void An_opener_that_cannot_start_reports_false_instead_of_throwing()
    {
        var opener = new XdgUrlOpener(_ => throw new System.ComponentModel.Win32Exception("not found"));
        Assert.False(opener.Open("https://example.org"));
    }
}
