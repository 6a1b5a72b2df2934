using System.Globalization;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// What the two achievement panels share: showing each row against its target, marking the
/// complete rows (green, shaking, moved to the top), and the claim that pays the reward, raises
/// the target and starts the count again. A claim is one change of the store: the coins, the
/// raised target, the cleared progress, the new reward amount and the claimed flag are stored
/// together or not at all, so a claim cut short by a crash leaves the row as it was, never
/// half claimed and never stuck.
/// </summary>
public abstract class AchievementPanel : Component
{
    /// <summary>The panel's currency figure.</summary>
    public Text? mainText;
    /// <summary>The scrolling list of rows (layout only).</summary>
    public RectTransform? contentTransform;
    public ScrollRect? scrollRect;
    /// <summary>Where the coins of a claim fly to; the owning screen's own target when absent.</summary>
    public RectTransform? coinTarget;
    /// <summary>The bar under each row's sentence, filled with progress over target; optional.</summary>
    public Image?[] progressBars = [];

    public static readonly Color CompleteColour = HudArt.Win;
    public static readonly Color OpenColour = Color.White;

    public abstract AchievementPanelKind Kind { get; }
    public abstract IReadOnlyList<AchievementGoal> Goals { get; }

    /// <summary>The widgets of one row, as the layout filled the panel's fields.</summary>
    protected readonly record struct RowWidgets(Button? Claim, Text? Progress, Text? Statement, Text? Total, Transform? Moved);

    protected abstract RowWidgets Widgets(int row);
    /// <summary>The row's reward amount field.</summary>
    protected abstract ref int Amount(int row);
    /// <summary>The row's claims since the panel was created, for analytics.</summary>
    protected abstract ref int Claims(int row);

    private ShakeTween?[] shakes = [];
    private Vector2[] rests = [];
    private int[] layoutOrder = [];
    private int[] layoutRank = [];
    private Tween? currencyTween;

    protected override void Awake()
    {
        int n = Goals.Count;
        shakes = new ShakeTween?[n];
        rests = new Vector2[n];
        layoutOrder = new int[n];
        for (int i = 0; i < n; i++) layoutOrder[i] = Widgets(i).Moved?.GetSiblingIndex() ?? -1;
        layoutRank = Enumerable.Range(0, n).Where(i => layoutOrder[i] >= 0).OrderBy(i => layoutOrder[i]).ToArray();
    }

    // ---- show ----

