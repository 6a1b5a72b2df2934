/*
 * Builds the achievements page from code and then runs it. The level and menu entry points both go
 * through one shared build step, which creates the page hidden, makes the two tabs, puts a panel
 * component on each row list and hands the row widgets to that panel's fields. Each entry point
 * then connects its own button to open the page. At run time the controller keeps the shown tab,
 * switches one list on and the other off, and marks a tab's news as seen only when the tab is
 * shown on a visible page. The wiring has to be finished before the page is first activated,
 * because activation starts the panels.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Lays out the achievements page on the 1920x1080 reference canvas: a card with a tab for each
/// panel (Dismount and Killer), the coins, the rows of the shown panel in a scrolling list and
/// a close button. Each row reads: an icon, the task sentence over a progress bar, the progress
/// against the target, and the claim button with the reward on it. The menu and every mode
/// scene build the same page.
/// </summary>
public static class AchievementsPage
{
    /// <summary>
    /// These names become the names of the created objects, so a lookup by name depends on them.
    /// </summary>
    public const string PageName = "AchievementsPage";
    public const string DismountTab = "DismountTab", KillerTab = "KillerTab";
    public const string DismountList = "DismountRows", KillerList = "KillerRows";

    /// <summary>
    /// The list is inset 40 on each side of the card, which leaves 1480 across for rows 1440 wide.
    /// Widening a row past that, or narrowing the card, makes the rows overrun the list.
    /// </summary>
    public static readonly Vector2 CardSize = new(1560f, 900f);
    public static readonly Vector2 RowSize = new(1440f, 120f);
    public const float RowSpacing = 14f;

    /// <summary>The page of a mode scene: the interface's achievements button opens it on the mode's tab.</summary>
    public static AchievementsPageController BuildForLevel(UIController ui, Transform root, int mode)
    {
        // The page comes back hidden, and the interface gets its object so that other code can
        // reach it through the interface.
        var page = Build(root);
        ui.Achivements = page.GameObject;
        var preferred = mode == GameModes.Killer ? AchievementPanelKind.Killer : AchievementPanelKind.Dismount;
        if (ui.btn_Achivemts is { } button)
        {
            // The listener keeps the tab chosen above for as long as the button lives. It is only
            // a preference, since opening may still pick the other tab when only that one has
            // news.
            button.OnClick.AddListener(() =>
            {
                ui.PlayButtonClickSound();
                page.Open(preferred);
            });
            // This relies on the level's button already having its badge as child 0, because no
            // badge is created here.
            Light(button);
        }
        // The coins of a claim fly over the page.
        root.Find("Coins")?.SetAsLastSibling();
        return page;
    }

    /// <summary>The menu's page: the trophy button opens it.</summary>
    public static AchievementsPageController BuildForMenu(Transform root, Button? trophy)
    {
        var page = Build(root);
        if (trophy != null)
        {
            trophy.OnClick.AddListener(() =>
            {
                SoundController.Instance?.ButtonClickPlay();
                page.Open(null);
            });
            // The menu's trophy has no badge of its own, so one is made here. It must become the
            // first child before the light is attached, because the light takes child 0 as the
            // badge.
            var badge = Widgets.Image(trophy.Transform, "Badge", HudArt.Badge, Anchor.TopRight, new Vector2(4f, 4f), new Vector2(34f, 34f));
            badge.RaycastTarget = false;
            badge.Transform.SetAsFirstSibling();
            Light(trophy);
        }
        return page;
    }

    /// <summary>Keeps the button's badge, its first child, lit while there is news.</summary>
    private static void Light(Button button)
    {
        // A button without children has no badge to light, so it is left without the component.
        if (button.Transform.ChildCount == 0) return;
        var badge = button.Transform.GetChild(0).GameObject;
        // Only the badge is set here. The tabs also set a kind, while this light keeps the
        // component's default for it.
        button.GameObject.AddComponent<AchievementBadgeLight>(l => l.badge = badge);
    }

    /// <summary>
    /// Returns the page fully wired but inactive; the caller decides what opens it. It can be
    /// called without an interface or a menu, since everything it needs hangs under the given root.
    /// </summary>
    public static AchievementsPageController Build(Transform root)
    {
        var panel = LevelUiLayout.Backdrop(root, PageName);
        // Hidden before the panels go on, so they are created when the page is first shown, wired.
        panel.GameObject.SetActive(false);
        var card = LevelUiLayout.Card(panel.Transform, "Card", CardSize, new Vector2(0f, -40f));
        var c = card.Transform;
        MainMenuWidgets.Heading(c, "Heading", "ACHIEVEMENTS", new Vector2(0f, 60f), new Vector2(700f, 110f));

        // The controller goes on before the tabs are made because their click handlers capture it.
        // Its own fields are filled at the end, which works because the page is still inactive and
        // its enable step has not run.
        var page = panel.GameObject.AddComponent<AchievementsPageController>();
        var dismountTab = Tab(c, DismountTab, "DISMOUNT", MainMenuArt.ModeDismount, new Vector2(50f, -50f), () => page.ShowTab(AchievementPanelKind.Dismount),
            AchievementPanelKind.Dismount);
        var killerTab = Tab(c, KillerTab, "KILLER", MainMenuArt.ModeKiller, new Vector2(400f, -50f), () => page.ShowTab(AchievementPanelKind.Killer),
            AchievementPanelKind.Killer);

        var cash = Widgets.Panel(c, "Cash", Color.White, HudArt.ButtonDark, Anchor.TopRight, new Vector2(-50f, -50f), new Vector2(300f, 96f));
        var coin = Widgets.Image(cash.Transform, "Coin", HudArt.Coin, Anchor.Left, new Vector2(14f, 2f), new Vector2(70f, 70f));
        coin.RaycastTarget = false;
        // A single coin figure serves both panels, so the amount stays in the same place when the
        // tab changes.
        var figure = MainMenuWidgets.CurrencyFigure(cash.Transform);
        figure.RectTransform.SizeDelta = new Vector2(190f, 80f);

        // The panel component sits on the list's holder, so switching the holder off hides the
        // rows and disables the panel together. That is how the Dismount panel stops following the
        // currency while the Killer tab is shown.
        var dismount = List(c, DismountList, out var dismountContent, out var dismountScroll).AddComponent<DismountAchievementsManager>();
        FillDismount(dismount, dismountContent);
        var killer = List(c, KillerList, out var killerContent, out var killerScroll).AddComponent<KillerAchievementsManager>();
        FillKiller(killer, killerContent);
        // Both panels get the shared figure and coin target, but each gets its own content and
        // scroll view. Mixing up a pair here would make one panel act on the other's list.
        foreach (var (p, content, scroll) in new (AchievementPanel, RectTransform, ScrollRect)[] { (dismount, dismountContent, dismountScroll), (killer, killerContent, killerScroll) })
        {
            p.mainText = figure;
            p.coinTarget = coin.RectTransform;
            p.contentTransform = content;
            p.scrollRect = scroll;
        }
        // The Dismount panel is given the whole page, not just its own list, so its close method
        // hides everything.
        dismount.AchievementPannel = panel.GameObject;
        // This matches the controller's starting tab, Dismount, and keeps both lists from showing
        // at once.
        killer.GameObject.SetActive(false);

        var close = LevelUiLayout.TextButton(c, "Close", "CLOSE", HudArt.ButtonDark, new Vector2(320f, 104f), Anchor.Bottom, new Vector2(0f, 36f),
            page.Close, HudArt.Home, 36);
        // The back action is tied to the close button, so leaving that way should take the same
        // path as pressing it.
        BackAction.On(panel.GameObject, close);
        // The wheel starts on the Dismount list to match the starting tab and is pointed at the
        // other list when the tab changes.
        panel.GameObject.AddComponent<ScrollWheelForwarder>(w => w.Target = dismountScroll);

        page.dismount = dismount;
        page.killer = killer;
        page.dismountTab = dismountTab;
        page.killerTab = killerTab;
        page.dismountScroll = dismountScroll;
        page.killerScroll = killerScroll;
        return page;
    }

    /// <summary>
    /// Makes one tab button with a news dot tied to its own kind, so each tab can show its news
    /// separately. The click handler comes from the caller, and the tab's colour is set later by
    /// the controller.
    /// </summary>
    private static Button Tab(Transform card, string name, string caption, Sprite picture, Vector2 position, Action onClick, AchievementPanelKind kind)
    {
        var tab = LevelUiLayout.TextButton(card, name, caption, HudArt.ButtonDark, new Vector2(330f, 96f), Anchor.TopLeft, position, onClick, picture, 36);
        var dot = Widgets.Image(tab.Transform, "Badge", HudArt.Badge, Anchor.TopRight, new Vector2(6f, 6f), new Vector2(34f, 34f));
        // The dot lies over the tab's corner, so it must not catch the pointer in place of the
        // tab.
        dot.RaycastTarget = false;
        tab.GameObject.AddComponent<AchievementBadgeLight>(l => { l.badge = dot.GameObject; l.kind = kind; });
        return tab;
    }

    /// <summary>
    /// Returns the holder rather than the scroll view inside it, so the caller can switch the whole
    /// list with one object. The content and scroll view go out separately for the panel's fields.
    /// </summary>
    private static GameObject List(Transform card, string name, out RectTransform content, out ScrollRect scroll)
    {
        var holder = Widgets.Rect(card, name, Anchor.Stretch, size: Vector2.Zero);
        // On the 900 high card these insets leave 900 - 170 - 164 = 566 for the list, between the
        // tabs and the close button. Eight rows need 8 * 120 + 7 * 14 = 1058 before padding, so
        // the list has to scroll.
        holder.Stretch(left: 40f, top: 170f, right: 40f, bottom: 164f);
        scroll = Widgets.ScrollView(holder.Transform, "Rows", vertical: true);
        // Half of a row and its gap: (120 + 14) / 2 = 67. Taking it from the row constants keeps
        // the scroll step in proportion if the row size changes.
        scroll.ScrollSensitivity = (RowSize.Y + RowSpacing) / 2f;
        content = scroll.Content!;
        // The content's height follows its rows, so adding a row to a panel needs no size change
        // here.
        content.VerticalLayout(spacing: RowSpacing, padding: new Padding(0f, 0f, 4f, 4f), alignment: Alignment.UpperCenter, fitHeight: true);
        return holder.GameObject;
    }

    /// <summary>
    /// Carries the five widgets a panel needs from a new row, so that each can be stored in the
    /// panel's named fields.
    /// </summary>
    private readonly record struct RowParts(Button Claim, Text Progress, Text Statement, Text Total, Image Bar);

    /// <summary>
    /// Builds a row at the end of the list, so the order of calls is the order on screen. The texts
    /// are placeholders and the bar is empty until the panel fills them in.
    /// </summary>
    private static RowParts Row(RectTransform content, string name, Sprite icon, Action claim)
    {
        var row = Widgets.Panel(content.Transform, name, Color.White, HudArt.ButtonDark, Anchor.Top, Vector2.Zero, RowSize);
        row.GameObject.AddComponent<Achievement>();
        var r = row.Transform;
        var round = Widgets.Image(r, "Icon", HudArt.RoundLight, Anchor.Left, new Vector2(18f, 0f), new Vector2(90f, 90f));
        round.RaycastTarget = false;
        Widgets.Image(round.Transform, "Picture", icon, Anchor.Center, Vector2.Zero, new Vector2(60f, 60f)).RaycastTarget = false;

        var statement = LevelUiLayout.Label(r, "Statement", "", 36, Anchor.TopLeft, new Vector2(130f, -10f), new Vector2(700f, 56f), HudArt.TextLight, Alignment.MiddleLeft);
        // The sentence stays on one line and shrinks from 36 down to 22 to fit, since targets grow
        // with claims and would otherwise push it into the progress figure.
        statement.Wrap = false;
        statement.BestFit = true;
        statement.MinSize = 22;
        statement.MaxSize = 36;

        var track = Widgets.Panel(r, "Bar", Color.White, HudArt.BarTrack, Anchor.BottomLeft, new Vector2(130f, 18f), new Vector2(700f, 32f));
        track.RaycastTarget = false;
        var fill = Widgets.Image(track.Transform, "Fill", HudArt.BarFill, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        fill.RectTransform.Stretch(left: 4f, top: 4f, right: 4f, bottom: 4f);
        fill.RaycastTarget = false;
        // The bar grows from its fill amount, not its width, so progress is given as a fraction: 5
        // of 10 is 0.5.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        // Across the row, the sentence ends at 830, the progress runs from 846 to 996, the target
        // from 1004 to 1124, and the claim button starts at 1440 - 20 - 280 = 1140. Moving one of
        // them means checking its neighbours.
        var progress = LevelUiLayout.Label(r, "Progress", "0 /", 40, Anchor.Left, new Vector2(846f, 0f), new Vector2(150f, 70f), Color.White, Alignment.MiddleRight);
        progress.Wrap = false;
        progress.BestFit = true;
        progress.MinSize = 22;
        progress.MaxSize = 40;
        var total = LevelUiLayout.Label(r, "Total", "0", 40, Anchor.Left, new Vector2(1004f, 0f), new Vector2(120f, 70f), HudArt.Gold, Alignment.MiddleLeft);
        total.Wrap = false;
        total.BestFit = true;
        total.MinSize = 22;
        total.MaxSize = 40;

        var button = Widgets.Button(r, "Claim", null, () =>
        {
            SoundController.Instance?.ButtonClickPlay();
            claim();
        }, HudArt.ButtonGreen, Anchor.Right, new Vector2(-20f, 0f), new Vector2(280f, 92f));
        // Child 0 is the reward amount; the coin sits beside it.
        var amount = LevelUiLayout.Label(button.Transform, "Amount", "100", 42, Anchor.Stretch, Vector2.Zero, Vector2.Zero, HudArt.TextLight);
        // The left inset of 96 clears the coin, which ends at 26 + 60 = 86.
        amount.RectTransform.Stretch(left: 96f, top: 0f, right: 16f, bottom: 8f);
        amount.Alignment = Alignment.MiddleLeft;
        Widgets.Image(button.Transform, "Coin", HudArt.Coin, Anchor.Left, new Vector2(26f, 2f), new Vector2(60f, 60f)).RaycastTarget = false;
        // The button starts disabled, so a click can't claim anything before the panel has judged
        // the row.
        button.Interactable = false;
        return new RowParts(button, progress, statement, total, fill);
    }

    /// <summary>
    /// Makes the rows and stores their widgets in the panel's fields. Each claim button is bound to
    /// the panel method for the same row, so the row, its method and its fields must be kept in
    /// step.
    /// </summary>
    private static void FillDismount(DismountAchievementsManager m, RectTransform content)
    {
        var bone = MainMenuArt.Bone;
        var head = Row(content, "HeadBreak", HudArt.Skull, m.HeadAchievemet);
        var spine = Row(content, "Spine", bone, m.SpineAchievemet);
        var arms = Row(content, "Arms", bone, m.ArmsAchievemet);
        var legs = Row(content, "Legs", bone, m.LegsAchievemet);
        var limbs = Row(content, "LimbBreak", bone, m.LimbsAchievemet);
        var air = Row(content, "AirTime", MainMenuArt.Hourglass, m.AirTimeAchievemet);
        var flips = Row(content, "Flips", HudArt.Restart, m.FlipsAchievemet);
        var score = Row(content, "Score", HudArt.Star, m.ScoreAchievement);
        (m.headBreakBtn, m.headBreak, m.statmentHeadBreak, m.totalHeadBreak) = (head.Claim, head.Progress, head.Statement, head.Total);
        (m.spineBtn, m.spine, m.statmentSpine, m.totalSpine) = (spine.Claim, spine.Progress, spine.Statement, spine.Total);
        (m.armsBtn, m.arms, m.statmentArms, m.totalArms) = (arms.Claim, arms.Progress, arms.Statement, arms.Total);
        (m.legsBtn, m.legs, m.statmentLegs, m.totalLegs) = (legs.Claim, legs.Progress, legs.Statement, legs.Total);
        (m.limbBreakBtn, m.limbBreak, m.statmentLimbBreak, m.totalLimbBreak) = (limbs.Claim, limbs.Progress, limbs.Statement, limbs.Total);
        (m.airTimeBtn, m.airTime, m.statmentAirTime, m.totalAirTime) = (air.Claim, air.Progress, air.Statement, air.Total);
        (m.flipsBtn, m.flips, m.statmentFlips, m.totalFlips) = (flips.Claim, flips.Progress, flips.Statement, flips.Total);
        (m.scoreBtn, m.score, m.statmentScore, m.totalScore) = (score.Claim, score.Progress, score.Statement, score.Total);
        // The bars follow the panel's row indexes, head at 0 through score at 7. A bar out of
        // place would show another row's progress.
        m.progressBars = [head.Bar, spine.Bar, arms.Bar, legs.Bar, limbs.Bar, air.Bar, flips.Bar, score.Bar];
    }

    /// <summary>
    /// Does the same for the Killer panel's six rows, with the bars listed in the order in which
    /// the rows are made.
    /// </summary>
    private static void FillKiller(KillerAchievementsManager m, RectTransform content)
    {
        var kill = Row(content, "KillEnemies", HudArt.Skull, m.Kill5EnemiesAchievemet);
        var hit = Row(content, "HitEnemies", HudArt.Boost, m.Hit5EnemiesAchievemet);
        var life = Row(content, "NoLoseLife", HudArt.Heart, m.LoseNoLifeAchievemet);
        var bones = Row(content, "BreakBones", MainMenuArt.Bone, m.Break10BonesAchievemet);
        var stunt = Row(content, "DiffStunt", HudArt.StuntButtonIcon, m.DifferentStuntAchievemet);
        var hook = Row(content, "UseHook", HudArt.Hand, m.UseHookAchievemet);
        (m.killEnemiesBtn, m.killEnemies, m.statmentKillEnemies, m.totalKillEnemies) = (kill.Claim, kill.Progress, kill.Statement, kill.Total);
        (m.hitEnemiesBtn, m.hitEnemies, m.statmentHitEnemies, m.totalHitEnemies) = (hit.Claim, hit.Progress, hit.Statement, hit.Total);
        (m.noLoseLifeBtn, m.noLoseLife, m.statmentNoLoseLife, m.totalNoLoseLife) = (life.Claim, life.Progress, life.Statement, life.Total);
        (m.breakBonesBtn, m.breakBones, m.statmentBreakBones, m.totalBreakBones) = (bones.Claim, bones.Progress, bones.Statement, bones.Total);
        (m.diffStuntBtn, m.diffStunt, m.statmentDiffStunt, m.totalDiffStunt) = (stunt.Claim, stunt.Progress, stunt.Statement, stunt.Total);
        (m.useHookBtn, m.useHook, m.statmentUseHook, m.totalUseHook) = (hook.Claim, hook.Progress, hook.Statement, hook.Total);
        m.progressBars = [kill.Bar, hit.Bar, life.Bar, bones.Bar, stunt.Bar, hook.Bar];
    }
}

/// <summary>
/// Opens and closes the achievements page and switches its two tabs. Opening it is looking at
/// the shown tab's rows: their news is cleared from the badge. The scene start that shows and
/// hides the page at once is no look.
/// </summary>
public sealed class AchievementsPageController : Component
{
    public DismountAchievementsManager? dismount;
    public KillerAchievementsManager? killer;
    public Button? dismountTab, killerTab;
    public ScrollRect? dismountScroll, killerScroll;
    public AchievementPanelKind shown = AchievementPanelKind.Dismount;

    private static readonly Sprite ActiveDismount = HudArt.ButtonOrange, ActiveKiller = HudArt.ButtonRed, Inactive = HudArt.ButtonDark;

    /// <summary>
    /// Activation only arranges the tabs and leaves the news alone, so an object that is merely
    /// switched on does not count as looked at.
    /// </summary>
    protected override void OnEnable() => Arrange(shown);

    /// <summary>Opens the page on the tab with news, else on <paramref name="preferred"/>, else on Dismount.</summary>
    public void Open(AchievementPanelKind? preferred)
    {
        var data = GameData.Instance;
        var tab = preferred ?? AchievementPanelKind.Dismount;
        var other = tab == AchievementPanelKind.Killer ? AchievementPanelKind.Dismount : AchievementPanelKind.Killer;
        // The other tab wins only when it has news and the wanted tab has none. With Killer
        // preferred and news only on Dismount, the page opens on Dismount; with news on both or on
        // neither, it stays on Killer.
        if (!AchievementBadge.Due(data, tab) && AchievementBadge.Due(data, other)) tab = other;
        // This is set before activation, because enabling arranges whatever tab is stored. It also
        // makes the call below see no change of tab, so the click sound is not played a second
        // time.
        shown = tab;
        GameObject.SetActive(true);
        ShowTab(tab);
    }

    /// <summary>
    /// Used both by the tab buttons and by opening. Pressing the tab already shown makes no sound
    /// but still marks its news as seen.
    /// </summary>
    public void ShowTab(AchievementPanelKind kind)
    {
        if (kind != shown) SoundController.Instance?.ButtonClickPlay();
        shown = kind;
        Arrange(kind);
        // A tab arranged while the page or one of its parents is hidden keeps its news, because
        // nobody has seen the rows.
        if (GameObject.ActiveInHierarchy) AchievementBadge.MarkSeen(GameData.Instance, kind);
    }

    /// <summary>Closes the page; the interface's achievements button is back.</summary>
    public void Close()
    {
        SoundController.Instance?.ButtonClickPlay();
        // The Dismount panel handles closing even when the Killer tab is shown; its list being
        // inactive does not stop a direct call. The line after it hides the page even if there is
        // no Dismount panel.
        dismount?.CloseAchivementsPannel();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Puts the lists, the tab colours and the wheel in line with the given tab. It can be repeated
    /// freely, since a list already in the right state is not switched again.
    /// </summary>
    private void Arrange(AchievementPanelKind kind)
    {
        bool killerShown = kind == AchievementPanelKind.Killer;
        // Compares each list's own flag, not whether it is visible, so this also works while the
        // page is hidden. For Killer with the Dismount list on, true equals true and the list goes
        // off; a second call finds false and does nothing.
        if (dismount != null && dismount.GameObject.ActiveSelf == killerShown) dismount.GameObject.SetActive(!killerShown);
        if (killer != null && killer.GameObject.ActiveSelf != killerShown) killer.GameObject.SetActive(killerShown);
        Face(dismountTab, killerShown ? Inactive : ActiveDismount);
        Face(killerTab, killerShown ? ActiveKiller : Inactive);
        var wheel = GetComponent<ScrollWheelForwarder>();
        if (wheel != null) wheel.Target = killerShown ? killerScroll : dismountScroll;
    }

    /// <summary>
    /// Does nothing when the tab is missing or has no image.
    /// </summary>
    private static void Face(Button? tab, Sprite sprite)
    {
        if (tab?.GameObject.GetComponent<Image>() is { } face) face.Sprite = sprite;
    }
}
