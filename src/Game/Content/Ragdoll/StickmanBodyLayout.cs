using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>One bone of the stickman as the body file describes it, standing upright and facing +x.</summary>
public sealed class BodyPartSpec
{
    public string Name = "";
    public string Parent = "";
    public PartsBreakDown Kind;
    /// <summary>The hinge to the parent, in the parent's frame; also this part's origin.</summary>
    public Vector2 Pivot;
    public float Mass;
    /// <summary>Collider centre in the part's own frame.</summary>
    public Vector2 Center;
    /// <summary>Box size; zero when the part is a circle.</summary>
    public Vector2 Size;
    /// <summary>Circle radius; zero when the part is a box.</summary>
    public float Radius;
    /// <summary>(lower, upper) limits of the hinge to the parent, degrees.</summary>
    public Vector2 Limits;
    /// <summary>Rectangle the part's picture covers in its own frame: left, bottom, right, top.</summary>
    public Vector4 Art;
    public int Order;

    public bool IsCircle => Radius > 0f;
    public Vector2 ArtSize => new(Art.Z - Art.X, Art.W - Art.Y);
    /// <summary>The part's origin as a fraction of its picture, from the bottom-left corner.</summary>
    public Vector2 ArtPivot => new(-Art.X / (Art.Z - Art.X), -Art.Y / (Art.W - Art.Y));
}

/// <summary>The stickman's bones: the root body and the fourteen parts, parents before children.</summary>
public sealed class StickmanBodyLayout
{
    public float MainMass;
    public float MainRadius;
    public List<BodyPartSpec> Parts = new();

    public BodyPartSpec? Part(string name)
    {
        foreach (var p in Parts)
            if (p.Name == name) return p;
        return null;
    }

    /// <summary>The part's origin in the root's frame, with every joint at its rest angle.</summary>
    public Vector2 RestPosition(string name)
    {
        var total = Vector2.Zero;
        for (var p = Part(name); p != null; p = Part(p.Parent)) total += p.Pivot;
        return total;
    }
}
