using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Watches every moving body of a run for what a shipped stage must never let happen: a body
/// that leaves the stage (past the outer faces of its end pieces or below its lowest piece), a
/// part that starts inside one of the stage's fixed shapes, sinks deep into one on the way, or
/// ends inside one. Observed after every frame; a part is judged as it starts in the frame it is
/// first seen active (again: a figure kept hidden and switched on for the throw starts then).
/// </summary>
public sealed class StageWatch
{
    /// <summary>A part that sinks this deep into a fixed shape while moving has gone through it, or nearly.</summary>
    public const float DeepInFlight = 0.2f;
    /// <summary>Slower than this a part that sits inside a shape is lodged there, not passing.</summary>
    public const float SettledSpeed = 1f;

    private readonly World world;
    private readonly List<Collider> shapes = new();
    private readonly List<WorldShape> shapeGeometry = new();
    private readonly List<Collider> parts = new();
    // The frame each part was last seen active: one not seen in the frame before has just (re)started.
    private readonly Dictionary<Collider, int> lastSeen = new();
    private readonly List<Collider> scratch = new();
    private readonly WorldShape part = new();
    private int frame;

    public StageWatch(World world, GameObject stageRoot)
    {
        this.world = world;
        var colliders = new List<Collider>();
        stageRoot.GetComponentsInChildren(colliders, includeInactive: true);
        bool any = false;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || StageOverlaps.IsMoving(c)) continue;
            var g = new WorldShape();
            if (!g.Read(c)) continue;
            shapes.Add(c);
            shapeGeometry.Add(g);
            if (!any) { Left = g.Min.X; Right = g.Max.X; Bottom = g.Min.Y; any = true; }
            else { Left = MathF.Min(Left, g.Min.X); Right = MathF.Max(Right, g.Max.X); Bottom = MathF.Min(Bottom, g.Min.Y); }
        }
    }

    /// <summary>Outer faces of the stage's fixed shapes: a body beyond them has left it.</summary>
    public float Left { get; }
    public float Right { get; }
    public float Bottom { get; }

    public StageFaults Faults { get; } = new();

    /// <summary>Looks at every moving part after a frame.</summary>
    public void Observe()
    {
        frame++;
        // Every frame: a figure switched on is judged in the frame it appears, before the solver has pushed it far.
        Collect();
        for (int i = parts.Count - 1; i >= 0; i--)
        {
            var c = parts[i];
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            bool first = !lastSeen.TryGetValue(c, out int last) || last != frame - 1;
            lastSeen[c] = frame;
            if (!part.Read(c)) continue;
            if (part.Max.Y > Faults.Highest) Faults.Highest = part.Max.Y;
            if (Faults.Escaped == null && Outside(part))
                Faults.Escaped = string.Create(CultureInfo.InvariantCulture,
                    $"'{Name(c)}' left the stage at ({part.Middle.X:0.0}, {part.Middle.Y:0.0}) in frame {frame} (stage x {Left:0.0} to {Right:0.0}, bottom {Bottom:0.0})");
            float depth = Deepest(c, out var shape);
            if (shape == null) continue;
            if (first && depth > StageOverlaps.Tolerance)
                (IsThrower(c) ? Faults.ThrowerStartedInside : Faults.StartedInside).Add(Describe(c, shape, depth));
            else if (depth > Faults.DeepestDepth)
            {
                Faults.DeepestDepth = depth;
                Faults.Deepest = Describe(c, shape, depth) + string.Create(CultureInfo.InvariantCulture, $" in frame {frame}");
            }
        }
    }

    /// <summary>
    /// Records the parts that end the run lodged in a fixed shape: slow (a fast part is in the
    /// middle of a contact the solver has not finished with) and with their middle inside it. A
    /// ragdoll pressed into a floor by its own joints sinks a few centimetres; that is only
    /// recorded as the deepest sink.
    /// </summary>
    public void Finish()
    {
        Collect();
        foreach (var c in parts)
        {
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !part.Read(c)) continue;
            if (c.GameObject.GetComponentInParent<Rigidbody>() is { } body && body.Speed > SettledSpeed) continue;
            float depth = Deepest(c, out var shape);
            if (shape == null || depth <= StageOverlaps.Tolerance) continue;
            if (depth > Faults.EndSinkDepth) Faults.EndSinkDepth = depth;
            var middle = part.Middle;
            for (int j = 0; j < shapes.Count; j++)
                if (shapeGeometry[j].Contains(middle) && !world.Physics.GetIgnoreLayerCollision(c.GameObject.Layer, shapes[j].GameObject.Layer))
                {
                    Faults.EndedInside.Add(Describe(c, shapes[j], depth));
                    break;
                }
        }
    }

    /// <summary>The player's own figure, placed by the launch rather than by the stage file.</summary>
    private static bool IsThrower(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CharacterScript>() is { } cs) return cs.GameObject.CompareTag("Player");
        return false;
    }

    private bool Outside(WorldShape s)
    {
        var p = s.Middle;
        return p.X < Left || p.X > Right || p.Y < Bottom;
    }

    private float Deepest(Collider c, out Collider? deepest)
    {
        deepest = null;
        float best = 0f;
        for (int j = 0; j < shapes.Count; j++)
        {
            var shape = shapes[j];
            if (world.Physics.GetIgnoreLayerCollision(c.GameObject.Layer, shape.GameObject.Layer)) continue;
            float d = WorldShape.Depth(part, shapeGeometry[j]);
            if (d > best) { best = d; deepest = shape; }
        }
        return best;
    }

    private void Collect()
    {
        scratch.Clear();
        world.FindObjectsOfType(scratch);
        parts.Clear();
        foreach (var c in scratch)
            if (!c.IsTrigger && StageOverlaps.IsMoving(c)) parts.Add(c);
    }

    private static string Name(Collider c)
    {
        var t = c.Transform;
        var root = t;
        while (root.Parent != null && root.Parent.GameObject.GetComponent<LevelData>() == null && root.Parent.Parent != null) root = root.Parent;
        return root == t ? t.GameObject.Name : root.GameObject.Name + "/" + t.GameObject.Name;
    }

    private static string Describe(Collider c, Collider shape, float depth) =>
        string.Create(CultureInfo.InvariantCulture, $"'{Name(c)}' {depth:0.000} m inside '{shape.GameObject.Name}'");
}

