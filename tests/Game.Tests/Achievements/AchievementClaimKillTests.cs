using System.Diagnostics;
using System.Reflection;
using Ragbones.Engine;
using Xunit.Abstractions;

namespace Ragbones.Game.Tests;

/// <summary>
/// Claims made by a second process that is killed outright (SIGKILL) at a random moment, many
/// times over: after every kill the profile must hold whole claims only, every coin paid
/// exactly once per claim that completed, and no row left locked.
/// </summary>
[Collection(ProfileCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AchievementClaimKillTests(ITestOutputHelper output)
{
    private const int Lanes = 8, KillsPerLane = 25;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static Process StartChild(params string[] args)
    {
        var child = typeof(AchievementClaimKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "ProfileChildPath").Value;
        Assert.True(File.Exists(child), $"the helper process was not built: {child}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child!);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>What the row's first k claims pay in all: the base amount once, then each raised amount.</summary>
    private static int PaidFor(int claims)
    {
        int paid = 0, amount = AchievementGoal.FirstAmount;
        for (int i = 0; i < claims; i++)
        {
            if (i == 0) { paid += amount; amount += 100; }
            else { amount += 100; paid += amount; }
        }
        return paid;
    }

    private readonly record struct Row(string Name, string Target, string Progress, string Flag, string Amount, int Base, int Step);

    private static readonly Row Kill = new("kill", "killEnemiesTotal", "killEnemiesAchiev", "pref_KillEnemies", "pref_claimKillEnemies", 5, 5);
    private static readonly Row Head = new("head", "headBreakTotal", "headBreakAchiev", "pref_headBreak", "pref_claimHeadBreak", 10, 10);

    /// <summary>The claims the profile shows completed for a row, after checking that it holds exactly whole claims.</summary>
    private static int Completed(IKeyValueStore s, Row row, string where)
    {
        int target = s.GetInt(row.Target, -1);
        Assert.True(target >= row.Base && (target - row.Base) % row.Step == 0, $"{where}: {row.Name} target {target}");
        int claims = (target - row.Base) / row.Step;
        Assert.Equal(claims == 0 ? AchievementGoal.FirstAmount : AchievementGoal.FirstAmount + 100 * claims, s.GetInt(row.Amount, AchievementGoal.FirstAmount));
        // Never left claimed: the flag is down, and the progress is either reset or a full row waiting.
        Assert.Equal(0, s.GetInt(row.Flag, 0));
        int progress = s.GetInt(row.Progress, -1);
        Assert.True(progress == 0 || progress == target, $"{where}: {row.Name} progress {progress} of {target}");
        return claims;
    }

    [Fact]
    public void Claims_killed_at_random_moments_are_whole_paid_once_and_never_leave_a_row_locked()
    {
        var clock = Stopwatch.StartNew();
        var results = new (int Kills, int Unprinted, int Claims)[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            using var profile = new ProfileFile();
            profile.Seed(_ => { });
            var random = new Random(1000 + lane);
            int unprinted = 0, stored = 0;
            for (int run = 0; run < KillsPerLane; run++)
            {
                using var child = StartChild("claim-loop", profile.FilePath, "0");
                var ready = child.StandardOutput.ReadLine();
                if (ready != "READY") Assert.Fail($"the helper did not start: {ready} {child.StandardError.ReadToEnd()}");
                Thread.Sleep(random.Next(0, 40));
                child.Kill(entireProcessTree: true);
                Assert.True(child.WaitForExit(Patience));
                var printed = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                int printedKill = printed.Count(l => l == "CLAIMED kill"), printedHead = printed.Count(l => l == "CLAIMED head");

                // Each run starts the rows afresh, so what is stored is this run's claims alone.
                var (kill, head, coins) = profile.Read(s =>
                    (Completed(s, Kill, $"lane {lane} run {run}"), Completed(s, Head, $"lane {lane} run {run}"), s.GetInt(GameData.pref_currency, -1)));
                // Every claim the helper saw return is stored; at most the one in flight when it died is stored unseen.
                Assert.InRange(kill, printedKill, printedKill + 1);
                Assert.InRange(head, printedHead, printedHead + 1);
                Assert.Equal(PaidFor(kill) + PaidFor(head), coins);
                unprinted += kill - printedKill + head - printedHead;
                stored += kill + head;
            }

            // A run left to finish claims both rows once more: nothing was left locked.
            using (var last = StartChild("claim-loop", profile.FilePath, "1"))
            {
                var all = last.StandardOutput.ReadToEnd();
                Assert.True(last.WaitForExit(Patience));
                if (last.ExitCode != 0) Assert.Fail(all + last.StandardError.ReadToEnd());
            }
            var (k, h, c) = profile.Read(s => (Completed(s, Kill, "after"), Completed(s, Head, "after"), s.GetInt(GameData.pref_currency, -1)));
            Assert.Equal((1, 1, 200), (k, h, c));
            results[lane] = (KillsPerLane, unprinted, stored);
        });
        output.WriteLine($"{results.Sum(r => r.Kills)} kills in {clock.Elapsed.TotalSeconds:0.0} s; {results.Sum(r => r.Claims)} claims stored; " +
            $"{results.Sum(r => r.Unprinted)} of them completed by a helper killed before it could say so");
    }
}
