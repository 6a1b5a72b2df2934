using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Scatters ten copies of its first child (the strip template) behind the menu, each of a random
/// width and place, so the backdrop never looks the same twice. The template itself stays as it is.
/// </summary>
public sealed class BackgroundCreater : Component
{
    public const int Copies = 10;

    public GameObject? target;
    public float minWidth = 0.3f;
    public float maxWidth = 0.7f;

    protected override void Start()
    {
        if (Transform.ChildCount == 0) return;
        target = Transform.GetChild(0).GameObject;
        var random = World.Random;
        for (int i = 0; i < Copies; i++)
        {
            var copy = Clone(target, Transform);
            var t = copy.Transform;
            t.LocalScale = new Vector3(random.Range(minWidth, maxWidth), 1f, 1f);
            t.LocalPosition = new Vector3(random.Range(-5, 10), random.Range(-1, 5), 0f);
            copy.SetActive(true);
        }
    }

    /// <summary>A strip is a sprite on an object; the copy takes its look, not its place.</summary>
    private GameObject Clone(GameObject template, Transform parent)
    {
        var copy = World.CreateObject(template.Name + " " + parent.ChildCount, parent, active: false);
        var source = template.GetComponent<SpriteRenderer>();
        if (source != null)
            copy.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = source.Sprite;
                r.Color = source.Color;
                r.SortingLayer = source.SortingLayer;
                r.OrderInLayer = source.OrderInLayer;
                r.DrawMode = source.DrawMode;
                if (source.HasSizeOverride) r.Size = source.Size;
            });
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        return copy;
    }
}
