/*
 * Follows the achievements page from its entry points to a paid claim: from the menu, from the
 * level interface, over a running stage, and by keyboard alone. The tests that claim first put
 * progress into the profile so that a row is complete, then open the page, claim, and check the
 * currency. Input is held across at least one stepped frame before it is released, and results are
 * read after stepping, so the order of input and steps matters. The badge checks rest on one rule:
 * showing a tab clears its news, whether or not its reward has been claimed.
 */
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The two ways in: the menu's trophy and the interface's achievements button, with their badges and the coin flight.</summary>
public sealed class AchievementEntryTests
{
    /// <summary>
    /// Looks the button up by its place in the page's object tree, so renaming or re-nesting any
    /// level of this path breaks the tests that claim by tap.
    /// </summary>
    private static Button Claim(Transform page, string list, string row) =>
        page.Find($"Card/{list}/Rows/Viewport/Content/{row}/Claim")!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void The_menu_trophy_opens_the_page_on_the_tab_with_news_and_a_claim_flies_the_menu_coins()
    {
        // Five kills complete the first kill row, so the killer list is the one with news and its
        // claim pays 100.
        var f = new MenuFixture(d => d.KillEnemiesAchiev = 5);
        var trophy = f.Canvas.Find("TopRight/Achievements")!;
        var badge = trophy.Find("Badge")!.GameObject;
        f.Host.Step();
        Assert.True(badge.ActiveSelf);

        f.Tap(trophy.GameObject);
        var page = f.Canvas.Find(AchievementsPage.PageName)!;
        Assert.True(MenuFixture.Shown(page.GameObject));
        Assert.True(MenuFixture.Shown(page.Find("Card/" + AchievementsPage.KillerList)!.GameObject));
        Assert.False(MenuFixture.Shown(page.Find("Card/" + AchievementsPage.DismountList)!.GameObject));
        // The badge is read a frame after opening. It must already be dark here, before the claim,
        // since seeing the tab is enough.
        f.Host.Step();
        Assert.False(badge.ActiveSelf);

        f.Tap(Claim(page, AchievementsPage.KillerList, "KillEnemies").GameObject);
        // The money is in the profile as soon as the tap is done; the coin flight checked next
        // only shows it and may start up to a second later.
        Assert.Equal(100, f.Data.Currency);
        var coins = f.Canvas.Find("Coins")!.GameObject;
        Assert.True(f.Host.StepUntil(() => coins.ActiveSelf, 1f), "the menu's coins never flew");

        // Escape closes it, as the close button does.
        f.World.Input.PressKey(Microsoft.Xna.Framework.Input.Keys.Escape);
        f.Host.Step();
        f.World.Input.ReleaseKey(Microsoft.Xna.Framework.Input.Keys.Escape);
        f.Host.Step();
        Assert.False(MenuFixture.Shown(page.GameObject));
    }

    /// <summary>
    /// Parkour has no list of its own here and opens on the dismount one.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Killer, AchievementsPage.KillerList)]
    [InlineData(GameModes.Dismount, AchievementsPage.DismountList)]
    [InlineData(GameModes.Parkour, AchievementsPage.DismountList)]
    public void The_interface_button_opens_the_page_on_its_mode_and_a_claim_counts_the_currency_up(int mode, string list)
    {
        var f = new LevelUiFixture(mode);
        // Completes one row in each list, so whichever tab the mode opens, there is a reward to
        // claim on it and unseen news on the other.
        f.Data.HeadBreakAchiev = 10;
        f.Data.KillEnemiesAchiev = 5;
        f.Ui.panel_gamePlay!.SetActive(true);
        f.Host.Step();
        var button = f.Ui.btn_Achivemts!;
        Assert.True(button.Transform.GetChild(0).GameObject.ActiveSelf, "the badge is dark with two rows complete");

        f.Tap(button.GameObject);
        var page = f.Ui.Achivements!;
        Assert.True(f.Shown(page));
        Assert.True(f.Shown(page.Transform.Find("Card/" + list)!.GameObject));

        // Picks the completed row of the list that was opened: the kill row for killer, the head
        // row for the other two modes.
        var row = list == AchievementsPage.KillerList ? "KillEnemies" : "HeadBreak";
        f.Tap(Claim(page.Transform, list, row).GameObject);
        Assert.Equal(100, f.Data.Currency);
        var figure = page.Transform.Find("Card/Cash/Currency")!.GameObject.GetComponent<Text>()!;
        var coins = f.Ui.currencyForAnimation[0].Transform.Parent!.GameObject;
        // Collects each text the figure shows over 120 frames, because the values between 0 and
        // 100 are gone by the end.
        var seen = new HashSet<string>();
        bool flew = false;
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();
            seen.Add(figure.Content);
            // Latched, so a flight that ends before the loop does still counts.
            flew |= coins.ActiveSelf;
        }
        Assert.True(flew, "the interface's coins never flew");
        // Drawn over the page, so the flight is seen.
        Assert.True(coins.Transform.GetSiblingIndex() > page.Transform.GetSiblingIndex());
        Assert.Equal("100", figure.Content);
        // Some value strictly between the ends must have been shown, for example 40; a figure
        // jumping straight from 0 to 100 fails here.
        Assert.Contains(seen, s => s != "0" && s != "100");
        Assert.Equal("100", f.Ui.txt_currency!.Content);

