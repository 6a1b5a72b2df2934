using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Maps a collider's local space (with its object's scale and mirroring) into the local,
/// unscaled frame of the body its fixtures live on.
/// </summary>
internal readonly struct ShapeFrame
{
    public readonly Matrix ToBody;
    public readonly bool Mirrored;
    public readonly float RadiusScale;

    public ShapeFrame(Matrix colliderWorld, Vector2 framePosition, float frameRotationDegrees)
    {
        var toFrame = Matrix.CreateTranslation(-framePosition.X, -framePosition.Y, 0f)
                      * Matrix.CreateRotationZ(-MathHelper.ToRadians(frameRotationDegrees));
        ToBody = colliderWorld * toFrame;
        float det = ToBody.M11 * ToBody.M22 - ToBody.M12 * ToBody.M21;
        Mirrored = det < 0f;
        float sx = new Vector2(ToBody.M11, ToBody.M12).Length();
        float sy = new Vector2(ToBody.M21, ToBody.M22).Length();
        RadiusScale = MathF.Max(sx, sy);
    }

    public Vector2 Apply(Vector2 local) => Vector2.Transform(local, ToBody);
}
