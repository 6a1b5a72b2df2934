using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// One hand of the player's stickman, at the end of a lower arm. A small trigger finds what the
/// hand reaches: a rope (the hand hangs from the rope's anchor on a distance joint, the other
/// hand takes hold of this one, the body swings heavy), a hook's handle (both hands pin to it),
/// or any solid grip (the hand and the body pin to it). The release button lets go.
/// The joints live on the lower arm's body, which is the hand's body: the hand adds no mass.
/// </summary>
public sealed class Attach : Component, IGrabbingHand
{
    /// <summary>Seconds after a release before any hand can take hold again.</summary>
    public const float RegrabDelay = 0.8f;
    /// <summary>Gravity scale of the main body while it swings on a rope: the swing is heavy.</summary>
    public const float RopeGravityScale = 10f;
    public const float FirstSwingLessonDelay = 0.1f;

    public HingeJoint? jointToAttachToRope;
    public DistanceJoint? distanceJoint;
    public CharacterScript? CS;
    /// <summary>Some hand is holding on, or has just let go; no new grab is taken while it is set.</summary>
    public static bool characterGrabbedRope;
    public bool isRope;
    public bool isOtherHand;
    public Rigidbody? rb;
    // Kept as the hand was built; nothing reads them.
    public JointLimits temp_limits;
    public HingeJoint? otherJoint;

    /// <summary>
    /// Solver passes while the figure hangs. The whole figure, its main body made ten times as
    /// heavy, hangs from one light lower arm; at the world's usual passes a fast swing pulls the
    /// rope joint several centimetres long (measured: 64 of 500 random grabs over 5 cm, the worst
    /// 25 cm; with these, none over 2 cm).
    /// </summary>
    public const int HangingVelocityIterations = 30;
    public const int HangingPositionIterations = 20;

    private bool subscribed;
    private (int Velocity, int Position, int SetVelocity, int SetPosition)? raisedSolver;

    /// <summary>This hand holds something now (first or second hand).</summary>
    public bool Holding => isOtherHand || isRope || (jointToAttachToRope?.Enabled ?? false);

