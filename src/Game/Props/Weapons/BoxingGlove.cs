using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A spring-loaded boxing glove: whatever it strikes, and everything loose within its radius,
/// is knocked upwards. A figure's part it reaches is freed from its stunt pose first.
/// </summary>
public sealed class BoxingGlove : Component
{
    public float radius = 2f;
    public float power = 100f;
    public int layerMask = LayerMask.Everything;
    public Rigidbody? rigidBody2D;

    /// <summary>
    /// A body struck is not struck again this soon. One stroke of the glove meets a figure with
    /// several limbs at once, each contact its own begin; without the wait every one of them
    /// punched the whole figure again, and a dozen punches stacked threw it out of the stage.
    /// </summary>
    public const float RepunchDelay = 0.4f;

    private static readonly List<Collider> Near = new();
    private readonly Dictionary<Rigidbody, float> struckAt = new();
    private static readonly HashSet<Rigidbody> Punched = new();

    /// <summary>Bodies knocked by the last punch.</summary>
    public int LastPunched { get; private set; }

    protected override void Awake() => rigidBody2D ??= GetComponent<Rigidbody>();

    public override void OnCollisionEnter(Collision collision)
    {
        var root = collision.Transform.Root.GameObject;
        bool acts = root.CompareTag("Player") || root.CompareTag("vehicle")
            || hurtStick.Instance == null || hurtStick.Instance.partsBreakDown != PartsBreakDown.Arm;
        if (!acts) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position2;
        Punch(point);
    }

    public void Punch(Vector2 point)
    {
        Near.Clear();
        Punched.Clear();
        World.Physics.OverlapCircle(point, radius, layerMask, Near);
        var normal = UIController.Instance?.physicMaterialNormal;
        int struck = 0;
        foreach (var c in Near)
        {
            var rb = c.AttachedRigidbody;
            if (rb == null || rb == rigidBody2D || rb.IsDestroyed) continue;
            if (HazardRules.KeptStillByPush(c)) continue;
            if (!Punched.Add(rb)) continue;
            float now = Clock.Time;
            if (struckAt.TryGetValue(rb, out float last) && now - last < RepunchDelay) continue;
            // Figures come and go (a throw each on a Killer stage): forget old strikes before the table grows.
            if (struckAt.Count >= 64) struckAt.Clear();
            struckAt[rb] = now;
            var segment = c.GetComponent<hurtStick>();
            if (segment != null)
            {
                var cs = segment.characterScript ?? c.GetComponentInParent<CharacterScript>();
                if (cs != null)
                {
                    cs.TurnCanResetLimitsOn();
                    if (!cs.isLimitReset) cs.ResetJointLimits();
                }
                rb.GravityScale = 1f;
            }
            rb.BodyType = RigidbodyType.Dynamic;
            rb.Constraints = RigidbodyConstraints.None;
            if (normal != null) rb.Material = normal;
            rb.AddForce(new Vector2(0f, power), ForceMode.Impulse);
            struck++;
        }
        LastPunched = struck;
        Near.Clear();
        Punched.Clear();
    }
}
