using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Bench;

/// <summary>
/// Cost of one frame (one fixed step at 60 Hz) of the engine with stickman ragdolls in it:
/// one or ten player ragdolls dropped from 10 m onto flat ground, with the level reporting
/// them launched so every contact runs the bone-damage rules. <see cref="Phase.Drop"/> runs
/// the first two seconds (the fall, the landing with its cracks, and the settling);
/// <see cref="Phase.Resting"/> the two seconds after that, lying on the ground, where a frame
/// must allocate nothing. The figures are built afresh for every invocation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class RagdollBenchmark
{
    private const int Frames = 120;
    private const float FrameTime = 1f / 60f;
    private World _world = null!;

    public enum Phase { Drop, Resting }

    [Params(1, 10)]
    public int Ragdolls { get; set; }

    [Params(Phase.Drop, Phase.Resting)]
    public Phase Part { get; set; }

    /// <summary>A launched level with nothing else in it, so the segments judge every contact.</summary>
    private sealed class LaunchedLevel : Component, IRagdollLevel
    {
        public bool jumped => true;
        public bool canBounce { get; set; }
        public bool canFly { get; set; }
        public bool attachedToRope => false;
        public bool isPlayerDead { get; set; }
        public bool isTutorial => false;
        public Rigidbody? temp_rb => null;
        public int dismountCash { get; set; }
        public float totalTimeInAir { get; set; }
        public Vector3? StartPoint => null;
        public event Action? OnJump { add { } remove { } }
        public void BoneBoke() { }
        public void FlipsCount() { }
        public void AirTimeCount() { }
        public void EnemyKilled(CharacterScript enemy) { }
        public void LevelEnd() { }
        public void DirectionTutorialEnd() { }
        public void StopCameraFollowing() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        GameData.UseStore(new InMemoryKeyValueStore());
        _ = RagdollContent.Default;
    }

    [IterationSetup]
    public void Build()
    {
        _world = new World(seed: 1);
        _world.CreateObject("level").AddComponent<LaunchedLevel>();
        var ground = _world.CreateObject("ground", new Vector3(0f, -2f, 0f));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector2(400f, 4f));
        for (int i = 0; i < Ragdolls; i++)
        {
            var man = StickmanBuilder.BuildRagdoll(_world, StickmanKind.Player);
            // Side by side and a little tilted, each a different way, so they land differently.
            man.Transform.SetPositionAndRotation(new Vector3(i * 4f, 11.04f, 0f), (i % 5 - 2) * 6f);
            man.GetComponent<CharacterScript>()!.ReadyCharacter(null);
        }
        int settle = Part == Phase.Resting ? Frames + 1 : 1;
        for (int i = 0; i < settle; i++) _world.RunFrame(FrameTime);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) _world.RunFrame(FrameTime);
    }
}