    protected override void OnEnable()
    {
        var data = GameData.Instance;
        ShowCurrencyAtOnce(data);
        for (int i = 0; i < Goals.Count; i++) ShowCounts(i, data);
        FinishStaleClaims(data);
        AchievementsManagment();
        for (int i = 0; i < Goals.Count; i++) SetText(Widgets(i).Statement, Goals[i].ShownSentence(data));
        StoreFirstAmounts(data);
        for (int i = 0; i < Goals.Count; i++)
        {
            Amount(i) = data.Store.GetInt(Goals[i].AmountKey, Amount(i));
            ShowAmount(i);
        }
        if (contentTransform != null) contentTransform.AnchoredPosition = new Vector2(contentTransform.AnchoredPosition.X, 0f);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < shakes.Length; i++) StopShake(i);
        currencyTween?.Kill();
        currencyTween = null;
    }

    /// <summary>
    /// Marks the rows whose progress has reached the target: the claim opens, the figure turns
    /// green, the button shakes and the row goes to the top. The others are put back in their
    /// laid-out order, closed and still, so the list never drifts from show to show.
    /// </summary>
    public void AchievementsManagment()
    {
        var data = GameData.Instance;
        RestoreLayoutOrder();
        for (int i = 0; i < Goals.Count; i++)
        {
            var w = Widgets(i);
            bool complete = Goals[i].Complete(data);
            if (w.Claim != null) w.Claim.Interactable = complete;
            if (w.Progress != null) w.Progress.Color = complete ? CompleteColour : OpenColour;
            if (complete)
            {
                w.Moved?.SetAsFirstSibling();
                StartShake(i);
            }
            else StopShake(i);
        }
    }

    /// <summary>True when the row's claim is open: its target is reached.</summary>
    public bool Claimable(int row) => Goals[row].Complete(GameData.Instance);

    /// <summary>True while the row's claim button shakes.</summary>
    public bool Shaking(int row) => row < shakes.Length && shakes[row] is { IsActive: true };

    private void RestoreLayoutOrder()
    {
        // Lowest laid-out index first, so each row lands back where it was recorded.
        foreach (int i in layoutRank)
            Widgets(i).Moved?.SetSiblingIndex(layoutOrder[i]);
    }

    /// <summary>
    /// A claimed flag that reads 1 was left by a claim that never finished (a build that stored
    /// the claim step by step, killed part way). Its coins may or may not have been paid; the
    /// row is opened again and judged by its progress alone, so it can never stay locked.
    /// </summary>
    private void FinishStaleClaims(GameData data)
    {
        foreach (var goal in Goals)
        {
            if (data.Store.GetInt(goal.FlagKey, 0) != 1) continue;
            Log.Warn($"The achievement \"{goal.Row}\" was left half claimed by an earlier run; its claim is open again as its progress allows.");
            data.Store.SetInt(goal.FlagKey, 0);
        }
    }

    private void StoreFirstAmounts(GameData data)
    {
        if (data.Store.HasKey(Goals[^1].AmountKey) && data.Store.HasKey(Goals[0].AmountKey)) return;
        data.Store.Atomically(() =>
        {
            foreach (var goal in Goals)
                if (!data.Store.HasKey(goal.AmountKey)) data.Store.SetInt(goal.AmountKey, AchievementGoal.FirstAmount);
        });
    }

    // ---- claim ----

    /// <summary>
    /// Claims a row: pays its reward, raises its target by its step, sets its progress back to 0
    /// and raises its reward amount. The first claim of a row (target still at its base) pays
    /// the amount and then raises it; every later one raises it first and pays the raised amount.
    /// A row whose target is not reached pays nothing.
    /// </summary>
    protected void Claim(int row)
    {
        var data = GameData.Instance;
        var goal = Goals[row];
        if (!goal.Complete(data))
        {
            Log.Info($"The achievement \"{goal.Row}\" is not complete ({goal.ProgressText(data)} {goal.TargetText(data)}); nothing to claim.");
            return;
        }
        int amount = Amount(row);
        bool firstTarget = goal.Target(data) == goal.BaseTarget;
        int paid = firstTarget ? amount : amount + AchievementGoal.AmountStep;
        int next = amount + AchievementGoal.AmountStep;
        double target = goal.Target(data) + goal.Step;
        var kind = Kind;
        int currencyBefore = data.Currency;
        double targetBefore = goal.Target(data), progressBefore = goal.Progress(data);
        try
        {
            data.Store.Atomically(() =>
            {
                data.Currency += paid;
                data.Store.SetInt(goal.FlagKey, 1);
                goal.SetTarget(data, target);
                goal.SetProgress(data, 0);
                data.Store.SetInt(goal.AmountKey, next);
                data.Store.SetInt(goal.FlagKey, 0);
                AchievementBadge.Forget(data, kind, row);
            });
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Data.Common.DbException)
        {
            // The store kept none of it; the record is put back to match, so no later write
            // stores coins that were never claimed. The row stays open for another try.
            Log.Error($"The claim of the achievement \"{goal.Row}\" could not be stored ({e.Message}); nothing was paid.");
            Restore(data, () =>
            {
                data.Currency = currencyBefore;
                goal.SetTarget(data, targetBefore);
                goal.SetProgress(data, progressBefore);
            });
            return;
        }
        Amount(row) = next;

        var w = Widgets(row);
        if (w.Claim != null) w.Claim.Interactable = false;
        StopShake(row);
        ShowCounts(row, data);
        if (w.Progress != null) w.Progress.Color = OpenColour;
        AchievementCoins.Fly(World, coinTarget);
        SetText(w.Statement, goal.ClaimedSentence(data));
        ShowAmount(row);
        CountCurrencyUp(data);
        OnClaimed(row);
        Claims(row)++;
        World.FindObjectOfType<AnalyticsReporter>()?.AchievementClaimed(goal.AnalyticsName, Claims(row));
    }

    private static void Restore(GameData data, Action putBack)
    {
        try { data.Store.Atomically(putBack); }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Data.Common.DbException)
        {
            // The store refuses even that; the record still holds the values put back.
            Log.Error($"The profile could not be written after a failed claim: {e.Message}");
        }
    }

    /// <summary>What one panel does beyond the shared claim.</summary>
    protected virtual void OnClaimed(int row) { }

    // ---- labels ----

    private void ShowCounts(int row, GameData data)
    {
        var goal = Goals[row];
        var w = Widgets(row);
        SetText(w.Progress, goal.ProgressText(data));
        SetText(w.Total, goal.TargetText(data));
        if (row < progressBars.Length && progressBars[row] is { } bar)
        {
            double target = goal.Target(data);
            bar.FillAmount = target <= 0 ? 1f : (float)Math.Clamp(goal.Progress(data) / target, 0.0, 1.0);
        }
    }

    private void ShowAmount(int row)
    {
        var label = Widgets(row).Claim?.Transform is { ChildCount: > 0 } t ? t.GetChild(0).GameObject.GetComponent<Text>() : null;
        SetText(label, Amount(row).ToString(CultureInfo.InvariantCulture));
    }

    protected void ShowCurrencyAtOnce(GameData data)
    {
        currencyTween?.Kill();
        currencyTween = null;
        SetText(mainText, data.Currency.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Counts the figure from what it shows up to the currency over a second of real time, so it runs in slow motion or paused.</summary>
    protected void CountCurrencyUp(GameData data)
    {
        if (mainText == null) return;
        int from = int.TryParse(mainText.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : data.Currency;
        int to = data.Currency;
        currencyTween?.Kill();
        var label = mainText;
        currencyTween = World.Tweens.Float(this, from, to, 1f, v => label.Content = ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture)).SetRealtime();
    }

    // ---- shake ----

    private void StartShake(int row)
    {
        if (shakes[row] is { IsActive: true }) return;
        var rect = Widgets(row).Claim?.RectTransform;
        if (rect == null) return;
        rests[row] = rect.AnchoredPosition;
        shakes[row] = World.Tweens.ShakeVector(rect, () => new Vector3(rect.AnchoredPosition, 0f), p => rect.AnchoredPosition = new Vector2(p.X, p.Y),
                1f, new Vector2(20f, 0f), vibrato: 10, randomness: 90f, fadeOut: false)
            .SetLoops(-1)
            .SetRealtime();
    }

    private void StopShake(int row)
    {
        if (row >= shakes.Length || shakes[row] is not { } shake) return;
        shakes[row] = null;
        shake.Kill();
        var rect = Widgets(row).Claim?.RectTransform;
        if (rect != null && !rect.GameObject.IsDestroyed) rect.AnchoredPosition = rests[row];
    }

    protected static void SetText(Text? label, string text)
    {
        if (label != null) label.Content = text;
    }
}
