using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Colour tweens of one target through a getter and a setter made once, when the target is
/// set up: a tint started by a mid-flight event (a bone turning red on a crack) then creates
/// only its tween, not the accessors as <see cref="RenderingTweens.TweenColor"/> does each call.
/// The tween runs exactly as that call's would.
/// </summary>
public sealed class TintTween
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;

    public TintTween(IColorTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        _get = () => target.Color;
        _set = v => target.Color = v;
    }

    public IColorTarget Target { get; }

    /// <summary>The same tween as <c>Target.TweenColor(endValue, duration)</c>.</summary>
    public Tweener<Color> To(Color endValue, float duration) =>
        RenderingTweens.TweensOf(Target).To(Target, _get, _set, endValue, duration);
}
