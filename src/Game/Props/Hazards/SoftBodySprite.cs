using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A soft, squashy prop: a contact squeezes its art and raises the soft-body contact of the
/// hazard on the same object. Switched off, it neither squashes nor reports.
/// </summary>
public sealed class SoftBodySprite : Component
{
    public const float SquashTime = 0.12f;

    /// <summary>The drawn body that squashes; the colliders keep their shape.</summary>
    public Transform? art;
    public float squash = 0.2f;

    private Hurdle? _hurdle;
    private Vector3 _restScale = Vector3.One;

    protected override void Start()
    {
        _hurdle = GetComponent<Hurdle>();
        if (art != null) _restScale = art.LocalScale;
    }

    public override void OnCollisionEnter(Collision collision) => ContactBegan(HazardContact.From(collision));

    public void ContactBegan(in HazardContact collision)
    {
        if (art != null && !art.GameObject.IsDestroyed)
        {
            art.KillTweens();
            var squashed = new Vector3(_restScale.X * (1f + squash), _restScale.Y * (1f - squash), _restScale.Z);
            art.LocalScale = squashed;
            art.TweenScale(_restScale, SquashTime * 3f).SetEase(Ease.OutElastic);
        }
        _hurdle?.SoftBodyContact(collision);
    }
}
