namespace Ragbones.Engine;

/// <summary>
/// Makes the surfaces of the colliders on its object carry what touches them along at
/// <see cref="Speed"/> m/s, through contact friction (so a frictionless body is not carried).
/// A positive speed moves a body resting on top towards +x: the surface runs clockwise
/// round the collider.
/// </summary>
public sealed class SurfaceConveyor : Component
{
    private float _speed;

    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsNaN(value)) value = 0f;
            if (_speed == value) return;
            _speed = value;
            if (IsActiveAndEnabled) World.Physics.RefreshConveyor(this);
        }
    }

    protected internal override void OnEnable() => World.Physics.SetConveyor(this, true);
    protected internal override void OnDisable() => World.Physics.SetConveyor(this, false);
}
