using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The game's clips, made once per process from the synthesised sounds, and the layout of the
/// sound controller that plays them. Clips are shared by every world and scene, so the
/// host uploads each one to the device only once.
/// </summary>
public static class GameSounds
{
    private static readonly object Gate = new();
    private static Dictionary<string, AudioClip>? clips;
    private static Task? warming;

    /// <summary>Starts making the sounds on worker threads, so the first scene finds them ready.</summary>
    public static void WarmUp()
    {
        lock (Gate) warming ??= Task.Run(() => _ = All);
    }

    private static Dictionary<string, AudioClip> All
    {
        get
        {
            lock (Gate)
            {
                if (clips != null) return clips;
                var made = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
                foreach (var (name, sound) in SoundLibrary.All)
                    made[name] = new AudioClip(name, sound.Samples, sound.SampleRate);
                return clips = made;
            }
        }
    }

    public static AudioClip Clip(string name) =>
        All.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound is called '{name}'.");

    private static AudioClip[] Numbered(string prefix)
    {
        var list = new List<AudioClip>();
        for (int i = 1; All.TryGetValue(prefix + i, out var clip); i++) list.Add(clip);
        return list.ToArray();
    }

    /// <summary>Builds the sound controller's object: a looping music source, an effects source, and every clip.</summary>
    public static SoundController CreateSoundController(World world, Transform? parent = null)
    {
        var go = world.CreateObject("SoundController", parent);
        var music = world.CreateObject("Music", go.Transform).AddComponent<AudioSource>(a => a.Loop = true);
        var effects = world.CreateObject("Effects", go.Transform).AddComponent<AudioSource>();
        var rumble = go.AddComponent<GamepadRumble>();
        return go.AddComponent<SoundController>(c =>
        {
            c.audioLoop = music;
            c.audioPlayOneShot = effects;
            c.rumble = rumble;
            Assign(c);
        });
    }

    /// <summary>Fills every clip field of a controller.</summary>
    public static void Assign(SoundController c)
    {
        c.menuMusic = Clip("menuMusic");
        c.inGame = Clip("inGame");
        c.hit = Clip("hit");
        c.btnClickSound = Clip("btnClickSound");
        c.enmeySound = Clip("enmeySound");
        c.PickUp = Clip("PickUp");
        c.backGround = Clip("backGround");
        c.levelComplete = Clip("levelComplete");
        c.menuStart = Clip("menuStart");
        c.footSound = Clip("footSound");
        c.gameOver = Clip("gameOver");
        c.logoSound = Clip("logoSound");
        c.playButtonSound = Clip("playButtonSound");
        c.hitSounds = Numbered("hitSounds");
        c.boneCrackSound = Clip("boneCrackSound");
        c.cashSound = Clip("cashSound");
        c.coinSound = Clip("coinSound");
        c.jumpSound = Clip("jumpSound");
        c.scratchSound = Clip("scratchSound");
        c.levelCompleteSound = Clip("levelCompleteSound");
        c.levelFailSound = Clip("levelFailSound");
        c.tutorialCompleteSound = Clip("tutorialCompleteSound");
        c.selectSound = Clip("selectSound");
        c.outOfCashSound = Clip("outOfCashSound");
        c.grabRopeSound = Clip("grabRopeSound");
        c.movingCart = Clip("movingCart");
        c.burning = Clip("burning");
        c.screaming = Clip("screaming");
        c.waterSplash = Clip("waterSplash");
        c.explosion = Clip("explosion");
        c.highVoltage = Clip("highVoltage");
        c.boing = Clip("boing");
        c.knifeStab = Clip("knifeStab");
        c.slide = Clip("slide");
        c.stabbed = Clip("stabbed");
        c.laserHit = Clip("laserHit");
        c.arrowHit = Clip("arrowHit");
        c.glassBreakSound = Numbered("glassBreakSound");
        c.cartHit = Numbered("cartHit");
        c.copterWhir = Clip("copterWhir");
        c.rocketRoar = Clip("rocketRoar");
        c.catapultTwang = Clip("catapultTwang");
    }
}
