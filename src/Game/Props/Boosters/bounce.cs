using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

#pragma warning disable CS8981 // the game's own lower-case name, which layouts and animation events use
/// <summary>
/// A catapult pad: it catches the player's figure that lands on it, holds it while its plate
/// springs, and at the throwing frame of its animation flings it along the pad's up axis. It
/// re-arms 1.5 s after a catch. A figure that leaves the pad up into its trigger zone before the
/// throwing frame is not thrown, and the pad waits until it has left that zone.
/// </summary>
public sealed class bounce : Component
#pragma warning restore CS8981
{
    public const float ThrowScale = 230f;
    public const float RearmDelay = 1.5f;
    public const float CaughtAngularDrag = 10f;
    public const string OpenClip = "open";
    public const string ClosedClip = "closed";
    public const string ThrowEvent = "Bounce";

    public Animator? anim;
    public Vector2 power = new(0.5f, 1.25f);
    public bool canMakePlayerJump = true;
    public bool leftCollider;
    public GameObject? all;

    private Transform? caught;
    private Transform? caughtFormerParent;
    private readonly HashSet<Collider> playerInZone = new();

    /// <summary>The pad's visible launcher part.</summary>
    public GameObject? Launcher => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    /// <summary>The figure is held by the pad until its throw or its re-arm.</summary>
    public bool Holding => caught != null;

    protected override void Start() => Rearm();

    public override void OnCollisionStay(Collision collision)
    {
        if (!SpeedUP.IsPlayer(collision.GameObject)) return;
        var gm = GameManager.Instance;
        if (gm == null || gm.isPlayerDead || GameData.Instance.IsLevelComplete || !canMakePlayerJump) return;
        canMakePlayerJump = false;
        leftCollider = false;
        var cs = gm.characterScript;
        if (cs != null)
            foreach (var rb in cs.AllRigidbodies)
                if (rb != null && !rb.IsDestroyed) rb.ContinuousCollision = true;
        var root = gm.jumpCharacter?.Transform ?? collision.Transform.Root;
        caughtFormerParent = root.Parent;
        caught = root;
        root.SetParent(Transform, true);
        anim?.Play(OpenClip);
        Schedule(nameof(JumpAgain), RearmDelay, JumpAgain);
    }

    /// <summary>The throwing frame of the pad's animation.</summary>
    public void Jump()
    {
        Release();
        Launcher?.SetActive(false);
        // The plate springs whether or not anyone is still on it.
        SoundController.Instance?.PlayCatapultSound(1f);
        if (leftCollider) return;
        var body = GameManager.Instance?.temp_rb;
        if (body == null || body.IsDestroyed) return;
        CatapultDrag.Hold(body, CaughtAngularDrag);
        var up = Transform.Up;
        body.Velocity = new Vector2(up.X * power.X * ThrowScale, up.Y * power.Y * ThrowScale);
    }

    /// <summary>Re-arms the pad; a figure still held (the throw never came) is let go first.</summary>
    public void JumpAgain()
    {
        Release();
        Rearm();
    }

    private void Rearm()
    {
        Launcher?.SetActive(true);
        anim?.Play(ClosedClip);
        canMakePlayerJump = true;
        leftCollider = false;
    }

    private void Release()
    {
        if (caught == null) return;
        if (!caught.GameObject.IsDestroyed && caught.Parent == Transform) caught.SetParent(caughtFormerParent, true);
        caught = null;
        caughtFormerParent = null;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!SpeedUP.IsPlayer(other)) return;
        playerInZone.Add(other);
        Cancel(nameof(JumpAgain));
        canMakePlayerJump = false;
        leftCollider = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!playerInZone.Remove(other) || playerInZone.Count > 0) return;
        // The figure has left the pad's zone: only now is the pad ready again.
        if (leftCollider) JumpAgain();
        canMakePlayerJump = true;
    }

    protected override void OnDisable()
    {
        // A pad switched off (or a stage ended) before its throw must not keep the figure.
        Release();
        playerInZone.Clear();
    }
}
