using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The animated running figure of Parkour and Killer: its body (dressed by the ragdoll's
/// <see cref="CharacterScript.ReadyCharacter"/>), its aiming arrow and the tutorial's arrow hint.
/// It has no behaviour of its own; its animator carries the run and its three events.
/// </summary>
public sealed class StickmanAnimatedScript : Component
{
    /// <summary>Clip of each value of the run parameter: 0 standing, 1 the run, 2 the run into a STRETCH dive.</summary>
    public static readonly string[] RunClips = { "Idle", "Run", "RunStretch" };
    /// <summary>Events of the run clips, in the order they come.</summary>
    public const string AimStartEvent = "aim-start";
    public const string JumpPointEvent = "jump-point";
    public const string AimEndEvent = "aim-end";

    public CharacterParts bodyParts = new();
    public RotateArrow? directionArrow;
    public GameObject? directionArrowForTutorial;

    /// <summary>Plays the clip of the run parameter's value (the level controller sets "Run" to 1, or 2 for STRETCH).</summary>
    public static void SetRun(Animator animator, int value)
    {
        if ((uint)value < (uint)RunClips.Length) animator.Play(RunClips[value]);
    }
}
