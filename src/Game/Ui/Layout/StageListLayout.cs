using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Lays out the stage list of a mode scene over the level interface: the list screen with its
/// headings, back buttons, coins and the scrolling grids (tiles for Parkour and Killer, cards
/// for Dismount, each grid holding the template its buttons are made from), the preview skip
/// panel, the locked and coming-soon messages and the offline panel; the in-game music; and
/// the start-up that builds the list before the first frame.
/// </summary>
public static class StageListLayout
{
    public const string PanelName = "LevelSelection";
    public static readonly Vector2 TileSize = new(200f, 200f);
    public static readonly Vector2 TileSpacing = new(36f, 36f);
    public static readonly Vector2 CardSize = new(500f, 300f);
    public static readonly Vector2 CardSpacing = new(36f, 36f);
    public const float GridTopPadding = 36f;

    /// <summary>The stage buttons' templates, one per look; the list makes every button from them.</summary>
    public static readonly Prefab Tile = new("StageTile", BuildTile);
    public static readonly Prefab Card = new("StageCard", BuildCard);

    private static readonly Color LockDim = new(8, 12, 24, 150);

    public static void Build(UIController ui, Transform root, int mode)
    {
        // The list and the skip panel draw under the result panels and messages built before them.
        int under = ui.panel_levelComplete != null ? ui.panel_levelComplete.Transform.GetSiblingIndex() : root.ChildCount;

        var list = BuildList(ui, root, mode);
        var skip = BuildSkip(ui, root);
        list.Transform.SetSiblingIndex(under);
        skip.Transform.SetSiblingIndex(under + 1);

        GameObject? lockedAlert = null;
        lockedAlert = MainMenuWidgets.Message(root, "LevelLockedAlert", "LOCKED", "Finish the stage before it to open it,\nor open it with a video.", "OK",
            MainMenuWidgets.Clicked(() => lockedAlert!.SetActive(false)), MainMenuArt.Lock);
        ui.panel_levelLockedAlert = lockedAlert;
        GameObject? comingSoon = null;
        comingSoon = MainMenuWidgets.Message(root, "StageComingSoon", "COMING SOON", UIController.ComingSoonText(0), "OK",
            MainMenuWidgets.Clicked(() => comingSoon!.SetActive(false)), MainMenuArt.Hourglass);
        ui.panel_stageComingSoon = comingSoon;

        // The no-video message's button also lets the list ask for videos again.
        var ok = ui.panel_adNotAvailable?.Transform.Find("Card/Ok")?.GameObject.GetComponent<Button>();
        ok?.OnClick.AddListener(ui.AdNotAvalibleOK);

        ui.noInternet = MainMenuWidgets.Message(root, "NoInternet", "NO CONNECTION", "The game needs the network.\nCheck the connection and try again.", "RETRY",
            MainMenuWidgets.Clicked(ui.RecheckInternetConnectivity), MainMenuArt.Offline, HudArt.Lose);

        var start = ui.GameObject;
        start.AddComponent<MusicOnStart>();
        start.AddComponent<StageListStart>(s => s.ui = ui);
    }

    // ---- the list screen ----

