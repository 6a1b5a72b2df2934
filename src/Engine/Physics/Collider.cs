using Microsoft.Xna.Framework;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using ContactEdge = nkast.Aether.Physics2D.Dynamics.Contacts.ContactEdge;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Ragbones.Engine;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest <see cref="Rigidbody"/> on its
/// object or above it; a collider with no body above it is static, on a private static body at
/// its object's pose (moving that object moves the collider). A collider on a child object of
/// its body is placed by its pose relative to the body's object, with the object's scale;
/// changing the collider object's own transform re-places it at the next fixed step.
/// Enabling and disabling the component adds and removes its fixtures. The collider's own
/// object's layer decides what it collides with.
/// Reports: after each step, enter/stay/exit (collision or trigger) go to the components of
/// the collider's object and of the object carrying its body. They are counted per pair of
/// colliders: a pair touches while any piece of one touches any piece of the other, so a
/// trigger overlapping several pieces of a split polygon enters and exits once, while a body
/// with two colliders in a trigger makes two pairs. Stays pause while both bodies sleep.
/// Kinematic and static bodies never touch each other (nor static triggers).
/// </summary>
public abstract class Collider : Component
{
    private static int s_nextId;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal readonly List<Fixture> Fixtures = new();

    private bool _isTrigger;
    private PhysicsMaterial? _material;
    private float _density = 1f;
    private Vector2 _offset;
    private PhysicsMaterial? _appliedMaterial;

