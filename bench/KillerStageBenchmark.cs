using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Bench;

/// <summary>
/// A whole Killer stage with four enemies, simulated headless in its mode scene (stage, interface,
/// camera, controllers, every rule). <see cref="Phase.Throw"/> times the first three seconds of
/// a throw into the enemies: flight, impacts, cracks, kills and slow motion; seconds of game time
/// per second of CPU is 3 s divided by the mean (target 100 or more).
/// <see cref="Phase.Standing"/> is two seconds of the stage waiting for the throw, where a frame
/// must allocate nothing. <see cref="Phase.Stage"/> plays the whole stage as a player would, from
/// the first throw to the result (every throw, the waits for the bodies to rest, the countdown);
/// the run is deterministic, so its game time is the same every time and is printed once at
/// set-up. The scene is opened afresh for every invocation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class KillerStageBenchmark
{
    public const int Stage = 4;
    /// <summary>A throw that reaches the gang (from the stage's probe map).</summary>
    public static readonly ProbeLaunch Launch = new(0.5f, 12.5f);
    /// <summary>A robust win of the stage's probe map, used for every throw of the whole stage.</summary>
    public static readonly ProbeLaunch StageLaunch = new(0.4f, 6.25f);

    private StageRun? _run;

    public enum Phase { Throw, Standing, Stage }

    [Params(Phase.Throw, Phase.Standing, Phase.Stage)]
    public Phase Part { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _ = RagdollContent.Default;
        GameSounds.WarmUp();
        if (Part != Phase.Stage) return;
        Open();
        float start = _run!.GameSeconds;
        int frames = _run.Frames;
        var outcome = _run.Play(StageLaunch);
        Console.WriteLine(FormattableString.Invariant($"// Killer stage {Stage} played whole with {StageLaunch}: {outcome.Result} after {outcome.Throws} throw(s), {_run.GameSeconds - start:0.00} s of game time in {_run.Frames - frames} frames"));
        Close();
    }

    [IterationSetup]
    public void Open()
    {
        StageProbe.FreshProfile(GameModes.Killer, Stage);
        _run = new StageRun(GameModes.Killer, Stage, seed: 1);
        if (!_run.Open()) throw new InvalidOperationException("The Killer stage did not open.");
        var gm = _run.Level!;
        if (gm.totalEnemies != 4) throw new InvalidOperationException($"Stage {Stage} should hold four enemies, not {gm.totalEnemies}.");
        if (Part == Phase.Stage) return;
        // Let the stage settle: lists reach their working size, the enemies come to stand.
        _run.Step(120);
        if (Part == Phase.Throw)
        {
            GameData.Instance.Power = Launch.Power;
            gm.StartButton(true);
            gm.StartButton(false);
            var arrow = gm.stickmanAnimated!.directionArrow!;
            for (int i = 0; i < 240 && !arrow.GameObject.ActiveInHierarchy; i++) _run.Step();
            arrow.ZValue = Launch.Angle;
            gm.forceCall();
            if (!gm.jumped) throw new InvalidOperationException("The throw did not go off.");
        }
    }

    /// <summary>Throw: until three seconds of game time have passed (slow motion stretches them over more frames). Standing: 120 frames. Stage: the whole stage.</summary>
    [Benchmark]
    public int Simulate()
    {
        var run = _run!;
        if (Part == Phase.Stage) return run.Play(StageLaunch).Frames;
        var clock = run.World.Clock;
        if (Part == Phase.Standing)
        {
            for (int i = 0; i < 120; i++) run.Host.Step();
            return 120;
        }
        float end = clock.Time + 3f;
        int frames = 0;
        while (clock.Time < end && frames < 3600)
        {
            run.Host.Step();
            frames++;
        }
        return frames;
    }

    [IterationCleanup]
    public void Close()
    {
        _run?.Dispose();
        _run = null;
    }
}
