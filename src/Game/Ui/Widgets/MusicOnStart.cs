using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Starts a scene's music: the menu loop in the menu, the in-game loop in the mode scenes. The
/// sound controller outlives scenes, so a loop already playing (a retry reloads the scene) goes on
/// rather than starting over.
/// </summary>
public sealed class MusicOnStart : Component
{
    public bool menuMusic;

    protected override void Start()
    {
        var sound = SoundController.Instance;
        if (sound == null) return;
        var clip = menuMusic ? sound.menuMusic : sound.inGame;
        if (sound.audioLoop is { } loop && loop.Clip == clip && loop.IsPlaying) return;
        if (menuMusic) sound.MenuMusicPlay();
        else sound.BackGround();
    }
}
