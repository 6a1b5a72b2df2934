namespace Ragbones.Engine;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline that runs as a single tween.
/// Nested tweens are clocked by the sequence (their own real-time flag and time scale are not
/// used); their delay and loops count inside their slot, an endless one counts one loop.
/// Callbacks run when time passes them going forwards. Sequence loops may be Restart or Yoyo
/// (Incremental behaves like Restart).
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Item> _items = new();
    private double _lastStart;
    private double _position;

    internal Sequence(TweenManager manager, object? target) : base(manager, target, 0f) { }

    public int ItemCount => _items.Count;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        double at = Duration;
        Add(at, tween);
        _lastStart = at;
        return this;
    }

    /// <summary>Adds a tween at the same start time as the item added before it.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastStart, tween);
        return this;
    }

    /// <summary>Adds a tween starting <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        double at = Math.Max(0f, atTime);
        Add(at, tween);
        _lastStart = at;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = Duration;
        if (seconds > 0f) Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        double at = Math.Max(0f, atTime);
        InsertSorted(new Item { Start = at, Callback = callback });
        _lastStart = at;
        if (at > Duration) Duration = (float)at;
        return this;
    }

    private void Add(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Manager != Manager) throw new ArgumentException("The tween belongs to another world.", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("The tween was killed.", nameof(tween));
        tween.Parent = this;
        tween.SequenceLocal = 0d;
        Manager.NoteLeftTopLevel();
        InsertSorted(new Item { Start = at, Tween = tween });
        double end = at + tween.SequenceLength;
        if (end > Duration) Duration = (float)end;
    }

    /// <summary>Keeps items ordered by start time; items with equal starts stay in the order they were added.</summary>
    private void InsertSorted(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    internal override void EvaluateAt(double elapsed)
    {
        bool fire = !Quiet;
        double d = Duration;
        double a = _position, b = elapsed;
        _position = b;
        if (d <= 0d)
        {
            Move(0d, 0d, fire);
            return;
        }
        bool yoyo = LoopType == LoopType.Yoyo;
        int la = LoopOf(a), lb = LoopOf(b);
        if (b >= a)
        {
            for (int loop = la; loop <= lb && IsActive; loop++)
            {
                double from = loop == la ? a - loop * d : 0d;
                double to = loop == lb ? b - loop * d : d;
                if (loop != la && !yoyo) RewindItems();
                MoveInLoop(loop, from, to, yoyo, fire);
            }
        }
        else
        {
            for (int loop = la; loop >= lb && IsActive; loop--)
            {
                double from = loop == la ? a - loop * d : d;
                double to = loop == lb ? b - loop * d : 0d;
                if (loop != la && !yoyo) Move(0d, d, fire: false);
                MoveInLoop(loop, from, to, yoyo, fire);
            }
        }
    }

    private int LoopOf(double elapsed)
    {
        if (elapsed <= 0d) return 0;
        double loop = Math.Ceiling(elapsed / Duration) - 1d;
        if (Loops > 0 && loop > Loops - 1) loop = Loops - 1;
        return (int)Math.Clamp(loop, 0d, int.MaxValue - 1d);
    }

    private void MoveInLoop(int loop, double from, double to, bool yoyo, bool fire)
    {
        if (yoyo && (loop & 1) == 1) Move(Duration - from, Duration - to, fire);
        else Move(from, to, fire);
    }

    private void RewindItems()
    {
        Move(Duration, 0d, fire: false);
        foreach (var item in _items) item.Fired = false;
    }

    private void Move(double from, double to, bool fire)
    {
        if (to >= from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Tween != null)
                {
                    if (!Place(item, to, fire)) continue;
                }
                else if (!item.Fired && item.Start <= to)
                {
                    item.Fired = true;
                    if (fire) Fire(item.Callback);
                }
                if (!IsActive) return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Tween != null) Place(item, to, fire);
                // Back at the very start, callbacks at time 0 may run again too.
                else if (item.Start > to || to <= 0d) item.Fired = false;
                if (!IsActive) return;
            }
        }
    }

    private static bool Place(Item item, double time, bool fire)
    {
        var t = item.Tween!;
        if (!t.IsActive) return false;
        if (t.IsTargetDestroyed) { t.KillSilently(); return false; }
        t.SequenceGoto(time - item.Start, fire);
        return true;
    }

    private protected override void ApplyLocal(int loop, float local) { }

    private protected override void MarkDead()
    {
        if (!IsActive) return;
        base.MarkDead();
        foreach (var item in _items) item.Tween?.KillSilently();
    }
}
