/*
 * Checks how layers filter contacts and how spatial queries choose colliders. The first two tests
 * drop a crate on the ground and switch the layer pair before or during the run, reading the
 * result from the crate's height and its contact log. The others share the layout built by
 * QueryScene, whose shapes are placed so that each radius, mask and trigger setting selects a
 * different set. Moving or resizing a shape there changes the expected names and coordinates in
 * all of the query tests.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using static Ragbones.Engine.Tests.Physics.PhysicsKit;

namespace Ragbones.Engine.Tests.Physics;

public class LayerAndQueryTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_layer_pair_switch_decides_whether_a_body_lands(bool ignore, bool lands)
    {
        var host = Host();
        var w = host.World;
        w.Physics.IgnoreLayerCollision(8, 12, ignore);
        StaticBox(w, "Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f), layer: 8);
        var crate = DynamicBox(w, "Crate", new Vector2(0f, 2f), Vector2.One, layer: 12);

        host.StepSeconds(1.5f);

        // Set as (8, 12) and read back as (12, 8), which shows that the order of the pair does not
        // matter.
        Assert.Equal(ignore, w.Physics.GetIgnoreLayerCollision(12, 8));
        // A unit crate resting on the ground has its centre near 0.5, while one that passes
        // through is far below 0.4 after 1.5 s.
        Assert.Equal(lands, crate.Position.Y > 0.4f);
    }

    [Fact]
    public void Switching_layers_at_runtime_refilters_existing_contacts()
    {
        var host = Host();
        var w = host.World;
        StaticBox(w, "Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f), layer: 8);
        var crate = DynamicBox(w, "Crate", new Vector2(0f, 0.5f), Vector2.One, layer: 12);
        var log = Log(crate.GameObject);
        host.StepSeconds(0.5f);
        Assert.Equal(1, log.Count("enter"));

        w.Physics.IgnoreLayerCollision(8, 12);
        host.StepSeconds(0.6f);
        Assert.Equal(1, log.Count("exit"));
        Assert.True(crate.Position.Y < 0f, "the crate drops through once the pair is ignored");

        crate.GameObject.Layer = 3;   // a layer that still meets the ground
        // The crate is still falling at this point, so its speed is cleared and it is set 0.1 m
        // above its resting height to land gently as a fresh contact.
        crate.Velocity = Vector2.Zero;
        crate.Position = new Vector2(0f, 0.6f);
        host.StepSeconds(0.5f);
        Assert.Equal(2, log.Count("enter"));
        Assert.True(crate.Position.Y > 0.4f);
    }

    /// <summary>
    /// Distances from the origin decide the overlap results: A covers it, B begins at 0.95, C and E
    /// at 1.0, and D's nearest corner (1.1, 1.1) is about 1.56 away. A radius of 1.2 therefore
    /// takes in everything but D.
    /// </summary>
    private static World QueryScene(out HeadlessHost host)
    {
        host = Host();
        var w = host.World;
        StaticBox(w, "A", Vector2.Zero, Vector2.One);
        var b = w.CreateObject("B", new Vector3(1.2f, 0f, 0f));
        b.Layer = 3;
        b.AddComponent<CircleCollider>(c => c.Radius = 0.25f);
        StaticBox(w, "C", new Vector2(0f, 1.5f), Vector2.One, layer: 5).GetComponent<BoxCollider>()!.IsTrigger = true;
        StaticBox(w, "D", new Vector2(1.6f, 1.6f), Vector2.One);   // its box reaches the query's square, not its circle
        var e = w.CreateObject("E", new Vector3(-1f, 0f, 0f));
        // In world space this is a thin upright from x = -1.1 to -1.0 with an arm reaching left to
        // -2 between y = 0.5 and 1. The space under the arm is the notch, which a test against the
        // bounding box would wrongly count as inside.
        e.AddComponent<PolygonCollider>(p => p.Points = new[]
        {
            new Vector2(-0.1f, -1f), new Vector2(0f, -1f), new Vector2(0f, 1f), new Vector2(-1f, 1f),
            new Vector2(-1f, 0.5f), new Vector2(-0.1f, 0.5f),
        });
        host.Step();
        return w;
    }

    public static TheoryData<float, int, bool, string> OverlapCases => new()
    {
        { 1.2f, LayerMask.Everything, true, "A,B,C,E" },
        { 1.2f, LayerMask.Of(0), true, "A,E" },
        { 1.2f, LayerMask.Of(3, 5), true, "B,C" },
        { 1.2f, LayerMask.Everything, false, "A,B,E" },
        { 0.4f, LayerMask.Everything, true, "A" },
        { 2.5f, LayerMask.Of(0), true, "A,D,E" },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Overlap_circle_finds_each_collider_on_the_mask_once(float radius, int mask, bool triggers, string expected)
    {
        var w = QueryScene(out _);
        w.Physics.QueriesHitTriggers = triggers;
        var found = new List<Collider>();

        int n = w.Physics.OverlapCircle(Vector2.Zero, radius, mask, found);

        // Names are sorted because the order of results is not part of the check, and a collider
        // reported twice would show up as a repeated letter.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name).OrderBy(x => x)));
        Assert.Equal(found.Count, n);
        Assert.Contains(w.Physics.OverlapCircle(Vector2.Zero, radius, mask)!.Name, expected.Split(','));
        Assert.Null(w.Physics.OverlapCircle(new Vector2(50f, 50f), radius, mask));
    }

    /// <summary>
    /// The ray runs along y = 0, under E's arm, and meets its upright at -1.1, a distance of 3.9.
    /// With only layer 3 in the mask it must pass E and A and stop at B's edge, 1.2 - 0.25 = 0.95.
    /// Nothing is on layer 7.
    /// </summary>
    [Theory]
    [InlineData(-1, "E", -1.1f)]
    [InlineData(1 << 3, "B", 0.95f)]
    [InlineData(1 << 7, null, 0f)]
    public void Raycast_reports_the_nearest_hit_on_the_mask(int mask, string? expected, float hitX)
    {
        var w = QueryScene(out _);

        bool hit = w.Physics.Raycast(new Vector2(-5f, 0f), Vector2.UnitX, 10f, out var h, mask);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.InRange(h.Point.X, hitX - 0.02f, hitX + 0.02f);
        Assert.InRange(h.Normal.X, -1.01f, -0.99f);
        Assert.InRange(h.Distance, hitX + 5f - 0.02f, hitX + 5f + 0.02f);
    }

    [Fact]
    public void Collider_point_tests_use_the_real_shape()
    {
        var w = QueryScene(out _);
        var e = w.Find("E")!.GetComponent<PolygonCollider>()!;

        Assert.True(e.OverlapPoint(new Vector2(-1.5f, 0.8f)));
        Assert.False(e.OverlapPoint(new Vector2(-1.5f, 0f)));   // in the notch of the L
        var closest = e.ClosestPoint(new Vector2(-1.5f, 0f));
        // The inner wall is 0.4 m away and the roof 0.5 m.
        Assert.InRange(closest.X, -1.12f, -1.08f);   // the notch's inner wall is nearer than its roof
        Assert.InRange(closest.Y, -0.01f, 0.01f);
        // A point already inside the shape is returned unchanged.
        Assert.Equal(new Vector2(-1.5f, 0.8f), e.ClosestPoint(new Vector2(-1.5f, 0.8f)));
        var bounds = e.Bounds;
        Assert.InRange(bounds.Min.X, -2.05f, -1.95f);
        Assert.InRange(bounds.Max.Y, 0.95f, 1.05f);
    }
}
