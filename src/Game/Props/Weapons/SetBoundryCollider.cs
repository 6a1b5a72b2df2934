using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Walls at both edges of the view as it stands at start-up, so nothing leaves the screen
/// sideways. Without a camera (a headless check) the stage's own width stands in for the view.
/// </summary>
public sealed class SetBoundryCollider : Component
{
    public const float WallWidth = 0.1f;

    /// <summary>Half the view's width and height at start-up when no camera is there to ask.</summary>
    public Vector2 fallbackCorner = new(-10f, 6f);

    /// <summary>Size the walls to the view at start-up; off, they stand at <see cref="fallbackCorner"/>.</summary>
    public bool fromView = true;
    public BoxCollider? left, right;

    protected override void Start()
    {
        var c = Corner();
        float height = 2.2f * MathF.Abs(c.Y);
        left = GameObject.AddComponent<BoxCollider>(b => { b.Size = new Vector2(WallWidth, height); b.Offset = new Vector2(-MathF.Abs(c.X), 0f); });
        right = GameObject.AddComponent<BoxCollider>(b => { b.Size = new Vector2(WallWidth, height); b.Offset = new Vector2(MathF.Abs(c.X), 0f); });
    }

    /// <summary>The view's top-left corner on the play plane, from the wall object's place.</summary>
    private Vector2 Corner()
    {
        if (!fromView) return fallbackCorner;
        var cam = World.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (cam == null || cam.PixelWidth <= 0 || cam.PixelHeight <= 0) return fallbackCorner;
        float depth = MathF.Abs(cam.Transform.Position.Z - Transform.Position.Z);
        var corner = cam.ScreenToWorldPoint(new Vector3(0f, 0f, depth));
        var c = new Vector2(corner.X, corner.Y) - Transform.Position2;
        return float.IsFinite(c.X) && float.IsFinite(c.Y) && MathF.Abs(c.X) > 0.5f ? c : fallbackCorner;
    }
}
