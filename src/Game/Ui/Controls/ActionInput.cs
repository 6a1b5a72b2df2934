using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A stage action as the hands give it: its bound key or its pad button, whichever the player
/// uses, so each rule that reads an action reads it once for both devices. Held while either is
/// held; released when the last of them lets go.
/// </summary>
public static class ActionInput
{
    /// <param name="focus">The focus ring, whose keys this frame are left out (see <see cref="MenuFocus.Takes(Keys)"/>).</param>
    public static bool Pressed(InputState input, KeyAction action, MenuFocus? focus = null)
    {
        var key = KeyBindings.Current.KeyFor(action);
        var button = PadBindings.ButtonFor(action);
        bool byKey = input.WasKeyPressed(key) && !(focus != null && focus.Takes(key));
        bool byPad = input.WasPadPressed(button) && !(focus != null && focus.Takes(button));
        return byKey || byPad;
    }

    public static bool Held(InputState input, KeyAction action) =>
        input.IsKeyHeld(KeyBindings.Current.KeyFor(action)) || input.IsPadHeld(PadBindings.ButtonFor(action));

    public static bool Released(InputState input, KeyAction action) =>
        (input.WasKeyReleased(KeyBindings.Current.KeyFor(action)) || input.WasPadReleased(PadBindings.ButtonFor(action)))
        && !Held(input, action);

    /// <summary>Escape or the pad's B: back one screen, and in play the pause.</summary>
    public static bool BackPressed(InputState input) => input.WasKeyPressed(Keys.Escape) || input.WasPadPressed(PadBindings.Back);

    /// <summary>The pad's Start: the pause and the way out of it.</summary>
    public static bool PausePressed(InputState input) => input.WasPadPressed(PadBindings.Pause);
}
