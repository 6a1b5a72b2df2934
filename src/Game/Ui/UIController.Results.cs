/*
 * Settles the end of a stage. ShowLevelComplete and ShowLevelFailed gather the earnings, ask the
 * LevelOutcome for the right to show a panel, tell the replay the throw is over, reset the time
 * scale, pay into GameData and open the panel. If something was won, the currency figure moves
 * onto that panel and, except on a Dismount win, a routine flies the coins into it. AmountWon ties
 * these steps together: it feeds the earnings, is shown after the payout and is cleared when the
 * coins have landed. The button handlers go on to the next stage, offer rewarded videos or
 * continue a Killer stage.
 */
using Ragbones.Engine;

namespace Ragbones.Game;

// The result panels: completion and failure, the coin animation that pays the earnings into
// the currency figure, the next-stage and skip buttons, and the Killer continue and extra life.
public sealed partial class UIController
{
    public GameObject? panel_levelComplete;
    public GameObject? panel_levelFailed;
    /// <summary>
    /// Serves both results of a Dismount stage; the other modes use panel_levelComplete or
    /// panel_levelFailed.
    /// </summary>
    public GameObject? panel_levelEndDismount;
    public GameObject? panel_killerModeContinue;
    public GameObject? panel_watchAdGetLife;
    public GameObject? panel_notEnoughCash;
    public GameObject? panel_adNotAvailable;
    public GameObject? panel_tutorialComplete;
    public Text? txt_rewardOnWin;
    public Text? txt_rewardOnLose;
    public Text? txt_rewardDetailTitleOnWin;
    public Text? txt_rewardDetailTitleOnLose;
    public Text? txt_rewardDetailOnWin;
    public Text? txt_rewardDetailOnLose;
    /// <summary>
    /// The coins are reused at each payout and start in array order. The parent of the first one is
    /// the container that the routine switches on and off, so they belong under one parent.
    /// </summary>
    public RectTransform[] currencyForAnimation = [];
    public RectTransform? targetForCurrencyAnimation;
    /// <summary>
    /// Target of the latest PlayCurrencyAnimation call. A running routine keeps its own copy as a
    /// parameter.
    /// </summary>
    public RectTransform? temp_targetForCurrencyAnimation;

    /// <summary>Seconds a coin takes to fly into the currency figure.</summary>
    private const float CoinFlightTime = 0.35f;

    /// <summary>
    /// Used twice in a run: before the first coin, and after the last one so that it can land.
    /// </summary>
    private static readonly Wait CoinStartWait = Wait.ForSeconds(0.3f);
    /// <summary>
    /// With a flight of 0.35 seconds, a start every 0.07 seconds puts about five coins in the air
    /// at once.
    /// </summary>
    private static readonly Wait CoinGapWait = Wait.ForSeconds(0.07f);

    public void ShowLevelComplete()
    {
        var data = GameData.Instance;
        int mode = data.GameMode;
        // Collected before anything changes, because StageParts reads AmountWon as the level
        // points and PayInto below works on the same GameData.
        var earnings = LevelEarnings.ForCompletion(mode, StageParts(data));
        // One stage, one result panel, one payout: a second call, or a win after a failure, shows nothing.
        var outcome = Outcome();
        if (outcome != null && !outcome.TakeResultPanel(LevelResult.Completed, earnings)) return;
        ReplaySystem.ThrowOver(World);
        if (timeManager != null)
        {
            timeManager.canSlowMo = false;
            timeManager.ResetTimeScale();
        }
        else Clock.TimeScale = 1f;
        data.WasLastLevelFailed = false;
        // Remembered here because NextLevel raises CurrentLevel afterwards.
        data.PrevLevel = data.CurrentLevel;
        SetActive(panel_tutorialComplete, false);
        // CurrentLevel counts from zero, so the stage with index 4 is reported as 5.
        World.FindObjectOfType<AnalyticsReporter>()?.LevelComplete(data.CurrentLevel + 1);
        SceneControllers.Sound(World)?.PlayLevelCompleteSound();

        // The Dismount panel shows its own tally of the same lines.
        if (mode != GameModes.Dismount) earnings.ShowOn(txt_rewardDetailTitleOnWin, txt_rewardDetailOnWin);
        earnings.PayInto(data);
        // Read after PayInto, so the caption shows AmountWon as the payout left it.
        SetText(txt_rewardOnWin, data.AmountWon.ToString());

        var panel = mode == GameModes.Dismount ? panel_levelEndDismount : panel_levelComplete;
        SetActive(panel, true);
        // With nothing won there is nothing to fly, and the currency figure stays on the gameplay
        // panel.
        if (data.AmountWon <= 0) return;
        MoveCurrencyGroupOnto(panel);
        // A Dismount win starts no coin routine here, so AmountWon still holds its value when the
        // method returns.
        if (mode == GameModes.Dismount) return;
        PlayCurrencyAnimation();
    }

