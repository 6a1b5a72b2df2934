using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The small key cap on a stage button: what presses it now, so a player who moved the stunt to
/// D reads D on the stunt button, and a player on the pad reads X. The cap names the pad button
/// once the pad was the last thing pressed, and the key again once a key was. Read again whenever
/// the binding or the device changes.
/// </summary>
public sealed class KeyHint : Component
{
    public KeyAction action;
    public Text? text;
    private Keys shownKey = Keys.None;
    private InputDevice? shownDevice;

    /// <summary>A cap of <paramref name="size"/> on <paramref name="button"/>, its centre at <paramref name="position"/> from the button's centre.</summary>
    public static KeyHint On(Transform button, KeyAction action, Vector2 position, Vector2 size)
    {
        var cap = Widgets.Panel(button, "Key", Color.White, HudArt.ButtonDark, Anchor.Center, position, size);
        cap.RaycastTarget = false;
        var label = Widgets.Text(cap.Transform, "Text", "", 26, Anchor.Stretch, Vector2.Zero, Vector2.Zero, HudArt.TextLight, Alignment.MiddleCenter, true);
        label.RaycastTarget = false;
        // "PAD DOWN" is wider than any key's name: it takes a smaller size rather than spill.
        label.BestFit = true;
        label.MinSize = 16;
        label.MaxSize = 26;
        return cap.GameObject.AddComponent<KeyHint>(h => { h.action = action; h.text = label; });
    }

    /// <summary>What the cap reads for <paramref name="device"/>.</summary>
    public static string Caption(KeyAction action, InputDevice device) => device == InputDevice.Gamepad
        ? PadBindings.ButtonName(PadBindings.ButtonFor(action))
        : KeyBindings.KeyName(KeyBindings.Current.KeyFor(action));

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (text == null) return;
        var device = World.Input.LastDevice;
        var key = KeyBindings.Current.KeyFor(action);
        if (device == shownDevice && key == shownKey) return;
        shownDevice = device;
        shownKey = key;
        text.Content = Caption(action, device);
        text.Color = device == InputDevice.Gamepad ? PadBindings.ButtonColor(PadBindings.ButtonFor(action)) : HudArt.TextLight;
    }
}
