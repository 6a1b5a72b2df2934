using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>A curled stickman breaks glass; in any other stunt glass holds.</summary>
[Collection(RagdollCollection.Name)]
public sealed class GlassTests
{
    private sealed class Pane : Component, IShatterable
    {
        public int Shattered;
        public void Shatter() => Shattered++;
    }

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
        RagdollWorld.Segment(cs.GameObject, "head").ContactBegan(RagdollWorld.HeadOn(pane.GameObject, 3f));
        Assert.Equal(shattered, pane.Shattered);
        Assert.Equal(shattered, level.Count(nameof(IRagdollSound.PlayGlassBreakSound)));
    }

    [Fact]
    public void A_curled_stickman_entering_a_glass_trigger_breaks_the_beam_up()
    {
        var (w, level, cs) = Curled(1);
        var beam = w.World.CreateObject("beam", new Vector3(0f, 50f, 0f));
        var beamCollider = beam.AddComponent<BoxCollider>(c => c.Size = new Vector2(4f, 0.5f));
        var piece = w.World.CreateObject("piece", beam.Transform);
        piece.Tag = "Glass";
        var trigger = piece.AddComponent<BoxCollider>(c => { c.Size = new Vector2(1f, 0.5f); c.IsTrigger = true; });

        RagdollWorld.Segment(cs.GameObject, "armLowerClose").OnTriggerEnter(trigger);
        Assert.False(beamCollider.Enabled);
        Assert.False(trigger.IsTrigger);
        Assert.NotNull(piece.GetComponent<Rigidbody>());
        Assert.Equal(1, level.Count(nameof(IRagdollSound.PlayGlassBreakSound)));

        // The piece falls now; a second touch does not add another body or sound.
        RagdollWorld.Segment(cs.GameObject, "head").OnTriggerEnter(trigger);
        Assert.Equal(1, level.Count(nameof(IRagdollSound.PlayGlassBreakSound)));
    }
}
