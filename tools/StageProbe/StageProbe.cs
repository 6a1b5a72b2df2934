using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Runs a stage headless with a given launch and reports the outcome; searches the launch space
/// on a grid. Each run gets a fresh in-memory profile in which the stage is open and its mode's
/// lesson is done, so runs never see one another.
/// </summary>
public static class StageProbe
{
    public const int GridSize = 21;

    /// <summary>A fresh profile for one run: the stage open, every lesson done (they pause the game to teach), nothing else.</summary>
    public static GameData FreshProfile(int mode, int stageNumber, IKeyValueStore? store = null)
    {
        GameData.UseStore(store ?? new InMemoryKeyValueStore());
        var data = GameData.Instance;
        data.GameMode = mode;
        StageYards.MarkLessonsDone(data);
        int index = stageNumber - 1;
        switch (mode)
        {
            case GameModes.Killer: data.KillerStageUnlocked = [index]; break;
            case GameModes.Dismount: data.DismountStageUnlocked = [index]; break;
            default: data.ParkourStageUnlocked = [index]; break;
        }
        return data;
    }

    public static ProbeOutcome Run(int mode, int stageNumber, ProbeLaunch launch, int seed = 0, bool tutorial = false, bool watched = false)
    {
        FreshProfile(mode, stageNumber);
        var run = new StageRun(mode, stageNumber, seed) { Tutorial = tutorial, Watched = watched };
        try
        {
            if (!run.Open())
                return new ProbeOutcome { Result = ProbeResult.Unplayable, Message = run.Level?.stageMessage?.Message ?? "the stage never became ready" };
            return run.Play(launch);
        }
        finally
        {
            run.Dispose();
        }
    }

    /// <summary>Launch powers of the grid: 0 to 1 in equal steps.</summary>
    public static float GridPower(int i) => i / (float)(GridSize - 1);

    /// <summary>Arrow angles of the grid, across the arrow's whole range.</summary>
    public static float GridAngle(int j, float min, float max) => min + (max - min) * j / (GridSize - 1);

    /// <summary>
    /// The grid of a stage: power × angle in Parkour and Killer; in Dismount, whose launch has no
    /// angle, power × start pose.
    /// </summary>
    public static ProbeGrid Grid(int mode, int stageNumber, int seed = 0, Action<int, int, ProbeOutcome>? progress = null)
    {
        var jobs = GridJobs(mode, stageNumber, seed);
        var outcomes = new ProbeOutcome[jobs.Count];
        for (int k = 0; k < jobs.Count; k++)
        {
            outcomes[k] = jobs[k].Run();
            progress?.Invoke(k / GridColumns(mode), k % GridColumns(mode), outcomes[k]);
        }
        return Grid(mode, stageNumber, jobs, outcomes);
    }

    public static int GridColumns(int mode) => mode == GameModes.Dismount ? PoseCount() : GridSize;

    /// <summary>The launches of a stage's grid, row by row (power), each row across the angles (or poses).</summary>
    public static IReadOnlyList<ProbeJob> GridJobs(int mode, int stageNumber, int seed = 0)
    {
        var arrow = ArrowRange();
        int columns = GridColumns(mode);
        var jobs = new List<ProbeJob>(GridSize * columns);
        for (int i = 0; i < GridSize; i++)
            for (int j = 0; j < columns; j++)
            {
                var launch = mode == GameModes.Dismount
                    ? new ProbeLaunch(GridPower(i), 0f, Pose: j)
                    : new ProbeLaunch(GridPower(i), GridAngle(j, arrow.Min, arrow.Max));
                jobs.Add(new ProbeJob(mode, stageNumber, launch, seed));
            }
        return jobs;
    }

    /// <summary>The grid made of the outcomes of <see cref="GridJobs"/>, in the same order.</summary>
    public static ProbeGrid Grid(int mode, int stageNumber, IReadOnlyList<ProbeJob> jobs, IReadOnlyList<ProbeOutcome> outcomes)
    {
        var arrow = ArrowRange();
        int columns = GridColumns(mode);
        var grid = new ProbeGrid(mode, stageNumber, GridSize, columns, arrow.Min, arrow.Max);
        for (int k = 0; k < jobs.Count; k++) grid.Set(k / columns, k % columns, jobs[k].Launch, outcomes[k]);
        return grid;
    }

