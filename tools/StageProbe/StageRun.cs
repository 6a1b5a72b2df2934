using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// One launch as a player would make it: ring power, arrow angle, the stunt readied, the
/// Dismount start pose; in seconds of game time after the jump (0 for never), when the player
/// lets go of a rope or hook (the first moment after it while hanging) and when the stunt button
/// is pressed in flight; and the Dismount booster fitted (<see cref="ProbeBooster"/>) with the
/// seconds after the jump at which the boost button is pressed ("0.6;1.9;3.2").
/// </summary>
public readonly record struct ProbeLaunch(float Power, float Angle, int Stunt = 0, int Pose = 0, float ReleaseAt = 0f, float StuntAt = 0f, int Booster = 0, string? BoostTimes = null)
{
    public override string ToString() =>
        FormattableString.Invariant($"power {Power:0.###} angle {Angle:0.#} stunt {Stunt} pose {Pose}")
        + (ReleaseAt > 0f ? FormattableString.Invariant($" release {ReleaseAt:0.###}") : "")
        + (StuntAt > 0f ? FormattableString.Invariant($" stunt-at {StuntAt:0.###}") : "")
        + (Booster != 0 ? $" {(Booster == ProbeBooster.Copter ? "copter" : "rocket")} at {BoostTimes ?? "-"}" : "");

    /// <summary>The press times, in order; unreadable entries are left out.</summary>
    public float[] Presses()
    {
        if (string.IsNullOrEmpty(BoostTimes)) return [];
        var list = new List<float>();
        foreach (var part in BoostTimes.Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (float.TryParse(part, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float t) && float.IsFinite(t) && t >= 0f)
                list.Add(t);
        list.Sort();
        return [.. list];
    }
}

/// <summary>Which booster a probed Dismount launch straps on.</summary>
public static class ProbeBooster
{
    public const int None = 0, Copter = 1, Rocket = 2;
}

public enum ProbeResult { Won, Lost, TimedOut, Unplayable }

/// <summary>What became of a stage played with one launch (repeated for every throw in Killer).</summary>
public sealed class ProbeOutcome
{
    public required ProbeResult Result { get; init; }
    public bool Won => Result == ProbeResult.Won;
    public int Throws { get; init; }
    public int EnemiesLeft { get; init; }
    public int Flips { get; init; }
    public float AirTime { get; init; }
    public int BonesBroken { get; init; }
    public int Score { get; init; }
    public int AmountWon { get; init; }
    /// <summary>Seconds of game time simulated, intro skipped.</summary>
    public float GameSeconds { get; init; }
    public int Frames { get; init; }
    /// <summary>Each enemy of the stage at the end: red segments, dead, height of its lower body.</summary>
    public string Enemies { get; init; } = "";
    /// <summary>What the stage let happen to the bodies in it, when the run was watched.</summary>
    public StageFaults? Faults { get; init; }
    /// <summary>Where the player's main body was when the run ended.</summary>
    public Vector2 PlayerPosition { get; init; }
    /// <summary>Position and rotation of every body left in the scene, in creation order.</summary>
    public IReadOnlyList<Vector3> FinalBodies { get; init; } = [];
    /// <summary>Why the stage could not be played, for <see cref="ProbeResult.Unplayable"/>.</summary>
    public string? Message { get; init; }

    public override string ToString() =>
        FormattableString.Invariant($"{Result} after {Throws} throw(s), {GameSeconds:0.0} s; enemies left {EnemiesLeft}, flips {Flips}, air {AirTime:0.00} s, bones {BonesBroken}, score {Score}, won {AmountWon}, player at ({PlayerPosition.X:0.0}, {PlayerPosition.Y:0.0}){(Enemies.Length > 0 ? "; enemies " + Enemies : "")}");
}

/// <summary>
/// Plays a mode scene headless the way a player would: the scene opens on its stage, the intro
/// is skipped, and each throw is made with the launch given. It drives the level controller's
/// own entry points (the ring's release, the tap during the aim), so what it finds is what the
/// game does. The profile must be set up by the caller (see <see cref="StageProbe"/>).
/// </summary>
public sealed class StageRun : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public StageRun(int mode, int stageNumber, int seed = 0)
    {
        Mode = mode;
        StageNumber = stageNumber;
        World = new World(seed);
        Host = new HeadlessHost(World, FrameTime);
        GameScenes.Register(World);
    }

    public int Mode { get; }
    public int StageNumber { get; }
    public World World { get; }
    public HeadlessHost Host { get; }
    public GameManager? Level => GameManager.Instance;
    /// <summary>Longest a single throw may take before the run counts as timed out.</summary>
    public float MaxSecondsPerThrow { get; set; } = 40f;
    public int Frames { get; private set; }
    public float GameSeconds { get; private set; }

    /// <summary>Watch every moving body for leaving the stage or sitting inside its shapes (slower).</summary>
    public bool Watched { get; init; }
    public StageWatch? Watch { get; private set; }

    /// <summary>Opens the stage (profile's current stage set to it) and waits until the first throw can be made.</summary>
    public bool Open(float maxSeconds = 10f)
    {
        var data = GameData.Instance;
        data.GameMode = Mode;
        data.CurrentLevel = StageNumber - 1;
        data.CanAutoStartLevel = true;
        World.LoadSceneNow(Mode);
        WatchStage();
        // Set before the first frame, as the lesson does, so the stage's enemies start with the lesson's weak bones.
        if (Tutorial && Level != null) Level.isTutorial = true;
        return WaitReady(maxSeconds);
    }

    /// <summary>Plays the throw the way a mode's guided first stage makes it (the ring stops at the lesson's power).</summary>
    public bool Tutorial { get; init; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Frames++;
            GameSeconds += World.Clock.DeltaTime;
            WatchStage();
        }
    }

    private void WatchStage()
    {
        if (!Watched) return;
        if (Watch == null && Level?.selectedLevel is LevelData stage) Watch = new StageWatch(World, stage.GameObject);
        Watch?.Observe();
    }

    private bool StepUntil(Func<bool> done, float maxRealSeconds)
    {
        int max = (int)MathF.Ceiling(maxRealSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>The stickman is in place and no throw is under way.</summary>
    public bool ReadyToThrow
    {
        get
        {
            var gm = Level;
            if (gm == null || gm.jumped || GameData.Instance.GameOver || gm.selectedLevel == null) return false;
            if (Mode == GameModes.Dismount) return gm.characterScript != null && gm.poseHandler != null;
            return gm.stickmanAnimated != null && gm.stickmanAnimated.GameObject.ActiveInHierarchy && gm.stickmanForJump != null;
        }
    }

    public bool Unplayable => Level?.selectedLevel == null && Level?.stageMessage?.Message != null;

    private bool WaitReady(float maxSeconds)
    {
        if (!StepUntil(() => ReadyToThrow || Unplayable, maxSeconds)) return false;
        if (Unplayable) return false;
        Level?.cameraController?.Skip();
        Step();
        return ReadyToThrow;
    }

    /// <summary>Makes one throw and waits until it is over (rested, won, lost). False when it never got off.</summary>
    public bool Throw(ProbeLaunch launch)
    {
        var gm = Level;
        if (gm == null || !Launch(launch)) return false;
        float jumpedAt = GameSeconds;
        bool released = launch.ReleaseAt <= 0f, stunted = launch.StuntAt <= 0f;
        var presses = launch.Presses();
        int nextPress = 0;
        StepUntil(() =>
        {
            float since = GameSeconds - jumpedAt;
            // The player presses the boost button at the times given, while it shows.
            while (nextPress < presses.Length && since >= presses[nextPress])
            {
                var boost = UIController.Instance?.btn_boost;
                if (boost != null && boost.GameObject.ActiveInHierarchy && boost.Interactable) boost.OnClick.Invoke();
                nextPress++;
            }
            if (!stunted && since >= launch.StuntAt)
            {
                stunted = true;
                UIController.Instance?.PerformStunt();
            }
            if (!released && since >= launch.ReleaseAt && gm.attachedToRope && ReleaseShown(out var button))
            {
                released = true;
                button.Click();
            }
            return !gm.jumped || GameData.Instance.GameOver;
        }, MaxSecondsPerThrow);
        return true;
    }

    /// <summary>The release button as the player sees it, when it is on screen.</summary>
    private static bool ReleaseShown(out Button button)
    {
        button = UIController.Instance?.releaseButton?.GetComponent<Button>()!;
        return button != null && button.GameObject.ActiveInHierarchy;
    }

    /// <summary>Makes the launch up to the jump and returns at once, the stickman in flight. False when it never got off.</summary>
    public bool Launch(ProbeLaunch launch)
    {
        var gm = Level;
        if (gm == null || !ReadyToThrow) return false;
        var data = GameData.Instance;
        if (launch.Stunt != 0) data.Stunts = [launch.Stunt];
        data.SelectedStunt = launch.Stunt;

        if (Mode == GameModes.Dismount)
        {
            var poses = gm.poseHandler!;
            for (int guard = 0; poses.CurrentPose != launch.Pose && guard < 64; guard++) poses.ChangePose(1);
        }

        if (Mode == GameModes.Dismount && launch.Booster != ProbeBooster.None)
        {
            var ui = UIController.Instance;
            (launch.Booster == ProbeBooster.Copter ? ui?.btn_bambocopter : ui?.btn_rocket)?.OnClick.Invoke();
        }

        data.Power = Math.Clamp(launch.Power, 0f, 1f);
        gm.StartButton(true);
        // In a lesson the run starts as the ring reaches the lesson's power, not on release.
        if (Tutorial) { if (!gm.IsScheduled(nameof(GameManager.RunNow))) gm.RunNow(); }
        else gm.StartButton(false);

        if (Mode != GameModes.Dismount && Tutorial)
        {
            if (!PlayLesson(gm, launch)) return false;
        }
        else if (Mode != GameModes.Dismount)
        {
            // The player aims while the run animation's slow motion lasts, then taps.
            var arrow = gm.stickmanAnimated?.directionArrow;
            if (!StepUntil(() => gm.jumped || (arrow != null && arrow.GameObject.ActiveInHierarchy), 6f)) return false;
            if (!gm.jumped && arrow != null)
            {
                arrow.ZValue = Math.Clamp(launch.Angle, arrow.minLimit, arrow.maxLimit);
                arrow.Transform.Rotation = arrow.ZValue;
                gm.forceCall();
            }
        }
        return gm.jumped;
    }

    /// <summary>
    /// The guided jump as the player makes it: the lesson stops the run to teach the arrow, the
    /// player turns it up until the lesson ends the turn, the run goes on until the lesson stops it
    /// again for the tap. Where the turn ends, just short of the lesson limit, depends on the frame
    /// that crosses it; the launch's angle picks that spot when it lies in the last degree.
    /// </summary>
    private bool PlayLesson(GameManager gm, ProbeLaunch launch)
    {
        var arrow = gm.stickmanAnimated?.directionArrow;
        if (arrow == null) return false;
        if (!StepUntil(() => gm.jumped || gm.isDirectionalTutorial, 10f) || gm.jumped) return false;
        arrow.RotateLeft();
        if (!StepUntil(() => !gm.isDirectionalTutorial, 30f)) return false;
        if (launch.Angle >= arrow.maxLimit - 1f && launch.Angle <= arrow.maxLimit)
        {
            arrow.ZValue = launch.Angle;
            arrow.Transform.Rotation = launch.Angle;
        }
        // The tap comes once the jump lesson shows; the run stands frozen until then.
        if (!StepUntil(() => !gm.IsScheduled(nameof(GameManager.ShowJumpTutorial)), 5f)) return false;
        Step();
        if (gm.jumped) return false;
        gm.forceCall();
        return true;
    }

    /// <summary>Plays the stage to its end with the same launch for every throw.</summary>
    public ProbeOutcome Play(ProbeLaunch launch)
    {
        var gm = Level;
        if (gm == null || !ReadyToThrow)
            return Finish(ProbeResult.Unplayable, 0, gm?.stageMessage?.Message ?? "the stage never became ready");
        int throws = 0;
        while (true)
        {
            if (!Throw(launch)) return Finish(ProbeResult.TimedOut, throws, "the throw never got off");
            throws++;
            var data = GameData.Instance;
            if (Mode != GameModes.Killer)
            {
                if (!StepUntil(() => data.GameOver, MaxSecondsPerThrow)) return Finish(ProbeResult.TimedOut, throws, null);
                return Finish(data.IsLevelComplete ? ProbeResult.Won : ProbeResult.Lost, throws, null);
            }
            // Killer: a kill of the last enemy counts down to the win; otherwise the stage is replayed for the next throw.
            if (gm.totalEnemies <= 0)
            {
                // The countdown ends in the win, unless the thrower's broken head failed the stage first.
                if (!StepUntil(() => data.GameOver, 10f)) return Finish(ProbeResult.TimedOut, throws, null);
                return Finish(data.IsLevelComplete ? ProbeResult.Won : ProbeResult.Lost, throws, null);
            }
            if (gm.life <= 0 || data.GameOver) return Finish(ProbeResult.Lost, throws, null);
            // A broken head ends the stage a moment after the throw came to rest.
            if (!StepUntil(() => ReadyToThrow || data.GameOver, 10f))
                return Finish(ProbeResult.TimedOut, throws, "the next throw never came");
            if (data.GameOver) return Finish(data.IsLevelComplete ? ProbeResult.Won : ProbeResult.Lost, throws, null);
            gm.cameraController?.Skip();
            Step();
        }
    }

    /// <summary>
    /// Destroys everything the run made, survivors of scene loads included, so the controllers'
    /// static instances let go of this world before the next run makes its own.
    /// </summary>
    public void Dispose()
    {
        var roots = new List<GameObject>(World.Roots);
        foreach (var r in roots)
            if (!r.IsDestroyed) World.DestroyImmediate(r);
    }

    private ProbeOutcome Finish(ProbeResult result, int throws, string? message)
    {
        var gm = Level;
        Watch?.Finish();
        var bodies = new List<Rigidbody>();
        World.FindObjectsOfType(bodies);
        var final = new Vector3[bodies.Count];
        for (int i = 0; i < bodies.Count; i++) final[i] = new Vector3(bodies[i].Position, bodies[i].Rotation);
        var enemies = new System.Text.StringBuilder();
        foreach (var cs in gm?.selectedLevel?.enemies ?? [])
        {
            if (cs == null || cs.IsDestroyed) { enemies.Append("[gone] "); continue; }
            var lower = cs.bodyParts.bodyLower?.Transform.Position.Y ?? float.NaN;
            enemies.Append(FormattableString.Invariant($"[{(cs.isDead ? "dead" : "alive")} red {cs.numberOfPartsRed} y {lower:0.0}] "));
        }
        return new ProbeOutcome
        {
            Enemies = enemies.ToString().TrimEnd(),
            Result = result,
            Throws = throws,
            EnemiesLeft = Math.Max(0, gm?.totalEnemies ?? 0),
            Flips = gm?.totalFlips ?? 0,
            AirTime = gm?.totalTimeInAir ?? 0f,
            BonesBroken = hurtStick.boneBeaking,
            Score = gm?.dismountScore ?? 0,
            AmountWon = GameData.Instance.AmountWon,
            GameSeconds = GameSeconds,
            Frames = Frames,
            FinalBodies = final,
            PlayerPosition = gm?.temp_rb?.Position ?? Vector2.Zero,
            Message = message,
            Faults = Watch?.Faults,
        };
    }
}
