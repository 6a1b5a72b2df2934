using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Shows a settings row only while a gamepad is connected: on a desktop the Vibration setting
/// drives a pad's rumble, and without a pad it would switch nothing. Looked at when the panel
/// opens and twice a second while it is open, so plugging a pad in shows the row.
/// </summary>
public sealed class GamepadOnlyRow : Component
{
    public GameObject? row;
    private float _nextCheck;

    protected override void OnEnable() => Check();

    protected override void Update()
    {
        if (Clock.UnscaledTime < _nextCheck) return;
        Check();
    }

    private void Check()
    {
        _nextCheck = Clock.UnscaledTime + 0.5f;
        bool connected = World.Services.Get<IGamepad>() is { IsConnected: true };
        if (row != null && row.ActiveSelf != connected) row.SetActive(connected);
    }
}
