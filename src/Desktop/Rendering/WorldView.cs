using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>The main camera as the world drawers need it this frame: how many screen pixels one world unit covers at a depth.</summary>
public readonly struct WorldView
{
    private readonly float _pixelsPerUnitOrtho;
    private readonly float _pixelsPerUnitAtOne;
    private readonly float _cameraZ;
    private readonly bool _orthographic;

    public WorldView(Camera camera, Point screen)
    {
        Camera = camera;
        _orthographic = camera.Orthographic;
        _cameraZ = camera.Position.Z;
        float h = Math.Max(1, screen.Y);
        _pixelsPerUnitOrtho = h / (2f * camera.OrthographicSize);
        _pixelsPerUnitAtOne = h / (2f * MathF.Tan(MathHelper.ToRadians(camera.FieldOfView) * 0.5f));
    }

    public Camera Camera { get; }

    /// <summary>Screen pixels per world unit for something at world depth <paramref name="z"/>.</summary>
    public float PixelsPerUnit(float z)
    {
        if (_orthographic) return _pixelsPerUnitOrtho;
        float distance = z - _cameraZ;
        return distance <= 1e-3f ? 0f : _pixelsPerUnitAtOne / distance;
    }
}
