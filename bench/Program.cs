/*
 * Runs the allocation probe when the first argument asks for it, otherwise hands all arguments to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Ragbones.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--alloc-probe")
        {
            // The count must come straight after --alloc-probe, before --types; 20 applies only
            // when nothing follows.
            AllocationProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 20, args.Contains("--types"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
