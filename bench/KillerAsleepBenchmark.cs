using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ragbones.Engine;
using Ragbones.Game;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Ragbones.Bench;

/// <summary>
/// The Killer stage of <see cref="KillerStageBenchmark"/> after its throw, once every body of the
/// world has come to rest and sleeps: two seconds of frames, which must allocate nothing. The
/// scene is opened, thrown into and waited on afresh for every invocation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class KillerAsleepBenchmark
{
    private StageRun? _run;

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
        StageProbe.FreshProfile(GameModes.Killer, KillerStageBenchmark.Stage);
        _run = new StageRun(GameModes.Killer, KillerStageBenchmark.Stage, seed: 1);
        if (!_run.Open()) throw new InvalidOperationException("The Killer stage did not open.");
        var gm = _run.Level!;
        _run.Step(120);
        GameData.Instance.Power = KillerStageBenchmark.Launch.Power;
        gm.StartButton(true);
        gm.StartButton(false);
        var arrow = gm.stickmanAnimated!.directionArrow!;
        for (int i = 0; i < 240 && !arrow.GameObject.ActiveInHierarchy; i++) _run.Step();
        arrow.ZValue = KillerStageBenchmark.Launch.Angle;
        gm.forceCall();
        if (!gm.jumped) throw new InvalidOperationException("The throw did not go off.");
        for (int i = 0; i < 3600 && !AllAsleep(); i++) _run.Step();
        if (!AllAsleep()) throw new InvalidOperationException("The stage never came to rest.");
        // A little longer, so the frames measured are not the first of the rest.
        _run.Step(30);
        if (!AllAsleep()) throw new InvalidOperationException("The stage woke again.");
    }

    private bool AllAsleep()
    {
        var bodies = _run!.World.Physics.Aether.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Enabled && b.Awake && b.BodyType != BodyType.Static) return false;
        }
        return true;
    }

    /// <summary>120 frames with every body asleep.</summary>
    [Benchmark]
    public int Simulate()
    {
        var host = _run!.Host;
        for (int i = 0; i < 120; i++) host.Step();
        return 120;
    }

    [IterationCleanup]
    public void Close()
    {
        _run?.Dispose();
        _run = null;
    }
}
