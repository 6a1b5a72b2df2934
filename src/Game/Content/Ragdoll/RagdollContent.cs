using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The stickman's content: bones, stunt records, start poses, character and vehicle records
/// and the ten skins. Loaded once from the data folder the first time anything asks for it.
/// </summary>
public sealed class RagdollContent
{
    private static RagdollContent? _default;

    public RagdollContent(StickmanBodyLayout body, Stunt[] stunts, StickmanPose[] poses, CharacterData characters, CharacterData vehicles)
    {
        Body = body;
        Stunts = stunts;
        Poses = poses;
        Characters = characters;
        Vehicles = vehicles;
        Skins = BuildSkins(body);
    }

    public StickmanBodyLayout Body { get; }
    /// <summary>Six records in stunt order; index 0 is the rest record.</summary>
    public Stunt[] Stunts { get; }
    public StickmanPose[] Poses { get; }
    public CharacterData Characters { get; }
    public CharacterData Vehicles { get; }
    public CharacterSkins Skins { get; }

    /// <summary>Where the data files sit next to the game's binaries.</summary>
    public static string DefaultDataFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Data");

    /// <summary>The content shipped with the game, loaded on first use.</summary>
    public static RagdollContent Default => _default ??= Load(DefaultDataFolder);

    public static RagdollContent Load(string folder) => new(
        RagdollDataLoader.LoadBody(Path.Combine(folder, RagdollDataLoader.BodyFile)),
        RagdollDataLoader.LoadStunts(Path.Combine(folder, RagdollDataLoader.StuntsFile)),
        RagdollDataLoader.LoadPoses(Path.Combine(folder, RagdollDataLoader.PosesFile)),
        RagdollDataLoader.LoadCharacters(Path.Combine(folder, RagdollDataLoader.CharactersFile), RagdollDataLoader.CharactersFile),
        RagdollDataLoader.LoadCharacters(Path.Combine(folder, RagdollDataLoader.VehiclesFile), RagdollDataLoader.VehiclesFile));

    /// <summary>The art key of a skin's picture for one body part: stickman/&lt;set&gt;/&lt;part&gt;.</summary>
    public static string ArtKey(string setName, string partName) => $"stickman/{setName}/{partName}";

    private static CharacterSkins BuildSkins(StickmanBodyLayout body)
    {
        var skins = new CharacterSkins();
        foreach (var set in CharacterSkins.Names)
        {
            var sprites = skins[set]!;
            // Each picture is drawn for the part that wears it, so the file carries the part's name.
            sprites.head = PartSprite(body, set, "head");
            sprites.bodyUpper = PartSprite(body, set, "bodyUpper1");
            sprites.bodyLower = PartSprite(body, set, "bodyUpper2");
            sprites.bodyMiddle = PartSprite(body, set, "bodyLower");
            sprites.armUpperClose = PartSprite(body, set, "armUpperClose");
            sprites.armLowerClose = PartSprite(body, set, "armLowerClose");
            sprites.armUpperFar = PartSprite(body, set, "armUpperFar");
            sprites.armLowerFar = PartSprite(body, set, "armLowerFar");
            sprites.legUpperClose = PartSprite(body, set, "legUpperClose");
            sprites.legLowerClose = PartSprite(body, set, "legLowerClose");
            sprites.legUpperFar = PartSprite(body, set, "legUpperFar");
            sprites.legLowerFar = PartSprite(body, set, "legLowerFar");
            sprites.footClose = PartSprite(body, set, "footClose");
            sprites.footFar = PartSprite(body, set, "footFar");
        }
        return skins;
    }

    private static Sprite PartSprite(StickmanBodyLayout body, string set, string part)
    {
        var spec = body.Part(part) ?? throw new InvalidOperationException($"The body layout has no part '{part}'.");
        return new Sprite(ArtKey(set, part), spec.ArtSize, spec.ArtPivot);
    }
}
