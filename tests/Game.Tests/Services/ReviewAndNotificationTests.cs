/*
 * Tests when the game asks for a review, how the built-in rating card limits itself, and how
 * notifications are stored and read back. NewWorld gives a test a fresh store, world and host; the
 * test then registers the service it needs before adding the component that uses it. Persistence
 * is checked by building a second scheduler over the same store.
 */
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

public sealed class ReviewAndNotificationTests
{
    /// <summary>A review service that answers as told and counts the requests.</summary>
    private sealed class ScriptedReview(ReviewStatus answer) : IReviewPrompt
    {
        public int Requests;
        public void RequestReview(Action<ReviewStatus> completed)
        {
            Requests++;
            // Answers inside the call, so the handler gets its result before RequestReview
            // returns.
            completed(answer);
        }
    }

    /// <summary>
    /// The new store also resets the GameData profile, so the count of level ends starts from zero
    /// in each case.
    /// </summary>
    private static (World World, HeadlessHost Host, InMemoryKeyValueStore Store) NewWorld()
    {
        var store = new InMemoryKeyValueStore();
        GameData.UseStore(store);
        var world = new World(9);
        return (world, new HeadlessHost(world), store);
    }

    /// <summary>
    /// A win asks when the count, including that win, is at least two, and the count then returns
    /// to zero. For "FFFWW" the failures bring it to 3, the first win makes 4 and asks, and the
    /// second win leaves it at 1.
    /// </summary>
    [Theory]
    // 'F' a failed stage, 'W' a won one; the requests counted after each level end.
    [InlineData("FW", new[] { 0, 1 }, 0)]
    [InlineData("FFFF", new[] { 0, 0, 0, 0 }, 4)]
    [InlineData("FFFWW", new[] { 0, 0, 0, 1, 1 }, 1)]
    [InlineData("WWWWW", new[] { 0, 1, 1, 2, 2 }, 1)]
    [InlineData("WFWF", new[] { 0, 0, 1, 1 }, 1)]
    public void A_review_is_asked_for_on_a_won_stage_once_two_level_ends_have_passed_never_on_a_failure(string ends, int[] expected, int countAfter)
    {
        var (world, host, _) = NewWorld();
        var review = new ScriptedReview(ReviewStatus.NotShown);
        world.Services.Set<IReviewPrompt>(review);
        world.CreateObject("ReviewHandler").AddComponent<ReviewHandler>();
        var level = world.CreateObject("Level").AddComponent<GameManager>();
        // The test calls LevelEnd itself, so the component is disabled to keep the rest of its
        // work out of the way.
        level.Enabled = false;

        var requests = new List<int>();
        foreach (char end in ends)
        {
            GameData.Instance.IsLevelComplete = end == 'W';
            level.LevelEnd();
            host.Step();
            requests.Add(review.Requests);
        }

        Assert.Equal(expected, requests);
        Assert.Equal(countAfter, GameData.Instance.TimesLevelEnd);
    }

    [Fact]
    public void A_failed_review_request_shows_nothing_and_is_not_tried_again()
    {
        var (world, host, _) = NewWorld();
        var review = new ScriptedReview(ReviewStatus.Failed);
        world.Services.Set<IReviewPrompt>(review);
        var handler = world.CreateObject("ReviewHandler").AddComponent<ReviewHandler>();
        host.Step();

        handler.ShowReview();
        // Ten seconds leaves time for a retry to show itself; the count must stay at 1.
        host.StepSeconds(10f);

        Assert.Equal(1, review.Requests);
        Assert.False(handler.Requesting);
    }

    [Fact]
    public void The_rating_card_shows_at_most_once_a_day_and_keeps_the_rating()
    {
        var (world, host, store) = NewWorld();
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable, not its value, so assigning now further down moves the
        // prompt's clock.
        var prompt = new ReviewPromptCard(world, store, () => now);
        world.Services.Set<IReviewPrompt>(prompt);
        var handler = world.CreateObject("ReviewHandler").AddComponent<ReviewHandler>();
        host.Step();

        handler.ShowReview();
        host.Step();
        var card = Assert.IsType<RatingCard>(prompt.Card);
        Assert.True(handler.Requesting);
        // Stars are indexed from zero, so index 3 is the fourth star and is stored as 4.
        card.Stars[3].Click();
        host.Step(2);
        Assert.Null(prompt.Card);
        Assert.False(handler.Requesting);
        Assert.Equal(4, store.GetInt(ReviewPromptCard.RatingKey));

        var answers = new List<ReviewStatus>();
        // 23 hours after the first card is too soon, so the request is answered NotShown and no
        // card appears.
        now = now.AddHours(23);
        prompt.RequestReview(answers.Add);
        host.Step();
        Assert.Null(prompt.Card);

        // Now 25 hours have passed since the first card. The refused request in between must not
        // have restarted the wait.
        now = now.AddHours(2);
        prompt.RequestReview(answers.Add);
        host.Step();
        Assert.NotNull(prompt.Card);
        prompt.Card!.NotNowButton.Click();
        host.Step();

        // Closing the card with "not now" still counts as Shown, and the earlier rating of 4 is
        // kept.
        Assert.Equal([ReviewStatus.NotShown, ReviewStatus.Shown], answers);
        Assert.Equal(4, store.GetInt(ReviewPromptCard.RatingKey));
        // Noon plus 25 hours is 13:00 the next day, so the second card updated the time although
        // no rating was given.
        Assert.StartsWith("2026-05-02T13:00:00", store.GetString(ReviewPromptCard.LastShownKey));
    }

