namespace Ragbones.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle order: Awake (first time the object is
/// active), OnEnable, Start (before the first fixed step or frame in which it is active),
/// FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy. Disabled components and inactive
/// objects get no updates. Contact and trigger callbacks are public so tools and tests can
/// drive them directly.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public GameClock Clock => GameObject.World.Clock;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool InStartQueue;

    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject == null || IsDestroyed || !GameObject.ActiveInHierarchy || !Awoken) return;
            if (value) World.CallEnable(this);
            else World.CallDisable(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    // Convenience forwards, so game code reads like the designers' scripts.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time. Several calls of one name may be pending.</summary>
    public void Schedule(string name, float delay, Action action) => World.Scheduler.Add(this, name, delay, 0f, false, action);

    /// <summary>First run after <paramref name="delay"/>, then every <paramref name="interval"/> seconds of game time, until cancelled.</summary>
    public void ScheduleRepeating(string name, float delay, float interval, Action action) =>
        World.Scheduler.Add(this, name, delay, interval <= 0f ? GameClock.DefaultFixedDeltaTime : interval, false, action);

    /// <summary>Like <see cref="Schedule"/> but counted in real time, so it runs while the game is paused or slowed.</summary>
    public void ScheduleRealtime(string name, float delay, Action action) => World.Scheduler.Add(this, name, delay, 0f, true, action);

    public void Cancel(string name) => World.Scheduler.Cancel(this, name);
    public void CancelAll() => World.Scheduler.CancelAll(this);
    public bool IsScheduled(string name) => World.Scheduler.IsScheduled(this, name);
    public bool IsScheduled() => World.Scheduler.IsScheduled(this, null);

    /// <summary>Starts a step-wise routine; its first step runs at once. It stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => World.Routines.Start(this, steps);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => World.Routines.StopAll(this);

    public void Destroy(GameObject target, float delay = 0f) => World.Destroy(target, delay);
    public void Destroy(Component target) => World.Destroy(target);
}
