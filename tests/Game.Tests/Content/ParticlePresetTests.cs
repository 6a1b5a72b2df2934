/*
 * Checks how particle presets are read from JSON, inherited, applied to effects and rejected when
 * wrong. Apart from the test of the shipped file, each test writes a small preset file of its own
 * to the temp folder through Load and deletes it in Dispose. The good presets are then applied to
 * real ParticleEffect components in a headless world, while the bad ones must fail with an exact
 * message.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

public sealed class ParticlePresetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases from
    /// overwriting one another's file. The expected messages still say particles.json, so they do
    /// not depend on this name.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "ragbones-particles-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete accepts a file that does not exist, which matters for the test that never calls
    /// Load.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    /// <summary>
    /// Takes only the inside of the presets object and adds the format number and outer braces, so
    /// a test shows just the entries it is about.
    /// </summary>
    private ParticlePresets Load(string presets)
    {
        File.WriteAllText(_file, "{ \"format\": 1, \"presets\": { " + presets + " } }");
        return ParticlePresets.Load(_file);
    }

    [Fact]
    public void Every_effect_the_game_builds_finds_its_preset_in_the_shipped_file()
    {
        var shipped = ParticlePresets.Load(ParticlePresets.DefaultPath);
        string[] used = [ParticlePresets.Blood, ParticlePresets.Confetti, ParticlePresets.Sparkles, ParticlePresets.Dust,
            ParticlePresets.DragSmoke, ParticlePresets.Fire, ParticlePresets.Knockout, ParticlePresets.ShowcaseSparks,
            ParticlePresets.Sparks, ParticlePresets.LaserHit, ParticlePresets.AcidSmoke, ParticlePresets.Blast, ParticlePresets.BlastSmoke,
            ParticlePresets.CopterWash, ParticlePresets.RocketFlame, ParticlePresets.RocketBlast, ParticlePresets.MissileBurst, ParticlePresets.FanWind];
        // Both sides are sorted, so order is free but the sets must match: a preset missing from
        // the file fails, and so does one in the file that is not listed here.
        Assert.Equal(used.Order(), shipped.Names.Order());
        foreach (var name in used) Assert.Equal(name, shipped[name].Name);
    }

    [Fact]
    public void A_preset_like_another_overrides_only_what_it_names_and_a_fade_follows_the_tint()
    {
        // The presets form a chain, spark like smoke like dust, each written after the one it
        // builds on, as the loader demands.
        var presets = Load("""
            "dust": { "looping": false, "bursts": [[0, 10], [0.5, 2]], "startSize": [0.1, 0.3], "startColor": [200, 180, 140], "endColor": "fade",
                      "sprite": { "art": "fx/dust", "size": [1, 1] } },
            "smoke": { "like": "dust", "startColor": [216, 216, 216], "sprite": { "art": "fx/smoke", "size": [2, 1] } },
            "spark": { "like": "smoke", "endColor": [255, 90, 40, 0] }
            """);
        var host = new HeadlessHost();
        // The preset is applied in the AddComponent callback; leaving the tint out keeps the
        // preset's own start colour.
        ParticleEffect Make(string name, Color? tint = null) =>
            host.World.CreateObject(name).AddComponent<ParticleEffect>(p => presets[name].ApplyTo(p, tint));

        // Smoke names only a start colour and a sprite. Its end colour is inherited as the rule
        // "fade", not as dust's finished colour, so it becomes 216, 216, 216 with alpha 0 instead
        // of 200, 180, 140.
        var smoke = Make("smoke");
        Assert.False(smoke.Looping);
        Assert.Equal([new ParticleBurst(0f, 10), new ParticleBurst(0.5f, 2)], smoke.Bursts);
        Assert.Equal((0.1f, 0.3f), (smoke.StartSizeMin, smoke.StartSizeMax));
        Assert.Equal(new Color(216, 216, 216), smoke.StartColor);
        Assert.Equal(new Color(216, 216, 216, 0), smoke.EndColor);
        Assert.Equal(("fx/smoke", new Vector2(2f, 1f)), (smoke.Sprite!.Name, smoke.Sprite.Size));
        // What no preset names stays at the effect's own default.
        Assert.Equal(new ParticleEffect().EmissionRate, smoke.EmissionRate);

        // The tint takes the place of dust's start colour before the fade is worked out, giving
        // 10, 20, 30 with alpha 0.
        var tinted = Make("dust", new Color(10, 20, 30));
        Assert.Equal(new Color(10, 20, 30, 0), tinted.EndColor);
        // An end colour written out in full replaces the inherited fade.
        Assert.Equal(new Color(255, 90, 40, 0), Make("spark").EndColor);
    }

    /// <summary>
    /// Each row breaks one rule, and the path in the message leads down to the faulty element, such
    /// as bursts[0][1] for the count in the first burst. The row with "like" fails although b
    /// exists, because b is written below a.
    /// </summary>
    [Theory]
    [InlineData("\"a\": { \"loping\": true }", "particles.json: presets.a.loping: is not a particle setting")]
    [InlineData("\"a\": { \"shape\": \"Square\" }", "particles.json: presets.a.shape: expected one of Point, Circle, Cone")]
    [InlineData("\"a\": { \"startSpeed\": [5, 2] }", "particles.json: presets.a.startSpeed: the least value exceeds the greatest")]
    [InlineData("\"a\": { \"bursts\": [[0, 0]] }", "particles.json: presets.a.bursts[0][1]: expected a whole number of particles above 0")]
    [InlineData("\"a\": { \"startColor\": [255, 300, 0] }", "particles.json: presets.a.startColor[1]: expected a whole number from 0 to 255")]
    [InlineData("\"a\": { \"like\": \"b\" }, \"b\": { }", "particles.json: presets.a.like: 'b' is not a preset written above this one")]
    [InlineData("\"a\": { \"maxParticles\": 0 }", "particles.json: presets.a.maxParticles: must lie between 1 and 100000, found 0")]
    public void A_bad_preset_names_the_file_the_preset_and_the_field(string presets, string message)
    {
        // Loading alone must throw, before a preset is looked up, so a mistake shows up even in
        // one that is never used.
        var ex = Assert.Throws<ContentDataException>(() => Load(presets));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void A_preset_the_file_lacks_is_named_when_asked_for()
    {
        // This file is valid; the message proves that the failure comes from the lookup and not
        // from loading.
        var ex = Assert.Throws<ContentDataException>(() => Load("\"a\": { }")["blood"]);
        Assert.Equal("particles.json: presets.blood: is missing", ex.Message);
    }
}
