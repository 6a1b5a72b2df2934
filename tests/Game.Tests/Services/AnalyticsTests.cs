/*
 * Tests how gameplay events become analytics event names and when they reach the sink. Most tests
 * go through Scene, which puts a sink into a fresh world, adds an AnalyticsReporter and runs one
 * frame, so the reporter has already asked for its availability check when the test calls it. The
 * sink is an in-memory one, a ManualSink answered by hand, or the JSON-lines sink writing below a
 * temporary folder. Scene also replaces the static GameData store, so the game mode is passed to
 * it and not set beforehand.
 */
using System.Text.Json;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own GUID and cases do not
    /// share files. This only computes a path; the folder exists only if a test makes something
    /// create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ragbones-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never create the folder end up here too: DirectoryNotFoundException is an
        // IOException, so the missing folder is swallowed below.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A sink whose check the test answers by hand, and which counts the checks.</summary>
    private sealed class ManualSink : IAnalyticsSink
    {
        /// <summary>
        /// Callbacks are stored and not invoked, so a check stays pending until the test calls one.
        /// The list's length is the number of checks asked for.
        /// </summary>
        public readonly List<Action<AnalyticsAvailability>> Checks = new();
        public readonly List<string> Events = new();
        public void CheckAvailability(Action<AnalyticsAvailability> completed) => Checks.Add(completed);
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters = null) => Events.Add(name);
    }

    /// <summary>
    /// The mode is set after the store is swapped, so that it applies to the profile the reporter
    /// will read.
    /// </summary>
    private static (HeadlessHost Host, AnalyticsReporter Reporter) Scene(IAnalyticsSink sink, int mode = 1)
    {
        GameData.UseStore(new InMemoryKeyValueStore());
        GameData.Instance.GameMode = mode;
        var world = new World(5);
        // The parameter's static type makes this register the sink under IAnalyticsSink, whatever
        // class the test passed. It has to be there before the first frame, when the reporter asks
        // for its check.
        world.Services.Set(sink);
        var host = new HeadlessHost(world);
        var reporter = world.CreateObject("Analytics").AddComponent<AnalyticsReporter>();
        host.Step();
        return (host, reporter);
    }

    /// <summary>
    /// Stunt numbers in the names are the index plus one (index 0 gives Stunt_1), while level and
    /// object numbers are used unchanged. Modes 2 and 3 both give the Killer prefix.
    /// </summary>
    public static TheoryData<int, string, string> Names => new()
    {
        // mode, call, event name
        { 1, "LevelStart 0", "Parkour_Level_0_start" },
        { 1, "LevelComplete 1", "Parkour_Level_1_completed" },
        { 1, "LevelFail 7", "Parkour_Level_7_failed" },
        { 2, "LevelReplayed 3", "Killer_Level_3_replayed" },
        { 3, "LevelComplete 5", "Killer_Level_5_completed" },
        { 1, "StuntUnlocked 0", "Stunt_1=JUMP_unlocked" },
        { 2, "StuntUnlocked 5", "Stunt_6=STAR_unlocked" },
        { 3, "ObjectUnlocked 0", "Object_0=NONE_unlocked" },
        { 3, "ObjectUnlocked 2", "Object_2=TRUCK_unlocked" },
        { 2, "AchievementClaimed Killer_Kill5Enemies 2", "Killer_Kill5Enemies_2_Claimed" },
        { 3, "TrailTaken Bike", "Bike_Trail" },
        { 3, "VehicleShopBuy Jeep", "Jeep_Shop_Buy" },
        { 3, "VehiclePanelBuy Cart", "Cart_Panel_Buy" },
    };

    /// <summary>
    /// Keeps the theory data as plain strings by turning "AchievementClaimed Killer_Kill5Enemies 2"
    /// into a method name and two arguments. Because it splits on spaces, no argument may contain
    /// one.
    /// </summary>
    private static void Call(AnalyticsReporter r, string call)
    {
        var parts = call.Split(' ');
        switch (parts[0])
        {
            case "LevelStart": r.LevelStart(int.Parse(parts[1])); break;
            case "LevelReplayed": r.LevelReplayed(int.Parse(parts[1])); break;
            case "LevelComplete": r.LevelComplete(int.Parse(parts[1])); break;
            case "LevelFail": r.LevelFail(int.Parse(parts[1])); break;
            case "StuntUnlocked": r.StuntUnlocked(int.Parse(parts[1])); break;
            case "ObjectUnlocked": r.ObjectUnlocked(int.Parse(parts[1])); break;
            case "AchievementClaimed": r.AchievementClaimed(parts[1], int.Parse(parts[2])); break;
            case "TrailTaken": r.TrailTaken(parts[1]); break;
            case "VehicleShopBuy": r.VehicleShopBuy(parts[1]); break;
            case "VehiclePanelBuy": r.VehiclePanelBuy(parts[1]); break;
            // A mistyped call in the table fails loudly here, not later as a puzzling missing
            // event.
            default: throw new ArgumentException(call);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_event_spells_its_facts_into_its_name_with_Killer_standing_for_every_mode_but_Parkour(int mode, string call, string name)
    {
        var sink = new MemoryAnalyticsSink();
        var (_, reporter) = Scene(sink, mode);
        // The in-memory sink has answered the check by the time Scene returns. Were it still
        // pending, the event would be dropped and the name assertions would fail for the wrong
        // reason.
        Assert.True(reporter.analyticsReadyToUse);

        Call(reporter, call);

        Assert.Equal(name, Assert.Single(sink.Events).Name);
        Assert.Empty(sink.Events[0].Parameters);
        Assert.Equal(name, reporter.temp_log);
    }

    [Fact]
    public void An_event_before_the_check_is_lost_and_schedules_one_new_check_five_seconds_later()
    {
        var sink = new ManualSink();
        var (host, reporter) = Scene(sink);
        // This first check is left unanswered, which keeps the reporter in its not-ready state for
        // the events below.
        Assert.Single(sink.Checks);

        reporter.LevelStart(0);
        host.StepSeconds(2f);
        // The second early event must neither add another check nor push back the one already due.
        // The clock reads 2 s here, then 4.9 s with still one check, then 5.1 s with two.
        reporter.LevelFail(1);
        host.StepSeconds(2.9f);
        Assert.Single(sink.Checks);
        host.StepSeconds(0.2f);
        Assert.Equal(2, sink.Checks.Count);
        // Early events are dropped, not queued: the assertion after the answer finds only the
        // LevelComplete event.
        Assert.Empty(sink.Events);

        sink.Checks[^1](AnalyticsAvailability.Available);
        reporter.LevelComplete(1);
        Assert.Equal(["Parkour_Level_1_completed"], sink.Events);
        // Six seconds is longer than the five-second delay, so a further check would show up here
        // if a successful answer did not end the checking.
        host.StepSeconds(6f);
        Assert.Equal(2, sink.Checks.Count);
    }

    [Fact]
    public void A_failed_check_is_logged_and_the_events_stay_off()
    {
        using var logs = new LogLines();
        var sink = new ManualSink();
        var (_, reporter) = Scene(sink);
        sink.Checks[0](AnalyticsAvailability.Unavailable);

        reporter.LevelStart(0);
        Assert.False(reporter.analyticsReadyToUse);
        Assert.Empty(sink.Events);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Unavailable"));
    }

    [Fact]
    public void An_item_that_does_not_exist_is_not_reported_and_breaks_nothing()
    {
        var sink = new MemoryAnalyticsSink();
        var (_, reporter) = Scene(sink);
        // The valid stunt index 5 is covered by the table, so 6 is the first one past the end; -1
        // tries the lower bound on objects.
        reporter.StuntUnlocked(6);
        reporter.ObjectUnlocked(-1);
        Assert.Empty(sink.Events);
    }

    [Fact]
    public void The_self_test_logs_its_event_bare_and_then_with_one_number()
    {
        var sink = new MemoryAnalyticsSink();
        var (_, reporter) = Scene(sink);
        reporter.AnalyticsSelfTest();

        Assert.Equal(2, sink.Events.Count);
        Assert.All(sink.Events, e => Assert.Equal(AnalyticsReporter.SelfTestEvent, e.Name));
        var p = Assert.Single(sink.Events[1].Parameters);
        // 0.4f widened to double is about 0.40000000596, not 0.4, so the expected value needs the
        // same cast to compare equal.
        Assert.Equal(("test", (double)0.4f), (p.Name, p.Number!.Value));
    }

    [Fact]
    public void The_file_sink_checks_on_a_worker_thread_and_appends_one_json_line_per_event()
    {
        // The injected clock fixes the time stamp; its 89 milliseconds must come out zero-padded
        // as .089.
        var sink = new JsonLinesAnalyticsSink(_folder, () => new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc));
        int callerThread = Environment.CurrentManagedThreadId;
        int? checkThread = null;
        using var done = new ManualResetEventSlim();
        AnalyticsAvailability? status = null;
        // The event is set last, so status and checkThread are already written when Wait returns
        // on the test's thread.
        sink.CheckAvailability(s => { status = s; checkThread = Environment.CurrentManagedThreadId; done.Set(); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(AnalyticsAvailability.Available, status);
        Assert.NotEqual(callerThread, checkThread);

        sink.LogEvent("Parkour_Level_0_start");
        sink.LogEvent("analytics_self_test", [AnalyticsParameter.Of("test", 0.5)]);

        // The file is read straight after the calls, so LogEvent must have written its line by the
        // time it returns.
        var path = Path.Combine(_folder, "analytics.jsonl");
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]); // no byte-order mark before the first line
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("Parkour_Level_0_start", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("2026-03-04T05:06:07.089Z", first.RootElement.GetProperty("time").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(0.5, second.RootElement.GetProperty("parameters").GetProperty("test").GetDouble());
    }

    [Fact]
    public void A_data_directory_that_cannot_be_written_costs_one_log_line_and_the_game_plays_on()
    {
        // A file where the directory should be: nothing can be created under it.
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "not-a-directory");
        File.WriteAllText(blocker, "");
        using var logs = new LogLines();
        var sink = new JsonLinesAnalyticsSink(Path.Combine(blocker, "ragbones"));
        var (host, reporter) = Scene(sink);

        // The check runs on a worker thread: wait for it in real time, not in frames.
        Assert.True(SpinWait.SpinUntil(() => logs.Lines.Any(l => l.Level == LogLevel.Error), TimeSpan.FromSeconds(10)));
        Assert.False(reporter.analyticsReadyToUse);
        // Each round advances six seconds, past the five-second retry delay, so the reporter can
        // check again in every round. The direct call also tries the sink without the reporter's
        // readiness gate in front of it.
        for (int i = 0; i < 5; i++)
        {
            reporter.LevelStart(i);
            sink.LogEvent("straight to the sink");
            host.StepSeconds(6f);
            // Simulated seconds pass almost instantly, so a worker thread needs some real time to
            // finish its check.
            Thread.Sleep(20);
        }
        // However many attempts failed above, exactly one warning may match.
        Assert.Single(logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Analytics are off"));
    }
}
