/*
 * Drives a SoundController through an AudioFixture and judges it by the plays the fixture records
 * and by the state of the looping music source. The effect tests look operations up by name and
 * invoke them through reflection, so a table row of name, clip and volume is enough to cover one
 * more method. The music tests call the controller directly and step the host between calls,
 * because playing position and scene changes only move on with frames. The volumes are given to
 * the fixture when it is built, before the first sound is asked for.
 */
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

public sealed class SoundControllerTests
{
    // operation, clip it must play, play volume at an effects volume of 0.5
    public static TheoryData<string, string, float> Effects => new()
    {
        { nameof(SoundController.ButtonClickPlay), "btnClickSound", 0.5f },
        { nameof(SoundController.MenuStart), "menuStart", 0.5f },
        { nameof(SoundController.PlayFootSound), "footSound", 0.15f },
        { nameof(SoundController.Hit), "hit", 0.3f },
        { nameof(SoundController.pickup), "PickUp", 0.3f },
        { nameof(SoundController.GameOver), "gameOver", 0.5f },
        { nameof(SoundController.Logo), "logoSound", 0.5f },
        { nameof(SoundController.LevelComplete), "levelComplete", 0.5f },
        { nameof(SoundController.Playbtn), "playButtonSound", 0.5f },
        { nameof(SoundController.PlayBoneCrack), "boneCrackSound", 0.3f },
        { nameof(SoundController.PlayCashSound), "cashSound", 0.5f },
        { nameof(SoundController.PlayJumpSound), "jumpSound", 0.5f },
        { nameof(SoundController.PlayScratchSound), "scratchSound", 0.5f },
        { nameof(SoundController.PlayLevelCompleteSound), "levelCompleteSound", 0.5f },
        { nameof(SoundController.PlayLevelFailSoundSound), "levelFailSound", 0.5f },
        { nameof(SoundController.PlayTutorialCompleteSound), "tutorialCompleteSound", 0.5f },
        { nameof(SoundController.PlaySelectSound), "selectSound", 0.5f },
        { nameof(SoundController.PlayOutOfCashSound), "outOfCashSound", 0.5f },
        { nameof(SoundController.PlayCoinSound), "coinSound", 0.5f },
        { nameof(SoundController.PlayGrabRopeSound), "grabRopeSound", 0.5f },
        { nameof(SoundController.PlayBurningSound), "burning", 0.3f },
        { nameof(SoundController.PlayScreamingSound), "screaming", 0.3f },
        { nameof(SoundController.PlayWaterSplashSound), "waterSplash", 0.3f },
        // The eight that keep the level they are given.
        { nameof(SoundController.PlayExplosionSound), "explosion", 0.6f },
        { nameof(SoundController.PlayHighVoltageSound), "highVoltage", 0.6f },
        { nameof(SoundController.PlayBoingSound), "boing", 0.6f },
        { nameof(SoundController.PlayKnifeStabSound), "knifeStab", 0.6f },
        { nameof(SoundController.PlaySlideSound), "slide", 0.6f },
        { nameof(SoundController.PlayStabbedScreamSound), "stabbed", 0.6f },
        { nameof(SoundController.PlayLaserHitSound), "laserHit", 0.6f },
        { nameof(SoundController.PlayArrowHitSound), "arrowHit", 0.6f },
    };