    /// <summary>
    /// Takes the same steps as ShowLevelComplete, but also sets GameOver, counts the failure and
    /// marks the stage as failed, which StartLevelSelection reads to report a replay after a
    /// reload.
    /// </summary>
    public void ShowLevelFailed()
    {
        var data = GameData.Instance;
        int mode = data.GameMode;
        var earnings = LevelEarnings.ForFailure(mode, StageParts(data));
        var outcome = Outcome();
        if (outcome != null && !outcome.TakeResultPanel(LevelResult.Failed, earnings)) return;
        ReplaySystem.ThrowOver(World);
        // A failure ends the stage's play: no rest check, throw or second outcome after it.
        data.GameOver = true;
        if (timeManager != null)
        {
            timeManager.canSlowMo = true;
            timeManager.ResetTimeScale();
        }
        else Clock.TimeScale = 1f;
        data.WasLastLevelFailed = true;
        data.PrevLevel = data.CurrentLevel;
        SceneControllers.Sound(World)?.PlayLevelFailSoundSound();
        World.FindObjectOfType<AnalyticsReporter>()?.LevelFail(data.CurrentLevel + 1);
        // Grows with each failure until SkipLevel or LevelUnlockByVideo sets it back to zero.
        data.LevelFailedCounter += 1;

        if (mode != GameModes.Dismount) earnings.ShowOn(txt_rewardDetailTitleOnLose, txt_rewardDetailOnLose);
        earnings.PayInto(data);
        SetText(txt_rewardOnLose, data.AmountWon.ToString());

        var panel = mode == GameModes.Dismount ? panel_levelEndDismount : panel_levelFailed;
        SetActive(panel, true);
        if (data.AmountWon <= 0) return;
        MoveCurrencyGroupOnto(panel);
        // Runs for Dismount as well, unlike on a win, so a failure that earned something gets its
        // coins and the reset of AmountWon in each mode.
        PlayCurrencyAnimation();
    }

    /// <summary>The stage's paying parts as they stand when its result is shown.</summary>
    private LevelEarnings.Parts StageParts(GameData data) => new(
        LevelPoints: data.AmountWon,
        BonesBreakPoints: data.BonesBreakPoints,
        LivesLeft: KillerLives(),
        DismountCash: DismountCash(),
        BoneBreakCash: BoneBreakCash(),
        VehicleCash: VehicleCash());

    /// <summary>
    /// Null without a level controller. The result methods then skip the once-per-stage check and
    /// open their panel on each call.
    /// </summary>
    private LevelOutcome? Outcome() => SceneControllers.Level(World)?.outcome;

    // The currency figure stays visible on the result panel while the coins fly into it.
    private void MoveCurrencyGroupOnto(GameObject? panel)
    {
        // The row is found by position, as the second child of the gameplay panel, so reordering
        // those children breaks the lookup. Its layout is switched off first so that it does not
        // rearrange the row when the currency figure leaves.
        if (panel_gamePlay != null && panel_gamePlay.Transform.ChildCount > 1)
        {
            var group = panel_gamePlay.Transform.GetChild(1).GameObject.GetComponent<HorizontalLayoutGroup>();
            if (group != null) group.Enabled = false;
        }
        var currencyGroup = txt_currency?.Transform.Parent;
        // Without a figure or a panel nothing is moved, though the row's layout is off by then.
        if (currencyGroup == null || panel == null) return;
        var rect = currencyGroup.GameObject.GetComponent<RectTransform>();
        // Must be read before SetParent, because the new parent changes what the anchors refer to.
        var onScreen = rect?.ScreenPosition;
        currencyGroup.SetParent(panel.Transform, true);
        // Rects are placed by their anchors, so the screen place is put back by hand.
        if (rect != null && onScreen is { } at) rect.ScreenPosition = at;
    }

    public void PlayCurrencyAnimation(RectTransform? target = null)
    {
        // A caller may name its own target; null falls back to the one laid out in the scene.
        temp_targetForCurrencyAnimation = target ?? targetForCurrencyAnimation;
        // The target is passed as an argument, so a later call that changes the field does not
        // redirect coins already under way.
        StartRoutine(co_playCurrencyAnimation(temp_targetForCurrencyAnimation));
    }

