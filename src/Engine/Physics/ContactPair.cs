using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>What one pair of colliders is doing this step; pooled by <see cref="ContactTracker"/>.</summary>
internal sealed class ContactPair
{
    public readonly Collision ForFirst = new();
    public readonly Collision ForSecond = new();

    /// <summary>The collider with the lower id.</summary>
    public Collider First = null!;
    public Collider Second = null!;
    public Rigidbody? FirstBody;
    public Rigidbody? SecondBody;
    public long Key;

    /// <summary>Delivered as touching (enter sent, exit not yet).</summary>
    public bool Touching;
    public bool IsTrigger;
    public int Stamp;
    /// <summary>Last scan that found both bodies asleep or static; <see cref="KeptStamp"/> the last that kept its report as it stood.</summary>
    public int SettledStamp;
    public int KeptStamp;
    public bool InBegunList;

    public bool HasImpact;
    public Vector2 ImpactFirst;
    public Vector2 ImpactSecond;
    public Vector2 VelocityFirst;
    public Vector2 VelocitySecond;

    public void Reset()
    {
        First = null!;
        Second = null!;
        FirstBody = null;
        SecondBody = null;
        Touching = false;
        IsTrigger = false;
        Stamp = 0;
        SettledStamp = 0;
        KeptStamp = 0;
        InBegunList = false;
        HasImpact = false;
        ForFirst.Clear();
        ForSecond.Clear();
    }
}
