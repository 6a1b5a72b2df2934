/*
 * Drives a world with a scripted pad and checks what its input reports after each frame. A test
 * sets the pad's State and then runs a frame, since that is when the pad is read; pressed,
 * released, lost and found come from comparing that reading with the frame before. Make supplies a
 * world that has already seen the pad connected and idle, so the first change a test makes is a
 * clean edge.
 */
using Ragbones.Engine;

namespace Ragbones.Engine.Tests;

/// <summary>The pad as the world reads it each frame: edges, the stick as directions, focus and unplugging.</summary>
public sealed class GamepadInputTests
{
    /// <summary>
    /// Starts connected with nothing held. Tests replace State as a whole, and IsConnected follows
    /// from it, so the two cannot disagree.
    /// </summary>
    private sealed class Pad : IGamepad
    {
        public GamepadState State { get; set; } = new(true, PadButtons.None);
        public bool IsConnected => State.Connected;
        public GamepadState Read() => State;
        public void SetVibration(float low, float high) { }
    }

    private static (World World, Pad Pad) Make()
    {
        var world = new World(1);
        var pad = new Pad();
        world.Services.Set<IGamepad>(pad);
        // Uses up the frame in which the pad is first noticed, so a test does not begin in the
        // middle of a connection.
        world.RunFrame(1f / 60f);
        return (world, pad);
    }

    [Fact]
    public void A_button_is_pressed_once_held_while_down_and_released_once()
    {
        var (world, pad) = Make();
        var input = world.Input;
        pad.State = new(true, PadButtons.A | PadButtons.Up);
        world.RunFrame(1f / 60f);
        Assert.True(input.WasPadPressed(PadButtons.A));
        Assert.True(input.WasPadPressed(PadButtons.Up));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        // State is left unchanged, so this frame has no press edge, only the hold.
        world.RunFrame(1f / 60f);
        Assert.False(input.WasPadPressed(PadButtons.A));
        Assert.True(input.IsPadHeld(PadButtons.A));
        pad.State = new(true, PadButtons.Up);
        world.RunFrame(1f / 60f);
        Assert.True(input.WasPadReleased(PadButtons.A));
        Assert.False(input.IsPadHeld(PadButtons.A));
        Assert.True(input.IsPadHeld(PadButtons.Up));
        // A key press makes the keyboard the device in use again.
        input.PressKey(Microsoft.Xna.Framework.Input.Keys.S);
        // Up is still held on the pad during this frame, so a button merely kept down must not
        // outweigh a fresh key press.
        world.RunFrame(1f / 60f);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
    }

    // The stick goes over at 0.5 and comes back under 0.3, so a thumb resting near the line does not flicker.
    [Fact]
    public void The_stick_reads_as_a_direction_with_a_gap_between_pressing_and_letting_go()
    {
        var (world, pad) = Make();
        (float Y, bool Up, bool Down)[] steps =
        [
            (0.4f, false, false), (0.6f, true, false), (0.4f, true, false), (0.31f, true, false), (0.29f, false, false),
            (0.45f, false, false), (-0.6f, false, true), (-0.35f, false, true), (0.6f, true, false), (float.NaN, false, false),
        ];
        // The order of the steps is part of the test, because the reading depends on the previous
        // one: 0.4 is neutral at first but still Up after 0.6. The step from -0.35 to 0.6 swaps
        // Down for Up within one frame, and NaN reads as a centred stick.
        foreach (var (y, up, down) in steps)
        {
            pad.State = new(true, PadButtons.None, 0f, y);
            world.RunFrame(1f / 60f);
            Assert.True(up == world.Input.IsPadHeld(PadButtons.Up), $"Up at {y}");
            Assert.True(down == world.Input.IsPadHeld(PadButtons.Down), $"Down at {y}");
        }
        // The d-pad and the stick are one button: letting go of one keeps it held by the other.
        pad.State = new(true, PadButtons.Left, -0.9f, 0f);
        world.RunFrame(1f / 60f);
        // Only the d-pad lets go; the stick stays at -0.9, well past the threshold.
        pad.State = new(true, PadButtons.None, -0.9f, 0f);
        world.RunFrame(1f / 60f);
        Assert.True(world.Input.IsPadHeld(PadButtons.Left));
        Assert.False(world.Input.WasPadReleased(PadButtons.Left));
    }

    [Fact]
    public void Away_from_the_window_the_pad_holds_nothing_and_unplugging_it_is_seen_once()
    {
        var (world, pad) = Make();
        var input = world.Input;
        Assert.True(input.PadConnected);
        pad.State = new(true, PadButtons.A);
        world.RunFrame(1f / 60f);
        // The pad still reports A here, so the release comes from the lost focus alone.
        input.SetFocus(false);
        world.RunFrame(1f / 60f);
        Assert.True(input.WasPadReleased(PadButtons.A));
        Assert.False(input.IsPadHeld(PadButtons.A));
        input.SetFocus(true);
        world.RunFrame(1f / 60f);
        Assert.True(input.WasPadPressed(PadButtons.A));   // still down when the window came back

        pad.State = GamepadState.Disconnected;
        world.RunFrame(1f / 60f);
        Assert.True(input.PadLost);
        Assert.False(input.PadConnected);
        Assert.True(input.WasPadReleased(PadButtons.A));
        // Losing the pad hands the device back to the keyboard without a key being pressed.
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // PadLost lasts a single frame, even though the pad stays away.
        world.RunFrame(1f / 60f);
        Assert.False(input.PadLost);
        pad.State = new(true, PadButtons.None);
        world.RunFrame(1f / 60f);
        Assert.True(input.PadFound);
    }

    [Fact]
    public void A_world_without_a_pad_service_has_no_pad()
    {
        var world = new World(1);
        world.RunFrame(1f / 60f);
        Assert.False(world.Input.PadConnected);
        // A pad that was never there does not count as lost.
        Assert.False(world.Input.PadLost);
    }
}
