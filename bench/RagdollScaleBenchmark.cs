using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;
using SolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;

namespace Ragbones.Bench;

/// <summary>
/// How the engine's physics step scales with the number of player ragdolls: N figures side by
/// side dropped 10 m onto one floor, stepped through the engine (<see cref="Engine"/>: sync-in,
/// moves, the continuous gate, the joint projector, the sleeper, pose write-back, contact
/// reports to the figures' components) versus the bare Aether step of the very same bodies
/// (<see cref="Raw"/>: the same world built the same way, its Aether world stepped directly,
/// with no engine pass and no contact callback). <see cref="Phase.Falling"/> is the first second
/// of the fall, <see cref="Phase.Landing"/> the second round the impact, <see cref="Phase.Resting"/>
/// a second long after it, when the engine has put the pile to sleep (bare Aether keeps
/// ragdolls resting on a joint limit awake, so there it still solves them). Targets: engine /
/// raw at most 1.1 falling and landing at every N, and a sleeping pile of 100 under 0.05 ms a step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class RagdollScaleBenchmark
{
    private const float Dt = 1f / 60f;
    private const int Steps = 60;
    private const float Spacing = 4f;

    public enum Phase { Falling, Landing, Resting }

    [Params(1, 10, 50, 100)]
    public int N { get; set; }

    [Params(Phase.Falling, Phase.Landing, Phase.Resting)]
    public Phase Part { get; set; }

    private World? _world;
    private SolverIterations _iterations;

    /// <summary>Steps taken before the measured second: the figures land about 85 steps after the drop.</summary>
    private int Lead => Part switch { Phase.Falling => 1, Phase.Landing => 75, _ => 600 };

    [GlobalSetup]
    public void Setup()
    {
        GameData.UseStore(new InMemoryKeyValueStore());
        _ = RagdollContent.Default;
    }

    [IterationSetup(Target = nameof(Engine))]
    public void BuildEngine() => Build(raw: false);

    [IterationSetup(Target = nameof(Raw))]
    public void BuildRaw() => Build(raw: true);

    private void Build(bool raw)
    {
        // A resting pile stays at rest: build it once, not for every iteration.
        if (Part == Phase.Resting && _world != null) return;
        _world = new World(seed: 1);
        var ground = _world.CreateObject("ground", new Vector3(N * Spacing * 0.5f, -2f, 0f));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector2(N * Spacing + 40f, 4f));
        for (int i = 0; i < N; i++)
        {
            var man = StickmanBuilder.BuildRagdoll(_world, StickmanKind.Player);
            // Each a little tilted a different way, so they land differently.
            man.Transform.SetPositionAndRotation(new Vector3(i * Spacing, 11.04f, 0f), (i % 5 - 2) * 6f);
            man.GetComponent<CharacterScript>()!.ReadyCharacter(null);
        }
        // One engine frame makes the joints and reads the iteration counts; after it the raw
        // world leaves the engine out altogether.
        _world.RunFrame(Dt);
        var physics = _world.Physics;
        _iterations = physics.Iterations;
        if (raw)
        {
            physics.Aether.ContactManager.BeginContact = null;
            physics.Aether.ContactManager.EndContact = null;
            for (int i = 1; i < Lead; i++) physics.Aether.Step(Dt, ref _iterations);
        }
        else
        {
            for (int i = 1; i < Lead; i++) physics.FixedStep(Dt);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void Raw()
    {
        var aether = _world!.Physics.Aether;
        for (int i = 0; i < Steps; i++) aether.Step(Dt, ref _iterations);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Engine()
    {
        var physics = _world!.Physics;
        for (int i = 0; i < Steps; i++) physics.FixedStep(Dt);
    }
}
