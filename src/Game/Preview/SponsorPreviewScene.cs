using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Shows the full-screen cards of the services one after another, for checking them by eye
/// and by screenshot: the consent question (first two seconds), an interstitial (the next
/// two), a rewarded card (the next two) and the rating question (after six). It uses a
/// scratch store, so it never answers the player's real consent or rating question.
/// </summary>
public static class SponsorPreviewScene
{
    public const string Name = "Sponsor preview";

    public static void Build(World world) => world.CreateObject(Name).AddComponent<SponsorPreview>();

    private sealed class SponsorPreview : Component
    {
        private SponsorAdService _sponsor = null!;

        protected override void Start()
        {
            var consent = new StoredConsentPrompt(World, new InMemoryKeyValueStore());
            consent.Gather(_ => { });
            _sponsor = new SponsorAdService(World) { MinLoadSeconds = 0f, MaxLoadSeconds = 0f, InitializeSeconds = 0f };
            _sponsor.Initialize(_ => { });
            Schedule("interstitial", 2f, () =>
            {
                consent.Card?.Destroy(consent.Card.GameObject);
                Present(AdKind.Interstitial);
            });
            Schedule("rewarded", 4f, () =>
            {
                var shown = _sponsor.ShowingCard;
                if (shown != null) Destroy(shown.GameObject);
                Present(AdKind.RewardedVideo);
            });
            Schedule("rating", 6f, () =>
            {
                var shown = _sponsor.ShowingCard;
                if (shown != null) Destroy(shown.GameObject);
                new ReviewPromptCard(World, new InMemoryKeyValueStore()).RequestReview(_ => { });
            });
        }

        private void Present(AdKind kind) =>
            _sponsor.Load(kind, "preview/" + kind, (ad, _) => ad?.Show(_ => { }));
    }
}
