using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The short bump a HUD counter gives when a "-1" lands in it, so the drop is seen.</summary>
public static class CounterPulse
{
    public const float Scale = 1.3f;
    public const float HalfTime = 0.12f;

    /// <summary>Bumps the group that holds <paramref name="counter"/> (its icon and number) and lets it settle back.</summary>
    public static void Play(Text? counter)
    {
        var rect = counter?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rect == null) return;
        rect.KillTweens(complete: true);
        rect.Transform.LocalScale = Vector3.One;
        rect.TweenScale(Scale, HalfTime).SetRealtime().SetLoops(2, LoopType.Yoyo);
    }
}
