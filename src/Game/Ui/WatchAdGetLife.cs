using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The Killer extra-life offer: a countdown bar that fails the stage when it runs out, the button
/// that asks for a video, and the one that turns the offer down.
/// </summary>
public sealed class WatchAdGetLife : Component
{
    public float totalTime = 4f;
    public Image? fillBar;
    public Text? txt_countDown;

    private Tween? fillTween;

    protected override void OnEnable()
    {
        if (fillBar == null) return;
        fillBar.FillAmount = 0f;
        if (txt_countDown != null) txt_countDown.Content = totalTime.ToString(CultureInfo.InvariantCulture);
        fillTween?.Kill();
        // Real time: the offer may open during a kill's slow motion or over a frozen game, and must still run out.
        fillTween = fillBar.TweenFill(1f, totalTime).SetEase(Ease.Linear).SetRealtime().OnUpdate(ChangeCountDown).OnComplete(TimeComplete);
    }

    // The countdown is real time, so a player who switched away would come back to a stage failed
    // behind their back: it holds while the window is away and goes on when it returns.
    protected override void Update()
    {
        if (fillTween == null) return;
        if (!World.Input.HasFocus) fillTween.Pause();
        else if (!fillTween.IsPlaying) fillTween.Play();
    }

    protected override void OnDisable()
    {
        fillTween?.Kill();
        fillTween = null;
    }

    public void WatchAd()
    {
        StopCountDown();
        var ui = SceneControllers.Interface(World);
        if (ui == null) return;
        if (!ui.RewardedAdAvailable())
        {
            if (ui.panel_adNotAvailable != null) ui.panel_adNotAvailable.SetActive(true);
            ui.WatchAdGetLife_timeOut();
            ui.LoadRewardedAds();
            return;
        }
        var ads = SceneControllers.Ads(World)!;
        var level = SceneControllers.Level(World);
        // The handler is in place before the video can finish.
        if (level != null) ads.OnRewardEarned += level.GiveExtraLife;
        ads.ShowRewardedAd();
    }

    /// <summary>The player turns the offer down: the stage fails now, as when the countdown runs out.</summary>
    public void NoThanks()
    {
        StopCountDown();
        SceneControllers.Interface(World)?.WatchAdGetLife_timeOut();
    }

    public void TimeComplete() => SceneControllers.Interface(World)?.WatchAdGetLife_timeOut();

    public void ChangeCountDown()
    {
        if (fillBar == null || txt_countDown == null) return;
        float left = (totalTime + 1f) * (1f - fillBar.FillAmount);
        txt_countDown.Content = left.ToString("0", CultureInfo.InvariantCulture);
    }

    private void StopCountDown()
    {
        fillTween?.Kill();
        fillTween = null;
    }
}
