using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Holds the language the interface is meant to speak; chosen from the system, or by the player.</summary>
public sealed class LocalizationHandler : Component
{
    public SystemLanguage selectedLanguage = SystemLanguage.English;

    /// <summary>
    /// The system's language tag ("ja_JP.UTF-8", "en-US"). The game runs without culture data, so
    /// it reads the locale the desktop session sets; a test can say otherwise.
    /// </summary>
    public Func<string?> systemLanguageTag = SessionLanguageTag;

    public void CheckLanguage()
    {
        if (FromTag(systemLanguageTag()) == SystemLanguage.Japanese) selectedLanguage = SystemLanguage.Japanese;
    }

    public void ChangeLocale(SystemLanguage language) => selectedLanguage = language;

    /// <summary>The first of the session's locale settings that names a language, as the C library would pick it.</summary>
    public static string? SessionLanguageTag()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(value) && value != "C" && value != "POSIX") return value;
        }
        return null;
    }

    /// <summary>The language of a tag such as "ja_JP.UTF-8", "pt-BR" or "de:en" (the first entry counts).</summary>
    public static SystemLanguage FromTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return SystemLanguage.Unknown;
        int end = 0;
        while (end < tag.Length && char.IsAsciiLetter(tag[end])) end++;
        return tag[..end].ToLowerInvariant() switch
        {
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "zh" => SystemLanguage.Chinese,
            "ko" => SystemLanguage.Korean,
            _ => SystemLanguage.Unknown,
        };
    }
}
