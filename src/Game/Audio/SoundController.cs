using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// All music and sound effects go through here: callers name what happened (a bone crack
/// at full strength), the controller picks the clip, applies the player's volumes and
/// plays it. One controller serves the whole run; one placed in a later scene removes itself.
/// </summary>
public sealed class SoundController : Component, IRagdollSound
{
    public static SoundController? Instance { get; private set; }

    /// <summary>Raised when the effects volume has changed; effect sources re-read their volume.</summary>
    public event Action OnSoundEffectsVolumeChange = Nothing;

    public AudioClip? menuMusic;
    public AudioClip? inGame;
    public AudioClip? hit;
    public AudioClip? btnClickSound;
    public AudioClip? enmeySound;
    public AudioClip? PickUp;
    public AudioClip? backGround;
    public AudioClip? levelComplete;
    public AudioClip? menuStart;
    public AudioClip? footSound;
    public AudioClip? gameOver;
    public AudioClip? logoSound;
    public AudioClip? playButtonSound;

    /// <summary>The looping music source.</summary>
    public AudioSource? audioLoop;
    /// <summary>The effects source; one-shots overlap on it.</summary>
    public AudioSource? audioPlayOneShot;

    public AudioClip[] hitSounds = [];

    public AudioClip? boneCrackSound;
    public AudioClip? cashSound;
    public AudioClip? coinSound;
    public AudioClip? jumpSound;
    public AudioClip? scratchSound;
    public AudioClip? levelCompleteSound;
    public AudioClip? levelFailSound;
    public AudioClip? tutorialCompleteSound;
    public AudioClip? selectSound;
    public AudioClip? outOfCashSound;
    public AudioClip? grabRopeSound;
    public AudioClip? movingCart;
    public AudioClip? burning;
    public AudioClip? screaming;
    public AudioClip? waterSplash;
    public AudioClip? explosion;
    public AudioClip? highVoltage;
    public AudioClip? boing;
    public AudioClip? knifeStab;
    public AudioClip? slide;
    public AudioClip? stabbed;
    public AudioClip? laserHit;
    public AudioClip? arrowHit;
    public AudioClip? copterWhir;
    public AudioClip? rocketRoar;
    public AudioClip? catapultTwang;

    public AudioClip[] glassBreakSound = [];
    public AudioClip[] cartHit = [];

    /// <summary>The gamepad's rumble on the big impacts; absent where nothing rumbles.</summary>
    public GamepadRumble? rumble;

    /// <summary>The cart's rolling sound, which the cart plays on a source of its own.</summary>
    public AudioClip? MovingCart => movingCart;

    private static void Nothing() { }

