using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The level controller as the stickman sees it. The mode scenes' level controller implements
/// it (explicitly, next to its own fields of these names); the stickman finds it in its world
/// and skips everything that needs it when there is none, as in the menu or a bare test world.
/// </summary>
public interface IRagdollLevel
{
    /// <summary>The stickman has been launched.</summary>
    bool jumped { get; }
    /// <summary>The STAR stunt's bounce mode is on.</summary>
    bool canBounce { get; set; }
    /// <summary>The STRETCH stunt is on.</summary>
    bool canFly { get; set; }
    /// <summary>The hands hold a rope or hook.</summary>
    bool attachedToRope { get; }
    bool isPlayerDead { get; set; }
    /// <summary>The level runs as its mode's tutorial.</summary>
    bool isTutorial { get; }
    /// <summary>Main body of the player's ragdoll in play.</summary>
    Rigidbody? temp_rb { get; }
    int dismountCash { get; set; }
    float totalTimeInAir { get; set; }
    /// <summary>World position of the selected level's start point; null while no level is chosen.</summary>
    Vector3? StartPoint { get; }

    /// <summary>Raised when the Dismount launch starts.</summary>
    event Action OnJump;

    void BoneBoke();
    void FlipsCount();
    void AirTimeCount();
    void EnemyKilled(CharacterScript enemy);
    void LevelEnd();
    /// <summary>
    /// Claims the stage's one outcome as a failure for <paramref name="reason"/>; false when the
    /// stage was already decided otherwise, and then the failure must not start.
    /// </summary>
    bool ClaimFailure(LevelFailReason reason) => true;
    /// <summary>The aiming arrow reached its limit in the direction tutorial.</summary>
    void DirectionTutorialEnd();
    /// <summary>Stops the level camera following the stickman.</summary>
    void StopCameraFollowing();
}

/// <summary>The time controller's effects the stickman asks for.</summary>
public interface IRagdollTime
{
    void DoSlowMotion();
    void ZoomInOutShort();
}

/// <summary>The sound controller's effects the stickman plays.</summary>
public interface IRagdollSound
{
    void PlayBoneCrack(float volume);
    void GetHit(float volume);
    void Hit(float volume);
    void pickup(float volume);
    void PlayGlassBreakSound();
    void PlayBurningSound(float volume);
    void PlayScreamingSound(float volume);
    void PlayWaterSplashSound(float volume);
    void PlayHighVoltageSound(float volume);
}

/// <summary>The in-level interface pieces the stickman reaches.</summary>
public interface IRagdollInterface
{
    /// <summary>Surface the stickman returns to when a stunt or a bounce ends.</summary>
    PhysicsMaterial? physicMaterialNormal { get; }
    /// <summary>Surface that stunts tune and give to every body of the stickman.</summary>
    PhysicsMaterial? physicMaterialForStunts { get; }
    bool ButtonPerformStuntActiveStatus { set; }
    /// <summary>Sets the interface's flag that shows the achievements badge at the next scene start.</summary>
    bool AchievemnetCheck { set; }
    void ShowLevelFailed();
    /// <summary>Switches the flip pop-up text on.</summary>
    void ShowFlipPopup();
    /// <summary>Switches the head-break pop-up text on.</summary>
    void ShowHeadPopup();
    /// <summary>Shows the tutorial achievement panel.</summary>
    void ShowTutorialAchievement();
}

/// <summary>A sprite that can be told to break into pieces (glass beams under a curled stickman).</summary>
public interface IShatterable
{
    void Shatter();
}

/// <summary>A grabbing hand of the stickman; a hand on a limb that comes off is switched off with it.</summary>
public interface IGrabbingHand
{
}
