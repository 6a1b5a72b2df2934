using System.Globalization;
using Ragbones.Engine;
using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>
/// Turns checked stage files into the hidden stage objects of a mode scene. A stage whose file
/// is missing or broken still gets an object, so the stage list keeps one entry per index; its
/// record says why it cannot be played.
/// </summary>
public static class StageBuilder
{
    /// <summary>Builds stage index 0 to <paramref name="lastIndex"/> of a mode under <paramref name="parent"/> and lists them in <paramref name="manager"/>.</summary>
    public static void BuildAll(World world, int mode, int lastIndex, Transform parent, LevelManager manager)
    {
        for (int i = 0; i <= lastIndex; i++)
        {
            GameObject go;
            if (!StageLibrary.Exists(mode, i)) go = BuildUnavailable(world, mode, i, null, parent);
            else
            {
                var result = StageLibrary.Load(mode, i);
                if (result.Ok) go = Build(world, result.Stage!, parent);
                else
                {
                    Log.Error($"Stage {StageLoader.RelativePath(mode, i)} cannot be played:\n{result.Describe()}");
                    go = BuildUnavailable(world, mode, i, result.Describe(), parent);
                }
            }
            manager.AdddLevel(go);
        }
    }

    /// <summary>Makes one stage, hidden. Its objects wake when the stage is shown.</summary>
    public static GameObject Build(World world, StageFile stage, Transform? parent)
    {
        var root = world.CreateObject(RootName(stage.Mode, stage.Index), parent, active: false);
        var ctx = new StageBuildContext(world, stage, root.Transform);
        float lowest = float.MaxValue;
        foreach (var o in stage.Objects) BuildObject(ctx, o, root.Transform, ref lowest);

        if (stage.Objective is StageObjective ob)
            root.AddComponent<DismountLevelObjective>(d =>
            {
                d.flips = ob.Flips;
                d.airTime = ob.AirTime;
                d.score = ob.Score;
                d.bonesBreaks = ob.BonesBreaks;
                d.hurdlesHit = ob.HurdlesHit;
                d.useDifferentPose = ob.UseDifferentPose;
                d.isFlagLevel = ob.IsFlagLevel;
            });
        root.AddComponent<LevelData>(d =>
        {
            d.stageFile = stage;
            d.levelName = stage.Name;
            d.levelPrice = stage.Price;
            d.highPerformance = stage.HighPerformance;
            d.stuntNeeded = stage.StuntNeeded;
            d.levelScreenShot = stage.Screenshot != null ? new Sprite(stage.Screenshot, new Vector2(320, 180)) : null;
            d.startPoint = ctx.Find(stage.StartPoint);
            d.endPoint = ctx.Find(stage.EndPoint);
            d.ropePosition = ctx.Find(stage.RopePosition)?.Transform;
            d.hookPosition = ctx.Find(stage.HookPosition)?.Transform;
            d.fallLimit = lowest - FallMargin;
        });
        float fallLimit = lowest - FallMargin;
        root.AddComponent<StageBounds>(b => b.bounds = StageBounds.Around(StageExtent.Measure(stage), fallLimit));
        return root;
    }

    /// <summary>A stage that cannot be played: no file yet (<paramref name="error"/> null) or a file that failed its checks.</summary>
    public static GameObject BuildUnavailable(World world, int mode, int index, string? error, Transform? parent)
    {
        var root = world.CreateObject(RootName(mode, index), parent, active: false);
        // A refused file still takes its place in the list: picking it shows why it cannot be played.
        root.AddComponent<LevelData>(d =>
        {
            d.unavailable = error == null;
            d.loadError = error;
        });
        return root;
    }

    /// <summary>How far a piece reaches below its position.</summary>
    private static float Depth(StageObject o)
    {
        var p = o.Params;
        float depth = p.Has("height") && o.Prefab == "block" ? p.Number("height") : 0f;
        if (o.Prefab == "stairs") depth = (p.Text("goes") == "down" ? p.Integer("steps") * p.Number("stepHeight") : 0f) + 1f;
        return depth * Math.Abs(o.Scale.Y);
    }

    private static string RootName(int mode, int index) =>
        $"{StageLoader.ModeName(mode)} {(index + 1).ToString("00", CultureInfo.InvariantCulture)}";

    /// <summary>How far below its lowest piece a body counts as fallen out of the stage.</summary>
    public const float FallMargin = 30f;

    private static void BuildObject(StageBuildContext ctx, StageObject o, Transform parent, ref float lowest)
    {
        var prefab = StagePrefabs.Find(o.Prefab)!;
        var go = prefab.Build(ctx, o, parent);
        go.Tag = o.Tag;
        if (o.Layer is int layer) go.Layer = layer;
        var t = go.Transform;
        t.LocalPosition = new Vector3(o.Position, t.LocalPosition.Z);
        t.LocalRotation = o.Rotation;
        t.LocalScale = new Vector3(o.Scale, 1f);
        ctx.Add(o.Name, go);
        lowest = MathF.Min(lowest, t.Position.Y - Depth(o));
        foreach (var child in o.Children) BuildObject(ctx, child, t, ref lowest);
    }
}
