/*
 * Drives the character page through a simulated scene or menu and checks what it shows, what it
 * writes and which odd profiles it tolerates. A test builds a fixture with a callback that seeds
 * the profile, opens the page, highlights a character with VehicleSelections, then taps a button
 * or calls the page directly. Results are read back from the page's widgets, from f.Data and from
 * the raw keys in f.Store. Character indices follow the order of Catalogue, and the same names
 * serve as the ownership keys, so index 3 is owned through the key "Wader".
 */
using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The character page in a mode scene and in the menu: what it offers, what buying writes, and the profiles it must survive.</summary>
[Collection(ProfileCollection.Name)]
public sealed class CharacterPageTests
{
    /// <summary>
    /// The order matters: position i is the character at page index i. The last test also searches
    /// for these names as substrings, ignoring case, so none of them may occur inside any wording
    /// on the panel.
    /// </summary>
    private static readonly string[] Catalogue = ["StickMan", "Pirate", "MineCraft", "Wader", "Hitman", "SpiderMan"];

    /// <summary>
    /// Ads stay off unless a test asks for them, which is how the test without a video gets the
    /// "not available" message.
    /// </summary>
    internal static StageListFixture Scene(Action<GameData>? profile = null, bool ads = false) => new(GameModes.Killer, profile, ads: ads);

    /// <summary>
    /// Opens the page through the scene's own toggle and steps the host once before handing the
    /// page back, so callers read it after a frame has run. StuntAndObjectPageTests uses it too,
    /// for its character purchase.
    /// </summary>
    internal static CharacterSelection OpenCharacters(StageListFixture f)
    {
        f.Ui.ToggleCharacterSelection(true);
        f.Host.Step();
        return f.Ui.characterSelection!;
    }

    private static bool Shown(GameObject? go) => StageListFixture.Shown(go);

    /// <summary>
    /// Child 2 of a character's button is that button's own lock. It is separate from
    /// page.lockImage, the single lock for the highlighted character, so tests check both.
    /// </summary>
    private static bool LockShown(CharacterSelection page, int i) => Shown(page.charactarBtns[i].Transform.GetChild(2).GameObject);

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_locked_character_offers_coins_with_its_price_when_odd_and_a_video_without_one_when_even(int item, bool coins)
    {
        var f = Scene();
        var page = OpenCharacters(f);
        page.VehicleSelections(item);

        Assert.True(Shown(page.lockImage));
        Assert.True(LockShown(page, item));
        Assert.False(Shown(page.btn_select!.GameObject));
        // Exactly one of the two unlock buttons may show: the second check expects the opposite of
        // the first, so a page offering both or neither fails.
        Assert.Equal(coins, Shown(page.unlockWithCashButton));
        Assert.Equal(!coins, Shown(page.unlockWithAdButton));
        // The parent of the price text is checked, so the whole price box has to go away for a
        // video character, not just its digits.
        Assert.Equal(coins, Shown(page.txt_price!.Transform.Parent!.GameObject));
        if (coins) Assert.Equal(page.Record(item)!.price.ToString(CultureInfo.InvariantCulture), page.txt_price.Content);
    }

    [Fact]
    public void The_first_character_is_always_available_and_shows_its_stats_and_stars()
    {
        var f = Scene();
        var page = OpenCharacters(f);
        page.VehicleSelections(0);
        // The bars and stars are read only after 0.6 seconds of scene time, which leaves room for
        // values that reach their end gradually.
        f.Host.StepSeconds(0.6f);

        Assert.False(Shown(page.lockImage));
        Assert.False(LockShown(page, 0));
        Assert.False(Shown(page.unlockWithCashButton));
        Assert.False(Shown(page.unlockWithAdButton));
        Assert.Equal("SELECTED", page.txt_select!.Content);
        Assert.False(page.btn_select!.Interactable);
        var record = page.Record(0)!;
        // A record's numbers are used as fill amounts without scaling. They are floats, so they
        // are compared to three decimals.
        Assert.Equal(record.hitPower, page.img_hitPowerFilled!.FillAmount, 3);
        Assert.Equal(record.jumpSpeed, page.img_jumpSpeedFilled!.FillAmount, 3);
        Assert.Equal(record.rotation, page.img_rotationFilled!.FillAmount, 3);
        Assert.Equal(record.stars, page.filledStars.Count(Shown));
    }

