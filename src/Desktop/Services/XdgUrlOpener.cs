using System.Diagnostics;
using Ragbones.Engine;

namespace Ragbones.Desktop;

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
