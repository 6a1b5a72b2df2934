namespace Ragbones.Engine;

/// <summary>A tween that changes nothing: a timed wait with callbacks (delayed calls).</summary>
internal sealed class IntervalTween : Tween
{
    internal IntervalTween(TweenManager manager, object? target, float duration) : base(manager, target, duration) { }

    private protected override void ApplyLocal(int loop, float local) { }
}
