namespace Ragbones.Game;

/// <summary>The languages a device may report; the game only tells Japanese apart for now.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Japanese,
    German,
    French,
    Spanish,
    Portuguese,
    Russian,
    Chinese,
    Korean,
}
