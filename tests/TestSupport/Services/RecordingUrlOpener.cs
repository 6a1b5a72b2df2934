namespace Ragbones.Engine;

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
