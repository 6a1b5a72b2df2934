/*
 * Checks the list of draw items that a UI tree produces, without rendering anything. Each test
 * builds a screen through UiFixture and the Widgets helpers, and two of the three then call
 * DrawList and inspect the rectangles, colours, clips and fill data of the items. The last one
 * reads a text's resolved font size directly and compares it with the text measurer. Expected
 * rectangles are in screen pixels, so at 1280x720 the reference sizes shrink to two thirds.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Engine.Tests.Ui;

public class DrawListTests
{
    /// <summary>
    /// Single throws when the name is missing or listed twice, so a lookup also proves that the
    /// graphic appears exactly once.
    /// </summary>
    private static UiDrawItem Item(List<UiDrawItem> items, string name) => items.Single(i => i.Graphic.Name == name);

    [Fact]
    public void Graphics_are_listed_in_draw_order_with_inherited_alpha_and_mask_clipping()
    {
        var f = new UiFixture();
        // Created before the other widgets, yet expected last in the list: the canvas sort order
        // decides, not the creation order.
        var overlay = Widgets.Canvas(f.World, "overlay", sortOrder: 2);
        Widgets.Panel(overlay.Transform, "dim", new Color(0, 0, 0, 128));
        var back = Widgets.Panel(f.Root, "back", Color.Blue);
        var faded = Widgets.Rect(back.Transform, "faded");
        faded.GameObject.AddComponent<AlphaGroup>(g => g.Alpha = 0.5f);
        var inner = Widgets.Rect(faded.Transform, "inner");
        inner.GameObject.AddComponent<AlphaGroup>(g => g.Alpha = 0.5f);
        // The nested groups multiply: 255 * 0.5 * 0.5 = 63.75, expected as 64.
        Widgets.Image(inner.Transform, "quarter", color: Color.White);
        var window = f.Box("window", 100, 100, 200, 200);
        window.GameObject.AddComponent<RectMask>();
        f.Box("clipped", 150, 50, 200, 50, window.Transform); // sticks out past the window's right edge
        // It lands at (400,400), wholly beyond the mask's edge at 300, so it must be left out of
        // the list rather than listed with a clip.
        f.Box("outside", 300, 300, 50, 50, window.Transform);
        Widgets.Image(f.Root, "invisible", color: Color.Transparent);
        Widgets.Text(f.Root, "empty", "");

        var items = f.DrawList();
        Assert.Equal(new[] { "back", "quarter", "window", "clipped", "dim" }, items.Select(i => i.Graphic.Name));
        Assert.Equal(64, Item(items, "quarter").Color.A);
        Assert.Equal(new Color(0, 0, 0, 128), Item(items, "dim").Color);
        var clipped = Item(items, "clipped");
        Assert.True(clipped.HasClip);
        Assert.Equal(new UiRect(100, 100, 200, 200), clipped.Clip);
        // The item keeps its full rectangle, from 250 to 450, although the mask ends at 300; the
        // cut is carried separately in Clip.
        Assert.Equal(new UiRect(250, 150, 200, 50), clipped.Rect);
        // The mask clips its children, not the graphic on its own object.
        Assert.False(Item(items, "window").HasClip);
    }

    /// <summary>
    /// For half of a 100x40 bar, the rectangle and the texture area shrink together: horizontal
    /// origin 1 keeps the right half, so x is 150 and u is 0.5. Vertical origin 0 keeps the bottom
    /// half. A radial fill cannot be expressed as a smaller rectangle, so it reports the full one
    /// and relies on the method, amount and origin.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100f, 100f, 50f, 40f, 0f, 0f, 0.5f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 150f, 100f, 50f, 40f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 100f, 120f, 100f, 20f, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 100f, 100f, 100f, 20f, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, 100f, 100f, 100f, 40f, 0f, 0f, 1f, 1f)]
    public void Filled_images_report_the_visible_part(FillMethod method, int origin, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var f = new UiFixture();
        var img = f.Box("bar", 100, 100, 100, 40);
        img.Sprite = new Sprite("ui/bar", new Vector2(100, 40));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.5f;
        var item = Item(f.DrawList(), "bar");
        Assert.Equal(new UiRect(x, y, w, h), item.Rect);
        Assert.Equal(new UiRect(u, v, uw, vh), item.Uv);
        Assert.Equal(method, item.FillMethod);
        Assert.Equal(0.5f, item.FillAmount);
        Assert.Equal(origin, item.FillOrigin);

        // An empty fill yields no item at all, not one of zero width.
        img.FillAmount = 0f;
        Assert.DoesNotContain(f.DrawList(), i => i.Graphic == img);
    }

    [Fact]
    public void Screen_scale_tint_flip_and_aspect_reach_the_renderer()
    {
        var f = new UiFixture(1280, 720);
        var label = Widgets.Text(f.Root, "label", "Score", fontSize: 30);
        var button = Widgets.Button(f.Root, "b", color: new Color(255, 0, 0, 255), position: new Vector2(0, -300));
        button.Interactable = false;
        var icon = Widgets.Image(f.Root, "icon", new Sprite("ui/icon", new Vector2(50, 100)), Anchor.TopLeft, size: new Vector2(300, 300));
        icon.PreserveAspect = true;
        icon.RectTransform.LocalScale = new Vector2(-1, 1);
        f.Host.StepSeconds(0.2f); // the disabled tint fades in

        var items = f.DrawList();
        Assert.Equal(20f, Item(items, "label").FontSize, 3); // 30 reference pixels at two thirds
        Assert.Equal(new Color(200, 0, 0, 128), Item(items, "b").Color);
        // The 50x100 sprite fits the 300x300 box as 150x300, then two thirds gives 100x200 on
        // screen. The negative scale must arrive as a flip, not as a rotation.
        var iconItem = Item(items, "icon");
        Assert.True(iconItem.FlipX);
        Assert.Equal(0f, iconItem.Rotation);
        // 150x300 reference box kept at the top-left pivot, mirrored to the left of it.
        Assert.Equal(-100f, iconItem.Rect.X, 2);
        Assert.Equal(100f, iconItem.Rect.Width, 2);
        Assert.Equal(200f, iconItem.Rect.Height, 2);
    }

    [Fact]
    public void Best_fit_text_shrinks_to_its_box()
    {
        var f = new UiFixture();
        var text = Widgets.Text(f.Root, "t", "A long caption", size: new Vector2(200, 60));
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 60;
        int size = text.ResolvedFontSize;
        var measured = ApproxTextMeasurer.Instance.Measure(text.Content, size, false, true, 200);
        var bigger = ApproxTextMeasurer.Instance.Measure(text.Content, size + 1, false, true, 200);
        // The upper bound is 59, not 60, so that size + 1 is still an allowed size. The next
        // checks then prove that the result is the largest one that fits.
        Assert.InRange(size, 10, 59);
        Assert.True(measured.X <= 200 && measured.Y <= 60);
        Assert.True(bigger.X > 200 || bigger.Y > 60);
        text.Content = "A";
        // The shorter caption must be fitted afresh; a size remembered from the long one would
        // fail here.
        Assert.InRange(text.ResolvedFontSize, size + 1, 60);
    }
}