    private static GameObject BuildList(UIController ui, Transform root, int mode)
    {
        var panel = Widgets.Panel(root, PanelName, MainMenuArt.Sky, anchor: Anchor.Stretch, size: Vector2.Zero);
        var p = panel.Transform;
        Widgets.Panel(p, "TopBar", Color.White, HudArt.Bar, Anchor.StretchTop, new Vector2(0f, 10f), new Vector2(-40f, LevelUiLayout.TopBarHeight - 20f))
            .RaycastTarget = false;

        ui.backButtonParkour = LevelUiLayout.IconButton(p, "BackButton", HudArt.Round, HudArt.ChevronLeft, 96f, Anchor.TopLeft, new Vector2(36f, -18f),
            ui.LoadMainMenu, 0.5f);
        ui.backButtonKiller = LevelUiLayout.IconButton(p, "BackButtonKiller", HudArt.ButtonRed, HudArt.ChevronLeft, 96f, Anchor.TopLeft, new Vector2(36f, -18f),
            ui.LoadMainMenu, 0.5f);
        ui.backButtonKiller.GameObject.SetActive(false);

        ui.selectLevelParkour = Heading(p, "SelectLevelParkour", "PARKOUR", MainMenuArt.ModeParkour);
        ui.selectLevelKiller = Heading(p, "SelectLevelKiller", "KILLER", MainMenuArt.ModeKiller);
        ui.selectLevelDismount = Heading(p, "SelectLevelDismount", "DISMOUNT", MainMenuArt.ModeDismount);

        var cash = Widgets.Rect(p, "Cash", Anchor.TopRight, new Vector2(-36f, -18f), new Vector2(330f, 96f));
        ui.txt_currencyLevelSelection = MainMenuWidgets.CurrencyGroup(cash.Transform, "CurrencyGroup", ui.WatchVideoForCurrency, out _);
        ui.txt_currencyLevelSelection.Content = GameData.Instance.Currency.ToString(System.Globalization.CultureInfo.InvariantCulture);

        LevelUiLayout.Label(p, "Hint", "SELECT A STAGE", 38, Anchor.Top, new Vector2(0f, -140f), new Vector2(800f, 56f), HudArt.TextMuted);

        var scroll = Widgets.ScrollView(p, "Stages", vertical: true);
        scroll.RectTransform.Stretch(left: 110f, top: 200f, right: 110f, bottom: 30f);
        scroll.GameObject.AddComponent<ScrollContentController>(s => s.scrollRect = scroll);
        // A wheel notch moves about half a row of tiles, and turns anywhere over the page count.
        scroll.ScrollSensitivity = (TileSize.Y + TileSpacing.Y) / 2f;
        panel.GameObject.AddComponent<ScrollWheelForwarder>(w => w.Target = scroll);
        var content = scroll.Content!;
        ui.gridLayoutGroup_normal = Grid(content, "GridNormal", TileSize, TileSpacing, Tile);
        ui.gridLayoutGroup_dismount = Grid(content, "GridDismount", CardSize, CardSpacing, Card);
        // Only the mode's own grid is shown; the list shows it when it builds.
        ui.gridLayoutGroup_normal.GameObject.SetActive(false);
        ui.gridLayoutGroup_dismount.GameObject.SetActive(false);

        panel.GameObject.AddComponent<Dissolve>(d => d.Enabled = false);
        // Escape leaves the list for the menu, as its back button does.
        BackAction.On(panel.GameObject, back: ui.LoadMainMenu);
        ui.panel_levelSelection = panel.GameObject;
        // The scene start shows it; a scene that never starts the list keeps the HUD in view.
        panel.GameObject.SetActive(false);
        _ = mode;
        return panel.GameObject;
    }

    private static GameObject Heading(Transform parent, string name, string title, Sprite picture)
    {
        var ribbon = Widgets.Panel(parent, name, Color.White, MainMenuArt.Header, Anchor.Top, new Vector2(0f, -14f), new Vector2(560f, 104f));
        ribbon.RaycastTarget = false;
        Widgets.Image(ribbon.Transform, "Picture", picture, Anchor.Left, new Vector2(18f, 2f), new Vector2(80f, 80f)).RaycastTarget = false;
        var text = LevelUiLayout.Label(ribbon.Transform, "Text", title, 60, Anchor.Stretch, Vector2.Zero, Vector2.Zero, HudArt.Gold);
        text.RectTransform.Stretch(left: 90f);
        ribbon.GameObject.SetActive(false);
        return ribbon.GameObject;
    }

