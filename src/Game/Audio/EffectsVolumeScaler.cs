using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Keeps another audio source (a cart's rolling, a hazard's hum) at its own volume times the effects volume.</summary>
public sealed class EffectsVolumeScaler : Component
{
    /// <summary>The source to scale; the one on this object when not set.</summary>
    public AudioSource? audioSource;
    /// <summary>The volume taken as the source's full volume.</summary>
    public float origVolume = 1f;

    private SoundController? _listeningTo;

    protected override void OnEnable()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource == null) return;
        // The volume found now is the full volume. It is not put back on disable, so a
        // scaler that is switched off and on again takes the scaled volume as its new full one.
        origVolume = audioSource.Volume;
        ChangeVolume();
        var controller = SoundController.Instance;
        if (controller != null)
        {
            controller.OnSoundEffectsVolumeChange += ChangeVolume;
            _listeningTo = controller;
        }
    }

    public void ChangeVolume()
    {
        if (audioSource == null || audioSource.IsDestroyed) return;
        audioSource.Volume = origVolume * GameData.Instance.SoundVolume;
    }

    protected override void OnDisable()
    {
        if (_listeningTo != null) _listeningTo.OnSoundEffectsVolumeChange -= ChangeVolume;
        _listeningTo = null;
    }
}
