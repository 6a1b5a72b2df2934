using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The weight of a hit: a bone that breaks or an enemy that dies freezes the game for a blink
/// (a hit-stop), shakes the view and, when it was a big one, punches the camera in, each in
/// proportion to the speed of the impact. The freeze holds game time on the clock for a few
/// real milliseconds and never writes the time scale, so a pause, the aim, a lesson or a slow
/// motion find the scale as they left it, and physics keeps its fixed steps (only later).
/// One per mode scene, on the camera.
/// </summary>
public sealed class ImpactFeel : Component
{
    /// <summary>The scene's instance; a bone that breaks reaches it from anywhere.</summary>
    public static ImpactFeel? Instance;

    /// <summary>Impact speed below which a hit is not felt, and at which it is felt in full.</summary>
    public float softSpeed = 8f, hardSpeed = 40f;
    /// <summary>Strength from which a hit freezes the game: the bumps of a tumble shake the view, only real blows stop it.</summary>
    public float hitStopFrom = 0.25f;
    /// <summary>Real seconds of the freeze for the softest and the hardest freezing hit.</summary>
    public float minHitStop = 0.03f, maxHitStop = 0.12f;
    /// <summary>Shake of the hardest hit, as a share of the view's height.</summary>
    public float maxShake = 0.025f;
    /// <summary>Strength from which a hit punches the camera in, and how far in (share of the distance) the hardest one goes.</summary>
    public float punchFrom = 0.5f, maxPunch = 0.3f;
    /// <summary>Least strength a kill is felt with, however slow the blow.</summary>
    public float killStrength = 0.6f;
    /// <summary>Real seconds after a freeze before another may start: a crash breaks several bones at once and must not stutter.</summary>
    public float hitStopCooldown = 0.3f;

    public CameraController? cameraController;

    private float _lastHitStopAt = float.NegativeInfinity;
    private float _frameStrongest;
    private int _frameOfStrongest = -1;

    /// <summary>Freezes started so far, for the scene's own checks and tools.</summary>
    public int HitStops { get; private set; }
    /// <summary>Real seconds of the last freeze started.</summary>
    public float LastHitStop { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        cameraController ??= GetComponent<CameraController>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The instance of <paramref name="world"/>'s scene, if it has one.</summary>
    public static ImpactFeel? For(World world) =>
        Instance is { } f && !f.IsDestroyed && ReferenceEquals(f.World, world) ? f : null;

    /// <summary>A bone broke on a contact at <paramref name="speed"/>.</summary>
    public static void BoneBroke(World world, float speed) => For(world)?.Hit(speed, kill: false);

    /// <summary>An enemy died: felt as hard as the blow that killed it (a break in this frame, or the fastest of its bodies), and at least as a kill.</summary>
    public static void EnemyKilled(World world, CharacterScript enemy)
    {
        var feel = For(world);
        if (feel == null) return;
        float speed = feel._frameOfStrongest == world.Clock.FrameCount ? feel._frameStrongest : 0f;
        foreach (var rb in enemy.allRigidbodies)
            if (rb != null && !rb.IsDestroyed) speed = MathF.Max(speed, rb.Speed);
        feel.Hit(speed, kill: true);
    }

    /// <summary>0 for a hit too soft to feel, 1 for one at <see cref="hardSpeed"/> or more.</summary>
    public float Strength(float speed) =>
        float.IsFinite(speed) ? Math.Clamp((speed - softSpeed) / (hardSpeed - softSpeed), 0f, 1f) : 0f;

    /// <summary>Real seconds a hit of this strength freezes the game.</summary>
    public float HitStopFor(float strength) => strength < hitStopFrom || strength <= 0f
        ? 0f
        : minHitStop + (maxHitStop - minHitStop) * Math.Clamp((strength - hitStopFrom) / MathF.Max(1e-3f, 1f - hitStopFrom), 0f, 1f);

    public void Hit(float speed, bool kill)
    {
        float s = Strength(speed);
        if (kill) s = MathF.Max(s, killStrength);
        int frame = Clock.FrameCount;
        if (frame != _frameOfStrongest)
        {
            _frameOfStrongest = frame;
            _frameStrongest = speed;
        }
        else _frameStrongest = MathF.Max(_frameStrongest, speed);
        if (s <= 0f) return;

        float now = Clock.UnscaledTime;
        float hold = HitStopFor(s);
        // Hits of one frame share one freeze, the strongest; a later one waits out the cooldown.
        bool sameFrame = now == _lastHitStopAt;
        if (hold > 0f && (sameFrame || now - _lastHitStopAt >= hitStopCooldown))
        {
            if (!sameFrame) HitStops++;
            _lastHitStopAt = now;
            LastHitStop = sameFrame ? MathF.Max(LastHitStop, hold) : hold;
            Clock.Hold(hold);
        }

        var feel = cameraController?.feel;
        if (feel == null) return;
        feel.Shake(maxShake * s);
        if (s >= punchFrom) feel.Punch(maxPunch * s);
    }
}
