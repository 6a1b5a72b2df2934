/*
 * Implements the level, time, sound and interface contracts in a single component, so that a
 * stickman under test finds all its controllers on one object. Methods do nothing but append their
 * name, with the volume in brackets for most sounds, to one shared list in call order. Tests set
 * the plain properties to steer the stickman, then read the list, usually through Count, to see
 * what it asked for.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>Stands in for the mode scene's controllers around a stickman and records what the stickman asks of them.</summary>
internal sealed class RecordingLevel : Component, IRagdollLevel, IRagdollTime, IRagdollSound, IRagdollInterface
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Keeps the instances beside the names in Calls, so a test can tell which enemy was reported
    /// and that it was reported once.
    /// </summary>
    public readonly List<CharacterScript> Killed = new();

    public bool jumped { get; set; }
    public bool canBounce { get; set; }
    public bool canFly { get; set; }
    public bool attachedToRope { get; set; }
    public bool isPlayerDead { get; set; }
    public bool isTutorial { get; set; }
    public Rigidbody? temp_rb { get; set; }
    public int dismountCash { get; set; }
    public float totalTimeInAir { get; set; }
    public Vector3? StartPoint { get; set; }
    public event Action? OnJump;
    /// <summary>
    /// The event is null while nobody listens, which counts as zero.
    /// </summary>
    public int JumpListeners => OnJump?.GetInvocationList().Length ?? 0;
    public void RaiseJump() => OnJump?.Invoke();

    public void BoneBoke() => Calls.Add(nameof(BoneBoke));
    public void FlipsCount() => Calls.Add(nameof(FlipsCount));
    public void AirTimeCount() => Calls.Add(nameof(AirTimeCount));
    public void EnemyKilled(CharacterScript enemy) { Calls.Add(nameof(EnemyKilled)); Killed.Add(enemy); }
    public void LevelEnd() => Calls.Add(nameof(LevelEnd));
    public void DirectionTutorialEnd() => Calls.Add(nameof(DirectionTutorialEnd));
    public void StopCameraFollowing() => Calls.Add(nameof(StopCameraFollowing));

    public void DoSlowMotion() => Calls.Add(nameof(DoSlowMotion));
    public void ZoomInOutShort() => Calls.Add(nameof(ZoomInOutShort));

    /// <summary>
    /// The volume becomes part of the entry, so a test has to ask for the exact text: a volume of 1
    /// is stored as "PlayBoneCrack(1)".
    /// </summary>
    public void PlayBoneCrack(float volume) => Calls.Add($"{nameof(PlayBoneCrack)}({volume})");
    public void GetHit(float volume) => Calls.Add($"{nameof(GetHit)}({volume})");
    public void Hit(float volume) => Calls.Add($"{nameof(Hit)}({volume})");
    public void pickup(float volume) => Calls.Add($"{nameof(pickup)}({volume})");
    public void PlayGlassBreakSound() => Calls.Add(nameof(PlayGlassBreakSound));
    public void PlayBurningSound(float volume) => Calls.Add($"{nameof(PlayBurningSound)}({volume})");
    public void PlayScreamingSound(float volume) => Calls.Add($"{nameof(PlayScreamingSound)}({volume})");
    public void PlayWaterSplashSound(float volume) => Calls.Add($"{nameof(PlayWaterSplashSound)}({volume})");
    public void PlayHighVoltageSound(float volume) => Calls.Add($"{nameof(PlayHighVoltageSound)}({volume})");

    /// <summary>
    /// Both materials carry the same numbers and differ only in name, so swapping one for the other
    /// leaves that part of the physics unchanged.
    /// </summary>
    public PhysicsMaterial? physicMaterialNormal { get; set; } = new(0.4f, 0f, "normal");
    public PhysicsMaterial? physicMaterialForStunts { get; set; } = new(0.4f, 0f, "stunts");
    /// <summary>
    /// Stays null until the button state is first set, which keeps "never touched" apart from
    /// "switched off".
    /// </summary>
    public bool? StuntButton;
    public bool ButtonPerformStuntActiveStatus { set => StuntButton = value; }
    public bool AchievementFlag;
    /// <summary>
    /// Latches: once true has been set, a later false doesn't clear the flag.
    /// </summary>
    public bool AchievemnetCheck { set => AchievementFlag |= value; }
    public void ShowLevelFailed() => Calls.Add(nameof(ShowLevelFailed));
    public void ShowFlipPopup() => Calls.Add(nameof(ShowFlipPopup));
    public void ShowHeadPopup() => Calls.Add(nameof(ShowHeadPopup));
    public void ShowTutorialAchievement() => Calls.Add(nameof(ShowTutorialAchievement));

    /// <summary>
    /// Matches whole entries, so "Hit" alone doesn't count "Hit(0.4)".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}
