/*
 * Builds the shop panel in code and hands its widgets to the components that run it. BuildForMenu
 * and BuildForLevel both call BuildPanel, which makes the card, tabs and pages, and then store the
 * parts in their host's fields and leave the panel hidden. The character and vehicle pages share
 * ItemPage, while the stunt and object pages share ItemGrid. Much of the wiring rests on child
 * order and on names: page components find markers, locks and records by them, so a widget added
 * in the wrong place breaks behaviour as well as looks. Positions are canvas pixels, mostly
 * measured from the centre.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Lays out the shop panel on the 1920x1080 reference canvas, for the menu and for the mode
/// scenes alike: the card with its tabs, coins and close button, and one full-screen page per
/// tab whose widgets sit on the card (so a button lifted onto a lesson overlay, which fills the
/// screen too, stays exactly where it was).
/// </summary>
public static class SelectionLayout
{
    public const string PanelName = "Selection";
    /// <summary>Names of the widgets tests and the desktop script press.</summary>
    public const string CharactersTab = "CharactersTab", VehiclesTab = "VehiclesTab", StuntsTab = "StuntsTab", ObjectsTab = "ObjectsTab";
    /// <summary>
    /// One stretched page per tab, stored in SelectionPanel.pages under the same index as its tab.
    /// </summary>
    public const string CharactersPage = "CharactersPage", VehiclesPage = "VehiclesPage", StuntsPage = "StuntsPage", ObjectsPage = "ObjectsPage";
    /// <summary>
    /// Reused on several pages, so a search by one of these names has to start from the wanted
    /// page, not from the panel.
    /// </summary>
    public const string SelectButton = "Select", CashButton = "BuyWithCoins", VideoButton = "WatchVideo", CloseButton = "Close";

    /// <summary>
    /// With its centre 40 below the middle, the card reaches from -860 to 860 across and from -500
    /// to 420 upwards, inside the canvas limits of 960 and 540.
    /// </summary>
    public static readonly Vector2 CardSize = new(1720f, 920f);
    private static readonly Vector2 CardCentre = new(0f, -40f);
    private static readonly Vector2 ButtonSize = new(400f, 110f);
    /// <summary>
    /// Select covers x from -30 to 370 and the unlock spot 400 to 800, which leaves a 30 pixel gap.
    /// Coin and video buttons are both placed at UnlockAt, so they overlap whenever both are
    /// active.
    /// </summary>
    private static readonly Vector2 SelectAt = new(170f, -410f);
    private static readonly Vector2 UnlockAt = new(600f, -410f);

    // ---- the two hosts ----

    /// <summary>The menu's panel: characters, vehicles and stunts (objects belong to the stages).</summary>
    public static SelectionPanel BuildForMenu(MainMenu menu, Transform root)
    {
        // Without objects, the panel's object tab and page slots are left unfilled, and code that
        // walks those arrays has to allow for null.
        var built = BuildPanel(root, withObjects: false, menu.WatchVideoForCurrency);
        menu.panel_selection = built.Panel.GameObject;
        menu.cash_Text = built.Currency;
        // In the menu this field holds the whole panel, the same object as panel_selection; in a
        // mode scene the field of that name holds the character page alone.
        menu.panel_characterSelection = built.Panel.GameObject;
        menu.characterPannel = built.Characters.charactersPannel;
        menu.allCharacters = built.Characters.allCharacters;
        menu.vehiclePanel = built.Vehicles;
        // Child 0 of the vehicle page is its content and child 1 the carousel of models.
        // BuildVehiclePage must keep creating them in that order, or the menu gets the wrong
        // object here.
        menu.allVehickes = built.Vehicles.Transform.GetChild(1).GameObject;
        built.Characters.characterData = RagdollContent.Default.Characters;
        // Hidden last, once the pages are built and wired, so the shop stays closed until
        // something opens it.
        built.Panel.GameObject.SetActive(false);
        return built.Panel;
    }

    /// <summary>The panel of a mode scene, wired into the interface controller and the HUD's shop buttons.</summary>
    public static SelectionPanel BuildForLevel(UIController ui, Transform root)
    {
        // Also builds the object page, which the HUD's object button opens below.
        var built = BuildPanel(root, withObjects: true, ui.WatchVideoForCurrency);
        ui.panel_selection = built.Panel.GameObject;
        ui.panel_characterSelection = built.Characters.GameObject;
        ui.panel_vehicalSelection = built.Vehicles;
        ui.toggle_characterSelection = built.Panel.tabs[SelectionPanel.Characters];
        ui.toggle_vehicalSelection = built.Panel.tabs[SelectionPanel.Vehicles];
        ui.characterSelection = built.Characters;
        ui.vehicalSelection = built.Vehicles.GetComponent<VehicleSelection>();
        built.Characters.characterData = RagdollContent.Default.Characters;

        var panel = built.Panel;
        // The lambdas use the local panel, so the HUD buttons keep working with this panel even if
        // the controller's fields are changed later.
        Listen(ui.stuntButton, () => panel.OpenPage(SelectionPanel.Stunts));
        Listen(ui.objectButton, () => panel.OpenPage(SelectionPanel.Objects));
        // The HUD's own way to the character page, beside the stunt and object buttons.
        var column = ui.stuntButton?.Transform.Parent;
        // The column is null when there is no stunt button or it has no parent, which is why the
        // stunt button can be used below without a null check. A button that is already assigned
        // is kept.
        if (column != null && ui.btn_characterSelection == null)
        {
            ui.btn_characterSelection = LevelUiLayout.TextButton(column, "Characters", "SKINS", HudArt.ButtonBlue, new Vector2(250f, 96f), Anchor.TopLeft,
                Vector2.Zero, ui.ShowCharacterSelection, MainMenuArt.Figure, 36);
            // Takes the stunt button's place in the column, so SKINS comes directly before it.
            ui.btn_characterSelection.Transform.SetSiblingIndex(ui.stuntButton!.Transform.GetSiblingIndex());
        }
        // And to the vehicle page; the stage list hides it outside Dismount.
        if (column != null && ui.btn_vehicalSelection == null)
        {
            ui.btn_vehicalSelection = LevelUiLayout.TextButton(column, "Vehicles", "RIDES", HudArt.ButtonBlue, new Vector2(250f, 96f), Anchor.TopLeft,
                Vector2.Zero, ui.ShowVehicalSelection, HudArt.Cart, 36);
            // The character button exists by now, either assigned beforehand or made in the block
            // above, so this block has to stay second. RIDES takes the place right after SKINS.
            ui.btn_vehicalSelection.Transform.SetSiblingIndex(ui.btn_characterSelection!.Transform.GetSiblingIndex() + 1);
        }
        // The row of vehicle buttons the Dismount play screen has beside it.
        if (GameData.Instance.GameMode == GameModes.Dismount) VehicleRowLayout.Build(ui);

        // Over the HUD and the stage list; under the purchase lesson and the messages it may raise.
        panel.Transform.SetAsLastSibling();
        // Each call puts its panel above those moved before it, so the order from back to front is
        // shop, purchase lesson, cash message, ad message. Swapping the calls could hide a message
        // behind the shop.
        ui.panel_tutorialPurchaseStunt?.Transform.SetAsLastSibling();
        ui.panel_notEnoughCash?.Transform.SetAsLastSibling();
        ui.panel_adNotAvailable?.Transform.SetAsLastSibling();
        panel.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A missing object, or one without a Button, is skipped quietly: its page then has no HUD
    /// shortcut, but building goes on.
    /// </summary>
    private static void Listen(GameObject? buttonObject, Action action) =>
        buttonObject?.GetComponent<Button>()?.OnClick.AddListener(action);

    // ---- the panel ----

    private sealed record Built(SelectionPanel Panel, CharacterSelection Characters, GameObject Vehicles, Text Currency);

    /// <summary>
    /// Builds in dependency order: the card first so that it lies behind the rest, then the tabs,
    /// then the coin text the pages need, then the pages, and last the calls that need both arrays
    /// filled.
    /// </summary>
    private static Built BuildPanel(Transform root, bool withObjects, Action watchVideo)
    {
        var panelImage = LevelUiLayout.Backdrop(root, PanelName);
        var panelObject = panelImage.GameObject;
        var p = panelObject.Transform;
        var card = LevelUiLayout.Card(p, "Card", CardSize, CardCentre);
        // Lets the card itself take presses, so a tap between its widgets lands on the card and
        // not on what lies behind it.
        card.RaycastTarget = true;
        var panel = panelObject.AddComponent<SelectionPanel>();

        // Reaches from -830 to 70 across. The three tabs of the menu take 3 x 280 + 2 x 14 = 868
        // of these 900 pixels.
        var tabs = Widgets.Rect(p, "Tabs", Anchor.Center, new Vector2(-380f, 385f), new Vector2(900f, 96f));
        tabs.HorizontalLayout(spacing: 14f, alignment: Alignment.MiddleLeft);
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        // The tab that starts on must match the page left active by the loop further down, which
        // spares index 0.
        panel.tabs[SelectionPanel.Characters] = Tab(tabs.Transform, CharactersTab, "CHARACTERS", group, on: true);
        panel.tabs[SelectionPanel.Vehicles] = Tab(tabs.Transform, VehiclesTab, "VEHICLES", group, on: false);
        panel.tabs[SelectionPanel.Stunts] = Tab(tabs.Transform, StuntsTab, "STUNTS", group, on: false);
        if (withObjects) panel.tabs[SelectionPanel.Objects] = Tab(tabs.Transform, ObjectsTab, "OBJECTS", group, on: false);

        var coins = Widgets.Rect(p, "Cash", Anchor.Center, new Vector2(560f, 385f), new Vector2(330f, 96f));
        // One coin text serves the whole shop: each page gets this same Text and writes its own
        // count into it.
        var currency = MainMenuWidgets.CurrencyGroup(coins.Transform, "CurrencyGroup", watchVideo, out _);
        // Covers x from 742 to 838, between the coin group, which ends at 725, and the card's edge
        // at 860.
        var close = LevelUiLayout.IconButton(p, CloseButton, HudArt.ButtonDark, HudArt.ChevronLeft, 96f, Anchor.Center, new Vector2(790f, 385f),
            panel.Close, 0.5f);
        BackAction.On(panelObject, close);

        var characters = BuildCharacterPage(p, currency);
        var vehicles = BuildVehiclePage(p, currency);
        var stunts = BuildStuntPage(p, currency);
        panel.pages[SelectionPanel.Characters] = characters.GameObject;
        panel.pages[SelectionPanel.Vehicles] = vehicles;
        panel.pages[SelectionPanel.Stunts] = stunts;
        if (withObjects) panel.pages[SelectionPanel.Objects] = BuildObjectPage(p, currency);
        // The character page also holds the vehicle page, so it can only be linked once both are
        // built.
        characters.VehiclesPannel = vehicles;
        characters.charactersPannel = characters.GameObject;
        // Starts at 1 to leave the first page showing. The null check covers the object slot,
        // which is empty in the menu.
        for (int i = 1; i < panel.pages.Length; i++) panel.pages[i]?.SetActive(false);
        // Comes after the tabs and pages are stored, so the panel finds both arrays filled.
        panel.Wire();
        return new Built(panel, characters, vehicles, currency);
    }

    /// <summary>A tab: a dark face, a blue face shown while it is on, and its caption.</summary>
    private static Toggle Tab(Transform row, string name, string caption, ToggleGroup group, bool on)
    {
        // The position is left at zero because the row's horizontal layout places the tabs; only
        // the size counts.
        var rt = Widgets.Rect(row, name, Anchor.Left, Vector2.Zero, new Vector2(280f, 90f));
        var face = Widgets.Panel(rt.Transform, "Face", Color.White, HudArt.ButtonDark, Anchor.Stretch, size: Vector2.Zero);
        var lit = Widgets.Panel(rt.Transform, "On", Color.White, HudArt.ButtonBlue, Anchor.Stretch, size: Vector2.Zero);
        // The lit face covers the dark one, so it must let presses through to the face that the
        // toggle uses as its target.
        lit.RaycastTarget = false;
        var text = LevelUiLayout.Label(rt.Transform, "Text", caption, 34, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        text.RectTransform.Stretch(bottom: 8f);
        return rt.GameObject.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = face;
            t.Graphic = lit;
            // The starting state is set silently and before the toggle joins the group, so
            // building the tabs does not act like a player pressing one.
            t.SetIsOnWithoutNotify(on);
            t.Group = group;
        });
    }

    private static RectTransform Page(Transform panel, string name)
    {
        var page = Widgets.Rect(panel, name, Anchor.Stretch, size: Vector2.Zero);
        // Content has to be the first child: the page builders fetch it with GetChild(0), and the
        // vehicle page counts on its carousel coming next. Both rects stretch, so positions inside
        // share the panel's centre.
        Widgets.Rect(page.Transform, "Content", Anchor.Stretch, size: Vector2.Zero);
        return page;
    }

    // ---- characters ----

    private static CharacterSelection BuildCharacterPage(Transform panel, Text currency)
    {
        // Fills the shared item layout with figures, one small on each button and one large in the
        // frame, then hands the widgets to CharacterSelection. The host assigns characterData
        // after this returns.
        var page = Page(panel, CharactersPage);
        var c = page.Transform.GetChild(0);
        var content = RagdollContent.Default;
        var names = GameData.Instance.AllCharacterNames;
        var selection = page.GameObject.AddComponent<CharacterSelection>(s => s.txt_currency = currency);
        // The button number is the character's index in AllCharacterNames, and the buttons,
        // captions and pictures below all use that order.
        var w = ItemPage(c, names.Length, i => selection.VehicleSelections(i), selection.SelectCharacter, selection.UnlockCharacterWithCash,
            selection.UnlockCharacterWithAd, CharacterSelection.SelectCaption);
        for (int i = 0; i < names.Length; i++)
        {
            // A character without a skin of its own is drawn as the plain stickman, so no button
            // is left empty.
            var look = content.Skins.ForCharacter(i) ?? content.Skins.stickman;
            // Hung on the button itself as child 3, so the marker, picture holder and lock keep
            // places 0 to 2, where the pages look for them. The portrait scales itself to fit the
            // given box.
            var figure = FigurePortrait.Build(w.Buttons[i].Transform, "Figure", look, new Vector2(100f, 110f), content.Body);
            figure.AnchoredPosition = new Vector2(0f, 16f);
            ItemCaption(w.Buttons[i], CharacterNames.DisplayName(i));
        }
        // All large figures are stacked in the same spot of the frame. The array goes to the page,
        // in button order, so that it can switch between them.
        var pictures = new GameObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var look = content.Skins.ForCharacter(i) ?? content.Skins.stickman;
            // Named by the catalogue: the page finds each record by its picture's name.
            var picture = FigurePortrait.Build(w.Carousel.Transform, names[i], look, new Vector2(420f, 470f), content.Body);
            picture.AnchoredPosition = new Vector2(0f, 20f);
            pictures[i] = picture.GameObject;
        }
        // The lock sits over the figures.
        w.Lock.Transform.SetAsLastSibling();

        var line = DescriptionLine(c);

        selection.allCharacters = w.Carousel.GameObject;
        // The page takes the same button twice: as an object to show or hide, and as a Button to
        // enable or disable.
        selection.selectButton = w.Select.GameObject;
        selection.btn_select = w.Select;
        selection.txt_select = w.SelectCaption;
        selection.unlockWithCashButton = w.Cash.GameObject;
        selection.unlockWithAdButton = w.Video.GameObject;
        selection.txt_price = w.Price;
        selection.lockImage = w.Lock.GameObject;
        selection.img_hitPowerFilled = w.HitPower;
        selection.img_jumpSpeedFilled = w.JumpSpeed;
        selection.img_rotationFilled = w.Rotation;
        selection.filledStars = w.Stars;
        selection.charactarBtns = w.Buttons;
        selection.charactarsImg = pictures;
        selection.shadow = w.Shadow.GameObject;
        selection.txt_name = w.Name;
        selection.txt_description = line;
        return selection;
    }

    /// <summary>The widgets the character and vehicle pages share, laid out alike.</summary>
    private sealed record ItemWidgets(Button[] Buttons, Image Frame, RectTransform Carousel, Image Lock, Image Shadow, Text Name, Image HitPower,
        Image JumpSpeed, Image Rotation, GameObject[] Stars, Button Select, Text? SelectCaption, Button Cash, Text Price, Button Video);

    /// <summary>
    /// A page of items: the row of item buttons (child 0 the marker, child 2 the lock icon; the
    /// caller adds each button's picture after them), the picture frame with its carousel and
    /// lock, the name, the three stat bars, the stars and the select, coin and video buttons.
    /// </summary>
    private static ItemWidgets ItemPage(Transform c, int count, Action<int> item, Action select, Action cash, Action video, string selectCaption)
    {
        // Six buttons take 6 x 216 + 5 x 20 = 1396 of the 1420 pixels; a seventh would need 1632,
        // so a longer catalogue calls for narrower buttons or a wider row.
        var row = Widgets.Rect(c, "Items", Anchor.Center, new Vector2(0f, 225f), new Vector2(1420f, 160f));
        row.HorizontalLayout(spacing: 20f, alignment: Alignment.MiddleCenter);
        var buttons = new Button[count];
        for (int i = 0; i < count; i++)
        {
            // A for loop has one variable for all its rounds, so a lambda holding i would report
            // count for every button. The copy gives each button its own number.
            int index = i;
            var b = Widgets.Button(row.Transform, "Item" + i, null, () => item(index), HudArt.ButtonDark, Anchor.Center, Vector2.Zero, new Vector2(216f, 160f));
            // Marker, picture and lock must be created in this order, because the selection code
            // fetches the marker as child 0 and the lock as child 2.
            var marker = Widgets.Panel(b.Transform, "Selected", Color.White, HudArt.ButtonBlue, Anchor.Stretch, size: Vector2.Zero);
            marker.RaycastTarget = false;
            marker.GameObject.SetActive(false);
            // Child 1: the caller's picture goes here, under the lock icon.
            Widgets.Rect(b.Transform, "Picture", Anchor.Stretch, size: Vector2.Zero);
            var lockIcon = Widgets.Image(b.Transform, "Lock", MainMenuArt.Lock, Anchor.TopRight, new Vector2(-10f, -10f), new Vector2(50f, 50f));
            lockIcon.RaycastTarget = false;
            buttons[i] = b;
        }

        // Covers x from -820 to -220 and y from -450 to 110. The text column on the right starts
        // at -180, 40 pixels beyond it.
        var frame = Widgets.Panel(c, "Picture", Color.White, HudArt.Bar, Anchor.Center, new Vector2(-520f, -170f), new Vector2(600f, 560f));
        frame.RaycastTarget = false;
        // Created before the carousel so that the shadow lies under the figures; the lock comes
        // after it and lies on top.
        var floor = Widgets.Image(frame.Transform, "Shadow", HudArt.Round, Anchor.Bottom, new Vector2(0f, 30f), new Vector2(300f, 40f), new Color(0, 0, 0, 110));
        floor.RaycastTarget = false;
        var carousel = Widgets.Rect(frame.Transform, "Carousel", Anchor.Stretch, size: Vector2.Zero);
        var lockImage = Widgets.Image(frame.Transform, "Lock", MainMenuArt.Lock, Anchor.BottomRight, new Vector2(-20f, 20f), new Vector2(120f, 120f));
        lockImage.RaycastTarget = false;

        var nameText = LevelUiLayout.Label(c, "Name", "", 64, Anchor.Center, new Vector2(330f, 100f), new Vector2(1020f, 84f), HudArt.Gold, Alignment.MiddleLeft);
        // The bars are 56 high and 70 apart, which leaves 14 pixels between rows. A fourth bar at
        // -260 would run into the stars at -275.
        var hit = StatBar(c, "HitPower", "HIT POWER", -50f);
        var jump = StatBar(c, "JumpSpeed", "JUMP SPEED", -120f);
        var spin = StatBar(c, "Rotation", "ROTATION", -190f);
        var stars = Widgets.Rect(c, "Stars", Anchor.Center, new Vector2(330f, -275f), new Vector2(1020f, 72f));
        // Only the filled stars are handed on. Each covers an empty star at the same spot, so
        // hiding a filled one uncovers the empty one and a rating needs no second list.
        var filled = new GameObject[5];
        for (int s = 0; s < filled.Length; s++)
        {
            // Star 0 sits at -470 and star 4 at -470 + 4 x 86 = -126; at 68 wide they stand 18
            // pixels apart.
            var at = new Vector2(-470f + s * 86f, 0f);
            var empty = Widgets.Image(stars.Transform, "Empty" + s, HudArt.Star, Anchor.Center, at, new Vector2(68f, 68f), new Color(60, 70, 96));
            empty.RaycastTarget = false;
            var full = Widgets.Image(stars.Transform, "Star" + s, HudArt.Star, Anchor.Center, at, new Vector2(68f, 68f));
            full.RaycastTarget = false;
            filled[s] = full.GameObject;
        }

        // Stretched like the content around it, so SelectAt and UnlockAt are measured from the
        // same centre as everything else on the page.
        var buttonsRect = Widgets.Rect(c, "Buttons", Anchor.Stretch, size: Vector2.Zero);
        var selectButton = LevelUiLayout.TextButton(buttonsRect.Transform, SelectButton, selectCaption, HudArt.ButtonGreen, ButtonSize, Anchor.Center,
            SelectAt, select, MainMenuArt.Check, 40);
        var cashButton = LevelUiLayout.TextButton(buttonsRect.Transform, CashButton, "BUY", HudArt.ButtonOrange, ButtonSize, Anchor.Center, UnlockAt, cash, null, 40);
        // Keeps the right half of the 400 pixel button free for the price group. This relies on
        // TextButton naming its caption child Text; if that name changes, building stops here with
        // a null reference.
        cashButton.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.RectTransform.Stretch(left: 0f, right: 200f, bottom: 8f);
        // Holds the 56 pixel coin at its left and the 140 pixel amount at its right, 196 of its
        // 200 pixels. The amount is a text of its own, so the page can change the price without
        // touching the caption.
        var priceGroup = Widgets.Rect(cashButton.Transform, "Price", Anchor.Right, new Vector2(-16f, 0f), new Vector2(200f, 90f));
        Widgets.Image(priceGroup.Transform, "Coin", HudArt.Coin, Anchor.Left, Vector2.Zero, new Vector2(56f, 56f)).RaycastTarget = false;
        var price = LevelUiLayout.Label(priceGroup.Transform, "Amount", "0", 40, Anchor.Right, Vector2.Zero, new Vector2(140f, 80f), HudArt.TextLight, Alignment.MiddleLeft);
        price.RaycastTarget = false;
        // Created after the coin button at the same spot, so it lies on top if both are active.
        var videoButton = LevelUiLayout.TextButton(buttonsRect.Transform, VideoButton, "WATCH", HudArt.ButtonGreen, ButtonSize, Anchor.Center, UnlockAt, video,
            HudArt.Video, 40);
        // Unlike the coin caption above, a missing select caption is let through as null, which is
        // why the record declares it nullable.
        return new ItemWidgets(buttons, frame, carousel, lockImage, floor, nameText, hit, jump, spin, filled, selectButton,
            selectButton.Transform.Find("Text")?.GameObject.GetComponent<Text>(), cashButton, price, videoButton);
    }

    /// <summary>The one line under the item's name, shrunk to fit rather than wrapped.</summary>
    private static Text DescriptionLine(Transform c)
    {
        // Fills the band from 2 to 58, between the name, whose box ends at 58, and the first stat
        // bar, which begins at -22. A wrapped second line would run into that bar.
        var line = LevelUiLayout.Label(c, "Description", "", 32, Anchor.Center, new Vector2(330f, 30f), new Vector2(1020f, 56f), HudArt.TextMuted,
            Alignment.MiddleLeft, bold: false);
        line.Wrap = false;
        line.BestFit = true;
        line.MinSize = 20;
        line.MaxSize = 32;
        return line;
    }

    /// <summary>The item's name along the bottom of its button.</summary>
    private static void ItemCaption(Button button, string caption)
    {
        // Goes inside the picture holder, child 1, so the button's own child order stays as it is
        // and the lock still draws over the caption.
        var label = LevelUiLayout.Label(button.Transform.GetChild(1), "Name", caption, 24, Anchor.Bottom, new Vector2(0f, 8f), new Vector2(200f, 34f));
        label.RaycastTarget = false;
    }

    /// <summary>A stat row: its caption and a bar whose fill the page tweens.</summary>
    private static Image StatBar(Transform content, string name, string caption, float y)
    {
        // The caption's 300 pixels, the bar's 660 and the 40 pixel margin on the right add up to
        // 1000 of the row's 1020, so a longer caption needs a shorter bar.
        var row = Widgets.Rect(content, name, Anchor.Center, new Vector2(330f, y), new Vector2(1020f, 56f));
        LevelUiLayout.Label(row.Transform, "Caption", caption, 32, Anchor.Left, new Vector2(0f, 0f), new Vector2(300f, 56f), HudArt.TextLight, Alignment.MiddleLeft);
        var track = Widgets.Panel(row.Transform, "Bar", Color.White, HudArt.BarTrack, Anchor.Right, new Vector2(-40f, 0f), new Vector2(660f, 40f));
        track.RaycastTarget = false;
        // Ten pixels smaller than its stretched track each way, so a rim of 5 pixels shows around
        // the fill: 650 x 30 inside 660 x 40.
        var fill = Widgets.Image(track.Transform, "Fill", HudArt.BarFill, Anchor.Stretch, size: new Vector2(-10f, -10f));
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; the selection page sets the real share once an item is shown.
        fill.FillAmount = 0f;
        return fill;
    }

    // ---- vehicles ----

    /// <summary>Canvas pixels of the big vehicle picture, and of the one on each item button.</summary>
    private static readonly Vector2 VehiclePicture = new(540f, 300f), VehicleThumb = new(180f, 90f);

    /// <summary>
    /// Uses the same item layout as the characters, but shows its large pictures on a carousel of
    /// its own, directly under the page. The child order of the page matters: content, carousel,
    /// lock layer.
    /// </summary>
    private static GameObject BuildVehiclePage(Transform panel, Text currency)
    {
        var page = Page(panel, VehiclesPage);
        var c = page.Transform.GetChild(0);
        var names = GameData.Instance.AllVehicleNames;
        var selection = page.GameObject.AddComponent<VehicleSelection>(s => s.txt_currency = currency);
        var w = ItemPage(c, names.Length, i => selection.VehicleSelections(i), selection.SelectVehicle, selection.UnlockVehicleWithCash,
            selection.UnlockVehicleWithAd, ShopPage.SelectCaption);
        for (int i = 0; i < names.Length; i++)
        {
            var holder = w.Buttons[i].Transform.GetChild(1);
            // A name with no build in the catalogue is treated as going on foot: its button gets
            // the figure icon here, and its model below stays an empty holder.
            var build = VehicleCatalogue.ByName(names[i]);
            if (build != null)
            {
                // Placed inside child 1, so the lock icon, child 2, still draws over the picture.
                var thumb = TrailVehicleLayout.Picture(holder, build, VehicleThumb);
                thumb.RectTransform.AnchoredPosition = new Vector2(0f, 18f);
                thumb.GameObject.SetActive(true);
            }
            else Widgets.Image(holder, "OnFoot", MainMenuArt.Figure, Anchor.Center, new Vector2(0f, 18f), new Vector2(80f, 80f)).RaycastTarget = false;
            ItemCaption(w.Buttons[i], VehicleSelection.DisplayName(i));
        }

        // Children 0 and 1 of the page are its two parts: the picker and the carousel of models,
        // which sits over the picture frame.
        var stage = Widgets.Rect(page.Transform, "Carousel", Anchor.Center, w.Frame.RectTransform.AnchoredPosition + new Vector2(0f, 10f), new Vector2(600f, 560f));
        // Models and buttons share the catalogue's order, so one index picks the matching pair.
        var models = new GameObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Named by the catalogue: the page finds each record by its model's name; the first child slides in.
            var model = Widgets.Rect(stage.Transform, names[i], Anchor.Stretch, size: Vector2.Zero);
            // An extra level between the named model and its picture: this child can move while
            // the model itself stays in place. It must come first under the model.
            var part = Widgets.Rect(model.Transform, "Slide", Anchor.Center, Vector2.Zero, VehiclePicture);
            var build = VehicleCatalogue.ByName(names[i]);
            if (build != null) TrailVehicleLayout.Picture(part.Transform, build, VehiclePicture).GameObject.SetActive(true);
            models[i] = model.GameObject;
        }
        // The carousel that ItemPage put inside the frame has no use here, as the models live on
        // the page's own one.
        w.Carousel.GameObject.SetActive(false);
        // The lock draws over the models, outside their carousel (which holds models only).
        var lockLayer = Widgets.Rect(page.Transform, "LockLayer", Anchor.Center, stage.AnchoredPosition, stage.SizeDelta);
        w.Lock.Transform.SetParent(lockLayer.Transform, false);

        // Has the frame's place and size and is handed over as disablePannel, apart from the
        // models, so that the page can show it on its own.
        var onFoot = Widgets.Rect(c, "OnFoot", Anchor.Center, w.Frame.RectTransform.AnchoredPosition, new Vector2(600f, 560f));
        Widgets.Image(onFoot.Transform, "Figure", MainMenuArt.Figure, Anchor.Center, new Vector2(0f, 40f), new Vector2(220f, 220f)).RaycastTarget = false;
        LevelUiLayout.Label(onFoot.Transform, "Text", "NO VEHICLE", 30, Anchor.Bottom, new Vector2(0f, 90f), new Vector2(540f, 90f),
            HudArt.TextLight, Alignment.MiddleCenter, bold: false).RaycastTarget = false;
        // Centred at 170 + 215 = 385 and 830 wide, it reaches from -30 to 800, exactly the stretch
        // taken by the select and unlock buttons. It starts hidden, as the two would overlap.
        var hint = LevelUiLayout.Label(c, "ChooseOnStage", "YOURS: CHOOSE IT ON A DISMOUNT STAGE", 32, Anchor.Center, SelectAt + new Vector2(215f, 0f),
            new Vector2(830f, 110f), HudArt.TextMuted, Alignment.MiddleLeft, bold: false);
        hint.RaycastTarget = false;
        hint.GameObject.SetActive(false);

        // Set here, whereas the character page gets its records from the host.
        selection.characterData = RagdollContent.Default.Vehicles;
        selection.allVehicles = stage.GameObject;
        selection.selectButton = w.Select.GameObject;
        selection.btn_select = w.Select;
        selection.txt_select = w.SelectCaption;
        selection.unlockWithCashButton = w.Cash.GameObject;
        selection.unlockWithAdButton = w.Video.GameObject;
        selection.txt_price = w.Price;
        selection.lockImage = w.Lock.GameObject;
        selection.img_hitPowerFilled = w.HitPower;
        selection.img_jumpSpeedFilled = w.JumpSpeed;
        selection.img_rotationFilled = w.Rotation;
        selection.filledStars = w.Stars;
        selection.vehicleButtons = w.Buttons;
        // The page looks up each record by the name of a model in this array, so the objects must
        // keep their catalogue names.
        selection.vehicleImg = models;
        selection.shadow = w.Shadow.GameObject;
        selection.disablePannel = onFoot.GameObject;
        selection.txt_name = w.Name;
        selection.txt_description = DescriptionLine(c);
        selection.menuHint = hint.GameObject;
        return page.GameObject;
    }


    // ---- stunts ----

    private static GameObject BuildStuntPage(Transform panel, Text currency)
    {
        var page = Page(panel, StuntsPage);
        var c = page.Transform.GetChild(0);
        var data = GameData.Instance;
        var selection = page.GameObject.AddComponent<StuntSelection>(s => s.txt_currency = currency);
        // HudArt.Stunts needs a picture for every stunt name, because the index is not limited as
        // it is for the objects. The grid is 3 x 250 + 2 x 24 = 798 wide and reaches from -804 to
        // -6.
        var list = ItemGrid(c, "Stunts", data.StuntNames, i => HudArt.Stunts[i], new Vector2(250f, 230f), 3, new Vector2(-405f, 0f), selection.StuntClicked,
            out var toggles, out var strokes, out var locks);
        selection.toggleGroup = list;
        selection.allToggles = toggles;
        selection.strokeImgs = strokes;
        selection.lockIcons = locks;

        var pictureFrame = Widgets.Panel(c, "Picture", Color.White, HudArt.Bar, Anchor.Center, new Vector2(180f, 90f), new Vector2(330f, 330f));
        pictureFrame.RaycastTarget = false;
        // One large picture per stunt, stacked in the frame in the same order as the toggles, so
        // the toggle's number also picks the picture.
        var pictures = new GameObject[data.StuntNames.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            var img = Widgets.Image(pictureFrame.Transform, "Stunt" + i, HudArt.Stunts[i], Anchor.Center, Vector2.Zero, new Vector2(250f, 250f));
            img.RaycastTarget = false;
            pictures[i] = img.GameObject;
        }
        selection.stuntImgs = pictures;
        selection.txt_stuntName = LevelUiLayout.Label(c, "Name", "", 64, Anchor.Center, new Vector2(590f, 190f), new Vector2(460f, 90f), HudArt.Gold, Alignment.MiddleLeft);
        selection.txt_stuntDetail = LevelUiLayout.Label(c, "Detail", "", 34, Anchor.Center, new Vector2(590f, 30f), new Vector2(460f, 220f), HudArt.TextLight,
            Alignment.UpperLeft, bold: false);

        // Made after the grid and the texts, so the buttons draw over them. The offsets are the
        // same as on the item pages, which keeps the buttons in place when the player changes
        // tabs.
        var buttonsRect = Widgets.Rect(c, "Buttons", Anchor.Stretch, size: Vector2.Zero);
        var select = LevelUiLayout.TextButton(buttonsRect.Transform, SelectButton, StuntSelection.SelectCaption, HudArt.ButtonGreen, ButtonSize, Anchor.Center,
            SelectAt, selection.SelectStunt, MainMenuArt.Check, 40);
        var cash = LevelUiLayout.TextButton(buttonsRect.Transform, CashButton, StuntSelection.BuyCaption, HudArt.ButtonOrange, ButtonSize, Anchor.Center,
            UnlockAt, selection.UnlockWithCash, HudArt.Coin, 40);
        var video = LevelUiLayout.TextButton(buttonsRect.Transform, VideoButton, "WATCH", HudArt.ButtonGreen, ButtonSize, Anchor.Center, UnlockAt,
            selection.UnlockWithAd, HudArt.Video, 40);
        // The lesson's cue around the coin button travels with it onto the overlay.
        var cue = Widgets.Image(cash.Transform, "LessonCue", HudArt.Hand, Anchor.Bottom, new Vector2(60f, -90f), new Vector2(100f, 100f));
        cue.RaycastTarget = false;
        cue.GameObject.SetActive(false);
        // Sits near the upper right corner of the select button, but is its sibling and not its
        // child, so it stays behind if that button is moved elsewhere. It is hidden until the page
        // shows it.
        var hand = Widgets.Image(buttonsRect.Transform, "Hand", HudArt.Hand, Anchor.Center, SelectAt + new Vector2(150f, 70f), new Vector2(100f, 100f));
        hand.RaycastTarget = false;
        hand.GameObject.SetActive(false);
        selection.btn_select = select;
        selection.btn_unlockWithCash = cash;
        selection.btn_unlockWithAd = video;
        selection.buyButtonTutorialAnimation = cue.GameObject;
        selection.hand = hand.GameObject;
        return page.GameObject;
    }

    // ---- objects ----

    private static readonly Sprite[] ObjectIcons = [MainMenuArt.Figure, HudArt.Cart, HudArt.Cart];
    // The truck shares the cart's picture, in the colour of the heavy one.
    private static readonly Color[] ObjectTints = [Color.White, Color.White, HudArt.Gold];

    /// <summary>
    /// The simplest of the pages: it has no large picture and no video button, so coins are the one
    /// way to unlock offered here.
    /// </summary>
    private static GameObject BuildObjectPage(Transform panel, Text currency)
    {
        var page = Page(panel, ObjectsPage);
        var c = page.Transform.GetChild(0);
        var data = GameData.Instance;
        var selection = page.GameObject.AddComponent<ObjectSelection>(s => s.txt_currency = currency);
        // An object past the last icon reuses that icon: with three icons, object 5 gets number 2.
        // The outlines are discarded because each toggle shows its own as its graphic.
        var list = ItemGrid(c, "Objects", data.ObjectNames, i => ObjectIcons[Math.Min(i, ObjectIcons.Length - 1)], new Vector2(300f, 300f), 3,
            new Vector2(-330f, 60f), selection.ObjectClicked, out var toggles, out _, out var locks);
        // Stops at the shorter array, so objects beyond the tint list keep their picture's own
        // colour. The picture is found by the name ItemGrid gives it.
        for (int i = 0; i < toggles.Length && i < ObjectTints.Length; i++)
            if (toggles[i].Transform.Find("Picture")?.GameObject.GetComponent<Image>() is { } picture) picture.Color = ObjectTints[i];
        selection.toggleGroup = list;
        selection.allToggles = toggles;
        selection.lockIcons = locks;
        selection.txt_objectName = LevelUiLayout.Label(c, "Name", "", 64, Anchor.Center, new Vector2(560f, 170f), new Vector2(520f, 90f), HudArt.Gold, Alignment.MiddleLeft);
        selection.txt_objectDetail = LevelUiLayout.Label(c, "Detail", "", 34, Anchor.Center, new Vector2(560f, 20f), new Vector2(520f, 200f), HudArt.TextLight,
            Alignment.UpperLeft, bold: false);
        var buttonsRect = Widgets.Rect(c, "Buttons", Anchor.Stretch, size: Vector2.Zero);
        selection.btn_select = LevelUiLayout.TextButton(buttonsRect.Transform, SelectButton, StuntSelection.SelectCaption, HudArt.ButtonGreen, ButtonSize,
            Anchor.Center, SelectAt, selection.SelectObject, MainMenuArt.Check, 40);
        selection.btn_buy = LevelUiLayout.TextButton(buttonsRect.Transform, CashButton, StuntSelection.BuyCaption, HudArt.ButtonOrange, ButtonSize,
            Anchor.Center, UnlockAt, selection.BuyObject, HudArt.Coin, 40);
        return page.GameObject;
    }

    /// <summary>
    /// A grid of item toggles in catalogue order (a toggle's place among its siblings is its item
    /// number): face, outline shown while on, picture, name and a lock icon.
    /// </summary>
    private static ToggleGroup ItemGrid(Transform content, string name, string[] names, Func<int, Sprite> icon, Vector2 cell, int columns, Vector2 centre,
        Action<Toggle> clicked, out Toggle[] toggles, out GameObject[] outlines, out GameObject[] locks)
    {
        // Rounds up, so a part-filled row still gets its height: 7 names in 3 columns give (7 + 2)
        // / 3 = 3 rows, and 6 names give 8 / 3 = 2.
        int rows = (names.Length + columns - 1) / columns;
        // There is one gap fewer than there are cells each way, and its 24 pixels must match the
        // spacing given to the grid layout on the next line.
        var grid = Widgets.Rect(content, name, Anchor.Center, centre, new Vector2(columns * cell.X + (columns - 1) * 24f, rows * cell.Y + (rows - 1) * 24f));
        grid.GridLayout(cell, new Vector2(24f, 24f), columns: columns);
        var group = grid.GameObject.AddComponent<ToggleGroup>();
        toggles = new Toggle[names.Length];
        outlines = new GameObject[names.Length];
        locks = new GameObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Nothing else may be added under the grid: ObjectSelection reads the item number from
            // the toggle's sibling index, so a stray child would shift the numbers after it.
            var rt = Widgets.Rect(grid.Transform, names[i], Anchor.TopLeft, Vector2.Zero, cell);
            var face = Widgets.Panel(rt.Transform, "Face", Color.White, HudArt.ButtonDark, Anchor.Stretch, size: Vector2.Zero);
            var lit = Widgets.Panel(rt.Transform, "Outline", Color.White, HudArt.ButtonBlue, Anchor.Stretch, size: Vector2.Zero);
            lit.RaycastTarget = false;
            // Sized by the cell's height alone to stay square: 126.5 pixels in a cell 230 high,
            // 165 in one 300 high.
            var pic = Widgets.Image(rt.Transform, "Picture", icon(i), Anchor.Center, new Vector2(0f, 22f), new Vector2(cell.Y * 0.55f, cell.Y * 0.55f));
            pic.RaycastTarget = false;
            LevelUiLayout.Label(rt.Transform, "Name", names[i], 30, Anchor.Bottom, new Vector2(0f, 10f), new Vector2(cell.X - 20f, 44f)).RaycastTarget = false;
            var lockIcon = Widgets.Image(rt.Transform, "Lock", MainMenuArt.Lock, Anchor.TopRight, new Vector2(-10f, -10f), new Vector2(52f, 52f));
            lockIcon.RaycastTarget = false;
            var toggle = rt.GameObject.AddComponent<Toggle>(t =>
            {
                t.TargetGraphic = face;
                t.Graphic = lit;
                // Every item starts off, and silently; the page puts the current choice on when it
                // is enabled.
                t.SetIsOnWithoutNotify(false);
                t.Group = group;
            });
            // The new value is dropped and the toggle passed instead, so the handler has to check
            // IsOn itself. The variable belongs to this round of the loop, so each listener keeps
            // its own toggle.
            toggle.OnValueChanged.AddListener(_ => clicked(toggle));
            toggles[i] = toggle;
            outlines[i] = lit.GameObject;
            locks[i] = lockIcon.GameObject;
        }
        return group;
    }

    /// <summary>
    /// The invariant culture keeps amounts the same whatever the player's system language: plain
    /// digits, with no group separators.
    /// </summary>
    internal static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
