/*
 * Exercises the stunt and object pages together with the SelectionPanel that hosts them, in stage
 * scenes and in the menu. A test opens a page by its tab index, highlights an entry by tapping its
 * toggle, then buys, selects or closes, and reads the outcome from the widgets and from f.Data.
 * One theory runs character, stunt, object and stage purchases and compares the change number
 * recorded for the coins with that of the unlock. The closing tests follow the screen that was
 * open before the panel and must return after it.
 */
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The stunt and object pages and the panel around them: offers, the purchase lesson, the counters, and what the panel hands back.</summary>
[Collection(ProfileCollection.Name)]
public sealed class StuntAndObjectPageTests
{
    /// <summary>
    /// Accepts null, so a widget or page that a scene does not have can be passed without a check
    /// first.
    /// </summary>
    private static bool Shown(GameObject? go) => StageListFixture.Shown(go);

    private static SelectionPanel Panel(StageListFixture f) => f.Ui.panel_selection!.GetComponent<SelectionPanel>()!;

    /// <summary>
    /// Goes to the panel directly instead of through a HUD button, and steps one frame before the
    /// page is read.
    /// </summary>
    private static StuntSelection OpenStunts(StageListFixture f)
    {
        Panel(f).OpenPage(SelectionPanel.Stunts);
        f.Host.Step();
        return Panel(f).pages[SelectionPanel.Stunts]!.GetComponent<StuntSelection>()!;
    }

    private static ObjectSelection OpenObjects(StageListFixture f)
    {
        Panel(f).OpenPage(SelectionPanel.Objects);
        f.Host.Step();
        return Panel(f).pages[SelectionPanel.Objects]!.GetComponent<ObjectSelection>()!;
    }

    /// <summary>
    /// Highlights by tapping the toggle, the way a player does, so the toggle's wiring is covered
    /// along with the page.
    /// </summary>
    private static void Highlight(StageListFixture f, StuntSelection page, int stunt) => f.Tap(page.allToggles[stunt].GameObject);

    [Fact]
    public void A_locked_odd_stunt_sells_for_coins_with_buy_and_nine_spaces_and_an_even_one_only_by_video()
    {
        var f = new StageListFixture(GameModes.Killer);
        var page = OpenStunts(f);
        Highlight(f, page, 1);
        Assert.Equal("CURL", page.txt_stuntName!.Content);
        Assert.True(Shown(page.btn_unlockWithCash!.GameObject));
        Assert.False(Shown(page.btn_unlockWithAd!.GameObject));
        // The price is set apart from the word by nine spaces inside one string, so the spacing is
        // part of what is compared.
        Assert.Equal("BUY         500", page.txt_unlockWithCashButton!.Content);
        Assert.False(Shown(page.btn_select!.GameObject));

        Highlight(f, page, 2);
        Assert.False(Shown(page.btn_unlockWithCash.GameObject));
        Assert.True(Shown(page.btn_unlockWithAd.GameObject));
        Assert.True(Shown(page.lockIcons[2]));
        // Stunt 0 carries no lock even in a profile where nothing was bought.
        Assert.False(Shown(page.lockIcons[0]));
    }

    /// <summary>
    /// Stunt 2 is even and would normally be offered only for a video. When the stage needs it, the
    /// page sells it for coins instead: 3000 less the 1000 on the button leaves 2000.
    /// </summary>
    [Fact]
    public void A_stage_that_needs_a_stunt_sells_it_on_the_lesson_overlay_and_the_purchase_puts_the_button_back_with_the_pointer()
    {
        var f = new StageListFixture(GameModes.Parkour, d => d.Currency = 3000);
        // Set before the page opens, because the opening is what highlights the needed stunt and
        // raises the lesson overlay.
        f.Ui.StuntNeededForLevel = 2;
        var page = OpenStunts(f);
        var overlay = f.Ui.panel_tutorialPurchaseStunt!;

        Assert.Equal(2, page.highlightedStunt);
        Assert.True(Shown(overlay));
        // The overlay borrows the page's real buy button by reparenting it; no second button is
        // involved. Every way out of the lesson therefore has to put it back.
        Assert.Same(overlay.Transform, page.btn_unlockWithCash!.Transform.Parent);
        Assert.True(Shown(page.btn_unlockWithCash.GameObject));
        Assert.True(Shown(page.buyButtonTutorialAnimation));
        Assert.Equal("BUY         1000", page.txt_unlockWithCashButton!.Content);

        f.Tap(page.btn_unlockWithCash.GameObject);
        Assert.Equal(2000, f.Data.Currency);
        // Reading Stunts gives one flag per stunt, 1 meaning owned, while SelectedStunt holds an
        // index.
        Assert.Equal(1, f.Data.Stunts[2]);
        Assert.Equal(2, f.Data.SelectedStunt);
        Assert.Equal(1, f.Data.TutorialPurchaseStunt);
        Assert.False(Shown(overlay));
        // The select button never moved, so sharing its parent shows that the buy button is back
        // in its usual place.
        Assert.Same(page.btn_select!.Transform.Parent, page.btn_unlockWithCash.Transform.Parent);
        Assert.True(Shown(page.hand));
        Assert.Equal("SELECTED", page.txt_selectButton!.Content);
    }

