using System.Diagnostics;
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using K = Microsoft.Xna.Framework.Input.Keys;

namespace Ragbones.Game;

/// <summary>
/// Plays a recording back. It takes over the host's frames: each host frame lets the replay's
/// controls take the pointer, then runs as many of the recorded frames, each with its recorded
/// real time, as the chosen speed has earned, feeding each input back on its frame and in its
/// phase. What comes before the viewed part (the wait before the last throw) and any stretch the
/// run spent paused is run through at once. Going back reloads the scene and runs up to the spot.
/// </summary>
public sealed class ReplayPlayer : IFrameDriver
{
    /// <summary>The speeds offered, slowest first.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f];
    public static readonly string[] SpeedNames = ["1/4x", "1/2x", "1x", "2x"];

    /// <summary>Real time a host frame may spend running through frames nobody watches.</summary>
    private static readonly TimeSpan CatchUpBudget = TimeSpan.FromMilliseconds(12);

    private readonly ReplaySystem system;
    private ClockPhase liveClock;
    private float realSpent;
    private int nextInput;
    private int runIndex, runStart;
    private float earned;
    private int target;
    private bool resultSeen;
    private bool endReported;
    private int stepRequests;
    private ReplayControls? controls;
    private bool sceneReady;
    private readonly ReplayView view = new();

    internal ReplayPlayer(ReplaySystem system, ThrowRecording recording)
    {
        this.system = system;
        Recording = recording;
        target = recording.ViewStart;
    }

    public ThrowRecording Recording { get; }
    /// <summary>The recorded frame last run; −1 before the first.</summary>
    public int Frame { get; private set; } = -1;
    public bool Playing { get; set; } = true;
    public int SpeedIndex { get; set; } = 2;
    public float Speed => Speeds[SpeedIndex];
    public bool Wide { get => view.Wide; set => view.Wide = value; }
    /// <summary>True once every recorded frame has run.</summary>
    public bool AtEnd => Frame >= Recording.FrameCount - 1;
    /// <summary>Frames still run through unwatched before the wanted spot.</summary>
    public bool CatchingUp => Frame < target - 1;
    /// <summary>The replayed run came out different from the run (see the log).</summary>
    public bool Diverged { get; private set; }
    /// <summary>The replayed run reached the run's result on the same frame with the same bodies.</summary>
    public bool Matched { get; private set; }
    public bool ExitRequested { get; private set; }
    /// <summary>Every body when the replayed run reached its result.</summary>
    public Vector3[] ResultBodies { get; private set; } = [];
    /// <summary>The replayed run has reached the run's result moment.</summary>
    public bool ResultSeen => resultSeen;

    /// <summary>Seconds of the viewed part played so far, and its length.</summary>
    public float ShownSeconds => Recording.Seconds(Recording.ViewStart, Math.Max(Recording.ViewStart, Frame + 1));
    public float LengthSeconds => Recording.Seconds(Recording.ViewStart, Recording.FrameCount);

    internal void Begin(World world, bool loadNow)
    {
        liveClock = world.Clock.Phase;
        ReplayGuard.Enter();
        Recording.Setup.Apply(GameData.Instance, Recording.Mode, Recording.Stage);
        world.FrameDriver = this;
        Log.Info(FormattableString.Invariant($"Replay of {StageLoader.ModeName(Recording.Mode)} stage {Recording.Stage + 1}: {Recording.FrameCount} frames, {Recording.Inputs.Count} inputs, seed {Recording.Seed}"));
        if (loadNow) world.LoadSceneNow(Recording.Mode);
        else world.LoadScene(Recording.Mode);
    }

    /// <summary>The mode scene is being built for the replay: it starts from where the run started.</summary>
    internal void SceneStarting(World world)
    {
        world.Random.Restore(Recording.Seed, Recording.Draws);
        world.Clock.RestorePhase(Recording.Clock);
        Recording.Setup.Apply(GameData.Instance, Recording.Mode, Recording.Stage);
        sceneReady = true;
        Frame = -1;
        nextInput = 0;
        runIndex = runStart = 0;
        earned = 0f;
        resultSeen = false;
        endReported = false;
        Matched = Diverged = false;
        controls = null;
    }

    /// <summary>The mode scene is built: the replay's controls go over it.</summary>
    internal void SceneBuilt(World world) => controls = ReplayControls.Build(world, this);

    // ---- the host's frame ----

