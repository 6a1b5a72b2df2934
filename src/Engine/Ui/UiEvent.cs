namespace Ragbones.Engine;

/// <summary>
/// A list of listeners a widget calls (a click, a new value). Listeners may add or remove
/// listeners while it runs: removals take effect at once, additions from the next call.
/// A listener that throws is reported to the owning world and the rest still run.
/// </summary>
public sealed class UiEvent : UiEventBase<Action>
{
    internal UiEvent(Component? owner = null) : base(owner) { }

    public void Invoke()
    {
        BeginInvoke(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var l = Slot(i);
                if (l == null) continue;
                try { l(); }
                catch (Exception ex) { Report(ex); }
            }
        }
        finally { EndInvoke(); }
    }
}

/// <summary>A list of listeners that receive a value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    internal UiEvent(Component? owner = null) : base(owner) { }

    public void Invoke(T value)
    {
        BeginInvoke(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var l = Slot(i);
                if (l == null) continue;
                try { l(value); }
                catch (Exception ex) { Report(ex); }
            }
        }
        finally { EndInvoke(); }
    }
}

public abstract class UiEventBase<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate?> _listeners = new();
    private readonly Component? _owner;
    private int _depth;
    private bool _holes;

    private protected UiEventBase(Component? owner) => _owner = owner;

    public int ListenerCount
    {
        get
        {
            int n = 0;
            foreach (var l in _listeners) if (l != null) n++;
            return n;
        }
    }

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the last registration equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(TDelegate listener)
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            if (!Equals(_listeners[i], listener)) continue;
            if (_depth > 0) { _listeners[i] = null; _holes = true; }
            else _listeners.RemoveAt(i);
            return;
        }
    }

    public void RemoveAllListeners()
    {
        if (_depth > 0)
        {
            for (int i = 0; i < _listeners.Count; i++) _listeners[i] = null;
            _holes = true;
        }
        else _listeners.Clear();
    }

    private protected void BeginInvoke(out int count)
    {
        _depth++;
        count = _listeners.Count;
    }

    private protected TDelegate? Slot(int i) => i < _listeners.Count ? _listeners[i] : null;

    private protected void EndInvoke()
    {
        if (--_depth > 0 || !_holes) return;
        _listeners.RemoveAll(static l => l == null);
        _holes = false;
    }

    private protected void Report(Exception ex)
    {
        if (_owner?.GameObject != null) _owner.World.ReportError(ex);
        else Log.Error(ex.ToString());
    }
}
