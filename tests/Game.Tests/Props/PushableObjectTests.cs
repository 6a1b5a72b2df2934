using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>The cart and the truck of Parkour and Killer: choosing one launches a real object with the rider on it.</summary>
public sealed class PushableObjectTests
{
    [Theory]
    [InlineData(GameModes.Parkour, 1, "CART")]
    [InlineData(GameModes.Parkour, 1, "TRUCK")]
    [InlineData(GameModes.Killer, 1, "CART")]
    public void The_chosen_object_waits_out_of_the_world_then_carries_the_rider_off_at_the_jump(int mode, int stage, string name)
    {
        using var play = new LevelPlay(mode, stage);
        Assert.True(play.Opened);
        var gm = play.Level;
        play.Data.SelectedObject = Array.IndexOf(play.Data.ObjectNames, name);
        gm.ActivateCharacter();
        play.Step(2);
        var pushable = play.World.FindObjectOfType<PushableObject>();
        Assert.NotNull(pushable);
        Assert.Equal(name, pushable!.GameObject.Name);
        var body = pushable.body!;
        // The cart is driven as the level's vehicle body, the truck as its pushable object.
        Assert.Same(body, name == "CART" ? gm.temp_vheRB : gm.temp_rb_object);
        Assert.False(body.Simulated);

        Assert.True(play.Run.ReadyToThrow);
        var errors = new List<Exception>();
        play.World.ErrorRaised += errors.Add;
        play.Data.Power = 0.6f;
        gm.StartButton(true);
        gm.StartButton(false);
        Assert.True(play.StepUntil(() => gm.jumped || play.Run.Level?.stickmanAnimated?.directionArrow?.GameObject.ActiveInHierarchy == true, 6f));
        if (!gm.jumped) gm.forceCall();
        play.Step();
        Assert.True(pushable.placed);
        Assert.True(body.Simulated);
        float start = body.Position.X;
        var rider = gm.characterScript!.bodyParts.main!.GetComponent<Rigidbody>()!;
        // The floor lies just under the rider's lowest body as it takes the running figure's place.
        Assert.InRange(rider.Transform.Position.Y - pushable.Transform.Position.Y, 0.9f, 1.4f);
        play.StepSeconds(2.5f);
        Assert.True(body.Position.X - start > 2f, $"the {name} moved {body.Position.X - start:0.00} m");
        Assert.True(rider.Position.X - start > 1f, $"the rider moved {rider.Position.X - start:0.00} m");
        Assert.Empty(errors);
    }

    [Fact]
    public void Without_a_chosen_object_there_is_none_and_the_level_drives_nothing()
    {
        using var play = new LevelPlay(GameModes.Parkour, 1);
        play.Data.SelectedObject = 1;
        play.Level.ActivateCharacter();
        play.Data.SelectedObject = 0;
        play.Level.ActivateCharacter();
        play.Step(2);
        Assert.Null(play.World.FindObjectOfType<PushableObject>());
        Assert.Null(play.Level.temp_vheRB);
        Assert.Null(play.Level.temp_rb_object);
    }
}
