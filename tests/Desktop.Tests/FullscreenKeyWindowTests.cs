/*
 * Toggles fullscreen on and off with F11 in a running game, then checks the window's geometry, the
 * saved display settings and what a later start would open from them. Each press is confirmed
 * through the log first, and the geometry and profile are then polled until they follow. The steps
 * build on each other: the rectangle read before the first press is the one the second press must
 * restore.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>The fullscreen key in the real window on a bare X server (no window manager).</summary>
[Collection(VirtualScreenCollection.Name)]
public sealed class FullscreenKeyWindowTests(VirtualScreen screen)
{
    [Fact]
    public void F11_covers_the_display_from_its_origin_and_the_way_back_is_what_the_next_start_opens()
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        using (var profile = new SqliteKeyValueStore(host.ProfilePath))
            profile.SetInt(StoredConsentPrompt.ConsentKey, 0);
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("fullscreen-key"));
        Assert.True(game.WaitForLog("First frame", EndToEndTests.Short), game.Output + game.Log);
        var windowed = game.Geometry();
        Assert.NotEqual(Point.Zero, windowed.Location); // the window starts centred, so a move is visible

        int mark = game.Log.Length;
        Assert.True(game.KeyUntilLogged("F11", "by the fullscreen key", mark, TimeSpan.FromSeconds(5)), game.Log);
        // The exact rectangle is compared only on a private display; the saved setting is checked
        // either way.
        if (screen.IsPrivate)
            Assert.Equal(new Rectangle(0, 0, VirtualScreen.Width, VirtualScreen.Height), WaitForGeometry(game, g => g.Width == VirtualScreen.Width));
        Assert.True(game.WaitForProfile(s => DisplaySettings.IsStored(s) && DisplaySettings.Load(s).Fullscreen, EndToEndTests.Short));

        // A fresh mark keeps the first press's log line from answering for the second.
        mark = game.Log.Length;
        Assert.True(game.KeyUntilLogged("F11", "by the fullscreen key", mark, TimeSpan.FromSeconds(5)), game.Log);
        Assert.Equal(windowed, WaitForGeometry(game, g => g.Width == windowed.Width));
        Assert.True(game.WaitForProfile(s => !DisplaySettings.Load(s).Fullscreen, EndToEndTests.Short));

        // The next start without window options opens what was saved: a 1280x720 window.
        var stored = game.ReadProfile(DisplaySettings.Load);
        var next = DisplayStart.Resolve(new DesktopOptions(), stored);
        Assert.False(next.Fullscreen);
        Assert.Equal(new Point(EndToEndSession.WindowWidth, EndToEndSession.WindowHeight), next.WindowSize);
    }

    /// <summary>
    /// Polls every 100 ms for up to ten seconds and returns the last rectangle even when time runs
    /// out, so the caller's Assert.Equal reports the actual geometry.
    /// </summary>
    private static Rectangle WaitForGeometry(EndToEndSession game, Func<Rectangle, bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        var g = game.Geometry();
        while (!done(g) && DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
            g = game.Geometry();
        }
        return g;
    }
}
