using Ragbones.Engine;

namespace Ragbones.Game;

// The result panels: completion and failure, the coin animation that pays the earnings into
// the currency figure, the next-stage and skip buttons, and the Killer continue and extra life.
public sealed partial class UIController
{
    public GameObject? panel_levelComplete;
    public GameObject? panel_levelFailed;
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
    public RectTransform[] currencyForAnimation = [];
    public RectTransform? targetForCurrencyAnimation;
    public RectTransform? temp_targetForCurrencyAnimation;

    public void ShowLevelComplete() { }

    public void ShowLevelFailed() { }

    public void PlayCurrencyAnimation(RectTransform? target = null) { }

    public void NextLevel() { }

    public void SkipLevel() { }

    public void SkipLevleByAd() => SkipLevel();

    public void ShowKillerModeContinueLevelPanel() { }

    public void KillerContinueLevel() { }

    public void ShowKillerLevelWatchAdGetLife() { }

    public void WatchAdGetLife_timeOut() { }

    public void WatchVideoForCurrency() { }

    public void GiveCurrencyReward() { }

    public void ShowNotEnoughCashPanel() { }

    public void CloseNotEnoughCashPanel() { if (panel_notEnoughCash != null) panel_notEnoughCash.SetActive(false); }

    public void ShowAdAfterTime() { }
}
