using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Slides the picture of the object's sprite sideways for ever: drifting clouds, a running floor.</summary>
public sealed class SpriteScroll : Component
{
    public SpriteRenderer? _material;
    public float currentscroll;
    /// <summary>Texture widths per second.</summary>
    public float speed = 0.02f;

    protected override void Start() => _material = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (_material == null) return;
        currentscroll += speed * Clock.DeltaTime;
        // The offset wraps at one texture width; keeping the number small keeps it precise over a long session.
        currentscroll -= MathF.Floor(currentscroll);
        _material.TextureOffset = new Vector2(currentscroll, 0f);
    }
}
