/*
 * Checks when component callbacks run, in what order, and what activation, destruction and
 * exceptions do to them. Most tests attach Recorders that share one journal list, drive the world
 * with a HeadlessHost, and compare the whole journal, so a missing, extra or misplaced callback
 * fails. The journal is often cleared after a first step, which gets Awake, OnEnable and Start out
 * of the way. Entries read as an id, a colon and the callback's name.
 */
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Scene;

/// <summary>Records every callback it gets, in order, into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Tests replace this list, and the id, in the configure action of AddComponent. That runs
    /// before Awake; set any later, the first entries would go to this private list with an empty
    /// id.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "";
    private void Note(string what) => Journal.Add(Id + ":" + what);
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests
{
    [Fact]
    public void Callbacks_come_in_the_documented_order()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var go = host.World.CreateObject("a");
        go.AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "a"; });
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the first
        // step.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, journal);

        host.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, journal);

        journal.Clear();
        host.World.Destroy(go);
        Assert.Empty(journal); // destroy waits for the end of the frame
        host.Step();
        // The object still gets a full frame of updates after the request, and only then OnDisable
        // and OnDestroy.
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, journal);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(go, host.World.Roots);
    }

    [Fact]
    public void Configure_runs_before_awake_and_inactive_objects_wake_on_activation()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var go = host.World.CreateObject("b", active: false);
        go.AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "b"; });
        // Two whole frames pass to show that an inactive object gets nothing at all, not even
        // Awake.
        host.Step(2);
        Assert.Empty(journal);

        go.SetActive(true);
        Assert.Equal(new[] { "b:Awake", "b:OnEnable" }, journal);
        host.Step();
        Assert.Contains("b:Start", journal);
    }

    [Fact]
    public void Activation_cascades_to_children_and_disabled_components_get_no_updates()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.World.CreateObject("p");
        var child = host.World.CreateObject("c", parent.Transform);
        var grandchild = host.World.CreateObject("g", child.Transform);
        var rc = child.AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "c"; });
        grandchild.AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "g"; });
        host.Step();

        journal.Clear();
        parent.SetActive(false);
        // Switching off runs from parent to child, and the callbacks come within SetActive,
        // without a step.
        Assert.Equal(new[] { "c:OnDisable", "g:OnDisable" }, journal);
        Assert.False(grandchild.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and is not changed by a parent; ActiveInHierarchy
        // also needs the flags above it.
        Assert.True(grandchild.ActiveSelf);

        journal.Clear();
        child.SetActive(false);      // own flag off while the parent is off: no callbacks
        parent.SetActive(true);      // child stays inactive because its own flag is off
        Assert.Empty(journal);
        Assert.False(grandchild.ActiveInHierarchy);

        child.SetActive(true);
        Assert.Equal(new[] { "c:OnEnable", "g:OnEnable" }, journal);

        journal.Clear();
        rc.Enabled = false;
        host.Step();
        // Enabled belongs to the one component, not to its object, so the grandchild below goes on
        // updating.
        Assert.Equal(new[] { "c:OnDisable", "g:FixedUpdate", "g:Update", "g:LateUpdate" }, journal);
    }

    [Fact]
    public void Start_is_deferred_until_first_enabled_and_runs_once()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var go = host.World.CreateObject("s");
        var r = go.AddComponent<Recorder>(x => { x.Journal = journal; x.Id = "s"; x.Enabled = false; });
        host.Step();
        // A component disabled from the outset is still awakened, but gets neither OnEnable nor
        // Start.
        Assert.Equal(new[] { "s:Awake" }, journal);
        r.Enabled = true;
        host.Step();
        // Switching off and on after Start has run brings OnEnable again but must not bring a
        // second Start.
        r.Enabled = false;
        r.Enabled = true;
        host.Step();
        Assert.Single(journal, e => e == "s:Start");
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_first_and_lookups_skip_them()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.World.CreateObject("p");
        parent.Tag = "enemy";
        var child = host.World.CreateObject("c", parent.Transform);
        parent.AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "p"; });
        child.AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "c"; });
        host.Step();
        journal.Clear();

        Assert.Same(parent, host.World.FindWithTag("enemy"));
        host.World.Destroy(parent);
        host.World.Destroy(parent); // a second request is harmless
        host.Step();
        // Each update phase finishes for both objects before the next begins, parent first because
        // it was added first. The teardown goes the other way, and the child gets both its
        // callbacks before the parent gets any, so a parent is still intact while its children
        // clean up. The exact list also shows that the second request added nothing.
        Assert.Equal(new[] { "p:FixedUpdate", "c:FixedUpdate", "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate",
            "c:OnDisable", "c:OnDestroy", "p:OnDisable", "p:OnDestroy" }, journal);
        Assert.Null(host.World.FindWithTag("enemy"));
        Assert.Null(host.World.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Delayed_destroy_follows_game_time()
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("d");
        host.World.Destroy(go, 0.5f);
        // The scale changes after the request, so the delay must be counted on the running game
        // clock. 0.9 real seconds make 0.45 of game time, short of 0.5; 0.2 more make 0.55.
        host.World.Clock.TimeScale = 0.5f;
        host.StepSeconds(0.9f);
        Assert.False(go.IsDestroyed);
        host.StepSeconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_frame_goes_on()
    {
        // With throwOnError off, the host collects exceptions in Errors, and the step returns
        // normally.
        var host = new HeadlessHost(throwOnError: false);
        var journal = new List<string>();
        host.World.CreateObject("t").AddComponent<Thrower>();
        // Added after the thrower, so its callbacks only arrive if the frame carries on past the
        // exception.
        host.World.CreateObject("r").AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "r"; });
        host.Step();
        Assert.Single(host.Errors);
        Assert.Contains("r:LateUpdate", journal);

        // By default a host rethrows what went wrong during the step, wrapped in an
        // AggregateException, so other tests cannot pass over an error.
        var strict = new HeadlessHost();
        strict.World.CreateObject("t").AddComponent<Thrower>();
        Assert.Throws<AggregateException>(() => strict.Step());
    }

    // A per-frame callback may come from a base class the component's own type does not repeat,
    // and a type may hide the name with a method of its own that is no callback.
    private abstract class UpdatingBase : Component
    {
        public List<string> Journal = new();
        protected internal override void Update() => Journal.Add(Name + ":Update");
    }

    private sealed class Inheriting : UpdatingBase { }

    private sealed class Hiding : UpdatingBase
    {
        protected internal override void LateUpdate() => Journal.Add(Name + ":LateUpdate");
        /// <summary>
        /// Declared with new, this does not override the base method, so a virtual call never
        /// reaches it. It writes to the journal so that calling it by mistake would show.
        /// </summary>
        public new void FixedUpdate() => Journal.Add(Name + ":not a callback");
    }

    [Fact]
    public void Inherited_callbacks_run_in_the_order_components_were_added()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.World.CreateObject("one").AddComponent<Inheriting>(c => c.Journal = journal);
        host.World.CreateObject("two").AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "two"; });
        host.World.CreateObject("three").AddComponent<Hiding>(c => c.Journal = journal);
        // This first step uses up the Recorder's Start, which would otherwise stand in the list
        // below.
        host.Step();
        journal.Clear();

        host.Step();

        // The exact list rules out the hidden method's entry, and within each phase the order one,
        // two, three holds though the types differ.
        Assert.Equal(new[] { "two:FixedUpdate", "one:Update", "two:Update", "three:Update", "two:LateUpdate", "three:LateUpdate" }, journal);
    }
}