    private static GridLayoutGroup Grid(RectTransform content, string name, Vector2 cell, Vector2 spacing, Prefab template)
    {
        var rect = Widgets.Rect(content.Transform, name, Anchor.Stretch, size: Vector2.Zero);
        var grid = rect.GridLayout(cell, spacing, new Padding(0f, 0f, GridTopPadding, 0f), alignment: Alignment.UpperCenter);
        // Child 0 is the template the list copies; the list removes it once the buttons are made.
        var first = rect.GameObject.World.Instantiate(template, rect.Transform);
        first.GetComponent<LevelButton>()!.template = template;
        first.SetActive(false);
        return grid;
    }

    /// <summary>The pressable face every stage tile and card is built on.</summary>
    private static (GameObject Go, Image Face, Button Button) StageFace(World world, string name, Vector2 size)
    {
        var go = world.CreateObject(name);
        var rect = go.AddComponent<RectTransform>();
        Widgets.Place(rect, Anchor.TopLeft, Vector2.Zero, size);
        var face = go.AddComponent<Image>(i =>
        {
            i.Sprite = MainMenuArt.LevelFace;
            i.Type = ImageType.Sliced;
        });
        var button = go.AddComponent<Button>(b => b.TargetGraphic = face);
        return (go, face, button);
    }

    // ---- a Parkour or Killer tile ----

    private static GameObject BuildTile(World world)
    {
        var (go, face, button) = StageFace(world, "StageTile", TileSize);
        var t = go.Transform;

        var picture = Widgets.Image(t, "Picture", null, Anchor.Stretch, size: new Vector2(-28f, -34f), color: new Color(255, 255, 255, 120));
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.GameObject.SetActive(false);
        var soon = Widgets.Panel(t, "ComingSoon", Color.White, MainMenuArt.ComingSoon, Anchor.Stretch, size: Vector2.Zero);
        soon.RaycastTarget = false;
        Widgets.Image(soon.Transform, "Hourglass", MainMenuArt.Hourglass, Anchor.Bottom, new Vector2(0f, 16f), new Vector2(48f, 48f)).RaycastTarget = false;
        LevelUiLayout.Label(soon.Transform, "Caption", "SOON", 26, Anchor.Top, new Vector2(0f, -16f), new Vector2(180f, 36f), HudArt.TextMuted);
        soon.GameObject.SetActive(false);
        var number = LevelUiLayout.Label(t, "Number", "00", 84, Anchor.Center, new Vector2(0f, 8f), new Vector2(180f, 110f));
        number.Alpha = 0.45f;
        var crown = Widgets.Image(t, "Crown", MainMenuArt.Crown, Anchor.Top, new Vector2(0f, 26f), new Vector2(64f, 64f));
        crown.RaycastTarget = false;
        crown.GameObject.SetActive(false);
        var locked = Widgets.Panel(t, "Locked", LockDim, anchor: Anchor.Stretch, size: new Vector2(-8f, -14f));
        locked.RectTransform.AnchoredPosition = new Vector2(0f, 3f);
        locked.RaycastTarget = false;
        // In the corner, so the faded number stays readable under it.
        Widgets.Image(locked.Transform, "Lock", MainMenuArt.Lock, Anchor.TopRight, new Vector2(16f, 18f), new Vector2(64f, 64f)).RaycastTarget = false;
        // The shade dims the face, not the number: the faded number reads on top of it.
        locked.Transform.SetSiblingIndex(number.Transform.GetSiblingIndex());
        var done = Widgets.Image(t, "Completed", MainMenuArt.Check, Anchor.TopRight, new Vector2(14f, 14f), new Vector2(60f, 60f));
        done.RaycastTarget = false;
        done.GameObject.SetActive(false);
        var fresh = NewTag(t, Anchor.Top, new Vector2(0f, 22f));
        var unlock = LevelUiLayout.TextButton(t, "UnlockByVideo", "OPEN", HudArt.ButtonGreen, new Vector2(170f, 62f), Anchor.Bottom, new Vector2(0f, -22f),
            null, HudArt.Video, 28);
        unlock.GameObject.SetActive(false);

        var shared = new StageParts(face, button, picture, locked.GameObject, fresh.GameObject, soon.GameObject, done.GameObject, crown.GameObject);
        go.AddComponent<LevelButton>(b =>
        {
            shared.WireInto(b);
            b.txt_levelNumber = number;
            b.btn_unlockByAd = unlock;
        });
        return go;
    }

