using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A joint breaker: while enemies are about, the first thing that touches it loses the joint it
/// hangs by (a limb comes off, a hung object drops), and the breaker is gone 2 s later.
/// </summary>
public sealed class Deactivatejoints : Component
{
    public const float RemoveDelay = 2f;

    private bool _used;

    public override void OnCollisionEnter(Collision collision) => ContactBegan(HazardContact.From(collision));

    public void ContactBegan(in HazardContact collision)
    {
        if (_used || World.FindWithTag("enemy") == null) return;
        // The joint of what touched the breaker, never one of some other stickman or rope.
        var joint = collision.GameObject.GetComponent<HingeJoint>()
            ?? collision.Rigidbody?.GetComponent<HingeJoint>();
        if (joint == null || joint.IsDestroyed) return;
        _used = true;
        joint.Enabled = false;
        Destroy(joint);
        Destroy(GameObject, RemoveDelay);
    }
}
