namespace Ragbones.Engine;

/// <summary>Runs the world's tweens (placeholder until the tween library lands).</summary>
public sealed class TweenManager
{
    private readonly World _world;

    internal TweenManager(World world) => _world = world;

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        _ = _world;
        _ = deltaTime;
        _ = unscaledDeltaTime;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; destroyed objects call this.</summary>
    public int KillTarget(object target)
    {
        _ = target;
        return 0;
    }
}
