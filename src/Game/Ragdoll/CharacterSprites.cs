using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>One look of the stickman: a sprite per body part.</summary>
public sealed class CharacterSprites
{
    /// <summary>Sprite names in record order.</summary>
    public static readonly string[] Names =
    {
        nameof(head), nameof(bodyUpper), nameof(bodyMiddle), nameof(bodyLower),
        nameof(armUpperClose), nameof(armLowerClose), nameof(armUpperFar), nameof(armLowerFar),
        nameof(legUpperClose), nameof(legLowerClose), nameof(legUpperFar), nameof(legLowerFar),
        nameof(footClose), nameof(footFar),
    };

    public Sprite? head;
    public Sprite? bodyUpper;
    public Sprite? bodyMiddle;
    public Sprite? bodyLower;
    public Sprite? armUpperClose;
    public Sprite? armLowerClose;
    public Sprite? armUpperFar;
    public Sprite? armLowerFar;
    public Sprite? legUpperClose;
    public Sprite? legLowerClose;
    public Sprite? legUpperFar;
    public Sprite? legLowerFar;
    public Sprite? footClose;
    public Sprite? footFar;

    /// <summary>
    /// The sprite a body part wears. The trunk names cross over: part bodyUpper1 wears
    /// <see cref="bodyUpper"/>, bodyUpper2 wears <see cref="bodyLower"/> and bodyLower wears
    /// <see cref="bodyMiddle"/>; every limb wears the sprite of its own name.
    /// </summary>
    public Sprite? ForPart(string partName) => partName switch
    {
        "head" => head,
        "bodyUpper1" => bodyUpper,
        "bodyUpper2" => bodyLower,
        "bodyLower" => bodyMiddle,
        "armUpperClose" => armUpperClose,
        "armLowerClose" => armLowerClose,
        "armUpperFar" => armUpperFar,
        "armLowerFar" => armLowerFar,
        "legUpperClose" => legUpperClose,
        "legLowerClose" => legLowerClose,
        "legUpperFar" => legUpperFar,
        "legLowerFar" => legLowerFar,
        "footClose" => footClose,
        "footFar" => footFar,
        _ => null,
    };
}
