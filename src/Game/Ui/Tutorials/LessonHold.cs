using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Keeps the lessons that freeze the game in flight (the first rope swing, the rope release, the
/// first stunt) apart from everything else that wants the screen. One such lesson holds time at
/// a time; none starts once the stage is decided, over a result panel, over the extra-life offer
/// or while the game is paused; the pause panel opens over a lesson and gives it back as it was;
/// and a result or the offer that opens while a lesson holds ends the lesson first, so the two
/// never stack and the lesson's widget is never left under a panel that takes every tap.
/// </summary>
public sealed class LessonHold
{
    private readonly UIController ui;
    private readonly List<GameObject> hiddenByPause = new(5);
    private GameObject? frozenOverlay;
    private Action? closeFrozen;

    public LessonHold(UIController ui) => this.ui = ui;

    /// <summary>A lesson has frozen the game and waits for its widget.</summary>
    public bool HoldsTime { get; private set; }

    /// <summary>The pause panel is open over the lesson that holds time.</summary>
    public bool PausedOver { get; private set; }

    /// <summary>Whether a freezing lesson may start now.</summary>
    public bool CanBegin()
    {
        if (HoldsTime) return false;
        if (ui.timeManager is { isPaused: true }) return false;
        var data = GameData.Instance;
        if (data.GameOver || data.IsLevelComplete) return false;
        return !ResultOrOfferShown();
    }

    public bool ResultOrOfferShown() =>
        Shown(ui.panel_levelComplete) || Shown(ui.panel_levelFailed) || Shown(ui.panel_levelEndDismount) || Shown(ui.panel_watchAdGetLife);

    /// <summary>
    /// Freezes the game for the lesson on <paramref name="overlay"/>; <paramref name="close"/>
    /// takes the lesson down without giving it, should a result or the offer come first.
    /// </summary>
    public void Freeze(GameObject? overlay, Action close)
    {
        var tm = ui.timeManager;
        if (tm != null)
        {
            tm.timeScaleBeforePause = ui.Clock.TimeScale;
            tm.isPaused = true;
        }
        HoldsTime = true;
        PausedOver = false;
        frozenOverlay = overlay;
        closeFrozen = close;
    }

    /// <summary>
    /// The lesson on <paramref name="overlay"/> was given: time goes on from the speed it had.
    /// Also run outside any lesson (every stunt press), where it resumes all the same.
    /// </summary>
    public void Thaw(GameObject? overlay)
    {
        if (HoldsTime && overlay == frozenOverlay) Forget();
        var tm = ui.timeManager;
        if (tm == null) return;
        tm.isPaused = false;
        ui.Clock.TimeScale = tm.timeScaleBeforePause;
    }

    /// <summary>
    /// The pause button or Escape. Over a frozen lesson the pause panel opens on top with the
    /// lesson put aside, and the second press brings the lesson back, still frozen: true, the
    /// press is handled here. Otherwise the pause runs as always (false), with any lesson overlay
    /// that was up put aside under it and brought back on resume.
    /// </summary>
    public bool TogglePause()
    {
        if (HoldsTime)
        {
            if (!PausedOver)
            {
                PutOverlaysAside();
                SetActive(ui.panel_pause, true);
                PausedOver = true;
            }
            else
            {
                SetActive(ui.panel_pause, false);
                BringOverlaysBack();
                PausedOver = false;
                // The lesson's freeze stands; the speed to resume with is still the one it saved.
                if (ui.timeManager != null) ui.timeManager.isPaused = true;
            }
            return true;
        }
        if (ui.timeManager is { isPaused: true }) BringOverlaysBack();
        else PutOverlaysAside();
        return false;
    }

    /// <summary>A result panel or the offer has opened: a lesson that still holds time ends now, ungiven.</summary>
    public void GiveWay()
    {
        hiddenByPause.Clear();
        if (!HoldsTime) return;
        var close = closeFrozen;
        bool pauseUp = PausedOver;
        Forget();
        close?.Invoke();
        // Under an open pause panel the game stays paused: its RESUME goes on at the lesson's saved speed.
        if (pauseUp) return;
        var tm = ui.timeManager;
        if (tm == null || !tm.isPaused) return;
        tm.isPaused = false;
        // A panel that has set the speed itself (a result resets it to 1) keeps it.
        if (ui.Clock.TimeScale == 0f) ui.Clock.TimeScale = tm.timeScaleBeforePause;
    }

    private void Forget()
    {
        HoldsTime = false;
        PausedOver = false;
        frozenOverlay = null;
        closeFrozen = null;
    }

    private void PutOverlaysAside()
    {
        hiddenByPause.Clear();
        foreach (var overlay in Overlays())
        {
            if (overlay == null || overlay.IsDestroyed || !overlay.ActiveSelf) continue;
            overlay.SetActive(false);
            hiddenByPause.Add(overlay);
        }
    }

    private void BringOverlaysBack()
    {
        foreach (var overlay in hiddenByPause)
            if (!overlay.IsDestroyed) overlay.SetActive(true);
        hiddenByPause.Clear();
    }

    private GameObject?[] Overlays() =>
        [ui.panel_tutorialPower, ui.panel_tutorialDirection, ui.panel_tutorialSwing, ui.panel_tutorialReleaseRope, ui.panel_tutorialStunt];

    private static bool Shown(GameObject? go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(active);
    }
}
