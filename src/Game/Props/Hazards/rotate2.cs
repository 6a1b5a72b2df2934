using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A grinder wheel: it spins, its rim carries what rests on it along (a conveyor running with the
/// spin), and it sprays blood when the player's stickman touches it.
/// </summary>
public sealed class rotate2 : Component
{
    public float rotation;
    public ParticleEffect? blood;

    protected override void Start()
    {
        blood ??= GetComponentInChildren<ParticleEffect>(includeInactive: true);
        var conveyor = GetComponent<SurfaceConveyor>();
        // The rim runs against the turn's sign: a wheel turning clockwise (negative) carries to +x.
        if (conveyor != null) conveyor.Speed = -rotation;
        if (rotation < 0f)
        {
            // Spinning the other way the spray leaves the other side of the wheel.
            if (blood != null)
            {
                var s = blood.Transform.LocalScale;
                blood.Transform.LocalScale = new Microsoft.Xna.Framework.Vector3(-s.X, s.Y, s.Z);
            }
        }
    }

    protected override void Update() => Transform.Rotation += rotation * Clock.DeltaTime;

    public override void OnCollisionEnter(Collision collision) => ContactBegan(HazardContact.From(collision));

    public void ContactBegan(in HazardContact collision)
    {
        if (!HazardRules.RootTagged(collision.GameObject, "Player")) return;
        if (blood != null && !blood.IsPlaying) blood.Play();
    }
}
