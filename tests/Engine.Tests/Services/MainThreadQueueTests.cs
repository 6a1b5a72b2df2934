/*
 * Checks the queue that carries work from other threads to the one stepping the world. Tests post
 * actions, step a HeadlessHost, and read which actions ran, in what order and in which frame. One
 * test also pumps the queue by hand and listens to the log.
 */
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Services;

public class MainThreadQueueTests
{
    [Fact]
    public async Task Actions_posted_from_other_threads_run_on_the_next_frame_in_order_on_the_main_thread()
    {
        var host = new HeadlessHost();
        var ran = new List<(int Value, int Thread, int Frame)>();
        var queue = host.World.Services.MainThread;

        await Task.Run(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // The loop variable is shared by the closures, so without this copy they would all
                // record 50.
                int v = i;
                queue.Post(() => ran.Add((v, Environment.CurrentManagedThreadId, host.World.Clock.FrameCount)));
            }
        });
        Assert.Empty(ran);
        Assert.Equal(50, queue.PendingCount);

        // Read only after the await, because the test may resume on a different thread from the
        // one it began on.
        int mainThread = Environment.CurrentManagedThreadId; // the thread that steps the world
        host.Step(1);
        Assert.Equal(Enumerable.Range(0, 50), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal((mainThread, 1), (r.Thread, r.Frame)));
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void An_action_posted_while_the_queue_runs_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var queue = host.World.Services.MainThread;
        var frames = new List<int>();
        queue.Post(() =>
        {
            frames.Add(host.World.Clock.FrameCount);
            queue.Post(() => frames.Add(host.World.Clock.FrameCount));
        });
        host.Step(2);
        // Each run takes only what was waiting when it began; otherwise an action that reposts
        // itself would keep the frame from ending.
        Assert.Equal(new[] { 1, 2 }, frames);
    }

    [Fact]
    public void A_throwing_action_is_reported_and_logged_and_the_rest_still_run()
    {
        var host = new HeadlessHost(throwOnError: false);
        var logged = new List<string>();
        // The log is shared by the whole process, so the filter drops other tests' messages, and
        // the lock guards the list if a sink is called from another thread.
        Action<LogLevel, string> sink = (level, msg) => { if (level == LogLevel.Error && msg.Contains("bad action")) lock (logged) logged.Add(msg); };
        Log.AddSink(sink);
        try
        {
            var order = new List<int>();
            var queue = host.World.Services.MainThread;
            queue.Post(() => order.Add(1));
            queue.Post(() => throw new InvalidOperationException("bad action"));
            queue.Post(() => order.Add(3));
            host.Step(1);
            Assert.Equal(new[] { 1, 3 }, order);
            Assert.Single(logged);
            Assert.Equal("bad action", Assert.Single(host.Errors).Message);

            // Pumped by hand (no world), errors still only reach the log.
            queue.Post(() => throw new InvalidOperationException("bad action"));
            queue.Post(() => order.Add(4));
            // The count includes the action that threw.
            Assert.Equal(2, queue.RunPending());
            Assert.Equal(new[] { 1, 3, 4 }, order);
            // Removing the sink in the finally block matters, because it would otherwise outlive
            // this test, even a failed one.
            Assert.Equal(2, logged.Count);
        }
        finally { Log.RemoveSink(sink); }
    }
}