        // The other panel's row is still news; seen, the badge goes dark.
        var other = list == AchievementsPage.KillerList ? AchievementPanelKind.Dismount : AchievementPanelKind.Killer;
        // Claiming on the open tab does not darken the badge while the other list still has a
        // complete row nobody has looked at.
        Assert.True(button.Transform.GetChild(0).GameObject.ActiveSelf);
        page.GetComponent<AchievementsPageController>()!.ShowTab(other);
        f.Host.Step();
        Assert.False(button.Transform.GetChild(0).GameObject.ActiveSelf);
    }
}

/// <summary>The page over a stage holds the controls.</summary>
public sealed class AchievementPageOverPlayTests
{
    [Fact]
    public void The_ring_key_starts_no_throw_under_the_open_page()
    {
        using var play = new LevelPlay(GameModes.Killer, 1);
        Assert.True(play.Opened);
        var ui = play.Ui;
        // Brings the layout up to date before the button's centre is read, since the press goes to
        // that screen point and not to the button itself.
        play.World.Ui.ForceLayout();
        var at = ui.btn_Achivemts!.RectTransform.ScreenCenter;
        play.World.Input.PressPointer(at);
        play.Step();
        play.World.Input.ReleasePointer(at);
        play.Step();
        Assert.True(LevelPlay.Shown(ui.Achivements));

        // Asks the current bindings for the key, so the test still presses the right one if the
        // binding changes.
        var ring = KeyBindings.Current.KeyFor(KeyAction.Ring);
        play.World.Input.PressKey(ring);
        // Holds the key for a second and then waits three more after letting go, so a throw
        // started by the press, the hold or the release has time to show.
        play.StepSeconds(1f);
        play.World.Input.ReleaseKey(ring);
        play.StepSeconds(3f);
        Assert.False(play.Level.jumped);
        // A second sign besides the jump flag: this button going inactive is taken to mean that a
        // launch has begun.
        Assert.True(ui.btn_Achivemts.GameObject.ActiveSelf, "the launch started under the page");
    }
}

/// <summary>The page by keyboard alone, as the rest of the menu.</summary>
public sealed class AchievementPageKeyboardTests
{
    /// <summary>
    /// Steps once with the key down and once with it up, so that repeated calls with the same key
    /// count as separate presses.
    /// </summary>
    private static void Press(HeadlessHost host, Microsoft.Xna.Framework.Input.Keys key)
    {
        host.World.Input.PressKey(key);
        host.Step();
        host.World.Input.ReleaseKey(key);
        host.Step();
    }

    /// <summary>
    /// Presses Tab until the focus lands on a match, and gives null after 40 tries so that an
    /// unreachable widget fails the test instead of hanging it. Tab comes before the check, so a
    /// match that already has the focus is returned only if the focus comes round to it again.
    /// </summary>
    private static Selectable? TabTo(MenuFixture f, MenuFocus focus, Func<Selectable, bool> wanted)
    {
        for (int i = 0; i < 40; i++)
        {
            Press(f.Host, Microsoft.Xna.Framework.Input.Keys.Tab);
            if (focus.Focused is { } s && wanted(s)) return s;
        }
        return null;
    }

    [Fact]
    public void Tab_and_Enter_open_the_page_switch_tabs_and_claim()
    {
        var f = new MenuFixture(d => d.KillEnemiesAchiev = 5);
        var focus = f.Menu.GameObject.GetComponent<MenuFocus>()!;
        Assert.NotNull(TabTo(f, focus, s => s.GameObject.Name == "Achievements"));
        Press(f.Host, Microsoft.Xna.Framework.Input.Keys.Enter);
        Assert.True(MenuFixture.Shown(f.Canvas.Find(AchievementsPage.PageName)!.GameObject));

        // Only the complete row's claim takes the focus; the closed ones are passed over.
        var claim = TabTo(f, focus, s => s.GameObject.Name == "Claim");
        Assert.NotNull(claim);
        // The claim buttons share one name, so the parent row tells which of them took the focus.
        Assert.Equal("KillEnemies", claim!.Transform.Parent!.GameObject.Name);
        Press(f.Host, Microsoft.Xna.Framework.Input.Keys.Enter);
        Assert.Equal(100, f.Data.Currency);

        // Goes on from the claim just made, so it also shows that the focus can still move on to
        // the other tab after a payout.
        Assert.NotNull(TabTo(f, focus, s => s.GameObject.Name == AchievementsPage.DismountTab));
        Press(f.Host, Microsoft.Xna.Framework.Input.Keys.Enter);
        Assert.True(MenuFixture.Shown(f.Canvas.Find(AchievementsPage.PageName + "/Card/" + AchievementsPage.DismountList)!.GameObject));
    }
}
