/*
 * Holds the shared sprites of the hazards and builds the scene objects that show them. Draw and
 * Effect each create a child object under a given parent, place it in the parent's local space at
 * depth 0 and return the component they added, so a caller can go on adjusting it. Flicker and
 * Pulse instead add an endless tween to an object that already exists, usually one made by Draw.
 * The class keeps no state beyond the sprites, so the calls need no set order.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The hazards' art, sized in metres, and the small animations that make each read as alive.</summary>
public static class HazardArt
{
    /// <summary>
    /// The first vector is the size in metres. The optional second one is the pivot as a fraction
    /// of that size, measured from the lower left. These instances are shared by whatever draws
    /// them, so a different size belongs on the renderer, not here.
    /// </summary>
    public static readonly Sprite FirePit = new("hazards/fire-pit", new Vector2(1f, 0.375f));
    /// <summary>
    /// The pivot is the middle of the bottom edge, so scaling keeps the foot in place: at a Y scale
    /// of 1.2 the tip rises from 1 m to 1.2 m and the base does not move.
    /// </summary>
    public static readonly Sprite Flame = new("hazards/flame", new Vector2(0.7f, 1f), new Vector2(0.5f, 0f));
    public static readonly Sprite Acid = new("hazards/acid", new Vector2(1f, 1f));
    public static readonly Sprite AcidSurface = new("hazards/acid-surface", new Vector2(1f, 0.25f));
    public static readonly Sprite Warning = new("hazards/skull-sign", new Vector2(0.6f, 0.525f));
    public static readonly Sprite FencePost = new("hazards/fence-post", new Vector2(0.2f, 1f), new Vector2(0.5f, 0f));
    public static readonly Sprite FenceWire = new("hazards/fence-wire", new Vector2(0.5f, 1f));
    public static readonly Sprite Arc = new("hazards/arc", new Vector2(1f, 1f));
    public static readonly Sprite Spikes = new("hazards/spikes", new Vector2(0.5f, 0.5f));
    public static readonly Sprite LaserEmitter = new("hazards/laser-emitter", new Vector2(0.45f, 0.45f));
    public static readonly Sprite LaserBeam = new("hazards/laser-beam", new Vector2(0.5f, 0.25f));
    /// <summary>
    /// The pivot lies off centre: on a 1 m sprite it is 3 cm left of the middle and 6 cm below it,
    /// and the object's origin falls there.
    /// </summary>
    public static readonly Sprite Bomb = new("hazards/bomb", new Vector2(1f, 1f), new Vector2(0.47f, 0.44f));
    public static readonly Sprite FuseSpark = new("hazards/fuse-spark", new Vector2(0.3f, 0.3f));
    public static readonly Sprite SpringBase = new("hazards/spring-base", new Vector2(1.2f, 0.3f));
    public static readonly Sprite SpringCoil = new("hazards/spring-coil", new Vector2(0.8f, 1f), new Vector2(0.5f, 0f));
    public static readonly Sprite SpringPad = new("hazards/spring-pad", new Vector2(1.3f, 0.3f));
    public static readonly Sprite Stripes = new("hazards/stripes", new Vector2(1f, 0.25f));
    public static readonly Sprite GymBall = new("hazards/gym-ball", new Vector2(1f, 1f));
    public static readonly Sprite FanHousing = new("hazards/fan-housing", new Vector2(1f, 1f));
    public static readonly Sprite FanBlades = new("hazards/fan-blades", new Vector2(1f, 1f));
    public static readonly Sprite Gear = new("hazards/gear", new Vector2(1f, 1f));
    public static readonly Sprite Jaw = new("hazards/jaw", new Vector2(0.5f, 1f));
    public static readonly Sprite Pivot = new("hazards/pivot", new Vector2(0.5f, 0.5f));
    public static readonly Sprite PendulumRod = new("hazards/pendulum-rod", new Vector2(0.16f, 1f));
    public static readonly Sprite PendulumBall = new("hazards/pendulum-ball", new Vector2(1f, 1f));
    public static readonly Sprite Saw = new("hazards/saw", new Vector2(1f, 1f));
    public static readonly Sprite Grinder = new("hazards/grinder", new Vector2(1f, 1f));
    public static readonly Sprite Breaker = new("hazards/breaker", new Vector2(1f, 1f));
    public static readonly Sprite Glass = new("hazards/glass", new Vector2(1f, 0.25f));

    /// <summary>Hazard art sits in front of the ground and behind the stickman; what must be seen over it (flames, beams) in front.</summary>
    public const int BehindOrder = 0;
    /// <summary>
    /// Glass shards are drawn at this order too, so changing it moves them along with the flames
    /// and beams.
    /// </summary>
    public const int FrontOrder = 15;

    /// <summary>
    /// The given size replaces the sprite's own, so art of one size can cover a hazard of any
    /// other.
    /// </summary>
    public static SpriteRenderer Draw(World world, Transform parent, string name, Sprite sprite, Vector2 at, Vector2 size, int order = BehindOrder, bool tiled = false)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.Size = size;
            r.OrderInLayer = order;
            // Tiling repeats the art across the size; without it the renderer keeps its default
            // draw mode.
            if (tiled) r.DrawMode = SpriteDrawMode.Tiled;
        });
    }

    /// <summary>A restless yoyo on the object's scale (flames flicker, a fuse throbs).</summary>
    public static TweenAnimation Flicker(GameObject go, Vector3 to, float seconds) => go.AddComponent<TweenAnimation>(a =>
    {
        a.Kind = TweenAnimationKind.Scale;
        a.EndValue = to;
        a.Duration = seconds;
        a.Ease = Ease.InOutSine;
        // With -1 the tween has no last loop, so it goes on until the component or its object is
        // removed.
        a.Loops = -1;
        a.LoopType = LoopType.Yoyo;
    });

    /// <summary>An alpha yoyo (a laser's pulse, an arc's crackle).</summary>
    public static TweenAnimation Pulse(GameObject go, float alpha, float seconds) => go.AddComponent<TweenAnimation>(a =>
    {
        a.Kind = TweenAnimationKind.Fade;
        // EndValue is a vector because scale tweens need three numbers; a fade carries its alpha
        // in X.
        a.EndValue = new Vector3(alpha, 0f, 0f);
        a.Duration = seconds;
        a.Ease = Ease.InOutSine;
        a.Loops = -1;
        a.LoopType = LoopType.Yoyo;
    });

    /// <summary>
    /// Pass active as false for an effect that must wait: its object then starts switched off, and
    /// the caller has to activate it.
    /// </summary>
    public static ParticleEffect Effect(World world, Transform parent, string name, string preset, Vector2 at, bool active = true)
    {
        var go = world.CreateObject(name, parent, active: active);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        // The preset is looked up by name, so the string must match an entry in the default set.
        return go.AddComponent<ParticleEffect>(p => ParticlePresets.Default[preset].ApplyTo(p));
    }
}
