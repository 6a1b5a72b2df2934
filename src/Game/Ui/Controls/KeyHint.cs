using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The small key cap on a stage button: the key that presses it now, so a player who moved the
/// stunt to D reads D on the stunt button. Read again whenever the binding changes.
/// </summary>
public sealed class KeyHint : Component
{
    public KeyAction action;
    public Text? text;
    private Keys shown = Keys.None;

    /// <summary>A cap of <paramref name="size"/> on <paramref name="button"/>, its centre at <paramref name="position"/> from the button's centre.</summary>
    public static KeyHint On(Transform button, KeyAction action, Vector2 position, Vector2 size)
    {
        var cap = Widgets.Panel(button, "Key", Color.White, HudArt.ButtonDark, Anchor.Center, position, size);
        cap.RaycastTarget = false;
        var label = Widgets.Text(cap.Transform, "Text", "", 26, Anchor.Stretch, Vector2.Zero, Vector2.Zero, HudArt.TextLight, Alignment.MiddleCenter, true);
        label.RaycastTarget = false;
        return cap.GameObject.AddComponent<KeyHint>(h => { h.action = action; h.text = label; });
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var key = KeyBindings.Current.KeyFor(action);
        if (key == shown || text == null) return;
        shown = key;
        text.Content = KeyBindings.KeyName(key);
    }
}
