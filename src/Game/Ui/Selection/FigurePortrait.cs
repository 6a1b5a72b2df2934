using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A stickman drawn in widgets: every body part's picture of one skin, placed by the body file's
/// bones and turned into a lively pose, scaled to fill a box. The shop shows the skins this
/// way, so what the player buys is exactly what the ragdoll will wear.
/// </summary>
public static class FigurePortrait
{
    /// <summary>Joint turns of the shop pose, degrees counter-clockwise, against the standing pose.</summary>
    private static readonly Dictionary<string, float> Pose = new()
    {
        ["bodyUpper1"] = 4f,
        ["bodyUpper2"] = 4f,
        ["head"] = -6f,
        ["armUpperClose"] = 125f,
        ["armLowerClose"] = 40f,
        ["armUpperFar"] = -40f,
        ["armLowerFar"] = 60f,
        ["legUpperClose"] = 28f,
        ["legLowerClose"] = -38f,
        ["footClose"] = 8f,
        ["legUpperFar"] = -14f,
        ["legLowerFar"] = -6f,
        ["footFar"] = 4f,
    };

    /// <summary>Builds the figure under <paramref name="parent"/>, centred in a box of <paramref name="box"/> pixels.</summary>
    public static RectTransform Build(Transform parent, string name, CharacterSprites sprites, Vector2 box, StickmanBodyLayout body)
    {
        var root = Widgets.Rect(parent, name, Anchor.Center, Vector2.Zero, box);
        var placed = new List<(BodyPartSpec Part, Vector2 Joint, float Angle)>();
        var joints = new Dictionary<string, (Vector2 At, float Angle)> { ["main"] = (Vector2.Zero, 0f) };
        foreach (var part in body.Parts)
        {
            if (!joints.TryGetValue(part.Parent, out var parentJoint)) continue;
            float angle = parentJoint.Angle + Pose.GetValueOrDefault(part.Name);
            var at = parentJoint.At + Rotate(part.Pivot, parentJoint.Angle);
            joints[part.Name] = (at, angle);
            placed.Add((part, at, angle));
        }
        if (placed.Count == 0) return root;

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (part, joint, angle) in placed)
        {
            foreach (var corner in new[] { new Vector2(part.Art.X, part.Art.Y), new Vector2(part.Art.Z, part.Art.Y), new Vector2(part.Art.X, part.Art.W), new Vector2(part.Art.Z, part.Art.W) })
            {
                var p = joint + Rotate(corner, angle);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        var extent = max - min;
        float scale = MathF.Min(box.X / MathF.Max(extent.X, 0.01f), box.Y / MathF.Max(extent.Y, 0.01f)) * 0.94f;
        var centre = (min + max) * 0.5f;

        placed.Sort((a, b) => a.Part.Order.CompareTo(b.Part.Order));
        foreach (var (part, joint, angle) in placed)
        {
            var image = Widgets.Image(root.Transform, part.Name, sprites.ForPart(part.Name), Anchor.Center, (joint - centre) * scale, part.ArtSize * scale);
            image.RaycastTarget = false;
            image.RectTransform.Pivot = part.ArtPivot;
            image.RectTransform.AnchoredPosition = (joint - centre) * scale;
            image.Transform.LocalRotation = angle;
        }
        return root;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = MathHelper.ToRadians(degrees);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }
}
