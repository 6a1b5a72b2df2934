using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>
/// A start pose of the Dismount ragdoll. For a body part, x and y are its local position and
/// z its local rotation in degrees; for <see cref="mainBody"/>, x and y are the figure's offset
/// from the level's start point and z the rotation of the whole figure.
/// </summary>
public sealed class StickmanPose
{
    /// <summary>Field names of the fifteen vectors, in record order.</summary>
    public static readonly string[] VectorNames =
    {
        nameof(mainBody), nameof(headAngle), nameof(bodyUpper2), nameof(bodyUpper1), nameof(bodyLower),
        nameof(armUpperFar), nameof(armLowerFar), nameof(armUpperClose), nameof(armLowerClose),
        nameof(legUpperFar), nameof(legLowerFar), nameof(legUpperClose), nameof(legLowerClose),
        nameof(footFar), nameof(footClose),
    };

    public string name = "";
    public Vector3 mainBody;
    public Vector3 headAngle;
    public Vector3 bodyUpper2;
    public Vector3 bodyUpper1;
    public Vector3 bodyLower;
    public Vector3 armUpperFar;
    public Vector3 armLowerFar;
    public Vector3 armUpperClose;
    public Vector3 armLowerClose;
    public Vector3 legUpperFar;
    public Vector3 legLowerFar;
    public Vector3 legUpperClose;
    public Vector3 legLowerClose;
    public Vector3 footFar;
    public Vector3 footClose;

    public ref Vector3 Vector(int index)
    {
        switch (index)
        {
            case 0: return ref mainBody;
            case 1: return ref headAngle;
            case 2: return ref bodyUpper2;
            case 3: return ref bodyUpper1;
            case 4: return ref bodyLower;
            case 5: return ref armUpperFar;
            case 6: return ref armLowerFar;
            case 7: return ref armUpperClose;
            case 8: return ref armLowerClose;
            case 9: return ref legUpperFar;
            case 10: return ref legLowerFar;
            case 11: return ref legUpperClose;
            case 12: return ref legLowerClose;
            case 13: return ref footFar;
            case 14: return ref footClose;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "A pose has fifteen vectors.");
        }
    }
}
