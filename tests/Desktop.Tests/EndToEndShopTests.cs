using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The economy end to end in the real window: coins earned in a stage, a character and a stunt
/// bought in the menu's shop, and the next launch of the game playing a stage in that skin and
/// with that stunt.
/// </summary>
[Collection(ThirdScreenCollection.Name)]
public sealed class EndToEndShopTests(VirtualScreen screen)
{
    private const int Savings = 1950;
    private const string Panel = SelectionLayout.PanelName;

    [Fact]
    public void Coins_earned_in_a_stage_buy_a_character_and_a_stunt_that_the_next_launch_plays_with()
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        using (var profile = new SqliteKeyValueStore(host.ProfilePath))
        {
            profile.SetInt(GameData.pref_currency, Savings);
            profile.SetInt(StoredConsentPrompt.ConsentKey, 0);
        }
        var shots = EndToEndTests.Shots("shop");
        using (var game = new EndToEndSession(host, screen.Display, shots))
        {
            Assert.True(game.WaitForLog("Main menu ready", EndToEndTests.Short), game.Output + game.Log);
            Thread.Sleep(1500);
            EndToEndFirstSessionTests.WinKillerLesson(game);
            Assert.True(game.WaitForProfile(p => p.GetInt(GameData.pref_currency) > Savings, EndToEndTests.Short), "The stage paid nothing.\n" + game.Log);
            int coins = game.ReadProfile(p => p.GetInt(GameData.pref_currency));

            // Back to the menu through the pause card of the next stage.
            int mark = game.Log.Length;
            game.Tap(ScreenMap.Level(GameModes.Killer, ui => ui.panel_levelComplete?.Child("Card/Buttons/Next")));
            Assert.True(game.WaitForLog("Stage 2 of killer picked", EndToEndTests.Short, mark), game.Log);
            // The camera shows the stage first; the pause card opens over the play screen after it.
            Thread.Sleep(7000);
            game.Key("Escape");
            Thread.Sleep(800);
            game.Shot("10-paused");
            mark = game.Log.Length;
            game.Tap(ScreenMap.Level(GameModes.Killer, ui => ui.panel_pause?.Child("Card/Buttons/Menu"), ui => ui.panel_pause));
            Assert.True(game.WaitForLog("Main menu ready", EndToEndTests.Short, mark), "The pause card's menu button did not reach the menu.\n" + game.Log);
            Thread.Sleep(1500);

            // The shop: Salty Sam for coins (chosen at once), then CURL on the stunt page.
            game.Tap(ScreenMap.Menu("Bottom/Characters"));
            Thread.Sleep(800);
            game.Tap(ScreenMap.Menu($"{Panel}/{SelectionLayout.CharactersPage}/Content/Items/Item1", [Panel]));
            Thread.Sleep(800);
            game.Shot("11-shop-character");
            game.Tap(ScreenMap.Menu($"{Panel}/{SelectionLayout.CharactersPage}/Content/Buttons/{SelectionLayout.CashButton}", [Panel]));
            Assert.True(game.WaitForProfile(p => p.GetInt("Pirate") == 1 && p.GetInt(GameData.pref_character) == 1, EndToEndTests.Short),
                "Salty Sam was not bought.\n" + game.Log);
            int characterPrice = RagdollContent.Default.Characters.GetByName("Pirate")!.price;
            Assert.Equal(coins - characterPrice, game.ReadProfile(p => p.GetInt(GameData.pref_currency)));

            game.Tap(ScreenMap.Menu("Bottom/Characters"));
            Thread.Sleep(800);
            game.Tap(ScreenMap.Menu($"{Panel}/Tabs/{SelectionLayout.StuntsTab}", [Panel]));
            Thread.Sleep(600);
            string stunts = $"{Panel}/{SelectionLayout.StuntsPage}";
            game.Tap(ScreenMap.Menu($"{stunts}/Content/Stunts/CURL", [Panel, stunts]));
            Thread.Sleep(600);
            game.Shot("12-shop-stunt");
            game.Tap(ScreenMap.Menu($"{stunts}/Content/Buttons/{SelectionLayout.CashButton}", [Panel, stunts]));
            Assert.True(game.WaitForProfile(p => p.GetInt(GameData.pref_selectedStunt) == 1 && p.GetString(GameData.pref_stunts).StartsWith("0,1", StringComparison.Ordinal),
                EndToEndTests.Short), "CURL was not bought and chosen.\n" + game.Log);
            Assert.Equal(coins - characterPrice - 500, game.ReadProfile(p => p.GetInt(GameData.pref_currency)));
            Thread.Sleep(1200);
            game.Shot("13-shop-bought");
        }

        // The next launch of the game plays a stage in that skin, and the jump strikes that stunt.
        using (var game = new EndToEndSession(host, screen.Display, shots, "--mode", "killer", "--stage", "2"))
        {
            Assert.True(game.WaitForLog("Stickman ready as Pirate", TimeSpan.FromSeconds(30)), "The stickman did not wear the bought skin.\n" + game.Log);
            Thread.Sleep(3500);
            game.Shot("14-next-launch");
            var ring = ScreenMap.Level(GameModes.Killer, ui => ui.startButton?.GameObject);
            int mark = game.Log.Length;
            game.Press(ring);
            Thread.Sleep(1200);
            game.Release();
            Assert.True(game.WaitForLog("Stunt CURL struck", TimeSpan.FromSeconds(20), mark), "The jump did not strike the bought stunt.\n" + game.Log);
            Thread.Sleep(400);
            game.Shot("15-stunt");
        }
    }
}
