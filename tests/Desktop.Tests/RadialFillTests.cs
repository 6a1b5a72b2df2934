using Microsoft.Xna.Framework;

namespace Ragbones.Desktop.Tests;

public class RadialFillTests
{
    private static (Vector2[] Points, float Area) Fill(float amount, int origin, bool clockwise)
    {
        var points = new Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(amount, origin, clockwise, points);
        float area = 0f;
        var c = new Vector2(0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = points[i] - c;
            var b = points[i + 1] - c;
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return (points[..n], area);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(1f)]
    public void EveryEighthCoversThatShareOfTheSquare(float amount)
    {
        // At multiples of 45 degrees the pie meets the square at a corner or an edge middle, where area and angle agree.
        for (int origin = 0; origin < 4; origin++)
            foreach (bool cw in new[] { true, false })
                Assert.Equal(amount, Fill(amount, origin, cw).Area, 4);
    }

    [Fact]
    public void TheAreaGrowsWithTheAmountAndNothingShowsAtZero()
    {
        Assert.Empty(Fill(0f, 0, true).Points);
        float last = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float area = Fill(i / 100f, 2, true).Area;
            Assert.True(area > last, $"area {area} at {i}% is not above {last}");
            last = area;
        }
    }

    [Theory]
    [InlineData(0, 0.5f, 0f)]   // bottom
    [InlineData(1, 1f, 0.5f)]   // right
    [InlineData(2, 0.5f, 1f)]   // top
    [InlineData(3, 0f, 0.5f)]   // left
    public void TheFillStartsAtItsOriginAndTurnsTheAskedWay(int origin, float x, float y)
    {
        var (cw, _) = Fill(0.1f, origin, true);
        var (ccw, _) = Fill(0.1f, origin, false);
        foreach (var start in new[] { cw[0], ccw[0] })
        {
            Assert.Equal(x, start.X, 4);
            Assert.Equal(y, start.Y, 4);
        }
        // A tenth of a turn from the top, clockwise, ends to the right of the start; the other way, to the left.
        var c = new Vector2(0.5f, 0.5f);
        float Cross(Vector2 a, Vector2 b) => (a - c).X * (b - c).Y - (a - c).Y * (b - c).X;
        Assert.True(Cross(cw[0], cw[^1]) < 0f);
        Assert.True(Cross(ccw[0], ccw[^1]) > 0f);
    }
}
