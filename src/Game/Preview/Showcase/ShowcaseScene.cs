/*
 * Sets up a fixed demonstration of falling bodies, a hinged chain, an animated line, sparks and
 * interface widgets. Build makes the audio source and click clip first, because BuildInterface
 * hands both to the button's listener; BuildWorld then fills the world under one root and
 * BuildInterface adds a canvas. After that, motion comes from physics and from small components
 * attached here, such as ShowcaseWave, ShowcaseChainLine, ShowcaseFill and ShowcaseSlide. World
 * art is placed in metres around the play plane at z 0, and widgets in canvas units.
 */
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
    /// <summary>
    /// Shown until the first press; the button's listener then overwrites it.
    /// </summary>
    public const string LabelStart = "Not pressed yet";

    /// <summary>
    /// The 32-unit borders leave a 32 by 32 middle in the 96-unit art, so the corners keep their
    /// shape when the panel is sized to 760 by 150. Keep both sides of a panel at 64 or more, or
    /// opposite borders would overlap.
    /// </summary>
    public static readonly Sprite Panel = new("ui/panel", new Vector2(96f, 96f), border: new Vector4(32f, 32f, 32f, 32f));
    public static readonly Sprite ButtonFace = new("ui/button", new Vector2(96f, 96f), border: new Vector4(32f, 32f, 32f, 32f));
    public static readonly Sprite Ring = new("ui/ring", new Vector2(128f, 128f));
    public static readonly Sprite Skull = new("ui/icon-skull", new Vector2(64f, 64f));
    public static readonly Sprite Coin = new("showcase/coin", new Vector2(64f, 64f));

    // World art, sized in metres.
    public static readonly Sprite Backdrop = new("showcase/backdrop", new Vector2(48f, 18f));
    public static readonly Sprite Ground = new("showcase/ground", new Vector2(6f, 1.5f));
    public static readonly Sprite Plank = new("showcase/plank", new Vector2(6f, 1f));
    public static readonly Sprite Crate = new("showcase/crate", new Vector2(1f, 1f));
    /// <summary>
    /// The same art as Coin, but sized in metres for the world instead of 64 canvas units.
    /// </summary>
    public static readonly Sprite WorldCoin = new("showcase/coin", new Vector2(0.7f, 0.7f));

    public static readonly Color Sky = new(142, 190, 222);

    public static void Build(World world)
    {
        var root = world.CreateObject("Showcase");
        var sound = world.CreateObject("Chime", root.Transform);
        // Made once here and captured by the button's listener, so presses reuse the clip instead
        // of computing its samples again.
        var click = ShowcaseSounds.Click();
        var audio = sound.AddComponent<AudioSource>(a => { a.Clip = ShowcaseSounds.Chime(); a.PlayOnAwake = true; });

        BuildWorld(world, root.Transform);
        BuildInterface(world, audio, click);
    }

    private static void BuildWorld(World world, Transform root)
    {
        var cameraObject = world.CreateObject("Main Camera", new Vector3(0f, 0.5f, -10f), root);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            // Half of the 60 degree field of view at distance 10 gives 10 * tan(30°), about 5.77.
            // Change this together with FieldOfView or the camera's z of -10, or the view will
            // jump when ShowcaseCameraSwitch toggles the mapping.
            c.OrthographicSize = 10f * MathF.Tan(MathHelper.ToRadians(30f)); // the same view at the play plane
            c.BackgroundColor = Sky;
        });
        cameraObject.AddComponent<ShowcaseCameraSwitch>(s => s.Camera = camera);

        // Far behind the play plane: the perspective camera shows it smaller and it moves less.
        var backdrop = world.CreateObject("Backdrop", new Vector3(0f, 0.5f, 9f), root);
        // At z 9 the backdrop is 19 from the camera, so perspective scales it by 10/19: its 48 by
        // 18 metres look like about 25 by 9.5 at the play plane, while orthographic shows it at
        // full size.
        backdrop.AddComponent<SpriteRenderer>(r => { r.Sprite = Backdrop; r.SortingLayerName = SortingLayers.Background; });

        var ground = world.CreateObject("Ground", new Vector3(0f, -5.2f, 0f), root);
        ground.AddComponent<SpriteRenderer>(r => { r.Sprite = Ground; r.DrawMode = SpriteDrawMode.Tiled; r.Size = new Vector2(28f, 1.5f); });
        // The collider matches the tiled size, so bodies rest where the ground is drawn. Its top
        // is at -5.2 + 0.75 = -4.45, just under the spark vent at -4.4.
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector2(28f, 1.5f));

        Ramp(world, root, "Left Ramp", new Vector3(-5.2f, -1.2f, 0f), -20f);
        Ramp(world, root, "Right Ramp", new Vector3(4.8f, -2.6f, 0f), 24f);

        var label = world.CreateObject("Ramp Label", new Vector3(-5.0f, -2.5f, 0f), root);
        // Must equal the left ramp's angle, or the text no longer runs parallel to the plank.
        label.Transform.LocalRotation = -20f;
        label.AddComponent<WorldText>(t => { t.Text = "world text on a ramp"; t.FontSize = 0.45f; t.Color = new Color(255, 255, 255, 230); });

        // Bodies that fall onto the ramps and tumble down; drawn between physics steps.
        for (int i = 0; i < 5; i++)
        {
            // Each crate starts 1.1 further right and 1.3 higher than the last, so they begin
            // apart and land in turn. Crate 3 starts at y 7.1, above the view's top edge of about
            // 6.27, and drops into the picture.
            var crate = world.CreateObject("Crate " + i, new Vector3(-7.2f + i * 1.1f, 3.2f + i * 1.3f, 0f), root);
            crate.Transform.LocalRotation = i * 17f;
            crate.AddComponent<SpriteRenderer>(r => { r.Sprite = Crate; r.OrderInLayer = 2; });
            crate.AddComponent<Rigidbody>(b => b.Interpolation = true);
            crate.AddComponent<BoxCollider>(c => c.Size = new Vector2(1f, 1f));
        }
        for (int i = 0; i < 4; i++)
        {
            var coin = world.CreateObject("Coin " + i, new Vector3(3.2f + i * 0.9f, 2.5f + i * 0.8f, 0f), root);
            // Coins 1 and 3 are mirrored, which puts flipped and unflipped sprites side by side.
            coin.AddComponent<SpriteRenderer>(r => { r.Sprite = WorldCoin; r.OrderInLayer = 1; r.FlipX = i % 2 == 1; });
            coin.AddComponent<Rigidbody>(b => b.Interpolation = true);
            coin.AddComponent<CircleCollider>(c => c.Radius = 0.35f);
        }

        BuildChain(world, root);

        // A wave drawn as a line whose width and colour run from end to end.
        var wave = world.CreateObject("Wave", new Vector3(-5.2f, 2.4f, 0f), root);
        wave.AddComponent<LineRenderer>(l =>
        {
            l.UseWorldSpace = false;
            l.StartWidth = 0.06f;
            l.EndWidth = 0.3f;
            l.StartColor = new Color(255, 255, 255);
            l.EndColor = new Color(255, 120, 60);
            // ShowcaseWave reads this count every frame and spreads its points over it, so a
            // higher number gives a smoother curve without other changes.
            l.PositionCount = 48;
        });
        wave.AddComponent<ShowcaseWave>(w => { w.Width = 6f; w.Height = 0.45f; });

        // Sparks from a vent in the ground.
        var vent = world.CreateObject("Sparks", new Vector3(0.6f, -4.4f, 0f), root);
        vent.AddComponent<ParticleEffect>(p => ParticlePresets.Default[ParticlePresets.ShowcaseSparks].ApplyTo(p));
    }

    private static void Ramp(World world, Transform root, string name, Vector3 at, float angle)
    {
        var ramp = world.CreateObject(name, at, root);
        ramp.Transform.LocalRotation = angle;
        ramp.AddComponent<SpriteRenderer>(r => r.Sprite = Plank);
        // The collider is 0.8 high against 1 for the drawn plank, so bodies sink about 0.1 into
        // the art. There is no Rigidbody here, unlike on the crates and coins that fall on it.
        ramp.AddComponent<BoxCollider>(c => c.Size = new Vector2(6f, 0.8f));
    }

    /// <summary>Coins hanging from a pin by hinge joints, with a line drawn through them.</summary>
    private static void BuildChain(World world, Transform root)
    {
        const int links = 6;
        const float spacing = 0.62f;
        var top = new Vector3(1.5f, 5.0f, 0f);
        // Nearly unit length, so multiplying by spacing puts neighbours about 0.62 apart: link 0
        // starts near (1.10, 4.52) and link 5 near (-0.88, 2.14).
        var hang = new Vector3(-0.64f, -0.77f, 0f); // fifty degrees off the vertical, so it swings
        var bodies = new Rigidbody[links];
        Rigidbody? previous = null;
        for (int i = 0; i < links; i++)
        {
            var link = world.CreateObject("Link " + i, top + hang * ((i + 1) * spacing), root);
            link.AddComponent<SpriteRenderer>(r => { r.Sprite = WorldCoin; r.Size = new Vector2(0.5f, 0.5f); r.OrderInLayer = 3; });
            // ShowcaseChainLine reads the interpolated positions, so the line meets the coins
            // where they are drawn.
            var body = link.AddComponent<Rigidbody>(b => { b.Interpolation = true; b.AngularDrag = 0.5f; });
            link.AddComponent<CircleCollider>(c => c.Radius = 0.22f);
            // A fresh local for each pass, so the joint's callback holds the link before this one
            // even after previous moves on. It is null for link 0.
            var connected = previous;
            link.AddComponent<HingeJoint>(j =>
            {
                j.ConnectedBody = connected;
                // Points from this link back along hang by one spacing, about (0.40, 0.48), which
                // lands on the previous link's centre, or on the pin for link 0. It fits only
                // while links are created unrotated along hang.
                j.Anchor = new Vector2(-hang.X * spacing, -hang.Y * spacing);
                // Only link 0 has no connected body, so it is tied to the fixed point top, the
                // same point the line starts from.
                if (connected == null) j.ConnectedAnchor = new Vector2(top.X, top.Y);
            });
            bodies[i] = body;
            previous = body;
        }
        var line = world.CreateObject("Chain Line", root);
        line.AddComponent<LineRenderer>(l => { l.Width = 0.05f; l.Color = new Color(60, 52, 44); l.OrderInLayer = 2; });
        // Links must be complete before the component starts, since its Start sizes the line to
        // Links.Length + 1, here 7 points. The line's order of 2 keeps it behind the coins at 3.
        line.AddComponent<ShowcaseChainLine>(c => { c.Pin = new Vector3(top.X, top.Y, 0f); c.Links = bodies; });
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
        // LabelRect counts y downwards while canvas positions count it upwards, hence the minus
        // sign. The label hangs from the screen, not the panel, so the rectangle stays in
        // whole-canvas coordinates; it falls between the button and the ring.
        var label = Widgets.Text(screen, "Counter", LabelStart, 44, Anchor.TopLeft,
            new Vector2(LabelRect.X, -LabelRect.Y), new Vector2(LabelRect.Width, LabelRect.Height), Color.White, bold: true);
        int presses = 0;
        var button = Widgets.Button(side.Transform, "Press", "Press me", sprite: ButtonFace, anchor: Anchor.Top,
            position: new Vector2(0f, -40f), size: new Vector2(340f, 110f), fontSize: 44);
        // Relies on Widgets.Button having made a Text child; without one this line throws.
        button.GetComponentInChildren<Text>()!.Color = Color.White;
        button.GetComponentInChildren<Text>()!.Bold = true;
        // The listener captures presses, so the count lasts as long as the button and starts from
        // zero in each new scene. The first press reads "Pressed once", the second "Pressed 2
        // times".
        button.OnClick.AddListener(() =>
        {
            presses++;
            label.Content = presses == 1 ? "Pressed once" : $"Pressed {presses} times";
            audio.PlayOneShot(click);
        });

        // A ring that fills round and round.
        var ringBack = Widgets.Image(side.Transform, "Ring Track", Ring, Anchor.Bottom, new Vector2(0f, 30f), new Vector2(150f, 150f), new Color(255, 255, 255, 60));
        // Stretch with zero size makes the ring cover its faint track exactly, so the track shows
        // wherever the ring is not yet filled.
        var ring = Widgets.Image(ringBack.Transform, "Ring", Ring, Anchor.Stretch, size: Vector2.Zero);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 0f;
        ring.GameObject.AddComponent<ShowcaseFill>(f => { f.Image = ring; f.Period = 3f; });

        // A faded group and a masked strip of coins sliding past its window.
        var faded = Widgets.Panel(screen, "Faded", sprite: Panel, anchor: Anchor.BottomRight, position: new Vector2(-40f, 40f), size: new Vector2(500f, 150f));
        // The text below is plain white; its fading comes from this group on its parent. Keep the
        // 55% in its wording in step with this value.
        faded.GameObject.AddComponent<AlphaGroup>(g => g.Alpha = 0.55f);
        Widgets.Text(faded.Transform, "Faded Text", "Alpha group at 55%", 34, Anchor.Stretch, size: Vector2.Zero, color: Color.White);

        var window = Widgets.Panel(screen, "Window", color: new Color(20, 26, 34, 200), anchor: Anchor.BottomLeft, position: new Vector2(40f, 40f), size: new Vector2(520f, 120f));
        window.GameObject.AddComponent<RectMask>();
        var strip = Widgets.Rect(window.Transform, "Strip", Anchor.Left, new Vector2(0f, 0f), new Vector2(1200f, 100f));
        for (int i = 0; i < 14; i++)
            Widgets.Image(strip.Transform, "Coin " + i, Coin, Anchor.Left, new Vector2(10f + i * 86f, 0f), new Vector2(76f, 76f));
        // The strip is 1200 wide and the window 520. At -600 the window shows 600 to 1120 of the
        // strip and at 0 it shows 0 to 520, so coins fill it throughout. One trip out and back
        // takes 6 seconds.
        strip.GameObject.AddComponent<ShowcaseSlide>(s => { s.Rect = strip; s.From = -600f; s.To = 0f; s.Period = 6f; });
    }
}
