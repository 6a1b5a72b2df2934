/*
 * Checks how anchors, pivots, sizes, scale and rotation turn into screen rectangles, and how those
 * rectangles follow the screen. Expected values rest on a 1920x1080 reference, with screen y
 * growing downwards while anchored positions grow upwards. The first class changes properties and
 * reads the results directly, with no frame between. The second moves widgets between parents and
 * steps the fixture, since a layout group must have run before the places can be compared.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Engine.Tests.Ui;

public class RectTransformTests
{
    private static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares all four values within the default tolerance, since the scaled expectations are not
    /// exact floats.
    /// </summary>
    private static void Near(UiRect expected, UiRect actual)
    {
        Near(expected.X, actual.X); Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width); Near(expected.Height, actual.Height);
    }

    /// <summary>
    /// Each axis has its own ratio to the reference: 2560x1080 gives 4/3 for width and 1 for
    /// height. Match 0 takes the width ratio, 1 takes the height ratio, and 0.5 their geometric
    /// mean.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.666667f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(2560, 1080, 0.5f, 1.154701f)] // sqrt(4/3): half-way between width and height in log space
    [InlineData(2560, 1080, 0f, 1.333333f)]
    [InlineData(2560, 1080, 1f, 1f)]
    public void Canvas_scales_from_the_reference_resolution(int w, int h, float match, float expected)
    {
        var f = new UiFixture(w, h);
        f.Canvas.MatchWidthOrHeight = match;
        Near(expected, f.Canvas.ScaleFactor, 1e-4f);
        // The canvas rectangle is in screen pixels, so it equals the screen whatever the scale
        // factor.
        Near(new UiRect(0, 0, w, h), f.Canvas.RectTransform.GetWorldRect());
    }

    [Fact]
    public void Canvas_follows_a_screen_resize()
    {
        var f = new UiFixture();
        var corner = Widgets.Image(f.Root, "corner", anchor: Anchor.TopRight, position: new Vector2(-20, -20), size: new Vector2(200, 100));
        Near(new UiRect(1700, 20, 200, 100), corner.RectTransform.GetWorldRect());
        // No frame is stepped after the resize, so the next rectangle read has to reflect the new
        // size by itself.
        f.World.ScreenSize = new Point(1280, 720);
        // Same layout at two thirds of the size, still 20 reference pixels from the corner.
        Near(new UiRect(1280 - 220 * 2f / 3f, 20 * 2f / 3f, 200 * 2f / 3f, 100 * 2f / 3f), corner.RectTransform.GetWorldRect());
    }

    /// <summary>
    /// In the second row the parent's bottom-left is (560,740). The pivot goes 10 right and 20 up
    /// to (570,720), and a height of 50 puts the top at 670. With stretched anchors sizeDelta is
    /// added to the anchored span: 800 - 40 = 760 wide and 400 - 60 = 340 high.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect inside an 800x400 parent at (560,340)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new UiRect(910, 515, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new UiRect(570, 670, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new UiRect(1250, 360, 100, 50) },
        // stretch with insets: left 10, right 30, bottom 40, top 20
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-10, 10), new(-40, -60), new UiRect(570, 360, 760, 340) },
        // partial stretch: middle half horizontally, top half vertically
        { new(0.25f, 0.5f), new(0.75f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new UiRect(760, 340, 400, 200) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rect(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, UiRect expected)
    {
        var f = new UiFixture();
        var parent = Widgets.Rect(f.Root, "parent", Anchor.Center, size: new Vector2(800, 400));
        var child = Widgets.Rect(parent.Transform, "child");
        child.AnchorMin = aMin; child.AnchorMax = aMax; child.Pivot = pivot;
        child.AnchoredPosition = pos; child.SizeDelta = sizeDelta;
        Near(expected, child.GetWorldRect());
    }

    [Fact]
    public void Stretched_child_follows_its_parent_and_scale_applies_about_the_pivot()
    {
        var f = new UiFixture();
        var parent = Widgets.Rect(f.Root, "parent", Anchor.Center, size: new Vector2(800, 400));
        var child = Widgets.Rect(parent.Transform, "child");
        child.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        Near(new UiRect(570, 360, 760, 340), child.GetWorldRect());

        // The parent grows about its centre, so its corner moves to (460,290). The insets stay
        // fixed and the child takes up the growth: 1000 - 40 = 960 by 500 - 60 = 440.
        parent.SetSize(1000, 500);
        Near(new UiRect(470, 310, 960, 440), child.GetWorldRect());

        parent.LocalScale = new Vector2(0.5f, 0.5f); // about the parent's centre (960,540)
        // The child's corner was 490 left of and 230 above the centre; halving gives 245 and 115,
        // and its size halves too.
        Near(new UiRect(960 - 245, 540 - 115, 480, 220), child.GetWorldRect());
    }

    [Fact]
    public void Size_helpers_and_screen_position_round_trip()
    {
        var f = new UiFixture(1280, 720);
        var parent = Widgets.Rect(f.Root, "parent", Anchor.Stretch);
        var r = Widgets.Rect(parent.Transform, "r", Anchor.StretchTop, size: new Vector2(-100, 80));
        // Axis 0 is the width. The anchors span the parent's width here, so the helper has to work
        // out the SizeDelta that yields 500, and the height must stay at 80.
        r.SetSizeWithCurrentAnchors(0, 500);
        Near(500, r.Size.X);
        Near(80, r.Size.Y);

        r.SetInsetAndSizeFromParentEdge(RectEdge.Left, 30, 200);
        // Inset and size are given in reference pixels: 30 becomes 20 on screen and 200 becomes
        // about 133.3.
        Near(new UiRect(20, 0, 200 * 2f / 3f, 80 * 2f / 3f), r.GetWorldRect());

        r.ScreenPosition = new Vector2(640, 360);
        Near(640, r.ScreenPosition.X);
        Near(360, r.ScreenPosition.Y);
        Assert.True(r.ContainsScreenPoint(new Vector2(641, 361)));
        // Converting to the screen and back must return the starting point, which checks the two
        // conversions against each other.
        Assert.True(r.ScreenToLocalPoint(r.LocalToScreenPoint(new Vector2(12, -7)), out var back));
        Near(12, back.X);
        Near(-7, back.Y);
    }

    [Fact]
    public void Rotated_widget_is_hit_by_its_turned_shape()
    {
        var f = new UiFixture();
        var bar = f.Box("bar", 860, 520, 200, 40); // centre (960,540)
        bar.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Set again after the pivot moves to the centre, because the position places the pivot.
        // The y is negative since the position is measured upwards from the top.
        bar.RectTransform.AnchoredPosition = new Vector2(960, -540);
        // This point is 80 from the centre, inside the half length of 100. After the quarter turn
        // that direction has only the half height of 20, while the point 80 below comes inside.
        Assert.True(bar.RectTransform.ContainsScreenPoint(new Vector2(1040, 540)));
        bar.Transform.LocalRotation = 90f;
        Assert.False(bar.RectTransform.ContainsScreenPoint(new Vector2(1040, 540)));
        Assert.True(bar.RectTransform.ContainsScreenPoint(new Vector2(960, 620)));
        // The world rectangle is the box around the turned shape, so width and height swap about
        // the same centre.
        Near(new UiRect(940, 440, 40, 200), bar.RectTransform.GetWorldRect());
    }
}

/// <summary>A widget moved to another parent keeps its place at every later screen size, not only the one it moved at.</summary>
public sealed class ReparentAcrossResizeTests
{
    [Theory]
    // A group laid out in a row pinned top-right, moved onto a full-screen panel: it stays top-right.
    [InlineData(Anchor.TopRight, 1280, 400)]
    [InlineData(Anchor.TopRight, 700, 700)]
    // A centred one stays centred; one at the bottom-left stays there.
    [InlineData(Anchor.Center, 1280, 400)]
    [InlineData(Anchor.BottomLeft, 2560, 1080)]
    public void A_moved_widget_keeps_following_the_screen_edges_it_followed(Anchor pinned, int width, int height)
    {
        var f = new UiFixture(1280, 720);
        var row = Widgets.Rect(f.Root, "Row", pinned, new Vector2(-36f, -18f), new Vector2(760f, 96f));
        row.HorizontalLayout(spacing: 20f, alignment: Alignment.MiddleRight);
        var group = Widgets.Image(row.Transform, "Group", size: new Vector2(330f, 96f));
        // Stretched with a zero size, the panel matches the canvas exactly, so its edges are the
        // screen's edges at any size.
        var panel = Widgets.Rect(f.Root, "Panel", Anchor.Stretch, size: Vector2.Zero);
        // The row must place the group first; otherwise the rectangle recorded below would be the
        // place from before layout.
        f.Step();

        var rect = group.RectTransform;
        var before = rect.GetWorldRect();
        // Passing true asks for the place on screen to be kept, although the new parent has a
        // different rectangle and no layout group.
        group.Transform.SetParent(panel.Transform, true);
        f.Step();
        AssertNear(before, rect.GetWorldRect());   // same place now

        // Where it would stand at the new size had it never moved.
        var reference = new UiFixture(width, height);
        var refRow = Widgets.Rect(reference.Root, "Row", pinned, new Vector2(-36f, -18f), new Vector2(760f, 96f));
        refRow.HorizontalLayout(spacing: 20f, alignment: Alignment.MiddleRight);
        var refGroup = Widgets.Image(refRow.Transform, "Group", size: new Vector2(330f, 96f));
        reference.Step();

        f.World.ScreenSize = new Point(width, height);
        f.Step();
        // The moved group is held against one that never left its row. Had the move stored a plain
        // offset from some other edge, the two would agree at 1280x720 and part at the new size.
        AssertNear(refGroup.RectTransform.GetWorldRect(), rect.GetWorldRect());
    }

    [Fact]
    public void Onto_a_parent_that_does_not_stretch_the_place_is_kept_at_the_size_of_the_move()
    {
        var f = new UiFixture(1280, 720);
        var widget = Widgets.Image(f.Root, "W", anchor: Anchor.TopRight, position: new Vector2(-20f, -20f), size: new Vector2(100f, 50f));
        // A fixed-size card's edges do not move with the screen's, so this test checks the place
        // at the moment of the move and does no resize.
        var card = Widgets.Rect(f.Root, "Card", Anchor.Center, size: new Vector2(600f, 400f));
        f.Step();
        var before = widget.RectTransform.GetWorldRect();
        widget.Transform.SetParent(card.Transform, true);
        f.Step();
        AssertNear(before, widget.RectTransform.GetWorldRect());
    }

    /// <summary>
    /// Allows half a pixel on each value, looser than the 0.01 used by the other class.
    /// </summary>
    private static void AssertNear(UiRect expected, UiRect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.5f && MathF.Abs(expected.Y - actual.Y) < 0.5f
            && MathF.Abs(expected.Width - actual.Width) < 0.5f && MathF.Abs(expected.Height - actual.Height) < 0.5f,
            $"expected {expected}, got {actual}");
    }
}
