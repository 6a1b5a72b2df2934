/*
 * Tests the panel that offers a vehicle before a Dismount stage: use an owned one, buy it, try it
 * for a video, or decline. TrialFixture opens a level with fake ad and consent services, and its
 * Offer method reopens the panel until the wanted vehicle is drawn. Each test then calls the
 * panel's button handlers directly and checks the selection, the stored coins and ownership, and
 * the vehicle that appears in the level. Ownership is kept in the store under the vehicle's
 * catalogue name, which is why some tests read or write keys such as "Scooter".
 */
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>The vehicle offer before a Dismount stage, and the one ownership helper it shares with the pages and the level.</summary>
public sealed class VehicleTrialTests
{
    /// <summary>A Dismount stage opened with a video service that can be filled, the offer panel found in its interface.</summary>
    private sealed class TrialFixture : IDisposable
    {
        /// <summary>
        /// The profile action adjusts the saved data, such as the coins, as part of opening the
        /// level, before any offer is made. The fakes are property initializers, so they already
        /// exist when the services lambda registers them.
        /// </summary>
        public TrialFixture(int stage = 1, Action<GameData>? profile = null)
        {
            // Ad start-up is remembered statically. Clearing it makes each fixture start the ads
            // again with its own fake.
            AdManager.ForgetInitialization();
            Play = new LevelPlay(GameModes.Dismount, stage, profile: profile,
                services: w => { w.Services.Set<IAdService>(Ads); w.Services.Set<IConsentPrompt>(Consent); });
            // Consent is answered before the ad service reports ready, and the level then runs on
            // so the start-up is over before the panel is used.
            Consent.Complete();
            Ads.CompleteInitialization();
            Play.StepSeconds(1.2f);
            Panel = Play.Ui.panel_vehicleTrail!;
            Trail = Panel.GetComponent<TrailVehicle>()!;
        }

        public FakeAdService Ads { get; } = new();
        public FakeConsent Consent { get; } = new();
        public LevelPlay Play { get; }
        public GameObject Panel { get; }
        public TrailVehicle Trail { get; }
        public GameData Data => Play.Data;
        public bool Shown => LevelPlay.Shown(Panel);

        /// <summary>Shows the panel as the play screen does, on the vehicle given.</summary>
        public void Offer(int vehicle)
        {
            // The panel is hidden first, so that ShowGamePlayPanel is what makes it appear and no
            // earlier state is mistaken for a new offer.
            Panel.SetActive(false);
            Play.Ui.ShowGamePlayPanel();
            // The draw is random; the offer is then the one the test asks about, as if drawn.
            if (Shown && Trail.randomVehicle != vehicle)
            {
                Panel.SetActive(false);
                // Each activation draws again, so the panel is switched off and on until the draw
                // matches. If 200 tries bring no match, the loop ends with the panel hidden. That
                // is always so for -1, which no draw equals.
                for (int guard = 0; guard < 200 && Trail.randomVehicle != vehicle; guard++) { Panel.SetActive(true); if (Trail.randomVehicle != vehicle) Panel.SetActive(false); }
            }
        }

        public void Dispose() => Play.Dispose();
    }

    /// <summary>
    /// A missing button counts as inactive, and so does a button whose panel is hidden.
    /// </summary>
    private static bool Active(Button? b) => b != null && b.GameObject.ActiveInHierarchy;

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_offer_stays_only_on_the_stages_counted_1_3_5(int stage, bool shown)
    {
        using var f = new TrialFixture(stage);
        f.Play.Ui.ShowGamePlayPanel();
        Assert.Equal(shown, f.Shown);
        // Showing the offer chooses nothing: a launch before an answer rides no vehicle.
        Assert.Equal(0, f.Data.SelectedObject);
    }

