namespace Ragbones.Game;

/// <summary>A list of character (or vehicle) records, looked up by the name of the item's model object.</summary>
public sealed class CharacterData
{
    public CharacterValues[] allCharacters = Array.Empty<CharacterValues>();

    /// <summary>The first record whose name equals <paramref name="_name"/> exactly, or null.</summary>
    public CharacterValues? GetByName(string? _name)
    {
        if (_name == null) return null;
        foreach (var c in allCharacters)
            if (string.Equals(c.name, _name, StringComparison.Ordinal)) return c;
        return null;
    }
}
