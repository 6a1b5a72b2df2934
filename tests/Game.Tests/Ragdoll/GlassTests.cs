/*
 * Tests that a curled stickman breaks glass, first on hand-made objects and then on a beam built
 * from stage data. Curled sets up a player in a chosen stunt, and the tests pass contacts straight
 * to a body segment, so no real collision has to be arranged. GlassBeam runs the stage loader and
 * builder on a small JSON stage and returns its beam, whose unbroken panes are listed by Panes.
 * The last two tests follow the shards: how many appear, how long they live and how their total is
 * capped.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>A curled stickman breaks glass; in any other stunt glass holds.</summary>
[Collection(RagdollCollection.Name)]
public sealed class GlassTests
{
    /// <summary>
    /// Counts the calls instead of keeping a flag, so a pane shattered twice by one hit would show.
    /// </summary>
    private sealed class Pane : Component, IShatterable
    {
        public int Shattered;
        public void Shatter() => Shattered++;
    }

    /// <summary>
    /// Stunt 1 is the curl; another number gives a figure that must leave glass whole. The stunt is
    /// selected before PerformStunt is called, and the figure has had one step by then.
    /// </summary>
    private static (RagdollWorld W, RecordingLevel Level, CharacterScript Cs) Curled(int stunt)
    {
        var w = new RagdollWorld();
        var level = w.AddLevel(jumped: true);
        var man = w.Stickman(StickmanKind.Player, new Vector3(0f, 300f, 0f));
        w.Host.Step();
        var cs = man.GetComponent<CharacterScript>()!;
        w.Data.SelectedStunt = stunt;
        cs.PerformStunt();
        return (w, level, cs);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void Hitting_a_shatterable_sprite_shatters_it_only_when_curled(int stunt, int shattered)
    {
        var (w, level, cs) = Curled(stunt);
        var pane = w.Thing("Glass").AddComponent<Pane>();
        // The contact is handed to the head directly. The same number is then expected of shatter
        // calls and of sounds, so a held pane must also stay silent.
        RagdollWorld.Segment(cs.GameObject, "head").ContactBegan(RagdollWorld.HeadOn(pane.GameObject, 3f));
        Assert.Equal(shattered, pane.Shattered);
        Assert.Equal(shattered, level.Count(nameof(IRagdollSound.PlayGlassBreakSound)));
    }

    [Fact]
    public void A_curled_stickman_entering_a_glass_trigger_breaks_the_beam_up()
    {
        var (w, level, cs) = Curled(1);
        // The beam is far below the figure at height 300, so the only touch is the one the test
        // reports.
        var beam = w.World.CreateObject("beam", new Vector3(0f, 50f, 0f));
        var beamCollider = beam.AddComponent<BoxCollider>(c => c.Size = new Vector2(4f, 0.5f));
        var piece = w.World.CreateObject("piece", beam.Transform);
        piece.Tag = "Glass";
        var trigger = piece.AddComponent<BoxCollider>(c => { c.Size = new Vector2(1f, 0.5f); c.IsTrigger = true; });

        RagdollWorld.Segment(cs.GameObject, "armLowerClose").OnTriggerEnter(trigger);
        // One touch changes three things: the beam's own collider goes off, the piece turns from
        // trigger to solid, and the piece gets a body of its own so that it can fall.
        Assert.False(beamCollider.Enabled);
        Assert.False(trigger.IsTrigger);
        Assert.NotNull(piece.GetComponent<Rigidbody>());
        Assert.Equal(1, level.Count(nameof(IRagdollSound.PlayGlassBreakSound)));

        // The piece falls now; a second touch does not add another body or sound.
        RagdollWorld.Segment(cs.GameObject, "head").OnTriggerEnter(trigger);
        Assert.Equal(1, level.Count(nameof(IRagdollSound.PlayGlassBreakSound)));
    }

    /// <summary>
    /// The width equals the number of panes, which makes each pane one unit wide.
    /// </summary>
    private static GameObject GlassBeam(RagdollWorld w, int panes, float y = 300f)
    {
        // With two dollar signs, single braces stay JSON and double braces insert a value. The
        // heights used are whole numbers, so they are written without a decimal separator in any
        // culture.
        var json = $$"""
            { "format": 1, "mode": "parkour", "stage": 1, "name": "Glass", "endPoint": "goal",
              "objects": [
                { "prefab": "flag", "name": "goal", "position": [40, {{y}}] },
                { "prefab": "glass", "name": "beam", "position": [20, {{y}}], "params": { "width": {{panes}}, "panes": {{panes}} } } ] }
            """;
        var result = StageLoader.Parse(System.Text.Encoding.UTF8.GetBytes(json), "parkour/01.json", GameModes.Parkour, 1);
        Assert.True(result.Ok, result.Describe());
        var root = StageBuilder.Build(w.World, result.Stage!, null);
        root.SetActive(true);
        return root.Transform.Find("beam")!.GameObject;
    }

    /// <summary>
    /// Returns a snapshot of the panes still standing, in child order. Destroyed panes are left
    /// out, so the count falls as glass breaks.
    /// </summary>
    private static List<GameObject> Panes(GameObject beam) =>
        Enumerable.Range(0, beam.Transform.ChildCount).Select(i => beam.Transform.GetChild(i).GameObject)
            .Where(g => !g.IsDestroyed && g.CompareTag("Glass")).ToList();

    [Fact]
    public void A_curled_figure_through_a_pane_bursts_it_into_shards_with_the_break_sound_and_the_shards_are_swept_up()
    {
        var (w, level, cs) = Curled(1);
        var beam = GlassBeam(w, panes: 3);
        w.Host.Step();
        // Index 1 is the middle of three panes, and its shards carry the same number, counted from
        // 0, in the name "pane 1 shard".
        var pane = Panes(beam)[1];
        RagdollWorld.Segment(cs.GameObject, "head").OnTriggerEnter(pane.GetComponent<Collider>()!);
        // The pane's removal and its shards are checked after a full step, not inside the trigger
        // call.
        w.Host.Step();
        Assert.True(pane.IsDestroyed, "the pane is gone, broken up");
        Assert.Equal(2, Panes(beam).Count);
        Assert.Equal(GlassPane.ShardsPerPane, GlassPane.Live(w.World));
        Assert.Equal(1, level.Count(nameof(IRagdollSound.PlayGlassBreakSound)));
        // ToList keeps hold of these shards, so the end of the test can check that the same
        // objects were destroyed.
        var shards = w.World.FindObjectsOfType<SpriteRenderer>().Where(r => r.GameObject.Name.StartsWith("pane 1 shard")).ToList();
        Assert.Equal(GlassPane.ShardsPerPane, shards.Count);
        Assert.All(shards, r => Assert.Same(HazardArt.Glass, r.Sprite));
        // Runs past the shard life with at least half a second to spare, rounded up to whole
        // seconds. A life of 2 would give 3 seconds, or 180 steps.
        for (int i = 0; i < 60 * (int)MathF.Ceiling(GlassPane.ShardLife + 0.5f); i++) w.Host.Step();
        Assert.Equal(0, GlassPane.Live(w.World));
        Assert.All(shards, r => Assert.True(r.GameObject.IsDestroyed));
    }

    [Fact]
    public void However_much_glass_breaks_at_once_no_more_than_the_cap_of_shards_is_alive()
    {
        var w = new RagdollWorld();
        var first = GlassBeam(w, panes: 10, y: 300f);
        // The second beam is 20 units higher, so a height above 310 tells its shards from those of
        // the first. Its last pane is number 9, counted from 0.
        var second = GlassBeam(w, panes: 10, y: 320f);
        w.Host.Step();
        // The order matters: the first beam's shards must be the older ones, because the last
        // check expects the newest to survive the cap.
        first.GetComponent<GlassBeam>()!.Shatter();
        second.GetComponent<GlassBeam>()!.Shatter();
        w.Host.Step();
        Assert.Empty(Panes(first));
        Assert.Empty(Panes(second));
        Assert.Equal(GlassPane.MaxLiveShards, GlassPane.Live(w.World));
        // The newest shards are the ones kept: the last pane of the second beam is still in pieces.
        Assert.Equal(GlassPane.ShardsPerPane, w.World.FindObjectsOfType<SpriteRenderer>().Count(r => r.GameObject.Name.StartsWith("pane 9 shard") && r.Transform.Position.Y > 310f));
    }
}
