using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The rules of the two modes that ask for more than the flag. Killer: each enemy gives one
/// throw, plus a spare, and the stage is replayed in place until the enemies or the throws run
/// out. Dismount: one run collects flips, air time, bones and hurdles, then is scored and judged
/// against the stage's objectives.
/// </summary>
public sealed partial class GameManager
{
    private static readonly Wait OneSecond = Wait.ForSeconds(1f);
    private static readonly Wait ThreeSeconds = Wait.ForSeconds(3f);

    // ---- Killer ----

    public void SetTotalEnemiesAndLifes(int _enemiesNumber)
    {
        life = _enemiesNumber + 1;
        totalEnemies = _enemiesNumber;
        var ui = UIController.Instance;
        ui?.SetLifeText(life);
        ui?.SetEnemiesText(totalEnemies);
        if (stickmanAnimated != null) cameraController?.StartCamera(false);
        else startWhenReady = true;
    }

    public void EnemyKilled(CharacterScript _characterScript)
    {
        if (!allEnemies.Remove(_characterScript)) return;
        _enemyKilled = true;
        totalEnemies--;
        var data = GameData.Instance;
        var ui = UIController.Instance;
        if (Mode == GameModes.Killer)
        {
            if (life <= 0 && totalEnemies <= 0) ui?.SubtractEnemyLife();
            else ui?.SubtractLife();
        }
        if (data.KillEnemiesAchiev < data.KillEnemiesTotal) data.KillEnemiesAchiev++;
        // A kill's slow motion is the whole of it: the slowed time and the zoom pulse.
        timeManager?.DoSlowMotion();
        timeManager?.ZoomInOutShort();
        ImpactFeel.EnemyKilled(World, _characterScript);
        // The last kill wins the stage now, unless the thrower's head broke first; an offer of
        // an extra throw that is somehow still open has nothing left to offer.
        if (totalEnemies <= 0 && outcome.Decide(LevelResult.Completed))
        {
            ui?.panel_watchAdGetLife?.SetActive(false);
            Killer_CountDown_Else();
        }
    }

    public void Killer_CountDown_Else() => StartRoutine(KillerCountdown());

    private IEnumerator<Wait> KillerCountdown()
    {
        yield return ThreeSeconds;
        foreach (var label in countdownText)
        {
            if (outcome.Result != LevelResult.Completed) { HideCountdown(); yield break; }
            label.GameObject.SetActive(true);
            yield return OneSecond;
            label.GameObject.SetActive(false);
        }
        LevelComplete(0f);
    }

    /// <summary>A countdown whose stage was decided otherwise stops, and none of its labels stays up.</summary>
    private void HideCountdown()
    {
        foreach (var label in countdownText)
            if (label != null && !label.IsDestroyed) label.GameObject.SetActive(false);
    }

    /// <summary>The throw has rested: out of throws, or on to the next one.</summary>
    private void KillerThrowOver()
    {
        var ui = UIController.Instance;
        jumped = false;
        if (life <= 0 && totalEnemies > 0)
        {
            // Only now, at rest, are the throws used up: a kill earlier in this last throw
            // must not open the offer while the throw may still win the stage.
            outcome.ThrowsUsedUp();
            // A throw that killed has shown its "-1" already; the offer follows as it would after one.
            if (!_enemyKilled) ui?.SubtractLife();
            else ui?.Schedule(nameof(UIController.ShowKillerLevelWatchAdGetLife), UIController.ExtraThrowOfferDelay, ui.ShowKillerLevelWatchAdGetLife);
            return;
        }
        if (!_enemyKilled) ui?.SubtractLife();
        ui?.ShowKillerModeContinueLevelPanel();
    }

    private readonly List<hurtStick> scratchSegments = new();
    private readonly List<CharacterScript> scratchStickmen = new();

    public void ReplayKiller()
    {
        var ui = UIController.Instance;
        ui?.ToggleStuntButtons(true);

        if (stickmanAnimated != null)
        {
            var animator = AnimatedAnimator();
            if (animator != null)
            {
                StickmanAnimatedScript.SetRun(animator, 0);
                animator.Speed = 1f;
            }
            AnimatedMain().Position = initialPosition;
        }
        if (jumpCharacter != null) Destroy(jumpCharacter);
        jumpCharacter = null;
        obj = null;

        // Limbs that came off and the dead go; the living enemies stay for the next throw.
        scratchSegments.Clear();
        World.FindObjectsOfType(scratchSegments, includeInactive: true);
        foreach (var segment in scratchSegments)
        {
            if (segment.GameObject.Layer == 8) Destroy(segment.Transform.Root.GameObject);
            else if (segment.characterScript is { isDead: true }) Destroy(segment.GameObject);
        }
        scratchStickmen.Clear();
        World.FindObjectsOfType(scratchStickmen, includeInactive: true);
        foreach (var cs in scratchStickmen)
            if (cs.isDead) Destroy(cs.GameObject);

        if (stickmanAnimated != null)
        {
            stickmanAnimated.GameObject.SetActive(true);
            var arrow = stickmanAnimated.directionArrow;
            if (arrow != null)
            {
                arrow.ZValue = 0f;
                arrow.Transform.Rotation = 0f;
                arrow.GameObject.SetActive(false);
            }
        }
        ui?.ChangeStartButtonTextTo("START");
        ui?.startButton?.GameObject.SetActive(true);

        timeManager?.ZoomInToOriginal();
        if (cameraController != null)
        {
            if (stickmanAnimated != null) cameraController.currentCharacter = AnimatedMain();
            cameraController.canFollow = false;
        }
        isPlayerDead = false;
        jumped = false;
        currentTime = 0f;
        cameraController?.StartCamera(true);
    }

