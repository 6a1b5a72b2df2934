using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>An axis-aligned box in world metres.</summary>
public readonly record struct StageBox(Vector2 Min, Vector2 Max)
{
    public static StageBox Empty => new(new Vector2(float.MaxValue), new Vector2(float.MinValue));
    public bool IsEmpty => Min.X > Max.X;

    public StageBox Union(StageBox other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>The largest distance of the box from the origin along either axis.</summary>
    public float Reach => IsEmpty ? 0f : MathF.Max(MathF.Max(MathF.Abs(Min.X), MathF.Abs(Max.X)), MathF.Max(MathF.Abs(Min.Y), MathF.Abs(Max.Y)));
}

/// <summary>
/// Where a stage's pieces lie in the world once every group's offset, turn and scale is
/// composed. The loader bounds it (each field alone is in range, yet nesting multiplies them)
/// and the builder gives it to the stage so a throw that leaves it can end.
/// </summary>
public static class StageExtent
{
    /// <summary>The box of every piece of <paramref name="stage"/>, in world metres.</summary>
    public static StageBox Measure(StageFile stage)
    {
        var box = StageBox.Empty;
        foreach (var o in stage.Objects) Add(o, Affine.Identity, ref box);
        return box;
    }

    private static void Add(StageObject o, Affine parent, ref StageBox box)
    {
        var world = parent.Then(o.Position, o.Rotation, o.Scale);
        box = box.Union(world.Apply(LocalBox(o.Prefab, o.Params)));
        foreach (var c in o.Children) Add(c, world, ref box);
    }

    /// <summary>
    /// The room a piece takes around its own origin before it is posed, as its builder lays it
    /// out. Markers and groups are a point; a figure or a flag takes its few metres.
    /// </summary>
    public static StageBox LocalBox(string prefab, StageParams p)
    {
        switch (prefab)
        {
            case "block" when p.Has("width") && p.Has("height"):
            {
                float w = p.Number("width"), h = p.Number("height");
                return new(new Vector2(-w / 2f, -h), new Vector2(w / 2f, 0.5f));
            }
            case "wedge" when p.Has("width") && p.Has("height"):
            {
                float w = p.Number("width"), h = p.Number("height");
                return new(new Vector2(-w / 2f, 0f), new Vector2(w / 2f, h));
            }
            case "stairs" when p.Has("steps") && p.Has("stepWidth") && p.Has("stepHeight"):
            {
                float run = p.Integer("steps") * p.Number("stepWidth"), rise = p.Integer("steps") * p.Number("stepHeight");
                return new(new Vector2(0f, -rise - 1f), new Vector2(run, rise));
            }
            case "crate" or "sign" when p.Has("size"):
            {
                float half = p.Number("size") / 2f;
                if (prefab == "sign" && p.Has("text")) half *= MathF.Max(1f, p.Text("text").Length * 0.6f);
                return new(new Vector2(-half), new Vector2(half));
            }
            case "flag":
                return new(new Vector2(-0.2f, 0f), new Vector2(1.5f, 3f));
            case "enemy":
                return new(new Vector2(-1f, -1f), new Vector2(1f, 2.5f));
            case "checkpoint":
                return new(new Vector2(-0.3f, 0f), new Vector2(0.3f, 1.6f));
            case "rope" when p.Has("length"):
                return new(new Vector2(-0.3f, -p.Number("length") - 0.3f), new Vector2(0.3f, 0.3f));
            case "hook" when p.Has("endX") && p.Has("endY"):
                return new(new Vector2(-0.4f, p.Number("endY") - HookBuilder.Drop - 0.3f), new Vector2(p.Number("endX") + 0.4f, 0.8f));
            default:
                return PropExtent.LocalBox(prefab, p) ?? new(Vector2.Zero, Vector2.Zero);
        }
    }

    /// <summary>A 2D pose composed down the object tree, in doubles so deep nesting does not round away a fault.</summary>
    internal readonly record struct Affine(double A, double B, double C, double D, double X, double Y)
    {
        public static Affine Identity => new(1, 0, 0, 1, 0, 0);

        /// <summary>This pose followed by a child's local offset, turn (degrees) and scale.</summary>
        public Affine Then(Vector2 position, float rotation, Vector2 scale)
        {
            double r = rotation * Math.PI / 180.0, cos = Math.Cos(r), sin = Math.Sin(r);
            // local = T(position) R(rotation) S(scale)
            double la = cos * scale.X, lb = -sin * scale.Y, lc = sin * scale.X, ld = cos * scale.Y;
            return new(
                A * la + B * lc, A * lb + B * ld,
                C * la + D * lc, C * lb + D * ld,
                A * position.X + B * position.Y + X,
                C * position.X + D * position.Y + Y);
        }

        public StageBox Apply(StageBox local)
        {
            double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
            for (int i = 0; i < 4; i++)
            {
                double lx = (i & 1) == 0 ? local.Min.X : local.Max.X;
                double ly = (i & 2) == 0 ? local.Min.Y : local.Max.Y;
                double wx = A * lx + B * ly + X, wy = C * lx + D * ly + Y;
                minX = Math.Min(minX, wx); maxX = Math.Max(maxX, wx);
                minY = Math.Min(minY, wy); maxY = Math.Max(maxY, wy);
            }
            return new(new Vector2(Clamp(minX), Clamp(minY)), new Vector2(Clamp(maxX), Clamp(maxY)));
        }

        // A float keeps the fault visible (a huge number) without overflowing to infinity.
        private static float Clamp(double v) => (float)Math.Clamp(v, -1e30, 1e30);
    }
}
