using System.Security.Cryptography;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The replays of one world: it records every mode scene's run from the scene's first frame
/// (the real time of each frame, each input with its frame) and keeps the last run whose result
/// was shown, and it starts and owns the replay being watched. One per world, in its services.
/// </summary>
public sealed class ReplaySystem
{
    private readonly World world;
    private ThrowRecording? recording;
    private int frame = -1;
    private int hookFrameCount = -1;
    private int lastRingDown = -1;

    private ReplaySystem(World world)
    {
        this.world = world;
        world.InputProcessed += OnInputProcessed;
        world.SceneLoaded += index =>
        {
            if (index is not (GameModes.Parkour or GameModes.Killer or GameModes.Dismount)) recording = null;
        };
    }

    /// <summary>The world's replay system, made on first use.</summary>
    public static ReplaySystem Of(World world)
    {
        var system = world.Services.Get<ReplaySystem>();
        if (system != null) return system;
        system = new ReplaySystem(world);
        world.Services.Set(system);
        return system;
    }

    /// <summary>The last run whose result was shown, ready to replay or save; null before the first.</summary>
    public ThrowRecording? Last { get; private set; }

    /// <summary>Where SAVE writes replay files: beside the profile, in a folder of their own.</summary>
    public string SaveDirectory { get; set; } = Path.Combine(DataPaths.DataDirectory, "replays");

    /// <summary>The replay being watched, if any.</summary>
    public ReplayPlayer? Player { get; private set; }

    public bool Replaying => Player != null;

    /// <summary>True while a run is being recorded (a mode scene, no replay).</summary>
    public bool Recording => recording != null;

    /// <summary>Frame of the run being recorded or replayed, counted from the scene's first.</summary>
    public int Frame => Player?.Frame ?? frame;

    // ---- recording ----

    /// <summary>
    /// A mode scene is about to be built. A replay that is loading takes the scene (its seed, its
    /// clock, its setup); otherwise a new recording starts, from a seed of its own so the run can
    /// be made again.
    /// </summary>
    public void SceneStarting(int mode)
    {
        if (Player is { } player)
        {
            recording = null;
            player.SceneStarting(world);
            return;
        }
        Last = null;
        // Where the world's random sequence stands is kept, so the run's numbers are the ones it
        // always had; only a sequence drawn too far to wind on again quickly starts afresh.
        if (world.Random.Draws > ReplayFile.MaxDraws) world.Random.Reseed(world.Random.Range(1, int.MaxValue));
        var data = GameData.Instance;
        recording = new ThrowRecording
        {
            Mode = mode,
            Stage = data.CurrentLevel,
            Seed = world.Random.Seed,
            Draws = world.Random.Draws,
            Setup = ReplaySetup.Take(data),
            Clock = world.Clock.Phase,
        };
        frame = -1;
        hookFrameCount = -1;
        lastRingDown = -1;
    }

    /// <summary>A scene that is not a mode scene ends any recording.</summary>
    public void OtherScene() => recording = null;

    private void OnInputProcessed()
    {
        if (Player is { } player)
        {
            player.PointerPhaseDone(world);
            return;
        }
        if (recording == null) return;
        frame++;
        hookFrameCount = world.Clock.FrameCount;
        float dt = world.Clock.UnscaledDeltaTime;
        var frames = recording.Frames;
        if (frames.Count > 0 && BitConverter.SingleToInt32Bits(frames[^1].Delta) == BitConverter.SingleToInt32Bits(dt))
            frames[^1] = frames[^1] with { Count = frames[^1].Count + 1 };
        else frames.Add(new FrameRun(dt, 1));
        // A run longer than any replay file may hold is not kept.
        if (frame >= ReplayFile.MaxFrames) recording = null;
    }

    /// <summary>The player did <paramref name="kind"/>; kept with its frame while a run is recorded.</summary>
    public static void Note(World world, ThrowInputKind kind, int value = 0) => Of(world).Add(kind, value);

    private void Add(ThrowInputKind kind, int value)
    {
        if (recording == null) return;
        // Before this frame's pointer was done with, the input belongs to the frame now starting.
        bool afterPointer = hookFrameCount == world.Clock.FrameCount;
        var input = new ThrowInput(afterPointer ? frame : frame + 1, afterPointer ? InputPhase.Update : InputPhase.Pointer, kind, value);
        if (kind == ThrowInputKind.PickStage) recording.Stage = value;
        // The press that powers a throw starts it; a press of the ring during the aim is the jump.
        if (kind == ThrowInputKind.RingDown && UIController.Instance?.startButton is { complete: false }) lastRingDown = input.Frame;
        if (recording.Inputs.Count >= ReplayFile.MaxInputs) { recording = null; return; }
        recording.Inputs.Add(input);
    }

    /// <summary>
    /// The run's result is showing (or the extra-throw offer that comes before it): the recording
    /// is complete and becomes the one to replay. In a replay, the same moment is where the
    /// replayed run is held against the run.
    /// </summary>
    public static void ThrowOver(World world) => Of(world).Over();

    private void Over()
    {
        if (Player is { } player)
        {
            player.ResultReached(world);
            return;
        }
        var rec = recording;
        recording = null;
        if (rec == null || lastRingDown < 0) return;
        if (SceneControllers.Level(world)?.isTutorial == true) return;
        rec.FrameCount = frame + 1;
        rec.ViewStart = Math.Max(0, lastRingDown - ViewLeadFrames);
        rec.FinalBodies = ThrowRecording.Bodies(world);
        rec.FinalHash = ThrowRecording.Hash(rec.FinalBodies);
        rec.StageHash = StageFileHash(rec.Mode, rec.Stage) ?? "";
        Last = rec;
        Log.Info(FormattableString.Invariant($"Replay ready: {StageLoader.ModeName(rec.Mode)} stage {rec.Stage + 1}, {rec.FrameCount} frames, {rec.Inputs.Count} inputs, seed {rec.Seed}"));
    }

    /// <summary>Frames shown before the last throw's ring press, so the replay opens on the run-up.</summary>
    public const int ViewLeadFrames = 30;

    /// <summary>SHA-256 of the stage's file, hex; null when it cannot be read.</summary>
    public static string? StageFileHash(int mode, int stage)
    {
        try
        {
            var path = StageLibrary.FullPath(mode, stage);
            if (!File.Exists(path)) return null;
            return Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))).ToLowerInvariant();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // ---- replaying ----

    /// <summary>Plays <paramref name="rec"/> again: the profile is set aside, the scene reloads and the run is fed back frame by frame.</summary>
    public void Start(ThrowRecording rec, bool loadNow = false)
    {
        if (Player != null) return;
        recording = null;
        Player = new ReplayPlayer(this, rec);
        Player.Begin(world, loadNow);
    }

    /// <summary>Replays the last run, if there is one; false when there is none.</summary>
    public bool StartLast()
    {
        if (Last == null || Player != null) return false;
        Start(Last);
        return true;
    }

    internal void Ended() => Player = null;

    /// <summary>The mode scene is built: the ring's taps are recorded, and a replay puts its controls over the scene.</summary>
    public void SceneBuilt(UIController ui)
    {
        var ring = ui.startButton?.GetComponent<Button>();
        ring?.OnClick.AddListener(() => Note(world, ThrowInputKind.RingClick));
        Player?.SceneBuilt(world);
    }
}
