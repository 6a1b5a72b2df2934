/*
 * Describes the eight Dismount achievements as data and links each one to its widgets, reward
 * amount and claim count. A row index ties it all together: the goal list, the widget lookup and
 * the two reference lookups must agree on the same order. The claim buttons call a small method
 * per row, which passes its index to the shared claim code in the base panel. While enabled, the
 * panel also listens for currency changes on the game data, and it drops that listener when
 * disabled.
 */
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The Dismount achievements: eight rows for head, spine, arm, leg and limb breaks, time in the
/// air, flips and score. It follows the currency while shown, and a claim clears the badge
/// flag that the body segments raise.
/// </summary>
public sealed class DismountAchievementsManager : AchievementPanel
{
    /// <summary>
    /// Set when a panel wakes and cleared when that same panel is destroyed, so it is null before
    /// the first panel has woken.
    /// </summary>
    public static DismountAchievementsManager? Instance;

    /// <summary>
    /// The widgets are given from outside before the panel wakes. They may be null, and the row
    /// lookup passes a null on instead of failing.
    /// </summary>
    public Button? headBreakBtn, spineBtn, armsBtn, legsBtn, limbBreakBtn, airTimeBtn, flipsBtn, scoreBtn;
    public Text? headBreak, spine, arms, legs, limbBreak, airTime, flips, score;
    public Text? statmentHeadBreak, statmentSpine, statmentArms, statmentLegs, statmentLimbBreak, statmentAirTime, statmentFlips, statmentScore;
    public Text? totalHeadBreak, totalSpine, totalArms, totalLegs, totalLimbBreak, totalAirTime, totalFlips, totalScore;
    /// <summary>
    /// The object hidden on closing, which is the whole page and not just this panel's list.
    /// </summary>
    public GameObject? AchievementPannel;

    /// <summary>
    /// The goal list spells out the same key strings itself, so changing a field here does not
    /// change the key a goal uses.
    /// </summary>
    public string pref_headBreak = "pref_headBreak", pref_spine = "pref_spine", pref_arms = "pref_arms", pref_legs = "pref_legs",
        pref_limbBreak = "pref_limbBreak", pref_airTime = "pref_airTime", pref_flips = "pref_flips", pref_score = "pref_score";
    /// <summary>
    /// The reward on each row's claim button, starting at 100 and reached by row index through the
    /// amount lookup.
    /// </summary>
    public int _claimHeadBreak = 100, _claimSpine = 100, _claimArms = 100, _claimLegs = 100,
        _claimLimbBreak = 100, _claimAirTime = 100, _claimFlips = 100, _claimScore = 100;
    public string pref_claimHeadBreak = "pref_claimHeadBreak", pref_claimSpine = "pref_claimSpine", pref_claimArms = "pref_claimArms",
        pref_claimLegs = "pref_claimLegs", pref_claimLimbBreak = "pref_claimLimbBreak", pref_claimAirTime = "pref_claimAirTime",
        pref_claimFlips = "pref_claimFlips", pref_claimScore = "pref_claimScore";
    /// <summary>
    /// One count per row, reached by row index through the claims lookup.
    /// </summary>
    public int fb_headBreak, fb_spine, fb_arms, fb_legs, fb_limbBreak, fb_airTime, fb_flips, fb_score;
    public int _dismoutReward = 500;
    public string achievemetTutorial = "tutorial";

    /// <summary>Row indexes, in the order of the rows' fields.</summary>
    public const int Head = 0, Spine = 1, Arms = 2, Legs = 3, Limbs = 4, AirTimeRow = 5, FlipsRow = 6, ScoreRow = 7;

