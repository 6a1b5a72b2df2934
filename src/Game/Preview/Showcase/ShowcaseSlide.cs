using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Slides a rect back and forth between two x positions, so a mask's clipping shows.</summary>
public sealed class ShowcaseSlide : Component
{
    public RectTransform? Rect { get; set; }
    public float From { get; set; }
    public float To { get; set; }
    public float Period { get; set; } = 4f;

    protected override void Update()
    {
        if (Rect == null || Period <= 0f) return;
        float t = 0.5f - 0.5f * MathF.Cos(MathF.Tau * Clock.Time / Period);
        Rect.AnchoredPosition = new Vector2(MathHelper.Lerp(From, To, t), Rect.AnchoredPosition.Y);
    }
}
