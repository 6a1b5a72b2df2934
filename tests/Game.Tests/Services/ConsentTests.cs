/*
 * Tests the first-start question about ads and what follows from the answer. One test clicks
 * through the card and then starts a second world over the same store, standing in for a later
 * run. The other installs the full game services, declines, and checks that the ad manager stays
 * idle.
 */
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

public sealed class ConsentTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_start_asks_once_and_the_answer_is_kept_for_later_runs(bool accept)
    {
        var store = new InMemoryKeyValueStore();
        GameData.UseStore(store);
        var world = new World(4);
        var host = new HeadlessHost(world);
        var consent = new StoredConsentPrompt(world, store);
        Assert.Equal(ConsentStatus.Required, consent.Status);
        Assert.False(consent.CanRequestAds);

        var answers = new List<string?>();
        consent.Gather(answers.Add);
        host.Step();
        var card = Assert.IsType<ConsentCard>(consent.Card);
        // Gather must not complete while the card still waits for a click.
        Assert.Empty(answers);
        (accept ? card.AcceptButton : card.DeclineButton).Click();
        host.Step();

        // The callback's argument is an error text, so null means success for a no as well as a
        // yes.
        Assert.Equal([null], answers);
        Assert.Null(consent.Card);
        // The default of -1 tells a key that was never written from a stored 0, which is a real
        // answer.
        Assert.Equal(accept ? 1 : 0, store.GetInt(StoredConsentPrompt.ConsentKey, -1));

        // A later run over the same store: no card, the same answer.
        var world2 = new World(5);
        var host2 = new HeadlessHost(world2);
        var again = new StoredConsentPrompt(world2, store);
        again.Gather(answers.Add);
        host2.Step();
        Assert.Null(again.Card);
        Assert.Equal([null, null], answers);
        Assert.Equal(ConsentStatus.Obtained, again.Status);
        Assert.Equal(accept, again.CanRequestAds);
    }

    [Fact]
    public void Declining_lets_the_game_run_with_no_ads_requested()
    {
        var store = new InMemoryKeyValueStore();
        GameData.UseStore(store);
        var world = new World(6);
        var sponsor = GameServices.Install(world, store, SponsorMode.Ok, Path.Combine(Path.GetTempPath(), "ragbones-tests-unused"));
        using var f = new AdFixture(world: world);
        var consent = (StoredConsentPrompt)world.Services.Get<IConsentPrompt>()!;
        consent.Card!.DeclineButton.Click();
        f.Host.StepSeconds(10f);

        Assert.Null(AdManager.IsInitialized);
        Assert.DoesNotContain(f.Logs.Texts, t => t.StartsWith("Loading"));
        // Asking for ads outright must show no card and leave the time scale at 1, so the game is
        // not left paused.
        f.Manager.ShowRewardedAd();
        f.Manager.ShowAd();
        f.Host.StepSeconds(5f);
        Assert.Null(sponsor.ShowingCard);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.Contains("Consent status: Obtained", f.Logs.Texts);
    }
}