/// <summary>What a <see cref="StageWatch"/> saw go wrong in one run; empty when the stage held.</summary>
public sealed class StageFaults
{
    /// <summary>Parts of the stage's own bodies (enemies, crates, the Dismount figure on its start) that started inside a shape.</summary>
    public List<string> StartedInside { get; } = new();
    /// <summary>Parts of the thrown figure that started inside a shape as the launch placed it.</summary>
    public List<string> ThrowerStartedInside { get; } = new();
    /// <summary>Deepest a slow part sat in a shape at the end, lodged or not.</summary>
    public float EndSinkDepth { get; set; }
    /// <summary>Highest point any moving part reached.</summary>
    public float Highest { get; set; } = float.MinValue;
    /// <summary>Parts that came to rest with their middle inside a shape.</summary>
    public List<string> EndedInside { get; } = new();
    public string? Escaped { get; set; }
    public float DeepestDepth { get; set; }
    public string? Deepest { get; set; }

    /// <summary>A fault of the stage: a body left it, or a part started or ended inside a shape.</summary>
    public bool Any => StartedInside.Count > 0 || EndedInside.Count > 0 || Escaped != null;

    public override string ToString()
    {
        var parts = new List<string>();
        if (Escaped != null) parts.Add(Escaped);
        if (StartedInside.Count > 0) parts.Add("started inside: " + string.Join(", ", StartedInside));
        if (ThrowerStartedInside.Count > 0) parts.Add("thrower started inside: " + string.Join(", ", ThrowerStartedInside));
        if (EndedInside.Count > 0) parts.Add("ended inside: " + string.Join(", ", EndedInside));
        if (Deepest != null) parts.Add("deepest on the way: " + Deepest);
        return parts.Count == 0 ? "none" : string.Join("; ", parts);
    }
}
