using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The keys of the stage actions: moved by the player, kept in the profile, never lost.</summary>
public sealed class ControlsPageTests
{
    private static void Press(HeadlessHost host, Keys key)
    {
        host.World.Input.PressKey(key);
        host.Step();
        host.World.Input.ReleaseKey(key);
        host.Step();
    }

    private static Keys[] All(KeyBindings b) => KeyBindings.Actions.Select(b.KeyFor).ToArray();

    private static Keys[] DefaultKeys => KeyBindings.Actions.Select(KeyBindings.Default).ToArray();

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
        GameData.UseStore(new InMemoryKeyValueStore());
        var b = KeyBindings.Current;
        var old = b.KeyFor(action);
        Assert.True(b.Rebind(action, key));
        Assert.Equal(key, b.KeyFor(action));
        if (holder is { } h) Assert.Equal(old, b.KeyFor(h));
        var keys = All(b);
        Assert.Equal(keys.Length, keys.Distinct().Count());
        foreach (var other in KeyBindings.Actions)
            if (other != action && other != holder) Assert.Equal(KeyBindings.Default(other), b.KeyFor(other));
        // Nothing lost: the same set of keys plus the new one, less the one freed when it was free.
        var expected = DefaultKeys.ToHashSet();
        if (holder == null) { expected.Remove(old); expected.Add(key); }
        Assert.Equal(expected.OrderBy(k => k), keys.OrderBy(k => k));
    }

    [Theory]
    [InlineData(Keys.Escape)]
    [InlineData(Keys.None)]
    public void Escape_and_no_key_are_refused_and_change_nothing(Keys key)
    {
        var store = new WriteLog();
        GameData.UseStore(store);
        var b = KeyBindings.Current;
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
                Assert.Equal(Keys.Space, b.KeyFor(KeyAction.AimUp));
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
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            dir.Delete(recursive: true);
        }
    }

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
        store.SetInt(KeyBindings.StoreKey(KeyAction.AimUp), (int)Keys.W);
        GameData.UseStore(store);
        var keys = All(KeyBindings.Current);
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.DoesNotContain(Keys.Escape, keys);
        Assert.DoesNotContain((Keys)99999, keys);
    }

    [Fact]
    public void The_page_binds_the_next_key_pressed_Escape_stops_the_wait_and_reset_gives_the_defaults()
    {
        var f = new MenuFixture();
        var settings = f.Canvas.Find("Settings")!.GameObject;
        settings.SetActive(true);
        f.Host.Step();
        f.Tap(settings.Transform.FindDeep("Controls")!.GameObject);
        var pageObject = f.Canvas.Find(ControlsPage.PageName)!.GameObject;
        Assert.True(pageObject.ActiveInHierarchy);
        var page = pageObject.GetComponent<ControlsPage>()!;
        Assert.Equal("S", page.KeyCaption(KeyAction.Stunt));
        Assert.Equal("SPACE", page.KeyCaption(KeyAction.Ring));

        f.Tap(page.KeyButton(KeyAction.Stunt)!.GameObject);
        Assert.Equal(ControlsPage.WaitingCaption, page.KeyCaption(KeyAction.Stunt));
        Press(f.Host, Keys.Space);
        Assert.Equal("SPACE", page.KeyCaption(KeyAction.Stunt));
        Assert.Equal("S", page.KeyCaption(KeyAction.Ring));          // swapped, shown at once
        Assert.Equal((int)Keys.Space, f.Store.GetInt(KeyBindings.StoreKey(KeyAction.Stunt)));
        Assert.Equal((int)Keys.S, f.Store.GetInt(KeyBindings.StoreKey(KeyAction.Ring)));

        // Escape while waiting only stops the wait; the binding and the page stay.
        f.Tap(page.KeyButton(KeyAction.AimUp)!.GameObject);
        Press(f.Host, Keys.Escape);
        Assert.Null(page.Waiting);
        Assert.Equal("UP", page.KeyCaption(KeyAction.AimUp));
        Assert.True(pageObject.ActiveInHierarchy);

        f.Tap(pageObject.Transform.FindDeep("Reset")!.GameObject);
        Assert.Equal(DefaultKeys, All(KeyBindings.Current));
        Assert.Equal("S", page.KeyCaption(KeyAction.Stunt));

        // Escape again leaves the page for the settings beneath it.
        Press(f.Host, Keys.Escape);
        Assert.False(pageObject.ActiveInHierarchy);
        Assert.True(settings.ActiveInHierarchy);
    }
}
