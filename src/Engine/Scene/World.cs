using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// One running game: its objects, clock, timers, routines and engine systems, and the frame
/// order that ties them together: input → fixed steps (fixed updates, physics step with its
/// contact and trigger callbacks) → updates → timed calls → routines → tweens → late updates
/// → end-of-frame destroys and scene loads. The host renders after <see cref="RunFrame"/>.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    // The components whose type overrides each per-frame callback, in the order of _components.
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject Target, float At)> _delayedDestroys = new();
    private readonly Dictionary<int, SceneDefinition> _scenes = new();
    private readonly List<GameObject> _scratchRoots = new();
    // The first live component of each type asked for with inactive ones included (see FindObjectOfType);
    // room made at once, so a first look-up mid-throw allocates nothing.
    private readonly Dictionary<Type, Component> _firstOfType = new(capacity: 32);
    private int? _pendingScene;
    private bool _componentsDirty;

    public World(int seed = 0)
    {
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock, ReportError);
        Routines = new RoutineRunner(Clock, ReportError);
        Random = new GameRandom(seed);
        Input = new InputState();
        Services = new ServiceRegistry();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Assets = new AssetLoader(this);
    }

    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public ServiceRegistry Services { get; }
    public PhysicsWorld Physics { get; private set; }
    public TweenManager Tweens { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public AssetLoader Assets { get; }
    public RenderRegistry Rendering => field ??= new RenderRegistry(this);

    /// <summary>Screen size in pixels, set by the host; headless worlds keep the reference size.</summary>
    public Point ScreenSize { get; set; } = new(1920, 1080);

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName { get; private set; } = "";
    public int PendingSceneIndex => _pendingScene ?? -1;

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Raised for every exception a callback throws; the frame goes on, as players would want.</summary>
    public event Action<Exception>? ErrorRaised;

    public IReadOnlyList<GameObject> Roots => _roots;

    // ---- objects ----

    public GameObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(this, name, active);
        if (parent != null) go.Transform.SetParent(parent, false);
        else
        {
            _roots.Add(go);
            RefreshActive(go);
        }
        return go;
    }

    public GameObject CreateObject(string name, Vector3 position, Transform? parent = null, bool active = true)
    {
        var go = CreateObject(name, parent, active);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>Makes an object from a prefab builder, placed in world space.</summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        var go = prefab.Build(this);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public GameObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        var go = prefab.Build(this);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Marks the object's root to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.Persistent = true;

    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed || target.DestroyPending) return;
        if (delay > 0f) { _delayedDestroys.Add((target, Clock.Time + delay)); return; }
        target.DestroyPending = true;
        _destroyQueue.Add(target);
    }

    public void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed) return;
        _componentDestroyQueue.Add(target);
    }

    /// <summary>Destroys at once, bypassing the end-of-frame queue; for builders and tools, never mid-callback iteration.</summary>
    public void DestroyImmediate(GameObject target)
    {
        if (target.IsDestroyed) return;
        DestroyNow(target);
    }

    // ---- lookups ----

    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindByName(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindByName(children[i].GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindByTag(r, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindByTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindByTag(children[i].GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var r in _roots) CollectByTag(r, tag, results);
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    private static void CollectByTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.CompareTag(tag)) results.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectByTag(children[i].GameObject, tag, results);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Components only ever join at the end of the list and a destroyed one never comes back,
        // so the first live match stays the first until it is destroyed itself: remember it,
        // and a segment's or a controller's first look-up mid-throw costs no walk of the scene.
        if (includeInactive && _firstOfType.TryGetValue(typeof(T), out var known) && !known.IsDestroyed) return (T)(object)known;
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t && (includeInactive || c.IsActiveAndEnabled))
            {
                if (includeInactive) _firstOfType[typeof(T)] = c;
                return t;
            }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t && (includeInactive || c.IsActiveAndEnabled)) results.Add(t);
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    // ---- scenes ----

    public void RegisterScene(int index, string name, Action<World> build) => _scenes[index] = new SceneDefinition(index, name, build);

    public bool HasScene(int index) => _scenes.ContainsKey(index);

    /// <summary>Loads a scene at the end of this frame: every object not marked persistent is destroyed first.</summary>
    public void LoadScene(int index)
    {
        if (!_scenes.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), index, "No scene is registered under this index.");
        _pendingScene = index;
    }

    /// <summary>Loads a scene at once; for the host's first scene and for tests.</summary>
    public void LoadSceneNow(int index)
    {
        LoadScene(index);
        ProcessSceneLoad();
    }

    private void ProcessSceneLoad()
    {
        if (_pendingScene is not int index) return;
        _pendingScene = null;
        _scratchRoots.Clear();
        _scratchRoots.AddRange(_roots);
        foreach (var r in _scratchRoots)
            if (!r.Persistent && !r.IsDestroyed) DestroyNow(r);
        _scratchRoots.Clear();
        CompactComponents();
        // A scene whose physics nothing outlives starts on a physics world of its own: a solver
        // that remembered the scenes before (freed proxies handed out again in another order,
        // settings a run left switched) would play the same stage, launch and seed differently
        // after a different past, and a replay could not make the run again.
        if (Physics.IsEmpty) Physics = new PhysicsWorld(this);
        var def = _scenes[index];
        ActiveSceneIndex = index;
        ActiveSceneName = def.Name;
        try { def.Build(this); }
        catch (Exception ex) { ReportError(ex); }
        SceneLoaded?.Invoke(index);
    }

    // ---- the frame ----

    /// <summary>
    /// Raised in every frame right after the pointer has reached the widgets and before anything
    /// else runs: the point where whatever the pointer did this frame has been done.
    /// </summary>
    public event Action? InputProcessed;

    /// <summary>Takes over the host's frames while set (a replay drives the world frame by frame); null gives them back.</summary>
    public IFrameDriver? FrameDriver { get; set; }

    /// <summary>
    /// One frame of the host: the frame driver's if one is set, else one ordinary frame.
    /// Hosts call this; <see cref="RunFrame"/> is the world's own frame.
    /// </summary>
    public void Advance(float realDelta)
    {
        if (FrameDriver is { } driver) driver.HostFrame(this, realDelta);
        else RunFrame(realDelta);
    }

    /// <summary>
    /// Lets the widgets take this frame's pointer and keys without the game moving on: no time
    /// passes and no component runs. A frame driver that holds the game still calls this so
    /// its own controls still answer.
    /// </summary>
    public void RunInterfaceFrame()
    {
        Input.BeginFrame();
        Ui.ProcessInput();
    }

    public void RunFrame(float realDelta)
    {
        Clock.BeginFrame(realDelta);

        Input.SetTime(Clock.UnscaledTime);
        // The pad is read once a frame, with the keyboard's events, so every system sees one picture.
        Input.SetGamepad(Services.Get<IGamepad>() is { } pad ? pad.Read() : GamepadState.Disconnected);
        Input.BeginFrame();
        Ui.ProcessInput();
        InputProcessed?.Invoke();
        Assets.Tick();
        Services.MainThread.RunPending(this);

        RunStarts();
        int steps = Clock.TakeSteps();
        for (int s = 0; s < steps; s++)
        {
            Clock.InFixedStep = true;
            int count = _fixedUpdaters.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _fixedUpdaters[i];
                if (c.Started && c.IsActiveAndEnabled)
                {
                    try { c.FixedUpdate(); } catch (Exception ex) { ReportError(ex); }
                }
            }
            Physics.FixedStep(Clock.FixedDeltaTime);
            Routines.TickFixed();
            Clock.InFixedStep = false;
            Clock.StepTaken();
            RunStarts();
        }
        Clock.EndSteps();

        RunStarts();
        {
            int count = _updaters.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _updaters[i];
                if (c.Started && c.IsActiveAndEnabled)
                {
                    try { c.Update(); } catch (Exception ex) { ReportError(ex); }
                }
            }
        }
        Scheduler.Tick();
        Routines.TickFrame();
        Tweens.Tick(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        {
            int count = _lateUpdaters.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _lateUpdaters[i];
                if (c.Started && c.IsActiveAndEnabled)
                {
                    try { c.LateUpdate(); } catch (Exception ex) { ReportError(ex); }
                }
            }
        }
        Audio.Tick();

        EndOfFrame();
    }

    private void EndOfFrame()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayedDestroys[i];
            if (target.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (Clock.Time >= at) { _delayedDestroys.RemoveAt(i); Destroy(target); }
        }
        // Destroy callbacks may destroy more; keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
                DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var go = _destroyQueue[i];
                if (!go.IsDestroyed) DestroyNow(go);
            }
            _destroyQueue.Clear();
        }
        ProcessSceneLoad();
        if (_componentsDirty) CompactComponents();
    }

    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.InStartQueue = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try { c.Start(); } catch (Exception ex) { ReportError(ex); }
        }
        _startQueue.Clear();
    }

    // ---- lifecycle plumbing ----

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        var callbacks = FrameCallbackTable.Of(c.GetType());
        if ((callbacks & FrameCallbacks.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if ((callbacks & FrameCallbacks.Update) != 0) _updaters.Add(c);
        if ((callbacks & FrameCallbacks.LateUpdate) != 0) _lateUpdaters.Add(c);
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); } catch (Exception ex) { ReportError(ex); }
        }
        if (c.Enabled && !c.EnableCalled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) CallEnable(c);
    }

    internal void CallEnable(Component c)
    {
        if (c.EnableCalled) return;
        c.EnableCalled = true;
        try { c.OnEnable(); } catch (Exception ex) { ReportError(ex); }
        if (!c.Started && !c.InStartQueue)
        {
            c.InStartQueue = true;
            _startQueue.Add(c);
        }
    }

    internal void CallDisable(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        try { c.OnDisable(); } catch (Exception ex) { ReportError(ex); }
    }

    internal void RefreshActive(GameObject go)
    {
        bool parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        UpdateActive(go, parentActive);
    }

    private void UpdateActive(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed) return;
        bool now = parentActive && go.ActiveSelf;
        if (now == go.ActiveInHierarchy) return;
        go.ActiveInHierarchy = now;
        var comps = go.Components;
        if (now)
        {
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].IsDestroyed) Activate(comps[i]);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].IsDestroyed) CallDisable(comps[i]);
            foreach (var c in comps) Routines.StopAll(c);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            UpdateActive(children[i].GameObject, now);
    }

    private void DestroyNow(GameObject go)
    {
        // Children go first so a parent's OnDestroy still sees a consistent tree above it.
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyNow(children[i].GameObject);
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            DestroyComponentCore(c);
        }
        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
        if (go.Transform.Parent != null) go.Transform.DetachFromParentForDestroy();
        else _roots.Remove(go);
        _componentsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyComponentCore(c);
        c.GameObject.Components.Remove(c);
        _componentsDirty = true;
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.GameObject.ActiveInHierarchy) CallDisable(c);
        Routines.StopAll(c);
        Tweens.KillTarget(c);
        if (c.Awoken)
        {
            try { c.OnDestroy(); } catch (Exception ex) { ReportError(ex); }
        }
        c.IsDestroyed = true;
    }

    private static readonly Predicate<Component> IsDead = c => c.IsDestroyed;

    private void CompactComponents()
    {
        _components.RemoveAll(IsDead);
        _fixedUpdaters.RemoveAll(IsDead);
        _updaters.RemoveAll(IsDead);
        _lateUpdaters.RemoveAll(IsDead);
        _componentsDirty = false;
    }

    /// <summary>
    /// Counts every change of any transform's own pose or parent in this world. The physics
    /// compares it across a step: while it stands still no body can have been teleported, so a
    /// sleeping pile costs no walk up each body's ancestors.
    /// </summary>
    internal int PoseChanges;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void ReportError(Exception ex)
    {
        Log.Error(ex.ToString());
        ErrorRaised?.Invoke(ex);
    }

    public int ComponentCount => _components.Count;

    private sealed record SceneDefinition(int Index, string Name, Action<World> Build);
}
