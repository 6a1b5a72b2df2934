using System.Collections.Concurrent;

namespace Ragbones.Game;

/// <summary>
/// Every sound of the game, made in code when first asked for: no audio files ship. Names
/// are the sound controller's clip fields; the clip arrays are numbered from 1
/// (hitSounds1..3, glassBreakSound1..3, cartHit1..3). Each recipe has its own seeded noise,
/// so the result is identical on every run however the recipes are spread over threads.
/// </summary>
public static class SoundLibrary
{
    public const int SampleRate = 44100;

    private static readonly (string Name, bool Loop, Func<int, float[]> Make)[] Recipes =
    [
        ("menuMusic", true, MusicComposer.MenuTheme),
        ("inGame", true, MusicComposer.GameTheme),
        ("backGround", true, HazardSounds.Wind),
        ("movingCart", true, HazardSounds.MovingCart),

        ("hit", false, r => ImpactSounds.Punch(r, 0x4171, 1.0f, 2200f, 1.0f)),
        ("hitSounds1", false, r => ImpactSounds.Punch(r, 0x4172, 0.8f, 1500f, 1.3f)),
        ("hitSounds2", false, r => ImpactSounds.Punch(r, 0x4173, 1.25f, 3000f, 0.8f)),
        ("hitSounds3", false, r => ImpactSounds.Punch(r, 0x4174, 0.65f, 1100f, 1.6f)),
        ("boneCrackSound", false, ImpactSounds.BoneCrack),
        ("footSound", false, ImpactSounds.Footstep),
        ("grabRopeSound", false, ImpactSounds.GrabRope),
        ("arrowHit", false, ImpactSounds.ArrowHit),
        ("knifeStab", false, ImpactSounds.KnifeStab),
        ("boing", false, ImpactSounds.Boing),
        ("explosion", false, ImpactSounds.Explosion),
        ("cartHit1", false, r => ImpactSounds.CartHit(r, 0xCA71, 1.0f)),
        ("cartHit2", false, r => ImpactSounds.CartHit(r, 0xCA72, 1.3f)),
        ("cartHit3", false, r => ImpactSounds.CartHit(r, 0xCA73, 0.8f)),
        ("glassBreakSound1", false, r => ImpactSounds.GlassBreak(r, 0x61A1, 28, 0.6f)),
        ("glassBreakSound2", false, r => ImpactSounds.GlassBreak(r, 0x61A2, 40, 0.8f)),
        ("glassBreakSound3", false, r => ImpactSounds.GlassBreak(r, 0x61A3, 18, 0.45f)),

        ("burning", false, HazardSounds.Burning),
        ("waterSplash", false, HazardSounds.WaterSplash),
        ("highVoltage", false, HazardSounds.HighVoltage),
        ("laserHit", false, HazardSounds.LaserHit),
        ("slide", false, HazardSounds.Slide),

        ("screaming", false, VoiceSounds.Scream),
        ("stabbed", false, VoiceSounds.Stabbed),
        ("enmeySound", false, VoiceSounds.EnemyGrunt),

        ("btnClickSound", false, InterfaceSounds.ButtonClick),
        ("playButtonSound", false, InterfaceSounds.PlayButton),
        ("selectSound", false, InterfaceSounds.Select),
        ("PickUp", false, InterfaceSounds.PickUp),
        ("coinSound", false, InterfaceSounds.Coin),
        ("cashSound", false, InterfaceSounds.Cash),
        ("outOfCashSound", false, InterfaceSounds.OutOfCash),
        ("jumpSound", false, InterfaceSounds.Jump),
        ("scratchSound", false, InterfaceSounds.Scratch),
        ("menuStart", false, InterfaceSounds.MenuStart),
        ("logoSound", false, InterfaceSounds.Logo),
        ("tutorialCompleteSound", false, InterfaceSounds.TutorialComplete),
        ("levelFailSound", false, InterfaceSounds.LevelFail),
        ("levelCompleteSound", false, r => InterfaceSounds.Sting(r, 150f,
            [(0f, 0.5f, 72f), (0.5f, 0.5f, 76f), (1f, 0.5f, 79f), (1.5f, 2.5f, 84f)], Waveform.Square, 2.1f, 48f)),
        ("levelComplete", false, r => InterfaceSounds.Sting(r, 120f,
            [(0f, 0.25f, 79f), (0.25f, 1.75f, 84f), (0.25f, 1.75f, 88f)], Waveform.Saw, 1.4f, 60f)),
        ("gameOver", false, r => InterfaceSounds.Sting(r, 110f,
            [(0f, 1f, 72f), (1f, 1f, 68f), (2f, 1f, 67f), (3f, 2.5f, 60f)], Waveform.Triangle, 3.4f, 48f)),

        ("copterWhir", false, BoosterSounds.CopterWhir),
        ("rocketRoar", false, BoosterSounds.RocketRoar),
        ("catapultTwang", false, BoosterSounds.CatapultTwang),
    ];

    private static readonly object Gate = new();
    private static IReadOnlyDictionary<string, SynthesizedSound>? all;

    /// <summary>Every name the library can make, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Recipes, r => r.Name);

    /// <summary>All sounds, synthesised once per process on first use and shared after.</summary>
    public static IReadOnlyDictionary<string, SynthesizedSound> All
    {
        get
        {
            lock (Gate) return all ??= Synthesize();
        }
    }

    public static SynthesizedSound Get(string name) =>
        All.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sound is called '{name}'.");

    /// <summary>
    /// Makes every sound afresh, spreading the recipes over the cores; the longest go first
    /// so the slowest one does not start last.
    /// </summary>
    public static IReadOnlyDictionary<string, SynthesizedSound> Synthesize()
    {
        var results = new ConcurrentDictionary<string, SynthesizedSound>(Environment.ProcessorCount, Recipes.Length);
        Parallel.For(0, Recipes.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var (name, loop, make) = Recipes[i];
            results[name] = new SynthesizedSound(name, make(SampleRate), SampleRate, loop);
        });
        var ordered = new Dictionary<string, SynthesizedSound>(Recipes.Length);
        foreach (var r in Recipes) ordered[r.Name] = results[r.Name];
        return ordered;
    }

    /// <summary>One sound made afresh on the calling thread; for tests and tools.</summary>
    public static SynthesizedSound SynthesizeOne(string name)
    {
        foreach (var (n, loop, make) in Recipes)
            if (n == name) return new SynthesizedSound(n, make(SampleRate), SampleRate, loop);
        throw new KeyNotFoundException($"No sound is called '{name}'.");
    }
}
