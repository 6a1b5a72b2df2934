using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Asks the platform's review service for its rating prompt; whether it appears is the
/// service's call. One handler serves the whole run; one placed in a later scene removes itself.
/// </summary>
public sealed class ReviewHandler : Component
{
    public static ReviewHandler? Instance { get; private set; }

    /// <summary>The review service, taken afresh for each request.</summary>
    private IReviewPrompt? _reviewManager;
    /// <summary>The request in progress and, once it completes, the service's answer; none between requests.</summary>
    private ReviewTicket? _playReviewInfo;

    /// <summary>True while a request waits for the service.</summary>
    public bool Requesting => _playReviewInfo is { Answer: null };

    protected override void Awake()
    {
        if (SceneControllers.ClaimPersistent(this, Instance)) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts a review request and returns at once.</summary>
    public void ShowReview()
    {
        if (ReplayGuard.Active) return;
        StartRoutine(RequestReviews());
    }

    /// <summary>Longest wait, in real seconds, for the won stage's result panel before asking anyway.</summary>
    public float resultPanelWait = 10f;
    /// <summary>Real seconds the result panel shows alone first, so its coins fly before the question.</summary>
    public float afterResultPanel = 1.5f;

    private IEnumerator<Wait> RequestReviews()
    {
        // Asked for the moment a stage is won: the question waits for the result panel, so it never
        // covers the winning throw, and is dropped if the player has left the stage by then.
        if (SceneControllers.Interface(World) is { } ui)
        {
            float deadline = Clock.UnscaledTime + resultPanelWait;
            yield return Wait.Until(() => ui.IsDestroyed || ResultShown(ui) || Clock.UnscaledTime >= deadline);
            if (ui.IsDestroyed) yield break;
            yield return Wait.ForSecondsRealtime(afterResultPanel);
            if (ui.IsDestroyed) yield break;
        }
        _reviewManager = World.Services.Get<IReviewPrompt>();
        if (_reviewManager == null) yield break;
        var ticket = new ReviewTicket();
        _playReviewInfo = ticket;
        _reviewManager.RequestReview(status => ticket.Answer = status);
        yield return Wait.Until(() => ticket.Answer != null);
        // Shown, not shown or failed, the outcome is the platform's business: a failed request
        // shows nothing, says nothing and is not tried again.
        _playReviewInfo = null;
    }

    private static bool ResultShown(UIController ui) =>
        Shown(ui.panel_levelComplete) || Shown(ui.panel_levelEndDismount) || Shown(ui.panel_tutorialComplete);

    private static bool Shown(GameObject? panel) => panel != null && panel.ActiveInHierarchy;

        private sealed class ReviewTicket
    {
        public ReviewStatus? Answer;
    }
}