    /// <summary>Where the hand is on its body, in the body's own space.</summary>
    public Vector2 HandPoint => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);

    protected override void OnEnable()
    {
        ResetAttachScript();
        if (!subscribed)
        {
            UIController.releaseButtonClicked += ReleaseRop;
            subscribed = true;
        }
        var level = SceneControllers.Level(World);
        if (level != null) level.attachedToRope = false;
        distanceJoint ??= FindOnBody<DistanceJoint>();
    }

    protected override void OnDisable()
    {
        RestoreSolver();
        if (!subscribed) return;
        UIController.releaseButtonClicked -= ReleaseRop;
        subscribed = false;
    }

    protected override void OnDestroy() => OnDisable();

    protected override void Start()
    {
        rb ??= GetComponentInParent<Rigidbody>();
        CS ??= GetComponentInParent<CharacterScript>();
    }

    private T? FindOnBody<T>() where T : Component
    {
        var body = rb ?? GetComponentInParent<Rigidbody>();
        return body?.GetComponent<T>();
    }

    // ---- taking hold ----

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("attach") || characterGrabbedRope || !IsActiveAndEnabled) return;
        rb ??= GetComponentInParent<Rigidbody>();
        CS ??= GetComponentInParent<CharacterScript>();
        if (rb == null || CS == null || CS.isEnemy) return;
        if (other.IsTrigger) GrabByTrigger(other);
        else GrabByContact(other);
    }

    private void GrabByTrigger(Collider other)
    {
        var level = SceneControllers.Level(World);
        var ui = SceneControllers.Interface(World);
        ui?.EnableSwingRotation();
        characterGrabbedRope = true;
        RaiseSolver();
        SceneControllers.Sound(World)?.PlayGrabRopeSound();
        var held = other.AttachedRigidbody;
        CS!.ropeToGrab = held;

        // The rope whose piece the hand touched: a stage may hang several.
        var rope = RopeOf(other.GameObject);
        if (rope != null)
        {
            isRope = true;
            var anchor = rope.GetComponent<Rigidbody>();
            if (distanceJoint != null)
            {
                distanceJoint.ConnectedBody = anchor;
                distanceJoint.Anchor = HandPoint;
                distanceJoint.ConnectedAnchor = Vector2.Zero;
                distanceJoint.Distance = Vector2.Distance(Transform.Position2, rope.Transform.Position2);
                distanceJoint.Enabled = true;
            }
            rope.GrabRope(GameObject);
            var main = MainBody(level);
            if (main != null) main.GravityScale = RopeGravityScale;
        }
        else if (jointToAttachToRope != null)
        {
            PinTo(jointToAttachToRope, held);
        }

        if (level != null)
        {
            level.attachedToRope = true;
            level.grabbedRopeOrHook = true;
            level.cameraController?.CanIncludeCheckPointInCamera(true);
        }
        CS.TurnCanResetLimitsOn();
        CS.ResetJointLimits();
        if (ui?.releaseButton != null) ui.releaseButton.SetActive(true);

        var otherHand = OtherHand();
        if (otherHand != null) otherHand.AttachReleaseOtherHand(distanceJoint?.Distance ?? 0f, GameObject);

        if (GameData.Instance.TutorialSwing == 0) Schedule(nameof(FirstTimeSwing), FirstSwingLessonDelay, FirstTimeSwing);
    }

    private void GrabByContact(Collider other)
    {
        var level = SceneControllers.Level(World);
        var ui = SceneControllers.Interface(World);
        // Before the hold is known, so the figure takes its normal limits and any stunt ends.
        CS!.TurnCanResetLimitsOn();
        CS.ResetJointLimits();
        characterGrabbedRope = true;
        RaiseSolver();
        var held = other.AttachedRigidbody;
        if (jointToAttachToRope != null) PinTo(jointToAttachToRope, held);
        var body = CS.joint_rightToAttach;
        if (body != null)
        {
            body.ConnectedBody = held;
            body.Enabled = true;
        }
        if (ui?.releaseButton != null) ui.releaseButton.SetActive(true);
        if (level != null)
        {
            level.attachedToRope = true;
            level.grabbedRopeOrHook = true;
        }
    }

    /// <summary>Pins the hand, where it is now, to <paramref name="held"/> (to the world when it has no body).</summary>
    private void PinTo(HingeJoint joint, Rigidbody? held)
    {
        joint.ConnectedBody = held;
        joint.Anchor = HandPoint;
        joint.AutoConfigureConnectedAnchor = true;
        joint.UseLimits = false;
        joint.Enabled = true;
    }

    /// <summary>The second hand joins the first: on a rope it holds the first hand, on anything else the same grip.</summary>
    public void AttachReleaseOtherHand(float _distance, GameObject _mainHand)
    {
        _ = _distance;
        if (!IsActiveAndEnabled || jointToAttachToRope == null) return;
        isOtherHand = true;
        var held = CS?.ropeToGrab;
        var first = _mainHand.GetComponent<Attach>();
        if (held != null && RopeOf(held.GameObject) != null && first?.rb != null)
        {
            jointToAttachToRope.ConnectedBody = first.rb;
            jointToAttachToRope.Anchor = HandPoint;
            jointToAttachToRope.ConnectedAnchor = first.HandPoint;
            jointToAttachToRope.UseLimits = false;
            jointToAttachToRope.Enabled = true;
        }
        else
        {
            PinTo(jointToAttachToRope, held);
        }
    }

    private static NewRope? RopeOf(GameObject piece) => piece.Transform.Parent?.GameObject.GetComponent<NewRope>();

    private Attach? OtherHand()
    {
        var parts = CS?.bodyParts;
        if (parts == null) return null;
        bool onClose = parts.armLowerClose != null && Transform.IsChildOf(parts.armLowerClose.Transform);
        var arm = onClose ? parts.armLowerFar : parts.armLowerClose;
        var hand = arm?.GetComponentInChildren<Attach>(true);
        return hand == this ? null : hand;
    }

    private Rigidbody? MainBody(GameManager? level) =>
        level?.temp_rb ?? CS?.bodyParts.main?.GetComponent<Rigidbody>();

    public void FirstTimeSwing() => SceneControllers.Interface(World)?.FirstTimeSwing();

    // ---- letting go ----

    /// <summary>The release button: every hand still on the stickman lets go.</summary>
    public void ReleaseRop()
    {
        if (IsDestroyed || !IsActiveAndEnabled || !Holding) return;
        if (rb != null && !rb.IsDestroyed && rb.BodyType == RigidbodyType.Dynamic)
        {
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
        }
        if (isOtherHand)
        {
            if (jointToAttachToRope != null) jointToAttachToRope.Enabled = false;
            if (distanceJoint != null) distanceJoint.Enabled = false;
        }
        else
        {
            var level = SceneControllers.Level(World);
            // The body falls as any body does once it is off the rope.
            var main = MainBody(level);
            if (main != null && !main.IsDestroyed) main.GravityScale = 1f;
            Schedule(nameof(CanAttachAgain), RegrabDelay, CanAttachAgain);
            RestoreSolver();
            if (jointToAttachToRope != null) jointToAttachToRope.Enabled = false;
            // A hold taken by contact pinned the body too.
            if (CS?.joint_rightToAttach != null) CS.joint_rightToAttach.Enabled = false;
            level?.cameraController?.CanIncludeCheckPointInCamera(false);
            var held = CS?.ropeToGrab;
            if (isRope)
            {
                isRope = false;
                var rope = held != null ? RopeOf(held.GameObject) : null;
                rope?.GrabRope(GameObject);
                if (distanceJoint != null) distanceJoint.Enabled = false;
            }
            else
            {
                // The hook the hands held: a grip that is no hook, or a stage without one, has nothing to stop.
                held?.GetComponentInParent<HookScript>()?.StopHook();
            }
        }
        isOtherHand = false;
    }

    public void CanAttachAgain() => characterGrabbedRope = false;

    private void RaiseSolver()
    {
        if (raisedSolver != null) return;
        var physics = World.Physics;
        int v = Math.Max(physics.VelocityIterations, HangingVelocityIterations);
        int p = Math.Max(physics.PositionIterations, HangingPositionIterations);
        raisedSolver = (physics.VelocityIterations, physics.PositionIterations, v, p);
        physics.VelocityIterations = v;
        physics.PositionIterations = p;
    }

    /// <summary>Back to the passes from before the grab, unless something else has changed them since.</summary>
    private void RestoreSolver()
    {
        if (raisedSolver is not { } r) return;
        raisedSolver = null;
        var physics = World.Physics;
        if (physics.VelocityIterations == r.SetVelocity) physics.VelocityIterations = r.Velocity;
        if (physics.PositionIterations == r.SetPosition) physics.PositionIterations = r.Position;
    }

    public void ResetAttachScript()
    {
        characterGrabbedRope = false;
        isRope = false;
        isOtherHand = false;
    }
}