    public void HostFrame(World world, float realDelta)
    {
        realSpent += realDelta;
        // Started between frames (a test, the command line): the scene load waits for no frame.
        if (!sceneReady) world.LoadSceneNow(Recording.Mode);
        world.RunInterfaceFrame();
        ReadKeys(world.Input);
        if (ExitRequested)
        {
            Finish(world);
            return;
        }
        if (pendingSeek is int seek)
        {
            pendingSeek = null;
            SeekTo(world, seek);
        }

        bool watching = !CatchingUp && !WorldPaused();
        if (watching && Playing && !AtEnd) earned += realDelta * Speed;
        view.BeforeFrames(world);
        var clock = Stopwatch.StartNew();
        while (!AtEnd)
        {
            bool fast = CatchingUp || WorldPaused();
            if (fast)
            {
                if (clock.Elapsed > CatchUpBudget) break;
            }
            else if (stepRequests > 0) stepRequests--;
            else
            {
                if (!Playing) break;
                float next = PeekDelta(Frame + 1);
                if (earned < next) break;
                earned -= next;
            }
            RunOne(world);
        }
        if (AtEnd)
        {
            earned = 0f;
            Playing = false;
            ReportEnd();
        }
        view.AfterFrames(world, realDelta);
        controls?.Refresh(this);
    }

    private void RunOne(World world)
    {
        Frame++;
        float dt = Recording.DeltaOf(Frame, ref runIndex, ref runStart);
        world.RunFrame(dt);
        // An input its phase never came for (a keyboard that did not run) still goes in, late.
        var inputs = Recording.Inputs;
        while (nextInput < inputs.Count && inputs[nextInput].Frame <= Frame)
        {
            Log.Warn($"Replay: input {inputs[nextInput].Kind} of frame {inputs[nextInput].Frame} applied late");
            ReplayInputs.Apply(world, inputs[nextInput++]);
        }
    }

    private float PeekDelta(int frame)
    {
        int run = runIndex, start = runStart;
        return Recording.DeltaOf(frame, ref run, ref start);
    }

    private static bool WorldPaused() => UIController.Instance?.timeManager is { isPaused: true };

    /// <summary>The world's pointer is done with for this frame: the pointer's inputs of the frame go in now, as they did.</summary>
    internal void PointerPhaseDone(World world) => ApplyPhase(world, InputPhase.Pointer);

    /// <summary>The keyboard's turn in this frame: the keys' inputs of the frame go in now, as they did.</summary>
    internal void KeyboardPhase(World world) => ApplyPhase(world, InputPhase.Update);

    private void ApplyPhase(World world, InputPhase phase)
    {
        var inputs = Recording.Inputs;
        while (nextInput < inputs.Count && inputs[nextInput].Frame == Frame && inputs[nextInput].Phase == phase)
            ReplayInputs.Apply(world, inputs[nextInput++]);
    }

    /// <summary>The replayed run has reached its result: it is held against the run's.</summary>
    internal void ResultReached(World world)
    {
        if (resultSeen) return;
        resultSeen = true;
        int expected = Recording.FrameCount - 1;
        var bodies = ThrowRecording.Bodies(world);
        ResultBodies = bodies;
        ulong hash = ThrowRecording.Hash(bodies);
        if (Frame == expected && hash == Recording.FinalHash)
        {
            Matched = true;
            Log.Info($"Replay matched the run: result on frame {Frame}, {bodies.Length} bodies bit for bit");
            return;
        }
        Diverged = true;
        Log.Warn(FormattableString.Invariant($"Replay diverged from the run: result on frame {Frame} (the run's on {expected}), bodies hash {hash:x16} (the run's {Recording.FinalHash:x16}){FirstDifference(bodies)}"));
    }

    private string FirstDifference(Vector3[] bodies)
    {
        var run = Recording.FinalBodies;
        if (run.Length == 0) return "";
        if (run.Length != bodies.Length) return $"; {bodies.Length} bodies against the run's {run.Length}";
        for (int i = 0; i < run.Length; i++)
            if (run[i] != bodies[i])
                return FormattableString.Invariant($"; body {i} at ({bodies[i].X:R}, {bodies[i].Y:R}, {bodies[i].Z:R}), in the run ({run[i].X:R}, {run[i].Y:R}, {run[i].Z:R})");
        return "";
    }

