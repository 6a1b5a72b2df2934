/*
 * Turns the power ring's release into a moving ragdoll. StartButton leads to RunNow, which calls
 * Dismount at once in that mode and otherwise starts the run with playAnim; the run then passes
 * through SlowMotionBeforeJump, forceCall and addForce. A guided first jump puts the three
 * tutorial steps between the aim and forceCall. The paths share jumped, which stops a second
 * throw, and the power fields, which CollisionManager reads again when a ride ends. Many steps are
 * scheduled or tweened, so they run after the method that set them up has returned and must
 * recheck what they touch.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The launch. In Parkour and Killer the animated stickman runs up, time slows while the player
/// aims, and the jump swaps in the ragdoll with a velocity along the arrow. In Dismount the
/// ragdoll is pushed off, or rides a cart or truck until a hurdle throws it off.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Must stay below the 0.9 that forceCall tests, or the jump would no longer call EndSlowMotion
    /// and time would stay slowed.
    /// </summary>
    public const float AimTimeScale = 0.3f;
    /// <summary>Height above the running figure's main body at which the ragdoll takes over.</summary>
    public const float RagdollLift = 0.75f;

    private Action? forceCallAction;
    /// <summary>One delegate for adding and removing the jump as the start button's listener.</summary>
    private Action ForceCallAction => forceCallAction ??= forceCall;

    /// <summary>
    /// Zero in the mode's own counter means its lesson is still to come; the last arm serves
    /// Dismount and any other mode value.
    /// </summary>
    private static bool TutorialPending(GameData data) => Mode switch
    {
        GameModes.Parkour => data.TutorialParkour == 0,
        GameModes.Killer => data.TutorialKiller == 0,
        _ => data.IsFirstPlay == 0,
    };

    /// <summary>The power ring was pressed (true) or released (false), or reached the tutorial power.</summary>
    public void StartButton(bool pressed)
    {
        var data = GameData.Instance;
        var ui = UIController.Instance;
        if (pressed)
        {
            ui?.ToggleStuntButtons(false);
            var currencyButton = ui?.txt_currency?.Transform.Parent?.GameObject.GetComponentInChildren<Button>(true);
            if (currencyButton != null) currencyButton.Interactable = false;
            // In a pending lesson the run starts from the press itself, half a second after the
            // power reaches tutorialJumpPower; with less power nothing is scheduled.
            if (TutorialPending(data) && data.Power >= tutorialJumpPower)
            {
                ui?.TutorialPartOne();
                Schedule(nameof(RunNow), 0.5f, RunNow);
            }
            return;
        }
        // A release starts the run in Parkour and Killer unless isTutorial is set, and in Dismount
        // only once IsFirstPlay is non-zero. In a first guided play, letting go early therefore
        // does nothing.
        if ((!isTutorial && Mode != GameModes.Dismount) || (Mode == GameModes.Dismount && data.IsFirstPlay != 0)) RunNow();
    }

    public void RunNow()
    {
        if (Mode == GameModes.Dismount) Dismount();
        else Schedule(nameof(playAnim), 0.5f, playAnim);
    }

    /// <summary>
    /// Stunt 3 has its own run, number 2; the others use 1. Without an animator only the foot dust
    /// starts.
    /// </summary>
    public void playAnim()
    {
        foreach (var foot in footSoundScripts) foot.SetDustParticlesActive = true;
        var animator = AnimatedAnimator();
        if (animator != null) StickmanAnimatedScript.SetRun(animator, GameData.Instance.SelectedStunt == 3 ? 2 : 1);
    }

    /// <summary>Run animation, aim start: time slows while the player turns the arrow.</summary>
    public void SlowMotionBeforeJump()
    {
        // The ragdoll is made ready here if it does not exist yet; forceCall repeats the test
        // because a jump can come without an aim.
        if (jumpCharacter == null) ActivateCharacter();
        if (timeManager != null) timeManager.canSlowMo = false;
        Clock.TimeScale = AimTimeScale;
        stickmanAnimated?.directionArrow?.GameObject.SetActive(true);
        UIController.Instance?.ChangeStartButtonTextTo("JUMP");
        // The guided jump leaves the button without its jump listener until ShowJumpTutorial adds
        // it, so a tap during the arrow lesson does not throw.
        if (isTutorial)
        {
            Schedule(nameof(ShowDirectionTutorial), 0.7f, ShowDirectionTutorial);
            return;
        }
        StartButtonClicks()?.AddListener(ForceCallAction);
    }

    private static UiEvent? StartButtonClicks() => UIController.Instance?.startButton?.GetComponent<Button>()?.OnClick;

    /// <summary>The jump: the ragdoll takes the running figure's place and is launched along the arrow.</summary>
    public void forceCall()
    {
        // A tap and the jump-point event can fall in one frame; a throw launches once.
        if (jumped) return;
        var ui = UIController.Instance;
        ui?.startButton?.instructionAnimation_jump?.SetActive(false);
        ui?.startButton?.blinkAnimation?.SetActive(false);
        // True while the aim's 0.3 is in force. At normal speed there is no aim to close, and
        // EndSlowMotion is skipped.
        if (Clock.TimeScale < 0.9f) EndSlowMotion();

        if (jumpCharacter == null) ActivateCharacter();
        // Returning here leaves jumped false, so a later call can still make the throw.
        if (stickmanAnimated == null || jumpCharacter == null) return;
        // The position is copied before the swap, so the ragdoll appears where the runner was,
        // raised by RagdollLift, rather than at its old place.
        jumpCharacter.Transform.Position = AnimatedMain().Position + new Vector3(0f, RagdollLift, 0f);
        stickmanAnimated.GameObject.SetActive(false);
        jumpCharacter.SetActive(true);

        if (cameraController != null)
        {
            cameraController.ResetOffset();
            var lower = characterScript?.bodyParts.bodyLower?.Transform;
            if (lower != null && cameraController.currentCharacter != null)
                cameraController.ChangeThisTargetTo(cameraController.currentCharacter, lower);
        }
        // Enough to make the same throw again, when a stage's outcome has to be looked into.
        Log.Info(FormattableString.Invariant($"Throw: power {GameData.Instance.Power:0.000}, angle {stickmanAnimated.directionArrow?.ZValue ?? 0f:0.0}"));
        addForce();
    }

    /// <summary>Run animation, aim end (or the jump itself): back to normal time.</summary>
    public void EndSlowMotion()
    {
        stickmanAnimated?.directionArrow?.GameObject.SetActive(false);
        Clock.TimeScale = 1f;
        if (timeManager != null) timeManager.canSlowMo = true;
        UIController.Instance?.startButton?.GameObject.SetActive(false);
        // Removes the same delegate that the aim added; a button that kept it would call forceCall
        // again on a later click.
        StartButtonClicks()?.RemoveListener(ForceCallAction);
        stickmanAnimated?.directionArrowForTutorial?.SetActive(false);
    }

    /// <summary>Raises the power level and launches the ragdoll in play.</summary>
    public void addForce()
    {
        var data = GameData.Instance;
        var ui = UIController.Instance;
        cameraController?.RemoveAllInstructionArrow();

        currentPower += temp_powerBoost;
        // Closes a share of the gap to the maximum: with a maximum of 10, a current power of 4 and
        // a multiplier of 0.5, the result is 7, and a ring power of 0.8 then gives p = 5.6. The
        // raised value stays in currentPower, so a second call would start from 7.
        currentPower += (maximumPower - currentPower) * data.JumpPowerMultiplier;
        float p = data.Power * currentPower;

        if (data.SelectedObject == 0)
        {
            // The arrow's angle in degrees becomes a unit direction: 0 points along +X, 90
            // straight up, 45 about (0.71, 0.71). A missing arrow counts as 0.
            float a = MathHelper.ToRadians(stickmanAnimated?.directionArrow?.ZValue ?? 0f);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            soundController?.PlayJumpSound();
            if (data.SelectedStunt == 3)
            {
                if (jumpCharacter != null) jumpCharacter.Transform.Rotation = -40f;
                p *= 1.3f;
            }
            if (temp_rb != null)
            {
                bool early = data.CurrentLevel < 5;
                // Sets the velocity outright, so whatever the body had before is lost. With p =
                // 0.5 the speed is 37.5 on levels below 5 and 40 from there on.
                temp_rb.Velocity = d * p * (early ? 75f : 80f);
                temp_rb.AddTorque(early ? 18f : 22f);
                // Adds the rotation lock to the constraints already set instead of replacing them.
                temp_rb.Constraints |= RigidbodyConstraints.FreezeRotation;
            }
        }
        else
        {
            ui?.startButton?.GameObject.SetActive(false);
            FollowLowerBody();
            // The vehicle body is pushed by default; object 2 switches to temp_rb_object when
            // there is one.
            var driven = temp_vheRB;
            if (data.SelectedObject == 2 && temp_rb_object != null)
            {
                allWheels2D = temp_rb_object.GameObject.GetComponentsInChildren<WheelJoint>(true);
                foreach (var wheel in allWheels2D)
                {
                    var t = wheel.Transform;
                    // Each loop adds a full turn to the last, so a wheel makes 20 turns in 2
                    // seconds. The local t gives each wheel's callbacks their own transform.
                    World.Tweens.To(t, () => t.LocalRotation, v => t.LocalRotation = v, 360f, 0.1f)
                        .SetRelative().SetLoops(20, LoopType.Incremental);
                }
                temp_rb_object.Constraints |= RigidbodyConstraints.FreezeRotation;
                driven = temp_rb_object;
            }
            var body = driven;
            float launch = p;
            // The cast cuts s to whole numbers, so speed climbs in steps: with launch = 5 it goes
            // 0, 5, 10, 15 and reaches 20 only when s gets to 4. Each tick replaces the whole
            // velocity, vertical part included. The body is checked each time because it may be
            // destroyed during the delay or the tween.
            World.Tweens.Float(this, 0f, 4f, 0.5f, s =>
                {
                    if (body != null && !body.IsDestroyed) body.Velocity = Vector2.UnitX * launch * (int)s;
                })
                .SetDelay(1f).SetRealtime();
            Schedule(nameof(UnFreez), 0.6f, UnFreez);
        }

        life--;
        if (timeManager != null) timeManager.canSlowMo = true;
        ui?.HideRotateButtons();
        // From here on forceCall returns at once.
        jumped = true;
        characterScript?.ColliderExitGround();
        if (data.SelectedObject == 0)
            foreach (var foot in footSoundScripts) foot.SetDustParticlesActive = false;
        if (data.SelectedStunt != 0) characterScript?.PerformStunt();
    }

    /// <summary>
    /// The camera's old target has to be handed over before currentCharacter is overwritten, since
    /// ChangeThisTargetTo takes it as the one to replace.
    /// </summary>
    private void FollowLowerBody()
    {
        var lower = characterScript?.bodyParts.bodyLower?.Transform;
        if (cameraController == null || lower == null) return;
        if (cameraController.currentCharacter != null) cameraController.ChangeThisTargetTo(cameraController.currentCharacter, lower);
        cameraController.currentCharacter = lower;
    }

    /// <summary>The Dismount launch: a push off the start, or a ride until the first hurdle.</summary>
    public void Dismount()
    {
        var data = GameData.Instance;
        var ui = UIController.Instance;
        ui?.startButton?.GameObject.SetActive(false);
        ui?.dismountButtons?.SetActive(false);
        ui?.HideDismountObjective();
        poseHandler?.arrow?.SetActive(false);
        cameraController?.RemoveAllInstructionArrow();

        // Kept in a field because the ride's tween and CollisionManager read it long after this
        // method ends.
        power = data.Power;
        if (data.SelectedObject != 0)
        {
            ui?.resetLevel?.GameObject.SetActive(true);
            FollowLowerBody();
            dir = Vector3.UnitX;
            var vehicle = temp_vheRB;
            var push = new Vector2(dir.X, dir.Y);
            // The factor falls from 15 to 4 within a second, so with power 2 the vehicle starts at
            // 30 and ends at 8. The rider gets a further impulse on every tick, even if the
            // vehicle is gone.
            World.Tweens.Float(this, 15f, 4f, 1f, s =>
                {
                    if (vehicle != null && !vehicle.IsDestroyed)
                    {
                        vehicle.BodyType = RigidbodyType.Dynamic;
                        vehicle.Velocity = push * power * (int)s;
                    }
                    poseHandler?.PartToAddForce?.AddForce(push * power, ForceMode.Impulse);
                    RigidboidiesUnParenting();
                })
                .SetDelay(1f).SetRealtime();
            StartRoutine(UnFreezNextFrame());
            SetVehicleFall();
        }
        else
        {
            if (Boosters.isBooster) ui?.btn_boost?.GameObject.SetActive(true);
            ui?.btn_boosterMenu?.GameObject.SetActive(false);
            currentPower = maximumPower;
            // With a ring power of 1 this gives 4.3, a force of 129 and, after the 0.8 below, an
            // impulse of 103.2 along +X.
            power *= 4.3f;
            var force = Vector2.UnitX * power * 30f;
            characterScript?.ResetJointLimits();
            poseHandler?.PartToAddForce?.AddForce(0.8f * force, ForceMode.Impulse);
        }

        soundController?.PlayJumpSound();
        jumped = true;
        DifferentPose();
        characterScript?.ColliderExitGround();
        OnJump();
    }

    private IEnumerator<Wait> UnFreezNextFrame()
    {
        yield return Wait.NextFrame;
        UnFreez();
    }

    /// <summary>
    /// The flag turns true 1.5 seconds after the call, not at once.
    /// </summary>
    public void SetVehicleFall() => Schedule(nameof(SetVehicleFall), 1.5f, () => vehiclePlayerFall = true);

    /// <summary>Frees every body of the rider so the ride's push reaches each limb.</summary>
    public void RigidboidiesUnParenting()
    {
        if (characterScript == null) return;
        var root = characterScript.Transform;
        var bodies = characterScript.AllRigidbodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            if (b == null || b.IsDestroyed) continue;
            // Despite the method's name, nested bodies become direct children of the rider's root
            // and keep their world pose. The root itself is skipped, as it cannot be its own
            // parent. The ride's tween repeats this every tick, and bodies already moved are left
            // where they are.
            if (b.Transform != root && b.Transform.Parent != root) b.Transform.SetParent(root, true);
            // The body registry lists these same bodies in the same order.
            b.BodyType = RigidbodyType.Dynamic;
            b.Simulated = true;
        }
        var lower = characterScript.bodyParts.bodyLower?.GetComponent<Rigidbody>();
        if (lower != null) lower.Velocity = new Vector2(1f, 1f);
    }

    /// <summary>
    /// With no vehicle chosen, the ragdoll's main body is freed. Otherwise the vehicle is, and
    /// hurtStick sounds are allowed from then on.
    /// </summary>
    public void UnFreez()
    {
        if (GameData.Instance.SelectedObject == 0)
        {
            if (temp_rb != null) temp_rb.Constraints = RigidbodyConstraints.None;
            return;
        }
        hurtStick.canPlaySound = true;
        if (temp_vheRB != null) temp_vheRB.Constraints = RigidbodyConstraints.None;
    }

    /// <summary>A hazard or the vehicle hit something: the rider is thrown off, once.</summary>
    public void CollisionManager()
    {
        if (characterScript == null || vehicleLaunched) return;
        // The rider counts as aboard while its topmost parent is tagged as a vehicle, so this test
        // must come before the detaching below.
        if (!characterScript.Transform.Root.GameObject.CompareTag("vehicle")) return;
        vehicleLaunched = true;
        // The hands let go before the push, or the vehicle would take half of it.
        RiderGrip.Of(characterScript)?.Release();
        characterScript.Transform.SetParent(null, true);
        characterScript.ResetJointLimits();
        var push = poseHandler?.PartToAddForce;
        // Two along and one up: power 1 gives impulses of 100 and 50, a throw at about 27 degrees.
        push?.AddForce(Vector2.UnitX * power * 100f, ForceMode.Impulse);
        push?.AddForce(Vector2.UnitY * power * 50f, ForceMode.Impulse);
        // A local copy, so the delayed step treats the rider that was thrown even if
        // characterScript has changed two seconds later.
        var rider = characterScript;
        Schedule(nameof(CollisionManager), 2f, () =>
        {
            foreach (var segment in rider._hurtSticks)
                if (segment != null && !segment.IsDestroyed) segment.SetIgnoreCollsion(false);
        });
    }

    private Animator? AnimatedAnimator() => stickmanAnimated?.GameObject.GetComponentInChildren<Animator>(true);

    /// <summary>
    /// Speed 0 holds the runner in its pose while a lesson waits; the time scale is not touched.
    /// </summary>
    private void FreezeAnimation(bool frozen)
    {
        var animator = AnimatedAnimator();
        if (animator != null) animator.Speed = frozen ? 0f : 1f;
    }

    // ---- the guided first jump ----

    public void ShowDirectionTutorial()
    {
        var ui = UIController.Instance;
        ui?.panel_skip?.SetActive(false);
        ui?.TutorialPartTwo();
        FreezeAnimation(true);
        isDirectionalTutorial = true;
        stickmanAnimated?.directionArrowForTutorial?.SetActive(true);
    }

    /// <summary>
    /// Fixes the power at tutorialJumpPower, whatever the ring gave, and lets the run go on for 0.2
    /// seconds before the jump lesson freezes it again.
    /// </summary>
    public void DirectionTutorialEnd()
    {
        isDirectionalTutorial = false;
        UIController.Instance?.DirectionArrowsHide();
        UIController.Instance?.TutorialPartTwoEnd();
        FreezeAnimation(false);
        GameData.Instance.Power = tutorialJumpPower;
        Schedule(nameof(ShowJumpTutorial), 0.2f, ShowJumpTutorial);
    }

    public void ShowJumpTutorial()
    {
        var ui = UIController.Instance;
        ui?.panel_gamePlay?.SetActive(true);
        FreezeAnimation(true);
        ui?.startButton?.instructionAnimation_jump?.SetActive(true);
        ui?.startButton?.blinkAnimation?.SetActive(true);
        // This is the listener SlowMotionBeforeJump held back; the next click on the button makes
        // the throw.
        StartButtonClicks()?.AddListener(ForceCallAction);
    }
}
