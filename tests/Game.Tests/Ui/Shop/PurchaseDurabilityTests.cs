using System.Diagnostics;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>
/// A copy of the game buying a character with coins, killed with SIGKILL at a random moment of
/// the purchase, again and again: the profile it leaves holds the coins and no character, or the
/// character and the coins less its price, never anything between.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PurchaseDurabilityTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Runs = 200, Parallel = 8, Coins = 5000, Price = 3500;

    private enum Outcome { NotBought, Bought }

    [Fact]
    public void A_character_bought_with_coins_is_all_or_nothing_when_the_process_is_killed_mid_purchase()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ragbones-buy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var results = new (Outcome Outcome, bool KilledWhileWriting)[Runs];
            var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
            System.Threading.Tasks.Parallel.For(0, Runs, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, run =>
            {
                try { results[run] = KillOnePurchase(Path.Combine(folder, $"profile-{run}.db"), new Random(run)); }
                catch (Exception e) { failures.Enqueue($"run {run}: {e.Message}"); }
            });
            Assert.True(failures.IsEmpty, string.Join("\n", failures));
            output.WriteLine($"{Runs} kills: {results.Count(r => r.Outcome == Outcome.NotBought)} before the change, " +
                $"{results.Count(r => r.Outcome == Outcome.Bought)} after it, {results.Count(r => r.KilledWhileWriting)} while writing it");

            // Both ends are reached, and kills land inside the purchase, not only around it.
            Assert.Contains(results, r => r.Outcome == Outcome.NotBought);
            Assert.Contains(results, r => r.Outcome == Outcome.Bought);
            Assert.Contains(results, r => r.KilledWhileWriting);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static (Outcome, bool) KillOnePurchase(string profile, Random random)
    {
        using (var seed = new SqliteKeyValueStore(profile)) seed.SetInt(GameData.pref_currency, Coins);

        using var child = ProfileProcessTests.StartChild("buy-character", profile, "atomic");
        var lines = new List<string>();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null && line != "READY") lines.Add(line);
        if (line == null) throw new InvalidOperationException("the child ended before its purchase: " + child.StandardError.ReadToEnd());
        var rest = child.StandardOutput.ReadToEndAsync();
        // The purchase takes some ten milliseconds (every write is slowed); kill anywhere across it.
        var wait = Stopwatch.StartNew();
        double delay = random.NextDouble() * 16.0;
        while (wait.Elapsed.TotalMilliseconds < delay) Thread.SpinWait(100);
        child.Kill();
        if (!child.WaitForExit(30_000)) throw new InvalidOperationException("the child did not die");
        var after = rest.Result;
        bool writing = after.Contains("WRITING", StringComparison.Ordinal) && !after.Contains("BOUGHT", StringComparison.Ordinal);

        using var read = new SqliteKeyValueStore(profile);
        int coins = read.GetInt(GameData.pref_currency, -1);
        int owned = read.GetInt("Wader", 0);
        int chosen = read.GetInt(GameData.pref_character, 0);
        if (coins == Coins && owned == 0 && chosen == 0) return (Outcome.NotBought, writing);
        if (coins == Coins - Price && owned == 1 && chosen == 3) return (Outcome.Bought, writing);
        throw new InvalidOperationException($"the profile holds {coins} coins, Wader={owned}, char={chosen} (killed {delay:F1} ms after READY; output: {after.Trim()})");
    }
}
