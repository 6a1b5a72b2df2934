using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Spike jaws: a segment entering the trap's trigger snaps every jaw shut onto the trap's middle.</summary>
public sealed class CloseSpikes : Component
{
    public const float CloseTime = 0.2f;

    public GameObject[] targetSpikes = [];

    private Link<SoundController> _sound;

    public override void OnTriggerEnter(Collider other)
    {
        if (HazardRules.SegmentOf(other) == null) return;
        var sound = _sound.Get(World);
        foreach (var jaw in targetSpikes)
        {
            if (jaw == null || jaw.IsDestroyed) continue;
            var to = Transform.Position;
            to.Z = jaw.Transform.Position.Z;
            jaw.Transform.TweenPosition(to, CloseTime).SetEase(Ease.InExpo);
            sound?.PlaySlideSound(1f);
        }
    }
}