    // ---- a Dismount card ----

    private static GameObject BuildCard(World world)
    {
        var (go, face, button) = StageFace(world, "StageCard", CardSize);
        var t = go.Transform;

        var title = LevelUiLayout.Label(t, "Title", "00 - ", 38, Anchor.Top, new Vector2(0f, -16f), new Vector2(450f, 56f), alignment: Alignment.MiddleLeft);
        var frame = Widgets.Panel(t, "PictureFrame", new Color(13, 21, 38), anchor: Anchor.TopLeft, position: new Vector2(24f, -82f), size: new Vector2(200f, 112f));
        frame.RaycastTarget = false;
        var picture = Widgets.Image(frame.Transform, "Picture", MainMenuArt.StagePicture, Anchor.Stretch, size: Vector2.Zero);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.GameObject.SetActive(false);

        var objectives = Widgets.Rect(t, "Objectives", Anchor.TopRight, new Vector2(-20f, -78f), new Vector2(250f, 130f));
        var objectiveText = LevelUiLayout.Label(objectives.Transform, "Text", "", 26, Anchor.Stretch, Vector2.Zero, Vector2.Zero,
            alignment: Alignment.UpperLeft, bold: false);
        var description = LevelUiLayout.Label(t, "Description", "Buy this stage,\nor try it once\nfor a video.", 26, Anchor.TopRight,
            new Vector2(-20f, -78f), new Vector2(250f, 120f), HudArt.TextMuted, Alignment.UpperLeft, bold: false);
        // A card starts with the look of an open stage; the list switches a locked one to its buy and trial buttons.
        description.GameObject.SetActive(false);

        var play = LevelUiLayout.TextButton(t, "Play", "PLAY", HudArt.ButtonGreen, new Vector2(220f, 76f), Anchor.Bottom, new Vector2(0f, 20f), null, HudArt.Play, 34);
        // A sign rather than a button of its own: the card takes the press.
        var playImage = play.GameObject.GetComponent<Image>();
        if (playImage != null) playImage.RaycastTarget = false;
        play.Enabled = false;
        var trial = LevelUiLayout.TextButton(t, "TrialByAd", "TRY", HudArt.ButtonBlue, new Vector2(200f, 76f), Anchor.BottomLeft, new Vector2(24f, 20f), null, HudArt.Video, 32);
        var buy = LevelUiLayout.TextButton(t, "UnlockWithCash", "0", HudArt.ButtonOrange, new Vector2(220f, 76f), Anchor.BottomRight, new Vector2(-24f, 20f), null, HudArt.Coin, 32);
        var price = buy.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        trial.GameObject.SetActive(false);
        buy.GameObject.SetActive(false);

        var crown = Widgets.Image(t, "Crown", MainMenuArt.Crown, Anchor.TopRight, new Vector2(10f, 24f), new Vector2(64f, 64f));
        crown.RaycastTarget = false;
        crown.GameObject.SetActive(false);
        var locked = Widgets.Image(frame.Transform, "Locked", MainMenuArt.Lock, Anchor.Center, Vector2.Zero, new Vector2(72f, 72f));
        locked.RaycastTarget = false;
        var done = Widgets.Image(t, "Completed", MainMenuArt.Check, Anchor.TopRight, new Vector2(14f, 14f), new Vector2(60f, 60f));
        done.RaycastTarget = false;
        done.GameObject.SetActive(false);
        var fresh = NewTag(t, Anchor.TopRight, new Vector2(-60f, 22f));
        var soon = Widgets.Panel(t, "ComingSoon", Color.White, MainMenuArt.ComingSoon, Anchor.Stretch, size: Vector2.Zero);
        soon.RaycastTarget = false;
        Widgets.Image(soon.Transform, "Hourglass", MainMenuArt.Hourglass, Anchor.Center, new Vector2(0f, -10f), new Vector2(80f, 80f)).RaycastTarget = false;
        LevelUiLayout.Label(soon.Transform, "Caption", "COMING SOON", 34, Anchor.Bottom, new Vector2(0f, 24f), new Vector2(400f, 50f), HudArt.TextMuted);
        soon.GameObject.SetActive(false);
        // The stage title stays readable over the coming-soon face.
        title.Transform.SetAsLastSibling();

        var shared = new StageParts(face, button, picture, locked.GameObject, fresh.GameObject, soon.GameObject, done.GameObject, crown.GameObject);
        go.AddComponent<LevelButton>(b =>
        {
            shared.WireInto(b);
            b.txt_levelPrice = price;
            b.txt_levelNumberAndTitle = title;
            b.txt_levelObjectives = objectiveText;
            b.btn_trialByAd = trial;
            b.btn_unlockWithCash = buy;
            b.dismountObjective = objectives.GameObject;
            b.dismountPlayButton = play.GameObject;
            b.descriptionText = description.GameObject;
        });
        return go;
    }

