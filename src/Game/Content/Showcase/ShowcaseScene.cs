using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A scene that puts every drawing path of the renderer on screen at once, for checking
/// the host by eye and by screenshot: sprites and bodies in the world, a line drawing,
/// particles and world text under the camera, and the interface widgets on top.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>Where the counter label sits on the 1920x1080 reference canvas (x, y from the top-left, width, height).</summary>
    public static readonly Rectangle LabelRect = new(1400, 200, 460, 70);
    public const string LabelStart = "Not pressed yet";

    public static readonly Sprite Panel = new("ui/panel", new Vector2(96f, 96f), border: new Vector4(32f, 32f, 32f, 32f));
    public static readonly Sprite ButtonFace = new("ui/button", new Vector2(96f, 96f), border: new Vector4(32f, 32f, 32f, 32f));
    public static readonly Sprite Ring = new("ui/ring", new Vector2(128f, 128f));
    public static readonly Sprite Skull = new("ui/icon-skull", new Vector2(64f, 64f));
    public static readonly Sprite Coin = new("showcase/coin", new Vector2(64f, 64f));

    public static void Build(World world)
    {
        var root = world.CreateObject("Showcase");
        var sound = world.CreateObject("Chime", root.Transform);
        var click = ShowcaseSounds.Click();
        var audio = sound.AddComponent<AudioSource>(a => { a.Clip = ShowcaseSounds.Chime(); a.PlayOnAwake = true; });

        BuildInterface(world, audio, click);
    }

    private static void BuildInterface(World world, AudioSource audio, AudioClip click)
    {
        var canvas = Widgets.Canvas(world, "Showcase Canvas");
        var screen = canvas.Transform;

        // Title card: a sliced panel, an icon and bold text.
        var title = Widgets.Panel(screen, "Title", sprite: Panel, anchor: Anchor.TopLeft, position: new Vector2(40f, -40f), size: new Vector2(760f, 150f));
        Widgets.Image(title.Transform, "Badge", Skull, Anchor.Left, new Vector2(30f, 0f), new Vector2(96f, 96f));
        Widgets.Text(title.Transform, "Heading", "Ragbones showcase", 56, Anchor.Left, new Vector2(150f, 12f), new Vector2(590f, 70f),
            Color.White, Alignment.MiddleLeft, bold: true);
        Widgets.Text(title.Transform, "Subtitle", "every drawing path, <color=#ffb52e>one screen</color>", 30, Anchor.Left, new Vector2(150f, -40f),
            new Vector2(590f, 44f), new Color(190, 214, 235), Alignment.MiddleLeft);

        // The button and the label it changes.
        var side = Widgets.Panel(screen, "Controls", sprite: Panel, anchor: Anchor.TopRight, position: new Vector2(-40f, -40f), size: new Vector2(500f, 420f));
        var label = Widgets.Text(screen, "Counter", LabelStart, 44, Anchor.TopLeft,
            new Vector2(LabelRect.X, -LabelRect.Y), new Vector2(LabelRect.Width, LabelRect.Height), Color.White, bold: true);
        int presses = 0;
        var button = Widgets.Button(side.Transform, "Press", "Press me", sprite: ButtonFace, anchor: Anchor.Top,
            position: new Vector2(0f, -40f), size: new Vector2(340f, 110f), fontSize: 44);
        button.GetComponentInChildren<Text>()!.Color = Color.White;
        button.GetComponentInChildren<Text>()!.Bold = true;
        button.OnClick.AddListener(() =>
        {
            presses++;
            label.Content = presses == 1 ? "Pressed once" : $"Pressed {presses} times";
            audio.PlayOneShot(click);
        });

        // A ring that fills round and round.
        var ringBack = Widgets.Image(side.Transform, "Ring Track", Ring, Anchor.Bottom, new Vector2(0f, 30f), new Vector2(150f, 150f), new Color(255, 255, 255, 60));
        var ring = Widgets.Image(ringBack.Transform, "Ring", Ring, Anchor.Stretch, size: Vector2.Zero);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 0f;
        ring.GameObject.AddComponent<ShowcaseFill>(f => { f.Image = ring; f.Period = 3f; });

        // A faded group and a masked strip of coins sliding past its window.
        var faded = Widgets.Panel(screen, "Faded", sprite: Panel, anchor: Anchor.BottomRight, position: new Vector2(-40f, 40f), size: new Vector2(500f, 150f));
        faded.GameObject.AddComponent<AlphaGroup>(g => g.Alpha = 0.55f);
        Widgets.Text(faded.Transform, "Faded Text", "Alpha group at 55%", 34, Anchor.Stretch, size: Vector2.Zero, color: Color.White);

        var window = Widgets.Panel(screen, "Window", color: new Color(20, 26, 34, 200), anchor: Anchor.BottomLeft, position: new Vector2(40f, 40f), size: new Vector2(520f, 120f));
        window.GameObject.AddComponent<RectMask>();
        var strip = Widgets.Rect(window.Transform, "Strip", Anchor.Left, new Vector2(0f, 0f), new Vector2(1200f, 100f));
        for (int i = 0; i < 14; i++)
            Widgets.Image(strip.Transform, "Coin " + i, Coin, Anchor.Left, new Vector2(10f + i * 86f, 0f), new Vector2(76f, 76f));
        strip.GameObject.AddComponent<ShowcaseSlide>(s => { s.Rect = strip; s.From = -600f; s.To = 0f; s.Period = 6f; });
    }
}
