namespace Ragbones.Engine;

/// <summary>
/// Actions handed to the main thread from anywhere (service callbacks, worker threads). The
/// world runs them once per frame, early, in the order they were posted; an action posted
/// while the queue runs waits for the next frame. An action that throws is logged and the
/// rest still run.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private List<Action> _incoming = new();
    private List<Action> _running = new();
    private bool _busy;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _incoming.Add(action);
    }

    public int PendingCount
    {
        get { lock (_gate) return _incoming.Count; }
    }

    /// <summary>Runs everything posted so far; returns how many ran. Exceptions go to the log.</summary>
    public int RunPending() => Run(null);

    /// <summary>The world's frame hook: exceptions go through the world's error report as well as the log.</summary>
    internal int RunPending(World world) => Run(world);

    private int Run(World? world)
    {
        // An action that pumps the queue itself would run its successors out of order.
        if (_busy) return 0;
        lock (_gate)
        {
            if (_incoming.Count == 0) return 0;
            (_incoming, _running) = (_running, _incoming);
        }
        _busy = true;
        int count = _running.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try { _running[i](); }
                catch (Exception ex)
                {
                    if (world != null) world.ReportError(ex);
                    else Log.Error(ex.ToString());
                }
            }
        }
        finally
        {
            _running.Clear();
            _busy = false;
        }
        return count;
    }
}
