using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>A blade seen edge-on as it turns: it narrows and widens.</summary>
public sealed class BladeSpin : Component
{
    public float turnsPerSecond = 4f;
    private float phase;

    protected override void Update()
    {
        phase = (phase + MathHelper.TwoPi * turnsPerSecond * Clock.DeltaTime) % MathHelper.TwoPi;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(0.15f + 0.85f * MathF.Abs(MathF.Cos(phase)), s.Y, s.Z);
    }
}