    [Fact]
    public void The_offer_shows_the_catalogue_name_and_price_and_every_vehicle_is_drawn()
    {
        using var f = new TrialFixture();
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // -1 matches no vehicle, so this redraws many times and leaves the panel hidden with
            // the last draw's texts. That is why the price is checked below with ActiveSelf, which
            // ignores the hidden parent.
            f.Offer(-1);
            seen.Add(f.Trail.randomVehicle);
            int v = f.Trail.randomVehicle;
            Assert.Equal("GET " + f.Data.AllVehicleNames[v], f.Trail.getVehicle_txt!.Content);
            Assert.Equal(RagdollContent.Default.Vehicles.GetByName(f.Data.AllVehicleNames[v])!.price.ToString(), f.Trail.vehiclePrice!.Content);
            // The price reads only beside the buy button: vehicle 1 is offered for a video alone.
            Assert.Equal(v != 1, f.Trail.vehiclePrice.GameObject.ActiveSelf);
        }
        // The set is compared whole, so a vehicle that is never drawn fails the test, and so does
        // a draw outside 1 to 5.
        Assert.Equal([1, 2, 3, 4, 5], seen.Order());
    }

    [Fact]
    public void Too_few_coins_keeps_the_panel_shows_the_message_and_brings_the_stickman_on_without_a_vehicle()
    {
        // One coin short: vehicle 2 costs 1000, as the purchase from 1500 down to 500 in the next
        // test shows.
        using var f = new TrialFixture(profile: d => d.Currency = 999);
        f.Offer(2);
        f.Trail.PerchaseVahicle();
        Assert.True(f.Shown);
        Assert.True(LevelPlay.Shown(f.Play.Ui.panel_notEnoughCash));
        Assert.Equal(0, f.Data.SelectedObject);
        Assert.Null(f.Play.Level.veh);
        Assert.Equal(999, f.Data.Currency);
        Assert.False(VehicleOwnership.IsOwned(2));
    }

    [Fact]
    public void Buying_stores_the_coins_and_the_vehicle_together_and_rides_it()
    {
        using var f = new TrialFixture(profile: d => d.Currency = 1500);
        f.Offer(2);
        f.Trail.PerchaseVahicle();
        Assert.False(f.Shown);
        // Read from the store rather than from Data, to prove that the purchase was saved. The
        // default of -1 cannot pass for a real balance.
        Assert.Equal(500, f.Play.Store.GetInt(GameData.pref_currency, -1));
        Assert.Equal(1, f.Play.Store.GetInt("Scooter", 0));
        Assert.Equal(2, f.Data.SelectedObject);
        Assert.Equal("Scooter", f.Play.Level.veh?.Name);
        Assert.Equal("500", f.Play.Ui.txt_currency!.Content);
    }

    [Fact]
    public void Declining_clears_the_selection_and_an_owned_vehicle_is_offered_to_use()
    {
        using var f = new TrialFixture();
        // Ownership is marked before the offer, because the panel chooses its buttons when it is
        // shown.
        VehicleOwnership.MarkOwned(3);
        f.Offer(3);
        Assert.True(Active(f.Trail.UseBtn));
        Assert.False(Active(f.Trail.OnCashBtn) || Active(f.Trail.OnAdBtn));
        Assert.False(f.Trail.vehiclePrice!.GameObject.ActiveInHierarchy);
        // The next offer in the same scene starts from the laid-out buttons.
        f.Offer(4);
        Assert.True(f.Trail.vehiclePrice.GameObject.ActiveInHierarchy);
        Assert.False(Active(f.Trail.UseBtn));
        Assert.True(Active(f.Trail.OnCashBtn) && Active(f.Trail.OnAdBtn));

        // Nothing is selected by showing the offer, so a selection is set here to give the refusal
        // something to clear.
        f.Data.SelectedObject = 4;
        f.Trail.cancelTrail();
        Assert.Equal(0, f.Data.SelectedObject);
        Assert.False(f.Shown);
    }

    [Fact]
    public void The_trial_rides_the_vehicle_once_the_video_pays_and_never_owns_it()
    {
        using var f = new TrialFixture();
        var ad = f.Ads.Fill(AdKind.RewardedVideo);
        f.Offer(4);
        f.Trail.ShowTrailVehicle();
        // Starting the video selects nothing; the selection waits for the reward.
        Assert.Equal(0, f.Data.SelectedObject);
        ad.EarnReward();
        // A few steps pass before the checks, so the panel need not react inside the reward call
        // itself.
        f.Play.Step(3);
        Assert.Equal(4, f.Data.SelectedObject);
        Assert.Equal("Jeep", f.Play.Level.veh?.Name);
        Assert.False(f.Shown);
        Assert.False(VehicleOwnership.IsOwned(4));
    }

    [Fact]
    public void Vehicle_1_unlocked_by_video_is_owned_only_when_the_video_pays()
    {
        using var f = new TrialFixture();
        var ad = f.Ads.Fill(AdKind.RewardedVideo);
        f.Offer(1);
        Assert.True(Active(f.Trail.unlockWithAD));
        Assert.False(Active(f.Trail.OnCashBtn) || Active(f.Trail.OnAdBtn));
        f.Trail.UnlockWithAd();
        // Closing the video before its end pays nothing.
        Assert.False(VehicleOwnership.IsOwned(1));
        // Ownership must change only with this call: the video was already running at the check
        // above.
        ad.EarnReward();
        f.Play.Step(3);
        Assert.True(VehicleOwnership.IsOwned(1));
        Assert.Equal(1, f.Data.SelectedObject);
        Assert.Equal("Skateboard", f.Play.Level.veh?.Name);
    }

    [Fact]
    public void Without_a_video_the_trial_says_so_and_rides_nothing()
    {
        using var f = new TrialFixture();
        // No video was filled into the fake, so the request finds none. Unlike a failed purchase,
        // this closes the offer.
        f.Offer(5);
        f.Trail.ShowTrailVehicle();
        Assert.True(LevelPlay.Shown(f.Play.Ui.panel_adNotAvailable));
        Assert.False(f.Shown);
        Assert.Equal(0, f.Data.SelectedObject);
    }

    [Fact]
    public void With_fewer_than_two_pictures_there_is_no_offer()
    {
        using var f = new TrialFixture();
        f.Panel.SetActive(false);
        // Pictures are indexed like the catalogue, where 0 is no vehicle. A single entry therefore
        // leaves nothing to offer, just as an empty array does.
        f.Trail.trailVehicleImgs = [null];
        f.Play.Ui.ShowGamePlayPanel();
        Assert.False(f.Shown);
        f.Trail.trailVehicleImgs = [];
        f.Play.Ui.ShowGamePlayPanel();
        Assert.False(f.Shown);
    }

    /// <summary>
    /// Null leaves the key unwritten. The value 2 shows that ownership means exactly 1 and not
    /// merely a value other than zero.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void A_vehicle_is_owned_when_its_catalogue_name_holds_1(int? stored, bool owned)
    {
        using var f = new TrialFixture();
        if (stored is int v) f.Play.Store.SetInt("Bike", v);
        Assert.Equal(owned, VehicleOwnership.IsOwned(3));
        // Index 0, no vehicle, counts as owned but cannot be marked as owned. 6 is past the last
        // vehicle and is not owned.
        Assert.True(VehicleOwnership.IsOwned(0));
        Assert.False(VehicleOwnership.IsOwned(6));
        Assert.False(VehicleOwnership.MarkOwned(0));
        Assert.Equal(2500, VehicleOwnership.Price(3));
        Assert.Equal(VehicleOwnership.BuyResult.NoSuchVehicle, VehicleOwnership.Buy(-1));
    }
}
