using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Bench;

/// <summary>
/// Frames of the mechanics the Killer throw does not show, each played headless in its practice
/// yard with every rule and the whole interface: <see cref="Case.Hazards"/> a Killer throw over
/// the spikes and fire that lands on the electric fence (electrocution, cracks, the hazard's
/// effects), <see cref="Case.Rope"/> a Parkour jump that catches the rope, swings and lets go
/// (the raised solver iterations of a hanging figure included), <see cref="Case.Vehicle"/> a
/// Dismount ride on the first vehicle: the push, the crash into the yard's obstacles, parts
/// breaking and the rider thrown. Each invocation is three seconds of game time from the launch
/// (four for the ride, whose crash comes after the push); seconds of game time per second of CPU
/// is those seconds divided by the mean, and the frames one
/// invocation takes are printed at set-up (the runs are deterministic), so bytes per frame is
/// the allocated figure divided by them. The scene is opened afresh for every invocation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class YardFrameBenchmark
{
    public const float GameSeconds = 3f;
    public const float RideSeconds = 4f;
    public const int Vehicle = 1;
    /// <summary>Over the spikes, the fire and the acid, onto the electric fence.</summary>
    public static readonly ProbeLaunch HazardLaunch = new(0.5f, 20f);
    /// <summary>Catches the rope within half a second and lets go late in the swing.</summary>
    public static readonly ProbeLaunch RopeLaunch = new(0.8f, 25f, ReleaseAt: 2.5f);
    /// <summary>Ring power of the vehicle's push: the rider is thrown after about 1.6 s.</summary>
    public static readonly ProbeLaunch VehicleLaunch = new(0.7f, 0f);

    public enum Case { Hazards, Rope, Vehicle }

    [Params(Case.Hazards, Case.Rope, Case.Vehicle)]
    public Case Yard { get; set; }

    private StageRun? _run;
    private Button? _release;
    private bool _caught;

    private float Seconds => Yard == Case.Vehicle ? RideSeconds : GameSeconds;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _ = RagdollContent.Default;
        GameSounds.WarmUp();
        Open();
        int frames = Simulate();
        var gm = _run!.Level!;
        string what = Yard switch
        {
            Case.Hazards => $"player dead {gm.isPlayerDead}, bones broken {hurtStick.boneBeaking}",
            Case.Rope => $"caught the rope {_caught}, still on it {gm.attachedToRope}, bones broken {hurtStick.boneBeaking}",
            _ => $"rider thrown {gm.vehicleLaunched}, vehicle parts broken {HealthScript.vehicleBreaking}, bones broken {hurtStick.boneBeaking}",
        };
        Console.WriteLine(FormattableString.Invariant($"// {Yard}: {frames} frames per invocation ({Seconds:0} s of game time); {what}"));
        Close();
    }

    [IterationSetup]
    public void Open()
    {
        string yard = Yard switch { Case.Hazards => "hazards", Case.Rope => "ropes", _ => "vehicles" };
        int mode = StageYards.Open(yard, null, out var error) ?? throw new InvalidOperationException(error);
        StageProbe.FreshProfile(mode, 1);
        _run = new StageRun(mode, 1, seed: 1);
        if (!_run.Open()) throw new InvalidOperationException($"The {yard} yard did not open.");
        var gm = _run.Level!;
        ProbeLaunch launch;
        if (Yard == Case.Vehicle)
        {
            GameData.Instance.SelectedObject = Vehicle;
            gm.ActivateCharacter();
            _run.Step(2);
            launch = VehicleLaunch;
        }
        else
        {
            // Lists reach their working size, the figure stands.
            _run.Step(60);
            launch = Yard == Case.Rope ? RopeLaunch : HazardLaunch;
        }
        if (!_run.Launch(launch)) throw new InvalidOperationException($"The launch in the {yard} yard did not go off.");
        _release = UIController.Instance?.releaseButton?.GetComponent<Button>();
        _caught = false;
    }

    /// <summary>Three (the ride four) seconds of game time from the launch; the rope is let go as the player would, once the release button shows.</summary>
    [Benchmark]
    public int Simulate()
    {
        var run = _run!;
        var gm = run.Level!;
        var clock = run.World.Clock;
        float start = clock.Time, end = start + Seconds;
        bool released = Yard != Case.Rope;
        int frames = 0;
        while (clock.Time < end && frames < 3600)
        {
            if (!released && clock.Time - start >= RopeLaunch.ReleaseAt && gm.attachedToRope && _release != null && _release.GameObject.ActiveInHierarchy)
            {
                released = true;
                _release.Click();
            }
            run.Host.Step();
            frames++;
            _caught |= gm.attachedToRope;
        }
        return frames;
    }

    [IterationCleanup]
    public void Close()
    {
        _run?.Dispose();
        _run = null;
        _release = null;
        StageLibrary.UseRoot(null);
    }
}
