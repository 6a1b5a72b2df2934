namespace Ragbones.Game;

/// <summary>
/// What the player reads about each character. The catalogue names stay the store's keys
/// (stored profiles own their characters under them); these are the names shown on screen.
/// </summary>
public static class CharacterNames
{
    private static readonly (string Name, string Line)[] Shown =
    {
        ("BONES", "The original crash dummy: plain, tough and always ready to fall."),
        ("SALTY SAM", "Bandana, eye patch and a lifetime of rough landings at sea."),
        ("DIGGER", "Hard hat, head lamp and steel toes for the deepest drops."),
        ("OLD REEL", "A bearded angler in chest-high boots who casts himself, not the line."),
        ("THE AGENT", "Fedora, dark glasses and a long coat: he falls with quiet style."),
        ("GOGGLES", "A hooded acrobat with chalked hands who lives for the spin."),
    };

    /// <summary>The shown name of character <paramref name="index"/>; an unknown index reads as a plain "?".</summary>
    public static string DisplayName(int index) => (uint)index < (uint)Shown.Length ? Shown[index].Name : "?";

    /// <summary>The one-line description under the name; empty for an unknown index.</summary>
    public static string Description(int index) => (uint)index < (uint)Shown.Length ? Shown[index].Line : "";

    public static int Count => Shown.Length;
}
