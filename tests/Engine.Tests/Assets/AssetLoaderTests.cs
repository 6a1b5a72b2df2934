/*
 * Exercises a world's AssetLoader by stepping a HeadlessHost frame by frame. A test registers its
 * assets, usually through Host, requests a load or an instance, and then calls Step, because a
 * handle stays pending until a later frame. The handle's status and result, its callbacks and the
 * objects in the world are checked around those steps. Each test builds its own host, so
 * registrations and latency do not carry over.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Assets;

public class AssetLoaderTests
{
    /// <summary>
    /// Shared by the tests so that a typed load can be compared by reference with the very prefab
    /// that was registered.
    /// </summary>
    private static readonly Prefab Crate = new("Crate", w => w.CreateObject("Crate"));

    /// <summary>
    /// Registers one asset of each sort the tests need: a prefab, a plain object that is not a
    /// prefab, and a builder that throws when it runs.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.World.Assets.Register(Crate);
        host.World.Assets.Register("settings", () => new List<int> { 7 });
        host.World.Assets.Register<string>("broken", () => throw new InvalidOperationException("disk on fire"));
        return host;
    }

    /// <summary>
    /// Issues its request from inside Update, so the test can prove that a load asked for in the
    /// middle of a frame is not finished in that same frame.
    /// </summary>
    private sealed class Requester : Component
    {
        public AssetHandle<GameObject>? Handle;
        public int RequestFrame;
        protected internal override void Update()
        {
            // Without this guard the second step would request again and overwrite both Handle and
            // RequestFrame, and the frame comparison would no longer refer to the first load.
            if (Handle != null) return;
            RequestFrame = Clock.FrameCount;
            Handle = World.Assets.InstantiateAsync("Crate", Transform);
        }
    }

    [Fact]
    public void A_load_completes_on_a_later_frame_with_its_callback_on_that_frame()
    {
        var host = Host();
        var req = host.World.CreateObject("requester").AddComponent<Requester>();
        int completedFrame = -1;
        host.Step(1);
        var handle = req.Handle!;
        handle.Completed += h => completedFrame = host.World.Clock.FrameCount;
        Assert.False(handle.IsDone);
        Assert.Null(handle.Result);
        Assert.Null(host.World.Find("Crate"));

        host.Step(1);
        Assert.Equal(req.RequestFrame + 1, completedFrame);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Same(req.Transform, handle.Result!.Transform.Parent);

        int late = 0;
        handle.Completed += _ => late++; // subscribing after completion runs at once
        Assert.Equal(1, late);
    }

    [Fact]
    public void Latency_holds_completion_for_that_many_frames_and_typed_references_load_typed_results()
    {
        var host = Host();
        host.World.Assets.LatencyFrames = 3;
        var list = host.World.Assets.LoadAsync(new AssetReference<List<int>>("settings"));
        var prefab = host.World.Assets.LoadAsync<Prefab>("Crate");
        // Both requests were made before any step, so with a latency of 3 they are still pending
        // after two steps and complete in the third.
        host.Step(2);
        Assert.False(list.IsDone);
        Assert.Equal(2, host.World.Assets.PendingCount);
        host.Step(1);
        Assert.Equal(7, Assert.Single(list.Result!));
        Assert.Same(Crate, prefab.Result);
        Assert.Equal(0, host.World.Assets.PendingCount);
    }

    /// <summary>
    /// Each row pairs a label for the assertion message with a request. The base type AssetHandle
    /// lets requests with different result types share one test, which is why that test reads
    /// ResultObject.
    /// </summary>
    public static TheoryData<string, Func<AssetLoader, AssetHandle>> Failures => new()
    {
        { "unknown address", l => l.LoadAsync<Prefab>("nowhere") },
        { "empty reference", l => l.LoadAsync(new AssetReference<Prefab>("")) },
        { "builder throws", l => l.LoadAsync<string>("broken") },
        { "wrong type", l => l.LoadAsync<Prefab>("settings") },
        { "instance of a non-prefab", l => l.InstantiateAsync("settings") },
        { "prefab builder throws", l => l.InstantiateAsync(new Prefab("Bad", _ => throw new InvalidOperationException("no"))) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_is_a_status_with_no_result_and_nothing_thrown(string why, Func<AssetLoader, AssetHandle> request)
    {
        var host = Host();
        var handle = request(host.World.Assets);
        // Even a failure that could be known at once, such as an empty reference, shows up only
        // after a step and not at the call.
        Assert.Equal(AssetStatus.None, handle.Status);
        host.Step(1);
        Assert.True(handle.IsDone, why);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(handle.ResultObject);
        Assert.False(string.IsNullOrEmpty(handle.Error));
    }

    [Fact]
    public void Releasing_an_instance_destroys_it_and_a_second_release_is_harmless()
    {
        var host = Host();
        var handle = host.World.Assets.InstantiateAsync("Crate", new Vector3(2f, 3f, 0f));
        host.Step(1);
        // Held in a local because Release clears the handle's Result at once, while the object's
        // destruction is checked after the next step.
        var crate = handle.Result!;
        Assert.Equal(new Vector3(2f, 3f, 0f), crate.Transform.Position);

        handle.Release();
        Assert.Null(handle.Result);
        host.Step(1);
        Assert.True(crate.IsDestroyed);
        handle.Release();
        host.Step(1);

        var loaded = host.World.Assets.LoadAsync<Prefab>("Crate");
        host.Step(1);
        loaded.Release(); // a plain load owns no instance: nothing in the scene goes
        Assert.Empty(host.World.Roots);
    }

    [Fact]
    public void A_request_released_while_pending_never_completes_and_makes_nothing()
    {
        var host = Host();
        int calls = 0;
        var handle = host.World.Assets.InstantiateAsync("Crate");
        handle.Completed += _ => calls++;
        handle.Release();
        // Two steps are one more than an unreleased request needs here, so a late completion would
        // be caught too.
        host.Step(2);
        Assert.Equal(0, calls);
        Assert.False(handle.IsDone);
        Assert.Empty(host.World.Roots);
    }

    [Fact]
    public void A_throwing_completion_handler_is_reported_and_the_others_still_run()
    {
        // With throwOnError off, the handler's exception is collected in host.Errors, where the
        // last assertion looks for it.
        var host = new HeadlessHost(throwOnError: false);
        host.World.Assets.Register(Crate);
        var handle = host.World.Assets.LoadAsync<Prefab>("Crate");
        int ran = 0;
        handle.Completed += _ => throw new InvalidOperationException("handler bug");
        handle.Completed += _ => ran++;
        // A second pending load shows that the exception holds up neither the next handler on the
        // same handle nor other requests due in that frame.
        var other = host.World.Assets.LoadAsync<Prefab>("Crate");
        host.Step(1);
        Assert.Equal(1, ran);
        Assert.True(other.IsDone);
        Assert.IsType<InvalidOperationException>(Assert.Single(host.Errors));
    }

    [Fact]
    public void An_instance_whose_parent_died_while_waiting_fails_instead_of_landing_loose()
    {
        var host = Host();
        var parent = host.World.CreateObject("parent");
        var handle = host.World.Assets.InstantiateAsync("Crate", parent.Transform);
        // The parent goes after the request but before the step that would complete it, so the
        // loader has to notice at completion time.
        host.World.Destroy(parent);
        host.Step(1);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(host.World.Find("Crate"));
    }
}
