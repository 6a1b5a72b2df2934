/*
 * Tests the vehicle page in Dismount scenes, in the menu and behind the play screen's vehicle row.
 * Open brings the page up through the scene's toggle; tests then highlight with VehicleSelections
 * and buy, watch a video or select. A choice lands in two places, f.Data.SelectedObject and the
 * key pref_tempVehicle, and the second is what the page reads when it is opened again in the same
 * scene. Index 0 means going on foot, and -1 in that key means that nothing has been chosen in
 * this scene.
 */
using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The vehicle page in a Dismount scene and in the menu: what it offers, what buying writes, the choice within a scene, and the profiles it must survive.</summary>
[Collection(ProfileCollection.Name)]
public sealed class VehiclePageTests
{
    /// <summary>
    /// With stickman left true the level has a CharacterScript, which selecting a vehicle requires.
    /// Passing false sets up the case where selecting only leads back to the stage list.
    /// </summary>
    private static StageListFixture Scene(Action<GameData>? profile = null, bool ads = false, bool stickman = true)
    {
        var f = new StageListFixture(GameModes.Dismount, profile, ads: ads);
        // A stickman stands ready on the play screen; no stage is running, so nothing is rebuilt.
        if (stickman) f.Level.characterScript = f.World.CreateObject("Rider").AddComponent<CharacterScript>();
        return f;
    }

    /// <summary>
    /// Besides opening the page, this asserts at each call that the panel shows vehicles and not
    /// characters, so reopening is checked as well.
    /// </summary>
    private static VehicleSelection Open(StageListFixture f)
    {
        f.Ui.ToggleVehicalSelection(true);
        f.Host.Step();
        Assert.True(Shown(f.Ui.panel_vehicalSelection));
        Assert.False(Shown(f.Ui.panel_characterSelection));
        return f.Ui.vehicalSelection!;
    }

    private static bool Shown(GameObject? go) => StageListFixture.Shown(go);

    /// <summary>
    /// Child 2 of a vehicle's button is its lock, and child 0, read below, marks the chosen
    /// vehicle. The order of the children is therefore part of what the page depends on.
    /// </summary>
    private static bool LockShown(VehicleSelection page, int i) => Shown(page.vehicleButtons[i].Transform.GetChild(2).GameObject);

    private static bool MarkerShown(VehicleSelection page, int i) => Shown(page.vehicleButtons[i].Transform.GetChild(0).GameObject);

    /// <summary>
    /// The rule differs from that of the characters, where odd and even decide: here only vehicle 1
    /// goes by video, and the rest sell for coins.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void A_locked_vehicle_offers_a_video_when_it_is_the_skateboard_and_coins_with_its_price_otherwise(int vehicle, bool coins)
    {
        // Enough coins for any vehicle, so when the skateboard is refused below, a lack of coins
        // cannot be the reason.
        var f = Scene(d => d.Currency = 99_999);
        var page = Open(f);
        page.VehicleSelections(vehicle);

        Assert.True(Shown(page.lockImage));
        Assert.True(LockShown(page, vehicle));
        Assert.False(Shown(page.btn_select!.GameObject));
        Assert.False(Shown(page.disablePannel));
        Assert.Equal(coins, Shown(page.unlockWithCashButton));
        Assert.Equal(!coins, Shown(page.unlockWithAdButton));
        Assert.Equal(coins, Shown(page.txt_price!.Transform.Parent!.GameObject));
        var record = page.Record(vehicle)!;
        // The record found for an index must carry the name at the same index in AllVehicleNames,
        // because that name is also the ownership key.
        Assert.Equal(GameData.Instance.AllVehicleNames[vehicle], record.name);
        if (coins) Assert.Equal(record.price.ToString(CultureInfo.InvariantCulture), page.txt_price.Content);

        // Pressed anyway, the coin button never sells the skateboard.
        page.UnlockVehicleWithCash();
        Assert.Equal(coins, VehicleOwnership.IsOwned(vehicle));
        // The skateboard row must keep all 99,999 coins; the other rows must lose exactly the
        // record's price.
        Assert.Equal(coins ? 99_999 - record.price : 99_999, f.Data.Currency);
    }

