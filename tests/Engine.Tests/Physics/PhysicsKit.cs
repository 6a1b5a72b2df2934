/*
 * Builds the worlds, boxes and balls that physics tests start from, and records the contact
 * reports an object receives. Host makes a new world on each call, so tests do not share bodies or
 * settings. A test places its objects, attaches a ContactLog through Log before stepping, and then
 * queries the recorded entries by kind. The log only appends, so counts cover the whole run since
 * it was attached.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Physics;

/// <summary>Small scene builders and an event recorder shared by the physics tests.</summary>
internal static class PhysicsKit
{
    public const float Dt = 1f / 60f;

    public static HeadlessHost Host() => new(new World(), Dt);

    /// <summary>
    /// Adds a collider and no Rigidbody, which is what makes the box immovable; callers therefore
    /// get the GameObject, not a body.
    /// </summary>
    public static GameObject StaticBox(World w, string name, Vector2 pos, Vector2 size, float rotation = 0f, int layer = 0)
    {
        var go = w.CreateObject(name, new Vector3(pos, 0f));
        go.Transform.LocalRotation = rotation;
        go.Layer = layer;
        go.AddComponent<BoxCollider>(c => c.Size = size);
        return go;
    }

    /// <summary>
    /// The box is 1 m thick and centred half a metre below top, so its upper surface lies exactly
    /// at top.
    /// </summary>
    public static GameObject Ground(World w, float top = 0f, float width = 40f) =>
        StaticBox(w, "Ground", new Vector2(0f, top - 0.5f), new Vector2(width, 1f));

    public static Rigidbody DynamicBox(World w, string name, Vector2 pos, Vector2 size, float mass = 1f, int layer = 0)
    {
        var go = w.CreateObject(name, new Vector3(pos, 0f));
        go.Layer = layer;
        go.AddComponent<BoxCollider>(c => c.Size = size);
        return go.AddComponent<Rigidbody>(rb => rb.Mass = mass);
    }

    public static Rigidbody Ball(World w, string name, Vector2 pos, float radius, float mass = 1f)
    {
        var go = w.CreateObject(name, new Vector3(pos, 0f));
        go.AddComponent<CircleCollider>(c => c.Radius = radius);
        return go.AddComponent<Rigidbody>(rb => rb.Mass = mass);
    }

    public static ContactLog Log(GameObject go) => go.AddComponent<ContactLog>();
}

/// <summary>Records every contact and trigger report its object receives.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Frame holds the number of fixed steps finished when the report arrived. Trigger reports
    /// carry no contact data, so their velocity is zero and their points are empty.
    /// </summary>
    public readonly record struct Entry(string Kind, string Other, Vector2 RelativeVelocity, ContactPoint[] Points, int Frame);

    public readonly List<Entry> Entries = new();

    /// <summary>
    /// A kind that was never recorded gives 0, so the text must match the strings used in the
    /// overrides below, or a check for zero would pass without testing anything.
    /// </summary>
    public int Count(string kind) => Entries.Count(e => e.Kind == kind);
    /// <summary>
    /// Throws when nothing of that kind was recorded, so callers check the count first.
    /// </summary>
    public Entry First(string kind) => Entries.First(e => e.Kind == kind);

    /// <summary>
    /// Only the first ContactCount elements of Contacts are taken, and they are copied into a new
    /// array so that the entry keeps its own list of points.
    /// </summary>
    private void Add(string kind, Collision c) =>
        Entries.Add(new Entry(kind, c.Collider.Name, c.RelativeVelocity, c.Contacts.Take(c.ContactCount).ToArray(), Clock.FixedStepCount));

    private void Add(string kind, Collider other) =>
        Entries.Add(new Entry(kind, other.Name, Vector2.Zero, Array.Empty<ContactPoint>(), Clock.FixedStepCount));

    public override void OnCollisionEnter(Collision collision) => Add("enter", collision);
    public override void OnCollisionStay(Collision collision) => Add("stay", collision);
    public override void OnCollisionExit(Collision collision) => Add("exit", collision);
    public override void OnTriggerEnter(Collider other) => Add("trigger-enter", other);
    public override void OnTriggerStay(Collider other) => Add("trigger-stay", other);
    public override void OnTriggerExit(Collider other) => Add("trigger-exit", other);
}
