using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>Stands in for the level controller as the hazards see it and records what they ask of it.</summary>
internal sealed class HazardRecorder : Component, IHazardLevel
{
    public readonly List<string> Calls = new();
    public readonly List<CharacterScript> Killed = new();
    public bool vehiclePlayerFall { get; set; }
    public void HurdleHitting() => Calls.Add(nameof(HurdleHitting));
    public void CollisionManager() => Calls.Add(nameof(CollisionManager));
    public void EnemyKilled(CharacterScript enemy) { Calls.Add(nameof(EnemyKilled)); Killed.Add(enemy); }
    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>
/// A headless world for hazards: the stickman's stand-in controllers, the hazards' stand-in level
/// controller, the game's own sound controller (so plays can be read back) and helpers to place
/// hazards and touch them.
/// </summary>
internal sealed class HazardWorld
{
    public HazardWorld(int mode = GameModes.Parkour, int seed = 1)
    {
        W = new RagdollWorld(seed);
        W.Data.GameMode = mode;
        W.Data.SoundVolume = 1f;
        Level = W.AddLevel(jumped: true);
        Hazards = W.World.CreateObject("hazard level").AddComponent<HazardRecorder>();
        Sound = GameSounds.CreateSoundController(W.World);
        W.Host.Step();
    }

    public RagdollWorld W { get; }
    public World World => W.World;
    public RecordingLevel Level { get; }
    public HazardRecorder Hazards { get; }
    public SoundController Sound { get; }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) W.Host.Step(); }
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Times the clip has been played since the world began.</summary>
    public int Plays(string clip) => World.Audio.History.Count(r => r.Clip == clip);

    public CharacterScript Stickman(StickmanKind kind = StickmanKind.Player, float x = 40f, float y = 50f)
    {
        var cs = W.Stickman(kind, new Vector3(x, y, 0f)).GetComponent<CharacterScript>()!;
        Step();
        return cs;
    }

    public static hurtStick Part(CharacterScript cs, string part) => RagdollWorld.Segment(cs.GameObject, part);

    public static Collider ColliderOf(hurtStick h) => h.GetComponent<Collider>()!;

    /// <summary>A hazard of <paramref name="type"/> on a trigger box at the origin.</summary>
    public Hurdle Hazard(HurdleType type, Action<Hurdle>? set = null, bool trigger = true, Vector2? at = null)
    {
        var go = World.CreateObject(type.ToString(), new Vector3(at ?? Vector2.Zero, 0f));
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector2(1f, 1f); c.IsTrigger = trigger; });
        var h = go.AddComponent<Hurdle>(hd => { hd.hurdleType = type; set?.Invoke(hd); });
        Step();
        return h;
    }

    /// <summary>A loose body with a box, tagged as asked (a vehicle, a crate).</summary>
    public Rigidbody Body(string tag, Vector2 at, float mass = 2f)
    {
        var go = World.CreateObject(tag, new Vector3(at, 0f));
        go.Tag = tag;
        var rb = go.AddComponent<Rigidbody>(b => { b.UseAutoMass = false; b.Mass = mass; b.GravityScale = 0f; });
        go.AddComponent<BoxCollider>(c => c.Size = new Vector2(1f, 0.5f));
        Step();
        return rb;
    }
}
