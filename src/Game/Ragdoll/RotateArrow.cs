using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The aiming arrow of the running stickman. The rotate buttons turn it while pressed; its
/// angle is the launch direction, kept within [<see cref="minLimit"/>, <see cref="maxLimit"/>].
/// </summary>
public sealed class RotateArrow : Component
{
    public float maxLimit = 100f;
    public float minLimit = -25f;
    /// <summary>Degrees per second of scaled (smoothed) time.</summary>
    public float speed = 1f;
    /// <summary>1 turning up, -1 turning down, 0 still.</summary>
    public int rotateDirection;
    /// <summary>The arrow's angle in degrees.</summary>
    public float zValue;

    private Link<IRagdollLevel> _level;
    private bool _tutorial;

    public float ZValue
    {
        get => zValue;
        set => zValue = value;
    }

    protected override void OnEnable()
    {
        rotateDirection = 0;
        zValue = 0f;
        var level = _level.Get(World);
        _tutorial = level?.isTutorial ?? false;
        if (!_tutorial) return;
        switch (GameData.Instance.GameMode)
        {
            case 1: maxLimit = 40f; minLimit = 0f; break;
            case 2: maxLimit = 15f; minLimit = 0f; break;
        }
    }

    public void RotateLeft() => rotateDirection = 1;
    public void RotateRight() => rotateDirection = -1;
    public void StopRotation() => rotateDirection = 0;

    protected override void Update()
    {
        if (rotateDirection == 0) return;
        // Min of max rather than a clamp, so limits set the wrong way round by a layout cannot throw.
        zValue = MathF.Min(MathF.Max(zValue + speed * rotateDirection * Clock.SmoothDeltaTime, minLimit), maxLimit);
        Transform.Rotation = zValue;
        if (_tutorial && zValue > maxLimit - 1f)
        {
            _level.Get(World)?.DirectionTutorialEnd();
            Enabled = false;
        }
    }
}
