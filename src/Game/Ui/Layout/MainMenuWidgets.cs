using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Widget pieces the menu, the stage lists and the lessons share, drawn in the HUD's style.</summary>
internal static class MainMenuWidgets
{
    /// <summary>Wraps a button's action so it clicks audibly first.</summary>
    public static Action Clicked(Action action) => () =>
    {
        SoundController.Instance?.ButtonClickPlay();
        action();
    };

    /// <summary>A full-screen message: a dim, a card with a title, a body text and one button.</summary>
    public static GameObject Message(Transform root, string name, string title, string body, string button, Action onButton,
        Sprite? icon = null, Color? titleColor = null)
    {
        var panel = LevelUiLayout.Backdrop(root, name);
        var card = LevelUiLayout.Card(panel.Transform, "Card", new Vector2(820f, icon != null ? 600f : 500f));
        var c = card.Transform;
        float top = -40f;
        if (icon != null)
        {
            Widgets.Image(c, "Icon", icon, Anchor.Top, new Vector2(0f, -36f), new Vector2(110f, 110f)).RaycastTarget = false;
            top = -150f;
        }
        LevelUiLayout.Label(c, "Title", title, 64, Anchor.Top, new Vector2(0f, top), new Vector2(760f, 96f), titleColor ?? HudArt.Gold);
        var text = LevelUiLayout.Label(c, "Body", body, 38, Anchor.Center, new Vector2(0f, icon != null ? -40f : 10f), new Vector2(720f, 150f),
            HudArt.TextMuted, bold: false);
        text.GameObject.Name = "Body";
        var ok = LevelUiLayout.TextButton(c, "Ok", button, HudArt.ButtonGreen, new Vector2(320f, 104f), Anchor.Bottom, new Vector2(0f, 44f), onButton);
        // Escape answers a message with its one button.
        BackAction.On(panel.GameObject, ok);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>A slider with the groove, fill and knob of the settings panel.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, float width)
    {
        var slider = Widgets.Slider(parent, name, 0f, 1f, 1f, anchor: Anchor.Right, position: position, size: new Vector2(width, 44f));
        var track = slider.GameObject.GetComponent<Image>()!;
        track.Sprite = MainMenuArt.SliderTrack;
        track.Type = ImageType.Sliced;
        track.Color = Color.White;
        var fill = slider.FillRect!.GameObject.GetComponent<Image>()!;
        fill.Sprite = MainMenuArt.SliderFill;
        fill.Type = ImageType.Sliced;
        fill.Color = Color.White;
        var handle = slider.HandleRect!.GameObject.GetComponent<Image>()!;
        handle.Sprite = MainMenuArt.SliderHandle;
        handle.Color = Color.White;
        // The knob stands out of the groove so it is easy to grab.
        slider.HandleRect.SizeDelta = new Vector2(72f, 28f);
        slider.Colors = slider.Colors with { Pressed = new Color(220, 230, 255) };
        return slider;
    }

    /// <summary>An on/off switch: the off face with the on face as its check mark.</summary>
    public static Toggle Switch(Transform parent, string name, Vector2 position)
    {
        var face = Widgets.Image(parent, name, MainMenuArt.SwitchOff, Anchor.Right, position, new Vector2(128f, 64f));
        var on = Widgets.Image(face.Transform, "Checkmark", MainMenuArt.SwitchOn, Anchor.Stretch, size: Vector2.Zero);
        on.RaycastTarget = false;
        return face.GameObject.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = face;
            t.Graphic = on;
        });
    }

    /// <summary>A row of the settings panel: an icon and a caption on the left; the control goes on its right.</summary>
    public static RectTransform Row(Transform parent, string name, Sprite icon, string caption)
    {
        var row = Widgets.Rect(parent, name, Anchor.Top, Vector2.Zero, new Vector2(860f, 84f));
        Widgets.Image(row.Transform, "Icon", icon, Anchor.Left, new Vector2(0f, 0f), new Vector2(60f, 60f)).RaycastTarget = false;
        LevelUiLayout.Label(row.Transform, "Caption", caption, 40, Anchor.Left, new Vector2(84f, 2f), new Vector2(300f, 70f), alignment: Alignment.MiddleLeft);
        return row;
    }

    /// <summary>The title ribbon of a full screen.</summary>
    public static Text Heading(Transform parent, string name, string title, Vector2 position, Vector2 size)
    {
        var ribbon = Widgets.Panel(parent, name, Color.White, MainMenuArt.Header, Anchor.Top, position, size);
        ribbon.RaycastTarget = false;
        return LevelUiLayout.Label(ribbon.Transform, "Text", title, 60, Anchor.Stretch, Vector2.Zero, Vector2.Zero, HudArt.Gold);
    }

    /// <summary>The figure of a coin group, beside its coin; the menu's and the stage's top bars share it.</summary>
    public static Text CurrencyFigure(Transform group)
    {
        var text = LevelUiLayout.Label(group, "Currency", "0", 48, Anchor.Left, new Vector2(96f, 4f), new Vector2(150f, 80f), HudArt.Gold, Alignment.MiddleLeft);
        // The largest amount the profile holds has ten digits: the figure shrinks to stay in its box.
        text.Wrap = false;
        text.BestFit = true;
        text.MaxSize = 48;
        text.MinSize = 16;
        return text;
    }

    /// <summary>The coin group of a top bar: a coin, the figure and the green plus that asks for a video.</summary>
    public static Text CurrencyGroup(Transform parent, string name, Action onPlus, out RectTransform coin)
    {
        var group = Widgets.Panel(parent, name, Color.White, HudArt.ButtonDark, Anchor.Center, size: new Vector2(330f, 96f));
        var coinImage = Widgets.Image(group.Transform, "Coin", HudArt.Coin, Anchor.Left, new Vector2(14f, 2f), new Vector2(70f, 70f));
        coinImage.RaycastTarget = false;
        coin = coinImage.RectTransform;
        var text = CurrencyFigure(group.Transform);
        LevelUiLayout.IconButton(group.Transform, "More", HudArt.ButtonGreen, HudArt.Plus, 76f, Anchor.Right, new Vector2(-10f, 2f), Clicked(onPlus), 0.55f);
        return text;
    }
}
