using System.Globalization;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.LevelProbe;

/// <summary>
/// Plays stages headless. One launch: --mode M --stage N --power P --angle A [--stunt S] [--pose K] [--seed X].
/// The grid of a stage: --mode M --stage N --grid. Every shipped stage's grid: --all.
/// --levels DIR reads stage files from a work folder instead of the shipped ones.
/// </summary>
public static class Program
{
    private const string Usage =
        """
        Usage: LevelProbe --mode parkour|killer|dismount --stage N [launch] [--seed X]
               LevelProbe --mode M --stage N --grid [--map]
               LevelProbe --all [--map]
          launch: --power 0..1 --angle DEG [--stunt 0..5] [--pose K]
          --tutorial     make the throw as the mode's guided first stage does
          --levels DIR   read stage files from DIR instead of the shipped folder
        """;

    public static int Main(string[] args)
    {
        Log.Enabled = false;
        var opts = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) return Fail($"unexpected argument '{args[i]}'");
            string name = args[i][2..];
            bool flag = name is "grid" or "all" or "map" or "help" or "tutorial";
            opts[name] = flag ? null : (i + 1 < args.Length ? args[++i] : null);
            if (!flag && opts[name] == null) return Fail($"--{name} needs a value");
        }
        if (opts.ContainsKey("help")) { Console.WriteLine(Usage); return 0; }
        if (opts.TryGetValue("levels", out var levels)) StageLibrary.UseRoot(levels);
        int seed = opts.TryGetValue("seed", out var s) ? int.Parse(s!, CultureInfo.InvariantCulture) : 0;
        bool map = opts.ContainsKey("map");

        if (opts.ContainsKey("all"))
        {
            int failures = 0;
            for (int mode = GameModes.Parkour; mode <= GameModes.Dismount; mode++)
                for (int index = 0; StageLibrary.Exists(mode, index); index++)
                    failures += PrintGrid(mode, index + 1, seed, map) ? 0 : 1;
            return failures == 0 ? 0 : 1;
        }

        if (!opts.TryGetValue("mode", out var modeText) || Array.IndexOf(StageLoader.ModeNames, modeText) < 0)
            return Fail("--mode must be parkour, killer or dismount");
        int m = Array.IndexOf(StageLoader.ModeNames, modeText) + 1;
        if (!opts.TryGetValue("stage", out var stageText) || !int.TryParse(stageText, NumberStyles.None, CultureInfo.InvariantCulture, out int stage) || stage < 1)
            return Fail("--stage needs a stage number (1 or more)");

        if (opts.ContainsKey("grid")) return PrintGrid(m, stage, seed, map) ? 0 : 1;

        var launch = new ProbeLaunch(
            Float(opts, "power", 0.5f), Float(opts, "angle", 30f),
            (int)Float(opts, "stunt", 0f), (int)Float(opts, "pose", 0f));
        var outcome = StageProbe.Run(m, stage, launch, seed, opts.ContainsKey("tutorial"));
        Console.WriteLine($"{StageLoader.RelativePath(m, stage - 1)} {launch}: {outcome}");
        if (outcome.Message != null) Console.WriteLine(outcome.Message);
        return outcome.Result == ProbeResult.Unplayable ? 1 : 0;
    }

    /// <summary>Prints the stage's win fraction (and the map); false when the stage is never won.</summary>
    private static bool PrintGrid(int mode, int stage, int seed, bool map)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var grid = StageProbe.Grid(mode, stage, seed);
        string axis = mode == GameModes.Dismount ? "power x pose" : "power x angle";
        Console.WriteLine(FormattableString.Invariant(
            $"{StageLoader.RelativePath(mode, stage - 1)}: {grid.Wins}/{grid.Rows * grid.Columns} wins = {grid.WinFraction:P1} ({axis}, {watch.Elapsed.TotalSeconds:0} s)"));
        if (map)
        {
            Console.Write(grid.Map());
            if (grid.BestWin() is ProbeLaunch best) Console.WriteLine("  a robust win: " + best);
        }
        return grid.Wins > 0;
    }

    private static float Float(Dictionary<string, string?> opts, string name, float fallback) =>
        opts.TryGetValue(name, out var v) && v != null ? float.Parse(v, CultureInfo.InvariantCulture) : fallback;

    private static int Fail(string message)
    {
        Console.Error.WriteLine("LevelProbe: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
