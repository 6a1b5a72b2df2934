using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>A headless world with a fresh profile, flat thick ground and helpers to make and inspect stickmen.</summary>
internal sealed class RagdollWorld
{
    public RagdollWorld(int seed = 1)
    {
        GameData.UseStore(new InMemoryKeyValueStore());
        CharacterScript._assaginedSkin = 0;
        Host = new HeadlessHost(new World(seed));
    }

    public HeadlessHost Host { get; }
    public RecordingLevel? Level { get; private set; }

    /// <summary>Adds the stand-in controllers; create it before the stickmen so their segments find it.</summary>
    public RecordingLevel AddLevel(bool jumped = true)
    {
        Level = World.CreateObject("level").AddComponent<RecordingLevel>(l => l.jumped = jumped);
        return Level;
    }
    public World World => Host.World;
    public GameData Data => GameData.Instance;

    /// <summary>A static box whose top edge is at <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0f, float width = 400f, float thickness = 4f, string tag = "Ground")
    {
        var g = World.CreateObject("ground", new Vector3(0f, top - thickness / 2f, 0f));
        g.Tag = tag;
        g.AddComponent<BoxCollider>(c => c.Size = new Vector2(width, thickness));
        return g;
    }

    /// <summary>A static wall whose left face is at <paramref name="left"/>.</summary>
    public GameObject Wall(float left, float thickness = 2f, float height = 40f, string tag = "Obstacle")
    {
        var w = World.CreateObject("wall", new Vector3(left + thickness / 2f, height / 2f - 1f, 0f));
        w.Tag = tag;
        w.AddComponent<BoxCollider>(c => c.Size = new Vector2(thickness, height));
        return w;
    }

    public GameObject Stickman(StickmanKind kind, Vector3 position)
    {
        var go = StickmanBuilder.BuildRagdoll(World, kind);
        go.Transform.Position = position;
        if (kind != StickmanKind.Enemy) go.GetComponent<CharacterScript>()!.ReadyCharacter(null);
        return go;
    }

    /// <summary>An object to be hit by, with the tag that matters.</summary>
    public GameObject Thing(string tag = "Untagged", string name = "thing")
    {
        var go = World.CreateObject(name);
        go.Tag = tag;
        return go;
    }

    /// <summary>A head-on contact at <paramref name="speed"/>: the other body comes straight at the segment against the normal.</summary>
    public static SegmentContact HeadOn(GameObject other, float speed) =>
        new(other, new Vector2(0f, speed), true, new Vector2(1f, 2f), new Vector2(0f, 1f));

    public static hurtStick Segment(GameObject root, string part) => root.Transform.FindDeep(part)!.GameObject.GetComponent<hurtStick>()!;

    public static IEnumerable<Rigidbody> Bodies(GameObject root) => root.GetComponentsInChildren<Rigidbody>(includeInactive: true);

    public static IEnumerable<HingeJoint> Hinges(GameObject root) => root.GetComponentsInChildren<HingeJoint>(includeInactive: true);

    /// <summary>Largest distance between the two anchors of any enabled hinge under the root, and every detached part too.</summary>
    public static float WorstAnchorGap(IEnumerable<HingeJoint> hinges)
    {
        float worst = 0f;
        foreach (var h in hinges)
            if (h.Enabled && h.IsActive) worst = MathF.Max(worst, Vector2.Distance(h.WorldAnchor, h.WorldConnectedAnchor));
        return worst;
    }

    public static bool AnyNaN(IEnumerable<Rigidbody> bodies)
    {
        foreach (var b in bodies)
        {
            var p = b.Position; var v = b.Velocity;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(b.Rotation) || !float.IsFinite(v.X) || !float.IsFinite(v.Y)) return true;
        }
        return false;
    }

    public static (float Linear, float Angular) FastestMotion(IEnumerable<Rigidbody> bodies)
    {
        float lin = 0f, ang = 0f;
        foreach (var b in bodies)
        {
            if (b.BodyType != RigidbodyType.Dynamic) continue;
            lin = MathF.Max(lin, b.Speed);
            ang = MathF.Max(ang, MathF.Abs(b.AngularVelocity));
        }
        return (lin, ang);
    }
}
