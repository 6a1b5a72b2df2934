using System.Globalization;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The rating prompt: a small card asking for one to five stars. Like a phone's review
/// service it decides for itself whether to appear, and it appears at most once a day; the
/// last time it was shown and the last rating are kept in the profile store.
/// </summary>
public sealed class ReviewPromptCard : IReviewPrompt
{
    public const string LastShownKey = "reviewPromptShownAt";
    public const string RatingKey = "reviewRating";
    public static readonly TimeSpan MinimumGap = TimeSpan.FromDays(1);

    private readonly World _world;
    private readonly IKeyValueStore _store;
    private readonly Func<DateTime> _utcNow;
    private RatingCard? _card;

    public ReviewPromptCard(World world, IKeyValueStore store, Func<DateTime>? utcNow = null)
    {
        _world = world;
        _store = store;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>The card on screen, if any.</summary>
    public RatingCard? Card => _card is { IsDestroyed: false } c ? c : null;

    public void RequestReview(Action<ReviewStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        DateTime now = _utcNow();
        if (Card != null || ShownWithin(now))
        {
            Post(() => completed(ReviewStatus.NotShown));
            return;
        }
        try { _store.SetString(LastShownKey, now.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture)); }
        catch (Exception ex)
        {
            // Without the record, "once a day" cannot be kept: better no prompt than a nagging one.
            Log.Warn($"The rating prompt was not shown: its record could not be saved ({ex.Message}).");
            Post(() => completed(ReviewStatus.Failed));
            return;
        }
        _card = RatingCard.Show(_world, rating =>
        {
            _card = null;
            if (rating > 0)
            {
                try { _store.SetInt(RatingKey, rating); }
                catch (Exception ex) { Log.Warn($"The rating could not be saved ({ex.Message})."); }
            }
            completed(ReviewStatus.Shown);
        });
    }

    private bool ShownWithin(DateTime now)
    {
        var text = _store.GetString(LastShownKey, "");
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var last))
            return false;
        // A clock set back (or a record from the future) counts as shown just now, not as long ago.
        return now.ToUniversalTime() - last.ToUniversalTime() < MinimumGap;
    }

    private void Post(Action action) => _world.Services.MainThread.Post(action);
}

/// <summary>
/// "Enjoying Ragbones?": five stars and "Not now", on the game's own navy card with the HUD's
/// round buttons, like the consent question and the sponsor's card.
/// </summary>
public sealed class RatingCard : Component
{
    public const string Title = "Enjoying Ragbones?";
    public const string Body = "Tap a star to rate the game.";

    private Action<int> _done = null!;
    private bool _answered;

    public Button[] Stars { get; private set; } = [];
    public Button NotNowButton { get; private set; } = null!;

    internal static RatingCard Show(World world, Action<int> done)
    {
        var canvas = Widgets.Canvas(world, "Rating", SponsorCard.SortOrder - 1);
        world.DontDestroyOnLoad(canvas.GameObject);
        var card = canvas.GameObject.AddComponent<RatingCard>(c => c._done = done);
        var root = canvas.Transform;
        Widgets.Panel(root, "Backdrop", new Color(8, 10, 18, 200));
        var frame = Widgets.Panel(root, "Frame", Color.White, HudArt.Card, Anchor.Center, size: new Vector2(1040f, 600f)).Transform;
        Widgets.Text(frame, "Title", Title, 64, Anchor.Top, new Vector2(0f, -60f), new Vector2(960f, 90f), HudArt.TextLight, bold: true);
        Widgets.Text(frame, "Body", Body, 36, Anchor.Top, new Vector2(0f, -146f), new Vector2(960f, 56f), HudArt.TextMuted);
        var stars = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            int rating = i + 1;
            stars[i] = LevelUiLayout.IconButton(frame, $"Star {rating}", HudArt.Round, HudArt.Star, 150f, Anchor.Center,
                new Vector2((i - 2) * 180f, -10f), () => card.Answer(rating), 0.62f);
        }
        card.Stars = stars;
        card.NotNowButton = LevelUiLayout.TextButton(frame, "Not now", "Not now", HudArt.ButtonDark, new Vector2(340f, 104f), Anchor.Bottom,
            new Vector2(0f, 50f), () => card.Answer(0), fontSize: 38);
        return card;
    }

    private void Answer(int rating)
    {
        if (_answered) return;
        _answered = true;
        Destroy(GameObject);
        _done(rating);
    }
}
