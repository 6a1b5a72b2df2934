/*
 * Build lays out the bar once on its own canvas and gives the buttons the player's methods, so a
 * press goes straight to the ReplayPlayer. Refresh goes the other way: it reads the player's state
 * and writes it to the widgets. The component keeps no replay state, only keys of what it showed
 * last, and apart from the time bar's fill a widget is rewritten only when its key changes.
 * ReplayTimeBar sits on the track and turns a press into a fraction of the replay for the player
 * to seek to.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The replay's controls, over the replayed scene: a bar along the bottom with what is playing,
/// the way out, play and pause, one frame on, the four speeds, the two cameras and the
/// time bar (press it to go to that moment). A clear sheet under them keeps the pointer off the
/// replayed play screen. The player refreshes them once per host frame.
/// </summary>
public sealed class ReplayControls : Component
{
    public const string CanvasName = "Replay Canvas";
    public const int SortOrder = 60;

    public Button? btn_exit;
    public Button? btn_play;
    public Button? btn_step;
    public Button[] btn_speeds = [];
    public Button? btn_follow;
    public Button? btn_wide;
    public Image? img_playIcon;
    public Image? img_timeFill;
    public Text? txt_time;
    public Text? txt_state;
    public RectTransform? timeBar;

    /// <summary>
    /// Keys of what is on screen now. -1 is a real key for the time and the state (catching up), so
    /// those two start at their type's minimum; the other keys are never negative, so -1 is enough
    /// to make the first Refresh paint them.
    /// </summary>
    private long shownTenths = long.MinValue;
    private int shownState = int.MinValue;
    private int shownSpeed = -1;
    private int shownWide = -1;
    private int shownPlaying = -1;

    public static ReplayControls Build(World world, ReplayPlayer player)
    {
        var canvas = Widgets.Canvas(world, CanvasName, SortOrder);
        var root = canvas.Transform;
        // Clear, but it takes every press the controls do not: the replayed run is not for playing.
        Widgets.Panel(root, "Blocker", Color.Transparent, anchor: Anchor.Stretch, size: Vector2.Zero);

        var bar = Widgets.Panel(root, "Bar", Color.White, HudArt.Card, Anchor.Bottom, new Vector2(0f, 16f), new Vector2(1860f, 230f));
        var b = bar.Transform;

        // Top line: what is playing, the time bar, the time.
        Widgets.Image(b, "Dot", HudArt.Round, Anchor.TopLeft, new Vector2(36f, -26f), new Vector2(36f, 36f), new Color(230, 60, 60)).RaycastTarget = false;
        var state = LevelUiLayout.Label(b, "State", "REPLAY", 38, Anchor.TopLeft, new Vector2(84f, -14f), new Vector2(330f, 60f), alignment: Alignment.MiddleLeft);
        var track = Widgets.Panel(b, "TimeBar", Color.White, HudArt.BarTrack, Anchor.Top, new Vector2(20f, -22f), new Vector2(1100f, 44f));
        var fill = Widgets.Image(track.Transform, "Fill", HudArt.BarFill, Anchor.Stretch, Vector2.Zero, Vector2.Zero, HudArt.Gold);
        fill.RectTransform.Stretch(left: 6f, top: 6f, right: 6f, bottom: 6f);
        // Filled drawing cuts the image at FillAmount, so Refresh moves the bar without resizing
        // its rectangle.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // Presses have to land on the track, which carries the ReplayTimeBar and whose rectangle
        // the fraction is measured in.
        fill.RaycastTarget = false;
        track.GameObject.AddComponent<ReplayTimeBar>(t => t.player = player);
        var time = LevelUiLayout.Label(b, "Time", "0.0 / 0.0 s", 38, Anchor.TopRight, new Vector2(-30f, -14f), new Vector2(300f, 60f), alignment: Alignment.MiddleRight);

        var row = Widgets.Rect(b, "Buttons", Anchor.Bottom, new Vector2(0f, 24f), new Vector2(1800f, 120f));
        var r = row.Transform;
        var controls = canvas.GameObject.AddComponent<ReplayControls>();
        controls.btn_exit = LevelUiLayout.TextButton(r, "Exit", "EXIT", HudArt.ButtonRed, new Vector2(250f, 110f), Anchor.Left, Vector2.Zero, player.Exit, HudArt.Home);
        controls.btn_play = LevelUiLayout.IconButton(r, "Play", HudArt.Round, HudArt.Pause, 120f, Anchor.Left, new Vector2(290f, 0f), player.TogglePlay, 0.45f);
        // The icon is looked up by child name; if none is found the field stays null and Refresh
        // leaves out the play and pause swap.
        controls.img_playIcon = controls.btn_play.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        controls.btn_step = LevelUiLayout.IconButton(r, "Step", HudArt.Round, HudArt.Next, 120f, Anchor.Left, new Vector2(430f, 0f), player.Step, 0.45f);
        var speeds = new Button[ReplayPlayer.Speeds.Length];
        for (int i = 0; i < speeds.Length; i++)
        {
            // A copy for each turn of the loop: the lambda would otherwise share i, and every
            // button would ask for the index after the last speed.
            int index = i;
            speeds[i] = LevelUiLayout.TextButton(r, "Speed " + ReplayPlayer.SpeedNames[i], ReplayPlayer.SpeedNames[i], HudArt.ButtonDark, new Vector2(140f, 100f),
                Anchor.Left, new Vector2(600f + i * 152f, 0f), () => player.SetSpeed(index), fontSize: 38);
        }
        controls.btn_speeds = speeds;
        controls.btn_follow = LevelUiLayout.TextButton(r, "Follow", "FOLLOW", HudArt.ButtonDark, new Vector2(270f, 100f), Anchor.Right, new Vector2(-300f, 0f), () => player.Wide = false, HudArt.Eye, 34);
        controls.btn_wide = LevelUiLayout.TextButton(r, "Wide", "WIDE", HudArt.ButtonDark, new Vector2(270f, 100f), Anchor.Right, new Vector2(-10f, 0f), () => player.Wide = true, HudArt.Plus, 34);
        controls.txt_time = time;
        controls.txt_state = state;
        controls.img_timeFill = fill;
        controls.timeBar = track.RectTransform;
        // Has to come after the fields are set: Refresh stores the speed and camera keys even when
        // there are no buttons to paint, so an earlier call would leave those faces unpainted
        // until the next change.
        controls.Refresh(player);
        return controls;
    }

    /// <summary>Shows where the replay stands; text is rebuilt only when it changes.</summary>
    public void Refresh(ReplayPlayer player)
    {
        float length = player.LengthSeconds;
        float shown = player.ShownSeconds;
        // A replay of no length shows an empty bar instead of dividing by zero.
        if (img_timeFill != null) img_timeFill.FillAmount = length > 0f ? Math.Clamp(shown / length, 0f, 1f) : 0f;
        // Tenths of a second are what the label shows; it is rebuilt only when they change.
        long tenths = player.CatchingUp ? -1 : (long)MathF.Round(shown * 10f) * 100_000 + (long)MathF.Round(length * 10f);
        // The key packs both times: 12.3 s of 45.6 s gives 123 * 100,000 + 456 = 12,300,456, so a
        // change in either rebuilds the label. The two parts stay apart while the length is under
        // 10,000 s.
        if (tenths != shownTenths && txt_time != null)
        {
            shownTenths = tenths;
            txt_time.Content = player.CatchingUp ? "..." : Seconds(shown) + " / " + Seconds(length) + " s";
        }

        // Catching up hides the end, and the end hides playing or paused. Zero and above is the
        // speed index itself, so playing at index 2 gives key 2 and shows SpeedNames[2].
        int stateKey = player.CatchingUp ? -1 : player.AtEnd ? -2 : player.Playing ? player.SpeedIndex : -3;
        if (stateKey != shownState && txt_state != null)
        {
            shownState = stateKey;
            txt_state.Content = stateKey switch
            {
                -1 => "REPLAY  loading",
                -2 => "REPLAY  end",
                -3 => "REPLAY  paused",
                _ => "REPLAY  " + ReplayPlayer.SpeedNames[stateKey],
            };
        }

        // At the end the button shows the play icon even if Playing is still true.
        int playing = player.Playing && !player.AtEnd ? 1 : 0;
        if (playing != shownPlaying && img_playIcon != null)
        {
            shownPlaying = playing;
            img_playIcon.Sprite = playing == 1 ? HudArt.Pause : HudArt.Play;
        }
        if (player.SpeedIndex != shownSpeed)
        {
            shownSpeed = player.SpeedIndex;
            // All the faces are set again, which also clears the one lit before.
            for (int i = 0; i < btn_speeds.Length; i++) Face(btn_speeds[i], i == shownSpeed ? HudArt.ButtonGreen : HudArt.ButtonDark);
        }
        int wide = player.Wide ? 1 : 0;
        if (wide != shownWide)
        {
            shownWide = wide;
            Face(btn_follow, wide == 0 ? HudArt.ButtonBlue : HudArt.ButtonDark);
            Face(btn_wide, wide == 1 ? HudArt.ButtonBlue : HudArt.ButtonDark);
        }
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal mark whatever the machine's language.
    /// </summary>
    private static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture);

    private static void Face(Button? button, Sprite face)
    {
        var image = button?.GetComponent<Image>();
        if (image != null) image.Sprite = face;
    }
}

/// <summary>The time bar: a press on it goes to that moment of the replay.</summary>
public sealed class ReplayTimeBar : Component, IPointerDownHandler
{
    public ReplayPlayer? player;

    public void OnPointerDown(PointerEventData data)
    {
        var rect = GetComponent<RectTransform>();
        if (player == null || rect == null || !rect.ScreenToLocalPoint(data.Position, out var local)) return;
        var r = rect.Rect;
        if (r.Width <= 0f) return;
        // Local coordinates start at r.X, not at zero: with X at -550 and a width of 1100, a press
        // at 0 gives 550 / 1100 = 0.5.
        player.SeekFraction((local.X - r.X) / r.Width);
    }
}
