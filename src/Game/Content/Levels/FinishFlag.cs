using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The finish flag's cloth waving once the stage is won; the flag trigger finds it and plays it.</summary>
public static class FinishFlag
{
    public static TweenAnimation AddAnimation(GameObject cloth) => cloth.AddComponent<TweenAnimation>(a =>
    {
        a.Kind = TweenAnimationKind.LocalRotate;
        a.EndValue = new Microsoft.Xna.Framework.Vector3(-14f, 0f, 0f);
        a.Duration = 0.35f;
        a.Ease = Ease.InOutSine;
        a.Loops = -1;
        a.LoopType = LoopType.Yoyo;
        a.AutoPlay = false;
    });
}