    /// <summary>Calls an effect by name; the ones that take a strength get 0.6 (footsteps get their usual 0.3).</summary>
    private static void Call(SoundController c, string operation)
    {
        // The lookup needs a public method with exactly one overload: a second overload of the
        // same name would make GetMethod throw, and a missing one would give null and fail on the
        // next use.
        var method = typeof(SoundController).GetMethod(operation)!;
        // At an effects volume of 0.5 a footstep comes out at 0.3 * 0.5 = 0.15 and another scaled
        // effect at 0.6 * 0.5 = 0.3, while the eight keep the 0.6 itself. These are the numbers
        // the table expects, so changing a strength here means changing the rows too.
        float strength = operation == nameof(SoundController.PlayFootSound) ? 0.3f : 0.6f;
        // Reflection does not fill in default arguments, so a method with a parameter must be
        // handed the strength explicitly. One with two parameters would throw here.
        method.Invoke(c, method.GetParameters().Length == 0 ? null : [strength]);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_clip_at_the_effects_volume_unless_it_is_one_of_the_eight(string operation, string clip, float volume)
    {
        // Half volume tells the two groups apart; at 1 a scaled effect and an unscaled one would
        // give the same number.
        var f = new AudioFixture(sound: 0.5f);
        Call(f.Controller, operation);

        // No frame is stepped before this, so the play has to be recorded during the call itself,
        // and a second play from the same call would fail too.
        var play = Assert.Single(f.Plays);
        Assert.Equal(clip, play.Clip);
        Assert.True(play.OneShot);
        Assert.Equal("Effects", play.Source);
        Assert.Equal(volume, play.Volume, 4);
    }

    [Fact]
    public void At_effects_volume_zero_nothing_plays_not_even_the_eight()
    {
        var f = new AudioFixture(sound: 0f);
        // Goes through the same table as the theory, so a row added there is checked for silence
        // as well.
        foreach (var row in Effects) Call(f.Controller, (string)row[0]);
        // The random effects have no row in that table and are called by hand.
        f.Controller.GetHit(0.5f);
        f.Controller.PlayGlassBreakSound();
        f.Controller.PlayCartHitSound();
        // One frame passes before the check, so a sound held back until the next update would
        // still be caught.
        f.Host.Step();

        Assert.Empty(f.Plays);
    }

    [Fact]
    public void At_half_volume_an_explosion_is_full_and_a_bone_crack_half()
    {
        var f = new AudioFixture(sound: 0.5f);
        f.Controller.PlayExplosionSound(1f);
        f.Controller.PlayBoneCrack(1f);

        // Both get strength 1: the explosion keeps it, and the bone crack becomes 1 * 0.5 = 0.5.
        // The comparison also fixes the order of the plays.
        Assert.Equal([("explosion", 1f), ("boneCrackSound", 0.5f)], f.Plays.Select(p => (p.Clip, p.Volume)));
    }

    /// <summary>
    /// The shares are multiplied by the effects volume in the test: at 0.5, GetHit must land
    /// between 0.05 and 0.15. Equal low and high values mean a fixed volume.
    /// </summary>
    public static TheoryData<string, string, float, float> RandomEffects => new()
    {
        // operation, clip family, lowest and highest share of the effects volume
        { nameof(SoundController.GetHit), "hitSounds", 0.1f, 0.3f },
        { nameof(SoundController.PlayGlassBreakSound), "glassBreakSound", 0.2f, 0.2f },
        { nameof(SoundController.PlayCartHitSound), "cartHit", 0.05f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(RandomEffects))]
    public void Random_effects_pick_any_of_their_clips_within_their_volume_range(string operation, string family, float low, float high)
    {
        var f = new AudioFixture(sound: 0.5f);
        var method = typeof(SoundController).GetMethod(operation)!;
        // Two hundred draws make it practically certain that all three clips turn up and that the
        // volumes reach near both ends of their range.
        for (int i = 0; i < 200; i++) method.Invoke(f.Controller, method.GetParameters().Length == 0 ? null : [0.3f]);

        var plays = f.Plays.ToList();
        Assert.Equal(200, plays.Count);
        Assert.All(plays, p => Assert.StartsWith(family, p.Clip));
        Assert.Equal(3, plays.Select(p => p.Clip).Distinct().Count());
        // The small margin absorbs float rounding at the ends of the range.
        Assert.All(plays, p => Assert.InRange(p.Volume, 0.5f * low - 1e-5f, 0.5f * high + 1e-5f));
        // The spread must cover more than 80% of the range, for cartHit 0.5 * 0.15 * 0.8 = 0.06. A
        // fixed volume has no spread, so the glass break is left out.
        if (high > low)
            Assert.True(plays.Max(p => p.Volume) - plays.Min(p => p.Volume) > 0.5f * (high - low) * 0.8f, "the volumes hardly vary");
    }

    [Fact]
    public void Music_plays_looping_at_the_music_volume_and_a_new_tune_replaces_the_old()
    {
        var f = new AudioFixture(music: 0.7f);
        var loop = f.Controller.audioLoop!;

        f.Controller.MenuMusicPlay();
        Assert.Same(f.Controller.menuMusic, loop.Clip);
        Assert.True(loop.Loop);
        Assert.Equal(0.7f, loop.Volume);
        f.Host.StepSeconds(1f);
        Assert.True(loop.IsPlaying);

        f.Controller.BackGround();
        // The new tune is one frame old when its time is read below, which is why the check allows
        // up to 0.1 s instead of exactly zero.
        f.Host.Step();
        Assert.Same(f.Controller.inGame, loop.Clip);
        Assert.Equal(["menuMusic", "inGame"], f.Plays.Select(p => p.Clip));
        Assert.True(loop.Time < 0.1f, "the new tune starts from the top");

        GameData.Instance.MusicVolume = 0.2f;
        // The stored volume is changed first and the controller told afterwards; the tune already
        // playing must take the new level without a restart.
        f.Controller.MusicVolumeChanged();
        Assert.Equal(0.2f, loop.Volume);
    }

    [Fact]
    public void With_music_volume_zero_a_music_operation_neither_changes_nor_starts_the_music()
    {
        var f = new AudioFixture(music: 0f);
        f.Controller.MenuMusicPlay();
        f.Controller.BackGround();
        f.Host.Step();

        // A null clip shows that the request was dropped entirely, not merely played in silence.
        Assert.Null(f.Controller.audioLoop!.Clip);
        Assert.False(f.Controller.audioLoop.IsPlaying);
        Assert.Empty(f.Plays);
    }

    [Fact]
    public void Pausing_keeps_the_place_resuming_carries_on_and_stopping_ends_the_music()
    {
        var f = new AudioFixture();
        var loop = f.Controller.audioLoop!;
        f.Controller.MenuMusicPlay();
        f.Host.StepSeconds(2f);

        f.Controller.PauseMusicPlay();
        // Read after the pause, so the exact comparison a second later proves that the position
        // stands still.
        float at = loop.Time;
        f.Host.StepSeconds(1f);
        Assert.False(loop.IsPlaying);
        Assert.Equal(at, loop.Time);

        f.Controller.ResumeMusicPlay();
        f.Host.StepSeconds(1f);
        Assert.True(loop.IsPlaying);
        // Time moves in whole frames, so one second of play is accepted with a tenth either way.
        Assert.InRange(loop.Time, at + 0.9f, at + 1.1f);

        f.Controller.StopMusicPlay();
        f.Host.Step();
        Assert.False(loop.IsPlaying);
        // Resuming only undoes a pause; after a stop it must leave the music off.
        f.Controller.ResumeMusicPlay();
        f.Host.Step();
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_plays_on_across_scenes()
    {
        var f = new AudioFixture();
        // The next scene builds a controller of its own, which is what brings the second one into
        // being.
        f.World.RegisterScene(1, "Next", w => GameSounds.CreateSoundController(w));
        f.Controller.MenuMusicPlay();
        f.Host.Step();

        f.World.LoadSceneNow(1);
        // The newcomer gets two frames to start and be removed before the controllers are counted.
        f.Host.Step(2);

        Assert.Same(f.Controller, SoundController.Instance);
        Assert.False(f.Controller.IsDestroyed);
        Assert.Single(f.World.FindObjectsOfType<SoundController>());
        Assert.True(f.Controller.audioLoop!.IsPlaying);
    }

    [Fact]
    public void The_volume_change_notification_can_be_raised_with_no_listeners()
    {
        // There is no assertion: the test passes when raising the notification does not throw.
        var f = new AudioFixture();
        f.Controller.SoundEffectsVolumeWasChanged();
    }
}
