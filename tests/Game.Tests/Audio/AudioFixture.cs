using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>A headless world with a fresh in-memory profile and the game's sound controller in it.</summary>
internal sealed class AudioFixture
{
    public AudioFixture(float sound = 1f, float music = 1f, int seed = 7)
    {
        GameData.UseStore(new InMemoryKeyValueStore());
        GameData.Instance.SoundVolume = sound;
        GameData.Instance.MusicVolume = music;
        World = new World(seed);
        Host = new HeadlessHost(World);
        Controller = GameSounds.CreateSoundController(World);
        Host.Step();
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public SoundController Controller { get; }
    public AudioHistory Plays => World.Audio.History;
}
