using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Straps the two boosters on a Dismount rider, both put away until the player picks one: the
/// bamboocopter's mast rises behind the head, the rocket sits on the back. Both push the upper
/// chest, the heaviest part near the figure's middle, so a burn lifts the whole figure rather
/// than pulling one limb out of it.
/// </summary>
public static class BoosterRig
{
    public static readonly Sprite CopterMast = new("props/copter-mast", new Vector2(0.16f, 0.8f), new Vector2(0.5f, 0f));
    public static readonly Sprite CopterBlade = new("props/copter-blade", new Vector2(0.95f, 0.14f));
    public static readonly Sprite RocketArt = new("props/rocket", new Vector2(0.26f, 0.6f));

    /// <summary>
    /// Tuned to this figure (about 14 kg): a copter burst lifts it at about 1 g net, the rocket
    /// drives it on at speed and its blast kicks it clear without tearing it apart.
    /// </summary>
    public const int CopterLift = 270;
    public const int RocketLift = 160;
    public const float RocketForward = 330f;
    public const float RocketBlastForce = 120f;

    public static BoosterManagment Fit(World world, CharacterParts parts)
    {
        var chest = (parts.bodyUpper2 ?? parts.main)!;
        var main = parts.main!;

        var copter = world.CreateObject("bamboocopter", chest.Transform, active: false);
        copter.Layer = chest.Layer;
        copter.Transform.LocalPosition = new Vector3(-0.05f, 0.05f, 0f);
        copter.AddComponent<SpriteRenderer>(r => { r.Sprite = CopterMast; r.OrderInLayer = 4; });
        var blade = world.CreateObject("blade", copter.Transform);
        blade.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        blade.AddComponent<SpriteRenderer>(r => { r.Sprite = CopterBlade; r.OrderInLayer = 21; });
        var wash = Effect(world, blade.Transform, "wash", ParticlePresets.CopterWash, new Vector3(0f, -0.05f, 0f), 180f);

        var rocket = world.CreateObject("rocket", chest.Transform, active: false);
        rocket.Layer = chest.Layer;
        rocket.Transform.LocalPosition = new Vector3(-0.24f, 0.14f, 0f);
        rocket.AddComponent<SpriteRenderer>(r => { r.Sprite = RocketArt; r.OrderInLayer = 4; });
        var flame = Effect(world, rocket.Transform, "flame", ParticlePresets.RocketFlame, new Vector3(0f, -0.3f, 0f), 180f);
        var blast = Effect(world, chest.Transform, "boosterBlast", ParticlePresets.RocketBlast, new Vector3(-0.24f, 0.1f, 0f), 0f);

        copter.AddComponent<Boosters>(b =>
        {
            b.playerBoosters = boosters.bamboocopter;
            b.forceMultiplier = CopterLift;
            b.rotor = blade.Transform;
            b.trail = wash;
        });
        rocket.AddComponent<Boosters>(b =>
        {
            b.playerBoosters = boosters.rocekt;
            b.forceMultiplier = RocketLift;
            b.forwardForce = RocketForward;
            b.blastForce = RocketBlastForce;
            b.trail = flame;
            b.blast = blast;
        });
        return main.AddComponent<BoosterManagment>(m =>
        {
            m.bamboocopter = copter.GetComponent<Boosters>();
            m.rocket = rocket.GetComponent<Boosters>();
        });
    }

    private static ParticleEffect Effect(World world, Transform parent, string name, string preset, Vector3 at, float rotation)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
        return go.AddComponent<ParticleEffect>(p => ParticlePresets.Default[preset].ApplyTo(p));
    }
}
