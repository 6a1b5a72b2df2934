using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

public static partial class StagePrefabs
{
    // World art, sized in metres; blocks tile these over their whole size.
    public static readonly Sprite Earth = new("levels/earth", new Vector2(4f, 4f));
    public static readonly Sprite Turf = new("levels/turf", new Vector2(4f, 0.4f), new Vector2(0.5f, 1f));
    public static readonly Sprite Stone = new("levels/stone", new Vector2(2f, 2f));
    public static readonly Sprite Wood = new("levels/wood", new Vector2(2f, 0.5f));
    public static readonly Sprite Metal = new("levels/metal", new Vector2(2f, 1f));
    public static readonly Sprite CrateArt = new("levels/crate", new Vector2(1f, 1f));
    public static readonly Sprite FlagPole = new("levels/flag-pole", new Vector2(0.2f, 3f), new Vector2(0.5f, 0f));
    public static readonly Sprite FlagCloth = new("levels/flag-cloth", new Vector2(1.3f, 0.9f), new Vector2(0f, 0.5f));
    public static readonly Sprite Checkpoint = new("levels/checkpoint", new Vector2(0.6f, 1.6f), new Vector2(0.5f, 0f));

    /// <summary>Width of the columns that draw a wedge's body.</summary>
    private const float WedgeColumn = 0.25f;

    /// <summary>The finish trigger: generous, so a stickman tumbling into the flag counts.</summary>
    public static readonly Vector2 FlagTriggerSize = new(1.6f, 3.2f);

    private static readonly Dictionary<(float, float), PhysicsMaterial> Materials = new();

    /// <summary>One shared material per surface, so stages do not each make their own.</summary>
    private static PhysicsMaterial MaterialOf(StageObject o)
    {
        var key = (o.Params.Number("friction"), o.Params.Has("bounciness") ? o.Params.Number("bounciness") : 0f);
        lock (Materials)
        {
            if (!Materials.TryGetValue(key, out var m)) Materials[key] = m = new PhysicsMaterial(key.Item1, key.Item2, "stage");
            return m;
        }
    }

    private static Sprite StyleArt(string style) => style switch
    {
        "stone" => Stone,
        "wood" => Wood,
        "metal" => Metal,
        _ => Earth,
    };

