/*
 * Feeds hand-made device readings through DesktopInput into a world's input and checks the engine
 * state that comes out, without a window or real devices. Each call to Frame is one reading
 * followed by one world step, and the input and world live for a whole test, so every expectation
 * depends on the frames before it. A separate class checks how a MonoGame pad state converts to
 * the engine's own.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Desktop.Tests;

public class DesktopInputTests
{
    private readonly World _world = new();
    private readonly DesktopInput _input = new();

    /// <summary>
    /// Applies the reading before the world steps, as one frame of 1/60 s. Defaults describe an
    /// idle, focused window, and wheel is the running total, not the turn since the last frame.
    /// </summary>
    private void Frame(Keys[] keys, int x = 100, int y = 50, bool left = false, bool focused = true, int wheel = 0)
    {
        _input.Apply(_world.Input, keys, new Point(x, y), left, focused, wheel);
        _world.RunFrame(1f / 60f);
    }

    [Fact]
    public void TheWheelTurnsInNotchesAndTheWindowSaysWhenItLosesAndRegainsTheFocus()
    {
        Frame([], wheel: 360);                 // the first reading is only the baseline
        Assert.Equal(0f, _world.Input.ScrollDelta);
        // The total falls from 360 to 120, and at 120 units a notch that is -240 / 120 = -2.
        Frame([], wheel: 120);
        Assert.Equal(-2f, _world.Input.ScrollDelta);
        Frame([], wheel: 120);
        Assert.Equal(0f, _world.Input.ScrollDelta);

        Frame([], focused: false, wheel: 480);  // turned while away: not a scroll
        Assert.True(_world.Input.FocusLost);
        Assert.False(_world.Input.HasFocus);
        Assert.Equal(0f, _world.Input.ScrollDelta);
        // Still unfocused: FocusLost marks only the frame of the change, while HasFocus carries
        // the lasting state.
        Frame([], focused: false, wheel: 480);
        Assert.False(_world.Input.FocusLost);
        // Gives 600 - 480 = 120, one notch. The total read while unfocused became the new
        // baseline; measured from the earlier 120 it would have been four.
        Frame([], wheel: 600);
        Assert.True(_world.Input.FocusGained);
        Assert.True(_world.Input.HasFocus);
        Assert.Equal(1f, _world.Input.ScrollDelta);
    }

    [Fact]
    public void KeysArePressedOnceAndReleasedOnce()
    {
        Frame([Keys.Space]);
        Assert.True(_world.Input.WasKeyPressed(Keys.Space));
        Frame([Keys.Space, Keys.A]);
        Assert.False(_world.Input.WasKeyPressed(Keys.Space));
        Assert.True(_world.Input.IsKeyHeld(Keys.Space));
        Assert.True(_world.Input.WasKeyPressed(Keys.A));
        Frame([Keys.A]);
        Assert.True(_world.Input.WasKeyReleased(Keys.Space));
        Assert.True(_world.Input.IsKeyHeld(Keys.A));
    }

    [Fact]
    public void TheLeftButtonIsAFingerThatPressesDragsAndLifts()
    {
        Frame([], 10, 20, left: true);
        Assert.True(_world.Input.PointerPressed);
        Assert.Equal(new Vector2(10, 20), _world.Input.PointerPosition);
        // The delta is measured from the previous frame's position: (40 - 10, 60 - 20) = (30, 40).
        Frame([], 40, 60, left: true);
        Assert.True(_world.Input.PointerHeld);
        Assert.Equal(new Vector2(30, 40), _world.Input.PointerDelta);
        Frame([], 40, 60, left: false);
        Assert.True(_world.Input.PointerReleased);
        Assert.False(_world.Input.PointerHeld);
        // Another quick press where the first one began is a double click.
        Frame([], 10, 20, left: true);
        Assert.Equal(2, _world.Input.ClickCount);
    }

    [Fact]
    public void LosingFocusLetsGoOfEverything()
    {
        Frame([Keys.LeftShift, Keys.D], left: true);
        // The keys and button are still reported as down, so the releases come from the lost focus
        // alone.
        Frame([Keys.LeftShift, Keys.D], left: true, focused: false);
        Assert.True(_world.Input.WasKeyReleased(Keys.LeftShift));
        Assert.True(_world.Input.WasKeyReleased(Keys.D));
        Assert.True(_world.Input.PointerReleased);
        // A release lasts one frame, so D must not be reported again.
        Frame([], focused: false);
        Assert.False(_world.Input.WasKeyReleased(Keys.D));
    }

    /// <summary>
    /// Either Alt key counts, in either order with Enter; neither key is enough alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { Keys.F11 }, true)]
    [InlineData(new[] { Keys.LeftAlt, Keys.Enter }, true)]
    [InlineData(new[] { Keys.Enter, Keys.RightAlt }, true)]
    [InlineData(new[] { Keys.Enter }, false)]
    [InlineData(new[] { Keys.LeftAlt }, false)]
    public void F11AndAltEnterAskForFullscreen(Keys[] keys, bool toggles)
    {
        Frame(keys);
        Assert.Equal(toggles, _input.FullscreenToggleRequested);
        Frame(keys); // still held: no second toggle
        Assert.False(_input.FullscreenToggleRequested);
    }
}

public class MonoGamePadTests
{
    [Fact]
    public void MonoGames_pad_reading_becomes_the_engines_buttons_and_stick()
    {
        // The pad directions are given as up, down, left, right, so Down and Left are pressed and
        // must join the four buttons in one flag set.
        var state = new GamePadState(new GamePadThumbSticks(new Vector2(-0.25f, 0.75f), Vector2.Zero), new GamePadTriggers(0f, 0f),
            new GamePadButtons(Buttons.A | Buttons.X | Buttons.Start | Buttons.RightShoulder), new GamePadDPad(ButtonState.Released, ButtonState.Pressed, ButtonState.Pressed, ButtonState.Released));
        var read = MonoGamePad.Convert(state);
        Assert.True(read.Connected);
        Assert.Equal(PadButtons.A | PadButtons.X | PadButtons.Start | PadButtons.RightShoulder | PadButtons.Down | PadButtons.Left, read.Buttons);
        Assert.Equal(-0.25f, read.StickX, 3);
        Assert.Equal(0.75f, read.StickY, 3);
        Assert.Equal(GamepadState.Disconnected, MonoGamePad.Convert(GamePadState.Default));
    }
}
