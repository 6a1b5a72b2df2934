using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// A picture from the art folder, named by its path without extension ("ui/button",
/// "props/crate"). The host rasterises the SVG at the size it is drawn; headless, a sprite is
/// only its name and geometry.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 size, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name;
        Size = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    /// <summary>Art key: path under the art folder, without ".svg".</summary>
    public string Name { get; }
    /// <summary>Natural size: world units for sprites in the world, reference pixels for widgets.</summary>
    public Vector2 Size { get; }
    /// <summary>Pivot as a fraction of the size, (0,0) bottom-left.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Nine-slice border in the art's own pixels (left, bottom, right, top); zero for a plain sprite.</summary>
    public Vector4 Border { get; }
    public bool IsSliced => Border != Vector4.Zero;

    public override string ToString() => Name;
}
