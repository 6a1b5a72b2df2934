using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A plain framing camera for scenes that want every listed target in view without the level
/// camera's intro or easing: it jumps to the fitting place after every frame's updates.
/// </summary>
public sealed class MeleeCamera : Component
{
    public Transform[] targets = [];
    public float padding = 15f;
    public Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null || targets.Length == 0 || targets[0] == null) return;
        var box = TargetBox.At(targets[0].Position);
        foreach (var t in targets)
            if (t != null && t.GameObject.ActiveInHierarchy) box = box.Encapsulate(t.Position);
        var size = box.Size;
        float fov = _camera.FieldOfView;
        float horizontal = (size.X + 2f * padding) * 0.5f / MathF.Tan(MathHelper.ToRadians(fov * _camera.Aspect * 0.43f));
        float vertical = (size.Y + 2f * padding) * 0.5f / MathF.Tan(MathHelper.ToRadians(0.5f * fov));
        float distance = MathF.Max(horizontal, vertical);
        var c = box.Center;
        Transform.Position = new Vector3(c.X, c.Y, c.Z - distance);
    }
}
