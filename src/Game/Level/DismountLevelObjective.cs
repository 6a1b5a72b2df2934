using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>What one Dismount stage asks of the run; an objective with target 0 is met by any run.</summary>
public sealed class DismountLevelObjective : Component
{
    public int flips;
    public int airTime;
    public int score;
    public int bonesBreaks;
    public int hurdlesHit;
    public bool useDifferentPose;
    public bool isFlagLevel;

    public int Flips { get => flips; set => flips = value; }
    /// <summary>Whole seconds, compared with the run's fractional air time.</summary>
    public int AirTime { get => airTime; set => airTime = value; }
    public int Score { get => score; set => score = value; }
    public int BonesBreaks { get => bonesBreaks; set => bonesBreaks = value; }
    public int HurdlesHit { get => hurdlesHit; set => hurdlesHit = value; }
    public bool UseDifferentPose { get => useDifferentPose; set => useDifferentPose = value; }
    public bool IsFlagLevel { get => isFlagLevel; set => isFlagLevel = value; }
}