    public void GiveExtraLife()
    {
        // A reward that arrives after the stage was decided (the last enemy fell meanwhile) gives nothing.
        if (outcome.IsDecided) return;
        outcome.ExtraThrowGiven();
        life++;
        var ui = UIController.Instance;
        ui?.SetLifeText(life);
        GameData.Instance.GameOver = false;
        jumped = false;
        ui?.KillerContinueLevel();
        ui?.panel_watchAdGetLife?.SetActive(false);
    }

    // ---- Dismount counters ----

    private static void Report(ObjectiveUI.ObjectiveType kind) => UIController.Instance?.ObjectiveComplete(kind);

    public void FlipsCount()
    {
        totalFlips++;
        if (!Flips && _dismountLevelObjective != null && totalFlips >= _dismountLevelObjective.Flips)
        {
            Flips = true;
            Report(ObjectiveUI.ObjectiveType.Flips);
        }
    }

    public void BoneBoke()
    {
        bonesBreak++;
        if (!boneBreakComplete && _dismountLevelObjective != null && bonesBreak >= _dismountLevelObjective.BonesBreaks)
        {
            boneBreakComplete = true;
            Report(ObjectiveUI.ObjectiveType.BoneBreak);
        }
    }

    public void HurdleHitting()
    {
        hurdlesHit++;
        if (!HurdleHit && _dismountLevelObjective != null && hurdlesHit >= _dismountLevelObjective.HurdlesHit)
        {
            HurdleHit = true;
            Report(ObjectiveUI.ObjectiveType.HurdleHit);
        }
    }

    public void AirTimeCount()
    {
        if (!AirTime && _dismountLevelObjective != null && totalTimeInAir >= _dismountLevelObjective.AirTime)
        {
            AirTime = true;
            Report(ObjectiveUI.ObjectiveType.AirTime);
        }
    }

    public void ScoreCount()
    {
        if (!Score && _dismountLevelObjective != null && dismountScore >= _dismountLevelObjective.Score)
        {
            Score = true;
            Report(ObjectiveUI.ObjectiveType.Score);
        }
    }

    public void DifferentPose()
    {
        if (!Pose && _dismountLevelObjective is { UseDifferentPose: true } && poseHandler != null && poseHandler.CurrentPose != 0)
        {
            Pose = true;
            Report(ObjectiveUI.ObjectiveType.Pose);
        }
    }

    public void FlagLevel()
    {
        if (!Flag && _dismountLevelObjective is { IsFlagLevel: true })
        {
            Flag = true;
            Report(ObjectiveUI.ObjectiveType.Flag);
        }
    }

    /// <summary>A run's score from its parts: whole points of air time, flips, broken bones, vehicle parts.</summary>
    public static int DismountScoreOf(float timeInAir, int flips, int bonesBroken, int vehicleParts)
    {
        var data = GameData.Instance;
        return (int)(timeInAir * data.DismountAirTimeScore)
            + flips * data.DismountFlipScore
            + bonesBroken * data.dismountBoneDamage
            + vehicleParts * data.dismountVehicleDamage;
    }

    /// <summary>Started once per scene when the Dismount run has rested: score, countdown, result.</summary>
    public void StartCountdown() => StartRoutine(DismountCountdown());

    private IEnumerator<Wait> DismountCountdown()
    {
        dismountScore = DismountScoreOf(totalTimeInAir, totalFlips, hurtStick.boneBeaking, HealthScript.vehicleBreaking);
        ScoreCount();
        foreach (var label in countdownText)
        {
            if (outcome.IsDecided) { HideCountdown(); yield break; }
            label.GameObject.SetActive(true);
            yield return OneSecond;
            label.GameObject.SetActive(false);
        }
        CheckDismountObjective();
    }

    public void CheckDismountObjective()
    {
        // The flag can still be touched after a death ended the run; one run has one result and one payout.
        if (GameData.Instance.GameOver) return;
        var o = _dismountLevelObjective;
        if (o != null)
        {
            bool counts = totalFlips >= o.Flips && totalTimeInAir >= o.AirTime && dismountScore >= o.Score
                && bonesBreak >= o.BonesBreaks && hurdlesHit >= o.HurdlesHit;
            if (!o.IsFlagLevel)
            {
                LevelEnd();
                bool pose = !o.UseDifferentPose || (poseHandler != null && poseHandler.CurrentPose != 0);
                if (counts && pose)
                {
                    LevelComplete(0f);
                    return;
                }
            }
            else if (_reachedFlag && counts)
            {
                LevelComplete(0f);
                return;
            }
        }
        var reason = o is { IsFlagLevel: true } && !_reachedFlag ? LevelFailReason.FlagMissed : LevelFailReason.ObjectivesMissed;
        if (!outcome.Decide(LevelResult.Failed, reason)) return;
        GameData.Instance.GameOver = true;
        UIController.Instance?.ShowLevelFailed();
    }
}
