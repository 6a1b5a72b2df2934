using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// The player's gamepad through MonoGame: the first pad SDL knows of, read once a frame into the
/// engine's plain <see cref="GamepadState"/>, and rumbled; a pad without motors just ignores the
/// rumble. A pad plugged in later, or in place of one pulled out, is found by the next reading.
/// </summary>
public sealed class MonoGamePad : IGamepad
{
    private const int Slots = 4;
    private PlayerIndex _index = PlayerIndex.One;
    private bool _connected;

    public bool IsConnected
    {
        get
        {
            try { return GamePad.GetCapabilities(_index).IsConnected; }
            catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException) { return false; }
        }
    }

    public GamepadState Read()
    {
        try
        {
            var state = GamePad.GetState(_index);
            if (!state.IsConnected)
            {
                // The pad in use went away, or there was none: take the first one there is.
                for (int i = 0; i < Slots && !state.IsConnected; i++)
                {
                    var other = GamePad.GetState((PlayerIndex)i);
                    if (!other.IsConnected) continue;
                    _index = (PlayerIndex)i;
                    state = other;
                }
            }
            if (state.IsConnected != _connected)
            {
                _connected = state.IsConnected;
                Log.Info(_connected ? $"Gamepad connected: {Name()}" : "Gamepad disconnected");
            }
            return Convert(state);
        }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException) { return GamepadState.Disconnected; }
    }

    private string Name()
    {
        var name = GamePad.GetCapabilities(_index).DisplayName;
        return string.IsNullOrWhiteSpace(name) ? "a pad with no name" : name;
    }

    /// <summary>MonoGame's reading as the engine's plain state.</summary>
    public static GamepadState Convert(GamePadState state)
    {
        if (!state.IsConnected) return GamepadState.Disconnected;
        var b = PadButtons.None;
        var buttons = state.Buttons;
        if (buttons.A == ButtonState.Pressed) b |= PadButtons.A;
        if (buttons.B == ButtonState.Pressed) b |= PadButtons.B;
        if (buttons.X == ButtonState.Pressed) b |= PadButtons.X;
        if (buttons.Y == ButtonState.Pressed) b |= PadButtons.Y;
        if (buttons.Start == ButtonState.Pressed) b |= PadButtons.Start;
        if (buttons.Back == ButtonState.Pressed) b |= PadButtons.Back;
        if (buttons.LeftShoulder == ButtonState.Pressed) b |= PadButtons.LeftShoulder;
        if (buttons.RightShoulder == ButtonState.Pressed) b |= PadButtons.RightShoulder;
        var dpad = state.DPad;
        if (dpad.Up == ButtonState.Pressed) b |= PadButtons.Up;
        if (dpad.Down == ButtonState.Pressed) b |= PadButtons.Down;
        if (dpad.Left == ButtonState.Pressed) b |= PadButtons.Left;
        if (dpad.Right == ButtonState.Pressed) b |= PadButtons.Right;
        var stick = state.ThumbSticks.Left;
        return new GamepadState(true, b, stick.X, stick.Y);
    }

    public void SetVibration(float low, float high)
    {
        try { GamePad.SetVibration(_index, Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f)); }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException) { /* no pad, no rumble */ }
    }
}
