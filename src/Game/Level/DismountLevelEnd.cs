using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The Dismount result panel's tally: the score and the cash broken into their parts, filled
/// once when the panel is first shown (the result panel has already paid the run's cash).
/// </summary>
public sealed class DismountLevelEnd : Component
{
    public Text? txt_scoreNumbers;
    public Text? txt_scoreTotal;
    /// <summary>Captions of the cash lines, one per part the run paid.</summary>
    public Text? txt_cashCaptions;
    /// <summary>The cash the run paid, one line per part: crack cash, bone points, and on a win the breaks and the vehicle.</summary>
    public Text? txt_cashNumbers;
    public Text? txt_vehicleNumber;
    public Text? txt_cashTotal;
    public Button? btn_next;
    public Button? btn_replay;
    public Button? btn_skip;
    public GameObject? levelCompleteTitle;
    public GameObject? levelFailTitle;
    public static int boneBreakScore;
    public static int vehicleBreakingScore;
    public int totalCash;

    private bool filled;

    protected override void OnEnable()
    {
        if (filled) return;
        filled = true;
        Fill();
    }

    private void Fill()
    {
        var data = GameData.Instance;
        var gm = GameManager.Instance;
        var ui = UIController.Instance;
        var inv = CultureInfo.InvariantCulture;

        boneBreakScore = hurtStick.boneBeaking;
        vehicleBreakingScore = HealthScript.vehicleBreaking;
        int vehicleCash = HealthScript.vehicleCash;

        float air = gm?.totalTimeInAir ?? 0f;
        int flips = gm?.totalFlips ?? 0;
        int airPart = (int)(air * data.DismountAirTimeScore);
        int flipPart = flips * data.DismountFlipScore;
        int damagePart = boneBreakScore * data.dismountBoneDamage + vehicleBreakingScore * data.dismountVehicleDamage;
        SetText(txt_scoreNumbers, airPart.ToString(inv) + "\n" + flipPart.ToString(inv) + "\n " + damagePart.ToString(inv));
        // The "#" pattern: digits only, so a score of 0 shows nothing.
        SetText(txt_scoreTotal, (gm?.dismountScore ?? 0).ToString("#", inv));
        // The lines are the ones the result panel paid, so they add up to the currency won.
        var paid = gm?.outcome.Paid ?? LevelEarnings.Empty;
        SetText(txt_vehicleNumber, vehicleCash.ToString(inv));
        SetText(txt_cashCaptions, paid.Captions);
        SetText(txt_cashNumbers, paid.Amounts);
        totalCash = paid.Total;
        string won = data.AmountWon.ToString(inv);
        SetText(txt_cashTotal, won);
        if (ui != null) SetText(ui.txt_rewardOnWin, won);

        if (gm is { freeTrial: true })
        {
            if (btn_next != null) btn_next.Interactable = false;
            if (btn_replay != null) btn_replay.Interactable = false;
        }
        if (data.WasLastLevelFailed)
        {
            btn_next?.GameObject.SetActive(false);
            levelCompleteTitle?.SetActive(false);
            levelFailTitle?.SetActive(true);
        }
        if (data.ScoreAchiev <= data.ScoreTotal) data.ScoreAchiev += gm?.dismountScore ?? 0;
        AchievementProgress.DismountRunEnded(data, air, flips);
        btn_skip?.GameObject.SetActive(data.LevelFailedCounter > 2 && data.WasLastLevelFailed);
        ui?.PlayCurrencyAnimation();
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.Content = text;
    }
}
