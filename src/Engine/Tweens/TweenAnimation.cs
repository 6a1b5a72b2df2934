using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

public enum TweenAnimationKind { LocalMove, Move, LocalRotate, Rotate, Scale, Color, Fade, Custom }

/// <summary>
/// A tween set up in a layout rather than in code: what to animate, to which value, how, and
/// whether it plays by itself. The tween is made when the component starts (or at the first
/// Play), and by default is kept when it finishes so it can be played backwards or restarted.
/// Rotate and Fade read the end value's X; Color and Fade drive the first colour target on the
/// object; Custom asks <see cref="Build"/> for the tween.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? _tween;

    public TweenAnimationKind Kind { get; set; } = TweenAnimationKind.LocalMove;
    public Vector3 EndValue { get; set; }
    public Color EndColor { get; set; } = Color.White;
    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutQuad;
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; }
    public bool IsRelative { get; set; }
    /// <summary>Runs from the end value to where the object is.</summary>
    public bool IsFrom { get; set; }
    public bool Realtime { get; set; }
    public int? Id { get; set; }
    /// <summary>Plays when the component starts; otherwise waits for <see cref="Play"/>.</summary>
    public bool AutoPlay { get; set; } = true;
    /// <summary>Dies when finished (then Play makes a new tween); off by default so it can be played backwards.</summary>
    public bool AutoKill { get; set; }
    /// <summary>Plays again from the start every time the object is enabled after the first time.</summary>
    public bool RestartOnEnable { get; set; }
    /// <summary>Makes the tween for <see cref="TweenAnimationKind.Custom"/>.</summary>
    public Func<TweenAnimation, Tween>? Build { get; set; }
    public Action? Completed { get; set; }

    /// <summary>The live tween, or null before it was made or after it died.</summary>
    public Tween? Tween => _tween is { IsActive: true } ? _tween : null;
    public bool IsPlaying => _tween is { IsPlaying: true };

    protected internal override void Start()
    {
        if (_tween != null) return;
        var t = EnsureTween();
        if (t != null && !AutoPlay) t.Pause();
    }

    protected internal override void OnEnable()
    {
        if (RestartOnEnable && _tween is { IsActive: true }) _tween.Restart();
    }

    protected internal override void OnDestroy() => _tween?.KillSilently();

    public void Play() => EnsureTween()?.Play();
    public void Pause() => _tween?.Pause();
    public void PlayForward() => EnsureTween()?.PlayForward();
    public void PlayBackwards() => _tween?.PlayBackwards();
    public void Restart() => EnsureTween()?.Restart();
    public void Rewind() => _tween?.Rewind();
    public void Complete() => _tween?.Complete();

    public void Kill(bool complete = false)
    {
        _tween?.Kill(complete);
        _tween = null;
    }

    private Tween? EnsureTween()
    {
        if (_tween is { IsActive: true }) return _tween;
        _tween = Create();
        if (_tween == null) return null;
        _tween.SetDelay(Delay).SetEase(Ease).SetLoops(Loops, LoopType).SetRealtime(Realtime).SetAutoKill(AutoKill);
        if (Id is int id) _tween.SetId(id);
        if (Completed != null) _tween.OnComplete(() => Completed?.Invoke());
        return _tween;
    }

    private Tween? Create()
    {
        var tr = Transform;
        switch (Kind)
        {
            case TweenAnimationKind.LocalMove: return Shape(tr.TweenLocalPosition(EndValue, Duration));
            case TweenAnimationKind.Move: return Shape(tr.TweenPosition(EndValue, Duration));
            case TweenAnimationKind.LocalRotate: return Shape(tr.TweenLocalRotation(EndValue.X, Duration, RotateMode.FastBeyond360));
            case TweenAnimationKind.Rotate: return Shape(tr.TweenRotation(EndValue.X, Duration, RotateMode.FastBeyond360));
            case TweenAnimationKind.Scale: return Shape(tr.TweenScale(EndValue, Duration));
            case TweenAnimationKind.Color:
            {
                var target = GetComponent<IColorTarget>();
                return target == null ? Missing() : Shape(target.TweenColor(EndColor, Duration));
            }
            case TweenAnimationKind.Fade:
            {
                var target = GetComponent<IColorTarget>();
                return target == null ? Missing() : Shape(target.TweenFade(EndValue.X, Duration));
            }
            case TweenAnimationKind.Custom:
                if (Build == null) return Missing();
                return Build(this);
            default:
                return null;
        }
    }

    private Tweener<T> Shape<T>(Tweener<T> t) where T : struct
    {
        if (IsRelative) t.SetRelative();
        if (IsFrom) t.From();
        return t;
    }

    private Tween? Missing()
    {
        Log.Warn($"Tween animation on '{Name}' has nothing to animate ({Kind}).");
        return null;
    }
}