    /// <summary>
    /// Sends the coins off one by one and clears AmountWon at the end. With ten coins at normal
    /// time scale the run takes 0.3 + 10 × 0.07 + 0.3 = 1.3 seconds.
    /// </summary>
    private IEnumerator<Wait> co_playCurrencyAnimation(RectTransform? destination)
    {
        yield return CoinStartWait;
        var container = currencyForAnimation.Length > 0 ? currencyForAnimation[0]?.Transform.Parent : null;
        container?.GameObject.SetActive(true);
        CurrencyRefresh();
        foreach (var coin in currencyForAnimation)
        {
            // A missing or destroyed coin is passed over without using up a gap. The check is made
            // per coin because the routine pauses between them and objects may go in the meantime.
            if (coin == null || coin.GameObject.IsDestroyed) continue;
            // An earlier flight leaves a coin on its target, at scale 1 and fully transparent, so
            // place, scale and alpha are all set back before it flies again.
            coin.AnchoredPosition = Microsoft.Xna.Framework.Vector2.Zero;
            coin.Transform.LocalScale = new Microsoft.Xna.Framework.Vector3(3f, 3f, 1f);
            var image = coin.GameObject.GetComponent<Image>();
            if (image != null)
            {
                image.Alpha = 1f;
                image.TweenAlpha(0f, CoinFlightTime).SetRealtime();
            }
            // Without a target the coin still shrinks and fades, but stays in place.
            if (destination != null) coin.TweenScreenPosition(destination.ScreenCenter, CoinFlightTime).SetRealtime();
            coin.Transform.TweenScale(1f, CoinFlightTime).SetRealtime();
            SceneControllers.Sound(World)?.PlayCoinSound();
            yield return CoinGapWait;
        }
        // The last gap and this wait add up to 0.37 seconds, just over the 0.35 of a flight, so
        // the last coin has landed before the container is hidden.
        yield return CoinStartWait;
        // StageParts takes AmountWon as level points, so a sum left standing would be counted
        // again in the next result. The caption keeps its number because it was written as text.
        GameData.Instance.AmountWon = 0;
        container?.GameObject.SetActive(false);
    }

    public void NextLevel()
    {
        ShowInterstitial();
        var data = GameData.Instance;
        data.CurrentLevel += 1;
        // A static field outlives the scene, so it is set back by hand before the next stage.
        CharacterScript._assaginedSkin = 0;
        // Past the end the index goes back to the last stage, which is then played again: with a
        // last index of 9, 9 becomes 10 and returns to 9.
        if (data.CurrentLevel > LastStageIndex(data)) data.CurrentLevel -= 1;
        RestartLevel();
    }

    /// <summary>The index of the current mode's last stage.</summary>
    public static int LastStageIndex(GameData data) => data.GameMode switch
    {
        GameModes.Killer => data.TotalKillerStages,
        GameModes.Dismount => data.TotalDismountStages,
        _ => data.TotalParkourStages,
    };

    public void SkipLevel()
    {
        if (RewardedAdAvailable())
        {
            // Cannot be null here, since RewardedAdAvailable is false without an advertising
            // controller.
            var ads = SceneControllers.Ads(World)!;
            var level = SceneControllers.Level(World);
            // Attached before the video is shown, so that a reward raised during the showing finds
            // its handler.
            if (level != null) ads.OnRewardEarned += level.SkipLevel;
            ads.ShowRewardedAd();
        }
        else
        {
            SetActive(panel_adNotAvailable, true);
            LoadRewardedAds();
        }
        // Cleared whether a video was shown or not.
        GameData.Instance.LevelFailedCounter = 0;
    }

    public void SkipLevleByAd() => SkipLevel();

    /// <summary>
    /// Opens no panel: it plays the sound and, while lives and enemies are both left, schedules
    /// KillerContinueLevel 1.5 seconds later. Without a level controller both counts read as zero
    /// and nothing is scheduled.
    /// </summary>
    public void ShowKillerModeContinueLevelPanel()
    {
        SceneControllers.Sound(World)?.PlaySelectSound();
        if (KillerLives() != 0 && KillerEnemiesLeft() != 0)
            Schedule(nameof(KillerContinueLevel), 1.5f, KillerContinueLevel);
        ButtonPerformStuntActiveStatus = false;
    }

