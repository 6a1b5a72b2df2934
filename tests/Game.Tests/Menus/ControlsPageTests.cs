/*
 * Checks the remapping of the stage keys on three levels: the bindings against a key-value store,
 * the captions on the stage buttons and the controls page, and the menu driven through its focus
 * ring. KeyBindings.Current answers for the store last passed to GameData.UseStore, so a test sets
 * up its store or fixture first and reads Current afterwards. Input goes into the world's Input
 * and is seen when the host steps, which is why the tests work through the Press helpers and
 * MenuFixture.Tap. The rule behind most checks is that each action holds one key and no two
 * actions hold the same one.
 */
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The keys of the stage actions: moved by the player, kept in the profile, never lost.</summary>
public sealed class ControlsPageTests
{
    /// <summary>
    /// One step with the key down and one with it up, so that two calls with the same key count as
    /// two presses and not as one long hold.
    /// </summary>
    private static void Press(HeadlessHost host, Keys key)
    {
        host.World.Input.PressKey(key);
        host.Step();
        host.World.Input.ReleaseKey(key);
        host.Step();
    }

    /// <summary>
    /// Keys come in the order of KeyBindings.Actions, the same as in DefaultKeys, so the two arrays
    /// can be compared place by place. Duplicates are kept, which is what lets a Distinct count
    /// reveal a key held twice.
    /// </summary>
    private static Keys[] All(KeyBindings b) => KeyBindings.Actions.Select(b.KeyFor).ToArray();

    private static Keys[] DefaultKeys => KeyBindings.Actions.Select(KeyBindings.Default).ToArray();

