using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The Killer "-1" that a stickman shows when it loses a life: a cracked heart that rises from
/// the figure, and a "-1" label, clear until the interface fades it in and flies it into the
/// HUD counter. Every ragdoll carries one, hidden, under its root.
/// </summary>
public static class BrokenHeartEffect
{
    public const string ObjectName = "brokenHeart";
    public static readonly Sprite Heart = new("effects/broken-heart", new Vector2(1.1f));
    // A strong red reads on the pale skies and on the dark HUD it flies into alike; clear until the interface fades it in.
    public static readonly Color LabelColour = new(232, 44, 56, 0);

    public static GameObject Build(World world, GameObject figureRoot)
    {
        var effect = world.CreateObject(ObjectName, figureRoot.Transform, active: false);
        effect.Layer = figureRoot.Layer;
        var heart = world.CreateObject("heart", effect.Transform);
        heart.AddComponent<SpriteRenderer>(sr =>
        {
            sr.Sprite = Heart;
            sr.OrderInLayer = 80;
        });
        var label = world.CreateObject("label", effect.Transform);
        label.AddComponent<WorldText>(t =>
        {
            t.Text = "-1";
            t.FontSize = 0.8f;
            t.Color = LabelColour;
            t.OrderInLayer = 81;
        });
        return effect;
    }
}