    /// <summary>
    /// The position in this list is the row index, so a new goal needs a matching constant, widgets
    /// and cases in the lookups. The list is static so that missing targets can be written when a
    /// profile starts, before a panel exists. Air time is written out in full because its values
    /// are stored as floats and need casts; with a base target of 30, a new profile starts at 30
    /// seconds. Each sentence is built from the target, so 10 flips reads "Make 10 flips".
    /// </summary>
    public static readonly IReadOnlyList<AchievementGoal> AllGoals =
    [
        AchievementGoal.Counter("head", "'HeadBreak", "pref_headBreak", "pref_claimHeadBreak", GameData.pref_headBreakTotal, 10, 10,
            d => d.HeadBreakAchiev, (d, v) => d.HeadBreakAchiev = v, d => d.HeadBreakTotal, (d, v) => d.HeadBreakTotal = v,
            t => "Break head bones " + t + " time"),
        AchievementGoal.Counter("spine", "SpineBreak", "pref_spine", "pref_claimSpine", GameData.pref_spineBReakTotal, 10, 10,
            d => d.SpineBReakAchiev, (d, v) => d.SpineBReakAchiev = v, d => d.SpineBReakTotal, (d, v) => d.SpineBReakTotal = v,
            t => "Break spine bones " + t + " time"),
        AchievementGoal.Counter("arms", "ArmsBReak", "pref_arms", "pref_claimArms", GameData.pref_armBreakTotal, 20, 10,
            d => d.ArmBreakAchiev, (d, v) => d.ArmBreakAchiev = v, d => d.ArmsBreakTotal, (d, v) => d.ArmsBreakTotal = v,
            t => "Break arms bones " + t + " time"),
        AchievementGoal.Counter("legs", "LegsBreak", "pref_legs", "pref_claimLegs", GameData.pref_legsBreakTotal, 20, 10,
            d => d.LegsBreakAchiev, (d, v) => d.LegsBreakAchiev = v, d => d.LegsBreakTotal, (d, v) => d.LegsBreakTotal = v,
            t => "Break legs bones " + t + " time"),
        AchievementGoal.Counter("limbs", "LimbsBreak", "pref_limbBreak", "pref_claimLimbBreak", GameData.pref_limpsBreakTotal, 50, 50,
            d => d.LimpsBreakAchiev, (d, v) => d.LimpsBreakAchiev = v, d => d.LimbsBreakTotal, (d, v) => d.LimbsBreakTotal = v,
            t => "Break limbs bones " + t + " time"),
        new AchievementGoal
        {
            Row = "air time",
            AnalyticsName = "AirTime",
            FlagKey = "pref_airTime",
            AmountKey = "pref_claimAirTime",
            TargetKey = GameData.pref_airTimeTotal,
            BaseTarget = 30.0,
            Step = 30.0,
            Progress = d => d.AirTimeAchiev,
            SetProgress = (d, v) => d.AirTimeAchiev = (float)v,
            Target = d => d.AirTimeTotal,
            SetTarget = (d, v) => d.AirTimeTotal = (float)v,
            Sentence = t => "Achieve airtime " + t + " Seconds ",
            WholeProgress = true,
        },
        AchievementGoal.Counter("flips", "Flips", "pref_flips", "pref_claimFlips", GameData.pref_flipsTotal, 10, 10,
            d => d.FlipsAchiev, (d, v) => d.FlipsAchiev = v, d => d.FlipsTotal, (d, v) => d.FlipsTotal = v,
            t => "Make " + t + " flips"),
        AchievementGoal.Counter("score", "Score", "pref_score", "pref_claimScore", GameData.pref_scoreTotal, 3000, 3000,
            d => d.ScoreAchiev, (d, v) => d.ScoreAchiev = v, d => d.ScoreTotal, (d, v) => d.ScoreTotal = v,
            t => "Score " + t + " points"),
    ];

    public override AchievementPanelKind Kind => AchievementPanelKind.Dismount;
    public override IReadOnlyList<AchievementGoal> Goals => AllGoals;

    /// <summary>
    /// Holds the game data object that was subscribed to, so the listener is removed from that same
    /// object even if the current instance has changed since.
    /// </summary>
    private GameData? subscribed;

    protected override void Awake()
    {
        // The newest panel is the one the scene uses; one left over in this world goes.
        if (Instance != null && Instance != this && SceneControllers.LivesIn(Instance, World)) Destroy(Instance.GameObject);
        // A panel from another world is not destroyed above, but it still loses its place here.
        Instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        // The check matters when a newer panel has taken over: destroying the old one must not
        // clear the reference to the new one.
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        subscribed = GameData.Instance;
        // Each enable adds one listener and each disable removes it. Without that pairing,
        // switching tabs back and forth would run the count-up several times for one change.
        subscribed.OnCurrencyChanage += RefreshCurrency;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Null when the panel was never enabled or has already let go, in which case there is
        // nothing to remove.
        if (subscribed != null) subscribed.OnCurrencyChanage -= RefreshCurrency;
        subscribed = null;
    }