    /// <summary>What a tile and a card both hand their level button: the face, the picture and the marks.</summary>
    private readonly record struct StageParts(Image Face, Button Main, Image Picture, GameObject Locked, GameObject Fresh,
        GameObject ComingSoon, GameObject Completed, GameObject Boss)
    {
        public void WireInto(LevelButton b)
        {
            b.locked = Locked;
            b.newLevelIcon = Fresh;
            b.img_level = Picture;
            b.img_main = Face;
            b.sprite_bossLevelDismount = MainMenuArt.BossDismount;
            b.sprite_bossLevelKiller = MainMenuArt.BossKiller;
            b.btn_main = Main;
            b.comingSoon = ComingSoon;
            b.completedMark = Completed;
            b.bossMark = Boss;
        }
    }

    /// <summary>The green "NEW" tag on the stage to play next.</summary>
    private static Image NewTag(Transform parent, Anchor anchor, Vector2 position)
    {
        var tag = Widgets.Image(parent, "NewLevel", MainMenuArt.NewLevel, anchor, position, new Vector2(112f, 52f));
        tag.RaycastTarget = false;
        var text = LevelUiLayout.Label(tag.Transform, "Text", "NEW", 26, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        text.RectTransform.Stretch(left: 34f, bottom: 6f);
        tag.GameObject.SetActive(false);
        return tag;
    }

    // ---- the preview skip ----

    private static GameObject BuildSkip(UIController ui, Transform root)
    {
        // A full-screen catcher: a double tap anywhere skips; child 0 is the skip control itself.
        var catcher = Widgets.Image(root, "Skip", null, Anchor.Stretch, size: Vector2.Zero, color: Color.Transparent);
        var control = LevelUiLayout.TextButton(catcher.Transform, "SkipButton", UIController.SkipCaption, HudArt.ButtonDark, new Vector2(280f, 100f),
            Anchor.BottomRight, new Vector2(-40f, 40f), MainMenuWidgets.Clicked(ui.Skip), MainMenuArt.Skip, 40);
        LevelUiLayout.Label(control.Transform, "Hint", "or double tap", 26, Anchor.Top, new Vector2(0f, 40f), new Vector2(280f, 40f), HudArt.TextMuted, bold: false);
        // Escape cuts the preview short, like the skip button.
        BackAction.On(catcher.GameObject, control);
        var trigger = catcher.GameObject.AddComponent<PointerEvents>();
        trigger.Down.AddListener(ui.SkipDoubleTap);
        ui.panel_skip = catcher.GameObject;
        catcher.GameObject.SetActive(false);
        return catcher.GameObject;
    }
}