    /// <summary>
    /// The other way out of the lesson: closing without paying must undo the reparenting just as
    /// buying does.
    /// </summary>
    [Fact]
    public void Closing_the_page_during_the_purchase_lesson_takes_the_overlay_away_and_the_button_home()
    {
        var f = new StageListFixture(GameModes.Parkour);
        f.Ui.StuntNeededForLevel = 3;
        var page = OpenStunts(f);
        Assert.True(Shown(f.Ui.panel_tutorialPurchaseStunt));
        Panel(f).Close();
        f.Host.Step();

        Assert.False(Shown(f.Ui.panel_tutorialPurchaseStunt));
        Assert.Same(page.btn_select!.Transform.Parent, page.btn_unlockWithCash!.Transform.Parent);
        // The lesson's flag stays 0, since only a purchase made in the lesson marks it as done.
        Assert.Equal(0, f.Data.TutorialPurchaseStunt);
    }

    [Fact]
    public void The_different_stunts_counter_rises_with_each_choice_but_never_past_its_target()
    {
        var f = new StageListFixture(GameModes.Killer, d =>
        {
            // Assigning Stunts takes the indices to unlock, unlike reading it, which gives flags.
            // Each assignment adds to what is owned, which is why all four can be selected below.
            foreach (int s in new[] { 1, 2, 3, 4 }) d.Stunts = [s];
            d.DiffStuntTotal = 2;
        });
        var chosen = new List<int>();
        void Heard(int s) => chosen.Add(s);
        // StuntChosen is a static event, so the handler would outlive this test and hear later
        // ones if the finally block did not remove it.
        StuntSelection.StuntChosen += Heard;
        try
        {
            var page = OpenStunts(f);
            foreach (int s in new[] { 1, 2, 3, 4 })
            {
                Highlight(f, page, s);
                f.Tap(page.btn_select!.GameObject);
            }
            // Four choices against a target of 2: the counter goes 1, 2 and then stays at 2, while
            // the event is still heard for all four.
            Assert.Equal(2, f.Data.DiffStuntAchiev);
            Assert.Equal([1, 2, 3, 4], chosen);
            Assert.Equal(4, f.Data.SelectedStunt);

            // The stunt already chosen cannot be chosen again.
            Assert.False(page.btn_select!.Interactable);
            Assert.Equal("SELECTED", page.txt_selectButton!.Content);
            // With the target raised to 10 the cap can no longer hold the counter back. If it
            // still reads 2 after SelectStunt, that is because stunt 4 was already chosen.
            f.Data.DiffStuntTotal = 10;
            // Called directly to get past the disabled button, so the method's own refusal is
            // tested.
            page.SelectStunt();
            Assert.Equal(2, f.Data.DiffStuntAchiev);
            Assert.Equal(4, chosen.Count);
        }
        finally { StuntChosen_Remove(Heard); }
    }

    private static void StuntChosen_Remove(Action<int> handler) => StuntSelection.StuntChosen -= handler;

    [Fact]
    public void A_stunt_video_that_ends_after_the_page_closed_unlocks_nothing()
    {
        var f = new StageListFixture(GameModes.Killer, ads: true);
        var video = f.LoadRewarded();
        var page = OpenStunts(f);
        Highlight(f, page, 4);
        f.Tap(page.btn_unlockWithAd!.GameObject);
        // Closing between the tap and the reward is what separates this case from the next test,
        // where the same steps unlock stunt 4.
        Panel(f).Close();
        video.EarnReward();
        f.Host.Step(3);

        Assert.Equal(0, f.Data.Stunts[4]);
        Assert.Equal(0, f.Data.SelectedStunt);
    }

