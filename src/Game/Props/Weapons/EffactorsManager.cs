using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The ragdoll's body registry: it lists the figure's bodies (in the stickman's own order) so
/// the level can wait for them all to rest. On a stage that asks for it, landing on the ground
/// kicks the figure back up.
/// </summary>
public sealed class EffactorsManager : Component
{
    /// <summary>The newest registry; it clears itself when it goes, so no dead one lingers after a reload.</summary>
    public static EffactorsManager? Instance { get; private set; }

    public float forwardForce = 5f;
    public float upForce = 5f;
    public Rigidbody[] rigidbodies = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        foreach (var rb in rigidbodies)
            if (rb != null && !gm.allRigidbodiesNeedsToStop.Contains(rb)) gm.allRigidbodiesNeedsToStop.Add(rb);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Ground")) return;
        var kick = GroundKick.OnStage(GameManager.Instance?.selectedLevel);
        if (kick == null) return;
        var bodies = GameManager.Instance?.characterScript?.AllRigidbodies;
        if (bodies == null) return;
        float up = kick.upForce > 0f ? kick.upForce : upForce;
        int n = Math.Min(rigidbodies.Length, bodies.Length);
        for (int i = 0; i < n; i++)
            if (bodies[i] != null && !bodies[i].IsDestroyed) bodies[i].AddForce(new Vector2(0f, up), ForceMode.Impulse);
    }
}

/// <summary>
/// Placed in a stage that wants the figure kicked up each time it lands on the ground. The kick
/// is off on every stage without one.
/// </summary>
public sealed class GroundKick : Component
{
    public float upForce = 5f;

    public static GroundKick? OnStage(LevelData? stage) => stage?.GameObject.GetComponentInChildren<GroundKick>();
}
