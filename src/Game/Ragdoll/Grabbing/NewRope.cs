using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A hanging rope. Its own object is the anchor; under it hang the grab point (kinematic,
/// with the grab collider) and the end weight (a small body on a distance joint to the grab
/// point). The line is drawn anchor → grab point → end weight, so it bends where the hand
/// holds it. While held, the grab point follows the hand and the two colliders cover the rope
/// above and below the hand; let go, the rope swings back to hanging straight over a second.
/// </summary>
public sealed class NewRope : Component
{
    /// <summary>Width of the rope's colliders.</summary>
    public const float ColliderWidth = 0.28f;
    /// <summary>Seconds the rope takes to hang straight again after a release.</summary>
    public const float ReturnSeconds = 1f;
    /// <summary>
    /// Shortest piece of rope a collider or joint is given. A hand can hold the rope a little
    /// beyond its end (the grab collider is wider than the rope); the length left below it
    /// would then come out negative.
    /// </summary>
    public const float MinPieceLength = 0.05f;

    public bool ropeGrabbed;
    public GameObject? middlePoint;
    public DistanceJoint? endtPoint;
    public GameObject? targetTOFollow;
    public LineRenderer? line;
    public Vector3 origPosition;
    public Vector2 endPointColliderSize;
    public Vector2 endPointColliderOffset;

    private Tween? returnTween;
    private Vector2 middleBuiltSize;
    private Vector2 middleBuiltOffset;
    private Vector3 middleFrom;
    private Vector3 endFrom;
    private float distanceFrom;
    private readonly Vector3[] points = new Vector3[3];

    /// <summary>True while the rope is still swinging back after a release.</summary>
    public bool Returning => returnTween is { IsActive: true };

    private BoxCollider? MiddleCollider => middlePoint?.GetComponent<BoxCollider>();
    private BoxCollider? EndCollider => endtPoint?.GetComponent<BoxCollider>();

    protected override void Start()
    {
        var middle = MiddleCollider;
        if (middle != null && middlePoint != null)
        {
            float h = MathF.Abs(middlePoint.Transform.LocalPosition.Y);
            middle.Size = new Vector2(ColliderWidth, MathF.Max(h, MinPieceLength));
            middle.Offset = new Vector2(0f, h / 2f);
            middleBuiltSize = middle.Size;
            middleBuiltOffset = middle.Offset;
        }
        if (endtPoint != null)
        {
            origPosition = endtPoint.Transform.Position;
            var end = EndCollider;
            if (end != null)
            {
                endPointColliderSize = end.Size;
                endPointColliderOffset = end.Offset;
            }
        }
        DrawLine();
    }

    protected override void Update()
    {
        if (targetTOFollow != null && middlePoint != null)
        {
            if (targetTOFollow.IsDestroyed) targetTOFollow = null;
            else middlePoint.Transform.Position = targetTOFollow.Transform.Position;
        }
        if (endtPoint != null && middlePoint != null)
            RotateTowards(endtPoint.GameObject, middlePoint.Transform.Position2);
        if (middlePoint != null) RotateTowards(middlePoint, Transform.Position2);
        DrawLine();
    }

    private void DrawLine()
    {
        if (line == null || middlePoint == null || endtPoint == null) return;
        points[0] = Vector3.Zero;
        points[1] = middlePoint.Transform.LocalPosition;
        points[2] = endtPoint.Transform.LocalPosition;
        line.SetPositions(points);
    }

    /// <summary>Takes hold of the rope for <paramref name="_target"/> when it is free; lets it go when it is held.</summary>
    public void GrabRope(GameObject _target)
    {
        if (!ropeGrabbed) TakeHold(_target);
        else LetGo();
    }

    private void TakeHold(GameObject target)
    {
        // A hand back on the rope before it has hung straight: the return must not finish later
        // and reset the colliders of a rope that is held again.
        if (returnTween != null)
        {
            returnTween.Kill();
            returnTween = null;
        }
        ropeGrabbed = true;
        targetTOFollow = target;
        if (middlePoint == null || endtPoint == null) return;
        middlePoint.Transform.Position = target.Transform.Position;

        var anchor = Transform.Position2;
        float whole = Vector2.Distance(endtPoint.Transform.Position2, anchor);
        float above = Vector2.Distance(anchor, middlePoint.Transform.Position2);
        float below = MathF.Max(whole - above, MinPieceLength);
        endtPoint.Distance = below;
        var end = EndCollider;
        if (end != null)
        {
            end.Size = new Vector2(ColliderWidth, below);
            end.Offset = new Vector2(0f, below / 2f);
        }
        float upper = MathF.Max(whole - below, MinPieceLength);
        var middle = MiddleCollider;
        if (middle != null)
        {
            middle.Size = new Vector2(ColliderWidth, upper);
            middle.Offset = new Vector2(0f, upper / 2f);
        }
    }

    private void LetGo()
    {
        ropeGrabbed = false;
        targetTOFollow = null;
        if (middlePoint == null || endtPoint == null) return;
        middleFrom = middlePoint.Transform.Position;
        endFrom = endtPoint.Transform.Position;
        distanceFrom = endtPoint.Distance;
        returnTween = World.Tweens.Float(this, 0f, 1f, ReturnSeconds, ReturnStep).SetEase(Ease.OutQuad).OnComplete(ReturnDone);
    }

    private void ReturnStep(float t)
    {
        if (middlePoint == null || endtPoint == null) return;
        var m = Vector3.Lerp(middleFrom, origPosition, t);
        middlePoint.Transform.Position = m;
        var local = middlePoint.Transform.LocalPosition;
        if (local.X != 0f) middlePoint.Transform.LocalPosition = local with { X = MathHelper.Lerp(local.X, 0f, t) };
        endtPoint.Transform.Position = Vector3.Lerp(endFrom, origPosition, t);
        // Down to the rest length it was built with: a joint of no length holds nothing.
        endtPoint.Distance = MathHelper.Lerp(distanceFrom, MinPieceLength, t);
    }

    private void ReturnDone()
    {
        returnTween = null;
        var middle = MiddleCollider;
        if (middle != null)
        {
            middle.Size = middleBuiltSize;
            middle.Offset = middleBuiltOffset;
        }
        var end = EndCollider;
        if (end != null)
        {
            end.Size = endPointColliderSize;
            end.Offset = endPointColliderOffset;
        }
        if (middlePoint != null) middlePoint.Transform.LocalRotation = 0f;
        if (endtPoint != null)
        {
            endtPoint.Transform.LocalRotation = 0f;
            var body = endtPoint.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.Velocity = Vector2.Zero;
                body.AngularVelocity = 0f;
            }
        }
    }

    /// <summary>Turns <paramref name="_object"/> about the view axis so that its up points at <paramref name="_target"/>.</summary>
    public void RotateTowards(GameObject _object, Vector2 _target)
    {
        var d = _target - _object.Transform.Position2;
        if (d.LengthSquared() < 1e-10f) return;
        _object.Transform.Rotation = MathHelper.ToDegrees(MathF.Atan2(d.Y, d.X)) - 90f;
    }
}
