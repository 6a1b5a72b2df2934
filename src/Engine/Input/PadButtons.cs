namespace Ragbones.Engine;

/// <summary>
/// The buttons of a standard pad as the game reads them. <see cref="Up"/> to <see cref="Right"/>
/// are the d-pad, and the left stick pushed well over in that direction reads as the same button.
/// </summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    Start = 1 << 4,
    Back = 1 << 5,
    LeftShoulder = 1 << 6,
    RightShoulder = 1 << 7,
    Up = 1 << 8,
    Down = 1 << 9,
    Left = 1 << 10,
    Right = 1 << 11,
}

/// <summary>
/// One reading of the pad: whether one is there, the buttons held (d-pad in
/// <see cref="PadButtons.Up"/> to <see cref="PadButtons.Right"/>) and the left stick, each axis
/// -1..1 with y up.
/// </summary>
public readonly record struct GamepadState(bool Connected, PadButtons Buttons, float StickX = 0f, float StickY = 0f)
{
    public static readonly GamepadState Disconnected = default;
}

/// <summary>The device the player last pressed something on, for hints that name a key or a pad button.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}
