using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ragbones.Game;

namespace Ragbones.Bench;

/// <summary>
/// Making every sound of the game at start. Target: under 300 ms in total. The cold-start
/// job's single iteration is the first synthesis of the process, JIT included, which is what
/// a player waits for; the warm job is the steady cost. In-process, because this project's
/// file name differs from its assembly name, which the out-of-process build cannot follow.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 0, iterationCount: 1, id: "ColdStart")]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15, id: "Warm")]
public class SoundSynthesisBenchmark
{
    [Benchmark(Description = "all sounds, spread over the cores (as at start)")]
    public int AllSounds() => SoundLibrary.Synthesize().Count;

    [Benchmark(Description = "all sounds, one sound at a time")]
    public int AllSoundsOneThread()
    {
        int n = 0;
        foreach (var name in SoundLibrary.Names) n += SoundLibrary.SynthesizeOne(name).Samples.Length;
        return n;
    }
}
