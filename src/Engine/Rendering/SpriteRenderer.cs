using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>How a sprite fills its size: stretched, nine-sliced (borders kept) or repeated.</summary>
public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>
/// Draws a sprite on its object's transform. The quad is the sprite's size (or the size set
/// here) placed around the sprite's pivot; flips mirror it about the pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    private Vector2? _size;

    public Sprite? Sprite { get; set; }
    /// <summary>Tint multiplied into the art; alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; }
    /// <summary>Offset of the texture inside the quad, in texture widths (for scrolling backgrounds); wraps.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Drawn size in world units before the transform's scale: the sprite's own size unless set.</summary>
    public Vector2 Size
    {
        get => _size ?? Sprite?.Size ?? Vector2.Zero;
        set => _size = value;
    }

    public bool HasSizeOverride => _size.HasValue;
    public void ResetSize() => _size = null;

    /// <summary>Alpha of <see cref="Color"/> as 0..1.</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set { var c = Color; c.A = (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255); Color = c; }
    }

    private protected override bool HasContent => Sprite != null && Color.A > 0;

    /// <summary>
    /// The quad's corners in local space, as texture corners: [0] the texture's bottom-left,
    /// [1] bottom-right, [2] top-right, [3] top-left. With flips the positions are mirrored, so
    /// mapping the texture onto these corners draws the flipped picture.
    /// </summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var size = Size;
        var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        float left = -pivot.X * size.X, right = left + size.X;
        float bottom = -pivot.Y * size.Y, top = bottom + size.Y;
        if (FlipX) { left = -left; right = -right; }
        if (FlipY) { bottom = -bottom; top = -top; }
        corners[0] = new Vector3(left, bottom, 0f);
        corners[1] = new Vector3(right, bottom, 0f);
        corners[2] = new Vector3(right, top, 0f);
        corners[3] = new Vector3(left, top, 0f);
    }

    /// <summary>The same corners in world space.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = Transform.WorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public override BoundingBox Bounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            return BoxOf(c);
        }
    }
}
