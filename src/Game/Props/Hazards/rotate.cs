using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A spinning saw. A stickman segment it touches bleeds and is carried off 5 s later (its
/// figure's root goes too once nothing is left of it); ground, walls and crates it touches are
/// only sounded on.
/// </summary>
#pragma warning disable CS8981 // the saw keeps the lower-case name the stage designers know it by
public sealed class rotate : Component
#pragma warning restore CS8981
{
    public const float TakeDelay = 5f;
    public const float SoundPause = 3f;

    public float rotation;
    public SoundController? sc;
    public bool canPlaySound = true;

    // Segments already taken, so a limb touching the saw again is not counted twice.
    private readonly HashSet<hurtStick> _taken = new();
    private static readonly Wait TakeWait = Wait.ForSeconds(TakeDelay);
    private Action? _soundActive;

    public IReadOnlyCollection<hurtStick> Taken => _taken;

    protected override void Start() => sc ??= World.FindObjectOfType<SoundController>(includeInactive: true);

    protected override void Update() => Transform.Rotation += rotation * Clock.DeltaTime;

    /// <summary>The saw may sound again.</summary>
    public void SoundActive() => canPlaySound = true;

    public override void OnCollisionEnter(Collision collision) => ContactBegan(HazardContact.From(collision));

    public void ContactBegan(in HazardContact collision)
    {
        var segment = HazardRules.SegmentOf(collision.Collider);
        if (segment != null)
        {
            if (!_taken.Add(segment)) return;
            if (GameData.Instance.BloodParticleObject is { IsDestroyed: false } blood)
            {
                var p = collision.HasPoint ? collision.Point : segment.Transform.Position2;
                blood.Transform.Position = new Microsoft.Xna.Framework.Vector3(p, blood.Transform.Position.Z);
                blood.Emit(5);
            }
            StartRoutine(Take(segment));
        }
        if (canPlaySound)
        {
            canPlaySound = false;
            sc?.Hit(0.5f);
            Schedule(nameof(SoundActive), SoundPause, _soundActive ??= SoundActive);
        }
    }

    private IEnumerator<Wait> Take(hurtStick segment)
    {
        yield return TakeWait;
        if (segment.IsDestroyed || segment.GameObject.IsDestroyed) yield break;
        var root = segment.Transform.Root.GameObject;
        Destroy(segment.GameObject);
        yield return Wait.NextFrame;
        if (root != segment.GameObject && !root.IsDestroyed && root.Transform.ChildCount == 0) Destroy(root);
    }
}
