using System.Diagnostics;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Plays a fixed sequence of effects through the sound controller, for checking what reaches
/// the speakers: a bone crack straight from a source at full volume (the yardstick), then the
/// controller's bone crack, coin, boing and explosion at the player's volumes. The scene keeps
/// its frames to real time, so even a run of a fixed number of frames plays out at the pace
/// it would in the game.
/// </summary>
public static class SoundCheckScene
{
    public const string Name = "Sound check";

    /// <summary>Seconds after the scene opens, clip, and the controller operation that plays it ("reference" plays the clip directly at 1.0).</summary>
    public static readonly (float At, string Clip, string Operation)[] Sequence =
    [
        (0.5f, "boneCrackSound", "reference"),
        (1.3f, "boneCrackSound", nameof(SoundController.PlayBoneCrack) + "(1)"),
        (2.1f, "coinSound", nameof(SoundController.PlayCoinSound) + "()"),
        (2.9f, "boing", nameof(SoundController.PlayBoingSound) + "(0.6)"),
        (3.9f, "explosion", nameof(SoundController.PlayExplosionSound) + "(1)"),
    ];

    public static void Build(World world)
    {
        if (SoundController.Instance is not { IsDestroyed: false } c || c.World != world) GameSounds.CreateSoundController(world);
        var reference = world.CreateObject("Reference").AddComponent<AudioSource>();
        world.CreateObject(Name).AddComponent<SoundCheck>(s => s.Reference = reference);
    }

    private sealed class SoundCheck : Component
    {
        private readonly Stopwatch _wall = new();
        private int _next;
        private int _startFrame;

        public AudioSource Reference { get; set; } = null!;

        protected override void Start()
        {
            _startFrame = Clock.FrameCount;
            _wall.Start();
        }

        protected override void Update()
        {
            // Hold each frame to a sixtieth of a second of wall time: a bounded run steps the
            // game clock by exactly that, so the clock and the speakers stay together.
            double due = (Clock.FrameCount - _startFrame) * 1000.0 / 60.0;
            while (_wall.Elapsed.TotalMilliseconds < due - 1.0) Thread.Sleep(1);

            float now = (float)_wall.Elapsed.TotalSeconds;
            while (_next < Sequence.Length && Sequence[_next].At <= now) Play(Sequence[_next++].Operation);
        }

        private void Play(string operation)
        {
            var c = SoundController.Instance;
            switch (operation)
            {
                case "reference": Reference.PlayOneShot(GameSounds.Clip("boneCrackSound")); break;
                case "PlayBoneCrack(1)": c?.PlayBoneCrack(1f); break;
                case "PlayCoinSound()": c?.PlayCoinSound(); break;
                case "PlayBoingSound(0.6)": c?.PlayBoingSound(0.6f); break;
                case "PlayExplosionSound(1)": c?.PlayExplosionSound(1f); break;
            }
            Log.Info($"Sound check: {operation}");
        }
    }
}
