/*
 * Exercises the copter and the rocket through the same controls a player has: a menu button fits
 * one, the start button launches the rider, and the boost button, key or pad fires it. The tests
 * read the booster's own flags and counter together with the chest's velocity, so both the
 * bookkeeping and the push are checked. Boosters.isBooster is static and shared between levels,
 * which is why one test sets it before opening a level. The blast's falloff is measured apart from
 * any level, on a single body in a headless world, and the last test compares whole probe runs.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>The bamboocopter and the rocket on the Dismount rider, fitted from the booster menu and fired with the boost button.</summary>
public sealed class BoosterTests
{
    /// <summary>
    /// Reads both boosters from the manager on the rider. They can be fetched before either is
    /// fitted, since an unfitted booster is only an inactive object.
    /// </summary>
    private static (Boosters copter, Boosters rocket) Rig(LevelPlay play)
    {
        var manager = play.Level.characterScript!.GetComponent<BoosterManagment>()!;
        return (manager.bamboocopter!, manager.rocket!);
    }

    /// <summary>
    /// Power has to be set before the start button goes down and up again, as that release launches
    /// with it. The closing step lets the launch take effect before a test looks at the buttons.
    /// </summary>
    private static void Launch(LevelPlay play, float power = 0.6f)
    {
        play.Data.Power = power;
        play.Level.StartButton(true);
        play.Level.StartButton(false);
        play.Step();
    }

    private static GameObject Boost(LevelPlay play) => play.Ui.btn_boost!.GameObject;

    [Fact]
    public void The_bamboocopter_gives_exactly_three_bursts_and_the_fourth_press_hides_the_button_for_good()
    {
        using var play = new LevelPlay(GameModes.Dismount, 1);
        Assert.True(play.Opened);
        var (copter, rocket) = Rig(play);
        Assert.False(copter.GameObject.ActiveSelf);
        Assert.False(Boost(play).ActiveSelf);

        play.Ui.btn_bambocopter!.OnClick.Invoke();
        Assert.True(copter.GameObject.ActiveSelf);
        Assert.False(rocket.GameObject.ActiveSelf);
        Assert.True(Boosters.isBooster);
        Launch(play);
        Assert.True(Boost(play).ActiveInHierarchy, "the launch shows the boost button when a booster is fitted");
        Assert.False(LevelPlay.Shown(play.Ui.btn_boosterMenu!.GameObject));

        var chest = copter.PushedBody!;
        for (int burst = 1; burst <= Boosters.BambooBursts; burst++)
        {
            // Taken before the press, so each burst is judged against the speed the chest had just
            // then and not against the launch.
            float before = chest.Velocity.Y;
            play.Ui.btn_boost!.OnClick.Invoke();
            Assert.True(copter.bambooTemp);
            Assert.False(Boost(play).ActiveSelf, "the button hides while a burst lasts");
            Assert.Equal(burst, copter.buttonTemper);
            // Halfway through, the burst is still pushing; a reading after its end would mix in
            // the fall that follows.
            play.StepSeconds(copter.time * 0.5f);
            Assert.True(chest.Velocity.Y > before, $"burst {burst} lifts the chest: {before} -> {chest.Velocity.Y}");
            // Half the burst has already passed, so a limit of one full copter.time leaves half a
            // burst of slack.
            Assert.True(play.StepUntil(() => !copter.bambooTemp, copter.time));
            Assert.True(Boost(play).ActiveSelf, $"after burst {burst} the button is back");
        }

        // The listener is invoked directly, so this press arrives even though all three bursts are
        // spent. It must start nothing and leave the counter at BambooBursts, and the two-second
        // wait shows that no late timer brings the button back.
        play.Ui.btn_boost!.OnClick.Invoke();
        Assert.False(copter.bambooTemp);
        Assert.Equal(Boosters.BambooBursts, copter.buttonTemper);
        play.StepSeconds(2f);
        Assert.False(Boost(play).ActiveSelf);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void The_boost_key_and_the_pad_button_fire_a_bamboocopter_burst_as_the_button_does(string device)
    {
        var pad = new FakeGamepad();
        // The fake pad is registered through the services callback while the level is being built,
        // so the game reads its buttons in place of a real device.
        using var play = new LevelPlay(GameModes.Dismount, 1, services: w => w.Services.Set<IGamepad>(pad));
        Assert.True(play.Opened);
        var (copter, _) = Rig(play);
        // Holds the key or pad button for one step and leaves it up for the next, so that each
        // call counts as a fresh press. Without the second step two calls in a row would look like
        // one long hold.
        void Press()
        {
            if (device == "key") play.World.Input.PressKey(KeyBindings.Current.KeyFor(KeyAction.Boost));
            else pad.Buttons |= PadBindings.ButtonFor(KeyAction.Boost);
            play.Step();
            if (device == "key") play.World.Input.ReleaseKey(KeyBindings.Current.KeyFor(KeyAction.Boost));
            else pad.Buttons &= ~PadBindings.ButtonFor(KeyAction.Boost);
            play.Step();
        }

        // Before the launch the button is down: the key fires nothing.
        play.Ui.btn_bambocopter!.OnClick.Invoke();
        Press();
        Assert.Equal(0, copter.buttonTemper);

        Launch(play);
        var chest = copter.PushedBody!;
        float before = chest.Velocity.Y;
        Press();
        Assert.True(copter.bambooTemp, "the press started a burst");
        Assert.Equal(1, copter.buttonTemper);
        play.StepSeconds(copter.time * 0.5f);
        Assert.True(chest.Velocity.Y > before, $"the burst lifts the chest: {before} -> {chest.Velocity.Y}");

        // A second press during the burst, while the button is hidden, is not a second burst.
        Press();
        // The counter is the proof here: bambooTemp would be true whether the press was ignored or
        // had started a new burst.
        Assert.Equal(1, copter.buttonTemper);
        Assert.True(play.StepUntil(() => !copter.bambooTemp, copter.time));
        Press();
        Assert.Equal(2, copter.buttonTemper);
    }

    [Fact]
    public void Picking_one_booster_puts_the_other_away_and_a_booster_of_the_wrong_kind_ignores_the_call()
    {
        using var play = new LevelPlay(GameModes.Dismount, 1);
        Assert.True(play.Opened);
        var (copter, rocket) = Rig(play);
        var ui = play.Ui;
        // Listeners on the button before any booster is fitted (the run's recorder).
        int before = ui.btn_boost!.OnClick.ListenerCount;

        ui.btn_rocket!.OnClick.Invoke();
        Assert.True(rocket.GameObject.ActiveSelf);
        Assert.False(copter.GameObject.ActiveSelf);
        Assert.True(Boosters.isBooster);

        ui.btn_bambocopter!.OnClick.Invoke();
        Assert.True(copter.GameObject.ActiveSelf);
        Assert.False(rocket.GameObject.ActiveSelf);
        // Switching the rocket off clears the flag; the copter being fitted must set it again.
        Assert.True(Boosters.isBooster);
        // Only the copter answers the boost button now.
        Assert.Equal(before + 1, ui.btn_boost.OnClick.ListenerCount);

        // Each call asks a booster to enable itself as the other kind. The active objects and the
        // listener count must stay as they were, or one press of the boost button would reach two
        // boosters.
        copter.EnableRocket();
        rocket.EnableBamboocopter();
        Assert.False(rocket.GameObject.ActiveSelf);
        Assert.True(copter.GameObject.ActiveSelf);
        Assert.Equal(before + 1, ui.btn_boost.OnClick.ListenerCount);
    }

    [Fact]
    public void A_fitted_flag_from_the_scene_before_does_not_show_the_boost_button()
    {
        // Stands in for a level that ended with a booster fitted: the static flag is still true
        // when the next level opens, yet nothing is fitted there, so the launch must leave the
        // button hidden.
        Boosters.isBooster = true;
        using var play = new LevelPlay(GameModes.Dismount, 1);
        Assert.True(play.Opened);
        Launch(play);
        Assert.False(Boost(play).ActiveSelf);
    }

    /// <summary>Chest speed along x one second into the flight, with the rocket burning (or not).</summary>
    private static (float speedX, Boosters rocket) FlyWithRocket(bool fire)
    {
        // Both runs share the stage and the low power of 0.3, so the rocket is the only difference
        // between the two speeds. The returned rocket belongs to a level that is disposed on
        // return, and the caller discards it.
        using var play = new LevelPlay(GameModes.Dismount, 1);
        Assert.True(play.Opened);
        var (_, rocket) = Rig(play);
        if (fire) play.Ui.btn_rocket!.OnClick.Invoke();
        Launch(play, 0.3f);
        if (fire)
        {
            play.Ui.btn_boost!.OnClick.Invoke();
            Assert.True(rocket.rocketTemp);
            Assert.False(Boost(play).ActiveSelf);
        }
        // Stops at nine tenths of the burn, before the rocket blows off, so the blast's push does
        // not enter the reading. The plain run waits for the same span.
        play.StepSeconds(rocket.time * 0.9f);
        return (play.Level.characterScript!.bodyParts.bodyUpper2!.GetComponent<Rigidbody>()!.Velocity.X, rocket);
    }

    [Fact]
    public void A_fitted_rocket_drives_the_rider_forward()
    {
        var (plain, _) = FlyWithRocket(false);
        var (boosted, _) = FlyWithRocket(true);
        Assert.True(boosted > plain + 5f, $"the rocket's burn should add forward speed: {plain} without, {boosted} with");
    }

    [Fact]
    public void The_rocket_burns_once_then_blows_off()
    {
        using var play = new LevelPlay(GameModes.Dismount, 1);
        Assert.True(play.Opened);
        var (_, rocket) = Rig(play);
        play.Ui.btn_rocket!.OnClick.Invoke();
        Launch(play);
        play.Ui.btn_boost!.OnClick.Invoke();
        // The rocket switches its own object off when the burn ends, which makes that the sign of
        // the blast; 0.2 s is allowed for the timer to run over.
        Assert.True(play.StepUntil(() => !rocket.GameObject.ActiveSelf, rocket.time + 0.2f));
        Assert.False(rocket.rocketTemp);
        Assert.False(Boosters.isBooster);
        // Either condition will do, because particles can outlive the moment the effect stops
        // playing.
        Assert.True(rocket.blast!.IsPlaying || rocket.blast.LiveCount > 0, "the blast plays on the chest");
        // A press after the blast (the button is hidden, but the call may still come) does nothing.
        rocket.RocketPhysics();
        Assert.False(rocket.rocketTemp);
        Assert.False(Boost(play).ActiveSelf);
    }

    // A lone chest body, weightless and still, with a rocket at the given offset: the blast alone moves it.
    private static Vector2 BlastFrom(Vector2 offset, float force, float radius)
    {
        // Gravity and both thrust settings are zero, so any velocity at the end comes from the
        // blast. The rocket is a child of the body, and its local offset sets the distance the
        // blast is measured over.
        var host = new HeadlessHost(new World(5));
        var body = host.World.CreateObject("chest").AddComponent<Rigidbody>(b => { b.GravityScale = 0f; b.Mass = 1f; });
        var rocket = host.World.CreateObject("rocket", body.Transform);
        rocket.Transform.LocalPosition = new Vector3(offset, 0f);
        var booster = rocket.AddComponent<Boosters>(b =>
        {
            b.playerBoosters = boosters.rocekt;
            b.forceMultiplier = 0;
            b.forwardForce = 0f;
            b.time = 0.1f;
            b.blastForce = force;
            b.blastRadius = radius;
        });
        host.Step();
        booster.RocketPhysics();
        // A burn of 0.1 s is about 6 steps of 1/60 s, so 30 is only a bound that stops a rocket
        // that never blows off from hanging the test.
        for (int i = 0; i < 30 && rocket.ActiveSelf; i++) host.Step();
        Assert.False(rocket.ActiveSelf);
        // The blast adds a force, which turns into velocity only when physics runs again.
        host.Step();
        return body.Velocity;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(5f, 0f)]
    [InlineData(7f, 0f)]
    public void The_rocket_blast_is_full_at_the_rocket_and_nothing_from_five_metres(float distance, float share)
    {
        // Force 60 over one step of 1/60 s, the push as long as the radius: full force gives 5 m/s.
        var v = BlastFrom(new Vector2(-distance, 0f), 60f, 5f);
        // The share is 1 - distance / 5: at 2.5 m it is 0.5, giving 2.5 m/s. The rocket sits on
        // the negative x side, so the push must point along +x; at distance 0 only the length is
        // checked.
        Assert.Equal(5f * share, v.Length(), 2);
        if (distance > 0f && share > 0f) Assert.True(v.X > 0f, "away from the rocket");
    }

    [Fact]
    public void The_probe_presses_the_boost_button_at_the_times_given_and_the_copter_keeps_the_rider_up_longer()
    {
        var plain = StageProbe.Run(GameModes.Dismount, 1, new ProbeLaunch(0.5f, 0f));
        var lifted = StageProbe.Run(GameModes.Dismount, 1, new ProbeLaunch(0.5f, 0f, Booster: ProbeBooster.Copter, BoostTimes: "0.3;1.5;2.7"));
        Assert.NotEqual(ProbeResult.Unplayable, lifted.Result);
        Assert.True(lifted.AirTime > plain.AirTime + 1f, $"air time {plain.AirTime} without, {lifted.AirTime} with three bursts");
        // Presses sorts the times and drops what it can't read: "1.5;0.3;x;2.7" gives 0.3, 1.5,
        // 2.7.
        Assert.Equal([0.3f, 1.5f, 2.7f], new ProbeLaunch(0f, 0f, BoostTimes: "1.5;0.3;x;2.7").Presses());
    }
}
