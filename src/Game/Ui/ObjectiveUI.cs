using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>One row of the Dismount objective list: what it asks, its text, and the tick shown once it is met.</summary>
public sealed class ObjectiveUI : Component
{
    public enum ObjectiveType
    {
        Flag = 0,
        Flips = 1,
        AirTime = 2,
        Score = 3,
        BoneBreak = 4,
        HurdleHit = 5,
        Pose = 6,
    }

    public ObjectiveType objectiveType;
    public Text? txt_detail;
    public GameObject? checkMark;
}