    [Fact]
    public void Riding_nothing_is_always_available_shows_the_on_foot_panel_and_no_stars_and_a_vehicle_shows_its_stats()
    {
        var f = Scene();
        var page = Open(f);
        f.Host.StepSeconds(0.6f);

        Assert.Equal(0, page.selectedCharacterIndex);
        Assert.True(Shown(page.disablePannel));
        Assert.True(Shown(page.btn_select!.GameObject));
        Assert.False(Shown(page.lockImage));
        Assert.False(LockShown(page, 0));
        // Going on foot has no stats to rate, so no star may be lit, in contrast to the jeep
        // below.
        Assert.Equal(0, page.filledStars.Count(Shown));
        Assert.False(Shown(page.txt_price!.Transform.Parent!.GameObject));

        page.VehicleSelections(4);
        // A second wait is needed because highlighting the jeep sets the bars, the stars and the
        // model moving again.
        f.Host.StepSeconds(0.6f);
        var jeep = page.Record(4)!;
        Assert.False(Shown(page.disablePannel));
        Assert.Equal(jeep.hitPower, page.img_hitPowerFilled!.FillAmount, 3);
        Assert.Equal(jeep.jumpSpeed, page.img_jumpSpeedFilled!.FillAmount, 3);
        Assert.Equal(jeep.rotation, page.img_rotationFilled!.FillAmount, 3);
        Assert.Equal(jeep.stars, page.filledStars.Count(Shown));
        // The model slid in to its place.
        var slide = page.vehicleImg[4].Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(0f, slide.AnchoredPosition.X, 2);
        Assert.True(Shown(page.vehicleImg[4]));
        // Assert.Single with Shown means exactly one picture is visible, so the one shown before
        // must have been hidden.
        Assert.Single(page.vehicleImg, Shown);
    }

    [Fact]
    public void Buying_a_vehicle_pays_and_owns_it_in_one_change_and_reopened_it_shows_no_lock_and_is_the_ride()
    {
        var f = Scene(d => d.Currency = 5000);
        var page = Open(f);
        int price = page.Record(3)!.price;
        page.VehicleSelections(3);
        // Cleared just before the tap, so the change numbers gathered below belong to the purchase
        // and not to the seeding or the opening.
        f.Store.Changes.Clear();
        f.Tap(page.unlockWithCashButton!);

        Assert.Equal(5000 - price, f.Store.GetInt(GameData.pref_currency));
        Assert.Equal(1, f.Store.GetInt("Bike"));
        // A vehicle's marker holds its index as it is, 3 for the bike, whereas a character's
        // marker holds the index plus one.
        Assert.Equal(3, f.Store.GetInt("bikePerchase"));
        // The writes to the three keys are reduced to their distinct change numbers. A single
        // number left over means coins, ownership and marker were written together.
        var purchase = f.Store.Changes.Where(c => c.Key is GameData.pref_currency or "Bike" or "bikePerchase").Select(c => c.Change).Distinct().ToArray();
        Assert.Single(purchase);
        // Change 0 is excluded, since several writes that all carry 0 would also collapse to one
        // value.
        Assert.NotEqual(0, purchase[0]);
        // Buying also chooses the vehicle; no separate press of the select button is needed.
        Assert.Equal(3, f.Data.SelectedObject);
        Assert.False(Shown(f.Ui.panel_selection));
        // The bought vehicle's button lost its lock at once, not only at the next opening.
        Assert.False(page.vehicleButtons[3].Transform.GetChild(2).GameObject.ActiveSelf);

        page = Open(f);
        Assert.Equal(3, page.selectedCharacterIndex);
        Assert.False(LockShown(page, 3));
        Assert.False(Shown(page.lockImage));
        Assert.Equal("SELECTED", page.txt_select!.Content);
        Assert.False(page.btn_select!.Interactable);
    }