    [Fact]
    public void A_second_review_handler_removes_itself()
    {
        var (world, host, _) = NewWorld();
        var first = world.CreateObject("ReviewHandler").AddComponent<ReviewHandler>();
        var second = world.CreateObject("ReviewHandler 2").AddComponent<ReviewHandler>();
        host.Step();
        Assert.Same(first, ReviewHandler.Instance);
        // Both were added before the first frame; the first keeps the Instance and the second is
        // destroyed.
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void A_notification_fires_its_delay_in_hours_on_the_registered_channel_and_is_kept_in_the_store()
    {
        var (world, host, store) = NewWorld();
        world.Services.Set<INotificationScheduler>(new StoredNotificationScheduler(store));
        var schedule = world.CreateObject("Notifications").AddComponent<NotificationSchedule>();
        host.Step();

        // The fire time comes from the clock during the call, so it is bracketed by readings taken
        // before and after, each moved on by the delay of 2 hours. The 3 in the call is the badge
        // number.
        var before = DateTime.Now;
        schedule.ScheduleNotification("Come back!", "Your stickman misses you.", 3, 2, "menu");
        var after = DateTime.Now;

        // Read back through a new scheduler over the same store, as after a restart.
        var reread = new StoredNotificationScheduler(store);
        var n = Assert.Single(reread.Scheduled);
        Assert.Equal("channel_id", n.ChannelId);
        Assert.Equal(("Come back!", "Your stickman misses you.", 3, "menu"), (n.Notification.Title, n.Notification.Text, n.Notification.Badge, n.Notification.Data));
        Assert.InRange(n.Notification.FireTime, before.AddHours(2), after.AddHours(2));
        var c = reread.Channels["channel_id"];
        // Importance and visibility are compared as numbers, so renumbering those enums would fail
        // here.
        Assert.Equal(("Default Channel", "Generic notifications", 4, false, true, true, true, 1),
            (c.Name, c.Description, (int)c.Importance, c.CanBypassDnd, c.CanShowBadge, c.EnableLights, c.EnableVibration, (int)c.LockScreenVisibility));

        reread.CancelAll();
        // A further scheduler reads the store again, which shows that CancelAll cleared the saved
        // data and not just its own list.
        Assert.Empty(new StoredNotificationScheduler(store).Scheduled);
    }

    [Fact]
    public void Stored_notifications_that_do_not_parse_are_logged_and_ignored()
    {
        var store = new InMemoryKeyValueStore();
        // The first value is JSON cut off in the middle and the second is no JSON at all; each key
        // gives one warning.
        store.SetString(StoredNotificationScheduler.ScheduledKey, "[{\"Id\":1,\"Title\":");
        store.SetString(StoredNotificationScheduler.ChannelsKey, "not json");
        using var logs = new LogLines();
        var scheduler = new StoredNotificationScheduler(store);

        Assert.Empty(scheduler.Scheduled);
        Assert.Empty(scheduler.Channels);
        Assert.Equal(2, logs.Lines.Count(l => l.Level == LogLevel.Warning));
        // No channel survived loading, so scheduling on "channel_id" is refused with -1.
        Assert.Equal(-1, scheduler.Schedule(new LocalNotification("t", "x", DateTime.Now), "channel_id"));
    }

    [Fact]
    public void Stored_notifications_that_parse_but_lack_their_fields_are_dropped_without_a_crash()
    {
        var store = new InMemoryKeyValueStore();
        // Two of these three entries are dropped, the null and the one without an Id. With the
        // null in the schedule below, that makes the three warnings expected.
        store.SetString(StoredNotificationScheduler.ChannelsKey,
            "[null, {\"Name\":\"no id\"}, {\"Id\":\"channel_id\",\"Name\":\"Default Channel\",\"Description\":\"d\"}]");
        store.SetString(StoredNotificationScheduler.ScheduledKey,
            "[null, {\"Id\":7,\"ChannelId\":\"channel_id\",\"Title\":\"t\",\"Text\":\"x\",\"FireTime\":\"2030-01-03T12:00:00\"}]");
        using var logs = new LogLines();
        var scheduler = new StoredNotificationScheduler(store);

        Assert.Equal(["channel_id"], scheduler.Channels.Keys);
        Assert.Equal(7, Assert.Single(scheduler.Scheduled).Id);
        Assert.Equal(3, logs.Lines.Count(l => l.Level == LogLevel.Warning));
        // New ids continue after those read back: the kept notification has 7, so the next gets 8.
        Assert.Equal(8, scheduler.Schedule(new LocalNotification("t", "x", DateTime.Now), "channel_id"));
    }

    [Fact]
    public void Without_a_scheduler_nothing_is_scheduled()
    {
        var (world, host, _) = NewWorld();
        var schedule = world.CreateObject("Notifications").AddComponent<NotificationSchedule>();
        host.Step();
        // With no scheduler registered the call returns -1, the same value as for an unknown
        // channel, and does not throw.
        Assert.Equal(-1, schedule.Schedule_Notification("t", "x", 0, 1, ""));
    }
}
