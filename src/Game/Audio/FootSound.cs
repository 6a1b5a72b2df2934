using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>A foot of the stickman: a footstep and a puff of dust on every contact, while the dust is switched on.</summary>
public sealed class FootSound : Component
{
    public ParticleEffect? dustParticle;

    /// <summary>The launch switches the dust off on all feet and the running animation on again, so footsteps sound only while running.</summary>
    public bool SetDustParticlesActive
    {
        set => dustParticle?.GameObject.SetActive(value);
    }

    protected override void Start()
    {
        dustParticle = GetComponentInChildren<ParticleEffect>(includeInactive: true);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (dustParticle == null) return;
        if (dustParticle.GameObject.ActiveInHierarchy) SoundController.Instance?.PlayFootSound(0.3f);
        dustParticle.Play();
    }
}