    [Fact]
    public void Without_the_coins_the_scene_says_so_and_nothing_is_bought()
    {
        var f = Scene(d => d.Currency = 100);
        var page = Open(f);
        // This relies on the scooter costing more than 100 coins.
        page.VehicleSelections(2);
        f.Tap(page.unlockWithCashButton!);

        Assert.True(Shown(f.Ui.panel_notEnoughCash));
        Assert.Equal(100, f.Data.Currency);
        Assert.False(f.Store.HasKey("Scooter"));
        Assert.True(LockShown(page, 2));
        Assert.Equal(0, f.Data.SelectedObject);
    }

    [Fact]
    public void Reopened_in_the_scene_the_chosen_vehicle_is_SELECTED_and_after_a_reload_the_page_starts_on_foot()
    {
        // The bike is seeded as owned, so the test reaches the select button without a purchase,
        // which would itself choose the vehicle.
        var f = Scene(d => d.Store.SetInt("Bike", 1));
        var page = Open(f);
        page.VehicleSelections(3);
        // Highlighting an owned vehicle is not choosing it: the button still reads "SELECT" until
        // it is pressed.
        Assert.Equal("SELECT", page.txt_select!.Content);
        f.Tap(page.btn_select!.GameObject);
        Assert.Equal(3, f.Data.SelectedObject);
        Assert.Equal(3, f.Store.GetInt(VehicleSelection.pref_tempVehicle));
        Assert.False(Shown(f.Ui.panel_selection));

        // Opened twice, because an opening that used up or cleared the stored choice would pass
        // once and fail the second time.
        for (int opening = 0; opening < 2; opening++)
        {
            page = Open(f);
            Assert.Equal(3, page.selectedCharacterIndex);
            Assert.True(MarkerShown(page, 3));
            Assert.Equal("SELECTED", page.txt_select!.Content);
            Assert.False(page.btn_select!.Interactable);
            f.Ui.panel_selection!.GetComponent<SelectionPanel>()!.Close();
        }

        // The scene again: a new page, nothing chosen in it yet.
        var reloaded = Scene();
        page = Open(reloaded);
        // Building a scene anew resets the key to -1, so the choice of the earlier scene does not
        // carry over.
        Assert.Equal(-1, reloaded.Store.GetInt(VehicleSelection.pref_tempVehicle));
        Assert.Equal(0, page.selectedCharacterIndex);
        Assert.True(Shown(page.disablePannel));
        page.VehicleSelections(3);
        Assert.Equal("SELECT", page.txt_select!.Content);
    }

    /// <summary>
    /// 6 is the first index past the catalogue, 42 is far outside it and -7 is negative without
    /// being the -1 that stands for no choice.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(42)]
    [InlineData(-7)]
    public void A_stored_scene_vehicle_outside_the_catalogue_opens_the_page_on_foot(int stored)
    {
        var f = Scene(d => d.Store.SetInt("Jeep", 1));
        var page = Open(f);
        page.VehicleSelections(4);
        // A valid choice is made first, so the page holds a working state before the bad number
        // replaces the stored key.
        page.SelectVehicle();
        f.Store.SetInt(VehicleSelection.pref_tempVehicle, stored);

        page = Open(f);
        Assert.Equal(0, page.selectedCharacterIndex);
        // An unusable stored number reads as -1, the same as no choice, so callers of TempVehicle
        // do not meet an index outside the catalogue here.
        Assert.Equal(-1, page.TempVehicle);
        // The same number passed straight to VehicleSelections is ignored and the highlight stays
        // at 0.
        page.VehicleSelections(stored);
        Assert.Equal(0, page.selectedCharacterIndex);
    }

