namespace Ragbones.Engine;

/// <summary>
/// Fluent settings for tweens. They keep the tween's own type, so settings chain freely
/// (<c>tweens.To(...).SetEase(Ease.OutBack).SetDelay(1f).OnComplete(done)</c>). Timing settings
/// take effect when made before the tween starts; callbacks may be added at any time.
/// </summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.Delay = float.IsNaN(delay) || delay < 0f ? 0f : delay;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>Eases along a curve that maps progress 0..1 to eased progress.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.EaseCurve = curve;
        return tween;
    }

    public static T SetId<T>(this T tween, int id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetId<T>(this T tween, string id) where T : Tween
    {
        tween.StringId = id;
        return tween;
    }

    /// <summary>Runs on real time: unaffected by the time scale, so it also runs while time is stopped.</summary>
    public static T SetRealtime<T>(this T tween, bool realtime = true) where T : Tween
    {
        tween.IsRealtime = realtime;
        return tween;
    }

    /// <summary>Loop count (-1 = for ever) and how each loop follows the last.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T SetTimeScale<T>(this T tween, float timeScale) where T : Tween
    {
        tween.TimeScale = float.IsNaN(timeScale) || timeScale < 0f ? 0f : timeScale;
        return tween;
    }

    /// <summary>The end value is added to the start value. Set it before calling From.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween, bool relative = true) where TValue : struct
    {
        tween.IsRelative = relative;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnStart(callback);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnUpdate(callback);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnComplete(callback);
        return tween;
    }

    /// <summary>Runs when the tween is killed by a handle, an identifier or KillAll (not by its target's destruction or KillTarget).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnKill(callback);
        return tween;
    }

    /// <summary>Runs when a tween playing backwards arrives at its start.</summary>
    public static T OnRewind<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnRewind(callback);
        return tween;
    }
}