    protected override void Awake()
    {
        if (SceneControllers.ClaimPersistent(this, Instance)) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static float Music => GameData.Instance.MusicVolume;
    private static float Sound => GameData.Instance.SoundVolume;

    // ---- music ----

    public void MenuMusicPlay() => PlayMusic(menuMusic);

    public void BackGround() => PlayMusic(inGame);

    private void PlayMusic(AudioClip? clip)
    {
        float volume = Music;
        if (volume <= 0f || audioLoop == null) return;
        audioLoop.Clip = clip;
        audioLoop.Loop = true;
        audioLoop.Volume = volume;
        audioLoop.Play();
    }

    public void StopMusicPlay()
    {
        if (audioLoop == null) return;
        audioLoop.Stop();
        audioLoop.Pause();
    }

    public void PauseMusicPlay() => audioLoop?.Pause();

    public void ResumeMusicPlay() => audioLoop?.UnPause();

    /// <summary>Applies the profile's current music volume to what is playing.</summary>
    public void MusicVolumeChanged()
    {
        if (audioLoop != null) audioLoop.Volume = Music;
    }

    // ---- effects ----

    /// <summary>Plays one effect at the player's effects volume times <paramref name="scale"/>.</summary>
    private void Effect(AudioClip? clip, float scale = 1f)
    {
        float s = Sound;
        if (s <= 0f) return;
        Shot(clip, s * scale);
    }

    /// <summary>Plays one effect at <paramref name="volume"/> as given; still silent while the effects volume is 0.</summary>
    private void EffectIgnoringVolume(AudioClip? clip, float volume)
    {
        if (Sound <= 0f) return;
        Shot(clip, volume);
    }

    private void Shot(AudioClip? clip, float volume)
    {
        if (audioPlayOneShot == null) return;
        audioPlayOneShot.PlayOneShot(clip, volume);
    }

    private AudioClip? Pick(AudioClip[] clips) => clips.Length == 0 ? null : clips[World.Random.Range(0, clips.Length)];

    public void ButtonClickPlay() => Effect(btnClickSound);
    public void MenuStart() => Effect(menuStart);
    public void PlayFootSound(float v) => Effect(footSound, v);
    public void Hit(float v) => Effect(hit, v);
    public void pickup(float v) => Effect(PickUp, v);
    public void GameOver() => Effect(gameOver);
    public void Logo() => Effect(logoSound);
    public void LevelComplete() => Effect(levelComplete);
    public void Playbtn() => Effect(playButtonSound);

    /// <summary>A random hit clip at a random share, from 0.1 up to <paramref name="v"/>, of the effects volume.</summary>
    public void GetHit(float v)
    {
        if (Sound <= 0f) return;
        var clip = Pick(hitSounds);
        Effect(clip, World.Random.Range(0.1f, v));
    }

    public void PlayBoneCrack(float v)
    {
        rumble?.Pulse(0.3f + 0.5f * v, 0.15f);
        Effect(boneCrackSound, v);
    }
    public void PlayCashSound() => Effect(cashSound);
    public void PlayJumpSound() => Effect(jumpSound);
    public void PlayScratchSound() => Effect(scratchSound);
    public void PlayLevelCompleteSound() => Effect(levelCompleteSound);
    public void PlayLevelFailSoundSound() => Effect(levelFailSound);
    public void PlayTutorialCompleteSound() => Effect(tutorialCompleteSound);
    public void PlaySelectSound() => Effect(selectSound);
    public void PlayOutOfCashSound() => Effect(outOfCashSound);

    public void PlayGlassBreakSound()
    {
        if (Sound <= 0f) return;
        Effect(Pick(glassBreakSound), 0.2f);
    }

    public void PlayCoinSound() => Effect(coinSound);
    public void PlayGrabRopeSound() => Effect(grabRopeSound);

    public void PlayCartHitSound()
    {
        if (Sound <= 0f) return;
        var clip = Pick(cartHit);
        Effect(clip, World.Random.Range(0.05f, 0.2f));
    }

    public void PlayBurningSound(float v) => Effect(burning, v);
    public void PlayScreamingSound(float v) => Effect(screaming, v);
    public void PlayWaterSplashSound(float v) => Effect(waterSplash, v);

    // These eight are mixed at the level their callers give: they are the big moments, and
    // they must not vanish when the player turns effects down (only when turned off).
    public void PlayExplosionSound(float v)
    {
        rumble?.Pulse(v, 0.4f);
        EffectIgnoringVolume(explosion, v);
    }

    public void PlayHighVoltageSound(float v)
    {
        rumble?.Pulse(0.6f * v + 0.2f, 0.3f);
        EffectIgnoringVolume(highVoltage, v);
    }

    public void PlayBoingSound(float v) => EffectIgnoringVolume(boing, v);
    public void PlayKnifeStabSound(float v) => EffectIgnoringVolume(knifeStab, v);
    public void PlaySlideSound(float v) => EffectIgnoringVolume(slide, v);
    public void PlayStabbedScreamSound(float v) => EffectIgnoringVolume(stabbed, v);
    public void PlayLaserHitSound(float v) => EffectIgnoringVolume(laserHit, v);
    public void PlayArrowHitSound(float v) => EffectIgnoringVolume(arrowHit, v);

    public void PlayCopterSound(float v) => Effect(copterWhir, v);
    public void PlayRocketSound(float v) => Effect(rocketRoar, v);
    public void PlayCatapultSound(float v) => Effect(catapultTwang, v);

    /// <summary>Tells every effect source that the effects volume has changed.</summary>
    public void SoundEffectsVolumeWasChanged() => OnSoundEffectsVolumeChange();
}