    /// <summary>
    /// Only 1 counts as owned. The null row leaves the key absent, and the row with 2 shows that
    /// other non-zero values do not count.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void A_vehicle_is_owned_only_when_its_catalogue_key_holds_1(int? stored, bool owned)
    {
        var f = Scene();
        if (stored is { } v) f.Store.SetInt("Scooter", v);
        var page = Open(f);
        page.VehicleSelections(2);
        Assert.Equal(!owned, Shown(page.unlockWithCashButton));
        Assert.Equal(!owned, LockShown(page, 2));
        Assert.Equal(owned, Shown(page.btn_select!.GameObject));

        // Choosing is only for what is owned, and writes no ownership.
        page.SelectVehicle();
        Assert.Equal(owned ? 2 : 0, f.Data.SelectedObject);
        // An absent key is turned into null so it can be compared with the null row. Selecting
        // must neither create the key nor alter a stored 0 or 2.
        Assert.Equal(stored, f.Store.HasKey("Scooter") ? f.Store.GetInt("Scooter") : null);
    }

    [Fact]
    public void The_skateboard_comes_with_a_video_that_pays_after_the_page_closed_and_without_a_video_the_scene_says_so()
    {
        // The first scene has no ads and covers the refusal; the second has a loaded video and
        // covers the reward.
        var none = Scene();
        var page = Open(none);
        page.VehicleSelections(1);
        none.Tap(page.unlockWithAdButton!);
        Assert.True(Shown(none.Ui.panel_adNotAvailable));
        Assert.False(none.Store.HasKey("Skateboard"));
        Assert.True(Shown(page.lockImage));

        var f = Scene(ads: true);
        var video = f.LoadRewarded();
        page = Open(f);
        page.VehicleSelections(1);
        f.Tap(page.unlockWithAdButton!);
        // The page closes for the video.
        Assert.False(Shown(f.Ui.panel_selection));
        // The reward arrives when the page is already closed and must still unlock the skateboard.
        // For characters and stunts the rule is the reverse, so the two ways of handling a reward
        // cannot simply be shared.
        video.EarnReward();
        f.Host.Step(3);
        Assert.Equal(1, f.Store.GetInt("Skateboard"));
        Assert.Equal(1, f.Store.GetInt("SkatePerchase"));
        // The video also chooses the skateboard, as paying with coins does for the other vehicles.
        Assert.Equal(1, f.Data.SelectedObject);

        page = Open(f);
        Assert.Equal(1, page.selectedCharacterIndex);
        Assert.False(LockShown(page, 1));
        Assert.False(Shown(page.unlockWithAdButton));
        Assert.Equal("SELECTED", page.txt_select!.Content);
    }

    [Fact]
    public void Before_a_stage_brings_a_stickman_choosing_goes_back_to_the_stage_list_and_chooses_nothing()
    {
        // The cart is seeded as owned so that the select button is there to press; the missing
        // stickman is then the only obstacle.
        var f = Scene(d => d.Store.SetInt("Cart", 1), stickman: false);
        Assert.True(Shown(f.Ui.panel_levelSelection));
        var page = Open(f);
        Assert.False(Shown(f.Ui.panel_levelSelection));
        page.VehicleSelections(5);
        f.Tap(page.btn_select!.GameObject);

        Assert.False(Shown(f.Ui.panel_selection));
        Assert.True(Shown(f.Ui.panel_levelSelection));
        Assert.Equal(0, f.Data.SelectedObject);
        // The scene key is checked along with SelectedObject, so a choice kept only for the next
        // opening would be noticed too.
        Assert.Equal(-1, f.Store.GetInt(VehicleSelection.pref_tempVehicle));
    }

