namespace Ragbones.Engine;

/// <summary>
/// The player's gamepad as far as the game uses it: whether one is connected, and its rumble
/// motors. The desktop host puts one in the world's services; headless worlds have none.
/// </summary>
public interface IGamepad
{
    bool IsConnected { get; }
    /// <summary>Motor strengths 0..1 (the heavy low motor, the light high one); 0 and 0 stops.</summary>
    void SetVibration(float low, float high);
}
