/*
 * Runs the built game in a real window against a profile prepared beforehand, then judges it by
 * its log, its saved profile and its screenshots. Each test writes the declined answer before the
 * session starts, because the game is a separate process that gets its state from that profile
 * file. Taps land where a headless copy of the same layouts puts the widgets, so a page or panel
 * must be named as open when its layout groups place the widget.
 */
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// A player who said no to ads, in the real window: the menu's "+150" says ads are off and where
/// to turn them on, and the settings' ads switch turns them on. Screens saved under e2e-shots/.
/// </summary>
[Collection(SecondScreenCollection.Name)]
public sealed class DeclinedAdsWindowTests(VirtualScreen screen)
{
    [Fact]
    public void The_plus_150_of_a_player_without_ads_says_ads_are_off_and_the_settings_switch_turns_them_on()
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        // The braces-free using closes the store before the game process opens the same file.
        using (var profile = new SqliteKeyValueStore(host.ProfilePath))
            profile.SetInt(StoredConsentPrompt.ConsentKey, 0);
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("declined-ads"));
        Assert.True(game.WaitForLog("Main menu ready", EndToEndTests.Short), game.Output + game.Log);
        Thread.Sleep(2500);

        game.Tap(ScreenMap.Menu("Bottom/FreeCoins"));
        Assert.True(game.WaitForLog("Ads are turned off: no rewarded ad is loaded.", EndToEndTests.Short), game.Log);
        Thread.Sleep(600);
        var message = game.Shot("01-plus-150-ads-off");
        EndToEndTests.AssertDrawn(message);
        // The card's gold title and light body over the dimmed menu.
        var card = ScreenMap.MenuRect("AdNotAvailable/Card/Title");
        // Counts gold pixels inside the title's own rectangle, so gold elsewhere in the menu
        // cannot satisfy the check.
        Assert.True(message.Count(card.X, card.Y, card.Width, card.Height, (r, g, b) => r > 220 && g > 160 && b < 110) > 200, "no gold title on the message");
        game.Tap(ScreenMap.Menu("AdNotAvailable/Card/Ok"));
        Thread.Sleep(400);

        game.Tap(ScreenMap.Menu("TopRight/Settings"));
        Thread.Sleep(800);
        EndToEndTests.AssertDrawn(game.Shot("02-settings-ads-off"));
        game.Tap(ScreenMap.Menu("Settings/Card/Rows/" + AdsSetting.RowName + "/Switch", open: "Settings"));
        Thread.Sleep(400);
        game.Shot("03-settings-ads-switched-on");
        // Taken after the switch but before Save: the waits below accept only later log text, and
        // the last assertion shows that no ad load was logged up to here.
        int mark = game.Log.Length;
        game.Tap(ScreenMap.Menu("Settings/Card/Buttons/Save", open: "Settings"));
        Assert.True(game.WaitForLog("Ads turned on in the settings.", EndToEndTests.Short, mark), game.Log);
        Assert.True(game.WaitForLog("Loading rewarded ad.", EndToEndTests.Short, mark), game.Log);
        // The default of -1 keeps a missing key apart from a stored answer; the test began with 0.
        Assert.Equal(1, game.ReadProfile(p => p.GetInt(StoredConsentPrompt.ConsentKey, -1)));
        Assert.DoesNotContain("Loading rewarded ad.", game.Log[..mark]);
    }

    [Fact]
    public void The_stage_HUDs_plus_of_a_player_without_ads_says_ads_are_off()
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        GameStatics.Hold(() =>
        {
            using var profile = new SqliteKeyValueStore(host.ProfilePath);
            GameData.UseStore(profile);
            GameData.Instance.TutorialKiller = 1;
            GameData.Instance.KillerStageUnlocked = [1];
            profile.SetInt(StoredConsentPrompt.ConsentKey, 0);
            // GameData's store is static, so it is pointed away from the profile before the using
            // disposes it at the end of this lambda.
            GameData.UseStore(new InMemoryKeyValueStore());
        });
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("declined-ads-stage"), "--mode", "killer", "--stage", "2");
        Assert.True(game.WaitForLog("Stage 2 of killer picked", EndToEndTests.Short), game.Output + game.Log);
        // The camera's preview of the stage, then the HUD.
        Thread.Sleep(8000);
        // The plus button is reached as a child named More beside the currency text, with the
        // gameplay panel shown first so that its layout is worked out.
        game.Tap(ScreenMap.Level(GameModes.Killer, ui => ui.txt_currency?.Transform.Parent?.Find("More")?.GameObject, ui => ui.panel_gamePlay));
        Assert.True(game.WaitForLog("Ads are turned off: no rewarded ad is loaded.", EndToEndTests.Short), game.Log);
        Thread.Sleep(600);
        var shot = game.Shot("01-hud-plus-ads-off");
        EndToEndTests.AssertDrawn(shot);
        Assert.DoesNotContain("Loading rewarded ad.", game.Log);
        Assert.DoesNotContain("Showing", game.Log);
    }
}
