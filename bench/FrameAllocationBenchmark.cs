using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Bench;

/// <summary>
/// Bytes allocated by one steady-state frame of a busy scene: 200 active objects, each with a
/// component that updates every frame, a sprite renderer and an endless tween. The target is
/// 0 B per frame; the draw-order pass the host runs each frame is measured alongside.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class FrameAllocationBenchmark
{
    private const int ObjectCount = 200;
    private const float FrameTime = 1f / 60f;
    private World _world = null!;

    private sealed class Bobber : Component
    {
        public float Phase;

        protected internal override void Update()
        {
            Phase += Clock.DeltaTime;
            Transform.LocalRotation = Phase * 30f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        var sprite = new Sprite("props/crate", new Vector2(1f, 1f));
        for (int i = 0; i < ObjectCount; i++)
        {
            var go = _world.CreateObject("crate " + i, new Vector3(i % 20, i / 20, 0f));
            go.AddComponent<Bobber>();
            go.AddComponent<SpriteRenderer>(s => { s.Sprite = sprite; s.OrderInLayer = i % 7; });
            go.Transform.TweenLocalPositionY(go.Transform.LocalPosition.Y + 0.5f, 1f + (i % 5) * 0.1f)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo);
        }
        // Warm up: starts run, lists reach their working size, tweens take their start values.
        for (int i = 0; i < 300; i++)
        {
            _world.RunFrame(FrameTime);
            _world.Rendering.SortForDrawing();
        }
    }

    [Benchmark]
    public void Frame() => _world.RunFrame(FrameTime);

    [Benchmark]
    public int FrameAndDrawOrder()
    {
        _world.RunFrame(FrameTime);
        return _world.Rendering.SortForDrawing().Count;
    }
}
