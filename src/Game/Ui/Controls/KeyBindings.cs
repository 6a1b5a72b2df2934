using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The stage's keyboard actions a player may move to other keys.</summary>
public enum KeyAction
{
    /// <summary>The power ring: hold to power, release to throw, tap during the aim to jump.</summary>
    Ring,
    AimUp,
    AimDown,
    PoseBack,
    PoseForward,
    Stunt,
    /// <summary>On a result: watch the run again.</summary>
    Replay,
    /// <summary>Fires the fitted Dismount booster: a bamboocopter burst or the rocket's burn.</summary>
    Boost,
}

/// <summary>
/// Which key performs each stage action, kept in the profile store under keys of its own and
/// written at once on every change. Every action always has a key of its own: binding a key that
/// another action holds hands that action the old key, so no action is ever left without one.
/// Escape is the way back on every screen and is never given to an action, nor is the window's F11.
/// </summary>
public sealed class KeyBindings
{
    public const string pref_prefix = "KeyBinding";

    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    private static readonly Keys[] Defaults = [Keys.Space, Keys.Up, Keys.Down, Keys.Left, Keys.Right, Keys.S, Keys.R, Keys.B];

    private static KeyBindings? current;

    private readonly GameData profile;
    private readonly IKeyValueStore store;
    private readonly Keys[] keys = new Keys[Actions.Length];

    private KeyBindings(GameData profile)
    {
        this.profile = profile;
        store = profile.Store;
        Load();
    }

    /// <summary>The bindings of the profile in use; read afresh from the store when the profile is.</summary>
    public static KeyBindings Current
    {
        get
        {
            var data = GameData.Instance;
            if (current == null || !ReferenceEquals(current.profile, data)) current = new KeyBindings(data);
            return current;
        }
    }

    public static string StoreKey(KeyAction action) => pref_prefix + action;

    public static Keys Default(KeyAction action) => Defaults[(int)action];

    public Keys KeyFor(KeyAction action) => keys[(int)action];

    /// <summary>The action bound to <paramref name="key"/>, if any.</summary>
    public KeyAction? ActionOn(Keys key)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] == key) return (KeyAction)i;
        return null;
    }

    /// <summary>Keys no action can take: Escape is the way back, F11 the window's fullscreen key, and None is no key.</summary>
    public static bool CanBind(Keys key) => key != Keys.Escape && key != Keys.F11 && key != Keys.None && Enum.IsDefined(key);

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; the action that held the key
    /// takes the one <paramref name="action"/> had. False, and nothing changed, for a key no action can take.
    /// </summary>
    public bool Rebind(KeyAction action, Keys key)
    {
        if (!CanBind(key)) return false;
        var old = keys[(int)action];
        if (old == key) return true;
        if (ActionOn(key) is { } other)
        {
            keys[(int)other] = old;
            store.SetInt(StoreKey(other), (int)old);
        }
        keys[(int)action] = key;
        store.SetInt(StoreKey(action), (int)key);
        return true;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = Defaults[i];
            store.DeleteKey(StoreKey((KeyAction)i));
        }
    }

    /// <summary>How the key reads on the page and in hints.</summary>
    public static string KeyName(Keys key) => key switch
    {
        Keys.Space => "SPACE",
        Keys.Up => "UP",
        Keys.Down => "DOWN",
        Keys.Left => "LEFT",
        Keys.Right => "RIGHT",
        Keys.Enter => "ENTER",
        Keys.Back => "BACKSPACE",
        Keys.LeftShift => "L SHIFT",
        Keys.RightShift => "R SHIFT",
        Keys.LeftControl => "L CTRL",
        Keys.RightControl => "R CTRL",
        Keys.LeftAlt => "L ALT",
        Keys.RightAlt => "R ALT",
        >= Keys.D0 and <= Keys.D9 => ((char)('0' + (key - Keys.D0))).ToString(),
        >= Keys.NumPad0 and <= Keys.NumPad9 => "NUM " + (char)('0' + (key - Keys.NumPad0)),
        _ => key.ToString().ToUpperInvariant(),
    };

    private Keys FreeLetter()
    {
        for (var k = Keys.A; k <= Keys.Z; k++)
            if (Array.IndexOf(keys, k) < 0) return k;
        return Keys.None;
    }

    private void Load()
    {
        bool damaged = false;
        var stored = new bool[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var name = StoreKey((KeyAction)i);
            stored[i] = store.HasKey(name);
            var key = stored[i] ? (Keys)store.GetInt(name, (int)Defaults[i]) : Defaults[i];
            if (!CanBind(key)) { damaged = true; key = Defaults[i]; }
            keys[i] = key;
        }
        // An action newer than the profile takes its default key, unless the player has given
        // that key to another action: then it takes the first free letter, and the player's keys stay.
        for (int i = 0; i < keys.Length; i++)
        {
            if (stored[i]) continue;
            for (int j = 0; j < keys.Length; j++)
                if (j != i && stored[j] && keys[j] == keys[i]) { keys[i] = FreeLetter(); break; }
        }
        for (int i = 0; i < keys.Length && !damaged; i++)
            for (int j = i + 1; j < keys.Length; j++)
                if (keys[i] == keys[j]) damaged = true;
        if (!damaged) return;
        // A store edited by hand or cut short: one key on two actions would leave one of them
        // unplayable, so the whole set goes back to what a fresh profile has.
        Log.Warn("The stored key bindings are not a key per action; the default keys are back.");
        ResetToDefaults();
    }
}
