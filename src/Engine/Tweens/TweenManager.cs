using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Creates and runs the world's tweens, once per frame after the routines. A running tween
/// allocates nothing per frame. Callbacks may kill or start tweens while the tweens tick:
/// killed ones stop at once, new ones start ticking on the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private bool _needsCompact;

    internal TweenManager(World world) => _world = world;

    internal GameRandom Random => _world.Random;

    /// <summary>Easing given to new tweens (shakes start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Multiplies the time every tween receives.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// When set, scaled tweens advance by the clock's smoothed frame time instead of the raw one,
    /// so long camera moves do not stutter with uneven frames. Real-time tweens are unaffected.
    /// </summary>
    public bool UseSmoothDeltaTime { get; set; }

    /// <summary>Tweens alive at the top level (a sequence counts once).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    // ---- creation ----

    public Tweener<float> To(object? target, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new Tweener<float>(this, target, getter, setter, endValue, duration, FloatMath.Instance));

    public Tweener<Vector2> To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Tweener<Vector2>(this, target, getter, setter, endValue, duration, Vector2Math.Instance));

    public Tweener<Vector3> To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Tweener<Vector3>(this, target, getter, setter, endValue, duration, Vector3Math.Instance));

    public Tweener<Color> To(object? target, Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new Tweener<Color>(this, target, getter, setter, endValue, duration, ColorMath.Instance));

    /// <summary>A number running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> at every step.</summary>
    public Tweener<float> Float(object? target, float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var box = new FloatBox(from, onValue);
        var t = new Tweener<float>(this, target, box.Get, box.Set, to, duration, FloatMath.Instance);
        return Register(t);
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds (real seconds when <paramref name="realtime"/>).</summary>
    public Tween DelayedCall(float delay, Action callback, bool realtime = false, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Register(new IntervalTween(this, target, 0f));
        t.Delay = Math.Max(0f, delay);
        t.IsRealtime = realtime;
        t.AddOnComplete(callback);
        return t;
    }

    /// <summary>An empty timeline to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public Sequence Sequence(object? target = null) => Register(new Sequence(this, target));

    /// <summary>Shakes a number around its value at the start and returns it there.</summary>
    public ShakeTween ShakeFloat(object? target, Func<float> getter, Action<float> setter, float duration,
        float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Register(new ShakeTween(this, target, getter, setter, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>Shakes a point in the view plane (x by strength.X, y by strength.Y) and returns it to its start.</summary>
    public ShakeTween ShakeVector(object? target, Func<Vector3> getter, Action<Vector3> setter, float duration,
        Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Register(new ShakeTween(this, target, getter, setter, duration, new Vector3(strength, 0f), vibrato, randomness, fadeOut));

    private T Register<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    // ---- queries and group control ----

    /// <summary>True while a tween with this identifier is alive and playing.</summary>
    public bool IsTweening(int id)
    {
        foreach (var t in _tweens)
            if (t.Parent == null && t.IsPlaying && t.Id == id) return true;
        return false;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.Parent == null && t.IsPlaying && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Kills every tween with this identifier; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public int Kill(int id, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive || t.Id != id) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int Kill(string id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive || !string.Equals(t.StringId, id, StringComparison.Ordinal)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/> without running callbacks (the same quiet
    /// end a destroyed object's tweens get); destroyed components call this. Returns how many.
    /// </summary>
    public int KillTarget(object target) => KillTarget(target, complete: false);

    /// <summary>Kills every tween of <paramref name="target"/>; with <paramref name="complete"/> each first jumps to its end and runs OnComplete.</summary>
    public int KillTarget(object target, bool complete)
    {
        if (target == null) return 0;
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            if (complete) t.Kill(true);
            else t.KillSilently();
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int Pause(int id) => ForId(id, static t => t.Pause());
    public int Play(int id) => ForId(id, static t => t.Play());

    private int ForId(int id, Action<Tween> action)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive || t.Id != id) continue;
            action(t);
            n++;
        }
        return n;
    }

    // ---- the frame ----

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        float scaled = (UseSmoothDeltaTime ? _world.Clock.SmoothDeltaTime : deltaTime) * TimeScale;
        float unscaled = unscaledDeltaTime * TimeScale;
        try
        {
            // Tweens started by callbacks during this loop wait for the next frame.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.Parent != null) continue;
                if (t.IsTargetDestroyed) { t.KillSilently(); continue; }
                try { t.Step((t.IsRealtime ? unscaled : scaled) * t.TimeScale); }
                catch (Exception ex)
                {
                    // A getter or setter that throws would throw every frame: report it once and drop the tween.
                    ReportError(ex);
                    t.KillSilently();
                }
            }
        }
        finally { Compact(); }
    }

    /// <summary>A tween died or moved into a sequence; the list is compacted after the next tick.</summary>
    internal void NoteLeftTopLevel() => _needsCompact = true;

    private void Compact()
    {
        if (!_needsCompact) return;
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _needsCompact = false;
    }

    internal void ReportError(Exception ex) => _world.ReportError(ex);

    /// <summary>Holds the running number of <see cref="Float"/> so the getter and setter share it.</summary>
    private sealed class FloatBox
    {
        private float _value;
        private readonly Action<float> _onValue;
        public FloatBox(float value, Action<float> onValue) { _value = value; _onValue = onValue; }
        public float Get() => _value;
        public void Set(float v) { _value = v; _onValue(v); }
    }
}
