/*
 * Builds the main menu in code and returns the MainMenu component that its widgets call. Build
 * makes the canvas and then runs one method per area; each creates widgets below the root and
 * either stores them in fields of the menu or gives them its methods as handlers. Order matters in
 * two ways: later siblings are drawn over earlier ones, and some steps look up by name an object
 * that an earlier step made. Stage progress, the video reward and the store address are read while
 * building, so their texts show the values of that moment.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Lays out the menu on a 1920x1080 reference canvas: the top bar with the title, settings,
/// achievements and the coins; the three mode cards down the left (the right half stays open
/// for the figures that drop behind the menu); the buttons along the bottom; and the hidden
/// pages and messages. Wires every widget into a new <see cref="MainMenu"/>.
/// </summary>
public static class MainMenuLayout
{
    public const string CanvasName = "Menu";
    public const int CoinCount = 10;
    public static readonly Vector2 ModeCardSize = new(780f, 214f);

    /// <summary>The widgets a test or the desktop script presses by name.</summary>
    public const string KillerCard = "Killer", ParkourCard = "Parkour", DismountCard = "Dismount";
    /// <summary>
    /// Both the object's name and the key to find it: BuildMessages creates the message under this
    /// name, and the MORE GAMES button looks it up when pressed.
    /// </summary>
    public const string MoreGamesUnavailable = "MoreGamesUnavailable";

    public static MainMenu Build(World world)
    {
        var canvas = Widgets.Canvas(world, CanvasName, sortOrder: 10);
        var root = canvas.Transform;
        // Added before the widgets because their handlers, such as menu.PlayKiller, bind to this
        // instance. Its widget fields are filled step by step below.
        var menu = canvas.GameObject.AddComponent<MainMenu>();
        // Built first because the gear in the top bar needs a panel to open. That leaves it lowest
        // in drawing order, which SetAsLastSibling corrects further down.
        var settings = BuildSettings(root);
        BuildTopBar(menu, root, settings);
        BuildModeCards(menu, root);
        BuildBottomButtons(menu, root);
        BuildSelection(menu, root);
        // Has to follow BuildTopBar, since it finds the trophy button by its path.
        BuildAchievements(root, menu);
        settings.Transform.SetAsLastSibling();
        root.Find(ControlsPage.PageName)?.SetAsLastSibling();   // opened from the settings, drawn over them
        // Comes after the settings and controls pages have been moved up, so messages are drawn
        // over them; the coins follow and fly over the messages too.
        BuildMessages(menu, root);
        BuildCoins(menu, root);
        canvas.GameObject.AddComponent<MenuKeyboard>();
        canvas.GameObject.AddComponent<MenuFocus>();
        return menu;
    }

    // ---- top bar ----

    private static void BuildTopBar(MainMenu menu, Transform root, GameObject settings)
    {
        // On a stretched axis the size is added to the parent's, so -40 leaves 20 free on each
        // side: 1880 of 1920.
        Widgets.Panel(root, "TopBar", Color.White, HudArt.Bar, Anchor.StretchTop, new Vector2(0f, 10f), new Vector2(-40f, LevelUiLayout.TopBarHeight - 20f))
            .RaycastTarget = false;
        Widgets.Image(root, "Bone", MainMenuArt.Bone, Anchor.TopLeft, new Vector2(48f, -30f), new Vector2(128f, 64f)).RaycastTarget = false;
        LevelUiLayout.Label(root, "Title", "RAGBONES", 76, Anchor.TopLeft, new Vector2(196f, -14f), new Vector2(560f, 100f),
            HudArt.TextLight, Alignment.MiddleLeft);

        // The layout places the children in the order they are added, so their own anchors and
        // zero positions do not matter.
        var row = Widgets.Rect(root, "TopRight", Anchor.TopRight, new Vector2(-36f, -18f), new Vector2(760f, 96f));
        row.HorizontalLayout(spacing: 20f, alignment: Alignment.MiddleRight);
        LevelUiLayout.IconButton(row.Transform, "Settings", HudArt.Round, MainMenuArt.Gear, 96f, Anchor.Center, Vector2.Zero,
            MainMenuWidgets.Clicked(() => settings.SetActive(true)), 0.56f);
        // Has no handler yet: BuildAchievements finds it as TopRight/Achievements and passes it to
        // the page. After a rename the lookup would give null and the page would get no button.
        var achievements = LevelUiLayout.IconButton(row.Transform, "Achievements", HudArt.Round, HudArt.Trophy, 96f, Anchor.Center, Vector2.Zero, null, 0.56f);
        achievements.GameObject.Name = "Achievements";
        // The group also returns its coin, which becomes the place where the flying coins land.
        menu.topBarCash_Text = MainMenuWidgets.CurrencyGroup(row.Transform, "CurrencyGroup", menu.WatchVideoForCurrency, out var coin);
        menu.targetForCurrencyAnimation = coin;
    }

    // ---- modes ----

    private static void BuildModeCards(MainMenu menu, Transform root)
    {
        // Three cards and two gaps make 3 * 214 + 2 * 26 = 694. From 170 below the top the column
        // ends at 864, above the bottom row, which starts at 1080 - 40 - 110 = 930.
        var column = Widgets.Rect(root, "Modes", Anchor.TopLeft, new Vector2(60f, -170f), new Vector2(ModeCardSize.X, 3 * ModeCardSize.Y + 2 * 26f));
        column.VerticalLayout(spacing: 26f, alignment: Alignment.UpperLeft);
        var data = GameData.Instance;
        bool open = MainMenu.ModesOpen(data);
        int killerDone = MainMenu.CompletedCount(data.KillerStageCompleted);
        // Shown in place of the progress while the modes are closed. Min keeps the first figure
        // from passing the second: with 5 needed, 2 done reads 2/5 and 7 done would read 5/5.
        string gate = $"Complete {MainMenu.KillerStagesToOpenModes} Killer stages ({Math.Min(killerDone, MainMenu.KillerStagesToOpenModes)}/{MainMenu.KillerStagesToOpenModes})";
        // Killer is passed as open without a test, because its stages are what opens the other two
        // modes.
        ModeCard(column.Transform, KillerCard, "KILLER", EnemyCount.KillRuleShort, Progress(data.KillerStageCompleted),
            MainMenuArt.ModeKiller, HudArt.ButtonRed, true, menu.PlayKiller);
        ModeCard(column.Transform, ParkourCard, "PARKOUR", "Run, aim and leap to the flag", open ? Progress(data.ParkourStageCompleted) : gate,
            MainMenuArt.ModeParkour, HudArt.ButtonBlue, open, menu.PlayParkour);
        ModeCard(column.Transform, DismountCard, "DISMOUNT", "Crash hard, break bones", open ? Progress(data.DismountStageCompleted) : gate,
            MainMenuArt.ModeDismount, HudArt.ButtonOrange, open, menu.PlayDismount);
    }

    /// <summary>
    /// The array length is the number of stages, so 4 completed in an array of 30 reads "4 of 30
    /// stages done".
    /// </summary>
    private static string Progress(int[] stages) =>
        $"{MainMenu.CompletedCount(stages).ToString(CultureInfo.InvariantCulture)} of {stages.Length.ToString(CultureInfo.InvariantCulture)} stages done";

    /// <summary>
    /// The open flag changes four things together: the picture's tint, the colour of the progress
    /// line, the icon on the play face and the extra lock on the picture. It does not touch
    /// onClick, so the handler has to deal with a locked mode itself.
    /// </summary>
    private static void ModeCard(Transform parent, string name, string title, string line, string progress, Sprite picture, Sprite play, bool open, Action onClick)
    {
        // The card is the button; a locked mode still answers, with the message of why it is locked.
        var card = Widgets.Button(parent, name, null, onClick, HudArt.Card, Anchor.TopLeft, Vector2.Zero, ModeCardSize);
        var c = card.Transform;
        var pic = Widgets.Image(c, "Picture", picture, Anchor.Left, new Vector2(24f, 2f), new Vector2(170f, 170f));
        pic.RaycastTarget = false;
        if (!open) pic.Color = new Color(150, 150, 160);
        LevelUiLayout.Label(c, "Title", title, 64, Anchor.TopLeft, new Vector2(220f, -22f), new Vector2(420f, 80f), HudArt.TextLight, Alignment.MiddleLeft);
        LevelUiLayout.Label(c, "Line", line, 30, Anchor.TopLeft, new Vector2(222f, -98f), new Vector2(440f, 44f), HudArt.TextMuted, Alignment.MiddleLeft, bold: false);
        // Kept clear of the play button on the card's right; a long line (the gate's) shrinks to fit.
        var progressText = LevelUiLayout.Label(c, "Progress", progress, 30, Anchor.TopLeft, new Vector2(222f, -146f), new Vector2(400f, 44f),
            open ? HudArt.Gold : HudArt.Lose, Alignment.MiddleLeft);
        // The box ends at 222 + 400 = 622 and the play face begins at 780 - 28 - 112 = 640. With
        // wrapping off the text stays on one line, and best fit picks a size from 20 to 30.
        progressText.Wrap = false;
        progressText.BestFit = true;
        progressText.MinSize = 20;
        progressText.MaxSize = 30;
        var go = Widgets.Image(c, "Play", play, Anchor.Right, new Vector2(-28f, 0f), new Vector2(112f, 112f));
        go.Type = ImageType.Sliced;
        go.RaycastTarget = false;
        // The play icon is shifted 4 to the right, while the lock is centred across the face.
        Widgets.Image(go.Transform, "Icon", open ? HudArt.Play : MainMenuArt.Lock, Anchor.Center, new Vector2(open ? 4f : 0f, 4f), new Vector2(64f, 64f))
            .RaycastTarget = false;
        if (!open)
        {
            Widgets.Image(pic.Transform, "Lock", MainMenuArt.Lock, Anchor.BottomRight, new Vector2(6f, -6f), new Vector2(72f, 72f)).RaycastTarget = false;
        }
    }

    // ---- bottom row ----

    private static void BuildBottomButtons(MainMenu menu, Transform root)
    {
        // The buttons need 360 + 250 + 360 and two gaps of 24, together 1018, so 182 of the 1200
        // is left for another one.
        var row = Widgets.Rect(root, "Bottom", Anchor.BottomLeft, new Vector2(60f, 40f), new Vector2(1200f, 110f));
        row.HorizontalLayout(spacing: 24f, alignment: Alignment.MiddleLeft);
        var size = new Vector2(360f, 104f);
        LevelUiLayout.TextButton(row.Transform, "Characters", "CHARACTERS", HudArt.ButtonBlue, size, Anchor.Center, Vector2.Zero,
            MainMenuWidgets.Clicked(menu.ShowCharacterSelection), MainMenuArt.Figure, 36);
        // The reward is read once here; a later change of RewardForVideo does not reach this
        // caption.
        LevelUiLayout.TextButton(row.Transform, "FreeCoins", "+" + GameData.Instance.RewardForVideo.ToString(CultureInfo.InvariantCulture), HudArt.ButtonGreen,
            new Vector2(250f, 104f), Anchor.Center, Vector2.Zero, MainMenuWidgets.Clicked(menu.WatchVideoForCurrency), HudArt.Video, 40);
        // The message is looked up on the press, not now, because BuildMessages has not created it
        // yet at this point.
        LevelUiLayout.TextButton(row.Transform, "MoreGames", "MORE GAMES", HudArt.ButtonDark, size, Anchor.Center, Vector2.Zero,
            MainMenuWidgets.Clicked(() =>
            {
                // Nothing on this machine opens web pages: say so rather than doing nothing.
                if (!menu.MoreGames()) root.Find(MoreGamesUnavailable)?.GameObject.SetActive(true);
            }), MainMenuArt.Store, 36);
    }

    // ---- pages hosted by the menu ----

    private static void BuildSelection(MainMenu menu, Transform root) => SelectionLayout.BuildForMenu(menu, root);

    private static void BuildAchievements(Transform root, MainMenu menu)
    {
        AchievementsPage.BuildForMenu(root, root.Find("TopRight/Achievements")?.GameObject.GetComponent<Button>());
        _ = menu;
    }

    // ---- settings ----

    private const float SettingsRowsTop = 90f, SettingsRowSpacing = 14f;

    /// <summary>
    /// Builds the panel with its rows, then the components that act on them, then the buttons, and
    /// returns it hidden. Handlers are bound to component instances, so each component has to be
    /// added before the widgets or listeners that call it.
    /// </summary>
    private static GameObject BuildSettings(Transform root)
    {
        var panel = LevelUiLayout.Backdrop(root, "Settings");
        var card = LevelUiLayout.Card(panel.Transform, "Card", new Vector2(1000f, 900f), new Vector2(0f, -30f));
        var c = card.Transform;
        MainMenuWidgets.Heading(c, "Heading", "SETTINGS", new Vector2(0f, 60f), new Vector2(560f, 110f));
        // The height of 620 is provisional: FitSettingsCard replaces it with the sum of the rows.
        var rows = Widgets.Rect(c, "Rows", Anchor.Top, new Vector2(0f, -SettingsRowsTop), new Vector2(860f, 620f));
        rows.VerticalLayout(spacing: SettingsRowSpacing, alignment: Alignment.UpperCenter);

        var music = MainMenuWidgets.Slider(MainMenuWidgets.Row(rows.Transform, "Music", MainMenuArt.Note, "Music").Transform, "Slider", Vector2.Zero, 470f);
        var sound = MainMenuWidgets.Slider(MainMenuWidgets.Row(rows.Transform, "Sound", MainMenuArt.Speaker, "Sound").Transform, "Slider", Vector2.Zero, 470f);
        var vibrationRow = MainMenuWidgets.Row(rows.Transform, "Vibration", MainMenuArt.Vibrate, "Vibration");
        var vibration = MainMenuWidgets.Slider(vibrationRow.Transform, "Slider", Vector2.Zero, 470f);
        // The component sits on the panel, not on the row it is given, so switching the row off
        // does not switch off the component as well.
        panel.GameObject.AddComponent<GamepadOnlyRow>(g => g.row = vibrationRow.GameObject);

        var rule = Widgets.Panel(rows.Transform, "Rule", new Color(59, 79, 122), anchor: Anchor.Top, size: new Vector2(860f, 4f));
        rule.RaycastTarget = false;

        var fullscreen = MainMenuWidgets.Switch(MainMenuWidgets.Row(rows.Transform, "Fullscreen", MainMenuArt.Screen, "Fullscreen").Transform, "Switch", Vector2.Zero);
        var vsync = MainMenuWidgets.Switch(MainMenuWidgets.Row(rows.Transform, "VSync", MainMenuArt.Screen, "VSync").Transform, "Switch", Vector2.Zero);
        var sizeRow = MainMenuWidgets.Row(rows.Transform, "Resolution", MainMenuArt.Screen, "Window");
        // Added here because the two arrow buttons below bind to its methods; its own widget
        // fields follow once the label exists.
        var display = panel.GameObject.AddComponent<DisplaySettingsPanel>();
        LevelUiLayout.IconButton(sizeRow.Transform, "Next", HudArt.Round, HudArt.ChevronRight, 76f, Anchor.Right, Vector2.Zero,
            MainMenuWidgets.Clicked(display.NextResolution), 0.5f);
        var resolution = LevelUiLayout.Label(sizeRow.Transform, "Size", "", 40, Anchor.Right, new Vector2(-86f, 2f), new Vector2(300f, 70f), HudArt.Gold);
        LevelUiLayout.IconButton(sizeRow.Transform, "Previous", HudArt.Round, HudArt.ChevronLeft, 76f, Anchor.Right, new Vector2(-394f, 0f),
            MainMenuWidgets.Clicked(display.PreviousResolution), 0.5f);
        display.toggle_fullscreen = fullscreen;
        display.toggle_vsync = vsync;
        display.txt_resolution = resolution;
        fullscreen.OnValueChanged.AddListener(display.FullscreenChange);
        vsync.OnValueChanged.AddListener(display.VSyncChange);
        // A second listener adds the click sound to each switch. The controller is fetched at each
        // change, and with none present the switch works silently.
        fullscreen.OnValueChanged.AddListener(_ => SoundController.Instance?.ButtonClickPlay());
        vsync.OnValueChanged.AddListener(_ => SoundController.Instance?.ButtonClickPlay());

        // Adds its part to the same rows, so it has to come before FitSettingsCard measures them.
        var ads = AdsSetting.Build(rows.Transform, panel.GameObject);

        var setting = panel.GameObject.AddComponent<Setting>(s =>
        {
            s.slider_music = music;
            s.slider_sound = sound;
            s.slider_vibration = vibration;
            s.displaySettings = display;
            s.adsSetting = ads;
        });
        // Wired after Setting exists, so each slider move goes to its own handler; SaveValues is
        // called from the SAVE button alone.
        music.OnValueChanged.AddListener(setting.MusicChange);
        sound.OnValueChanged.AddListener(setting.SoundChange);
        vibration.OnValueChanged.AddListener(setting.VibrationChange);

        var buttons = Widgets.Rect(c, "Buttons", Anchor.Bottom, new Vector2(0f, 40f), new Vector2(900f, 104f));
        var buttonSize = new Vector2(280f, 104f);
        // Hides the panel without calling SaveValues, which is the whole difference from SAVE.
        var close = LevelUiLayout.TextButton(buttons.Transform, "Close", "CLOSE", HudArt.ButtonDark, buttonSize, Anchor.Left, Vector2.Zero, () =>
        {
            setting.PlayButtonClickSound();
            panel.GameObject.SetActive(false);
        });
        // Escape leaves like the close button: what was not saved is dropped.
        BackAction.On(panel.GameObject, close);
        // Gets the root for its page, and this row and button size for the settings side. Build
        // later lifts the page above the settings by its name.
        ControlsPage.Build(root, buttons.Transform, buttonSize);
        LevelUiLayout.TextButton(buttons.Transform, "Save", "SAVE", HudArt.ButtonGreen, buttonSize, Anchor.Right, Vector2.Zero, () =>
        {
            setting.PlayButtonClickSound();
            setting.SaveValues();
            panel.GameObject.SetActive(false);
        });
        // Runs after the last row is added, since rows added later would not be counted.
        FitSettingsCard(card, rows);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>The card grows with its rows, so a row added to the panel never runs under its buttons.</summary>
    private static void FitSettingsCard(Image card, RectTransform rows)
    {
        // Adds up the row heights with one gap before each row but the first: three rows of 70
        // give 3 * 70 + 2 * 14 = 238. A child without a RectTransform counts as 0 high but still
        // adds its gap, and rows that are switched off are counted as well.
        float height = 0f;
        var t = rows.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            height += (t.GetChild(i).GameObject.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f) + (i > 0 ? SettingsRowSpacing : 0f);
        rows.SizeDelta = new Vector2(rows.SizeDelta.X, height);
        // Heading above the rows, the buttons and their margins below.
        float needed = SettingsRowsTop + height + 40f + 104f + 40f;
        // The card only grows. The fixed parts take 90 + 40 + 104 + 40 = 274, so the 900 high card
        // stays as it is until the rows pass 626. The 40 and 104 repeat the offset and height of
        // the Buttons row and have to change with them.
        if (needed > card.RectTransform.SizeDelta.Y) card.RectTransform.SizeDelta = new Vector2(card.RectTransform.SizeDelta.X, needed);
    }

    // ---- messages ----

    private static void BuildMessages(MainMenu menu, Transform root)
    {
        // Each message here is declared as null first, because its OK handler captures the
        // variable and reads it when pressed, after the assignment.
        GameObject? gate = null;
        gate = MainMenuWidgets.Message(root, "CompleteFiveKillerLevels", "LOCKED",
            $"Complete {MainMenu.KillerStagesToOpenModes} Killer stages first\nto open Parkour and Dismount.", "OK",
            MainMenuWidgets.Clicked(() => gate!.SetActive(false)), MainMenuArt.Lock);
        menu.panel_completeFiveKillerLevelsFirst = gate;

        GameObject? noVideo = null;
        noVideo = MainMenuWidgets.Message(root, "AdNotAvailable", "NO VIDEO", "No video is ready right now.\nPlease try again later.", "OK",
            MainMenuWidgets.Clicked(() =>
            {
                // The shop hid its carousel behind the message; it comes back with the OK.
                menu.NotEnaughCashOK();
                noVideo!.SetActive(false);
            }));
        // The hint names the place of the ads switch as seen from the menu; the stage layout
        // passes its own wording.
        AdNotAvailableMessage.Attach(noVideo, "Turn ads on in Settings (top right).");
        menu.pannel_AdNotAvalible = noVideo;

        GameObject? cash = null;
        cash = MainMenuWidgets.Message(root, "NotEnoughCash", "NOT ENOUGH CASH", "Earn more by finishing stages\nor watching a video.", "OK",
            MainMenuWidgets.Clicked(() =>
            {
                // The same restoring call as in the no-video message, so the shop's carousel comes
                // back after this one too.
                menu.NotEnaughCashOK();
                cash!.SetActive(false);
            }), HudArt.Coin);
        menu.panel_NotEnaughCash = cash;

        GameObject? noOpener = null;
        // No menu field holds this message; it is reached by its name alone.
        noOpener = MainMenuWidgets.Message(root, MoreGamesUnavailable, "MORE GAMES", "Nothing on this computer opens web pages.\nFind our games at " + ShownAddress(menu.storePageAddress), "OK",
            MainMenuWidgets.Clicked(() => noOpener!.SetActive(false)), MainMenuArt.Store);

        // RETRY only asks for another check and does not hide the message, so closing it is left
        // to the menu, through this field.
        menu.noInternet = MainMenuWidgets.Message(root, "NoInternet", "NO CONNECTION", "The game needs the network.\nCheck the connection and try again.", "RETRY",
            MainMenuWidgets.Clicked(menu.RecheckInternetConnectivity), MainMenuArt.Offline, HudArt.Lose);
    }

    /// <summary>The store page as a player would type it: the configured address without its scheme.</summary>
    private static string ShownAddress(string address)
    {
        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        return scheme >= 0 ? address[(scheme + 3)..] : address;
    }

    private static void BuildCoins(MainMenu menu, Transform root)
    {
        // Mirrors the coin flight of the stage: the menu gets the coins in an array, and
        // activating this container shows them all. They ignore the pointer, so they do not block
        // buttons while they fly.
        var container = Widgets.Rect(root, "Coins", Anchor.Center, Vector2.Zero, new Vector2(10f, 10f));
        var coins = new RectTransform[CoinCount];
        for (int i = 0; i < CoinCount; i++)
        {
            var coin = Widgets.Image(container.Transform, "Coin" + i, HudArt.Coin, Anchor.Center, Vector2.Zero, new Vector2(60f, 60f));
            coin.RaycastTarget = false;
            coins[i] = coin.RectTransform;
        }
        menu.currencyForAnimation = coins;
        container.GameObject.SetActive(false);
    }
}