    /// <summary>
    /// Seeded random launches of a stage, watched: power and angle anywhere in their range, every
    /// stunt in turn, any start pose. The same seed gives the same launches on every machine.
    /// </summary>
    public static IReadOnlyList<ProbeJob> RandomJobs(int mode, int stageNumber, int count, int seed = 0)
    {
        var arrow = ArrowRange();
        var random = new Random(unchecked(seed * 7919 + mode * 101 + stageNumber));
        int poses = PoseCount();
        var jobs = new List<ProbeJob>(count);
        for (int k = 0; k < count; k++)
        {
            float power = (float)random.NextDouble();
            float angle = mode == GameModes.Dismount ? 0f : arrow.Min + (arrow.Max - arrow.Min) * (float)random.NextDouble();
            int pose = mode == GameModes.Dismount ? random.Next(poses) : 0;
            jobs.Add(new ProbeJob(mode, stageNumber, new ProbeLaunch(power, angle, k % StuntCount, pose), seed, Watched: true));
        }
        return jobs;
    }

    /// <summary>Stunts a launch can ready: JUMP (none) and the five others.</summary>
    public const int StuntCount = 6;

    /// <summary>The aiming arrow's limits as the running stickman is built.</summary>
    public static (float Min, float Max) ArrowRange()
    {
        var arrow = new RotateArrow();
        return (arrow.minLimit, arrow.maxLimit);
    }

    public static int PoseCount() => Math.Max(1, RagdollContent.Default.Poses.Length);
}

/// <summary>Outcomes of a probe grid, row = power step, column = angle step (or pose).</summary>
public sealed class ProbeGrid(int mode, int stageNumber, int rows, int columns, float minAngle, float maxAngle)
{
    private readonly ProbeOutcome?[,] outcomes = new ProbeOutcome?[rows, columns];
    private readonly ProbeLaunch[,] launches = new ProbeLaunch[rows, columns];

    public int Mode { get; } = mode;
    public int StageNumber { get; } = stageNumber;
    public int Rows { get; } = rows;
    public int Columns { get; } = columns;
    public float MinAngle { get; } = minAngle;
    public float MaxAngle { get; } = maxAngle;

    public void Set(int i, int j, ProbeLaunch launch, ProbeOutcome outcome)
    {
        outcomes[i, j] = outcome;
        launches[i, j] = launch;
    }

    public ProbeOutcome? this[int i, int j] => outcomes[i, j];
    public ProbeLaunch Launch(int i, int j) => launches[i, j];

    public int Wins
    {
        get
        {
            int n = 0;
            foreach (var o in outcomes) if (o is { Won: true }) n++;
            return n;
        }
    }

    public double WinFraction => Wins / (double)(Rows * Columns);

    /// <summary>Some winning launch, the one nearest the grid's middle (a robust example for tests).</summary>
    public ProbeLaunch? BestWin()
    {
        ProbeLaunch? best = null;
        double bestScore = double.MaxValue;
        for (int i = 0; i < Rows; i++)
            for (int j = 0; j < Columns; j++)
            {
                if (outcomes[i, j] is not { Won: true }) continue;
                // Prefer a launch whose neighbours also win: it stays a win under small changes.
                int neighbours = 0;
                for (int di = -1; di <= 1; di++)
                    for (int dj = -1; dj <= 1; dj++)
                        if (i + di >= 0 && i + di < Rows && j + dj >= 0 && j + dj < Columns && outcomes[i + di, j + dj] is { Won: true }) neighbours++;
                double score = -neighbours * 100 + Math.Abs(i - Rows / 2) + Math.Abs(j - Columns / 2);
                if (score < bestScore) { bestScore = score; best = launches[i, j]; }
            }
        return best;
    }

    /// <summary>The grid as text: one row per power step, '#' a win, '.' a loss, 't' a time-out.</summary>
    public string Map()
    {
        var sb = new System.Text.StringBuilder();
        for (int i = Rows - 1; i >= 0; i--)
        {
            sb.Append(FormattableString.Invariant($"{StageProbe.GridPower(i),5:0.00} "));
            for (int j = 0; j < Columns; j++)
                sb.Append(outcomes[i, j]?.Result switch { ProbeResult.Won => '#', ProbeResult.TimedOut => 't', ProbeResult.Unplayable => '?', _ => '.' });
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
