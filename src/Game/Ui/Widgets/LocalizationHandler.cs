using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Holds the language the interface is meant to speak; chosen from the system, or by the player.</summary>
public sealed class LocalizationHandler : Component
{
    public SystemLanguage selectedLanguage = SystemLanguage.English;

    /// <summary>Where the system language comes from; the user's interface culture unless a test says otherwise.</summary>
    public Func<CultureInfo> systemCulture = () => CultureInfo.CurrentUICulture;

    public void CheckLanguage()
    {
        if (FromCulture(systemCulture()) == SystemLanguage.Japanese) selectedLanguage = SystemLanguage.Japanese;
    }

    public void ChangeLocale(SystemLanguage language) => selectedLanguage = language;

    public static SystemLanguage FromCulture(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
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
