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