    /// <summary>
    /// Called on each currency change while the panel is enabled; it passes the current game data
    /// to the base panel, which counts the figure up.
    /// </summary>
    public void RefreshCurrency() => CountCurrencyUp(GameData.Instance);

    /// <summary>
    /// The row methods take no arguments so that they can be bound directly to the claim buttons.
    /// Each one only picks the index.
    /// </summary>
    public void HeadAchievemet() => Claim(Head);
    public void SpineAchievemet() => Claim(Spine);
    public void ArmsAchievemet() => Claim(Arms);
    public void LegsAchievemet() => Claim(Legs);
    public void LimbsAchievemet() => Claim(Limbs);
    public void AirTimeAchievemet() => Claim(AirTimeRow);
    public void FlipsAchievemet() => Claim(FlipsRow);
    public void ScoreAchievement() => Claim(ScoreRow);

    /// <summary>Bound to the close button: the page goes and the interface's achievements button is back.</summary>
    public void CloseAchivementsPannel()
    {
        // Where there is no interface or no such button, this step is skipped and the page is
        // still hidden.
        SceneControllers.Interface(World)?.btn_Achivemts?.GameObject.SetActive(true);
        AchievementPannel?.SetActive(false);
    }

    /// <summary>
    /// The flag is one static value for the whole game, so a claim on any row clears it and the row
    /// index is not used.
    /// </summary>
    protected override void OnClaimed(int row) => UIController.AchievemnetCheck = false;

    /// <summary>
    /// Gathers a row's widgets by index. The last value is the row's own object, found as the
    /// parent of its claim button, and it is null when the button is. An index outside 0 to 6 gives
    /// the score row.
    /// </summary>
    protected override RowWidgets Widgets(int row) => row switch
    {
        Head => new(headBreakBtn, headBreak, statmentHeadBreak, totalHeadBreak, headBreakBtn?.Transform.Parent),
        Spine => new(spineBtn, spine, statmentSpine, totalSpine, spineBtn?.Transform.Parent),
        Arms => new(armsBtn, arms, statmentArms, totalArms, armsBtn?.Transform.Parent),
        // The legs row is moved by its progress label's parent.
        Legs => new(legsBtn, legs, statmentLegs, totalLegs, legs?.Transform.Parent),
        Limbs => new(limbBreakBtn, limbBreak, statmentLimbBreak, totalLimbBreak, limbBreakBtn?.Transform.Parent),
        AirTimeRow => new(airTimeBtn, airTime, statmentAirTime, totalAirTime, airTimeBtn?.Transform.Parent),
        FlipsRow => new(flipsBtn, flips, statmentFlips, totalFlips, flipsBtn?.Transform.Parent),
        _ => new(scoreBtn, score, statmentScore, totalScore, scoreBtn?.Transform.Parent),
    };

    /// <summary>
    /// Returns a reference, so the caller can read the amount and also write a new one straight
    /// into the field. Amount(2), for example, stands for the arms field itself and not a copy. An
    /// index outside 0 to 6 falls to score.
    /// </summary>
    protected override ref int Amount(int row)
    {
        switch (row)
        {
            case Head: return ref _claimHeadBreak;
            case Spine: return ref _claimSpine;
            case Arms: return ref _claimArms;
            case Legs: return ref _claimLegs;
            case Limbs: return ref _claimLimbBreak;
            case AirTimeRow: return ref _claimAirTime;
            case FlipsRow: return ref _claimFlips;
            default: return ref _claimScore;
        }
    }

    /// <summary>
    /// Works like the amount lookup but for the claim counts, so adding one to the result raises
    /// the field. Its cases must keep the same order as the row constants, or a claim would be
    /// counted on another row.
    /// </summary>
    protected override ref int Claims(int row)
    {
        switch (row)
        {
            case Head: return ref fb_headBreak;
            case Spine: return ref fb_spine;
            case Arms: return ref fb_arms;
            case Legs: return ref fb_legs;
            case Limbs: return ref fb_limbBreak;
            case AirTimeRow: return ref fb_airTime;
            case FlipsRow: return ref fb_flips;
            default: return ref fb_score;
        }
    }
}
