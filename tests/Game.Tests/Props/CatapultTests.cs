/*
 * Follows the pad through its cycle: catch, hold, throw, wait and re-arm. Each test opens a stage
 * with a post and a pad, pushes the rider off and steps until the pad reports Holding. From there
 * one test lets the throw happen, one makes the figure slip first, and one switches the pad off.
 * The launcher object going inactive marks the throwing frame, and its return marks the re-arm.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>The catapult pad in play: a figure dropped on it is caught, thrown at the throwing frame, and the pad re-arms.</summary>
public sealed class CatapultTests
{
    private static object Pad(float x, float powerY = 0.4f) =>
        new { prefab = "catapult", name = "pad", position = new[] { x, 0f }, @params = new { powerX = 0.4, powerY = powerY } };

    [Fact]
    public void A_figure_landing_on_the_pad_is_caught_thrown_up_and_the_pad_re_arms()
    {
        using var stages = new TestStages();
        using var play = PropStage.Open(stages, PropStage.Json(2f, 3f, Pad(2.6f)));
        var pad = play.World.FindObjectOfType<bounce>()!;
        PropStage.PushOff(play, 0.02f);
        Assert.True(play.StepUntil(() => pad.Holding, 3f), "the figure lands on the pad");
        Assert.True(pad.Holding);
        Assert.Same(pad.Transform, play.Level.jumpCharacter!.Transform.Parent);
        var body = play.Level.temp_rb!;
        // Must be read while the figure is still held, because the throw replaces the drag with
        // CaughtAngularDrag and the last check needs the figure's own value to compare with.
        float ownDrag = body.AngularDrag;
        Assert.All(play.Level.characterScript!.AllRigidbodies, rb => Assert.True(rb.ContinuousCollision));

        Assert.True(play.StepUntil(() => !pad.Launcher!.ActiveSelf, 1f), $"the throwing frame comes: clip {pad.anim!.CurrentClip} playing {pad.anim.IsPlaying} t {pad.anim.Time} active {pad.anim.IsActiveAndEnabled} launcher {pad.Launcher!.Name}");
        Assert.False(pad.Holding);
        Assert.Null(play.Level.jumpCharacter!.Transform.Parent);
        Assert.Equal(bounce.CaughtAngularDrag, body.AngularDrag);
        Assert.True(body.Velocity.Y > 10f, $"thrown up: {body.Velocity}");
        float peak = 0f;
        // Keeps the highest point over 60 steps, about one second, since the body may already be
        // falling when the loop ends.
        for (int i = 0; i < 60; i++) { play.Step(); peak = MathF.Max(peak, body.Position.Y); }
        Assert.True(peak > 3f, $"the figure flew {peak} m up");

        // Two things have to return together: the launcher is visible and the pad accepts a figure
        // again, within RearmDelay.
        Assert.True(play.StepUntil(() => pad.Launcher!.ActiveSelf && pad.canMakePlayerJump, bounce.RearmDelay));
        // Down again: the heavy drag the throw gave goes once the figure lands.
        Assert.True(play.StepUntil(() => body.AngularDrag == ownDrag, 6f), $"drag still {body.AngularDrag}");
    }

    [Fact]
    public void A_figure_leaving_the_pad_before_the_throw_is_not_thrown_and_the_pad_waits_until_it_has_gone()
    {
        using var stages = new TestStages();
        using var play = PropStage.Open(stages, PropStage.Json(2f, 3f, Pad(2.6f)));
        var pad = play.World.FindObjectOfType<bounce>()!;
        PropStage.PushOff(play, 0.02f);
        Assert.True(play.StepUntil(() => pad.Holding, 3f));
        // A foot flies up into the pad's zone before the throw.
        var foot = play.Level.characterScript!.bodyParts.footClose!.GetComponent<Collider>()!;
        // Calls the trigger by hand, so the slip does not depend on how the limbs happen to swing.
        // It sets leftCollider, and the throwing frame then releases the figure without the push.
        pad.OnTriggerEnter(foot);
        Assert.True(pad.leftCollider);
        var body = play.Level.temp_rb!;
        Assert.True(play.StepUntil(() => !pad.Launcher!.ActiveSelf, 1f));
        Assert.True(body.Velocity.Y < 5f, $"a slipped figure is not thrown: {body.Velocity}");
        Assert.Null(play.Level.jumpCharacter!.Transform.Parent);
        // Past the re-arm delay the pad still waits: the foot is in its zone.
        play.StepSeconds(bounce.RearmDelay + 0.2f);
        Assert.False(pad.canMakePlayerJump);
        Assert.False(pad.Launcher!.ActiveSelf);
        // The delay has already run out, so the foot's exit alone must re-arm the pad, at once and
        // without another step.
        pad.OnTriggerExit(foot);
        Assert.True(pad.canMakePlayerJump);
        Assert.True(pad.Launcher!.ActiveSelf);
    }

    [Fact]
    public void A_pad_switched_off_while_it_holds_the_figure_lets_it_go()
    {
        using var stages = new TestStages();
        using var play = PropStage.Open(stages, PropStage.Json(2f, 3f, Pad(2.6f)));
        var pad = play.World.FindObjectOfType<bounce>()!;
        PropStage.PushOff(play, 0.02f);
        Assert.True(play.StepUntil(() => pad.Holding, 3f));
        // The figure is a child of the pad while held, so unless it is let go here it would be
        // switched off along with the pad.
        pad.GameObject.SetActive(false);
        Assert.Null(play.Level.jumpCharacter!.Transform.Parent);
    }
}
