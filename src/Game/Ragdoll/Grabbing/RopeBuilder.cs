using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Makes a rope hanging from its anchor (the object's position): the anchor plate with its
/// fixed body, the grab point at the rope's end with the grab collider over the whole rope,
/// the end weight just below it, and the line drawn through the three.
/// </summary>
public static class RopeBuilder
{
    public const float DefaultLength = 4f;
    public const float MinLength = 1f;
    public const float MaxLength = 20f;
    public const float LineWidth = 0.07f;
    public static readonly Color RopeColor = new(150, 104, 58);

    public static readonly Sprite AnchorArt = new("levels/rope-anchor", new Vector2(0.5f, 0.36f), new Vector2(0.5f, 0.3f));
    public static readonly Sprite KnotArt = new("levels/rope-knot", new Vector2(0.22f, 0.26f), new Vector2(0.5f, 0.7f));

    /// <param name="active">False makes the rope hidden, its bodies made only when it is first shown (wherever it has been put by then).</param>
    public static GameObject Build(World world, string name, Transform? parent, float length, bool active = true)
    {
        length = Math.Clamp(length, MinLength, MaxLength);
        var root = world.CreateObject(name, parent, active: active);
        root.AddComponent<Rigidbody>(rb => rb.BodyType = RigidbodyType.Static);
        root.AddComponent<SpriteRenderer>(r => { r.Sprite = AnchorArt; r.OrderInLayer = 4; });
        var line = root.AddComponent<LineRenderer>(l =>
        {
            l.UseWorldSpace = false;
            l.PositionCount = 3;
            l.Width = LineWidth;
            l.Color = RopeColor;
            l.OrderInLayer = 3;
        });

        var grab = world.CreateObject("grabPoint", root.Transform);
        grab.Tag = "attach";
        grab.Transform.LocalPosition = new Vector3(0f, -length, 0f);
        grab.AddComponent<Rigidbody>(rb => rb.BodyType = RigidbodyType.Kinematic);
        grab.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(NewRope.ColliderWidth, length);
            c.Offset = new Vector2(0f, length / 2f);
        });

        var end = world.CreateObject("endWeight", root.Transform);
        end.Tag = "attach";
        end.Transform.LocalPosition = new Vector3(0f, -length - NewRope.MinPieceLength, 0f);
        var endBody = end.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = 0.3f;
            rb.LinearDrag = 0.5f;
            rb.AngularDrag = 2f;
        });
        end.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(NewRope.ColliderWidth, 0.2f);
        });
        end.AddComponent<SpriteRenderer>(r => { r.Sprite = KnotArt; r.OrderInLayer = 4; });
        // A rope pulls and never pushes: the end hangs below the hand and can swing in under it.
        var joint = end.AddComponent<DistanceJoint>(d =>
        {
            d.ConnectedBody = grab.GetComponent<Rigidbody>();
            d.MaxDistanceOnly = true;
            d.Distance = NewRope.MinPieceLength;
        });
        _ = endBody;

        root.AddComponent<NewRope>(r =>
        {
            r.middlePoint = grab;
            r.endtPoint = joint;
            r.line = line;
        });
        return root;
    }
}
