namespace Ragbones.Engine;

public enum AssetStatus { None, Succeeded, Failed }

/// <summary>
/// One request to the asset loader. It completes during the loader's tick on a later frame
/// than the request, on the main thread. A handle is never reused: after
/// <see cref="Release"/> it stays released, and releasing again does nothing.
/// </summary>
public abstract class AssetHandle
{
    private protected AssetHandle(AssetLoader loader, string address, int dueFrame)
    {
        Loader = loader;
        Address = address;
        DueFrame = dueFrame;
    }

    private protected AssetLoader Loader { get; }
    internal int DueFrame { get; }

    public string Address { get; }
    public AssetStatus Status { get; private protected set; }
    public bool IsDone => Status != AssetStatus.None;
    /// <summary>Why the load failed, for the log and for tests; null otherwise.</summary>
    public string? Error { get; private protected set; }
    public bool IsReleased { get; private set; }
    /// <summary>Not released; a released handle holds no result.</summary>
    public bool IsValid => !IsReleased;

    /// <summary>The result as an object, for code that does not know the type.</summary>
    public abstract object? ResultObject { get; }

    /// <summary>Gives the handle up. A pending load never completes; an instance made through the loader is destroyed.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        OnRelease();
    }

    private protected abstract void OnRelease();
    internal abstract void Complete();
}

public sealed class AssetHandle<T> : AssetHandle where T : class
{
    private readonly Func<T> _resolve;
    private readonly bool _ownsInstance;
    private Action<AssetHandle<T>>? _completed;
    private T? _result;

    internal AssetHandle(AssetLoader loader, string address, int dueFrame, Func<T> resolve, bool ownsInstance)
        : base(loader, address, dueFrame)
    {
        _resolve = resolve;
        _ownsInstance = ownsInstance;
    }

    /// <summary>The loaded asset (or made instance) once <see cref="AssetStatus.Succeeded"/>; null while pending, after a failure, and after release.</summary>
    public T? Result => IsReleased ? null : _result;
    public override object? ResultObject => Result;

    /// <summary>
    /// Runs on the main thread when the handle completes, failed or not. Added to a handle that
    /// is already done, the handler runs at once; added to a released handle, never.
    /// A handler that throws is reported to the world and does not stop the others.
    /// </summary>
    public event Action<AssetHandle<T>>? Completed
    {
        add
        {
            if (value == null || IsReleased) return;
            if (IsDone) Invoke(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal override void Complete()
    {
        if (IsDone || IsReleased) return;
        try
        {
            _result = _resolve();
            Status = AssetStatus.Succeeded;
        }
        catch (Exception ex)
        {
            _result = null;
            Error = ex is AssetLoadException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
            Status = AssetStatus.Failed;
            Log.Warn($"Asset '{Address}' failed to load: {Error}");
        }
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        if (handlers.HasSingleTarget) Invoke(handlers);
        else
            foreach (var d in handlers.GetInvocationList()) Invoke((Action<AssetHandle<T>>)d);
    }

    private void Invoke(Action<AssetHandle<T>> handler)
    {
        try { handler(this); }
        catch (Exception ex) { Loader.ReportError(ex); }
    }

    private protected override void OnRelease()
    {
        _completed = null;
        if (_ownsInstance && _result is GameObject go) Loader.DestroyInstance(go);
        _result = null;
    }
}

/// <summary>A load that failed for a reason the loader states itself (unknown address, wrong type).</summary>
internal sealed class AssetLoadException(string message) : Exception(message);