    private void ReportEnd()
    {
        if (endReported) return;
        endReported = true;
        if (!resultSeen)
        {
            Diverged = true;
            Log.Warn($"Replay diverged from the run: all {Recording.FrameCount} frames ran and the run's result never came");
        }
    }

    // ---- controls ----

    private int? pendingSeek;

    public void TogglePlay()
    {
        if (AtEnd)
        {
            // Played to the end: play starts again from the top.
            RequestSeek(Recording.ViewStart);
            Playing = true;
            return;
        }
        Playing = !Playing;
    }

    public void SetSpeed(int index) => SpeedIndex = Math.Clamp(index, 0, Speeds.Length - 1);

    /// <summary>One frame on, while paused.</summary>
    public void Step()
    {
        Playing = false;
        if (!AtEnd) stepRequests++;
    }

    public void Exit() => ExitRequested = true;

    /// <summary>Goes to <paramref name="frame"/> of the recording (clamped to the viewed part), at the next host frame.</summary>
    public void RequestSeek(int frame) => pendingSeek = Math.Clamp(frame, Recording.ViewStart, Recording.FrameCount - 1);

    /// <summary>Goes to a share of the viewed part, 0 its start and 1 its end.</summary>
    public void SeekFraction(float f)
    {
        if (!float.IsFinite(f)) return;
        int span = Recording.FrameCount - Recording.ViewStart;
        RequestSeek(Recording.ViewStart + (int)MathF.Round(Math.Clamp(f, 0f, 1f) * (span - 1)));
    }

    private void SeekTo(World world, int frame)
    {
        earned = 0f;
        stepRequests = 0;
        if (frame > Frame)
        {
            target = frame + 1;
            return;
        }
        // The past is not kept: the run is made again from its first frame up to the spot.
        target = frame + 1;
        ReplayGuard.Exit();
        ReplayGuard.Enter();
        Recording.Setup.Apply(GameData.Instance, Recording.Mode, Recording.Stage);
        world.LoadSceneNow(Recording.Mode);
    }

    private void ReadKeys(InputState input)
    {
        if (input.WasKeyPressed(K.Escape)) Exit();
        if (input.WasKeyPressed(K.Space) || input.WasKeyPressed(K.P)) TogglePlay();
        if (input.WasKeyPressed(K.Right) || input.WasKeyPressed(K.OemPeriod)) Step();
        if (input.WasKeyPressed(K.C)) Wide = !Wide;
        if (input.WasKeyPressed(K.Home)) { RequestSeek(Recording.ViewStart); }
        for (int i = 0; i < Speeds.Length; i++)
            if (input.WasKeyPressed(K.D1 + i)) SetSpeed(i);
        if (input.WasKeyPressed(K.OemMinus) || input.WasKeyPressed(K.Down)) SetSpeed(SpeedIndex - 1);
        if (input.WasKeyPressed(K.OemPlus) || input.WasKeyPressed(K.Up)) SetSpeed(SpeedIndex + 1);
    }

    /// <summary>Back to the game: the profile as it was, the clock on from where the player left it, the stage ready again.</summary>
    private void Finish(World world)
    {
        world.FrameDriver = null;
        ReplayGuard.Exit();
        var now = world.Clock.Phase;
        world.Clock.RestorePhase(now with
        {
            Time = liveClock.Time + realSpent,
            UnscaledTime = liveClock.UnscaledTime + realSpent,
            FixedTime = liveClock.FixedTime + realSpent,
            TimeScale = 1f,
            HoldRemaining = 0f,
        });
        system.Ended();
        var data = GameData.Instance;
        int mode = Recording.Mode, stage = Recording.Stage;
        // Back on the stage if the player may play it, else on its mode's list.
        bool open = StageOpen(data, mode, stage);
        if (data.GameMode != mode) data.GameMode = mode;
        if (open) data.CurrentLevel = stage;
        data.CanAutoStartLevel = open;
        Log.Info($"Replay closed; back to {(open ? $"stage {stage + 1}" : "the stage list")}");
        world.LoadSceneNow(mode);
    }

    private static bool StageOpen(GameData data, int mode, int stage)
    {
        var states = mode switch
        {
            GameModes.Killer => data.KillerStageCompleted,
            GameModes.Dismount => data.DismountStageCompleted,
            _ => data.ParkourStageCompleted,
        };
        return stage >= 0 && stage < states.Length && states[stage] >= 1;
    }
}
