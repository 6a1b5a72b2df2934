using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A one-shot updraft: whatever enters first uses it up. If that is the player's figure, the
/// figure is stopped and tossed straight up; anything else entering first spends it for nothing.
/// </summary>
public sealed class OneTimeTrigger : Component
{
    public bool isTriggered;
    public float force;
    /// <summary>Shown while the updraft is unspent.</summary>
    public GameObject? readyArt;

    public override void OnTriggerEnter(Collider other)
    {
        if (isTriggered) return;
        isTriggered = true;
        readyArt?.SetActive(false);
        // A figure's parts are untagged; the figure is known by its tagged root.
        if (!SpeedUP.IsPlayer(other)) return;
        var cs = other.GameObject.GetComponentInParent<CharacterScript>() ?? GameManager.Instance?.characterScript;
        if (cs == null) return;
        foreach (var rb in cs.AllRigidbodies)
        {
            if (rb == null || rb.IsDestroyed || rb.IsKinematic) continue;
            rb.Velocity = Vector2.Zero;
            rb.AddForce(new Vector2(0f, force), ForceMode.Impulse);
        }
    }
}
