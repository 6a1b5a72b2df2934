using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Lays out the interface of a mode scene on a 1920x1080 reference canvas: the HUD, the pause
/// card, the result panels and the coin flight, and wires every widget into a new
/// <see cref="UIController"/>. The mode (from the profile) decides which controls are shown
/// at the start: the Killer counters, the Dismount pose buttons.
/// </summary>
public static partial class LevelUiLayout
{
    public const string CanvasName = "Interface";
    /// <summary>Coins that fly into the currency figure.</summary>
    public const int CoinCount = 12;
    public const int ObjectiveRows = 7;

    public static UIController Build(World world)
    {
        var canvas = Widgets.Canvas(world, CanvasName, sortOrder: 10);
        var root = canvas.Transform;
        var ui = canvas.GameObject.AddComponent<UIController>();
        int mode = GameData.Instance.GameMode;

        BuildHud(ui, root, mode);
        BuildObjectives(ui, root);
        BuildPause(ui, root);
        // Under the results, so the not-enough-coins and no-video messages show over the offer.
        TrailVehicleLayout.Build(ui, root);
        BuildResults(ui, root, mode);
        BuildCoins(ui, root);
        StageListLayout.Build(ui, root, mode);
        TutorialLayout.Build(ui, root);
        AchievementsPage.BuildForLevel(ui, root, mode);
        SelectionLayout.BuildForLevel(ui, root);
        EscapeAnswersMessages(ui);
        canvas.GameObject.AddComponent<PauseOnFocusLoss>(p => p.ui = ui);
        canvas.GameObject.AddComponent<MenuFocus>(f => { f.inStage = true; f.stageLive = () => !ui.Lessons.ResultOrOfferShown(); });
        return ui;
    }

    /// <summary>The messages over the play screen: Escape presses their OK.</summary>
    private static void EscapeAnswersMessages(UIController ui)
    {
        foreach (var message in new[] { ui.panel_notEnoughCash, ui.panel_adNotAvailable })
            if (message?.Transform.Find("Card/Ok")?.GameObject.GetComponent<Button>() is { } ok) BackAction.On(message, ok);
    }

    // ---- shared pieces ----

    internal static Text Label(Transform parent, string name, string content, int size, Anchor anchor, Vector2 position, Vector2 box,
        Color? color = null, Alignment alignment = Alignment.MiddleCenter, bool bold = true) =>
        Widgets.Text(parent, name, content, size, anchor, position, box, color ?? HudArt.TextLight, alignment, bold);

    /// <summary>A face with a centred icon; the icon does not catch the pointer, so the face takes the press.</summary>
    internal static Button IconButton(Transform parent, string name, Sprite face, Sprite icon, float size, Anchor anchor, Vector2 position,
        Action? onClick, float iconScale = 0.5f)
    {
        var button = Widgets.Button(parent, name, null, onClick, face, anchor, position, new Vector2(size, size));
        var img = Widgets.Image(button.Transform, "Icon", icon, Anchor.Center, new Vector2(0f, size * 0.03f), new Vector2(size * iconScale, size * iconScale));
        img.RaycastTarget = false;
        return button;
    }

    /// <summary>A wide button with a caption and, when given, an icon on its left.</summary>
    internal static Button TextButton(Transform parent, string name, string caption, Sprite face, Vector2 size, Anchor anchor, Vector2 position,
        Action? onClick, Sprite? icon = null, int fontSize = 40)
    {
        var button = Widgets.Button(parent, name, null, onClick, face, anchor, position, size);
        float iconSide = size.Y * 0.52f;
        float textLeft = 0f;
        if (icon != null)
        {
            var img = Widgets.Image(button.Transform, "Icon", icon, Anchor.Left, new Vector2(size.Y * 0.32f, size.Y * 0.03f), new Vector2(iconSide, iconSide));
            img.RaycastTarget = false;
            textLeft = size.Y * 0.32f + iconSide * 0.7f;
        }
        var text = Label(button.Transform, "Text", caption, fontSize, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        text.RectTransform.Stretch(left: textLeft, top: 0f, right: 0f, bottom: size.Y * 0.08f);
        return button;
    }

    /// <summary>A full-screen dim that also stops taps reaching the play screen beneath.</summary>
    internal static Image Backdrop(Transform parent, string name) =>
        Widgets.Panel(parent, name, HudArt.Dim, anchor: Anchor.Stretch, size: Vector2.Zero);

    internal static Image Card(Transform parent, string name, Vector2 size, Vector2 position = default) =>
        Widgets.Panel(parent, name, Color.White, HudArt.Card, Anchor.Center, position, size);

    internal static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }
}
