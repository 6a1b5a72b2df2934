using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Asks once, on the first start, whether sponsors may show ads, and keeps the answer in the
/// profile store. Declining is a real choice: the game runs on with no ads at all.
/// </summary>
public sealed class StoredConsentPrompt : IConsentPrompt, IConsentChoice
{
    /// <summary>1 = the player accepted ads, 0 = declined; missing = not asked yet.</summary>
    public const string ConsentKey = "adConsent";

    private readonly World _world;
    private readonly IKeyValueStore _store;
    private readonly List<Action<string?>> _waiting = new();
    private ConsentCard? _card;

    public StoredConsentPrompt(World world, IKeyValueStore store)
    {
        _world = world;
        _store = store;
    }

    /// <summary>Required until the player has answered; Obtained once they have, whichever way.</summary>
    public ConsentStatus Status => _store.HasKey(ConsentKey) ? ConsentStatus.Obtained : ConsentStatus.Required;

    public bool CanRequestAds => _store.GetInt(ConsentKey, 0) == 1;

    /// <summary>The card on screen while the player has not answered.</summary>
    public ConsentCard? Card => _card is { IsDestroyed: false } c ? c : null;

    public void Gather(Action<string?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        _waiting.Add(completed);
        if (Status == ConsentStatus.Obtained)
        {
            // Answered in an earlier run: nothing to show, answer on the next frame.
            After(() => Complete(null));
            return;
        }
        _card ??= ConsentCard.Show(_world, Answer);
    }

    /// <summary>
    /// The answer given in the settings: kept under the same key as the first start's, and it
    /// answers the first-start question too if that is still on screen.
    /// </summary>
    public void Choose(bool accepted)
    {
        if (Card is { } card) card.Destroy(card.GameObject);
        Answer(accepted);
    }

    private void Answer(bool accepted)
    {
        _card = null;
        string? error = null;
        try { _store.SetInt(ConsentKey, accepted ? 1 : 0); }
        catch (Exception ex) { error = $"the answer could not be saved ({ex.Message})"; }
        Complete(error);
    }

    private void Complete(string? error)
    {
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var done in waiting) done(error);
    }

    private void After(Action action) => _world.Services.MainThread.Post(action);
}

/// <summary>The first-start question about ads: two answers, nothing else can be pressed meanwhile.</summary>
public sealed class ConsentCard : Component
{
    private Action<bool> _answer = null!;
    private bool _answered;

    public Button AcceptButton { get; private set; } = null!;
    public Button DeclineButton { get; private set; } = null!;

    internal static ConsentCard Show(World world, Action<bool> answer)
    {
        var canvas = Widgets.Canvas(world, "Consent", SponsorCard.SortOrder + 1);
        world.DontDestroyOnLoad(canvas.GameObject);
        var card = canvas.GameObject.AddComponent<ConsentCard>(c => c._answer = answer);
        var root = canvas.Transform;
        Widgets.Panel(root, "Backdrop", new Color(8, 10, 18, 220));
        // The game's own card: navy, rounded, a white bold title and the HUD's coloured buttons.
        var frame = Widgets.Panel(root, "Frame", Color.White, HudArt.Card, Anchor.Center, size: new Vector2(1100f, 640f)).Transform;
        Widgets.Text(frame, "Title", "Ads in Ragbones", 64, Anchor.Top, new Vector2(0f, -70f), new Vector2(1000f, 90f), HudArt.TextLight, bold: true);
        var body = Widgets.Text(frame, "Body",
            "Ragbones is free to play. Sponsors pay for it by showing a short card now and then, and you can watch one for coins or unlocks.\n\n"
            + "May we show sponsor ads? If you say no, the game plays the same, just without ads and without ad rewards.",
            34, Anchor.Center, new Vector2(0f, 20f), new Vector2(960f, 300f), HudArt.TextMuted, Alignment.MiddleCenter);
        body.Wrap = true;
        card.AcceptButton = CardButton(frame, "Accept", "Yes, show ads", HudArt.ButtonGreen, 230f, () => card.Answer(true));
        card.DeclineButton = CardButton(frame, "Decline", "No thanks", HudArt.ButtonRed, -230f, () => card.Answer(false));
        return card;
    }

    private static Button CardButton(Transform frame, string name, string caption, Sprite face, float x, Action onClick)
    {
        var button = Widgets.Button(frame, name, caption, onClick, face, Anchor.Bottom, new Vector2(x, 60f), new Vector2(400f, 110f), Color.White, 38);
        var label = button.GetComponentInChildren<Text>();
        if (label != null)
        {
            label.Color = HudArt.TextLight;
            label.Bold = true;
        }
        return button;
    }

    private void Answer(bool accepted)
    {
        if (_answered) return;
        _answered = true;
        Destroy(GameObject);
        _answer(accepted);
    }
}
