/*
 * Builds the real menu scene in a headless world and checks what the menu does with the profile,
 * the network, the store page and its falling figures. MenuFixture sets up the store, then the
 * services, then the scenes, and takes the menu from MainMenu.Instance once its scene is loaded.
 * The tests act through taps or direct calls on the menu, step the host by frames or seconds, and
 * read panels, profile and recorded sounds. GameData.Instance is shared by the whole process, so
 * the fixture created last decides which profile it shows.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The menu scene as the game builds it, headless, on a fresh in-memory profile.</summary>
internal sealed class MenuFixture
{
    public HeadlessHost Host { get; } = new(new World(11));
    public World World => Host.World;
    /// <summary>
    /// The store behind the profile, kept at hand so that tests can tell a value that was saved
    /// from one that is only in memory.
    /// </summary>
    public WriteLog Store { get; } = new();
    /// <summary>
    /// Looked up on each use and not kept, so in a test with two fixtures both would answer with
    /// the profile of the later one.
    /// </summary>
    public GameData Data => GameData.Instance;
    public FixedNetworkStatus Network { get; } = new(true);
    public RecordingUrlOpener Opener { get; } = new();
    public MainMenu Menu { get; }

    public MenuFixture(Action<GameData>? profile = null, bool opener = true)
    {
        // Comes before the first use of Instance here, so that the profile callback and the menu
        // both work on this empty store.
        GameData.UseStore(Store);
        // Runs before the scene is built, so the menu opens on the prepared profile and does not
        // have to catch up with it.
        profile?.Invoke(GameData.Instance);
        World.Services.Set<INetworkStatus>(Network);
        if (opener) World.Services.Set<IUrlOpener>(Opener);
        World.RegisterScene(SceneIndex.MainMenu, MainMenuScene.Name, MainMenuScene.Build);
        // Empty scenes under the indexes of the three modes. A tap on a card can then really
        // change the active scene without a stage being built.
        for (int i = 1; i <= 3; i++) World.RegisterScene(i, "mode " + i, _ => { });
        World.LoadSceneNow(SceneIndex.MainMenu);
        // Only valid after the load above, which creates the menu.
        Menu = MainMenu.Instance!;
        Host.Step();
    }

    public Transform Canvas => Menu.Transform;

    /// <summary>
    /// Goes in as pointer input at the widget's centre and not as a call on the widget, so the
    /// widget has to be laid out and lie at that spot. Press and release take a step each, which
    /// makes it one complete tap.
    /// </summary>
    public void Tap(GameObject widget)
    {
        World.Ui.ForceLayout();
        var at = widget.GetComponent<RectTransform>()!.ScreenCenter;
        World.Input.PressPointer(at);
        Host.Step();
        World.Input.ReleasePointer(at);
        Host.Step();
    }

    public void TapCard(string mode) => Tap(Canvas.Find("Modes/" + mode)!.GameObject);

    /// <summary>
    /// False for null and also when a parent is hidden, which ActiveSelf alone would miss.
    /// </summary>
    public static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;
}

public sealed class MainMenuTests
{
    /// <summary>Killer stage states with the given number of completed stages and one more merely unlocked.</summary>
    private static Action<GameData> KillerDone(int completed) => d =>
    {
        // Each assignment names a single stage and has to add to those already completed: for 5,
        // stages 0 to 4 are set one after the other and must count as five.
        for (int i = 0; i < completed; i++) d.KillerStageCompleted = [i];
        // With 4 completed, stage 4 is unlocked but not done. It must not count as the fifth, or
        // the locked cases below would open.
        d.KillerStageUnlocked = [completed];
    };

    /// <summary>
    /// Completed stages, card to tap, and the mode expected to open, with -1 for a card that stays
    /// locked.
    /// </summary>
    [Theory]
    [InlineData(5, MainMenuLayout.ParkourCard, GameModes.Parkour)]
    [InlineData(5, MainMenuLayout.DismountCard, GameModes.Dismount)]
    [InlineData(4, MainMenuLayout.ParkourCard, -1)]
    [InlineData(4, MainMenuLayout.DismountCard, -1)]
    [InlineData(0, MainMenuLayout.KillerCard, GameModes.Killer)]
    public void Parkour_and_Dismount_open_after_exactly_five_Killer_stages_and_Killer_always(int completed, string card, int opens)
    {
        var f = new MenuFixture(KillerDone(completed));
        // A refused card must leave the chosen mode alone, so the value from before the tap is
        // kept for comparison.
        int modeBefore = f.Data.GameMode;
        f.TapCard(card);
        if (opens < 0)
        {
            Assert.True(MenuFixture.Shown(f.Menu.panel_completeFiveKillerLevelsFirst));
            Assert.Equal(modeBefore, f.Data.GameMode);
            Assert.Equal(SceneIndex.MainMenu, f.World.ActiveSceneIndex);
            return;
        }
        Assert.False(MenuFixture.Shown(f.Menu.panel_completeFiveKillerLevelsFirst));
        Assert.Equal(opens, f.Data.GameMode);
        // The mode's number is also the index of its scene, so one value checks both.
        Assert.Equal(opens, f.World.ActiveSceneIndex);
        Assert.Contains(f.World.Audio.History, r => r.Clip == "btnClickSound");
    }

    [Fact]
    public void The_figures_show_the_currency_and_follow_every_change_of_it()
    {
        var f = new MenuFixture(d => d.Currency = 420);
        // The opening amount is read after a little over a second, while the later change to 95
        // must show after a single step.
        f.Host.StepSeconds(1.1f);
        Assert.Equal("420", f.Menu.topBarCash_Text!.Content);
        Assert.Equal("420", f.Menu.cash_Text!.Content);
        f.Data.Currency = 95;
        f.Host.Step();
        Assert.Equal("95", f.Menu.topBarCash_Text.Content);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(99_999)]
    [InlineData(int.MaxValue)]
    public void The_figure_fits_its_box_at_any_amount_the_profile_holds(int amount)
    {
        var f = new MenuFixture(d => d.Currency = amount);
        f.Host.StepSeconds(1.1f);
        foreach (var text in new[] { f.Menu.topBarCash_Text!, f.Menu.cash_Text! })
        {
            Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Content);
            // Measures the text at the size it is really drawn with. The largest amount has ten
            // digits, 2147483647, so the font has to shrink until both width and height fit the
            // box.
            var drawn = f.World.Ui.TextMeasurer.Measure(text.Content, text.ResolvedFontSize, text.Bold, text.RichText, 0f);
            var box = text.RectTransform.Size;
            Assert.True(drawn.X <= box.X && drawn.Y <= box.Y, $"{text.Content} at {text.ResolvedFontSize} px takes {drawn}, its box is {box}");
        }
        // Small amounts keep the full size of the bar's figures.
        if (amount < 1000) Assert.Equal(48, f.Menu.topBarCash_Text!.ResolvedFontSize);
    }

    [Fact]
    public void A_video_for_currency_pays_150_and_the_coins_fly_to_the_coin_of_the_top_bar_leaving_nothing_won()
    {
        var f = new MenuFixture(d => d.Currency = 10);
        // Calls the payout directly, so no video is needed: 10 + 150 gives the 160 expected in
        // memory and in the store.
        f.Menu.GiveCurrencyReward();
        Assert.Equal(160, f.Data.Currency);
        Assert.Equal(160, f.Store.GetInt(GameData.pref_currency));
        Assert.Equal(150, f.Data.AmountWon);
        var coins = f.Menu.currencyForAnimation;
        var container = coins[0].Transform.Parent!.GameObject;
        // A look in mid-flight: the coins' container must be visible now and hidden again 1.5
        // seconds later, when AmountWon is back to 0 too.
        f.Host.StepSeconds(0.35f);
        Assert.True(container.ActiveSelf);
        f.Host.StepSeconds(1.5f);
        Assert.False(container.ActiveSelf);
        Assert.Equal(0, f.Data.AmountWon);
        Assert.Same(f.Menu.targetForCurrencyAnimation, f.Menu.temp_targetForCurrencyAnimation);
        var goal = f.Menu.targetForCurrencyAnimation!.ScreenCenter;
        // The container is hidden by now, but the coins keep their positions, so their landing
        // place can still be measured.
        foreach (var coin in coins) Assert.True(Vector2.Distance(goal, coin.ScreenPosition) < 1f);
    }

    [Fact]
    public void Without_a_video_the_menu_says_so()
    {
        var f = new MenuFixture();
        f.Tap(f.Canvas.Find("Bottom/FreeCoins")!.GameObject);
        Assert.True(MenuFixture.Shown(f.Menu.pannel_AdNotAvalible));
        Assert.Equal(0, f.Data.Currency);
    }

    [Fact]
    public void A_figure_drops_from_the_top_a_second_after_the_menu_opens_and_every_five_seconds_after_and_the_pile_stays_small()
    {
        var f = new MenuFixture();
        // The drops come at about 1 s, 6 s, 11 s and so on. The checks fall at 0.5, 1.1 and 6.1 s,
        // clear of those moments on either side.
        f.Host.StepSeconds(0.5f);
        Assert.Empty(f.Menu.Figures);
        f.Host.StepSeconds(0.6f);
        var first = Assert.Single(f.Menu.Figures);
        var start = first.GetComponentInChildren<CharacterScript>()!;
        Assert.NotNull(start);
        f.Host.StepSeconds(5f);
        Assert.Equal(2, f.Menu.Figures.Count);
        // Adds maxFigures further drops to the two so far. With the pile held at maxFigures, two
        // must have gone, and the very first figure is one of them.
        f.Host.StepSeconds(5f * f.Menu.maxFigures);
        Assert.Equal(f.Menu.maxFigures, f.Menu.Figures.Count);
        Assert.True(first.IsDestroyed);
        // The ones that landed rest on the floor rather than falling out of the world.
        var oldest = f.Menu.Figures[0].GetComponentInChildren<CharacterScript>()!.bodyParts.main!;
        Assert.InRange(oldest.Transform.Position.Y, MainMenuScene.FloorTop - 0.5f, MainMenuScene.FloorTop + 2.5f);
    }

    [Fact]
    public void Figures_drop_right_of_the_middle_at_the_top_edge_of_the_view()
    {
        var f = new MenuFixture();
        f.Host.StepSeconds(1.05f);
        // Many drops without a step in between, so these figures are still where they were spawned
        // and the whole spread of X can be checked.
        for (int i = 0; i < 20; i++) f.Menu.SpawnStickMan();
        foreach (var figure in f.Menu.Figures)
        {
            var p = figure.Transform.Position;
            Assert.InRange(p.X, 0f, 0.8f * MainMenuScene.ViewSize);
            Assert.Equal(10f, p.Z);
        }
    }

    [Fact]
    public void The_store_page_opens_with_the_desktop_opener_and_without_one_nothing_happens()
    {
        var f = new MenuFixture();
        f.Tap(f.Canvas.Find("Bottom/MoreGames")!.GameObject);
        Assert.Equal([MainMenu.DefaultStorePage], f.Opener.Opened);

        // An address of this kind must be turned down before the opener is asked, so the record
        // still holds only the earlier page.
        f.Menu.storePageAddress = "file:///etc/passwd";
        Assert.False(f.Menu.MoreGames());
        Assert.Single(f.Opener.Opened);

        // Without a registered opener the call has to answer false and not throw.
        var none = new MenuFixture(opener: false);
        Assert.False(none.Menu.MoreGames());
    }

    [Fact]
    public void Offline_the_menu_pauses_behind_its_panel_until_a_retry_finds_the_network()
    {
        var f = new MenuFixture();
        f.Network.IsReachable = false;
        // The loss is noticed by a check that runs as time passes, so the test lets more than a
        // second go by before looking.
        f.Host.StepSeconds(1.1f);
        Assert.True(MenuFixture.Shown(f.Menu.noInternet));
        Assert.True(f.Menu.timeManager!.isPaused);
        Assert.True(f.World.Audio.Paused);
        f.Network.IsReachable = true;
        // The tap must work although the game is paused, since the retry is what ends the pause.
        f.Tap(f.Menu.noInternet!.Transform.Find("Card/Ok")!.GameObject);
        f.Host.StepSeconds(1.1f);
        Assert.False(MenuFixture.Shown(f.Menu.noInternet));
        Assert.False(f.World.Audio.Paused);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void A_stunt_picked_in_the_menu_is_saved()
    {
        var f = new MenuFixture();
        f.Menu.StuntSelected(3);
        Assert.Equal(3, f.Data.SelectedStunt);
        // The store is checked beside the property, because a value held only in memory would be
        // lost with the next start.
        Assert.Equal(3, f.Store.GetInt(GameData.pref_selectedStunt));
    }

    [Fact]
    public void The_menu_plays_its_music_and_loads_the_blood_for_the_stages()
    {
        var f = new MenuFixture();
        f.Host.Step(3);
        Assert.NotNull(f.Data.BloodParticleObject);
        var music = SoundController.Instance!.audioLoop!;
        // Without a clip the name is null and the comparison fails cleanly instead of throwing.
        Assert.Equal("menuMusic", music.Clip?.Name);
        Assert.True(music.IsPlaying);
    }
}
