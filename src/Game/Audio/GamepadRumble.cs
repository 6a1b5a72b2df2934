using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The crunch felt in the hands: a connected gamepad rumbles on the big impacts the sound
/// controller plays (bones breaking, explosions, shocks), while the player's Vibration setting
/// is on. Pulses that overlap keep the stronger motor setting and the later end. Time is real
/// time, so slow motion does not stretch a rumble.
/// </summary>
public sealed class GamepadRumble : Component
{
    private float _until = -1f;
    private float _strength;

    /// <summary>Whether rumble may be felt at all: a pad is there and the setting is on.</summary>
    public bool CanRumble => GameData.Instance.VibrationState != 0 && World.Services.Get<IGamepad>() is { IsConnected: true };

    /// <summary>True while a pulse is running.</summary>
    public bool Rumbling => _until >= 0f;

    public void Pulse(float strength, float seconds)
    {
        if (!CanRumble || strength <= 0f || seconds <= 0f) return;
        float now = Clock.UnscaledTime;
        strength = Math.Clamp(strength, 0f, 1f);
        if (Rumbling && strength < _strength) strength = _strength;
        _strength = strength;
        _until = MathF.Max(_until, now + seconds);
        // The heavy motor carries the thump, the light one a little buzz on top.
        World.Services.Get<IGamepad>()!.SetVibration(strength, strength * 0.5f);
    }

    protected override void Update()
    {
        if (Rumbling && Clock.UnscaledTime >= _until) Stop();
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        if (!Rumbling) return;
        _until = -1f;
        _strength = 0f;
        World.Services.Get<IGamepad>()?.SetVibration(0f, 0f);
    }
}
