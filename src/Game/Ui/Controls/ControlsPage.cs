using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The settings' Controls page: each stage action with the key and the pad button that perform
/// it. Clicking a key waits for the next key pressed and binds it, swapping with the action that
/// had it; the change is kept at once, like the reset to the default keys. The pad's buttons are
/// shown, not rebound. Escape is not offered: it stays the way back, and while the page waits for
/// a key it only stops the waiting.
/// </summary>
public sealed class ControlsPage : Component
{
    public const string PageName = "Controls";
    public const string WaitingCaption = "PRESS A KEY";
    public const string EscapeNote = "Escape always goes back and pauses; it cannot be changed.";
    public const string PadNote = "Pad: B goes back, START pauses, LB and RB ring a stage's buttons, A presses.";
    private const float RowWidth = 1160f, KeyWidth = 320f, PadWidth = 220f, ColumnGap = 20f;
    // Eight rows in the room six had, clear of the notes under them.
    private const float RowHeight = 66f, RowGap = 6f;

    private static readonly Keys[] AllKeys = Enum.GetValues<Keys>();

    private static readonly (KeyAction Action, string Caption, Sprite Icon, bool Dark)[] Rows =
    [
        (KeyAction.Ring, "Power, jump, let go", HudArt.Hand, false),
        (KeyAction.AimUp, "Aim higher, swing", HudArt.ArrowUp, true),
        (KeyAction.AimDown, "Aim lower, swing", HudArt.ArrowDown, true),
        (KeyAction.PoseBack, "Previous pose", HudArt.ArrowBack, true),
        (KeyAction.PoseForward, "Next pose", HudArt.ArrowForward, true),
        (KeyAction.Stunt, "Stunt", HudArt.StuntButtonIcon, false),
        (KeyAction.Replay, "Replay, on a result", HudArt.Play, false),
        (KeyAction.Boost, "Boost", HudArt.Boost, false),
    ];

    private readonly Text?[] keyTexts = new Text?[KeyBindings.Actions.Length];
    private readonly Text?[] padTexts = new Text?[KeyBindings.Actions.Length];

    /// <summary>The action waiting for its new key, if any.</summary>
    public KeyAction? Waiting { get; private set; }

    // The frame the wait began (the Enter that started it is no key to bind) and the frame a key was bound in.
    private int waitFrom = -1, boundAt = -1;

    /// <summary>True while the keys are the page's: waiting for one, or in the frame one was bound.</summary>
    public bool TakesKeys => Waiting != null || boundAt == World.Clock.FrameCount;

    /// <summary>The key button of <paramref name="action"/>, for the pointer and for tests.</summary>
    public Button? KeyButton(KeyAction action) => keyTexts[(int)action]?.Transform.Parent?.GameObject.GetComponent<Button>();

    public string KeyCaption(KeyAction action) => keyTexts[(int)action]?.Content ?? "";

    public string PadCaption(KeyAction action) => padTexts[(int)action]?.Content ?? "";