    [Fact]
    public void Buying_a_character_with_coins_pays_owns_and_chooses_it_and_closes_the_page()
    {
        var f = Scene(d => d.Currency = 5000);
        var page = OpenCharacters(f);
        // The price comes from the page's own record, so changing it needs no edit here as long as
        // it stays within the 5000 coins seeded above.
        int price = page.Record(3)!.price;
        page.VehicleSelections(3);
        f.Tap(page.unlockWithCashButton!);

        Assert.Equal(5000 - price, f.Data.Currency);
        // The same sum is read from the stored key as well, so a purchase that changed only what
        // f.Data reports would fail.
        Assert.Equal(5000 - price, f.Store.GetInt(GameData.pref_currency));
        Assert.Equal(1, f.Store.GetInt("Wader"));
        Assert.Equal(3, f.Store.GetInt(GameData.pref_character));
        Assert.False(Shown(f.Ui.panel_selection));
        Assert.True(Shown(f.Ui.panel_levelSelection));

        // Opened again, the bought character shows no lock and is the one selected.
        page = OpenCharacters(f);
        Assert.Equal(3, page.selectedCharacterIndex);
        Assert.False(LockShown(page, 3));
        Assert.False(Shown(page.lockImage));
        Assert.Equal("SELECTED", page.txt_select!.Content);
    }

    [Fact]
    public void Without_the_coins_the_scene_says_so_and_nothing_is_bought()
    {
        var f = Scene(d => d.Currency = 100);
        var page = OpenCharacters(f);
        // This relies on Pirate costing more than the 100 coins in the profile.
        page.VehicleSelections(1);
        f.Tap(page.unlockWithCashButton!);

        Assert.True(Shown(f.Ui.panel_notEnoughCash));
        Assert.Equal(100, f.Data.Currency);
        // Asking for the key itself is stricter than reading its value: even a stored 0 would fail
        // here.
        Assert.False(f.Store.HasKey("Pirate"));
        Assert.Equal(0, f.Data.Character);
        Assert.True(LockShown(page, 1));
    }

    [Fact]
    public void In_the_menu_the_not_enough_coins_message_hides_the_carousel_and_its_ok_brings_it_back()
    {
        var f = new MenuFixture(d => d.Currency = 10);
        f.Menu.ShowCharacterSelection();
        f.Host.Step();
        // The menu fixture has no f.Ui to reach the page through, so the page is taken from its
        // static Instance, which is there once the menu has shown it.
        var page = CharacterSelection.Instance!;
        Assert.True(Shown(page.GameObject));
        page.VehicleSelections(5);
        page.UnlockCharacterWithCash();

        Assert.True(Shown(f.Menu.panel_NotEnaughCash));
        Assert.False(Shown(page.allCharacters));
        Assert.False(Shown(page.lockImage));
        Assert.False(f.Store.HasKey("SpiderMan"));
        // Tapping the message's own button, found by its path in the hierarchy, proves that the
        // button is wired to bring the carousel and the lock back.
        f.Tap(f.Menu.panel_NotEnaughCash!.Transform.Find("Card/Ok")!.GameObject);
        Assert.True(Shown(page.allCharacters));
        Assert.True(Shown(page.lockImage));
    }

    [Fact]
    public void A_video_unlocks_an_even_character_and_one_that_ends_after_the_page_closed_unlocks_nothing()
    {
        var f = Scene(ads: true);
        // The video has to be loaded before the tap, since the tap needs one ready to play.
        var video = f.LoadRewarded();
        var page = OpenCharacters(f);
        page.VehicleSelections(2);
        f.Tap(page.unlockWithAdButton!);
        video.EarnReward();
        // The reward is checked only after three frames, so its effect need not land within the
        // EarnReward call.
        f.Host.Step(3);
        Assert.Equal(1, f.Store.GetInt("MineCraft"));
        Assert.Equal(2, f.Data.Character);

        var second = f.LoadRewarded();
        page = OpenCharacters(f);
        page.VehicleSelections(4);
        f.Tap(page.unlockWithAdButton!);
        // The order is the point of this half: the video starts, the page closes, and only then is
        // the reward earned.
        f.Ui.panel_selection!.GetComponent<SelectionPanel>()!.Close();
        second.EarnReward();
        f.Host.Step(3);
        Assert.False(f.Store.HasKey("Hitman"));
        // The choice is still 2, left by the first video, so the late reward neither unlocked
        // character 4 nor moved the choice.
        Assert.Equal(2, f.Data.Character);
    }

    [Fact]
    public void Without_a_video_the_scene_says_so_and_nothing_unlocks()
    {
        var f = Scene();
        var page = OpenCharacters(f);
        page.VehicleSelections(2);
        f.Tap(page.unlockWithAdButton!);

        Assert.True(Shown(f.Ui.panel_adNotAvailable));
        Assert.False(f.Store.HasKey("MineCraft"));
        Assert.True(Shown(page.lockImage));
    }

