/*
 * Parses the command line and hands the work to a probe: StageProbe.Run plays a single launch in
 * this process, while grids and sweeps become one flat list of jobs for ProbePool.Run. A worker is
 * this same program started with --worker, taking jobs on its input and answering on its output.
 * Outcomes are matched to jobs by position, and Grids and Sweep cut the flat lists back into
 * stages the same way, so the order must hold from building to reporting. Results go to standard
 * output, timings and errors to the error stream.
 */
using System.Diagnostics;
using System.Globalization;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.LevelProbe;

/// <summary>
/// Plays stages headless. One launch: --mode M --stage N --power P --angle A [--stunt S] [--pose K] [--seed X].
/// The grid of a stage: --mode M --stage N --grid. Every shipped stage's grid: --all.
/// Random watched launches: --sweep COUNT (every stage, or the one given).
/// Grids and sweeps run on every core (--jobs N to choose; 1 plays them in this process);
/// the output is the same whatever the number of workers. Times go to the error stream.
/// --levels DIR reads stage files from a work folder instead of the shipped ones.
/// </summary>
public static class Program
{
    private const string Usage =
        """
        Usage: LevelProbe --mode parkour|killer|dismount --stage N [launch] [--seed X] [--watch]
               LevelProbe --mode M --stage N --grid [--map]
               LevelProbe --all [--map]
               LevelProbe [--mode M --stage N] --sweep COUNT [--seed X]
               LevelProbe --grab-sweep COUNT [--seed X]   random rope grabs and releases
          launch: --power 0..1 --angle DEG [--stunt 0..5] [--pose K] [--release S] [--stunt-at S]
                 [--booster copter|rocket --boost T1;T2;T3]
                 (--release, --stunt-at and --boost: seconds of game time after the jump)
          --tutorial     make the throw as the mode's guided first stage does
          --watch        report bodies that leave the stage or sit inside its shapes
          --log          one launch: print the game's log to the error stream (why a stage ended as it did)
          --jobs N       worker processes for grids and sweeps (default: one per core)
          --levels DIR   read stage files from DIR instead of the shipped folder
        """;

    /// <summary>
    /// Options that take no value. A flag missing here would swallow the argument after it: without
    /// "map", "--map --seed 3" would read "--seed" as the map's value and then stop at "3".
    /// </summary>
    private static readonly string[] Flags = ["grid", "all", "map", "help", "tutorial", "watch", "worker", "log"];

