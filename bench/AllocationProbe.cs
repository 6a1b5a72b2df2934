/*
 * Plays the same Killer throw over and over in freshly opened stages and charges the allocated
 * bytes to parts of the frame. Run drives everything: for each throw it adds a Marks controller to
 * the physics world and wraps two broad-phase callbacks, so each host step leaves counter readings
 * behind for the frame loop to subtract. The first throw also feeds TakeCensus, whose static
 * tallies Run prints at the end. The byte figures come from the current thread's counter, so work
 * done on other threads is not in them. Marks must be reset before a frame and read after it.
 */
using System.Diagnostics.Tracing;
using Ragbones.Engine;
using Ragbones.Game;
using AetherController = nkast.Aether.Physics2D.Controllers.Controller;

namespace Ragbones.Bench;

/// <summary>
/// Says where the Killer throw's bytes go, which the benchmark's one total cannot:
/// <c>dotnet run -c Release --project bench -- --alloc-probe [throws] [--types]</c> (run it
/// with DOTNET_TieredCompilation=0: quick first-tier code allocates what optimised code does
/// not, and how long it runs depends on the machine's load). Each throw frame's bytes are split
/// at the points the step lets a watcher in (the physics step's start, the end of its discrete
/// solve), then the standing stage and the stage once every body sleeps are measured, and the
/// islands the solver solved are counted: each island's every position pass allocates a
/// 32-byte closure inside the physics library. With --types the runtime's allocation samples
/// (one about every 100 KB, delivered late, so set-up objects leak in) are counted by type.
/// </summary>
public static class AllocationProbe
{
    private sealed class Marks : AetherController
    {
        /// <summary>
        /// Readings of the thread's byte counter, not times. Run sets both to -1 before a frame; a
        /// later step in the same frame overwrites the earlier readings.
        /// </summary>
        public long Step, Solved;
        public override void Update(float dt) => Step = GC.GetAllocatedBytesForCurrentThread();
        public void SolveFinished() => Solved = GC.GetAllocatedBytesForCurrentThread();
    }

    private sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, long> Bytes = new();
        public bool On;

