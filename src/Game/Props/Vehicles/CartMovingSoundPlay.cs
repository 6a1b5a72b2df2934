using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The rolling sound of a vehicle: louder the faster it goes while the part touches
/// something, fading out over half a second of real time once it touches nothing.
/// </summary>
public sealed class CartMovingSoundPlay : Component
{
    /// <summary>Volume per metre per second: full volume at 20 m/s.</summary>
    public const float VolumePerSpeed = 0.05f;
    /// <summary>Real seconds the sound takes to die away after the last contact ends.</summary>
    public const float FadeSeconds = 0.5f;

    public AudioSource? speaker;
    public Rigidbody? rb;
    public bool canPlay;

    private int _touching;
    private Tween? _fade;

    protected override void Start()
    {
        speaker ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        rb ??= GameObject.GetComponentInParent<Rigidbody>();
        speaker.Clip = SceneControllers.Sound(World)?.MovingCart;
        speaker.Loop = true;
        speaker.Volume = 0f;
        speaker.Play();
    }

    /// <summary>The volume for a speed, within 0..1 whatever the speed, times the player's effects volume.</summary>
    public static float VolumeFor(float speed, float effectsVolume) =>
        Math.Clamp(speed * VolumePerSpeed, 0f, 1f) * Math.Clamp(effectsVolume, 0f, 1f);

    protected override void Update()
    {
        if (!canPlay || speaker == null || rb == null || rb.IsDestroyed) return;
        speaker.Volume = VolumeFor(rb.Speed, GameData.Instance.SoundVolume);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        _touching++;
        canPlay = true;
        _fade?.Kill();
        _fade = null;
    }

    public override void OnCollisionExit(Collision collision)
    {
        // Rolling from one piece of ground onto the next is still rolling.
        _touching = Math.Max(0, _touching - 1);
        if (_touching > 0) return;
        canPlay = false;
        var source = speaker;
        if (source == null) return;
        _fade?.Kill();
        _fade = World.Tweens.Float(this, source.Volume, 0f, FadeSeconds, v =>
        {
            if (!source.IsDestroyed) source.Volume = v;
        }).SetEase(Ease.Linear).SetRealtime();
    }
}
