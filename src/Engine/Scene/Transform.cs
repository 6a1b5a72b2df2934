/*
 * Keeps each node's local pose as the source and derives its world matrix and rotation on demand.
 * Pose writes end in Changed, which steps the counters and marks the subtree dirty; world getters
 * call Refresh, which recomputes through the parents. World setters convert their value into the
 * parent's space and store it as local. SetParent keeps _parent in step with the child lists and
 * the world's root list, then has World work out again which objects are active.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Position, rotation (degrees about the view axis) and scale of an object relative to its
/// parent, with world values cached behind a dirty flag. Children are kept in sibling order,
/// which is also the draw order of widgets.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    private bool _dirty = true;
    private Matrix _world = Matrix.Identity;
    private float _worldRotation;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Counts every change of this transform's own pose; the physics wrapper compares it to spot teleports.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        // Assigning an equal value still counts as a change and steps both counters.
        set { _localPosition = value; Changed(); }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            // The parent's inverse matrix takes the point into local space: under an unrotated,
            // unscaled parent at (10, 0, 0), world (12, 0, 0) is stored as (2, 0, 0).
            LocalPosition = Vector3.Transform(value, Matrix.Invert(_parent.WorldMatrix));
        }
    }

    /// <summary>World rotation in degrees. Parents add their rotation; a mirrored parent turns the child the other way.</summary>
    public float Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent == null) { LocalRotation = value; return; }
            float pr = _parent.Rotation;
            // Solves the formula in Refresh for the local angle. Under a mirrored parent at 30
            // degrees, world 10 stores 20, and Refresh gets 30 - 20 = 10 back.
            LocalRotation = _parent.IsMirrored ? pr - value : value - pr;
        }
    }

    public Vector2 Position2
    {
        get { var p = Position; return new Vector2(p.X, p.Y); }
        set => Position = new Vector3(value, Position.Z);
    }

    /// <summary>
    /// Multiplies local scales axis by axis up to the root and takes no account of rotations in
    /// between.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    internal bool IsMirrored
    {
        // One negative axis reverses the sense of turning; negative X and Y together equal a half
        // turn and cancel out.
        get { var s = LossyScale; return s.X * s.Y < 0; }
    }

    public Matrix WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Vector2 Right
    {
        get { float r = MathHelper.ToRadians(Rotation); return new Vector2(MathF.Cos(r), MathF.Sin(r)); }
    }

    public Vector2 Up
    {
        get { float r = MathHelper.ToRadians(Rotation); return new Vector2(-MathF.Sin(r), MathF.Cos(r)); }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Matrix.Invert(WorldMatrix));
    /// <summary>
    /// Applies rotation alone, without scale or mirroring, so the vector keeps its length.
    /// </summary>
    public Vector2 TransformDirection(Vector2 local)
    {
        float r = MathHelper.ToRadians(Rotation);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }

    /// <summary>Sets local position and rotation together (one version step): the physics' write of a body's pose.</summary>
    internal void SetLocalPose(Vector3 position, float rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        Changed();
    }

    /// <summary>Sets world position and rotation together (one version step), used by physics.</summary>
    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _localPosition = Vector3.Transform(position, Matrix.Invert(_parent.WorldMatrix));
            float pr = _parent.Rotation;
            _localRotation = _parent.IsMirrored ? pr - rotation : rotation - pr;
        }
        Changed();
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so making a transform its own parent is
        // refused as well.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        if (parent != null && parent.GameObject.World != GameObject.World)
            throw new InvalidOperationException("Objects of different worlds cannot be parented.");

        Vector3 worldPos = default;
        float worldRot = 0;
        Vector3 lossy = default;
        // These must be read before the links change, because the getters work from the current
        // parent.
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; lossy = LossyScale; }
        // A widget keeps its place by how its edges follow the screen, not by a world position.
        var rect = worldPositionStays ? GameObject.GetComponent<RectTransform>() : null;
        RectTransform.EdgeFollow edges = default;
        bool keepEdges = rect != null && rect.TryGetEdgeFollow(out edges);

        var world = GameObject.World;
        // A transform without a parent is listed among the world's roots instead. One that
        // CreateObject is just placing under a parent is not there yet, and its removal does
        // nothing.
        if (_parent != null) _parent._children.Remove(this);
        else world.RemoveRoot(GameObject);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else world.AddRoot(GameObject);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale to keep the size: a lossy 6 under a parent scale
            // of 3 gives a local 2.
            _localScale = new Vector3(Div(lossy.X, parentScale.X), Div(lossy.Y, parentScale.Y), Div(lossy.Z, parentScale.Z));
            SetPositionAndRotation(worldPos, worldRot);
        }
        else Changed();
        if (keepEdges) rect!.FollowEdges(edges);

        // Comes last because it can run OnEnable, OnDisable or Awake, which then see the finished
        // links and pose.
        world.RefreshActive(GameObject);
    }

    /// <summary>
    /// The object is going away, so it does not join the roots. This shortens the parent's child
    /// list, which is why World.DestroyNow walks children from last to first.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
        GameObject.World.PoseChanges++;
    }

    /// <summary>
    /// A zero parent scale would give infinity or NaN, so the value is kept undivided.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return GameObject.World.RootIndex(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { GameObject.World.SetRootIndex(GameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        // The count is read after the removal: with three siblings it is 2, so int.MaxValue from
        // SetAsLastSibling lands at index 2, the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each part is matched against direct children only. The first sibling with that name is
        // taken, and a later namesake is not tried if the rest of the path fails.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant of any depth by name, breadth first.</summary>
    public Transform? FindDeep(string name)
    {
        // Direct children are checked before any subtree. After that each subtree is searched in
        // full, so a deep match under the first child wins over a shallower one under the second.
        foreach (var c in _children)
            if (c.Name == name) return c;
        foreach (var c in _children)
        {
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    private void Changed()
    {
        // Version steps for this transform alone; descendants turn dirty but keep their Version.
        Version++;
        GameObject.World.PoseChanges++;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // A dirty transform has only dirty descendants, since Refresh brings the parent up to date
        // before it clears the child's flag. The walk can therefore stop here.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation,
        // and the parent's matrix follows on the right.
        var local = Matrix.CreateScale(_localScale) * Matrix.CreateRotationZ(MathHelper.ToRadians(_localRotation)) * Matrix.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.WorldMatrix;
            _worldRotation = _parent.IsMirrored ? _parent.Rotation - _localRotation : _parent.Rotation + _localRotation;
        }
        _dirty = false;
    }
}
