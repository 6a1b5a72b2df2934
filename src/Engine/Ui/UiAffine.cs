using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>2D affine map p' = (A·x + C·y + Tx, B·x + D·y + Ty); rect transforms chain these to canvas space.</summary>
internal readonly struct UiAffine
{
    public readonly float A, B, C, D, Tx, Ty;

    public UiAffine(float a, float b, float c, float d, float tx, float ty)
    {
        A = a; B = b; C = c; D = d; Tx = tx; Ty = ty;
    }

    public static readonly UiAffine Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>Scale, then rotate (degrees, counter-clockwise), then move to <paramref name="position"/>.</summary>
    public static UiAffine Compose(Vector2 scale, float degrees, Vector2 position)
    {
        if (degrees == 0f) return new UiAffine(scale.X, 0, 0, scale.Y, position.X, position.Y);
        float r = MathHelper.ToRadians(degrees);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new UiAffine(cos * scale.X, sin * scale.X, -sin * scale.Y, cos * scale.Y, position.X, position.Y);
    }

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>This map followed by <paramref name="outer"/>.</summary>
    public UiAffine Then(in UiAffine outer) => new(
        outer.A * A + outer.C * B,
        outer.B * A + outer.D * B,
        outer.A * C + outer.C * D,
        outer.B * C + outer.D * D,
        outer.A * Tx + outer.C * Ty + outer.Tx,
        outer.B * Tx + outer.D * Ty + outer.Ty);

    public bool TryInvert(out UiAffine inverse)
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f) { inverse = Identity; return false; }
        float inv = 1f / det;
        float a = D * inv, b = -B * inv, c = -C * inv, d = A * inv;
        inverse = new UiAffine(a, b, c, d, -(a * Tx + c * Ty), -(b * Tx + d * Ty));
        return true;
    }

    public float ScaleX => MathF.Sqrt(A * A + B * B);
    public float ScaleY => MathF.Sqrt(C * C + D * D);
    public bool Flipped => A * D - B * C < 0f;
    /// <summary>Counter-clockwise angle of the x axis, degrees.</summary>
    public float Rotation => MathHelper.ToDegrees(MathF.Atan2(B, A));
}
