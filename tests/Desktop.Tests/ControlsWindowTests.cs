using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The Controls page in the real window: opened from the settings, a key clicked, a new key
/// pressed on the keyboard, and the profile holds it. Screens saved under e2e-shots/controls.
/// </summary>
[Collection(VirtualScreenCollection.Name)]
public sealed class ControlsWindowTests(VirtualScreen screen)
{
    private static bool Gold(byte r, byte g, byte b) => r > 220 && g > 160 && b < 110;

    [Fact]
    public void A_key_pressed_in_the_window_moves_the_stunt_and_the_page_shows_it()
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        // The first-start question about ads answered, so the menu is the first screen.
        using (var profile = new SqliteKeyValueStore(host.ProfilePath))
            profile.SetInt(StoredConsentPrompt.ConsentKey, 0);
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("controls"));
        Assert.True(game.WaitForLog("Main menu ready", EndToEndTests.Short), game.Output + game.Log);
        Thread.Sleep(2500);

        game.Tap(ScreenMap.Menu("TopRight/Settings"));
        Thread.Sleep(800);
        game.Tap(ScreenMap.Menu("Settings/Card/Buttons/Controls", open: "Settings"));
        Thread.Sleep(800);
        EndToEndTests.AssertDrawn(game.Shot("01-controls-page"));
        var stunt = ControlsPage.PageName + "/Card/Rows/" + KeyAction.Stunt + "/Key";
        game.Tap(ScreenMap.Menu(stunt, open: ControlsPage.PageName));
        Thread.Sleep(600);
        var waiting = game.Shot("02-waiting-for-a-key");
        var r = ScreenMap.MenuRect(stunt, open: ControlsPage.PageName);
        Assert.True(waiting.Count(r.X, r.Y, r.Width, r.Height, Gold) > 100, "the key button does not show it waits");
        game.Key("d");
        Assert.True(game.WaitForProfile(p => p.GetInt(KeyBindings.StoreKey(KeyAction.Stunt)) == (int)Microsoft.Xna.Framework.Input.Keys.D,
            EndToEndTests.Short), game.Log);
        Thread.Sleep(400);
        var shot = game.Shot("03-stunt-on-d");
        // The stunt's key button reads its light caption again, not the gold "PRESS A KEY".
        Assert.True(shot.Count(r.X, r.Y, r.Width, r.Height, Gold) < 20, "the key button still waits");
    }
}
