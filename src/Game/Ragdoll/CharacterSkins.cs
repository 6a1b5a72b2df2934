namespace Ragbones.Game;

/// <summary>The ten looks of the stickman: six player characters, then four enemy looks.</summary>
public sealed class CharacterSkins
{
    /// <summary>Set names in record order; also the art folder of each set.</summary>
    public static readonly string[] Names =
    {
        nameof(stickman), nameof(wader), nameof(pirate), nameof(hitman), nameof(spider), nameof(minecraft),
        nameof(enemyStickman), nameof(enemyRedStickman), nameof(enemyGreenStickman), nameof(enemyBlackStickman),
    };

    public CharacterSprites stickman = new();
    public CharacterSprites wader = new();
    public CharacterSprites pirate = new();
    public CharacterSprites hitman = new();
    public CharacterSprites spider = new();
    public CharacterSprites minecraft = new();
    public CharacterSprites enemyStickman = new();
    public CharacterSprites enemyRedStickman = new();
    public CharacterSprites enemyGreenStickman = new();
    public CharacterSprites enemyBlackStickman = new();

    public CharacterSprites? this[string setName] => setName switch
    {
        nameof(stickman) => stickman,
        nameof(wader) => wader,
        nameof(pirate) => pirate,
        nameof(hitman) => hitman,
        nameof(spider) => spider,
        nameof(minecraft) => minecraft,
        nameof(enemyStickman) => enemyStickman,
        nameof(enemyRedStickman) => enemyRedStickman,
        nameof(enemyGreenStickman) => enemyGreenStickman,
        nameof(enemyBlackStickman) => enemyBlackStickman,
        _ => null,
    };

    /// <summary>The player's set for the profile's character number (0 stickman, 1 pirate, 2 minecraft, 3 wader, 4 hitman, 5 spider); null for any other number.</summary>
    public CharacterSprites? ForCharacter(int character) => character switch
    {
        0 => stickman,
        1 => pirate,
        2 => minecraft,
        3 => wader,
        4 => hitman,
        5 => spider,
        _ => null,
    };

    /// <summary>The enemy set for a drawn look number (1 enemyStickman, 2 enemyGreenStickman, 3 enemyRedStickman, 4 enemyBlackStickman).</summary>
    public CharacterSprites? ForEnemyLook(int look) => look switch
    {
        1 => enemyStickman,
        2 => enemyGreenStickman,
        3 => enemyRedStickman,
        4 => enemyBlackStickman,
        _ => null,
    };
}
