using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>The first gamepad SDL knows of, through MonoGame; a pad without motors just ignores the rumble.</summary>
public sealed class MonoGamePad : IGamepad
{
    public bool IsConnected
    {
        get
        {
            try { return GamePad.GetCapabilities(PlayerIndex.One).IsConnected; }
            catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException) { return false; }
        }
    }

    public void SetVibration(float low, float high)
    {
        try { GamePad.SetVibration(PlayerIndex.One, Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f)); }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException) { /* no pad, no rumble */ }
    }
}
