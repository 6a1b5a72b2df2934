using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// The view into the world. The camera sits at its transform's position and looks along +z
/// towards the z = 0 plane where the game is played (so it normally has a negative z, such as
/// −10); its transform's rotation rolls the view. Perspective uses the vertical field of view,
/// orthographic the half height of the view in world units.
/// <para>
/// Coordinates: screen points are pixels of <see cref="World.ScreenSize"/> with (0, 0) at the
/// top-left and y growing downwards, the same as the pointer in <see cref="InputState"/>.
/// Viewport points are 0..1 with (0, 0) at the bottom-left and y growing upwards. In both, z is
/// the distance in front of the camera along its view axis.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees, kept within 0.01..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsNaN(value) ? 60f : Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Half the height of the view in world units (orthographic only).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsNaN(value) ? 5f : Math.Max(1e-4f, value);
    }

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(49, 77, 121);
    /// <summary>Cameras with higher depth draw later.</summary>
    public int Depth { get; set; }

    /// <summary>Width ÷ height; from the world's screen size unless overridden.</summary>
    public float? AspectOverride { get; set; }

    public int PixelWidth => Math.Max(1, World.ScreenSize.X);
    public int PixelHeight => Math.Max(1, World.ScreenSize.Y);
    public float Aspect => AspectOverride ?? (float)PixelWidth / PixelHeight;

    public Vector3 Position => Transform.Position;

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);

    /// <summary>Half width and half height of the view at <paramref name="distance"/> in front of the camera.</summary>
    public Vector2 HalfExtentsAt(float distance)
    {
        float halfH = Orthographic ? _orthographicSize : distance * MathF.Tan(MathHelper.ToRadians(_fieldOfView) * 0.5f);
        return new Vector2(halfH * Aspect, halfH);
    }

    /// <summary>Size in world units of what the camera shows at <paramref name="distance"/> (any distance when orthographic).</summary>
    public Vector2 ViewSizeAt(float distance) => HalfExtentsAt(distance) * 2f;

    // ---- conversions ----

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = ToCameraSpace(world);
        var half = HalfExtentsAt(c.Z);
        // Behind the camera (z ≤ 0) a perspective point has no place on screen; the numbers mirror, as they do in other engines.
        float hx = half.X == 0f ? 1e-6f : half.X, hy = half.Y == 0f ? 1e-6f : half.Y;
        return new Vector3(0.5f + c.X / (2f * hx), 0.5f + c.Y / (2f * hy), c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtentsAt(viewport.Z);
        var c = new Vector3((viewport.X - 0.5f) * 2f * half.X, (viewport.Y - 0.5f) * 2f * half.Y, viewport.Z);
        return FromCameraSpace(c);
    }

    /// <summary>Screen pixels, y down from the top-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, (1f - v.Y) * PixelHeight, v.Z);
    }

    /// <summary>From screen pixels (y down) and z = distance in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, 1f - screen.Y / PixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, 1f - screen.Y / PixelHeight, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, (1f - viewport.Y) * PixelHeight, viewport.Z);

    /// <summary>Where a screen point lands on the plane z = <paramref name="planeZ"/> (the game plane by default).</summary>
    public Vector3 ScreenToPlane(Vector2 screen, float planeZ = 0f)
    {
        // The view axis is world +z whatever the roll, so the plane lies a fixed distance ahead.
        var p = ScreenToWorldPoint(new Vector3(screen, planeZ - Position.Z));
        p.Z = planeZ;
        return p;
    }

    private Vector3 ToCameraSpace(Vector3 world)
    {
        var d = world - Position;
        float r = MathHelper.ToRadians(Transform.Rotation);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(c * d.X + s * d.Y, -s * d.X + c * d.Y, d.Z);
    }

    private Vector3 FromCameraSpace(Vector3 local)
    {
        float r = MathHelper.ToRadians(Transform.Rotation);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return Position + new Vector3(c * local.X - s * local.Y, s * local.X + c * local.Y, local.Z);
    }

    // ---- matrices for the host ----

    /// <summary>
    /// World to view space for a right-handed projection: x right, y up, and the view axis along
    /// −z (the camera's +z look direction is flipped, which keeps x to the right on screen).
    /// </summary>
    public Matrix ViewMatrix =>
        Matrix.CreateTranslation(-Position)
        * Matrix.CreateRotationZ(-MathHelper.ToRadians(Transform.Rotation))
        * Matrix.CreateScale(1f, 1f, -1f);

    /// <summary>View to clip space; together with <see cref="ViewMatrix"/> it gives normalised x = 2·viewport x − 1, y = 2·viewport y − 1.</summary>
    public Matrix ProjectionMatrix
    {
        get
        {
            float near = Math.Max(1e-4f, NearClipPlane);
            float far = Math.Max(near + 1e-3f, FarClipPlane);
            if (Orthographic)
                return Matrix.CreateOrthographic(2f * _orthographicSize * Aspect, 2f * _orthographicSize, near, far);
            return Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(_fieldOfView), Aspect, near, far);
        }
    }

    public Matrix ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;
}
