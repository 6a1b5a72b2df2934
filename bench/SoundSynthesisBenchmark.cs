using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Ragbones.Game;

namespace Ragbones.Bench;

/// <summary>
/// Making every sound of the game at start. Target: under 300 ms in total. The first run in a
/// process pays for the JIT as well, which is what a player waits for: the cold job's single
/// iteration (and BenchmarkDotNet's "WorkloadJitting" line of the first benchmark) is that
/// first run; the warm job is the steady cost.
/// <para>
/// In-process, because this project's file name differs from its assembly name, which the
/// out-of-process build cannot follow. Run the two methods in separate invocations
/// (<c>--filter '*AllSounds'</c>, <c>--filter '*OneAtATime'</c>) to see each one cold.
/// </para>
/// </summary>
[MemoryDiagnoser]
[Config(typeof(JobsConfig))]
public class SoundSynthesisBenchmark
{
    private sealed class JobsConfig : ManualConfig
    {
        public JobsConfig()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.ColdStart).WithLaunchCount(1).WithWarmupCount(0).WithIterationCount(1).WithId("Cold"));
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
                .WithWarmupCount(3).WithIterationCount(15).WithId("Warm"));
        }
    }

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
