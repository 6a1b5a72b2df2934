using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Bench;

/// <summary>
/// Bytes allocated by one steady-state frame of a busy scene: 200 active objects, each with a
/// component that updates every frame, a sprite renderer and an endless tween. The target is
/// 0 B per frame; the draw-order pass the host runs each frame is measured alongside. With
/// <see cref="WithRoutines"/>, each object also runs a routine (next-frame and cached timed
/// waits) and a repeating timed call, so the clock's own machinery is covered too.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class FrameAllocationBenchmark
{
    private const int ObjectCount = 200;
    private const float FrameTime = 1f / 60f;
    private World _world = null!;

    [Params(false, true)]
    public bool WithRoutines { get; set; }

    private sealed class Bobber : Component
    {
        private static readonly Wait Tenth = Wait.ForSeconds(0.1f);
        public float Phase;
        public int Ticks;
        private Action? _tick;

        public void StartTimers()
        {
            _tick = () => Ticks++;
            ScheduleRepeating("tick", 0.05f, 0.05f, _tick);
            StartRoutine(Loop());
        }

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Ticks++;
                yield return Tenth;
            }
        }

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
            var bobber = go.AddComponent<Bobber>();
            if (WithRoutines) bobber.StartTimers();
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
