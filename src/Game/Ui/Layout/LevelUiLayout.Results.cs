/*
 * Builds the end-of-stage interface as objects under the level canvas: win and lose cards, the
 * Dismount tally, two banners, the extra-life offer, two messages and the coins for the flight.
 * BuildResults gets each panel from a helper that returns its root object, switches it off with
 * Hidden and stores it in a UIController field, ready to be activated later. Texts that change at
 * run time reach their owner through out parameters or through a component on the panel.
 * BuildResults has to run before EscapeAnswersMessages, which reads two of the fields set here.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

public static partial class LevelUiLayout
{
    /// <summary>
    /// The card is centred and its rows hang from its top edge, so a new height moves the total
    /// row, and the fixed start point in BuildCoins has to follow.
    /// </summary>
    private static readonly Vector2 ResultCard = new(900f, 820f);
    /// <summary>
    /// Two of these fill the 760 wide button row of a result card with 40 between them: 360 + 40 +
    /// 360.
    /// </summary>
    private static readonly Vector2 WideButton = new(360f, 110f);
    /// <summary>
    /// The 28 borders keep the corners unscaled when the ribbon is stretched. FailReason draws it
    /// 56 high, exactly the top and bottom borders together, so a lower ribbon would leave no room
    /// for full corners.
    /// </summary>
    private static readonly Sprite Ribbon = new("hud/ribbon", new Vector2(96f), border: new Vector4(28f, 28f, 28f, 28f));

    /// <summary>Captions of the Killer earnings lines, which the panel itself carries until a result fills them.</summary>
    public const string KillerEarningsCaption = LevelEarnings.LimbBreak + "\n" + LevelEarnings.LifeBonus + "\n" + LevelEarnings.LevelComplete;

    /// <summary>
    /// Every panel is built in every mode; the mode only decides the first captions of the two
    /// result cards.
    /// </summary>
    private static void BuildResults(UIController ui, Transform root, int mode)
    {
        // The out arguments write straight into the controller's fields, so the win texts are
        // wired as soon as ResultPanel returns.
        var complete = ResultPanel(ui, root, "LevelComplete", "LEVEL COMPLETE", HudArt.Win, mode, celebrate: true,
            out ui.txt_rewardDetailTitleOnWin, out ui.txt_rewardDetailOnWin, out ui.txt_rewardOnWin, out var winButtons);
        TextButton(winButtons, "Retry", "RETRY", HudArt.ButtonOrange, WideButton, Anchor.Left, Vector2.Zero, ui.RestartLevel, HudArt.Restart);
        TextButton(winButtons, "Next", "NEXT", HudArt.ButtonGreen, WideButton, Anchor.Right, Vector2.Zero, ui.NextLevel, HudArt.Next);
        ReplayResultButtons.Attach(complete);
        ui.panel_levelComplete = Hidden(complete);

        // The lose card has its own three text fields, so code that fills in a result has to pick
        // the OnWin or the OnLose set.
        var failed = ResultPanel(ui, root, "LevelFailed", "LEVEL FAILED", HudArt.Lose, mode, celebrate: false,
            out ui.txt_rewardDetailTitleOnLose, out ui.txt_rewardDetailOnLose, out ui.txt_rewardOnLose, out var loseButtons);
        TextButton(loseButtons, "Retry", "RETRY", HudArt.ButtonOrange, WideButton, Anchor.Left, Vector2.Zero, ui.RestartLevel, HudArt.Restart);
        TextButton(loseButtons, "Skip", "SKIP", HudArt.ButtonBlue, WideButton, Anchor.Right, Vector2.Zero, ui.SkipLevleByAd, HudArt.Video);
        // Finds the card by the name ResultPanel gives it; the ! adds no check, so renaming the
        // card there would pass null on here. The title ends at 24 + 104 = 128 and the earnings
        // start at 200, so the 56 high ribbon at 130 ends at 186, between the two.
        FailReason(failed.Transform.Find("Card")!, new Vector2(0f, -130f), 760f);
        ReplayResultButtons.Attach(failed);
        ui.panel_levelFailed = Hidden(failed);

        // DismountEndPanel already returns its panel inactive, so Hidden changes nothing here, and
        // Attach below receives an inactive panel, unlike the two calls above.
        ui.panel_levelEndDismount = Hidden(DismountEndPanel(ui, root));
        ReplayResultButtons.Attach(ui.panel_levelEndDismount);
        ui.panel_killerModeContinue = Hidden(Banner(root, "KillerContinue", "NEXT THROW", HudArt.Gold));
        ui.panel_tutorialComplete = Hidden(Banner(root, "TutorialComplete", "TUTORIAL COMPLETE", HudArt.Win));
        ui.panel_watchAdGetLife = Hidden(ExtraLifePanel(root));
        ui.panel_notEnoughCash = Hidden(MessagePanel(root, "NotEnoughCash", "NOT ENOUGH CASH", "Earn more by finishing stages\nor watching a video.", ui.CloseNotEnoughCashPanel));
        // Declared before it is assigned because the OK handler captures the variable itself: it
        // is null while the panel is being built and holds the panel by the time OK can be
        // pressed.
        GameObject? adNotAvailable = null;
        adNotAvailable = MessagePanel(root, "AdNotAvailable", "NO VIDEO", "No video is ready right now.\nPlease try again later.", () => adNotAvailable!.SetActive(false));
        AdNotAvailableMessage.Attach(adNotAvailable, "Turn ads on in the menu's Settings.");
        ui.panel_adNotAvailable = Hidden(adNotAvailable);
    }

    /// <summary>
    /// Builds the card that win and loss share and hands back the parts that change. The root is
    /// returned still active, and the caller adds buttons and ribbon before hiding it. Measured
    /// down the 820 high card: title to 128, earnings 200 to 400, total 410 to 510, button row 560
    /// to 670, MENU 690 to 780.
    /// </summary>
    private static GameObject ResultPanel(UIController ui, Transform root, string name, string title, Color titleColor, int mode, bool celebrate,
        out Text? captions, out Text? amounts, out Text? total, out Transform buttons)
    {
        var panel = Backdrop(root, name);
        // Added before the card, so the card is drawn over the light and covers its lower part.
        if (celebrate) Rays(panel.Transform);
        var card = Card(panel.Transform, "Card", ResultCard, new Vector2(0f, -10f));
        var c = card.Transform;
        Label(c, "Title", title, 84, Anchor.Top, new Vector2(0f, -24f), new Vector2(840f, 104f), titleColor);

        var lines = Widgets.Panel(c, "Earnings", Color.White, HudArt.Bar, Anchor.Top, new Vector2(0f, -200f), new Vector2(760f, 200f));
        // The strip lets the pointer through; the full-screen backdrop behind it is what stops
        // taps from reaching play.
        lines.RaycastTarget = false;
        // Killer shows its captions from the start, while other modes start empty and need
        // captions set along with the amounts. Both texts share font size and height, so a caption
        // stands beside its amount as long as the two hold the same number of lines in the same
        // order.
        captions = Label(lines.Transform, "Captions", mode == GameModes.Killer ? KillerEarningsCaption : "", 40, Anchor.Stretch, Vector2.Zero, Vector2.Zero,
            HudArt.TextMuted, Alignment.MiddleLeft, bold: false);
        // In the 760 wide strip the captions span 40 to 460 and the amounts 420 to 720. The shared
        // 40 does no harm until a long caption meets a long amount, since one is aligned left and
        // the other right.
        captions.RectTransform.Stretch(left: 40f, right: 300f);
        amounts = Label(lines.Transform, "Amounts", "", 40, Anchor.Stretch, Vector2.Zero, Vector2.Zero, alignment: Alignment.MiddleRight);
        amounts.RectTransform.Stretch(left: 420f, right: 40f);

        var totalRow = Widgets.Rect(c, "Total", Anchor.Top, new Vector2(0f, -410f), new Vector2(760f, 100f));
        Label(totalRow.Transform, "Caption", "TOTAL", 52, Anchor.Left, new Vector2(40f, 0f), new Vector2(300f, 100f), alignment: Alignment.MiddleLeft);
        Widgets.Image(totalRow.Transform, "Coin", HudArt.Coin, Anchor.Right, new Vector2(-250f, 0f), new Vector2(80f, 80f)).RaycastTarget = false;
        total = Label(totalRow.Transform, "Amount", "0", 64, Anchor.Right, new Vector2(-40f, 2f), new Vector2(200f, 100f), HudArt.Gold, Alignment.MiddleRight);

        var row = Widgets.Rect(c, "Buttons", Anchor.Bottom, new Vector2(0f, 150f), new Vector2(760f, 110f));
        // Sits on the card below the row, not in it, so both result cards get MENU and the caller
        // has the whole row for its own two buttons.
        TextButton(c, "Menu", "MENU", HudArt.ButtonDark, new Vector2(260f, 90f), Anchor.Bottom, new Vector2(0f, 40f),
            ui.LoadMainMenu, HudArt.Home, 34);
        buttons = row.Transform;
        return panel.GameObject;
    }

    /// <summary>Why the stage failed, on a red ribbon under the failure title; empty and hidden when there is nothing to say.</summary>
    private static void FailReason(Transform card, Vector2 position, float width)
    {
        var ribbon = Widgets.Panel(card, "Reason", new Color(214, 58, 64), Ribbon, Anchor.Top, position, new Vector2(width, 56f));
        ribbon.RaycastTarget = false;
        var text = Label(ribbon.Transform, "Text", "", 38, Anchor.Stretch, Vector2.Zero, Vector2.Zero, HudArt.TextLight);
        text.RectTransform.Stretch(left: 16f, right: 16f);
        // Gets the ribbon image along with the text, because an empty text alone would leave a
        // bare red strip.
        ribbon.GameObject.AddComponent<FailReasonLabel>(r => { r.label = text; r.background = ribbon; });
    }

    /// <summary>Slowly turning light behind the title of a won stage.</summary>
    private static void Rays(Transform panel)
    {
        // The burst is 900 high and centred 300 above the middle, so it reaches from -150 to 750.
        // The win card's top edge is at -10 + 410 = 400, and the light shows from there up to the
        // canvas top at 540.
        var burst = Widgets.Image(panel, "Burst", HudArt.Burst, Anchor.Center, new Vector2(0f, 300f), new Vector2(900f, 900f), new Color(255, 255, 255, 150));
        burst.RaycastTarget = false;
        burst.GameObject.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenAnimationKind.LocalRotate;
            // One relative turn in 24 seconds is 15 degrees a second. A full turn ends where it
            // began and linear easing keeps the speed even, so the endless loop shows no seam.
            t.EndValue = new Vector3(-360f, 0f, 0f);
            t.IsRelative = true;
            t.Duration = 24f;
            t.Ease = Ease.Linear;
            t.Loops = -1;
            t.Realtime = true;
        });
    }

    /// <summary>
    /// One card serves both outcomes of a Dismount run, and DismountLevelEnd receives the parts it
    /// has to switch or fill. The two columns fill the width: 40 + 500 + 20 + 500 + 40 = 1100.
    /// </summary>
    private static GameObject DismountEndPanel(UIController ui, Transform root)
    {
        var panel = Backdrop(root, "LevelEndDismount");
        var card = Card(panel.Transform, "Card", new Vector2(1100f, 820f));
        var c = card.Transform;
        var winTitle = Label(c, "LevelCompleteTitle", "LEVEL COMPLETE", 84, Anchor.Top, new Vector2(0f, -36f), new Vector2(1000f, 110f), HudArt.Win);
        var loseTitle = Label(c, "LevelFailTitle", "TRY AGAIN", 84, Anchor.Top, new Vector2(0f, -36f), new Vector2(1000f, 110f), HudArt.Lose);
        // Both titles occupy the same spot, so no more than one may be active at a time; the win
        // title is the one left on.
        loseTitle.GameObject.SetActive(false);

        // The title ends at 36 + 110 = 146, where the ribbon starts; the ribbon ends at 202, just
        // above the columns at 215.
        FailReason(c, new Vector2(0f, -146f), 1020f);

        var score = Widgets.Panel(c, "Score", Color.White, HudArt.Bar, Anchor.TopLeft, new Vector2(40f, -215f), new Vector2(500f, 390f));
        score.RaycastTarget = false;
        Label(score.Transform, "Heading", "SCORE", 40, Anchor.Top, new Vector2(0f, -16f), new Vector2(460f, 60f), HudArt.Gold);
        // These captions fix the order of scoreNumbers: air time, flips, damage, one per line. The
        // two texts line up because font size, top and bottom are the same, so change them in
        // pairs.
        var scoreCaptions = Label(score.Transform, "Captions", "Air Time:\nFlips:\nDamage:", 36, Anchor.Stretch, Vector2.Zero, Vector2.Zero,
            HudArt.TextMuted, Alignment.MiddleLeft, bold: false);
        scoreCaptions.RectTransform.Stretch(left: 30f, top: 80f, right: 220f, bottom: 90f);
        var scoreNumbers = Label(score.Transform, "ScoreNumbers", "", 36, Anchor.Stretch, Vector2.Zero, Vector2.Zero, alignment: Alignment.MiddleRight);
        scoreNumbers.RectTransform.Stretch(left: 260f, top: 80f, right: 30f, bottom: 90f);
        Label(score.Transform, "TotalCaption", "TOTAL", 40, Anchor.BottomLeft, new Vector2(30f, 20f), new Vector2(200f, 60f), alignment: Alignment.MiddleLeft);
        var scoreTotal = Label(score.Transform, "ScoreTotal", "0", 48, Anchor.BottomRight, new Vector2(-30f, 20f), new Vector2(240f, 60f), HudArt.Gold, Alignment.MiddleRight);

        // Every part the run pays stands on its own line, so the lines add up to the total.
        var cash = Widgets.Panel(c, "Cash", Color.White, HudArt.Bar, Anchor.TopRight, new Vector2(-40f, -215f), new Vector2(500f, 390f));
        cash.RaycastTarget = false;
        Label(cash.Transform, "Heading", "CASH", 40, Anchor.Top, new Vector2(0f, -16f), new Vector2(460f, 60f), HudArt.Gold);
        // Starts empty, unlike the score captions, so whoever fills the cash numbers has to write
        // a matching caption for each line.
        var cashCaptions = Label(cash.Transform, "CashCaptions", "", 34, Anchor.Stretch, Vector2.Zero, Vector2.Zero,
            HudArt.TextMuted, Alignment.MiddleLeft, bold: false);
        cashCaptions.RectTransform.Stretch(left: 30f, top: 80f, right: 200f, bottom: 90f);
        var cashNumbers = Label(cash.Transform, "CashNumbers", "", 34, Anchor.Stretch, Vector2.Zero, Vector2.Zero, alignment: Alignment.MiddleRight);
        cashNumbers.RectTransform.Stretch(left: 300f, top: 80f, right: 30f, bottom: 90f);
        Label(cash.Transform, "TotalCaption", "TOTAL", 40, Anchor.BottomLeft, new Vector2(30f, 20f), new Vector2(200f, 60f), alignment: Alignment.MiddleLeft);
        Widgets.Image(cash.Transform, "Coin", HudArt.Coin, Anchor.BottomRight, new Vector2(-220f, 22f), new Vector2(56f, 56f)).RaycastTarget = false;
        var cashTotal = Label(cash.Transform, "CashTotal", "0", 48, Anchor.BottomRight, new Vector2(-30f, 20f), new Vector2(180f, 60f), HudArt.Gold, Alignment.MiddleRight);

        var replay = TextButton(c, "Replay", "RETRY", HudArt.ButtonOrange, WideButton, Anchor.BottomLeft, new Vector2(40f, 60f), ui.RestartLevel, HudArt.Restart);
        var skip = TextButton(c, "Skip", "SKIP", HudArt.ButtonBlue, WideButton, Anchor.Bottom, new Vector2(0f, 60f), ui.SkipLevleByAd, HudArt.Video);
        var next = TextButton(c, "Next", "NEXT", HudArt.ButtonGreen, WideButton, Anchor.BottomRight, new Vector2(-40f, 60f), ui.NextLevel, HudArt.Next);
        // SKIP starts inactive and is handed to DismountLevelEnd below; RETRY and NEXT start
        // active.
        skip.GameObject.SetActive(false);
        // The tally fills these the first time the panel is shown, so it joins the panel hidden.
        panel.GameObject.SetActive(false);
        // The references are assigned by hand: a text added to the card stays unknown to the tally
        // until it gets a line in this block.
        panel.GameObject.AddComponent<DismountLevelEnd>(d =>
        {
            d.txt_scoreNumbers = scoreNumbers;
            d.txt_scoreTotal = scoreTotal;
            d.txt_cashCaptions = cashCaptions;
            d.txt_cashNumbers = cashNumbers;
            d.txt_cashTotal = cashTotal;
            d.btn_next = next;
            d.btn_replay = replay;
            d.btn_skip = skip;
            d.levelCompleteTitle = winTitle.GameObject;
            d.levelFailTitle = loseTitle.GameObject;
        });
        return panel.GameObject;
    }

    /// <summary>
    /// A strip near the top with no backdrop; its image ignores the pointer, so it does not take
    /// taps meant for the play screen.
    /// </summary>
    private static GameObject Banner(Transform root, string name, string text, Color color)
    {
        var banner = Widgets.Panel(root, name, Color.White, HudArt.Card, Anchor.Top, new Vector2(0f, -220f), new Vector2(760f, 140f));
        banner.RaycastTarget = false;
        Label(banner.Transform, "Text", text, 64, Anchor.Stretch, Vector2.Zero, Vector2.Zero, color);
        return banner.GameObject;
    }

    private static GameObject ExtraLifePanel(Transform root)
    {
        var panel = Backdrop(root, "WatchAdGetLife");
        var card = Card(panel.Transform, "Card", new Vector2(760f, 620f));
        var c = card.Transform;
        Label(c, "Title", "ONE MORE THROW?", 64, Anchor.Top, new Vector2(0f, -40f), new Vector2(700f, 100f), HudArt.Gold);
        Widgets.Image(c, "Heart", HudArt.Heart, Anchor.Center, new Vector2(0f, 70f), new Vector2(150f, 150f)).RaycastTarget = false;
        // Created after the heart, so the figure is drawn on top of it.
        var count = Label(c, "CountDown", "4", 64, Anchor.Center, new Vector2(0f, 76f), new Vector2(140f, 100f));
        var track = Widgets.Panel(c, "Bar", Color.White, HudArt.BarTrack, Anchor.Center, new Vector2(0f, -70f), new Vector2(560f, 44f));
        track.RaycastTarget = false;
        var fill = Widgets.Image(track.Transform, "Fill", HudArt.BarFill, Anchor.Center, size: HudArt.BarFill.Size);
        fill.RaycastTarget = false;
        // A filled image draws a share of its width, so WatchAdGetLife can shorten the bar without
        // resizing or moving it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Added before the two buttons, because their handlers are methods of this component.
        var life = panel.GameObject.AddComponent<WatchAdGetLife>(w => { w.fillBar = fill; w.txt_countDown = count; });
        // Turning the offer down is always there, beside the video.
        TextButton(c, "NoThanks", "NO THANKS", HudArt.ButtonDark, new Vector2(320f, 110f), Anchor.BottomLeft, new Vector2(40f, 50f), life.NoThanks);
        TextButton(c, "Watch", "WATCH", HudArt.ButtonGreen, new Vector2(320f, 110f), Anchor.BottomRight, new Vector2(-40f, 50f), life.WatchAd, HudArt.Video);
        return panel.GameObject;
    }

    /// <summary>
    /// The names Card and Ok matter: EscapeAnswersMessages looks up Card/Ok under both messages,
    /// and after a rename Escape would stop answering without any error. The close action has to
    /// hide the panel itself, as nothing here does it.
    /// </summary>
    private static GameObject MessagePanel(Transform root, string name, string title, string body, Action close)
    {
        var panel = Backdrop(root, name);
        var card = Card(panel.Transform, "Card", new Vector2(760f, 500f));
        Label(card.Transform, "Title", title, 64, Anchor.Top, new Vector2(0f, -40f), new Vector2(700f, 100f), HudArt.Gold);
        Label(card.Transform, "Body", body, 38, Anchor.Center, new Vector2(0f, 10f), new Vector2(680f, 140f), HudArt.TextMuted, bold: false);
        TextButton(card.Transform, "Ok", "OK", HudArt.ButtonGreen, new Vector2(300f, 104f), Anchor.Bottom, new Vector2(0f, 44f), close);
        return panel.GameObject;
    }

    private static void BuildCoins(UIController ui, Transform root)
    {
        // The coins burst from the coin beside the result panel's total.
        var container = Widgets.Rect(root, "Coins", Anchor.Center, new Vector2(90f, -70f), new Vector2(10f, 10f));
        var coins = new RectTransform[CoinCount];
        for (int i = 0; i < CoinCount; i++)
        {
            var coin = Widgets.Image(container.Transform, "Coin" + i, HudArt.Coin, Anchor.Center, Vector2.Zero, new Vector2(60f, 60f));
            coin.RaycastTarget = false;
            coins[i] = coin.RectTransform;
        }
        ui.currencyForAnimation = coins;
        // One switch covers the whole flight: the coins stay active themselves and appear when
        // their container does.
        container.GameObject.SetActive(false);
    }
}
