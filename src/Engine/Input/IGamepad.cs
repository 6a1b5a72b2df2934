namespace Ragbones.Engine;

/// <summary>
/// The player's gamepad as far as the game uses it: whether one is connected, what it holds, and
/// its rumble motors. The desktop host puts one in the world's services; headless worlds have none.
/// The world reads it once a frame into <see cref="InputState"/>, where the game sees its buttons.
/// </summary>
public interface IGamepad
{
    bool IsConnected { get; }
    /// <summary>The pad as it stands now. A pad that only rumbles reports its connection and no buttons.</summary>
    GamepadState Read() => new(IsConnected, PadButtons.None);
    /// <summary>Motor strengths 0..1 (the heavy low motor, the light high one); 0 and 0 stops.</summary>
    void SetVibration(float low, float high);
}
