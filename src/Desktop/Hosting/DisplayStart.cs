using Microsoft.Xna.Framework;
using Ragbones.Game;

namespace Ragbones.Desktop;

/// <summary>
/// The window a start opens: what the player saved in the settings panel, unless the command
/// line says otherwise.
/// </summary>
public static class DisplayStart
{
    /// <param name="stored">The profile's window settings; null when the player never saved any.</param>
    public static DesktopOptions Resolve(DesktopOptions options, DisplaySettings? stored)
    {
        // A screenshot run must give the same picture on every machine and profile, and must never
        // go fullscreen because somebody once pressed a switch in the menu: it keeps to the command line.
        if (stored == null || options.ScreenshotPath != null) return options;
        // A window mode or size on the command line replaces the saved window as a whole (a saved
        // fullscreen must not swallow --size); vsync has no switch there, so the saved one holds.
        if (options.WindowGiven) return options with { VSync = stored.VSync };
        return options with
        {
            Fullscreen = stored.Fullscreen,
            WindowSize = DisplaySettings.ValidSize(stored.Width, stored.Height) ? new Point(stored.Width, stored.Height) : options.WindowSize,
            VSync = stored.VSync,
        };
    }
}