    /// <summary>
    /// Returns 0 on success, 1 when the probe found a failure and 2 for a bad command line. The
    /// first command that matches wins, in the order of the checks below, so --grid together with
    /// --sweep 5 plays only the grid.
    /// </summary>
    public static int Main(string[] args)
    {
        Log.Enabled = false;
        var opts = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) return Fail($"unexpected argument '{args[i]}'");
            string name = args[i][2..];
            bool flag = Array.IndexOf(Flags, name) >= 0;
            // The next argument is taken whatever it looks like, so "--angle -30" works. A
            // repeated option keeps its last value.
            opts[name] = flag ? null : (i + 1 < args.Length ? args[++i] : null);
            if (!flag && opts[name] == null) return Fail($"--{name} needs a value");
        }
        if (opts.ContainsKey("help")) { Console.WriteLine(Usage); return 0; }
        if (opts.ContainsKey("log"))
        {
            Log.Enabled = true;
            Log.AddSink((_, message) => Console.Error.WriteLine(message));
        }
        // Comes before every command, the worker branch included, because the stage root must be
        // set before a stage is looked up.
        if (opts.TryGetValue("levels", out var levels)) StageLibrary.UseRoot(levels);

        if (opts.TryGetValue("grab-sweep", out var grabs))
        {
            int n = int.Parse(grabs!, CultureInfo.InvariantCulture);
            int grabSeed = opts.TryGetValue("seed", out var gs) ? int.Parse(gs!, CultureInfo.InvariantCulture) : 0;
            var sweep = GrabSweep.Run(n, grabSeed);
            Console.WriteLine(sweep);
            // A sweep passes only with no NaN and no stuck release; either one gives exit code 1.
            return sweep.NaNs == 0 && sweep.StuckReleases == 0 ? 0 : 1;
        }

        if (opts.ContainsKey("worker"))
        {
            // The job protocol owns standard output; anything the game prints goes to the error stream.
            var protocol = Console.Out;
            // Must follow the capture of Console.Out above; in the other order the protocol itself
            // would go to the error stream.
            Console.SetOut(Console.Error);
            ProbePool.Serve(Console.In, protocol);
            return 0;
        }

        int seed = opts.TryGetValue("seed", out var s) ? int.Parse(s!, CultureInfo.InvariantCulture) : 0;
        int jobs = opts.TryGetValue("jobs", out var j) ? int.Parse(j!, CultureInfo.InvariantCulture) : Environment.ProcessorCount;
        if (jobs < 1) return Fail("--jobs needs 1 or more");
        bool map = opts.ContainsKey("map");
        var workerStart = WorkerStart(levels);

        (int Mode, int Stage)? one = null;
        // Giving either option makes both compulsory, even beside --all; giving neither leaves the
        // choice of stages to the command.
        if (opts.ContainsKey("mode") || opts.ContainsKey("stage"))
        {
            if (!opts.TryGetValue("mode", out var modeText) || Array.IndexOf(StageLoader.ModeNames, modeText) < 0)
                return Fail("--mode must be parkour, killer or dismount");
            // Modes count from 1 and ModeNames from 0, so the first name gives mode 1.
            int m = Array.IndexOf(StageLoader.ModeNames, modeText) + 1;
            // NumberStyles.None accepts digits only, so "+3", "-3" and " 3" are refused.
            if (!opts.TryGetValue("stage", out var stageText) || !int.TryParse(stageText, NumberStyles.None, CultureInfo.InvariantCulture, out int stage) || stage < 1)
                return Fail("--stage needs a stage number (1 or more)");
            one = (m, stage);
        }

        if (opts.ContainsKey("all") || opts.ContainsKey("grid"))
        {
            if (!opts.ContainsKey("all") && one == null) return Fail("--grid needs --mode and --stage");
            // With --all, a stage that was also named is ignored.
            var stages = opts.ContainsKey("all") ? ShippedStages() : [one!.Value];
            return Grids(stages, seed, map, jobs, workerStart);
        }

        if (opts.TryGetValue("sweep", out var countText))
        {
            if (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1)
                return Fail("--sweep needs a number of launches (1 or more)");
            return Sweep(one is { } st ? [st] : ShippedStages(), count, seed, jobs, workerStart);
        }

        if (one == null) return Fail("--mode and --stage are needed for one launch");
        // An unknown name becomes -1 and is refused on the next line, which relies on the real
        // booster codes not being negative.
        int booster = opts.TryGetValue("booster", out var b) ? b switch { "copter" => ProbeBooster.Copter, "rocket" => ProbeBooster.Rocket, _ => -1 } : ProbeBooster.None;
        if (booster < 0) return Fail("--booster is copter or rocket");
        opts.TryGetValue("boost", out var boostTimes);
        var launch = new ProbeLaunch(
            Float(opts, "power", 0.5f), Float(opts, "angle", 30f),
            (int)Float(opts, "stunt", 0f), (int)Float(opts, "pose", 0f),
            ReleaseAt: Float(opts, "release", 0f), StuntAt: Float(opts, "stunt-at", 0f),
            Booster: booster, BoostTimes: boostTimes);
        var outcome = StageProbe.Run(one.Value.Mode, one.Value.Stage, launch, seed, opts.ContainsKey("tutorial"), opts.ContainsKey("watch"));
        // Stages count from 1 on the command line but from 0 in RelativePath, hence the
        // subtraction.
        Console.WriteLine($"{StageLoader.RelativePath(one.Value.Mode, one.Value.Stage - 1)} {launch}: {outcome}");
        if (outcome.Message != null) Console.WriteLine(outcome.Message);
        if (outcome.Faults != null) Console.WriteLine("  faults: " + outcome.Faults);
        // A launch that loses still exits with 0; only a stage that can't be played counts as
        // failure.
        return outcome.Result == ProbeResult.Unplayable ? 1 : 0;
    }

    private static List<(int Mode, int Stage)> ShippedStages()
    {
        var list = new List<(int, int)>();
        // Each mode is counted up to the first missing index, so a gap hides what follows: with
        // indexes 0, 1 and 3 present, only stages 1 and 2 are listed.
        for (int mode = GameModes.Parkour; mode <= GameModes.Dismount; mode++)
            for (int index = 0; StageLibrary.Exists(mode, index); index++)
                list.Add((mode, index + 1));
        return list;
    }

    /// <summary>Prints each stage's win fraction (and the map); fails when a stage is never won.</summary>
    private static int Grids(List<(int Mode, int Stage)> stages, int seed, bool map, int workers, Func<ProcessStartInfo> worker)
    {
        var watch = Stopwatch.StartNew();
        var jobs = new List<ProbeJob>();
        // Where each stage's jobs begin in the flat list. Grids of 50 and 30 jobs give 0 and 50,
        // so the slices below are 0 to 50 and 50 to 80, end excluded.
        var first = new List<int>();
        foreach (var (mode, stage) in stages)
        {
            first.Add(jobs.Count);
            jobs.AddRange(StageProbe.GridJobs(mode, stage, seed));
        }
        // All stages go to the pool together, so workers needn't wait for one stage to finish
        // before starting the next.
        var outcomes = ProbePool.Run(jobs, workers, worker);
        int failures = 0;
        for (int k = 0; k < stages.Count; k++)
        {
            var (mode, stage) = stages[k];
            // The last stage has no successor to mark its end, so it runs to the end of the list.
            int end = k + 1 < stages.Count ? first[k + 1] : jobs.Count;
            var grid = StageProbe.Grid(mode, stage, jobs.GetRange(first[k], end - first[k]), outcomes[first[k]..end]);
            string axis = mode == GameModes.Dismount ? "power x pose" : "power x angle";
            Console.WriteLine(FormattableString.Invariant(
                $"{StageLoader.RelativePath(mode, stage - 1)}: {grid.Wins}/{grid.Rows * grid.Columns} wins = {grid.WinFraction:P1} ({axis})"));
            if (map)
            {
                Console.Write(grid.Map());
                if (grid.BestWin() is ProbeLaunch best) Console.WriteLine("  a robust win: " + best);
            }
            // Counts stages, not launches: a single win anywhere in the grid is enough to pass.
            if (grid.Wins == 0) failures++;
        }
        // The pool may be larger than the work, so 3 jobs with 8 workers are reported as 3
        // workers.
        Console.Error.WriteLine(FormattableString.Invariant($"{jobs.Count} launches in {watch.Elapsed.TotalSeconds:0.0} s on {Math.Min(workers, jobs.Count)} worker(s)"));
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Random watched launches per stage: every launch whose bodies leave the stage or sit inside its shapes, and the totals.</summary>
    private static int Sweep(List<(int Mode, int Stage)> stages, int count, int seed, int workers, Func<ProcessStartInfo> worker)
    {
        var watch = Stopwatch.StartNew();
        var jobs = new List<ProbeJob>();
        // RandomJobs has to give exactly count jobs for each stage, because the loop below finds a
        // stage's block by multiplying: with a count of 20, the third stage owns 40 to 59.
        foreach (var (mode, stage) in stages) jobs.AddRange(StageProbe.RandomJobs(mode, stage, count, seed));
        var outcomes = ProbePool.Run(jobs, workers, worker);
        int faulty = 0;
        for (int k = 0; k < stages.Count; k++)
        {
            // These tallies overlap: one launch can both leave the stage and end inside a shape,
            // so their sum may exceed the number of faulty launches.
            int escaped = 0, startInside = 0, throwerInside = 0, endInside = 0, deep = 0;
            float deepest = 0f, highest = float.MinValue, sink = 0f;
            for (int i = k * count; i < (k + 1) * count; i++)
            {
                var f = outcomes[i].Faults;
                // A launch without a report adds nothing to the tallies but is still part of the
                // printed launch count.
                if (f == null) continue;
                if (f.Escaped != null) escaped++;
                if (f.StartedInside.Count > 0) startInside++;
                if (f.ThrowerStartedInside.Count > 0) throwerInside++;
                if (f.EndedInside.Count > 0) endInside++;
                if (f.DeepestDepth > StageWatch.DeepInFlight) deep++;
                // The extremes cover every launch with a report, including those that Any doesn't
                // count as faulty.
                deepest = MathF.Max(deepest, f.DeepestDepth);
                highest = MathF.Max(highest, f.Highest);
                sink = MathF.Max(sink, f.EndSinkDepth);
                if (f.Any)
                {
                    faulty++;
                    var job = jobs[i];
                    // The R format keeps enough digits for power and angle to parse back to the
                    // same floats, and the invariant culture keeps the decimal point, so the
                    // values can be given to a single launch.
                    Console.WriteLine(FormattableString.Invariant(
                        $"  {StageLoader.ModeName(job.Mode)},{job.Stage},{job.Launch.Power:R},{job.Launch.Angle:R},{job.Launch.Stunt} pose {job.Launch.Pose}: {f}"));
                }
            }
            var (mode, stage) = stages[k];
            Console.WriteLine(FormattableString.Invariant(
                $"{StageLoader.RelativePath(mode, stage - 1)}: {count} launches; left the stage {escaped}, started inside {startInside}, ended inside {endInside}, deeper than {StageWatch.DeepInFlight} m on the way {deep} (deepest {deepest:0.000} m), deepest sink at rest {sink:0.000} m, thrower started inside {throwerInside}; highest part {highest:0.0} m"));
        }
        Console.Error.WriteLine(FormattableString.Invariant($"{jobs.Count} launches in {watch.Elapsed.TotalSeconds:0.0} s on {Math.Min(workers, jobs.Count)} worker(s)"));
        return faulty == 0 ? 0 : 1;
    }

    /// <summary>How to start another copy of this tool as a worker (through the same host it runs under).</summary>
    private static Func<ProcessStartInfo> WorkerStart(string? levels) => () =>
    {
        string self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self);
        // Under the dotnet host the process path is the host itself, which needs this assembly as
        // its first argument; the tool's own executable needs none.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("--worker");
        // A worker shares no state with this process, so without the folder it would play the
        // shipped stages instead.
        if (levels != null) { start.ArgumentList.Add("--levels"); start.ArgumentList.Add(levels); }
        return start;
    };

    /// <summary>
    /// Parsed with the invariant culture, so "0.5" means the same on a machine that writes decimals
    /// with a comma.
    /// </summary>
    private static float Float(Dictionary<string, string?> opts, string name, float fallback) =>
        opts.TryGetValue(name, out var v) && v != null ? float.Parse(v, CultureInfo.InvariantCulture) : fallback;

    /// <summary>
    /// Only prints and returns 2; the caller must return that value to stop.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("LevelProbe: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
