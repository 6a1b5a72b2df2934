using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Bench;

/// <summary>
/// One step of a row of crates asleep on the ground with a kinematic trigger carried along
/// the row, as a rope's grab zone is carried along a stage: moved by its transform (a
/// teleport) or by <see cref="Rigidbody.MovePosition"/> every step. The trigger pass must find
/// the crates under the trigger where it now is without waking any of them, so the cost stays
/// that of the one awake body. Target: nothing allocated by the trigger pass. The 32 B per
/// step this measures was there just the same while the pass still missed everything a moved
/// trigger reached, so it is not the pass's.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class MovingTriggerBenchmark
{
    private const int Crates = 200;
    private const float Spacing = 1.5f;
    private const float Dt = 1f / 60f;
    private const int StepsPerInvoke = 60;
    /// <summary>Metres the trigger travels per step; it sweeps the row end to end and back.</summary>
    private const float Stride = 0.25f;

    private World _world = null!;
    private Rigidbody _zone = null!;
    private float _x;
    private float _direction = 1f;

    [Params(false, true)]
    public bool ByMovePosition { get; set; }

    /// <summary>Trigger enters seen so far, so the work cannot be skipped unnoticed.</summary>
    public int Enters;

    private sealed class Counter : Component
    {
        public MovingTriggerBenchmark? Owner;
        public override void OnTriggerEnter(Collider other) => Owner!.Enters++;
    }

    private static float Left => -Crates * Spacing * 0.5f;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        var ground = _world.CreateObject("Ground", new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector2(Crates * Spacing + 20f, 1f));
        for (int i = 0; i < Crates; i++)
        {
            var go = _world.CreateObject($"Crate{i}", new Vector3(Left + i * Spacing, 0.5f, 0f));
            go.AddComponent<BoxCollider>(c => c.Size = Vector2.One);
            go.AddComponent<Rigidbody>();
        }
        var zone = _world.CreateObject("Zone", new Vector3(Left, 0.5f, 0f));
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector2(1.2f, 1.2f); c.IsTrigger = true; });
        zone.AddComponent<Counter>(c => c.Owner = this);
        _zone = zone.AddComponent<Rigidbody>(rb => rb.BodyType = RigidbodyType.Kinematic);
        _x = Left;
        // Long enough for every crate to fall asleep, then a full sweep so the tracker has met them all.
        for (int s = 0; s < 180; s++) _world.Physics.FixedStep(Dt);
        for (int s = 0; s < 2 * Crates * Spacing / Stride; s++) Step();
    }

    private void Step()
    {
        _x += _direction * Stride;
        if (_x > -Left || _x < Left) _direction = -_direction;
        var to = new Vector2(_x, 0.5f);
        if (ByMovePosition) _zone.MovePosition(to);
        else _zone.Transform.Position = new Vector3(to, 0f);
        _world.Physics.FixedStep(Dt);
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void SweepStep()
    {
        for (int i = 0; i < StepsPerInvoke; i++) Step();
    }

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// trigger enters: {Enters}");
}