    /// <summary>A static block whose top edge is centred on its position.</summary>
    private static GameObject BuildBlock(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float w = o.Params.Number("width"), h = o.Params.Number("height");
        var go = Make(ctx, o, parent, null);
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector2(w, h);
            c.Offset = new Vector2(0f, -h / 2f);
            c.Material = MaterialOf(o);
        });
        Fill(ctx.World, go.Transform, o.Params.Text("style"), new Vector2(0f, -h / 2f), new Vector2(w, h));
        return go;
    }

    /// <summary>A static right triangle on its base, rising to the left or right.</summary>
    private static GameObject BuildWedge(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float w = o.Params.Number("width"), h = o.Params.Number("height");
        bool right = o.Params.Text("rises") == "right";
        var go = Make(ctx, o, parent, null);
        float foot = o.Params.Number("foot");
        var top = right ? new Vector2(w / 2f, h) : new Vector2(-w / 2f, h);
        var tip = right ? new Vector2(-w / 2f, 0f) : new Vector2(w / 2f, 0f);
        // The foot is not drawn: it lies in the ground, whose art covers it.
        Vector2[] points = foot <= 0f
            ? [new Vector2(-w / 2f, 0f), new Vector2(w / 2f, 0f), top]
            : right
                ? [new Vector2(-w / 2f, -foot), new Vector2(w / 2f, -foot), top, tip]
                : [new Vector2(-w / 2f, -foot), new Vector2(w / 2f, -foot), tip, top];
        go.AddComponent<PolygonCollider>(c =>
        {
            c.Points = points;
            c.Material = MaterialOf(o);
        });
        // The body is drawn as narrow columns up to the slope, the slope itself as a rotated strip
        // over their stepped tops, which reads as a ramp at any size.
        string style = o.Params.Text("style");
        int columns = Math.Max(1, (int)MathF.Ceiling(w / WedgeColumn));
        float cw = w / columns;
        for (int i = 0; i < columns; i++)
        {
            float mid = (i + 0.5f) * cw;
            float ch = h * (right ? mid : w - mid) / w;
            var column = ctx.World.CreateObject("body " + i, go.Transform);
            column.Transform.LocalPosition = new Vector3(-w / 2f + mid, ch / 2f, 0f);
            column.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = StyleArt(style);
                r.DrawMode = SpriteDrawMode.Tiled;
                r.Size = new Vector2(cw + 0.01f, ch);
            });
        }
        float len = MathF.Sqrt(w * w + h * h);
        float angle = MathHelper.ToDegrees(MathF.Atan2(h, right ? w : -w));
        if (!right) angle -= 180f;
        var strip = ctx.World.CreateObject("slope", go.Transform);
        strip.Transform.LocalPosition = new Vector3(0f, h / 2f, 0f);
        strip.Transform.LocalRotation = angle;
        strip.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = StyleArt(style);
            r.DrawMode = SpriteDrawMode.Tiled;
            r.Size = new Vector2(len, 0.3f);
            r.OrderInLayer = 1;
        });
        return go;
    }

    /// <summary>Steps going down (or up) to the right from the position, the top of the first step.</summary>
    private static GameObject BuildStairs(StageBuildContext ctx, StageObject o, Transform parent)
    {
        int steps = o.Params.Integer("steps");
        float sw = o.Params.Number("stepWidth"), sh = o.Params.Number("stepHeight");
        float sign = o.Params.Text("goes") == "down" ? -1f : 1f;
        string style = o.Params.Text("style");
        var go = Make(ctx, o, parent, null);
        // Each step is a column down to a common foot, so a tumbling body never finds a gap.
        float foot = Math.Min(0f, sign * (steps - 1) * sh) - 1f;
        var material = MaterialOf(o);
        for (int i = 0; i < steps; i++)
        {
            float top = sign * i * sh;
            float height = top - foot;
            var step = ctx.World.CreateObject("step " + i, go.Transform);
            var centre = new Vector2((i + 0.5f) * sw, top - height / 2f);
            step.Transform.LocalPosition = new Vector3(centre, 0f);
            step.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector2(sw, height);
                c.Material = material;
            });
            Fill(ctx.World, step.Transform, style, Vector2.Zero, new Vector2(sw, height));
        }
        return go;
    }

    private static GameObject BuildCrate(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float size = o.Params.Number("size");
        var go = Make(ctx, o, parent, null);
        go.AddComponent<Rigidbody>(b =>
        {
            b.UseAutoMass = false;
            b.Mass = o.Params.Number("mass");
            b.Interpolation = true;
        });
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector2(size, size);
            c.Material = MaterialOf(o);
        });
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = CrateArt;
            r.Size = new Vector2(size, size);
            r.OrderInLayer = 2;
        });
        return go;
    }

    /// <summary>The finish flag: a trigger on its foot, the pole, and the cloth whose tween plays when the stage is won.</summary>
    private static GameObject BuildFlag(StageBuildContext ctx, StageObject o, Transform parent)
    {
        var go = Make(ctx, o, parent, null);
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = FlagTriggerSize;
            c.Offset = new Vector2(0f, FlagTriggerSize.Y / 2f);
        });
        go.AddComponent<CollisionAndTriggerCheck>();
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = FlagPole; r.OrderInLayer = 1; });
        var cloth = ctx.World.CreateObject("cloth", go.Transform);
        cloth.Transform.LocalPosition = new Vector3(0.08f, 2.5f, 0f);
        cloth.AddComponent<SpriteRenderer>(r => { r.Sprite = FlagCloth; r.OrderInLayer = 2; });
        FinishFlag.AddAnimation(cloth);
        return go;
    }

    private static GameObject BuildEnemy(StageBuildContext ctx, StageObject o, Transform parent)
    {
        var go = ctx.World.Instantiate(StickmanPrefabs.Enemy, parent);
        go.Name = o.Name;
        go.AddComponent<EnemyCount>();
        var cs = go.GetComponent<CharacterScript>();
        // Every part relaxes the enemy when the player's stickman touches it.
        var bodies = new List<Rigidbody>();
        go.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var body in bodies)
            body.GameObject.AddComponent<CollisionAndTriggerCheck>(c =>
            {
                c.isEnemy = true;
                c.CS = cs;
            });
        return go;
    }

    private static GameObject BuildSign(StageBuildContext ctx, StageObject o, Transform parent)
    {
        var go = Make(ctx, o, parent, null);
        go.AddComponent<WorldText>(t =>
        {
            t.Text = o.Params.Text("text");
            t.FontSize = o.Params.Number("size");
            t.Color = o.Params.Color("color");
        });
        return go;
    }

    /// <summary>Covers a rectangle (centre, size) with the style's art; ground gets turf along its top.</summary>
    private static void Fill(World world, Transform parent, string style, Vector2 centre, Vector2 size)
    {
        var body = world.CreateObject("art", parent);
        body.Transform.LocalPosition = new Vector3(centre, 0f);
        body.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = StyleArt(style);
            r.DrawMode = SpriteDrawMode.Tiled;
            r.Size = size;
        });
        if (style != "ground") return;
        var turf = world.CreateObject("turf", parent);
        turf.Transform.LocalPosition = new Vector3(centre.X, centre.Y + size.Y / 2f + 0.08f, 0f);
        turf.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Turf;
            r.DrawMode = SpriteDrawMode.Tiled;
            r.Size = new Vector2(size.X, Turf.Size.Y);
            r.OrderInLayer = 1;
        });
    }
}
