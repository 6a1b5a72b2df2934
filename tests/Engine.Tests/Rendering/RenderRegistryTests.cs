/*
 * Checks the order in which the world's render registry hands out renderers, which ones it leaves
 * out, and where a sprite's corners land. The first test builds renderers whose layer, order and
 * depth conflict, then removes some in different ways. The second works out the corners of one
 * scaled sprite by hand, before and after a flip.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_come_out_in_layer_order_then_farther_first_and_disabled_ones_leave()
    {
        var world = new World();
        SpriteRenderer Add(string name, string layer, int order, float z) =>
            world.CreateObject(name, new Vector3(0f, 0f, z)).AddComponent<SpriteRenderer>(s =>
            {
                s.SortingLayerName = layer;
                s.OrderInLayer = order;
            });
        var ui = Add("ui", SortingLayers.UI, 0, 0f);
        var near = Add("near", SortingLayers.Default, 0, -1f);
        var far = Add("far", SortingLayers.Default, 0, 5f);
        var onTop = Add("onTop", SortingLayers.Default, 3, 9f);
        var sky = Add("sky", SortingLayers.Background, 10, 0f);
        var line = world.CreateObject("rope").AddComponent<LineRenderer>();

        var order = world.Rendering.SortForDrawing().Select(r => r.Name).ToArray();
        // Layer decides first, so sky leads despite its order of 10. Within Default the lower
        // order comes first, which puts onTop last though it is farthest; equal orders fall back
        // to larger Z first: 5, 0, -1.
        Assert.Equal(new[] { "sky", "far", "rope", "near", "onTop", "ui" }, order);

        far.Enabled = false;
        onTop.GameObject.SetActive(false);
        world.DestroyImmediate(line.GameObject);
        Assert.Equal(new[] { "sky", "near", "ui" }, world.Rendering.SortForDrawing().Select(r => r.Name));
        Assert.Throws<ArgumentException>(() => ui.SortingLayerName = "Nowhere");
    }

    [Fact]
    public void Sprite_corners_follow_pivot_size_flip_and_transform()
    {
        var world = new World();
        var go = world.CreateObject("crate", new Vector3(10f, 0f, 0f));
        go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var sr = go.AddComponent<SpriteRenderer>(s => s.Sprite = new Sprite("props/crate", new Vector2(1f, 2f), new Vector2(0f, 0f)));
        Span<Vector3> c = stackalloc Vector3[4];
        sr.GetWorldCorners(c);
        Assert.Equal(new Vector3(10f, 0f, 0f), c[0]);
        // Size (1, 2) times scale 2 gives 2 by 4 units from the pivot at X 10, so the opposite
        // corner is (12, 4).
        Assert.Equal(new Vector3(12f, 4f, 0f), c[2]);

        sr.FlipX = true;
        // Size replaces the sprite's own size and is still scaled: 3 by 1 becomes 6 by 2, and the
        // flip runs it from X 10 down to 4.
        sr.Size = new Vector2(3f, 1f);
        sr.GetWorldCorners(c);
        Assert.Equal(new Vector3(10f, 0f, 0f), c[0]); // texture's bottom-left stays at the pivot...
        Assert.Equal(new Vector3(4f, 0f, 0f), c[1]);  // ...and its right edge is mirrored to the left
        var b = sr.Bounds;
        // After the flip corner 0 lies on the right, so the bounds need a true minimum and
        // maximum, not two fixed corners.
        Assert.Equal(new Vector3(4f, 0f, 0f), b.Min);
        Assert.Equal(new Vector3(10f, 2f, 0f), b.Max);
    }
}
