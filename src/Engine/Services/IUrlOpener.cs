using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Ragbones.Engine;

/// <summary>Opens a web address outside the game (the store page link of the menu).</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed to the opener; false for an address that is not http(s) or when the opener failed.</summary>
    bool Open(string url);
}

/// <summary>What an address must be before anything outside the game sees it.</summary>
public static class WebAddress
{
    public const int MaxLength = 2048;

    /// <summary>An absolute http or https address with a host and no whitespace or control characters.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength) return false;
        foreach (char c in text)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host) || !string.IsNullOrEmpty(parsed.UserInfo)) return false;
        uri = parsed;
        return true;
    }
}

/// <summary>
/// Opens addresses with the desktop's opener (xdg-open). The address goes to the opener as
/// one argument of its own, never through a shell, and only after <see cref="WebAddress"/>
/// has accepted it.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the process; tests pass their own to see what would run.</param>
    public XdgUrlOpener(Func<ProcessStartInfo, bool>? start = null) => _start = start ?? StartProcess;

    public string OpenerPath { get; init; } = "xdg-open";

    public bool Open(string url)
    {
        if (!WebAddress.TryParse(url, out var uri))
        {
            Log.Warn($"Refused to open an address that is not http(s): '{Printable(url)}'.");
            return false;
        }
        var psi = new ProcessStartInfo(OpenerPath)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            return _start(psi);
        }
        catch (Exception ex)
        {
            Log.Warn($"Could not open '{uri.AbsoluteUri}': {ex.Message}");
            return false;
        }
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var process = Process.Start(psi);
        return process != null;
    }

    private static string Printable(string? text)
    {
        if (text == null) return "";
        var s = text.Length > 200 ? text[..200] : text;
        return string.Create(s.Length, s, (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }
}

/// <summary>Keeps the addresses it was asked to open; validates like the real opener.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!WebAddress.TryParse(url, out var uri)) return false;
        Opened.Add(uri.AbsoluteUri);
        return true;
    }
}
