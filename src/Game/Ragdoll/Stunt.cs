using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>
/// One stunt record: an angle pair per joint. In the rest record (index 0) a pair is the
/// joint's (lower, upper) limits in degrees; in a stunt record only x is read, as the target
/// angle of that joint in the stunt's pose.
/// </summary>
public sealed class Stunt
{
    /// <summary>Field names of the fourteen pairs, in record order.</summary>
    public static readonly string[] PairNames =
    {
        nameof(JL_head), nameof(JL_body), nameof(JL_body1), nameof(JL_body2),
        nameof(JL_armUpperFar), nameof(JL_armLowerFar), nameof(JL_armUpperClose), nameof(JL_armLowerClose),
        nameof(JL_legUpperFar), nameof(JL_legLowerFar), nameof(JL_legUpperClose), nameof(JL_legLowerClose),
        nameof(JL_footFar), nameof(JL_footClose),
    };

    public string name = "";
    public Vector2 JL_head;
    public Vector2 JL_body;
    public Vector2 JL_body1;
    public Vector2 JL_body2;
    public Vector2 JL_armUpperFar;
    public Vector2 JL_armLowerFar;
    public Vector2 JL_armUpperClose;
    public Vector2 JL_armLowerClose;
    public Vector2 JL_legUpperFar;
    public Vector2 JL_legLowerFar;
    public Vector2 JL_legUpperClose;
    public Vector2 JL_legLowerClose;
    public Vector2 JL_footFar;
    public Vector2 JL_footClose;
    public Vector3 PR_main;

    /// <summary>The pair at <paramref name="index"/> in <see cref="PairNames"/> order.</summary>
    public ref Vector2 Pair(int index)
    {
        switch (index)
        {
            case 0: return ref JL_head;
            case 1: return ref JL_body;
            case 2: return ref JL_body1;
            case 3: return ref JL_body2;
            case 4: return ref JL_armUpperFar;
            case 5: return ref JL_armLowerFar;
            case 6: return ref JL_armUpperClose;
            case 7: return ref JL_armLowerClose;
            case 8: return ref JL_legUpperFar;
            case 9: return ref JL_legLowerFar;
            case 10: return ref JL_legUpperClose;
            case 11: return ref JL_legLowerClose;
            case 12: return ref JL_footFar;
            case 13: return ref JL_footClose;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "A stunt record has fourteen pairs.");
        }
    }

    /// <summary>The pair that serves the joint of the named body part; the two trunk joints share <see cref="JL_body"/>. Null for parts no record covers.</summary>
    public Vector2? ForPart(string partName) => partName switch
    {
        "head" => JL_head,
        "bodyUpper1" or "bodyUpper2" => JL_body,
        "armUpperFar" => JL_armUpperFar,
        "armLowerFar" => JL_armLowerFar,
        "armUpperClose" => JL_armUpperClose,
        "armLowerClose" => JL_armLowerClose,
        "legUpperFar" => JL_legUpperFar,
        "legLowerFar" => JL_legLowerFar,
        "legUpperClose" => JL_legUpperClose,
        "legLowerClose" => JL_legLowerClose,
        _ => null,
    };
}