    /// <summary>
    /// One profile covers both halves: the scooter is owned, to show that the menu offers no
    /// selecting, and 10 coins are too few for the cart.
    /// </summary>
    [Fact]
    public void In_the_menu_vehicles_are_bought_but_not_chosen_and_the_not_enough_coins_message_hides_the_carousel_until_its_ok()
    {
        var f = new MenuFixture(d =>
        {
            d.Currency = 10;
            d.Store.SetInt("Scooter", 1);
        });
        f.Menu.ShowCharacterSelection();
        f.Host.Step();
        f.Tap(f.Menu.panel_selection!.Transform.Find($"Tabs/{SelectionLayout.VehiclesTab}")!.GameObject);
        var page = VehicleSelection.Instance!;
        Assert.True(Shown(page.GameObject));
        Assert.True(Shown(page.allVehicles));

        page.VehicleSelections(2);
        // In the menu the select button stays hidden even for an owned vehicle, and the hint takes
        // its place.
        Assert.False(Shown(page.btn_select!.GameObject));
        Assert.True(Shown(page.menuHint));
        Assert.False(Shown(page.lockImage));

        page.VehicleSelections(5);
        f.Tap(page.unlockWithCashButton!);
        Assert.True(Shown(f.Menu.panel_NotEnaughCash));
        Assert.False(Shown(page.allVehicles));
        // The lock has to go along with the carousel, since it is checked as an object apart from
        // allVehicles and is expected back with it after the Ok.
        Assert.False(Shown(page.lockImage));
        Assert.False(f.Store.HasKey("Cart"));
        f.Tap(f.Menu.panel_NotEnaughCash!.Transform.Find("Card/Ok")!.GameObject);
        Assert.True(Shown(page.allVehicles));
        Assert.True(Shown(page.lockImage));
    }

    /// <summary>
    /// Builds a small vehicle row by hand and checks that it forwards a press to the page and then
    /// updates its own buttons from ownership.
    /// </summary>
    [Fact]
    public void The_play_screen_row_highlights_its_own_button_and_drives_the_page()
    {
        var f = Scene(d => d.Store.SetInt("Jeep", 1));
        var page = Open(f);
        var row = f.World.CreateObject("Row");
        var buttons = new Button[6];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = f.World.CreateObject("B" + i, row.Transform).AddComponent<Button>();
            // Three children are needed because the row reaches into its buttons by position:
            // child 0 is the highlight and child 2 the lock.
            for (int c = 0; c < 3; c++) f.World.CreateObject("C" + c, b.Transform);
            buttons[i] = b;
        }
        // The page and the buttons are assigned in the callback given to AddComponent, so the row
        // has both before its first use below.
        var strip = row.AddComponent<GamePlaySlection>(g =>
        {
            g.vehicleSelection = page;
            g.vehicleButtons = buttons;
        });

        strip.VehicleSelection(4);
        Assert.Equal(4, page.selectedCharacterIndex);
        Assert.True(buttons[4].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Single(buttons, b => b.Transform.GetChild(0).GameObject.ActiveSelf);
        // The jeep is seeded as owned, so its lock is off; the cart below is not, so its lock is
        // on. ActiveSelf is read because it ignores whether the parents are active.
        Assert.False(buttons[4].Transform.GetChild(2).GameObject.ActiveSelf);

        strip.VehicleSelection(5);
        Assert.True(buttons[5].Transform.GetChild(2).GameObject.ActiveSelf);
        // 17 has no button in the row. The call must pass without an exception and leave the page
        // on 5.
        strip.VehicleSelection(17);
        Assert.Equal(5, page.selectedCharacterIndex);
    }

    [Fact]
    public void The_HUD_rides_button_opens_the_panel_on_the_vehicle_page_alone()
    {
        var f = Scene();
        // The click handler is invoked directly instead of through a tap, so the test depends on
        // the wiring and not on the HUD being visible.
        f.Ui.btn_vehicalSelection!.OnClick.Invoke();
        f.Host.Step();
        Assert.True(Shown(f.Ui.panel_vehicalSelection));
        Assert.False(Shown(f.Ui.panel_characterSelection));
        // The panel's toggle must follow the page that was opened, or the lit tab and the visible
        // page would disagree.
        Assert.True(f.Ui.toggle_vehicalSelection!.IsOn);
        Assert.True(Shown(f.Ui.vehicalSelection!.allVehicles));
    }
}