    /// <summary>
    /// Sets up the next throw of the same Killer stage: the offer and gameplay panels close, the
    /// arrow turns again, and the level is released from the rope before ReplayKiller runs.
    /// </summary>
    public void KillerContinueLevel()
    {
        SetActive(panel_watchAdGetLife, false);
        EnableArrowRotation();
        var level = SceneControllers.Level(World);
        if (level != null) level.attachedToRope = false;
        SetActive(panel_killerModeContinue, false);
        // The argument true also finds a button on an inactive object.
        var currencyButton = txt_currency?.Transform.Parent?.GameObject.GetComponentInChildren<Button>(true);
        if (currencyButton != null) currencyButton.Interactable = true;
        SetActive(panel_gamePlay, false);
        if (level != null)
        {
            level.ReplayKiller();
            level.enemyKilled = false;
        }
    }

    /// <summary>Seconds between the last "-1" landing and the extra-throw offer.</summary>
    public const float ExtraThrowOfferDelay = 0.5f;

    public void ShowKillerLevelWatchAdGetLife()
    {
        // The offer opens only while the stage is undecided and its last throw has come to rest.
        var outcome = Outcome();
        if (outcome != null && !outcome.MayOfferExtraThrow) return;
        // An offer already on screen is left alone, so a repeated call neither reopens it nor
        // decides the stage.
        if (panel_watchAdGetLife != null && panel_watchAdGetLife.ActiveSelf) return;
        // The run is over here, whether the offer or the failure follows: a replay ends on this moment.
        ReplaySystem.ThrowOver(World);
        if (RewardedAdAvailable()) SetActive(panel_watchAdGetLife, true);
        else
        {
            // Decided before ShowLevelFailed, which asks the same outcome for its panel. With no
            // video to offer, running out of throws is a failure at once.
            outcome?.Decide(LevelResult.Failed, LevelFailReason.OutOfThrows);
            ShowLevelFailed();
            // Requested now so that a later offer may find a video ready.
            LoadRewardedAds();
        }
    }

    /// <summary>
    /// An offer left to run out ends like one that could not be made: the stage is decided as
    /// failed for lack of throws, then the failure panel is asked for.
    /// </summary>
    public void WatchAdGetLife_timeOut()
    {
        SetActive(panel_watchAdGetLife, false);
        Outcome()?.Decide(LevelResult.Failed, LevelFailReason.OutOfThrows);
        ShowLevelFailed();
    }

    public void WatchVideoForCurrency()
    {
        if (RewardedAdAvailable())
        {
            var ads = SceneControllers.Ads(World)!;
            ads.OnRewardEarned += GiveCurrencyReward;
            // Brings the figure up to date before the video covers the screen.
            CurrencyRefresh();
            ads.ShowRewardedAd();
        }
        else
        {
            SetActive(panel_adNotAvailable, true);
            LoadRewardedAds();
        }
    }

    /// <summary>
    /// Currency keeps the reward, while AmountWon carries it just until the coins have landed. With
    /// a reward of 100, Currency goes from 500 to 600 and AmountWon from 0 to 100 and back to 0.
    /// </summary>
    public void GiveCurrencyReward()
    {
        var data = GameData.Instance;
        data.AmountWon += data.RewardForVideo;
        data.Currency += data.RewardForVideo;
        PlayCurrencyAnimation();
    }

    public void ShowNotEnoughCashPanel()
    {
        SetActive(panel_notEnoughCash, true);
        SceneControllers.Sound(World)?.PlayOutOfCashSound();
    }

    public void CloseNotEnoughCashPanel() => SetActive(panel_notEnoughCash, false);

    public void ShowAdAfterTime() => ShowInterstitial();

    // ---- collaborators of the result panels ----

    /// <summary>A rewarded video can be shown now; without an advertising controller there is none.</summary>
    internal bool RewardedAdAvailable() => SceneControllers.Ads(World)?.RewardedAdAvailable ?? false;

    internal void LoadRewardedAds() => SceneControllers.Ads(World)?.LoadRewardedAds();

    private void ShowInterstitial() => SceneControllers.Ads(World)?.ShowAd();

    /// <summary>
    /// Zero without a level controller, which reads as no lives left; the other level counters
    /// below use the same fallback.
    /// </summary>
    private int KillerLives() => SceneControllers.Level(World)?.life ?? 0;

    private int KillerEnemiesLeft() => SceneControllers.Level(World)?.totalEnemies ?? 0;

    private int DismountCash() => SceneControllers.Level(World)?.dismountCash ?? 0;

    /// <summary>
    /// Kept in a static field, as VehicleCash is, so it can be read without a level controller.
    /// </summary>
    private static int BoneBreakCash() => hurtStick.boneBreakCash;

    private static int VehicleCash() => HealthScript.vehicleCash;

    /// <summary>
    /// A scene may lack any of these texts, so a missing one is ignored.
    /// </summary>
    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Content = value;
    }
}
