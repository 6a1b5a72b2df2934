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
/// must allocate nothing. The scene is opened afresh for every invocation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class KillerStageBenchmark
{
    public const int Stage = 4;
    /// <summary>A throw that reaches the gang (from the stage's probe map).</summary>
    public static readonly ProbeLaunch Launch = new(0.5f, 12.5f);

    private StageRun? _run;

    public enum Phase { Throw, Standing }

    [Params(Phase.Throw, Phase.Standing)]
    public Phase Part { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _ = RagdollContent.Default;
        GameSounds.WarmUp();
    }

    [IterationSetup]
    public void Open()
    {
        StageProbe.FreshProfile(GameManager.ModeKiller, Stage);
        _run = new StageRun(GameManager.ModeKiller, Stage, seed: 1);
        if (!_run.Open()) throw new InvalidOperationException("The Killer stage did not open.");
        var gm = _run.Level!;
        if (gm.totalEnemies != 4) throw new InvalidOperationException($"Stage {Stage} should hold four enemies, not {gm.totalEnemies}.");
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

    /// <summary>Throw: until three seconds of game time have passed (slow motion stretches them over more frames). Standing: 120 frames.</summary>
    [Benchmark]
    public int Simulate()
    {
        var run = _run!;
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
