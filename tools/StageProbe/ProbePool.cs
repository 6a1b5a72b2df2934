using System.Diagnostics;

namespace Ragbones.Game;

/// <summary>
/// Runs probe jobs on every core. The game keeps its controllers and profile in statics, so two
/// runs cannot share a process at once; each worker is a process of its own that plays one job
/// at a time, handed out as workers come free. Every run starts from a fresh world and profile,
/// so where and in which order a job runs does not change its outcome: the results, kept in job
/// order, are the same as a run of all jobs one after another in one process.
/// </summary>
public static class ProbePool
{
    /// <summary>Line a worker writes once it is ready for jobs.</summary>
    public const string ReadyLine = "ready";

    /// <summary>
    /// Plays every job and returns the outcomes in job order. With one worker (or one job) the
    /// jobs run here, in this process; otherwise <paramref name="worker"/> starts each worker
    /// process, which must serve <see cref="Serve"/>.
    /// </summary>
    public static ProbeOutcome[] Run(IReadOnlyList<ProbeJob> jobs, int workers, Func<ProcessStartInfo>? worker, Action<int, ProbeOutcome>? done = null)
    {
        var results = new ProbeOutcome[jobs.Count];
        workers = Math.Clamp(workers, 1, Math.Max(1, jobs.Count));
        if (workers == 1 || worker == null)
        {
            for (int i = 0; i < jobs.Count; i++)
            {
                results[i] = jobs[i].Run();
                done?.Invoke(i, results[i]);
            }
            return results;
        }

        int next = -1;
        var failures = new List<Exception>();
        var threads = new Thread[workers];
        for (int k = 0; k < workers; k++)
        {
            threads[k] = new Thread(() =>
            {
                try { Feed(worker(), jobs, results, ref next, done); }
                catch (Exception ex) { lock (failures) failures.Add(ex); }
            }) { IsBackground = true, Name = "probe worker " + k };
            threads[k].Start();
        }
        foreach (var t in threads) t.Join();
        if (failures.Count > 0) throw new AggregateException("a probe worker failed", failures);
        return results;
    }

    private static void Feed(ProcessStartInfo start, IReadOnlyList<ProbeJob> jobs, ProbeOutcome[] results, ref int next, Action<int, ProbeOutcome>? done)
    {
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = false;
        start.UseShellExecute = false;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the probe worker did not start: " + start.FileName);
        try
        {
            var input = process.StandardInput;
            var output = process.StandardOutput;
            if (output.ReadLine() != ReadyLine) throw new InvalidOperationException("the probe worker did not start: " + start.FileName + " " + string.Join(' ', start.ArgumentList));
            while (true)
            {
                int i = Interlocked.Increment(ref next);
                if (i >= jobs.Count) break;
                input.WriteLine(jobs[i].ToLine());
                input.Flush();
                string line = output.ReadLine() ?? throw new InvalidOperationException($"the probe worker ended during job {jobs[i].ToLine()}");
                results[i] = ProbeOutcomeText.Parse(line);
                if (done != null) lock (results) done(i, results[i]);
            }
            input.Close();
            if (!process.WaitForExit(10_000)) process.Kill();
        }
        catch
        {
            if (!process.HasExited) process.Kill();
            throw;
        }
    }

    /// <summary>The worker's side: one job per input line, one outcome per output line, until the input ends.</summary>
    public static void Serve(TextReader input, TextWriter output)
    {
        output.WriteLine(ReadyLine);
        output.Flush();
        while (input.ReadLine() is string line)
        {
            if (line.Length == 0) continue;
            var outcome = ProbeJob.Parse(line).Run();
            output.WriteLine(ProbeOutcomeText.ToLine(outcome));
            output.Flush();
        }
    }
}