    // Attachment state, kept by PhysicsWorld.
    internal bool Attached;
    internal Rigidbody? Rb;
    internal Body? AetherBody;
    internal Body? OwnStaticBody;
    internal int BuiltVersion;
    internal Vector3 BuiltScale;
    internal Vector2 StaticPos;
    internal float StaticRot;
    internal SurfaceConveyor? Conveyor;
    internal Action<GameObject>? LayerHandler;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Invalidate(); }
    }

    /// <summary>Own material; when null the body's material is used, then the world's default.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set { if (_material == value) return; _material = value; if (Attached) ApplyMaterial(); }
    }

    /// <summary>Mass per square metre, used when the body takes its mass from its colliders and to share an explicit mass's inertia. Triggers add no mass.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (float.IsNaN(value) || value < 0f) value = 0f;
            if (_density == value) return;
            _density = value;
            Invalidate();
        }
    }

    /// <summary>Shift of the shape in the collider object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; Invalidate(); }
    }

    /// <summary>The body this collider moves with; null for a static collider with no body.</summary>
    public Rigidbody? AttachedRigidbody => Attached ? Rb : GameObject?.GetComponentInParent<Rigidbody>();

    /// <summary>The material in force: own, else the body's, else the world's default.</summary>
    public PhysicsMaterial SharedMaterial => _material ?? Rb?.Material ?? World.Physics.DefaultMaterial;

    /// <summary>World box around the collider's fixtures; a zero box at the object when it has none.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Fixtures.Count == 0 || AetherBody == null)
            {
                var p = Transform.Position2;
                return new Bounds(p, p);
            }
            AetherBody.GetTransform(out AetherTransform xf);
            bool any = false;
            Vector2 min = default, max = default;
            foreach (var f in Fixtures)
            {
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out AABB aabb, ref xf, child);
                    if (!any) { min = aabb.LowerBound; max = aabb.UpperBound; any = true; }
                    else { min = Vector2.Min(min, aabb.LowerBound); max = Vector2.Max(max, aabb.UpperBound); }
                }
            }
            return new Bounds(min, max);
        }
    }

    /// <summary>True when the world point lies inside one of the collider's solid shapes (edges contain nothing).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        foreach (var f in Fixtures)
            if (f.TestPoint(ref point)) return true;
        return false;
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        float best = float.MaxValue;
        var result = point;
        foreach (var f in Fixtures)
        {
            float d = PhysicsGeometry.Distance(f, point, out var c);
            if (d < best) { best = d; result = c; }
        }
        return result;
    }

    /// <summary>Distance from the point to the collider's surface, 0 inside; +∞ when the collider has no fixtures.</summary>
    public float DistanceTo(Vector2 point)
    {
        float best = float.PositiveInfinity;
        foreach (var f in Fixtures)
        {
            float d = PhysicsGeometry.Distance(f, point, out _);
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>True while this collider touches (or, as a trigger, overlaps) a collider on one of the layers.</summary>
    public bool IsTouchingLayers(int layerMask = LayerMask.Everything)
    {
        if (AetherBody == null) return false;
        for (ContactEdge? ce = AetherBody.ContactList; ce != null; ce = ce.Next)
        {
            var c = ce.Contact;
            if (!c.IsTouching) continue;
            Collider? other = null;
            if (c.FixtureA.Tag == this) other = c.FixtureB.Tag as Collider;
            else if (c.FixtureB.Tag == this) other = c.FixtureA.Tag as Collider;
            if (other != null && LayerMask.Contains(layerMask, other.GameObject.Layer)) return true;
        }
        return World.Physics.TriggerTouches(this, null, layerMask);
    }

    /// <summary>True while this collider touches <paramref name="other"/>.</summary>
    public bool IsTouching(Collider other)
    {
        if (AetherBody == null) return false;
        for (ContactEdge? ce = AetherBody.ContactList; ce != null; ce = ce.Next)
        {
            var c = ce.Contact;
            if (!c.IsTouching) continue;
            if ((c.FixtureA.Tag == this && c.FixtureB.Tag == other) || (c.FixtureB.Tag == this && c.FixtureA.Tag == other)) return true;
        }
        return World.Physics.TriggerTouches(this, other, LayerMask.Everything);
    }

    protected internal override void OnEnable() => World.Physics.AttachCollider(this);

    protected internal override void OnDisable() => World.Physics.DetachCollider(this);

    /// <summary>Rebuilds the fixtures after a shape setting changed.</summary>
    protected void Invalidate()
    {
        if (Attached) World.Physics.RebuildCollider(this);
    }

    /// <summary>Adds this collider's shapes, already in the body's local frame, to <paramref name="shapes"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, float density, List<Shape> shapes);

    internal void CreateFixtures(Body body, in ShapeFrame frame, List<Shape> scratch, int collidesWith)
    {
        scratch.Clear();
        BuildShapes(frame, _isTrigger ? 0f : _density, scratch);
        var category = (Category)(1 << GameObject.Layer);
        var mat = SharedMaterial;
        foreach (var shape in scratch)
        {
            var f = body.CreateFixture(shape);
            f.Tag = this;
            f.IsSensor = _isTrigger;
            f.Friction = mat.Friction;
            f.Restitution = mat.Bounciness;
            f.CollisionCategories = category;
            f.CollidesWith = (Category)collidesWith;
            Fixtures.Add(f);
        }
        scratch.Clear();
        TrackMaterial(mat);
    }

    internal void ApplyFilter(int collidesWith)
    {
        var category = (Category)(1 << GameObject.Layer);
        bool changed = false;
        foreach (var f in Fixtures)
        {
            if (f.CollisionCategories == category && f.CollidesWith == (Category)collidesWith) continue;
            f.CollisionCategories = category;
            f.CollidesWith = (Category)collidesWith;
            changed = true;
        }
        // A sleeping body would otherwise float where its last contact was filtered away.
        if (changed && AetherBody != null && Rb != null && Rb.BodyType != RigidbodyType.Static) AetherBody.Awake = true;
    }

    /// <summary>Pushes the material in force to the fixtures and to the contacts they already have.</summary>
    internal void ApplyMaterial()
    {
        if (!Attached) return;
        var mat = SharedMaterial;
        TrackMaterial(mat);
        foreach (var f in Fixtures)
        {
            f.Friction = mat.Friction;
            f.Restitution = mat.Bounciness;
        }
        if (AetherBody == null) return;
        for (ContactEdge? ce = AetherBody.ContactList; ce != null; ce = ce.Next)
        {
            var c = ce.Contact;
            if (c.FixtureA.Tag == this || c.FixtureB.Tag == this)
            {
                c.ResetFriction();
                c.ResetRestitution();
            }
        }
    }

    private void TrackMaterial(PhysicsMaterial mat)
    {
        if (_appliedMaterial == mat) return;
        _appliedMaterial?.Users.Remove(this);
        mat.Users.Add(this);
        _appliedMaterial = mat;
    }

    internal void ReleaseMaterial()
    {
        _appliedMaterial?.Users.Remove(this);
        _appliedMaterial = null;
    }
}