        /// <summary>
        /// Called for sources that already exist as well as for later ones, so the runtime's source
        /// is found whenever the listener is made. Allocation ticks are raised only at Verbose
        /// level.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The name is matched by its start because the runtime appends a version suffix to it.
            // Samples that arrive while On is false are dropped.
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null) return;
            // Fields are found by name, not position. A missing type is counted under "?", a
            // missing amount as 100,000 bytes. A tick credits its whole amount to the one type it
            // names, so the sums are estimates.
            int i = e.PayloadNames!.IndexOf("TypeName");
            int a = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            long amount = a >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000;
            // Events may come in on other threads; Run takes the same lock when it prints.
            lock (Bytes) Bytes[type] = Bytes.GetValueOrDefault(type) + amount;
        }
    }

    /// <summary>
    /// Gives a reference to the library's private field without reflection. The name must match
    /// exactly, or the call throws when first made.
    /// </summary>
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_contacts")]
    private static extern ref nkast.Aether.Physics2D.Dynamics.Contacts.Contact[] IslandContacts(nkast.Aether.Physics2D.Dynamics.Island island);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_contactSolver")]
    private static extern ref nkast.Aether.Physics2D.Dynamics.Contacts.ContactSolver SolverOf(nkast.Aether.Physics2D.Dynamics.Island island);

    private static int PoolLength(PhysicsWorld physics)
    {
        var head = AetherInternals.ContactPoolOf(physics.Aether.ContactManager);
        int n = 0;
        // The list may close on itself, so the walk ends at null or back at the head, which is not
        // counted: head, a, b, head gives 2.
        for (var c = head.Next; c != null && c != head; c = c.Next) n++;
        return n;
    }

    /// <summary>
    /// Printed before and after the first throw, so a number that grew points to a buffer enlarged
    /// during it. Contacts in use and contacts waiting in the pool are added together.
    /// </summary>
    private static string Sizes(PhysicsWorld physics)
    {
        var island = physics.Aether.Island;
        var solver = SolverOf(island);
        return $"contacts made {physics.Aether.ContactManager.ContactCount + PoolLength(physics)}, island bodies {island.Bodies?.Length}, island contacts {IslandContacts(island)?.Length}, solver constraints {solver._velocityConstraints?.Length}";
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "get_IslandFlag")]
    private static extern bool IslandFlagOf(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact);

    /// <summary>
    /// Island descriptions and how often each was seen. Static, so the counts run on across steps
    /// and are not cleared by Run.
    /// </summary>
    private static readonly Dictionary<string, long> Census = new();
    private static long _islands, _censusSteps;

    /// <summary>After the discrete solve: the islands it solved, by what they held.</summary>
    private static void TakeCensus(PhysicsWorld physics)
    {
        var bodies = physics.Aether.BodyList;
        // A union-find forest: each body maps to a parent, and a root maps to itself. Static
        // bodies are left out, so two crates resting on one ground stay two islands.
        var root = new Dictionary<nkast.Aether.Physics2D.Dynamics.Body, nkast.Aether.Physics2D.Dynamics.Body>();
        for (int i = 0; i < bodies.Count; i++)
            if (AetherInternals.InIslandOf(bodies[i]) && bodies[i].BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) root[bodies[i]] = bodies[i];
        // Halves the path as it climbs: with a under b under c, Find(a) hangs a directly on c. The
        // body must be a key of root.
        nkast.Aether.Physics2D.Dynamics.Body Find(nkast.Aether.Physics2D.Dynamics.Body b) { while (root[b] != b) b = root[b] = root[root[b]]; return b; }
        void Union(nkast.Aether.Physics2D.Dynamics.Body a, nkast.Aether.Physics2D.Dynamics.Body b)
        {
            // A contact or joint with a static body, or with one outside the solved islands, links
            // nothing.
            if (!root.ContainsKey(a) || !root.ContainsKey(b)) return;
            root[Find(a)] = Find(b);
        }
        var head = physics.Aether.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
            if (IslandFlagOf(c)) Union(c.FixtureA.Body, c.FixtureB.Body);
        foreach (var j in physics.Aether.JointList)
            if (j.BodyA != null && j.BodyB != null) Union(j.BodyA, j.BodyB);
        var groups = new Dictionary<nkast.Aether.Physics2D.Dynamics.Body, List<nkast.Aether.Physics2D.Dynamics.Body>>();
        // Find may rewrite parents while the keys are enumerated. It only overwrites existing
        // entries, which the dictionary allows; adding a key here would break the loop.
        foreach (var b in root.Keys) { var r = Find(b); if (!groups.TryGetValue(r, out var l)) groups[r] = l = new(); l.Add(b); }
        _islands += groups.Count;
        _censusSteps++;
        foreach (var g in groups.Values)
        {
            // The group's first body lends its name, so islands of equal size, type and first name
            // share one census line.
            var first = g[0].Tag as Rigidbody;
            string what = $"{g.Count} bodies, {g[0].BodyType}, e.g. {first?.GameObject.Name ?? "?"}";
            Census[what] = Census.GetValueOrDefault(what) + 1;
        }
    }

    public static void Run(int throws, bool types)
    {
        // Logging is silenced and shared content touched up front, so that first-use work does not
        // land in a measured frame.
        Log.Enabled = false;
        _ = RagdollContent.Default;
        GameSounds.WarmUp();
        using var sampler = types ? new Sampler() : null;
        long total = 0, toStep = 0, inSolve = 0, afterSolve = 0, frames = 0;
        long impacts = 0, overhead = 0;
        bool censusOn = false;
        long standing = 0, standingFrames = 0, asleep = 0, asleepFrames = 0;
        for (int t = 0; t < throws; t++)
        {
            StageProbe.FreshProfile(GameModes.Killer, KillerStageBenchmark.Stage);
            // Disposed at the end of each pass, also when the pass leaves early through continue.
            using var run = new StageRun(GameModes.Killer, KillerStageBenchmark.Stage, seed: 1);
            if (!run.Open()) throw new InvalidOperationException("The Killer stage did not open.");
            var physics = run.World.Physics;
            var marks = new Marks();
            physics.Aether.Add(marks);
            var broad = (SteppingBroadPhase)physics.Aether.ContactManager.BroadPhase;
            // The callbacks already installed are kept and called from the wrappers; dropping them
            // would change the simulation being measured.
            var gateFilter = broad.SolveFinished;
            var impact = broad.ImpactSolved;
            broad.ImpactSolved = () => { impacts++; impact?.Invoke(); };
            broad.SolveFinished = () =>
            {
                // Read first, so the census and the earlier callback both fall after the solve;
                // the census's share is subtracted later.
                marks.SolveFinished();
                if (censusOn)
                {
                    // The census's own bytes are kept out of every figure.
                    long c0 = GC.GetAllocatedBytesForCurrentThread();
                    TakeCensus(physics);
                    long spent = GC.GetAllocatedBytesForCurrentThread() - c0;
                    // Added up rather than assigned, because a frame may hold more than one step.
                    overhead += spent;
                }
                gateFilter?.Invoke();
            };
            // Unmeasured steps that let the stage settle before the standing frames are counted.
            run.Step(120);
            long s0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) run.Host.Step();
            standing += GC.GetAllocatedBytesForCurrentThread() - s0;
            standingFrames += 120;

            var gm = run.Level!;
            GameData.Instance.Power = KillerStageBenchmark.Launch.Power;
            gm.StartButton(true);
            gm.StartButton(false);
            var arrow = gm.stickmanAnimated!.directionArrow!;
            // The angle can be set only once the arrow is showing; the wait is capped at 240
            // steps.
            for (int i = 0; i < 240 && !arrow.GameObject.ActiveInHierarchy; i++) run.Step();
            arrow.ZValue = KillerStageBenchmark.Launch.Angle;
            gm.forceCall();
            if (t == 0) Console.WriteLine("// throw start: " + Sizes(physics));
            if (sampler != null) sampler.On = true;
            // One throw is enough for the census, since stage, seed and launch are the same each
            // time.
            censusOn = t == 0;
            var clock = run.World.Clock;
            // Three seconds of game time, as in the benchmark's Throw phase. Slow motion stretches
            // them over more frames, hence the separate cap.
            float end = clock.Time + 3f;
            for (int f = 0; clock.Time < end && f < 3600; f++)
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                // The byte counter is never negative, so -1 marks a point the frame did not reach.
                marks.Step = marks.Solved = -1;
                run.Host.Step();
                long stop = GC.GetAllocatedBytesForCurrentThread();
                long spentHere = overhead;
                overhead = 0;
                total += stop - start - spentHere;
                frames++;
                // A frame may hold no step (slow motion) or, rarely, two; only one-step frames are split.
                if (marks.Step >= 0 && marks.Solved >= marks.Step)
                {
                    // With start 1000, Step 1200, Solved 1500, stop 2600 and 800 census bytes, the
                    // parts are 200, 300 and 300, which make up the frame's 800.
                    toStep += marks.Step - start;
                    inSolve += marks.Solved - marks.Step;
                    afterSolve += stop - marks.Solved - spentHere;
                }
            }
            if (sampler != null) sampler.On = false;
            censusOn = false;
            if (t == 0) Console.WriteLine("// throw end: " + Sizes(physics));
            // Then until every body of the world sleeps, and two seconds of that.
            for (int i = 0; i < 3600 && !AllAsleep(physics); i++) run.Host.Step();
            if (!AllAsleep(physics)) { Console.WriteLine("// not every body fell asleep"); continue; }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            int n = 0;
            // Stops early if something wakes, and n keeps the frames really run: a body waking in
            // the 40th gives 40.
            for (; n < 120 && AllAsleep(physics); n++) run.Host.Step();
            asleep += GC.GetAllocatedBytesForCurrentThread() - a0;
            asleepFrames += n;
        }
        // The parts are divided by all throw frames, including those not split, so they can add up
        // to less than the total.
        Console.WriteLine(FormattableString.Invariant($"throw: {total / (double)frames:0.0} B/frame over {frames} frames; before the step {toStep / (double)frames:0.0}, step to end of solve {inSolve / (double)frames:0.0}, continuous pass and after {afterSolve / (double)frames:0.0}"));
        // The floor of 1 prints 0.0 instead of dividing by zero when no stage came to rest.
        Console.WriteLine(FormattableString.Invariant($"standing: {standing / (double)Math.Max(1, standingFrames):0.0} B/frame; all asleep: {asleep / (double)Math.Max(1, asleepFrames):0.0} B/frame over {asleepFrames} frames"));
        Console.WriteLine(FormattableString.Invariant($"impacts solved by the continuous pass: {impacts / (double)frames:0.000} a frame"));
        Console.WriteLine(FormattableString.Invariant($"islands solved: {_islands / (double)Math.Max(1, _censusSteps):0.00} a step over {_censusSteps} steps"));
        foreach (var (what, n) in Census.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"  {n,6} x {what}");
        if (sampler == null) return;
        Console.WriteLine("sampled bytes by type (throw frames):");
        lock (sampler.Bytes)
            foreach (var (type, bytes) in sampler.Bytes.OrderByDescending(p => p.Value))
                Console.WriteLine(FormattableString.Invariant($"  {bytes / (double)frames,8:0.0} B/frame  {type}{Owners(type)}"));
    }

    /// <summary>For a compiler-made closure class, which types of ours or the physics library's hold one of that name.</summary>
    private static string Owners(string type)
    {
        // Closure class names repeat from one type to another, so several owners may be listed and
        // the sample alone cannot tell them apart.
        if (!type.StartsWith("<>")) return "";
        var owners = new List<string>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            string name = assembly.GetName().Name ?? "";
            if (!name.StartsWith("Ragbones") && !name.StartsWith("Aether")) continue;
            foreach (var t in assembly.GetTypes())
                if (t.Name == type && t.DeclaringType != null) owners.Add(t.DeclaringType.FullName ?? t.DeclaringType.Name);
        }
        return owners.Count == 0 ? "" : " in " + string.Join(", ", owners);
    }

    private static bool AllAsleep(PhysicsWorld physics)
    {
        var bodies = physics.Aether.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // Disabled and static bodies do not count, but an awake kinematic one does. A world
            // without bodies counts as asleep.
            if (b.Enabled && b.Awake && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) return false;
        }
        return true;
    }
}