    /// <summary>
    /// Builds the page over <paramref name="root"/> and the button that opens it among the
    /// settings panel's <paramref name="settingsButtons"/>.
    /// </summary>
    public static ControlsPage Build(Transform root, Transform settingsButtons, Vector2 buttonSize)
    {
        var panel = LevelUiLayout.Backdrop(root, PageName);
        var card = LevelUiLayout.Card(panel.Transform, "Card", new Vector2(RowWidth + 140f, 1000f), new Vector2(0f, -20f));
        var c = card.Transform;
        MainMenuWidgets.Heading(c, "Heading", "CONTROLS", new Vector2(0f, 60f), new Vector2(560f, 110f));
        var columns = Widgets.Rect(c, "Columns", Anchor.Top, new Vector2(0f, -90f), new Vector2(RowWidth, 44f));
        LevelUiLayout.Label(columns.Transform, "Key", "KEY", 30, Anchor.Right, Vector2.Zero, new Vector2(KeyWidth, 44f), HudArt.TextMuted);
        LevelUiLayout.Label(columns.Transform, "Pad", "PAD", 30, Anchor.Right, new Vector2(-KeyWidth - ColumnGap, 0f), new Vector2(PadWidth, 44f), HudArt.TextMuted);
        var rows = Widgets.Rect(c, "Rows", Anchor.Top, new Vector2(0f, -140f), new Vector2(RowWidth, Rows.Length * RowHeight + (Rows.Length - 1) * RowGap));
        rows.VerticalLayout(spacing: RowGap, alignment: Alignment.UpperCenter);
        var page = panel.GameObject.AddComponent<ControlsPage>();
        foreach (var (action, caption, icon, dark) in Rows)
        {
            var row = Widgets.Rect(rows.Transform, action.ToString(), Anchor.Top, Vector2.Zero, new Vector2(RowWidth, RowHeight));
            if (dark)
            {
                // The arrows are drawn for the light discs of the stage's aiming buttons.
                var disc = Widgets.Image(row.Transform, "Disc", HudArt.RoundLight, Anchor.Left, Vector2.Zero, new Vector2(60f, 60f));
                disc.RaycastTarget = false;
                Widgets.Image(disc.Transform, "Icon", icon, Anchor.Center, Vector2.Zero, new Vector2(40f, 40f)).RaycastTarget = false;
            }
            else Widgets.Image(row.Transform, "Icon", icon, Anchor.Left, Vector2.Zero, new Vector2(60f, 60f)).RaycastTarget = false;
            LevelUiLayout.Label(row.Transform, "Caption", caption, 40, Anchor.Left, new Vector2(84f, 2f),
                new Vector2(RowWidth - 84f - KeyWidth - PadWidth - 2 * ColumnGap, RowHeight - 4f), alignment: Alignment.MiddleLeft);
            var a = action;
            var key = LevelUiLayout.TextButton(row.Transform, "Key", "", HudArt.ButtonDark, new Vector2(KeyWidth, RowHeight - 4f), Anchor.Right, Vector2.Zero,
                MainMenuWidgets.Clicked(() => page.Wait(a)), fontSize: 36);
            // The pad's button: a cap like those on the stage buttons, read-only.
            var button = PadBindings.ButtonFor(action);
            var cap = Widgets.Panel(row.Transform, "Pad", Color.White, HudArt.ButtonDark, Anchor.Right, new Vector2(-KeyWidth - ColumnGap, 0f), new Vector2(PadWidth, RowHeight - 4f));
            cap.RaycastTarget = false;
            page.padTexts[(int)action] = LevelUiLayout.Label(cap.Transform, "Text", PadBindings.ButtonName(button), 34, Anchor.Stretch, Vector2.Zero, Vector2.Zero,
                PadBindings.ButtonColor(button));
            page.keyTexts[(int)action] = key.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        }
        LevelUiLayout.Label(c, "Note", EscapeNote, 32, Anchor.Bottom, new Vector2(0f, 215f), new Vector2(RowWidth, 50f), HudArt.TextMuted, bold: false);
        LevelUiLayout.Label(c, "PadNote", PadNote, 32, Anchor.Bottom, new Vector2(0f, 160f), new Vector2(RowWidth, 50f), HudArt.TextMuted, bold: false);

        var buttons = Widgets.Rect(c, "Buttons", Anchor.Bottom, new Vector2(0f, 40f), new Vector2(700f, 104f));
        var close = LevelUiLayout.TextButton(buttons.Transform, "Close", "CLOSE", HudArt.ButtonDark, new Vector2(320f, 104f), Anchor.Left, Vector2.Zero,
            MainMenuWidgets.Clicked(() => panel.GameObject.SetActive(false)));
        LevelUiLayout.TextButton(buttons.Transform, "Reset", "DEFAULTS", HudArt.ButtonGreen, new Vector2(320f, 104f), Anchor.Right, Vector2.Zero,
            MainMenuWidgets.Clicked(page.ResetToDefaults));
        _ = close;
        // Escape first stops a wait for a key, then leaves like the close button.
        BackAction.On(panel.GameObject, back: page.Back);
        panel.GameObject.SetActive(false);

        LevelUiLayout.TextButton(settingsButtons, "Controls", "CONTROLS", HudArt.ButtonDark, buttonSize, Anchor.Center, Vector2.Zero,
            MainMenuWidgets.Clicked(() => panel.GameObject.SetActive(true)));
        return page;
    }

    protected override void OnEnable()
    {
        Waiting = null;
        Show();
    }

    protected override void Update()
    {
        if (Waiting is not { } action || World.Clock.FrameCount == waitFrom) return;
        var input = World.Input;
        foreach (var key in AllKeys)
        {
            if (!input.WasKeyPressed(key) || !KeyBindings.CanBind(key)) continue;
            KeyBindings.Current.Rebind(action, key);
            Waiting = null;
            boundAt = World.Clock.FrameCount;
            SoundController.Instance?.ButtonClickPlay();
            Show();
            return;
        }
    }

    public void Wait(KeyAction action)
    {
        Waiting = action;
        waitFrom = World.Clock.FrameCount;
        Show();
    }

    public void ResetToDefaults()
    {
        Waiting = null;
        KeyBindings.Current.ResetToDefaults();
        Show();
    }

    public void Back()
    {
        if (Waiting != null)
        {
            Waiting = null;
            Show();
        }
        else GameObject.SetActive(false);
    }

    private void Show()
    {
        var keys = KeyBindings.Current;
        foreach (var action in KeyBindings.Actions)
        {
            var text = keyTexts[(int)action];
            if (text == null) continue;
            bool waiting = Waiting == action;
            text.Content = waiting ? WaitingCaption : KeyBindings.KeyName(keys.KeyFor(action));
            text.Color = waiting ? HudArt.Gold : HudArt.TextLight;
        }
    }
}
