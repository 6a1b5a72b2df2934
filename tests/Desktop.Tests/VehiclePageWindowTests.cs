using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The vehicle page in the real window: looked at in the menu's shop (on foot, a locked vehicle,
/// an owned one), then opened from a Dismount stage's RIDES button, where an owned vehicle is
/// chosen and the stickman is seated on it.
/// </summary>
[Collection(FifthScreenCollection.Name)]
public sealed class VehiclePageWindowTests(VirtualScreen screen)
{
    private const string Panel = SelectionLayout.PanelName;
    private const string Page = Panel + "/" + SelectionLayout.VehiclesPage;

    [Fact]
    public void The_vehicle_page_shows_in_the_menu_and_a_Dismount_stage_rides_the_vehicle_chosen_on_it()
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        using (var profile = new SqliteKeyValueStore(host.ProfilePath))
        {
            profile.SetInt(GameData.pref_currency, 1950);
            profile.SetInt(StoredConsentPrompt.ConsentKey, 0);
            profile.SetInt(GameData.pref_isFirstPlay, 1);
            profile.SetInt("Scooter", 1);
        }
        var shots = EndToEndTests.Shots("vehicles");
        using (var game = new EndToEndSession(host, screen.Display, shots))
        {
            Assert.True(game.WaitForLog("Main menu ready", EndToEndTests.Short), game.Output + game.Log);
            Thread.Sleep(1500);
            game.Tap(ScreenMap.Menu("Bottom/Characters"));
            Thread.Sleep(800);
            game.Tap(ScreenMap.Menu($"{Panel}/Tabs/{SelectionLayout.VehiclesTab}", [Panel]));
            Thread.Sleep(900);
            game.Shot("01-menu-on-foot");
            game.Tap(ScreenMap.Menu($"{Page}/Content/Items/Item4", [Panel, Page]));
            Thread.Sleep(900);
            game.Shot("02-menu-jeep-locked");
            game.Tap(ScreenMap.Menu($"{Page}/Content/Items/Item2", [Panel, Page]));
            Thread.Sleep(900);
            game.Shot("03-menu-scooter-owned");
        }

        using (var game = new EndToEndSession(host, screen.Display, shots, "--mode", "dismount", "--stage", "2"))
        {
            Assert.True(game.WaitForLog("Stickman ready", TimeSpan.FromSeconds(30)), game.Output + game.Log);
            // The camera shows the stage first; Escape cuts that short and the play screen comes.
            Thread.Sleep(2500);
            game.Key("Escape");
            Thread.Sleep(2500);
            game.Shot("04-dismount-play-screen");
            game.Tap(ScreenMap.Level(GameModes.Dismount, ui => ui.btn_vehicalSelection?.GameObject, HideObjectButton));
            Thread.Sleep(900);
            game.Shot("05-dismount-vehicle-page");
            var page = ScreenMap.Level(GameModes.Dismount, ui => ui.vehicalSelection?.vehicleButtons[2].GameObject, ShowVehiclePage);
            game.Tap(page);
            Thread.Sleep(900);
            game.Shot("06-dismount-scooter");
            int mark = game.Log.Length;
            game.Tap(ScreenMap.Level(GameModes.Dismount, ui => ui.vehicalSelection?.btn_select?.GameObject, ShowVehiclePage));
            Assert.True(game.WaitForProfile(p => p.GetInt(VehicleSelection.pref_tempVehicle) == 2, EndToEndTests.Short), "The scooter was not chosen.\n" + game.Log);
            Assert.True(game.WaitForLog("Stickman ready", EndToEndTests.Short, mark), "The stickman was not seated again.\n" + game.Log);
            Thread.Sleep(1200);
            game.Shot("07-dismount-riding-scooter");
        }
    }

    private static GameObject? ShowVehiclePage(UIController ui)
    {
        ui.panel_selection?.SetActive(true);
        return ui.panel_vehicalSelection;
    }

    // The play screen of a Dismount stage: its objective above the column, and no object button in it.
    private static GameObject? HideObjectButton(UIController ui)
    {
        ui.objectButton?.SetActive(false);
        ui.pannel_ObjactiveMain?.SetActive(true);
        return ui.panel_gamePlay;
    }
}
