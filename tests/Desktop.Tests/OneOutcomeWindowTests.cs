using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// Killer stage 2 in the real window, thrown through the pointer: a throw aimed about 11° up
/// kills the last enemy before the thrower's head breaks on the far wall, and the stage completes
/// (it used to end LEVEL FAILED with the countdown running over it); a throw aimed about 24° up
/// breaks the head first, and the failure panel says so. The aims stand in the middle of launch
/// regions where each outcome holds across ±0.04 power and ±2° (tools/LevelProbe, seed 7), wider
/// than the pointer's timing wanders under load. Each case is tried in a fresh game until the
/// game's log shows a throw of that kind; every attempt reads the power and angle the game logged
/// and steers the next one's hold times from them. The panels are saved under
/// e2e-shots/one-outcome/ to be looked at.
/// </summary>
[Collection(FourthScreenCollection.Name)]
public sealed class OneOutcomeWindowTests(VirtualScreen screen, Xunit.Abstractions.ITestOutputHelper output)
{
    private const string HeadAfterWin = "Stage already completed; a later failure (Your head broke) changes nothing";
    private const string HeadFirst = "Stage outcome: failed (Your head broke)";

    private const int Stage = 2;
    // The ring's power for both throws, and each case's angle: the middles of the probe's regions
    // (the win across 0.86-0.95 and 9-14°, the broken head first across 0.86-0.95 and 18-30°).
    private const float TargetPower = 0.905f;
    private const float WinAngle = 11.5f;
    private const float HeadFirstAngle = 24f;

    [Fact]
    public void On_Killer_2_the_last_kill_before_the_broken_head_completes_and_a_head_broken_first_fails_with_its_reason()
    {
        EndToEndTests.NeedTools();
        var aim = new PointerAim();

        var (won, wonLog) = Play("kill-then-head", aim, WinAngle, until: log => log.Contains(HeadAfterWin, StringComparison.Ordinal));
        Assert.True(won != null, "No throw of the attempts killed the last enemy before the head broke.\n" + aim + wonLog);
        int completed = wonLog.IndexOf("Stage outcome: completed", StringComparison.Ordinal);
        Assert.True(completed >= 0 && completed < wonLog.IndexOf(HeadAfterWin, StringComparison.Ordinal), wonLog);
        Assert.DoesNotContain("Stage outcome: failed", wonLog);
        Assert.Equal(2, won!.Value.StageState);
        EndToEndTests.AssertDrawn(won.Value.Shot);

        var (lost, lostLog) = Play("head-first", aim, HeadFirstAngle, until: log => log.Contains(HeadFirst, StringComparison.Ordinal));
        Assert.True(lost != null, "No throw of the attempts broke the head first.\n" + aim + lostLog);
        Assert.DoesNotContain("Stage outcome: completed", lostLog);
        Assert.Equal(1, lost!.Value.StageState);
        // The reason stands on its red ribbon under the title.
        var ribbon = ScreenMap.Level(GameModes.Killer, ui => ui.panel_levelFailed?.Child("Card/Reason"));
        var shot = lost.Value.Shot;
        int red = shot.Count((int)ribbon.X - 300, (int)ribbon.Y - 8, 600, 16, (r, g, b) => r > 170 && g < 110 && b < 110);
        int white = shot.Count((int)ribbon.X - 200, (int)ribbon.Y - 10, 400, 20, (r, g, b) => r > 220 && g > 220 && b > 220);
        Assert.True(red > 300, $"the reason's ribbon is not drawn ({red} red pixels)");
        Assert.True(white > 40, $"the reason's text is not drawn ({white} white pixels)");
    }

    private const int Attempts = 5;

    private readonly record struct Result(PngImage Shot, int StageState);

    /// <summary>
    /// Plays Killer 2's first throw: the ring held for <see cref="TargetPower"/>, the arrow turned
    /// up to <paramref name="angle"/>, the tap to jump. Tries up to five fresh games until the log
    /// satisfies <paramref name="until"/>; returns the result panel then, and the last log.
    /// </summary>
    private (Result? Result, string Log) Play(string name, PointerAim aim, float angle, Func<string, bool> until)
    {
        string log = "";
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            using var host = new DesktopHost();
            int currency = GameStatics.Hold(() =>
            {
                using var profile = ProfileStore.Open(host.ProfilePath);
                GameData.UseStore(profile);
                var data = GameData.Instance;
                for (int i = 0; i < Stage - 1; i++) data.KillerStageCompleted = [i];
                data.KillerStageUnlocked = [Stage - 1];
                data.TutorialKiller = 1;
                data.TutorialStunt = 1;
                data.TutorialSwing = 1;
                profile.SetInt(StoredConsentPrompt.ConsentKey, 0);
                GameData.UseStore(new InMemoryKeyValueStore());
                return profile.GetInt(GameData.pref_currency, 0);
            });
            using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("one-outcome"), "--mode", "killer", "--stage", Stage.ToString());
            Assert.True(game.WaitForLog($"Stage {Stage} of killer picked", EndToEndTests.Short), game.Output + game.Log);
            // The preview ends on the HUD by itself.
            Thread.Sleep(7000);

            var ring = ScreenMap.Level(GameModes.Killer, ui => ui.startButton?.GameObject);
            var up = ScreenMap.Level(GameModes.Killer, ui => ui.rotateLeft?.GameObject);
            int holdMs = aim.HoldMs(TargetPower), aimMs = aim.AimMs(angle);
            game.Press(ring);
            Thread.Sleep(holdMs);
            game.Release();
            // The run-up takes a second; the slow-motion aim then lasts over three.
            Thread.Sleep(1600);
            game.Press(up);
            Thread.Sleep(aimMs);
            game.Release();
            Thread.Sleep(200);
            game.Tap(ring);
            // The kills come within half a second; their "-1"s rise and fly to the counters.
            Thread.Sleep(500);
            game.Shot($"{name}-attempt-{attempt}-minus-one");

            bool decided = game.WaitForLog("Stage outcome:", TimeSpan.FromSeconds(20));
            // The countdown (3 s and three labels) or the failure 2 s after the break, then the
            // panel, which pays the stage's earnings. Those are seconds of game time, which can fall
            // far behind the clock under load (a countdown still at "2" nine seconds after the
            // kill): wait for the payout, then for the panel's coins to land.
            if (decided) game.WaitForProfile(p => p.GetInt(GameData.pref_currency, 0) > currency, TimeSpan.FromSeconds(45));
            Thread.Sleep(3000);
            log = game.Log;
            bool wanted = decided && until(log);
            string note = aim.Learn(name, attempt, holdMs, aimMs, angle, log, wanted);
            output.WriteLine(note);
            if (wanted)
            {
                var shot = game.Shot($"{name}-result");
                Assert.False(game.HasExited, game.Output);
                int state = game.ReadProfile(p => int.Parse(p.GetString(GameData.pref_killerStages).Split(',')[Stage - 1]));
                return (new Result(shot, state), log);
            }
            game.Shot($"{name}-attempt-{attempt}");
        }
        return (null, log);
    }
}