    /// <summary>
    /// Action to move, key it gets, and the action that holds this key by default, null for a free
    /// key. The rows rest on the default bindings: Stunt to Space names Ring because Ring starts on
    /// Space, so a changed default needs its row changed too.
    /// </summary>
    public static TheoryData<KeyAction, Keys, KeyAction?> Rebinds => new()
    {
        // A free key: only the action moves.
        { KeyAction.Stunt, Keys.D, null },
        // A key another action holds: that action takes the old key.
        { KeyAction.Stunt, Keys.Space, KeyAction.Ring },
        { KeyAction.AimUp, Keys.Down, KeyAction.AimDown },
        { KeyAction.Ring, Keys.Right, KeyAction.PoseForward },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void Rebinding_swaps_with_the_action_that_had_the_key_and_every_action_keeps_a_key_of_its_own(KeyAction action, Keys key, KeyAction? holder)
    {
        // An empty store makes Current start from the defaults, whatever an earlier test has
        // bound.
        GameData.UseStore(new InMemoryKeyValueStore());
        var b = KeyBindings.Current;
        // Has to be read before Rebind: it is the key the former holder must end up with. For
        // Stunt to Space it is S, and Ring then has S.
        var old = b.KeyFor(action);
        Assert.True(b.Rebind(action, key));
        Assert.Equal(key, b.KeyFor(action));
        if (holder is { } h) Assert.Equal(old, b.KeyFor(h));
        var keys = All(b);
        Assert.Equal(keys.Length, keys.Distinct().Count());
        // With a null holder the second comparison is true for every action, so for a free key all
        // actions but the moved one are checked against their defaults.
        foreach (var other in KeyBindings.Actions)
            if (other != action && other != holder) Assert.Equal(KeyBindings.Default(other), b.KeyFor(other));
        // Nothing lost: the same set of keys plus the new one, less the one freed when it was free.
        var expected = DefaultKeys.ToHashSet();
        // Stunt to D takes S out of the set and puts D in. A swap only changes owners, so the set
        // stays that of the defaults.
        if (holder == null) { expected.Remove(old); expected.Add(key); }
        // Both sides are sorted because a set promises no order and the keys come in the order of
        // the actions.
        Assert.Equal(expected.OrderBy(k => k), keys.OrderBy(k => k));
    }

    [Theory]
    [InlineData(Keys.Escape)]
    [InlineData(Keys.F11)]
    [InlineData(Keys.None)]
    public void Escape_F11_and_no_key_are_refused_and_change_nothing(Keys key)
    {
        var store = new WriteLog();
        GameData.UseStore(store);
        var b = KeyBindings.Current;
        // Drops whatever was written while the bindings were being set up, so that the empty log
        // at the end speaks for the refused Rebind alone.
        store.Writes.Clear();
        Assert.False(b.Rebind(KeyAction.Stunt, key));
        Assert.Equal(DefaultKeys, All(b));
        Assert.Empty(store.Writes);
    }

    [Fact]
    public void Bindings_survive_a_restart_and_reset_brings_the_defaults_back_for_good()
    {
        var dir = Directory.CreateTempSubdirectory("ragbones-keys-");
        var path = Path.Combine(dir.FullName, "profile.db");
        try
        {
            // Each using block plays one run of the game: the store is disposed before the next
            // one opens the same file, so what the next block reads has come from disk.
            using (var store = new SqliteKeyValueStore(path))
            {
                GameData.UseStore(store);
                KeyBindings.Current.Rebind(KeyAction.Stunt, Keys.D);
                KeyBindings.Current.Rebind(KeyAction.Ring, Keys.Up);   // swaps with aim up
            }
            using (var store = new SqliteKeyValueStore(path))
            {
                GameData.UseStore(store);
                var b = KeyBindings.Current;
                Assert.Equal(Keys.D, b.KeyFor(KeyAction.Stunt));
                Assert.Equal(Keys.Up, b.KeyFor(KeyAction.Ring));
                // Ring held Space when it took Up, so the swap left Space with aim up. Stunt's
                // move to D freed S and touched neither of them.
                Assert.Equal(Keys.Space, b.KeyFor(KeyAction.AimUp));
                // The check right after this sees only the bindings in memory; the third opening
                // of the file shows that the reset was stored as well.
                b.ResetToDefaults();
                Assert.Equal(DefaultKeys, All(b));
            }
            using (var store = new SqliteKeyValueStore(path))
            {
                GameData.UseStore(store);
                Assert.Equal(DefaultKeys, All(KeyBindings.Current));
            }
        }
        finally
        {
            // Disposed connections go back to a pool that can keep the file open, and on Windows
            // an open file cannot be deleted. The pools are therefore emptied before the directory
            // goes.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void An_action_newer_than_the_profile_does_not_take_a_key_the_player_gave_away()
    {
        // A profile from before the replay key, with R given to the stunt.
        var store = new InMemoryKeyValueStore();
        // A binding is stored as the number of its Keys value, under a name that StoreKey derives
        // from the action. Actions without an entry are the ones this profile does not know yet.
        store.SetInt(KeyBindings.StoreKey(KeyAction.Stunt), (int)Keys.R);
        store.SetInt(KeyBindings.StoreKey(KeyAction.Ring), (int)Keys.A);
        GameData.UseStore(store);
        var b = KeyBindings.Current;
        Assert.Equal(Keys.R, b.KeyFor(KeyAction.Stunt));
        Assert.Equal(Keys.A, b.KeyFor(KeyAction.Ring));
        // The first free letter: A is the ring's now and B the boost's default.
        Assert.Equal(Keys.C, b.KeyFor(KeyAction.Replay));
        // Boost has no entry either, but nobody took its default, so it keeps B. The search for a
        // replay key has to skip defaults that other actions are still due, or replay would end up
        // on B.
        Assert.Equal(Keys.B, b.KeyFor(KeyAction.Boost));
        var keys = All(b);
        Assert.Equal(keys.Length, keys.Distinct().Count());
    }

    /// <summary>
    /// Label, stored number for Ring, stored number for Stunt. Every row spoils at least one entry
    /// in a way that Rebind would not have let through.
    /// </summary>
    public static TheoryData<string, int, int> DamagedStores => new()
    {
        // Two actions on one key would leave one of them unplayable.
        { "one key twice", (int)Keys.Space, (int)Keys.Space },
        { "Escape stored", (int)Keys.Escape, (int)Keys.S },
        { "no such key", 99999, (int)Keys.S },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_store_gives_the_default_keys(string _, int ring, int stunt)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(KeyBindings.StoreKey(KeyAction.Ring), ring);
        store.SetInt(KeyBindings.StoreKey(KeyAction.Stunt), stunt);
        // A sound entry beside the spoilt ones, so the store is neither empty nor wrong
        // throughout.
        store.SetInt(KeyBindings.StoreKey(KeyAction.AimUp), (int)Keys.W);
        GameData.UseStore(store);
        var keys = All(KeyBindings.Current);
        // In the first row Ring and Stunt are both stored as Space; taken over as they stand, they
        // would make the distinct count one short.
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.DoesNotContain(Keys.Escape, keys);
        Assert.DoesNotContain((Keys)99999, keys);
    }

    [Fact]
    public void A_profile_bound_before_the_boost_keeps_its_keys_and_the_boost_takes_a_free_one()
    {
        // The player had moved the stunt onto B, the boost's default, before the boost existed.
        var store = new InMemoryKeyValueStore();
        store.SetInt(KeyBindings.StoreKey(KeyAction.Stunt), (int)Keys.B);
        store.SetInt(KeyBindings.StoreKey(KeyAction.Ring), (int)Keys.N);
        GameData.UseStore(store);
        var b = KeyBindings.Current;
        Assert.Equal(Keys.B, b.KeyFor(KeyAction.Stunt));
        Assert.Equal(Keys.N, b.KeyFor(KeyAction.Ring));
        var keys = All(b);
        Assert.Equal(keys.Length, keys.Distinct().Count());
        // Only demands that the boost's key can be bound, and the count above that it is unique.
        // Which free key it gets is left open, so the order of the search may change without
        // breaking this test.
        Assert.True(KeyBindings.CanBind(b.KeyFor(KeyAction.Boost)));
        // Aim up has no stored entry and nobody claimed its key, so filling in the missing boost
        // must leave it on its default.
        Assert.Equal(Keys.Up, b.KeyFor(KeyAction.AimUp));

        // A fresh profile has the boost on B.
        GameData.UseStore(new InMemoryKeyValueStore());
        // Current is read anew because the store has changed since b was taken.
        Assert.Equal(Keys.B, KeyBindings.Current.KeyFor(KeyAction.Boost));
    }

    [Fact]
    public void The_key_caps_on_the_stage_buttons_show_the_bound_key_and_follow_a_rebinding()
    {
        var f = new StageListFixture(GameModes.Parkour);
        f.Ui.ShowGamePlayPanel();
        f.Ui.buttonPerformStunt!.SetActive(true);
        f.Host.Step();
        // The caption sits in a child Text under the button's Key object. If either is missing,
        // the test stops with a null reference instead of a failed comparison.
        string Cap(GameObject button) => button.Transform.Find("Key")!.Find("Text")!.GameObject.GetComponent<Text>()!.Content;
        Assert.Equal("S", Cap(f.Ui.buttonPerformStunt));
        Assert.Equal("SPACE", Cap(f.Ui.startButton!.GameObject));
        Assert.Equal("UP", Cap(f.Ui.rotateLeft!.GameObject));
        f.Ui.btn_boost!.GameObject.SetActive(true);
        f.Host.Step();
        Assert.Equal("B", Cap(f.Ui.btn_boost.GameObject));
        // A swap between two visible buttons: Stunt goes from S to Space, and Ring, whose key the
        // start button shows, gets S. Both captions must follow within one step.
        KeyBindings.Current.Rebind(KeyAction.Stunt, Keys.Space);
        f.Host.Step();
        Assert.Equal("SPACE", Cap(f.Ui.buttonPerformStunt));
        Assert.Equal("S", Cap(f.Ui.startButton.GameObject));
    }

    [Fact]
    public void The_page_binds_the_next_key_pressed_Escape_stops_the_wait_and_reset_gives_the_defaults()
    {
        var f = new MenuFixture();
        var settings = f.Canvas.Find("Settings")!.GameObject;
        settings.SetActive(true);
        f.Host.Step();
        // The tap lands at the button's place on the screen, so the settings page has to be active
        // and stepped before it.
        f.Tap(settings.Transform.FindDeep("Controls")!.GameObject);
        var pageObject = f.Canvas.Find(ControlsPage.PageName)!.GameObject;
        Assert.True(pageObject.ActiveInHierarchy);
        var page = pageObject.GetComponent<ControlsPage>()!;
        Assert.Equal("S", page.KeyCaption(KeyAction.Stunt));
        Assert.Equal("SPACE", page.KeyCaption(KeyAction.Ring));
        Assert.Equal("B", page.KeyCaption(KeyAction.Boost));
        Assert.Equal("Y", page.PadCaption(KeyAction.Boost));

        // Tapping a key button starts the wait, and the caption changes to show it. The next key
        // pressed then goes to this action.
        f.Tap(page.KeyButton(KeyAction.Stunt)!.GameObject);
        Assert.Equal(ControlsPage.WaitingCaption, page.KeyCaption(KeyAction.Stunt));
        Press(f.Host, Keys.Space);
        Assert.Equal("SPACE", page.KeyCaption(KeyAction.Stunt));
        Assert.Equal("S", page.KeyCaption(KeyAction.Ring));          // swapped, shown at once
        // Both halves of the swap are in the store right after the key press, with no separate
        // saving step. Writing only the moved action would leave two actions on Space after a
        // restart.
        Assert.Equal((int)Keys.Space, f.Store.GetInt(KeyBindings.StoreKey(KeyAction.Stunt)));
        Assert.Equal((int)Keys.S, f.Store.GetInt(KeyBindings.StoreKey(KeyAction.Ring)));

        // Escape while waiting only stops the wait; the binding and the page stay.
        f.Tap(page.KeyButton(KeyAction.AimUp)!.GameObject);
        Press(f.Host, Keys.Escape);
        Assert.Null(page.Waiting);
        Assert.Equal("UP", page.KeyCaption(KeyAction.AimUp));
        Assert.True(pageObject.ActiveInHierarchy);

        // Stunt is on Space and Ring on S at this point, so the reset has a swap to undo and not
        // just a single moved key.
        f.Tap(pageObject.Transform.FindDeep("Reset")!.GameObject);
        Assert.Equal(DefaultKeys, All(KeyBindings.Current));
        Assert.Equal("S", page.KeyCaption(KeyAction.Stunt));

        // Escape again leaves the page for the settings beneath it.
        Press(f.Host, Keys.Escape);
        Assert.False(pageObject.ActiveInHierarchy);
        Assert.True(settings.ActiveInHierarchy);
    }
}

/// <summary>The menu with the keyboard alone: the focus ring reaches every button and Enter presses it.</summary>
public sealed class MenuFocusTests
{
    /// <summary>
    /// The held key goes down before the step, so the key arrives with it already pressed, as in
    /// Shift+Tab. Both are up again before the second step, and no modifier leaks into the next
    /// press.
    /// </summary>
    private static void Press(HeadlessHost host, Keys key, Keys? held = null)
    {
        if (held is { } h) host.World.Input.PressKey(h);
        host.World.Input.PressKey(key);
        host.Step();
        host.World.Input.ReleaseKey(key);
        if (held is { } h2) host.World.Input.ReleaseKey(h2);
        host.Step();
    }

    /// <summary>Every button, switch and slider a pointer could press under <paramref name="page"/>, found without the focus code.</summary>
    internal static HashSet<Selectable> Pressable(Transform page)
    {
        var found = new HashSet<Selectable>();
        void Walk(Transform t)
        {
            // Stopping here also skips the children, which cannot be active in the hierarchy below
            // an inactive parent.
            if (!t.GameObject.ActiveInHierarchy) return;
            // A missing component gives null, which the pattern in the next line filters out
            // together with disabled ones.
            foreach (var s in new Selectable?[] { t.GameObject.GetComponent<Button>(), t.GameObject.GetComponent<Toggle>(), t.GameObject.GetComponent<Slider>() })
                if (s is { Enabled: true } && s.IsInteractable()) found.Add(s);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(page);
        return found;
    }

    /// <summary>
    /// Presses first and looks afterwards, so a ring already on the named widget moves on and has
    /// to come round again.
    /// </summary>
    private static Selectable FocusOn(MenuFixture f, MenuFocus focus, string name, Keys key = Keys.Tab)
    {
        // The limit turns a widget that the ring cannot reach into a failed test instead of an
        // endless loop.
        for (int i = 0; i < 60; i++)
        {
            Press(f.Host, key);
            if (focus.Focused?.GameObject.Name == name) return focus.Focused;
        }
        throw new Xunit.Sdk.XunitException($"Tab never reached {name}");
    }

    /// <summary>
    /// Page, key, and a key held with it. The empty page name stands for the bare menu, where the
    /// canvas itself is searched for buttons.
    /// </summary>
    public static TheoryData<string, Keys, Keys?> Pages => new()
    {
        { "", Keys.Tab, null },
        { "", Keys.Down, null },
        { "", Keys.Tab, Keys.LeftShift },
        { "Settings", Keys.Tab, null },
        // Left and Right move a slider under the ring, so the way back through the settings is Up.
        { "Settings", Keys.Up, null },
        { ControlsPage.PageName, Keys.Right, null },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_keys_reach_every_button_of_the_page_on_top_and_only_those(string page, Keys key, Keys? held)
    {
        var f = new MenuFixture();
        var root = page.Length == 0 ? f.Canvas : f.Canvas.Find(page)!;
        root.GameObject.SetActive(true);
        f.Host.Step();
        var focus = f.Menu.GameObject.GetComponent<MenuFocus>()!;
        var expected = Pressable(root);
        // Guards the yardstick: if the walk found next to nothing, the comparison below would
        // prove little.
        Assert.True(expected.Count >= 3, $"only {expected.Count} buttons found");
        var seen = new HashSet<Selectable>();
        // As many presses as there are widgets, so none may be visited twice. With five widgets,
        // five presses must give five different ones; a repeat leaves the set too small, and a
        // widget of another page makes it differ.
        for (int i = 0; i < expected.Count; i++)
        {
            Press(f.Host, key, held);
            Assert.NotNull(focus.Focused);
            seen.Add(focus.Focused!);
        }
        Assert.Equal(expected, seen);
        // One more comes round to where the ring started.
        var first = focus.Focused;
        // A second full round from the last widget must end on that same widget, which shows that
        // the ring goes round in a fixed order.
        for (int i = 0; i < expected.Count; i++) Press(f.Host, key, held);
        Assert.Same(first, focus.Focused);
        var ring = focus.Transform.FindDeep("FocusRing") ?? focus.Focused!.Transform.Find("FocusRing");
        Assert.NotNull(ring);
        Assert.True(ring!.GameObject.ActiveInHierarchy);
        // The ring hangs under the focused widget as its child, so the parent tells where it is
        // drawn.
        Assert.Same(focus.Focused!.Transform, ring.Parent);
    }

    [Fact]
    public void Settings_then_Controls_then_a_new_stunt_key_with_the_keyboard_alone()
    {
        var f = new MenuFixture();
        var focus = f.Menu.GameObject.GetComponent<MenuFocus>()!;
        FocusOn(f, focus, "Settings");
        Press(f.Host, Keys.Enter);
        var settings = f.Canvas.Find("Settings")!.GameObject;
        Assert.True(settings.ActiveInHierarchy);
        Assert.Null(focus.Focused);                           // the ring went with the page beneath

        FocusOn(f, focus, "Controls");
        Press(f.Host, Keys.Enter);
        var controls = f.Canvas.Find(ControlsPage.PageName)!.GameObject;
        Assert.True(controls.ActiveInHierarchy);
        var page = controls.GetComponent<ControlsPage>()!;

        // Down the list to the stunt's key: Enter waits for a key and is not taken as the key.
        var stuntKey = page.KeyButton(KeyAction.Stunt)!;
        // The ring starts nowhere on a newly opened page, so the first press only brings it in.
        // The bound of 20 ends the search, and the check after the loop reports a miss.
        for (int i = 0; i < 20 && focus.Focused != stuntKey; i++) Press(f.Host, Keys.Down);
        Assert.Same(stuntKey, focus.Focused);
        Press(f.Host, Keys.Enter);
        Assert.Equal(KeyAction.Stunt, page.Waiting);
        // Tab while waiting is the new key, and moves no ring.
        Press(f.Host, Keys.Tab);
        Assert.Null(page.Waiting);
        Assert.Equal(Keys.Tab, KeyBindings.Current.KeyFor(KeyAction.Stunt));
        Assert.Same(stuntKey, focus.Focused);

        // The Tab ended the wait, so a single Escape leaves the page. During a wait it would have
        // been spent on stopping that.
        Press(f.Host, Keys.Escape);
        Assert.False(controls.ActiveInHierarchy);
        Assert.True(settings.ActiveInHierarchy);
    }
}
