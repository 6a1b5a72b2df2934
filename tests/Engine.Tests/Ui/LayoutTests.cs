using Microsoft.Xna.Framework;

namespace Ragbones.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>A group rect of the given size at the screen's top-left, so child screen rects read as offsets in it.</summary>
    private static (UiFixture, RectTransform) Group(float w, float h)
    {
        var f = new UiFixture();
        var rt = Widgets.Rect(f.Root, "group", Anchor.TopLeft, size: new Vector2(w, h));
        return (f, rt);
    }

    private static RectTransform[] Children(RectTransform parent, params (float W, float H)[] sizes)
    {
        var list = new RectTransform[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
            list[i] = Widgets.Image(parent.Transform, $"c{i}", size: new Vector2(sizes[i].W, sizes[i].H)).RectTransform;
        return list;
    }

    private static void Expect(RectTransform[] kids, params float[] xywh)
    {
        for (int i = 0; i < kids.Length; i++)
        {
            var r = kids[i].GetWorldRect();
            var want = new UiRect(xywh[i * 4], xywh[i * 4 + 1], xywh[i * 4 + 2], xywh[i * 4 + 3]);
            Assert.True(MathF.Abs(r.X - want.X) < 0.01f && MathF.Abs(r.Y - want.Y) < 0.01f
                && MathF.Abs(r.Width - want.Width) < 0.01f && MathF.Abs(r.Height - want.Height) < 0.01f,
                $"child {i}: expected {want}, got {r}");
        }
    }

    [Theory]
    // alignment, control height, expand width -> x, y, w, h of three children (100x40, 50x40, 80x60) in 500x100, padding 10/10/5/5, spacing 20
    [InlineData(Alignment.UpperLeft, false, false, new float[] { 10, 5, 100, 40, 130, 5, 50, 40, 200, 5, 80, 60 })]
    [InlineData(Alignment.MiddleCenter, false, false, new float[] { 115, 30, 100, 40, 235, 30, 50, 40, 305, 20, 80, 60 })]
    [InlineData(Alignment.LowerRight, false, false, new float[] { 220, 55, 100, 40, 340, 55, 50, 40, 410, 35, 80, 60 })]
    // control + force-expand height: every child fills the padded height
    [InlineData(Alignment.UpperLeft, true, false, new float[] { 10, 5, 100, 90, 130, 5, 50, 90, 200, 5, 80, 90 })]
    // force-expand width without control: spare 210 px shared into slots of +70, children centred in them
    [InlineData(Alignment.UpperCenter, false, true, new float[] { 45, 5, 100, 40, 235, 5, 50, 40, 375, 5, 80, 60 })]
    public void Horizontal_layout_places_children(Alignment alignment, bool controlHeight, bool expandWidth, float[] expected)
    {
        var (f, rt) = Group(500, 100);
        rt.HorizontalLayout(spacing: 20, padding: new Padding(10, 10, 5, 5), alignment: alignment, controlHeight: controlHeight);
        rt.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = expandWidth;
        var kids = Children(rt, (100, 40), (50, 40), (80, 60));
        f.Step();
        Expect(kids, expected);
    }

    [Fact]
    public void Vertical_layout_controls_widths_skips_ignored_and_inactive_children_and_fits_its_height()
    {
        var (f, rt) = Group(300, 10);
        var group = rt.VerticalLayout(spacing: 10, padding: new Padding(5, 5, 8, 4), controlWidth: true, fitHeight: true);
        var kids = Children(rt, (50, 30), (60, 40), (70, 50), (80, 60));
        kids[1].GameObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        kids[2].GameObject.SetActive(false);
        kids[1].AnchoredPosition = new Vector2(-500, 0); // an ignored child stays where it was put
        f.Step();
        Expect(new[] { kids[0], kids[3] }, 5, 8, 290, 30, 5, 48, 290, 60);
        Assert.Equal(new Vector2(-500, 0), kids[1].AnchoredPosition);
        Assert.Equal(8 + 30 + 10 + 60 + 4, rt.Size.Y, 2);
        Assert.Equal(112f, group.PreferredSize.Y, 2);

        // A newly shown child is placed at once when asked to rebuild.
        kids[2].GameObject.SetActive(true);
        group.Rebuild();
        Expect(new[] { kids[2], kids[3] }, 5, 48, 290, 50, 5, 108, 290, 60);
        Assert.Equal(8 + 30 + 10 + 50 + 10 + 60 + 4, rt.Size.Y, 2);
    }

    [Theory]
    // constraint, count, start corner -> position of child 4 (x, y); cells 100x50, spacing (10,20), padding 5, width 340
    [InlineData(GridConstraint.Flexible, 0, GridCorner.UpperLeft, 115f, 75f)]  // three columns fit: child 4 is row 1, column 1
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.UpperLeft, 5f, 145f)]
    [InlineData(GridConstraint.Flexible, 0, GridCorner.UpperRight, 115f, 75f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.UpperRight, 115f, 145f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.LowerLeft, 5f, 75f)]
    [InlineData(GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, 5f, 75f)]   // two rows of four
    public void Grid_fills_cells_in_rows_from_its_start_corner(GridConstraint constraint, int count, GridCorner corner, float x, float y)
    {
        var (f, rt) = Group(340, 400);
        var grid = rt.GridLayout(new Vector2(100, 50), new Vector2(10, 20), new Padding(5), alignment: Alignment.UpperLeft);
        grid.Constraint = constraint;
        if (count > 0) grid.ConstraintCount = count;
        grid.StartCorner = corner;
        var kids = Children(rt, (1, 1), (1, 1), (1, 1), (1, 1), (1, 1), (1, 1), (1, 1));
        f.Step();
        Expect(new[] { kids[4] }, x, y, 100, 50);
    }

    [Fact]
    public void Grid_content_fitter_sizes_a_scroll_list_by_rows()
    {
        var f = new UiFixture();
        var scroll = Widgets.ScrollView(f.Root, "levels", anchor: Anchor.Center, size: new Vector2(450, 600));
        var content = scroll.Content!;
        var grid = content.GridLayout(new Vector2(100, 100), new Vector2(10, 10), new Padding(0, 0, 20, 0), fitHeight: true);
        for (int i = 0; i < 35; i++) Widgets.Button(content.Transform, $"{i + 1}", $"{i + 1:00}");
        f.Step();
        Assert.Equal((4, 9), grid.GridShape(35));
        Assert.Equal(20 + 9 * 100 + 8 * 10, content.Size.Y, 2);
        // Centred block of four columns: 4*100 + 3*10 = 430 in 450.
        var first = content.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.GetWorldRect();
        Assert.Equal(960 - 225 + 10, first.X, 2);
        Assert.Equal(540 - 300 + 20, first.Y, 2);
    }
}
