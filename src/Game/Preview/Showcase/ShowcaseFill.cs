using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Fills an image from empty to full over <see cref="Period"/> seconds, again and again.</summary>
public sealed class ShowcaseFill : Component
{
    public Image? Image { get; set; }
    public float Period { get; set; } = 3f;

    protected override void Update()
    {
        if (Image == null || Period <= 0f) return;
        Image.FillAmount = Clock.Time % Period / Period;
    }
}