    [Fact]
    public void A_stunt_video_earned_with_the_page_open_unlocks_and_chooses_the_stunt()
    {
        var f = new StageListFixture(GameModes.Killer, ads: true);
        var video = f.LoadRewarded();
        var page = OpenStunts(f);
        Highlight(f, page, 4);
        f.Tap(page.btn_unlockWithAd!.GameObject);
        video.EarnReward();
        f.Host.Step(3);

        Assert.Equal(1, f.Data.Stunts[4]);
        Assert.Equal(4, f.Data.SelectedStunt);
        Assert.False(Shown(page.lockIcons[4]));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_stored_stunt_this_build_lacks_opens_the_page_on_the_basic_jump(int stored)
    {
        var f = new StageListFixture(GameModes.Killer, d => d.SelectedStunt = stored);
        var page = OpenStunts(f);
        Assert.Equal(0, page.selectedStunt);
        Assert.Equal("JUMP", page.txt_stuntName!.Content);
        // The page falls back to stunt 0 only in its own state. The number in the profile stays as
        // it was, even after the scene is told of that stunt.
        f.Ui.StuntSelected(stored);
        Assert.Equal(stored, f.Data.SelectedStunt);
    }

    [Fact]
    public void An_object_sells_for_its_price_and_without_the_coins_stays_locked()
    {
        // 600 coins cover object 1, which costs 500, and leave 100, too few for the truck at 1000.
        // One profile thus gives both a successful purchase and a refused one.
        var f = new StageListFixture(GameModes.Killer, d => d.Currency = 600);
        var page = OpenObjects(f);
        f.Tap(page.allToggles[2].GameObject);
        Assert.Equal("TRUCK", page.txt_objectName!.Content);
        Assert.Equal("BUY         1000", page.txt_buyButton!.Content);

        f.Tap(page.allToggles[1].GameObject);
        f.Tap(page.btn_buy!.GameObject);
        Assert.Equal(100, f.Data.Currency);
        Assert.Equal(1, f.Data.Objects[1]);
        Assert.Equal(1, f.Data.SelectedObject);
        Assert.Equal("SELECTED", page.txt_selectButton!.Content);

        f.Tap(page.allToggles[2].GameObject);
        f.Tap(page.btn_buy.GameObject);
        Assert.True(Shown(f.Ui.panel_notEnoughCash));
        Assert.Equal(0, f.Data.Objects[2]);
        Assert.Equal(100, f.Data.Currency);
        // The refused purchase must not move the choice either: object 2 was highlighted, yet
        // object 1 remains selected.
        Assert.Equal(1, f.Data.SelectedObject);
    }

    [Fact]
    public void The_object_pages_coin_figure_counts_from_the_profile_whatever_text_it_shows()
    {
        var f = new StageListFixture(GameModes.Killer, d => d.Currency = 300);
        var page = OpenObjects(f);
        // Text that is not a number is planted in the label, so a count that took its starting
        // figure from the label could not work.
        page.txt_currency!.Content = "lots";
        f.Data.Currency = 700;
        f.Ui.CurrencyRefresh();
        // The figure counts up over time, so it is read once 1.1 seconds have passed.
        f.Host.StepSeconds(1.1f);
        Assert.Equal("700", page.txt_currency.Content);
    }

    // ---- purchases as one change ----

    public static TheoryData<string> Purchases => new() { "character", "stunt", "object", "stage" };

    /// <summary>
    /// Each purchase should reach the store as one change, so that coins and unlock cannot be saved
    /// apart. The test compares the change numbers the store recorded for the two keys.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void Every_purchase_with_coins_writes_the_coins_and_what_it_bought_in_one_change(string purchase)
    {
        // The stage case needs a Dismount scene because its unlock goes to the Dismount stage key;
        // the others run in a Killer scene.
        var f = new StageListFixture(purchase == "stage" ? GameModes.Dismount : GameModes.Killer, d => d.Currency = 9000);
        // Cleared once the fixture exists, so the seeding of 9000 coins is not taken for a
        // purchase.
        f.Store.Changes.Clear();
        string unlockKey;
        switch (purchase)
        {
            case "character":
                var characters = CharacterPageTests.OpenCharacters(f);
                characters.VehicleSelections(1);
                characters.UnlockCharacterWithCash();
                unlockKey = "Pirate";
                break;
            case "stunt":
                var stunts = OpenStunts(f);
                Highlight(f, stunts, 3);
                stunts.UnlockWithCash();
                unlockKey = GameData.pref_stunts;
                break;
            case "object":
                var objects = OpenObjects(f);
                f.Tap(objects.allToggles[2].GameObject);
                objects.BuyObject();
                unlockKey = GameData.pref_objects;
                break;
            default:
                f.Ui.UnlockLevelWithCash(2);
                unlockKey = GameData.pref_dismountStages;
                break;
        }

        // Assert.Single returns the one match and fails on none or several, so each key must be
        // written exactly once.
        var coins = Assert.Single(f.Store.Changes, c => c.Key == GameData.pref_currency);
        var unlock = Assert.Single(f.Store.Changes, c => c.Key == unlockKey);
        // Zero is ruled out first; otherwise two writes could agree merely because both carry 0.
        Assert.NotEqual(0, coins.Change);
        Assert.Equal(coins.Change, unlock.Change);
        Assert.True(f.Data.Currency < 9000);
    }

    // ---- the panel ----

    [Fact]
    public void The_panel_opened_from_the_play_screen_hands_it_back_when_it_closes_whichever_tab_was_used()
    {
        var f = new StageListFixture(GameModes.Killer);
        f.Ui.LoadLevel(0);
        f.Host.StepSeconds(1f);
        f.Ui.ShowGamePlayPanel();
        Assert.True(Shown(f.Ui.panel_gamePlay));

        f.Tap(f.Ui.stuntButton!);
        Assert.True(Shown(f.Ui.panel_selection));
        Assert.False(Shown(f.Ui.panel_gamePlay));
        Assert.True(f.Ui.wasOnGameplay);

        // Switching tabs hides the stunt page and shows another, but must not lose the record that
        // the panel came from the play screen.
        f.Tap(Panel(f).tabs[SelectionPanel.Characters]!.GameObject);
        Assert.True(Shown(f.Ui.panel_characterSelection));
        Assert.False(Shown(Panel(f).pages[SelectionPanel.Stunts]));
        Assert.False(Shown(f.Ui.panel_gamePlay));

        f.Tap(f.Ui.panel_selection!.Transform.Find(SelectionLayout.CloseButton)!.GameObject);
        Assert.False(Shown(f.Ui.panel_selection));
        Assert.True(Shown(f.Ui.panel_gamePlay));
    }

    [Fact]
    public void The_character_page_opened_over_the_stage_list_brings_the_list_back()
    {
        var f = new StageListFixture(GameModes.Killer);
        Assert.True(Shown(f.Ui.panel_levelSelection));
        f.Ui.ToggleCharacterSelection(true);
        f.Host.Step();
        Assert.False(Shown(f.Ui.panel_levelSelection));
        // This flag is the counterpart of wasOnGameplay: it makes closing bring back the stage
        // list and leave the play screen hidden.
        Assert.True(f.Ui.wasOnLevelSelection);

        f.Ui.SelectionPanelClose();
        Assert.True(Shown(f.Ui.panel_levelSelection));
        Assert.False(Shown(f.Ui.panel_gamePlay));
        Assert.False(Shown(f.Ui.panel_selection));
    }

    [Fact]
    public void The_menu_offers_characters_and_stunts_and_a_stunt_bought_there_is_chosen()
    {
        var f = new MenuFixture(d => d.Currency = 800);
        f.Tap(f.Canvas.Find("Bottom/Characters")!.GameObject);
        var panel = f.Menu.panel_selection!.GetComponent<SelectionPanel>()!;
        Assert.True(Shown(panel.pages[SelectionPanel.Characters]));
        // The menu's panel has no tab for objects, so that slot in tabs is null and code that
        // walks the array has to allow for it.
        Assert.Null(panel.tabs[SelectionPanel.Objects]);

        f.Tap(panel.tabs[SelectionPanel.Stunts]!.GameObject);
        var page = panel.pages[SelectionPanel.Stunts]!.GetComponent<StuntSelection>()!;
        Assert.False(Shown(panel.pages[SelectionPanel.Characters]));
        f.Tap(page.allToggles[1].GameObject);
        f.Tap(page.btn_unlockWithCash!.GameObject);
        // 800 coins less the 500 for stunt 1 leaves 300.
        Assert.Equal(300, f.Data.Currency);
        Assert.Equal(1, f.Data.Stunts[1]);
        Assert.Equal(1, f.Data.SelectedStunt);
    }
}
