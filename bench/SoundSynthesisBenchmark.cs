using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ragbones.Game;

namespace Ragbones.Bench;

/// <summary>
/// Making every sound of the game at start. Target: under 300 ms in total. The cold job runs
/// each benchmark once in each of five fresh processes, so its figure includes the JIT, which
/// is what a player waits for; the warm job is the steady cost.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "Cold")]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15, id: "Warm")]
public class SoundSynthesisBenchmark
{
    [Benchmark(Description = "all sounds, spread over the cores (as at start)")]
    public int AllSounds() => SoundLibrary.Synthesize().Count;

    [Benchmark(Description = "all sounds, one sound at a time")]
    public int OneAtATime()
    {
        int n = 0;
        foreach (var name in SoundLibrary.Names) n += SoundLibrary.SynthesizeOne(name).Samples.Length;
        return n;
    }
}
