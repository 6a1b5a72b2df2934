using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The ragdoll's body registry: it lists the figure's bodies (in the stickman's own order) so
/// the level waits for them all to rest. On a stage that holds a <see cref="GroundKick"/>,
/// landing on the ground kicks the figure back up. Only such a stage fits one, so every other
/// stage keeps its rest check and its outcomes as they were.
/// </summary>
public sealed class EffactorsManager : Component
{
    /// <summary>The newest registry; it clears itself when it goes, so no dead one lingers after a reload.</summary>
    public static EffactorsManager? Instance { get; private set; }

    public float forwardForce = 5f;
    public float upForce = 5f;
    public Rigidbody[] rigidbodies = [];

    /// <summary>The stage's setting this figure answers to; no kick without one.</summary>
    public GroundKick? kick;

    /// <summary>Kicks given to this figure so far.</summary>
    public int kicksGiven;

    private int groundContacts;
    private float offGroundSince;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        offGroundSince = Clock.FixedTime;
        var gm = GameManager.Instance;
        if (gm == null) return;
        foreach (var rb in rigidbodies)
            if (rb != null && !gm.allRigidbodiesNeedsToStop.Contains(rb)) gm.allRigidbodiesNeedsToStop.Add(rb);
    }

    /// <summary>
    /// Fits a registry to the level's player figure when the stage asks for the kick, with a
    /// listener on each of its segments (listeners add no body and no collider).
    /// </summary>
    public static EffactorsManager? FitTo(CharacterScript figure, GroundKick kick)
    {
        var existing = figure.GetComponent<EffactorsManager>();
        if (existing != null) return existing;
        var bodies = figure.AllRigidbodies;
        var manager = figure.GameObject.AddComponent<EffactorsManager>(m =>
        {
            m.kick = kick;
            m.upForce = kick.upForce;
            m.rigidbodies = (Rigidbody[])bodies.Clone();
        });
        foreach (var rb in bodies)
            if (rb != null && !rb.IsDestroyed && rb.GetComponent<GroundContactRelay>() == null)
                rb.GameObject.AddComponent<GroundContactRelay>(r => r.manager = manager);
        return manager;
    }

    /// <summary>
    /// A segment touched the ground. The figure is kicked once per landing: when the first of
    /// its segments comes down after it has been clear of the ground a while, not again for each
    /// limb that follows, and no more than the stage allows.
    /// </summary>
    public void GroundContactBegan()
    {
        bool landing = groundContacts == 0 && Clock.FixedTime - offGroundSince >= GroundKick.MinAirTime;
        groundContacts++;
        if (!landing || kick == null || kicksGiven >= kick.kicks) return;
        var gm = GameManager.Instance;
        if (gm == null || !gm.jumped || gm.characterScript == null) return;
        if (gm.characterScript.GameObject != GameObject) return;
        var bodies = gm.characterScript.AllRigidbodies;
        int n = Math.Min(rigidbodies.Length, bodies.Length);
        kicksGiven++;
        for (int i = 0; i < n; i++)
            if (bodies[i] != null && !bodies[i].IsDestroyed) bodies[i].AddForce(new Vector2(0f, upForce), ForceMode.Impulse);
    }

    public void GroundContactEnded()
    {
        if (groundContacts == 0) return;
        if (--groundContacts == 0) offGroundSince = Clock.FixedTime;
    }
}

/// <summary>Tells the figure's registry when one of its segments touches or leaves the ground.</summary>
public sealed class GroundContactRelay : Component
{
    public EffactorsManager? manager;

    public override void OnCollisionEnter(Collision collision)
    {
        if (manager != null && collision.GameObject.CompareTag("Ground")) manager.GroundContactBegan();
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (manager != null && collision.GameObject.CompareTag("Ground")) manager.GroundContactEnded();
    }
}

/// <summary>
/// Placed in a stage that wants the player's figure kicked up when it lands on the ground. The
/// kick is off on every stage without one. While the stage shows, it fits the kick to each
/// figure the level brings on (a Killer stage brings one per throw).
/// </summary>
public sealed class GroundKick : Component
{
    /// <summary>A figure must have been off the ground this long for its coming down to be a landing.</summary>
    public const float MinAirTime = 0.2f;
    public const int MaxKicks = 10;

    public float upForce = 5f;

    /// <summary>Landings kicked per figure.</summary>
    public int kicks = 1;

    private CharacterScript? fitted;

    // Contacts come only from physics steps, and each step follows the fixed update: a figure
    // fitted here is fitted before it can touch the ground.
    protected override void FixedUpdate() => FitToPlayer();

    private void FitToPlayer()
    {
        var figure = GameManager.Instance?.characterScript;
        if (figure == null || figure == fitted || figure.IsDestroyed || figure.AllRigidbodies.Length == 0) return;
        fitted = figure;
        EffactorsManager.FitTo(figure, this);
    }
}
