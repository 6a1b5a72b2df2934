/*
 * Checks the gamepad rumble and the settings row that belongs to it, using a fake pad registered
 * as the world's IGamepad service. The sound controller starts the motors on a bone crack or an
 * explosion and stops them after a short time, so the tests step the host and then look at the
 * last command the pad received.
 */
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>A gamepad that keeps what its motors were told, and holds the buttons and stick a test sets.</summary>
internal sealed class FakeGamepad : IGamepad
{
    public bool IsConnected { get; set; } = true;
    public PadButtons Buttons { get; set; }
    public float StickX { get; set; }
    public float StickY { get; set; }
    /// <summary>
    /// An unplugged pad reports no buttons, but the stick values are passed on as they were set.
    /// </summary>
    public GamepadState Read() => new(IsConnected, IsConnected ? Buttons : PadButtons.None, StickX, StickY);
    public List<(float Low, float High)> Calls { get; } = new();
    /// <summary>
    /// The last command is what the motors are doing now, and before any command they count as
    /// still.
    /// </summary>
    public (float Low, float High) Motors => Calls.Count > 0 ? Calls[^1] : (0f, 0f);
    public void SetVibration(float low, float high) => Calls.Add((low, high));
}

public sealed class GamepadRumbleTests
{
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]    // the Vibration setting is off
    [InlineData(1, false, false)]   // no pad connected
    public void A_bone_break_rumbles_a_connected_pad_while_vibration_is_on_and_stops_soon_after(int vibration, bool connected, bool felt)
    {
        var f = new AudioFixture(sound: 0f);   // felt even with the sound turned off
        GameData.Instance.VibrationState = vibration;
        var pad = new FakeGamepad { IsConnected = connected };
        f.World.Services.Set<IGamepad>(pad);
        f.Controller.PlayBoneCrack(1f);
        Assert.Equal(felt, pad.Motors.Low > 0.5f);
        f.Host.StepSeconds(0.5f);
        Assert.Equal((0f, 0f), pad.Motors);
        // One call to start and one to stop. Without a pad or with vibration off, not even a stop
        // is sent.
        Assert.Equal(felt ? 2 : 0, pad.Calls.Count);
    }

    [Fact]
    public void An_explosion_during_a_bone_rumble_takes_over_at_its_strength_and_length()
    {
        var f = new AudioFixture();
        var pad = new FakeGamepad();
        f.World.Services.Set<IGamepad>(pad);
        // The weaker rumble comes first, so full strength afterwards can only be the explosion's.
        f.Controller.PlayBoneCrack(0.2f);
        f.Controller.PlayExplosionSound(1f);
        Assert.Equal(1f, pad.Motors.Low);
        f.Host.StepSeconds(0.25f);
        Assert.Equal(1f, pad.Motors.Low);   // still the explosion's, past the crack's 0.15 s
        // 0.25 + 0.3 = 0.55 s after the explosion, by which time its own rumble has ended.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(0f, pad.Motors.Low);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_vibration_row_of_the_settings_shows_only_while_a_pad_is_connected(bool connected)
    {
        var pad = new FakeGamepad { IsConnected = connected };
        var f = new MenuFixture();
        f.World.Services.Set<IGamepad>(pad);
        var settings = f.Canvas.Find("Settings")!.GameObject;
        var row = f.Canvas.Find("Settings/Card/Rows/Vibration")!.GameObject;
        settings.SetActive(true);
        f.Host.Step();
        Assert.Equal(connected, row.ActiveSelf);
        // Plugged in or pulled out while the panel is open.
        pad.IsConnected = !connected;
        // The panel stays open, so the row has to notice the change by itself within 0.6 s.
        f.Host.StepSeconds(0.6f);
        Assert.Equal(!connected, row.ActiveSelf);
    }
}
