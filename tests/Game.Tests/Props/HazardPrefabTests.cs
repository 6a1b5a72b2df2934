/*
 * Hazard prefabs are written into a small JSON stage, parsed by StageLoader and, where the stage
 * is accepted, built by StageBuilder. The refusal tests stop at the parse result and check which
 * object and field the error names. The others build the result into a world and either inspect
 * the tree or throw a ragdoll at it and step. The All table supplies the prefabs, parameters and
 * heights for both the art check and the throws, so a row added there enters both.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Xunit.Abstractions;

namespace Ragbones.Game.Tests;

/// <summary>
/// The hazard prefabs as stage files place them: parameters bounded by the loader, the fire rule,
/// art that exists, and a ragdoll thrown into each at random speeds staying whole.
/// </summary>
[Collection(RagdollCollection.Name)]
public sealed class HazardPrefabTests
{
    private readonly ITestOutputHelper _out;
    public HazardPrefabTests(ITestOutputHelper output) => _out = output;

    /// <summary>Every hazard prefab with the parameters the sweep gives it, and where it stands.</summary>
    public static readonly (string Prefab, string Params, float Y)[] All =
    [
        ("fire", "{}", 0f), ("acid", "{}", 0f), ("fence", "{}", 0f), ("spikes", "{}", 0f), ("laser", "{}", 1.2f),
        ("bomb", "{}", 0f), ("spring", "{}", 0f), ("movingBlock", "{ \"travelY\": 2 }", 1.5f), ("gymBall", "{ \"soft\": true }", 0f),
        ("fan", "{}", 0f), ("gear", "{}", 1f), ("spikeJaws", "{}", 0f), ("pendulum", "{}", 5.5f), ("saw", "{}", 0.6f),
        ("grinder", "{}", 0.8f), ("jointBreaker", "{}", 0f), ("glass", "{}", 1.5f),
    ];

    /// <summary>
    /// The objects text follows the last wall inside the array, so each non-empty fragment must
    /// start with its own comma. In these raw strings doubled braces insert a value and single
    /// braces are plain JSON.
    /// </summary>
    private static string Stage(string objects, int mode = 1) => $$"""
        { "format": 1, "mode": "{{StageLoader.ModeName(mode)}}", "stage": 1, "name": "Hazard",
          "endPoint": "goal",
          "objects": [
            { "prefab": "flag", "name": "goal", "position": [43, 0] },
            { "prefab": "block", "name": "ground", "position": [10, 0], "params": { "width": 70, "height": 8 } },
            { "prefab": "block", "name": "wall behind", "position": [-27, 40], "params": { "width": 4, "height": 44, "style": "stone" } },
            { "prefab": "block", "name": "wall ahead", "position": [47, 40], "params": { "width": 4, "height": 44, "style": "stone" } }
            {{objects}} ] }
        """;

    /// <summary>
    /// The stage is parsed from memory; the path given here is what comes back as the file name in
    /// errors.
    /// </summary>
    private static StageLoadResult Parse(string objects) =>
        StageLoader.Parse(System.Text.Encoding.UTF8.GetBytes(Stage(objects)), "parkour/01.json", 1, 1);

    /// <summary>
    /// Each value is pasted into the JSON as it stands, so a string brings its own quotes. The last
    /// two cases fail on kind and not on range: text for the gear's throws, and a number where soft
    /// takes true or false.
    /// </summary>
    [Theory]
    [InlineData("saw", "radius", "5")]
    [InlineData("bomb", "power", "-1")]
    [InlineData("pendulum", "speed", "50")]
    [InlineData("glass", "panes", "0")]
    [InlineData("gear", "throws", "\"up\"")]
    [InlineData("gymBall", "soft", "1")]
    public void A_hazard_parameter_out_of_bounds_is_refused_naming_file_object_and_field(string prefab, string field, string value)
    {
        var result = Parse($$""", { "prefab": "{{prefab}}", "name": "trap", "position": [5, 1], "params": { "{{field}}": {{value}} } }""");
        Assert.False(result.Ok);
        // Exactly one error also shows that the surrounding stage is valid and adds no complaint
        // of its own.
        var error = Assert.Single(result.Errors);
        Assert.Equal(("parkour/01.json", "params." + field), (error.File, error.Field));
        Assert.Contains("'trap'", error.Object);
    }

    [Fact]
    public void Fire_on_a_moving_block_or_a_pendulum_is_refused_and_fire_on_the_ground_or_a_block_is_not()
    {
        foreach (var holder in new[] { "movingBlock", "pendulum" })
        {
            var result = Parse($$""", { "prefab": "{{holder}}", "name": "holder", "position": [5, 6], "children": [ { "prefab": "fire", "name": "flames" } ] }""");
            Assert.False(result.Ok, holder);
            var error = Assert.Single(result.Errors);
            // The error names the child fire, not the holder it was placed on.
            Assert.Equal(("object 'flames'", "prefab"), (error.Object, error.Field));
            Assert.Contains("kinematic", error.Message);
        }
        var fine = Parse(""", { "prefab": "fire", "name": "a", "position": [5, 0] }, { "prefab": "block", "name": "b", "position": [15, 3], "params": { "width": 2, "height": 1 }, "children": [ { "prefab": "fire", "name": "c" } ] }""");
        Assert.True(fine.Ok, fine.Describe());
    }

    [Fact]
    public void Every_hazard_prefab_builds_and_all_its_art_is_in_the_game()
    {
        // Spacing of 3.5 from -20 puts the 17 hazards between x = -20 and x = 36, inside the walls
        // at -27 and 47. The index in each name is how the loop below finds the hazard again.
        var objects = string.Concat(All.Select((h, i) => $$""", { "prefab": "{{h.Prefab}}", "name": "h{{i}}", "position": [{{i * 3.5f - 20f}}, {{h.Y}}], "params": {{h.Params}} }"""));
        var result = Parse(objects);
        Assert.True(result.Ok, result.Describe());
        // Sorting both sides makes the comparison independent of order; a prefab in the table that
        // StagePrefabs does not know shortens the right side and fails.
        Assert.Equal(All.Select(h => h.Prefab).Order(), StagePrefabs.Names.Where(n => All.Any(h => h.Prefab == n)).Order());
        var world = new World();
        var root = StageBuilder.Build(world, result.Stage!, null);
        var missing = new List<string>();
        // The root is not activated in this test, so inactive renderers are included. A sprite's
        // name has to match an SVG in the Content/Art folder beside the test binaries; renderers
        // without a sprite are passed over.
        foreach (var r in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (r.Sprite != null && !File.Exists(Path.Combine(AppContext.BaseDirectory, "Content", "Art", r.Sprite.Name + ".svg"))) missing.Add(r.Sprite.Name);
        Assert.Empty(missing.Distinct());
        // Each placed hazard carries the behaviour it is named for somewhere in its tree.
        for (int i = 0; i < All.Length; i++)
        {
            var go = root.Transform.Find("h" + i)!.GameObject;
            bool acts = go.GetComponentInChildren<Hurdle>(true) != null || go.GetComponentInChildren<rotate>(true) != null
                || go.GetComponentInChildren<rotate2>(true) != null || go.GetComponentInChildren<Pendulum>(true) != null
                || go.GetComponentInChildren<Deactivatejoints>(true) != null || go.GetComponentInChildren<GlassBeam>(true) != null;
            Assert.True(acts, All[i].Prefab + " does nothing");
        }
    }

    /// <summary>Speed the game gives the launched body at most: full ring, top power level, STRETCH, stage factor 80.</summary>
    private const float LargestLaunchSpeed = 1f * 4.3f * 1.3f * 80f;

    /// <summary>
    /// Hands out row numbers of the table; the number also seeds the throws, so moving a row
    /// changes the throws its hazard gets.
    /// </summary>
    public static TheoryData<int> Hazards()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < All.Length; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// A few seeded throws per hazard here; <c>RAGBONES_HAZARD_SWEEP=200</c> in the environment
    /// throws that many (the figure the note on this work reports).
    /// </summary>
    [Theory]
    [MemberData(nameof(Hazards))]
    public void A_ragdoll_thrown_into_a_hazard_at_any_speed_stays_finite_and_out_of_the_solid_shapes(int index)
    {
        var (prefab, parameters, y) = All[index];
        // An unset, unreadable, zero or negative setting falls back to 3 throws.
        int throws = int.TryParse(Environment.GetEnvironmentVariable("RAGBONES_HAZARD_SWEEP"), out int n) && n > 0 ? n : 3;
        var result = Parse($$""", { "prefab": "{{prefab}}", "name": "hazard", "position": [8, {{y}}], "params": {{parameters}} }""");
        Assert.True(result.Ok, result.Describe());
        // A fixed seed per hazard repeats the same throws on every run. Each throw draws speed and
        // then angle, so a longer sweep begins with the very throws of a short one.
        var random = new Random(1000 + index);
        float deepest = 0f;
        for (int k = 0; k < throws; k++)
        {
            // Each throw gets a fresh world, since a hazard may be spent or a figure broken by the
            // one before; the parsed stage is reused.
            var h = new HazardWorld(seed: k);
            var root = StageBuilder.Build(h.World, result.Stage!, null);
            root.SetActive(true);
            var man = h.Stickman(x: 0f, y: 1.1f);
            // Speed runs from 0 up to 1 × 4.3 × 1.3 × 80 = 447.2 m/s, and the angle from 10
            // degrees below level to 50 above.
            float speed = (float)random.NextDouble() * LargestLaunchSpeed;
            float angle = MathHelper.ToRadians(-10f + 60f * (float)random.NextDouble());
            var v = speed * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            foreach (var b in man.AllRigidbodies) b.Velocity = v;
            var parts = man.GameObject.GetComponentsInChildren<Collider>(true).Where(c => !c.IsTrigger).ToList();
            // Triggers and moving shapes are left out, so depth is measured only against solid
            // shapes that stay put.
            var shapes = root.GetComponentsInChildren<Collider>(true).Where(c => !c.IsTrigger && !StageOverlaps.IsMoving(c)).ToList();
            var bodies = man.AllRigidbodies;
            var overlaps = new List<StageOverlaps.Overlap>();
            // At 60 frames a second this follows the throw for 4 s. NaN is looked for in every
            // frame, overlaps in every fourth, 60 times a throw.
            for (int frame = 0; frame < 240; frame++)
            {
                h.Step();
                // Bodies can be destroyed during the throw, so the list of live ones is made anew
                // each frame; the collider lists below are filtered again for the same reason.
                var live = bodies.Where(b => b != null && !b.IsDestroyed).ToList();
                Assert.False(RagdollWorld.AnyNaN(live), $"{prefab}, throw {k} at {speed:0} m/s: NaN in frame {frame}");
                if (frame % 4 != 0) continue;
                overlaps.Clear();
                StageOverlaps.Find(h.World, parts.Where(c => !c.IsDestroyed && c.Enabled).ToList(), shapes.Where(c => !c.IsDestroyed && c.Enabled).ToList(), overlaps, 0.01f);
                foreach (var o in overlaps) deepest = MathF.Max(deepest, o.Depth);
            }
        }
        _out.WriteLine($"{prefab}: {throws} throws, deepest {deepest:0.000} m inside a solid shape");
        // The limit applies to the deepest overlap of all throws together, and the line written
        // above reports the measured figure even when the test passes.
        Assert.True(deepest < 5f, $"{prefab}: a part sank {deepest:0.00} m into a solid shape");
    }

    [Theory]
    [InlineData(8f, 3f, true)]    // over the blades, inside the draught
    [InlineData(12f, 3f, false)]  // beside the fan, at the same height
    [InlineData(8f, 8.5f, false)] // above the top of the draught
    public void A_fan_lifts_a_figure_in_its_draught_and_nothing_outside_it(float x, float y, bool lifted)
    {
        var result = Parse(""", { "prefab": "fan", "name": "fan", "position": [8, 0], "params": { "size": 1.5, "reach": 5, "rate": 30 } }""");
        Assert.True(result.Ok, result.Describe());
        var h = new HazardWorld();
        var root = StageBuilder.Build(h.World, result.Stage!, null);
        root.SetActive(true);
        var man = h.Stickman(x: x, y: y);
        // With gravity and starting speed removed, any average rise after the half second has to
        // come from the draught, so the two cases outside it can be held close to zero.
        foreach (var b in man.AllRigidbodies) { b.GravityScale = 0f; b.Velocity = Vector2.Zero; }
        h.StepSeconds(0.5f);
        float rise = man.AllRigidbodies.Average(b => b.Velocity.Y);
        if (lifted) Assert.True(rise > 3f, $"the draught lifts the figure: {rise:0.00} m/s");
        else Assert.True(MathF.Abs(rise) < 0.2f, $"nothing lifts a figure outside the draught: {rise:0.00} m/s");
    }
}
