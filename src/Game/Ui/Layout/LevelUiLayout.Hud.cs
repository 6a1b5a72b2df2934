/*
 * Builds the in-level HUD, the objectives list and the pause panel in code, and hands the finished
 * widgets to the UIController through its fields. BuildHud makes one parent and calls a builder
 * for each region in turn; BuildObjectives and BuildPause hang their panels on the root instead,
 * so they show and hide apart from the HUD. Groups that the current mode does not use are still
 * created and only set inactive, which keeps the controller's fields filled. Several widgets are
 * found by their place among their siblings, so the order in which children are added is part of
 * the contract.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

public static partial class LevelUiLayout
{
    /// <summary>
    /// The strip behind the top row takes 20 less than this, so it is 112 tall.
    /// </summary>
    public const float TopBarHeight = 132f;
    /// <summary>
    /// The ring's glow, key cap, pointer hand and hints are all placed or sized from this number,
    /// so changing it moves them together. The stunt, release and boost buttons beside the ring use
    /// fixed offsets and do not follow.
    /// </summary>
    public const float StartButtonSize = 300f;
    /// <summary>The "HOLD TO POWER" caption: its top sits this far above the ring's top, and it is this tall.</summary>
    public const float HoldCaptionRise = 70f;
    /// <summary>
    /// Must stay below HoldCaptionRise, or the caption would run into the ring: 70 − 64 leaves a
    /// gap of 6.
    /// </summary>
    public const float HoldCaptionHeight = 64f;
    /// <summary>Height of the box of the ring's hints, room for two lines.</summary>
    public const float RingHintHeight = 96f;
    /// <summary>Centre of the ring's hints above the ring's centre: clear of the caption by a small gap.</summary>
    public const float RingHintCentre = StartButtonSize / 2f + HoldCaptionRise + 10f + RingHintHeight / 2f;

    /// <summary>
    /// Only the builders whose content depends on the mode are given it; BuildPopups reads the mode
    /// from GameData itself. The controller must exist before this runs, since the builders write
    /// to its fields and bind its methods to buttons.
    /// </summary>
    private static void BuildHud(UIController ui, Transform root, int mode)
    {
        var hud = Widgets.Rect(root, "GamePlay", Anchor.Stretch, size: Vector2.Zero);
        ui.panel_gamePlay = hud.GameObject;
        var h = hud.Transform;

        // Child 0: the strip behind the top row. Child 1: the row whose layout holds the currency group.
        Widgets.Panel(h, UIController.TopBarName, Color.White, HudArt.Bar, Anchor.StretchTop, new Vector2(0f, 10f), new Vector2(-40f, TopBarHeight - 20f))
            .RaycastTarget = false;
        // Has to come straight after the bar: it adds a single child to the HUD, the row that must
        // be child 1.
        BuildTopRight(ui, h);
        BuildTopLeft(ui, h, mode);
        BuildCounters(ui, h, mode);
        BuildSideButtons(ui, h, mode);
        BuildDirectionButtons(ui, h, mode);
        BuildDismountButtons(ui, h, mode);
        BuildLaunchControls(ui, h);
        // Popups, notice and hint are added after the controls, so they are drawn over them where
        // they meet.
        BuildPopups(ui, h);
        BuildStuntNotice(ui, h);
        BuildStageHint(ui, h);
        // Hides the whole HUD once it is built. The active flags set on single groups are kept,
        // and they decide what is seen when this parent is switched on.
        hud.GameObject.SetActive(false);
    }

    /// <summary>Where the stage's hint is read: top left under the bar, clear of the stunt notice, the lesson captions, the popups and the side buttons.</summary>
    public static readonly Vector2 StageHintPosition = new(36f, -144f), StageHintSize = new(420f, 90f);

    /// <summary>
    /// Builds the hint box empty and hidden, then gives the panel and its text to a
    /// StageHintCaption.
    /// </summary>
    private static void BuildStageHint(UIController ui, Transform hud)
    {
        var panel = Widgets.Panel(hud, "StageHint", Color.White, HudArt.ButtonDark, Anchor.TopLeft, StageHintPosition, StageHintSize);
        panel.RaycastTarget = false;
        var text = Label(panel.Transform, "Text", "", 30, Anchor.Stretch, Vector2.Zero, Vector2.Zero, HudArt.TextLight, bold: false);
        // The insets leave 420 − 36 = 384 by 90 − 16 = 74 for the words, which is the room the two
        // lines have to fit.
        text.RectTransform.Stretch(left: 18f, top: 6f, right: 18f, bottom: 10f);
        // Two lines at most: a long hint takes a smaller size rather than a third line.
        text.BestFit = true;
        text.MinSize = 20;
        text.MaxSize = 30;
        panel.GameObject.SetActive(false);
        // On the scene's controller, which stays active while the panel comes and goes.
        ui.GameObject.AddComponent<StageHintCaption>(c => { c.panel = panel.GameObject; c.txt_hint = text; });
    }

    /// <summary>
    /// The row packs its children against its right end: 96 for the achievements button, a gap of
    /// 20 and 330 for the currency group take 446 of its 760.
    /// </summary>
    private static void BuildTopRight(UIController ui, Transform hud)
    {
        var row = Widgets.Rect(hud, "TopRight", Anchor.TopRight, new Vector2(-36f, -18f), new Vector2(760f, 96f));
        row.HorizontalLayout(spacing: 20f, alignment: Alignment.MiddleRight);

        var achievements = Widgets.Button(row.Transform, "Achievements", null, null, HudArt.Round, size: new Vector2(96f, 96f));
        // Child 0 is the badge that marks a waiting reward.
        var badge = Widgets.Image(achievements.Transform, "Badge", HudArt.Badge, Anchor.TopRight, new Vector2(4f, 4f), new Vector2(34f, 34f));
        badge.RaycastTarget = false;
        // The flag is read once, while the HUD is built, so a later change to it does not reach
        // the badge from here.
        badge.GameObject.SetActive(UIController.AchievemnetCheck);
        // Added after the badge so that the badge keeps its place as child 0.
        Widgets.Image(achievements.Transform, "Icon", HudArt.Trophy, Anchor.Center, new Vector2(0f, 3f), new Vector2(54f, 54f)).RaycastTarget = false;
        ui.btn_Achivemts = achievements;

        var group = Widgets.Panel(row.Transform, "CurrencyGroup", Color.White, HudArt.ButtonDark, Anchor.Center, size: new Vector2(330f, 96f));
        var coin = Widgets.Image(group.Transform, "Coin", HudArt.Coin, Anchor.Left, new Vector2(14f, 2f), new Vector2(70f, 70f));
        coin.RaycastTarget = false;
        ui.targetForCurrencyAnimation = coin.RectTransform;
        ui.txt_currency = MainMenuWidgets.CurrencyFigure(group.Transform);
        // The group's one button: currency for a rewarded video.
        IconButton(group.Transform, "More", HudArt.ButtonGreen, HudArt.Plus, 76f, Anchor.Right, new Vector2(-10f, 2f), ui.WatchVideoForCurrency, 0.55f);
    }

    /// <summary>
    /// The buttons stand in slots 114 apart, a width of 96 plus a gap of 18: 36, 150 and 264.
    /// </summary>
    private static void BuildTopLeft(UIController ui, Transform hud, int mode)
    {
        IconButton(hud, "Pause", HudArt.Round, HudArt.Pause, 96f, Anchor.TopLeft, new Vector2(36f, -18f), ui.TogglePauseResumeGame);
        var reset = IconButton(hud, "ResetLevel", HudArt.Round, HudArt.Restart, 96f, Anchor.TopLeft, new Vector2(150f, -18f), ui.RestartLevel);
        ui.resetLevel = reset;
        // Starts hidden in every mode. Only Dismount keeps the slot at 150 free for it; in the
        // other modes the look button takes that slot, so showing both there would stack them.
        reset.GameObject.SetActive(false);
        IconButton(hud, "Look", HudArt.Round, HudArt.Eye, 96f, Anchor.TopLeft, new Vector2(mode == GameModes.Dismount ? 264f : 150f, -18f), ui.Look);
    }

    /// <summary>
    /// Makes both groups in every mode, so the two text fields on the controller are set even when
    /// the groups stay hidden.
    /// </summary>
    private static void BuildCounters(UIController ui, Transform hud, int mode)
    {
        // The row is the grandparent of the enemy figure; its two groups show in Killer only.
        var row = Widgets.Rect(hud, "Counters", Anchor.Top, new Vector2(0f, -18f), new Vector2(520f, 96f));
        // Two groups of 210 and the gap of 28 take 448 of the row's 520.
        row.HorizontalLayout(spacing: 28f, alignment: Alignment.MiddleCenter);
        ui.txt_life = CounterGroup(row.Transform, "Lives", HudArt.Heart, mode == GameModes.Killer);
        ui.txt_enemy = CounterGroup(row.Transform, "Enemies", HudArt.Skull, mode == GameModes.Killer);
    }

    /// <summary>
    /// Returns the number's text rather than the group. CounterPulse scales the parent of the text
    /// it is given, so the text must stay a direct child of the group for icon and number to bump
    /// together.
    /// </summary>
    private static Text CounterGroup(Transform row, string name, Sprite icon, bool shown)
    {
        var group = Widgets.Panel(row, name, Color.White, HudArt.ButtonDark, Anchor.Center, size: new Vector2(210f, 96f));
        Widgets.Image(group.Transform, "Icon", icon, Anchor.Left, new Vector2(18f, 2f), new Vector2(64f, 64f)).RaycastTarget = false;
        var text = Label(group.Transform, "Count", "0", 52, Anchor.Left, new Vector2(96f, 4f), new Vector2(100f, 80f), alignment: Alignment.MiddleLeft);
        group.GameObject.SetActive(shown);
        return text;
    }

    /// <summary>
    /// Stacks the stunt, object and booster buttons in one column: 3 × 96 plus 2 × 22 is 332,
    /// inside its height of 360. The in-flight boost button is made here too, but hangs on the HUD
    /// at the bottom right.
    /// </summary>
    private static void BuildSideButtons(UIController ui, Transform hud, int mode)
    {
        var column = Widgets.Rect(hud, "SideButtons", Anchor.Left, new Vector2(36f, 120f), new Vector2(260f, 360f));
        column.VerticalLayout(spacing: 22f, alignment: Alignment.UpperLeft);
        ui.stuntButton = TextButton(column.Transform, "Stunts", "STUNT", HudArt.ButtonBlue, new Vector2(250f, 96f), Anchor.TopLeft, Vector2.Zero,
            null, HudArt.StuntButtonIcon, 36).GameObject;
        ui.objectButton = TextButton(column.Transform, "Objects", "OBJECT", HudArt.ButtonBlue, new Vector2(250f, 96f), Anchor.TopLeft, Vector2.Zero,
            null, HudArt.Cart, 36).GameObject;
        // Parkour is the one mode that hides the object button.
        ui.objectButton.SetActive(mode != GameModes.Parkour);

        var boosterMenu = IconButton(column.Transform, "Boosters", HudArt.Round, HudArt.Boost, 96f, Anchor.TopLeft, Vector2.Zero, ui.BoostSelectionToggle);
        ui.btn_boosterMenu = boosterMenu;
        // Child 0 is the booster menu it opens; the icon is drawn above it.
        var menu = Widgets.Panel(boosterMenu.Transform, "Menu", Color.White, HudArt.ButtonDark, Anchor.Left, new Vector2(110f, 0f), new Vector2(220f, 100f));
        // The menu can only be made after the button it hangs on, whose icon is already there by
        // then, so it has to be moved to the front to become child 0.
        menu.Transform.SetAsFirstSibling();
        // Two buttons of 84, each 12 from its edge, leave 28 between them in the menu's 220.
        ui.btn_bambocopter = IconButton(menu.Transform, "Bambocopter", HudArt.Round, HudArt.Copter, 84f, Anchor.Left, new Vector2(12f, 0f), null, 0.6f);
        ui.btn_rocket = IconButton(menu.Transform, "Rocket", HudArt.Round, HudArt.Rocket, 84f, Anchor.Right, new Vector2(-12f, 0f), null, 0.6f);
        menu.GameObject.SetActive(false);
        // Boosters are offered in Dismount only. The menu inside has its own flag and stays closed
        // until it is opened.
        boosterMenu.GameObject.SetActive(mode == GameModes.Dismount);

        // Centred over the stunt button: 395 + 75 and 380 + 90 both come to 470 from the right
        // edge. Its bottom at 270 clears that button's top, 60 + 180 = 240, by 30.
        var boost = IconButton(hud, "Boost", HudArt.ButtonOrange, HudArt.Boost, 150f, Anchor.BottomRight, new Vector2(-395f, 270f), null, 0.55f);
        ui.btn_boost = boost;
        KeyHint.On(boost.Transform, KeyAction.Boost, KeyCapOnRound(150f), KeyCapSize);
        // The key cap needs no care while the button is hidden, as KeyHint refreshes itself when
        // it is enabled.
        boost.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the pair that aims up and down, and swings back and forward. Each has its own press
    /// handler, but both share one release handler, so the controller is not told which of them was
    /// let go.
    /// </summary>
    private static void BuildDirectionButtons(UIController ui, Transform hud, int mode)
    {
        // The upper button of the pair: the lower one reaches 50 + 176 = 226, which leaves a gap
        // of 24 below this one at 250.
        ui.rotateLeft = DirectionButton(hud, "RotateLeft", new Vector2(60f, 250f), HudArt.ArrowUp, HudArt.ArrowBack,
            ui.LeftDirectionButtonPointerDown, ui.DirectionButtonPointerUp, out var up, out var back);
        ui.rotateRight = DirectionButton(hud, "RotateRight", new Vector2(60f, 50f), HudArt.ArrowDown, HudArt.ArrowForward,
            ui.RightDirectionButtonPointerDown, ui.DirectionButtonPointerUp, out var down, out var forward);
        KeyHint.On(ui.rotateLeft.Transform, KeyAction.AimUp, KeyCapOnRound(176f), KeyCapSize);
        KeyHint.On(ui.rotateRight.Transform, KeyAction.AimDown, KeyCapOnRound(176f), KeyCapSize);
        ui.arrowUpImage = up;
        ui.arrowDownImage = down;
        ui.arrowBackImage = back;
        ui.arrowForwardImage = forward;
        // The buttons are hidden rather than left out, so the controller's fields and the arrow
        // images stay valid in Dismount.
        if (mode == GameModes.Dismount)
        {
            ui.rotateLeft.GameObject.SetActive(false);
            ui.rotateRight.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Makes one hold button with two arrows on the same spot, the aim arrow shown and the swing
    /// arrow hidden. The arrows go out to the caller and also into the MovementButton, so both
    /// refer to the same objects and a change through one is seen by the other.
    /// </summary>
    private static MovementButton DirectionButton(Transform hud, string name, Vector2 position, Sprite aim, Sprite swing,
        Action down, Action up, out GameObject aimArrow, out GameObject swingArrow)
    {
        const float size = 176f;
        var face = Widgets.Image(hud, name, HudArt.RoundLight, Anchor.BottomLeft, position, new Vector2(size, size));
        // A hold needs the press and the release as separate events, which a plain click would not
        // give. The event's argument is dropped because the handlers take none.
        var events = face.GameObject.AddComponent<PointerEvents>();
        events.Down.AddListener(_ => down());
        events.Up.AddListener(_ => up());
        var blink = Widgets.Image(face.Transform, "Blink", HudArt.RingGlow, Anchor.Center, Vector2.Zero, new Vector2(size * 1.15f, size * 1.15f));
        // The glow is wider than the face, 176 × 1.15 = 202.4, and lies over it. Without this it
        // could take the press meant for the face and widen the area that reacts.
        blink.RaycastTarget = false;
        blink.GameObject.SetActive(false);
        var aimImg = Widgets.Image(face.Transform, "AimArrow", aim, Anchor.Center, new Vector2(0f, 6f), new Vector2(size * 0.5f, size * 0.5f));
        aimImg.RaycastTarget = false;
        var swingImg = Widgets.Image(face.Transform, "SwingArrow", swing, Anchor.Center, new Vector2(0f, 6f), new Vector2(size * 0.5f, size * 0.5f));
        swingImg.RaycastTarget = false;
        swingImg.GameObject.SetActive(false);
        var handImg = Hint(face.Transform, "Hand", HudArt.Hand, new Vector2(size * 0.35f, -size * 0.35f), 90f);
        // SWING and AIM share one place, about 127 above the centre, and both start hidden, so no
        // more than one should be shown at a time.
        var swingText = HintText(face.Transform, "TextForSwing", "SWING", new Vector2(0f, size * 0.72f));
        var directionText = HintText(face.Transform, "TextForDirection", "AIM", new Vector2(0f, size * 0.72f));
        // Set to the right of the face: the centre is at 88 + 96 = 184 and the box is 160 wide, so
        // it begins at 104, which is 16 past the rim at 88.
        var instruction = HintText(face.Transform, "Instruction", "HOLD", new Vector2(size * 0.5f + 96f, 0f), new Vector2(160f, 50f));
        aimArrow = aimImg.GameObject;
        swingArrow = swingImg.GameObject;
        var mb = face.GameObject.AddComponent<MovementButton>();
        mb.mainImage = face;
        mb.arrowUpDown = aimImg.GameObject;
        mb.arrowForwardBack = swingImg.GameObject;
        mb.blinkAnim = blink.GameObject;
        mb.instructionAnim = instruction;
        mb.hand = handImg;
        mb.textForSwing = swingText;
        mb.textForDirection = directionText;
        return mb;
    }

    // The key caps sit on a button's upper left rim, clear of its picture and of the pointer
    // hints, which point from the lower right.
    private static readonly Vector2 KeyCapSize = new(120f, 44f);

    /// <summary>
    /// Scales the offset with the button, so the cap meets the rim at the same angle on each size:
    /// a button of 150 gives (−54, 60), one of 180 gives (−64.8, 72).
    /// </summary>
    private static Vector2 KeyCapOnRound(float size) => new(-size * 0.36f, size * 0.4f);

    /// <summary>
    /// Makes a picture that starts hidden and ignores the pointer, so the button under it still
    /// gets the tap. It returns the object, not the image, because its users switch it on and off.
    /// </summary>
    private static GameObject Hint(Transform parent, string name, Sprite sprite, Vector2 position, float size)
    {
        var img = Widgets.Image(parent, name, sprite, Anchor.Center, position, new Vector2(size, size));
        img.RaycastTarget = false;
        img.GameObject.SetActive(false);
        return img.GameObject;
    }

    /// <summary>
    /// Makes a gold caption that starts hidden. Without a box it gets 260 by 50, enough for one
    /// short word; a longer text must bring its own, as the ring's hints do.
    /// </summary>
    private static GameObject HintText(Transform parent, string name, string content, Vector2 position, Vector2? box = null)
    {
        var t = Label(parent, name, content, 34, Anchor.Center, position, box ?? new Vector2(260f, 50f), HudArt.Gold);
        t.GameObject.SetActive(false);
        return t.GameObject;
    }

    /// <summary>
    /// The two pose buttons call the same method with −1 and 1. They take 110 at each end of the
    /// 440 panel, so the caption's 200 fits in the 220 between them.
    /// </summary>
    private static void BuildDismountButtons(UIController ui, Transform hud, int mode)
    {
        var group = Widgets.Panel(hud, "DismountButtons", Color.White, HudArt.ButtonDark, Anchor.Bottom, new Vector2(0f, 40f), new Vector2(440f, 120f));
        IconButton(group.Transform, "PosePrevious", HudArt.Round, HudArt.ChevronLeft, 100f, Anchor.Left, new Vector2(10f, 0f), () => ui.ChangePose(-1), 0.5f);
        Label(group.Transform, "Caption", "POSE", 40, Anchor.Center, new Vector2(0f, 4f), new Vector2(200f, 80f));
        IconButton(group.Transform, "PoseNext", HudArt.Round, HudArt.ChevronRight, 100f, Anchor.Right, new Vector2(-10f, 0f), () => ui.ChangePose(1), 0.5f);
        ui.dismountButtons = group.GameObject;
        group.GameObject.SetActive(mode == GameModes.Dismount);
    }

    /// <summary>
    /// Builds the launch ring, and beside it the stunt and release buttons. The ring's track is the
    /// parent of all the ring's parts and carries its components, so hiding or moving the track
    /// takes them along.
    /// </summary>
    private static void BuildLaunchControls(UIController ui, Transform hud)
    {
        var ringBg = Widgets.Image(hud, "StartButton", HudArt.RingTrack, Anchor.BottomRight, new Vector2(-40f, 40f), new Vector2(StartButtonSize, StartButtonSize));
        var ring = Widgets.Image(ringBg.Transform, "Ring", HudArt.RingFill, Anchor.Stretch, size: Vector2.Zero);
        // The fill covers the whole track, so it must let the pointer through for the track to
        // receive the hold and the taps.
        ring.RaycastTarget = false;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        // The ring starts empty; the image is handed to PowerUpStart below as img_filledRing.
        ring.FillAmount = 0f;
        ring.Transform.SetAsFirstSibling();
        // Has to be stored before the HoldToPowerCaption is added further down, which reads it
        // back from the controller.
        ui.txt_start = Label(ringBg.Transform, "Caption", "START", 58, Anchor.Center, new Vector2(0f, 4f), new Vector2(240f, 90f));
        // Anchored to the ring's top and lifted by the rise, so it floats above the ring but still
        // belongs to it.
        var caption = Widgets.Panel(ringBg.Transform, "Hold", Color.White, HudArt.ButtonDark, Anchor.Top, new Vector2(0f, HoldCaptionRise), new Vector2(320f, HoldCaptionHeight));
        caption.RaycastTarget = false;
        Label(caption.Transform, "Text", "HOLD TO POWER", 30, Anchor.Stretch, Vector2.Zero, Vector2.Zero, HudArt.Gold);
        var blink = Widgets.Image(ringBg.Transform, "Blink", HudArt.RingGlow, Anchor.Center, Vector2.Zero, new Vector2(StartButtonSize * 1.12f, StartButtonSize * 1.12f));
        blink.RaycastTarget = false;
        blink.GameObject.SetActive(false);
        // The hints stack above the caption, boxed for two lines, so "HOLD AND RELEASE" wraps
        // inside its own box instead of spilling over "HOLD TO POWER".
        var hintAt = new Vector2(0f, RingHintCentre);
        // Worked through, the centre is 150 + 70 + 10 + 48 = 278 above the ring's centre, so the
        // box spans 230 to 326. The caption's top is at 220, which leaves the gap of 10. Both
        // hints use this same box, so they are meant to be shown one at a time.
        var hintBox = new Vector2(300f, RingHintHeight);
        var powerHint = HintText(ringBg.Transform, "InstructionPower", "HOLD AND RELEASE", hintAt, hintBox);
        var jumpHint = HintText(ringBg.Transform, "InstructionJump", "TAP TO JUMP", hintAt, hintBox);

        // The ring's cap sits on the lower left rim, at (−108, −120), so it does not use
        // KeyCapOnRound, which would put it at the upper left under the caption.
        KeyHint.On(ringBg.Transform, KeyAction.Ring, new Vector2(-StartButtonSize * 0.36f, -StartButtonSize * 0.4f), KeyCapSize);
        var hand = Hint(ringBg.Transform, "Hand", HudArt.Hand, new Vector2(StartButtonSize * 0.3f, -StartButtonSize * 0.3f), 110f);
        var power = ringBg.GameObject.AddComponent<PowerUpStart>(p =>
        {
            p.img_filledRing = ring;
            p.bg = caption.GameObject;
            p.blinkAnimation = blink.GameObject;
            p.instructionAnimation_power = powerHint;
            p.instructionAnimation_jump = jumpHint;
            p.hand = hand;
        });
        ui.startButton = power;
        // Once the ring says to jump, the power phase is over: "HOLD TO POWER" would say the opposite.
        ringBg.GameObject.AddComponent<HoldToPowerCaption>(c =>
        {
            // The caption and the jump hint are the same objects that PowerUpStart holds, so a
            // change to when either component shows them has to be checked against the other.
            c.caption = caption.GameObject;
            c.jumpHint = jumpHint;
            c.txt_start = ui.txt_start;
        });
        // The level controller hangs the jump on the ring's taps during the aim.
        ringBg.GameObject.AddComponent<Button>(b => { b.TargetGraphic = ringBg; b.TintTransition = false; });

        // Left of the ring, where the thumb that launched rests.
        var stunt = Widgets.Button(hud, "PerformStunt", null, ui.PerformStunt, HudArt.ButtonOrange, Anchor.BottomRight,
            new Vector2(-380f, 60f), new Vector2(180f, 180f));
        // Children 0 to 5: the stunt pictures, the selected one shown; last child: the tutorial pointer.
        int selected = GameData.Instance.SelectedStunt;
        // One picture is made for each stunt and just the selected one is active: a selection of 2
        // shows Stunt2. A number outside 0 to 5 would show none. The selection is read once, at
        // build.
        for (int i = 0; i < HudArt.Stunts.Length; i++)
        {
            var icon = Widgets.Image(stunt.Transform, "Stunt" + i, HudArt.Stunts[i], Anchor.Center, new Vector2(0f, 6f), new Vector2(120f, 120f));
            icon.RaycastTarget = false;
            icon.GameObject.SetActive(i == selected);
        }
        // Added between the pictures and the pointer on purpose: before the pictures it would
        // shift their numbers, and after the pointer it would take the pointer's place as last
        // child.
        KeyHint.On(stunt.Transform, KeyAction.Stunt, KeyCapOnRound(180f), KeyCapSize);
        Hint(stunt.Transform, "Pointer", HudArt.Hand, new Vector2(70f, -70f), 90f);
        ui.buttonPerformStunt = stunt.GameObject;
        stunt.GameObject.SetActive(false);

        // Takes the same place and size as the stunt button. Both start hidden, and showing both
        // would put this one on top.
        var release = Widgets.Button(hud, "ReleaseHand", null, ui.ReleaseHand, HudArt.ButtonGreen, Anchor.BottomRight,
            new Vector2(-380f, 60f), new Vector2(180f, 180f));
        // The first child of its first child is the tutorial pointer.
        var face = Widgets.Image(release.Transform, "Face", HudArt.Hand, Anchor.Center, new Vector2(0f, 6f), new Vector2(110f, 110f));
        face.RaycastTarget = false;
        // Hangs on the face, not on the button, and the face must stay the button's first child;
        // the caption and the key cap therefore come after it.
        Hint(face.Transform, "Pointer", HudArt.Hand, new Vector2(60f, -60f), 80f);
        Label(release.Transform, "Caption", "LET GO", 30, Anchor.Bottom, new Vector2(0f, -52f), new Vector2(200f, 44f));
        // The ring's key lets go too: the thumb that threw is the one that releases.
        KeyHint.On(release.Transform, KeyAction.Ring, KeyCapOnRound(180f), KeyCapSize);
        ui.releaseButton = release.GameObject;
        release.GameObject.SetActive(false);
    }

    /// <summary>
    /// The flip text is composed here once. In Dismount it carries the score as it stands now, so a
    /// score of 50 reads "Flip 50"; the other modes read "FLIP!".
    /// </summary>
    private static void BuildPopups(UIController ui, Transform hud)
    {
        ui.txt_flipPopup = Label(hud, "FlipPopup", GameData.Instance.GameMode == GameModes.Dismount ? "Flip " + GameData.Instance.DismountFlipScore : "FLIP!",
            72, Anchor.Top, new Vector2(0f, -190f), new Vector2(700f, 100f), HudArt.Gold);
        ui.txt_flipPopup.GameObject.SetActive(false);
        // Placed 100 below the flip popup, which is as tall as that popup's box, so both can be
        // read at once.
        ui.txt_headPopup = Label(hud, "HeadPopup", "HEADSHOT!", 72, Anchor.Top, new Vector2(0f, -290f), new Vector2(700f, 100f), HudArt.Lose);
        ui.txt_headPopup.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the notice with no text and no icon showing. Only the panel is stored on the
    /// controller, so the text and icons have to be reached through the panel's children, and the
    /// nesting here must be kept.
    /// </summary>
    private static void BuildStuntNotice(UIController ui, Transform hud)
    {
        var panel = Widgets.Panel(hud, "NeedForStunt", Color.White, HudArt.Card, Anchor.Top, new Vector2(0f, -150f), new Vector2(760f, 200f));
        // Turns the whole panel into a button, so a tap anywhere on the card closes it.
        var close = panel.GameObject.AddComponent<Button>(b => b.TargetGraphic = panel);
        close.OnClick.AddListener(() => panel.GameObject.SetActive(false));
        // The label's parent holds the stunt icons as its first child, icon n−1 for stunt n.
        var body = Widgets.Rect(panel.Transform, "Body", Anchor.Stretch, size: Vector2.Zero);
        var icons = Widgets.Rect(body.Transform, "Icons", Anchor.Left, new Vector2(30f, 0f), new Vector2(150f, 150f));
        // Starts at 1 because stunt 0 gets no icon here. That is what shifts the numbering: the
        // picture of stunt 3 is child 2 of the icons.
        for (int i = 1; i < HudArt.Stunts.Length; i++)
        {
            var icon = Widgets.Panel(icons.Transform, "Stunt" + i, Color.White, HudArt.ButtonOrange, Anchor.Stretch, size: Vector2.Zero);
            icon.RaycastTarget = false;
            Widgets.Image(icon.Transform, "Picture", HudArt.Stunts[i], Anchor.Center, new Vector2(0f, 5f), new Vector2(110f, 110f)).RaycastTarget = false;
            // The icons lie on top of each other, so the one in use must be hidden before another
            // is shown.
            icon.GameObject.SetActive(false);
        }
        var label = Label(body.Transform, "Text", "", 34, Anchor.Stretch, Vector2.Zero, Vector2.Zero, alignment: Alignment.MiddleLeft, bold: false);
        // The left inset clears the icons: 30 + 150 for their box, and 30 more as a gap.
        label.RectTransform.Stretch(left: 210f, top: 20f, right: 30f, bottom: 20f);
        ui.panel_needForStunt = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a fixed set of hidden rows that are filled through their ObjectiveUI, so nothing is
    /// created while the stage runs. A stage can show no more than ObjectiveRows of them.
    /// </summary>
    private static void BuildObjectives(UIController ui, Transform root)
    {
        // Under the currency on the right: the left side holds the stunt and object buttons.
        var area = Widgets.Rect(root, "Objectives", Anchor.TopRight, new Vector2(-36f, -150f), new Vector2(560f, 640f));
        ui.pannel_ObjactiveMain = area.GameObject;
        // A list inside the area gives the slide something to move while the area keeps its place
        // on the screen.
        var list = Widgets.Rect(area.Transform, "List", Anchor.TopLeft, Vector2.Zero, new Vector2(560f, 640f));
        // Each row is 76 tall with a gap of 10, so seven take 592 of the 640 and an eighth would
        // run past the bottom.
        list.VerticalLayout(spacing: 10f, alignment: Alignment.UpperRight);
        var rows = new ObjectiveUI[ObjectiveRows];
        for (int i = 0; i < ObjectiveRows; i++)
        {
            var row = Widgets.Panel(list.Transform, "Row" + i, Color.White, HudArt.Bar, Anchor.TopLeft, Vector2.Zero, new Vector2(560f, 76f));
            row.RaycastTarget = false;
            Widgets.Image(row.Transform, "Box", HudArt.CheckBox, Anchor.Left, new Vector2(14f, 0f), new Vector2(52f, 52f)).RaycastTarget = false;
            var mark = Widgets.Image(row.Transform, "Check", HudArt.CheckMark, Anchor.Left, new Vector2(14f, 2f), new Vector2(52f, 52f));
            mark.RaycastTarget = false;
            // The box is always drawn and the tick lies over it, so marking an objective done only
            // takes switching this object on.
            mark.GameObject.SetActive(false);
            var text = Label(row.Transform, "Detail", "", 36, Anchor.Stretch, Vector2.Zero, Vector2.Zero, alignment: Alignment.MiddleLeft);
            text.RectTransform.Stretch(left: 84f, right: 16f);
            rows[i] = row.GameObject.AddComponent<ObjectiveUI>(o => { o.txt_detail = text; o.checkMark = mark.GameObject; });
            row.GameObject.SetActive(false);
        }
        ui.objectiveUIs = rows;
        // Slides in from the right whenever the list is shown; played backwards to hide it.
        ui.tweenAnimation_dismountObjective = list.GameObject.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenAnimationKind.Custom;
            // Starts the list 700 to the right of its place. It needs at least 560 + 36 = 596 to
            // be clear of the screen, so a wider row or margin means a larger number here.
            t.Build = a => a.GameObject.GetComponent<RectTransform>()!.TweenAnchoredPositionX(0f, 0.45f).From(700f);
            t.Ease = Ease.OutBack;
            t.RestartOnEnable = true;
        });
        // List and area are both switched off, so both have to be active before a row can be seen.
        // Activating the list is what starts the slide.
        list.GameObject.SetActive(false);
        area.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the pause card on a backdrop of its own and leaves it hidden in panel_pause. Three
    /// buttons of 104 and two gaps of 26 take 364 of the column's 380, so a fourth button needs a
    /// taller column and card.
    /// </summary>
    private static void BuildPause(UIController ui, Transform root)
    {
        var panel = Backdrop(root, "Pause");
        var card = Card(panel.Transform, "Card", new Vector2(640f, 620f));
        Label(card.Transform, "Title", "PAUSED", 80, Anchor.Top, new Vector2(0f, -40f), new Vector2(560f, 110f));
        var column = Widgets.Rect(card.Transform, "Buttons", Anchor.Bottom, new Vector2(0f, 50f), new Vector2(440f, 380f));
        column.VerticalLayout(spacing: 26f, alignment: Alignment.UpperCenter);
        var size = new Vector2(440f, 104f);
        // Calls the same toggle as the HUD's pause button, so it relies on the stage being paused
        // while this panel is open.
        var resume = TextButton(column.Transform, "Resume", "RESUME", HudArt.ButtonGreen, size, Anchor.Top, Vector2.Zero, ui.TogglePauseResumeGame, HudArt.Play);
        // Ties the panel's way back to Resume, so going back returns to the stage and does not
        // leave it.
        BackAction.On(panel.GameObject, resume);
        TextButton(column.Transform, "Restart", "RESTART", HudArt.ButtonOrange, size, Anchor.Top, Vector2.Zero, ui.RestartLevel, HudArt.Restart);
        TextButton(column.Transform, "Menu", "MENU", HudArt.ButtonBlue, size, Anchor.Top, Vector2.Zero, ui.LoadMainMenu, HudArt.Home);
        ui.panel_pause = Hidden(panel.GameObject);
    }
}
