/*
 * Counts entries in the world's audio history to check that booster and catapult sounds play once
 * per event, and that a decided stage keeps the boost button hidden. The booster tests fit one
 * from its menu button, launch with a press and release of the start button, and then start burns.
 * The catapult test drops the figure on a pad and compares the count before and after the throw.
 * Each test opens and disposes its own level.
 */
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>The copter whirs on each burst, the rocket roars on its one burn and the catapult twangs at its throw, through the sound controller.</summary>
public sealed class BoosterSoundTests
{
    private static int Plays(LevelPlay play, string clip) => play.World.Audio.History.Count(r => r.Clip == clip);

    private static void Launch(LevelPlay play, float power = 0.6f)
    {
        play.Data.Power = power;
        play.Level.StartButton(true);
        play.Level.StartButton(false);
        play.Step();
    }

    [Theory]
    [InlineData("copter", "copterWhir", 3)]
    [InlineData("rocket", "rocketRoar", 1)]
    public void Each_burn_plays_its_own_sound_once_and_a_press_that_burns_nothing_plays_none(string booster, string clip, int burns)
    {
        using var play = new LevelPlay(GameModes.Dismount, 1);
        Assert.True(play.Opened);
        (booster == "copter" ? play.Ui.btn_bambocopter : play.Ui.btn_rocket)!.OnClick.Invoke();
        Launch(play);
        Assert.Equal(0, Plays(play, clip));
        var manager = play.Level.characterScript!.GetComponent<BoosterManagment>()!;
        var fitted = booster == "copter" ? manager.bamboocopter! : manager.rocket!;
        // More presses than burns: a press during a burn, and the presses after the last.
        Action burn = booster == "copter" ? fitted.BambooCoptorPhysics : fitted.RocketPhysics;
        for (int press = 0; press < burns + 2; press++)
        {
            burn();
            // The repeated call lands while a burn just started is still running, so it must not
            // add a sound. With the copter's 3 burns the five rounds expect totals of 1, 2, 3, 3,
            // 3; with the rocket's single burn the three rounds expect 1, 1, 1.
            burn();
            Assert.Equal(Math.Min(press + 1, burns), Plays(play, clip));
            // Waits 0.1 s past the burn, so the next round's first call does not fall inside it.
            play.StepSeconds(fitted.time + 0.1f);
        }
        Assert.Equal(burns, Plays(play, clip));
        Assert.Equal(0, Plays(play, booster == "copter" ? "rocketRoar" : "copterWhir"));
    }

    [Fact]
    public void The_catapult_twangs_at_its_throw_and_not_before()
    {
        using var stages = new TestStages();
        var pad = new { prefab = "catapult", name = "pad", position = new[] { 2.6f, 0f }, @params = new { powerX = 0.4, powerY = 0.4 } };
        using var play = PropStage.Open(stages, PropStage.Json(2f, 3f, pad));
        var catapult = play.World.FindObjectOfType<bounce>()!;
        PropStage.PushOff(play, 0.02f);
        Assert.True(play.StepUntil(() => catapult.Holding, 3f));
        Assert.Equal(0, Plays(play, "catapultTwang"));
        Assert.True(play.StepUntil(() => !catapult.Launcher!.ActiveSelf, 1f));
        Assert.Equal(1, Plays(play, "catapultTwang"));
    }

    [Fact]
    public void The_boost_button_goes_when_the_stage_is_decided_and_a_burst_ending_after_does_not_bring_it_back()
    {
        using var play = new LevelPlay(GameModes.Dismount, 1);
        play.Ui.btn_bambocopter!.OnClick.Invoke();
        Launch(play);
        var boost = play.Ui.btn_boost!.GameObject;
        Assert.True(boost.ActiveSelf);
        play.Ui.btn_boost.OnClick.Invoke();
        // The stage is decided while the burst still runs. The end of a burst normally shows the
        // button again, so the wait must reach past copter.time to prove that it stays hidden.
        play.Data.GameOver = true;
        var copter = play.Level.characterScript!.GetComponent<BoosterManagment>()!.bamboocopter!;
        play.StepSeconds(copter.time + 0.2f);
        Assert.False(copter.bambooTemp);
        Assert.False(boost.ActiveSelf);
    }
}
