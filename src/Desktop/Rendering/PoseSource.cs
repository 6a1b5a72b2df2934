using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// Where to draw an object this frame. Objects carried by a body that interpolates are drawn
/// between its last two physics steps, so motion stays smooth when the frame rate and the
/// step rate differ (slow motion above all); everything else is drawn where it is.
/// </summary>
public sealed class PoseSource
{
    public Matrix WorldMatrix(Transform transform)
    {
        var world = transform.WorldMatrix;
        var body = transform.GameObject.GetComponentInParent<Rigidbody>();
        if (body == null || !body.Interpolation || !body.IsActiveAndEnabled) return world;
        // Move the drawing by the body's offset from its stepped pose to its blended one:
        // turn about the body's origin, then shift. Scale and child offsets ride along.
        var bodyTransform = body.Transform;
        var stepped = bodyTransform.Position;
        var blended = body.InterpolatedPosition;
        float turn = body.InterpolatedRotation - bodyTransform.Rotation;
        if (turn == 0f && blended.X == stepped.X && blended.Y == stepped.Y) return world;
        return world
            * Matrix.CreateTranslation(-stepped)
            * Matrix.CreateRotationZ(MathHelper.ToRadians(turn))
            * Matrix.CreateTranslation(blended.X, blended.Y, stepped.Z);
    }
}
