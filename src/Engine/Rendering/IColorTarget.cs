using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>Anything with a tint colour: colour tweens and animation alpha curves drive it.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