    /// <summary>
    /// The null row leaves the key absent. The row with 2 rules out a looser "anything but zero"
    /// reading of ownership.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void A_character_is_owned_only_when_its_catalogue_key_holds_1(int? stored, bool owned)
    {
        var f = Scene();
        if (stored is { } v) f.Store.SetInt("Pirate", v);
        // The rule is checked on ShopPurchase before the page opens, then again through what the
        // page offers, so the two cannot drift apart.
        Assert.Equal(owned, ShopPurchase.IsOwned(f.Store, "Pirate"));
        var page = OpenCharacters(f);
        page.VehicleSelections(1);
        Assert.Equal(!owned, Shown(page.unlockWithCashButton));
        Assert.Equal(!owned, LockShown(page, 1));
    }

    [Fact]
    public void Showing_an_available_character_stores_only_its_own_marker_key()
    {
        var f = Scene(d =>
        {
            // Pirate and MineCraft are seeded as owned and the first character needs no key, so of
            // the five visited below 0, 1 and 2 are available while 4 and 5 are locked.
            d.Store.SetInt("Pirate", 1);
            d.Store.SetInt("MineCraft", 1);
        });
        var page = OpenCharacters(f);
        // Cleared after the page has opened, so writes made by the opening itself are not counted.
        f.Store.Writes.Clear();
        foreach (int i in new[] { 0, 1, 2, 4, 5 }) page.VehicleSelections(i);

        // Distinct keeps the order of first appearance, so the expected array follows the visiting
        // order. Character 2 is available but must add no marker, and the locked 4 and 5 must add
        // none either.
        var markers = f.Store.Writes.Where(k => k.EndsWith("Perchase", StringComparison.Ordinal)).Distinct().ToArray();
        Assert.Equal(["stickmanPerchase", "piratePerchase"], markers);
        // Each marker holds the character's index plus one: index 0 stores 1 and index 1 stores 2.
        Assert.Equal(1, f.Store.GetInt("stickmanPerchase"));
        Assert.Equal(2, f.Store.GetInt("piratePerchase"));
    }

    /// <summary>
    /// 6 is the first index past the six characters, 9 lies further out and -3 is below the range.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(6)]
    [InlineData(-3)]
    public void A_stored_character_this_build_lacks_opens_the_page_on_the_first_one(int stored)
    {
        var f = Scene(d => d.Character = stored);
        var page = OpenCharacters(f);
        Assert.Equal(0, page.selectedCharacterIndex);
        Assert.True(Shown(page.charactarsImg[0]));
        // The text is "SELECT" and not "SELECTED" because the page only falls back to showing
        // character 0; the stored choice is still some other number.
        Assert.Equal("SELECT", page.txt_select!.Content);
    }

    [Fact]
    public void A_picture_with_no_record_in_the_catalogue_stays_locked_and_sells_nothing()
    {
        var f = Scene(d => d.Currency = 99_999);
        var page = f.Ui.characterSelection!;
        // The picture is renamed before the page opens. Its object name is what ties it to a
        // catalogue record, so Record(3) finds nothing afterwards.
        page.allCharacters!.Transform.GetChild(3).GameObject.Name = "Nobody";
        page = OpenCharacters(f);
        page.VehicleSelections(3);
        f.Host.StepSeconds(0.6f);

        Assert.Null(page.Record(3));
        Assert.True(Shown(page.lockImage));
        Assert.False(Shown(page.unlockWithCashButton));
        Assert.Equal(0f, page.img_hitPowerFilled!.FillAmount);
        Assert.Equal(0, page.filledStars.Count(Shown));
        // Called directly because the button is hidden; the method itself must refuse when there
        // is no record, however many coins there are.
        page.UnlockCharacterWithCash();
        Assert.Equal(99_999, f.Data.Currency);
        Assert.False(f.Store.HasKey("Wader"));
    }

    [Fact]
    public void Every_character_has_a_name_and_line_of_its_own_and_no_catalogue_name_is_shown()
    {
        var shown = Enumerable.Range(0, 6).Select(CharacterNames.DisplayName).ToArray();
        Assert.Equal(6, shown.Distinct().Count());
        Assert.All(Enumerable.Range(0, 6), i => Assert.False(string.IsNullOrWhiteSpace(CharacterNames.Description(i))));

        var f = Scene();
        var page = OpenCharacters(f);
        for (int i = 0; i < 6; i++)
        {
            page.VehicleSelections(i);
            Assert.Equal(shown[i], page.txt_name!.Content);
            // Hidden texts are included and the search covers the whole selection panel, so a
            // catalogue name waiting on another tab is caught too. It runs again for each
            // character because highlighting changes the texts.
            foreach (var text in f.Ui.panel_selection!.GetComponentsInChildren<Text>(includeInactive: true))
                foreach (var name in Catalogue)
                    Assert.DoesNotContain(name, text.Content, StringComparison.OrdinalIgnoreCase);
        }
    }
}
