using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The catapult steadies the thrown body with a heavy angular drag; this gives the body its own
/// drag back once the figure lands (any of its parts touches down) or the next throw starts.
/// </summary>
public sealed class CatapultDrag : Component
{
    /// <summary>Seconds after the throw before a touch counts as landing: the pad itself is still under the feet.</summary>
    public const float Grace = 0.3f;

    public float ownDrag;
    private Rigidbody? body;
    private CharacterScript? figure;
    private float since;

    public static void Hold(Rigidbody body, float drag)
    {
        var keeper = body.GetComponent<CatapultDrag>();
        if (keeper == null || keeper.IsDestroyed)
            keeper = body.GameObject.AddComponent<CatapultDrag>(k => k.ownDrag = body.AngularDrag);
        keeper.body = body;
        keeper.figure = body.GetComponentInParent<CharacterScript>() ?? body.GetComponentInChildren<CharacterScript>(true);
        keeper.since = 0f;
        body.AngularDrag = drag;
        keeper.Listen();
    }

    private GameManager? level;
    private Action? restore;

    // A new launch starts from the body's own drag, whether or not the figure landed in between.
    private void Listen()
    {
        if (level != null) return;
        level = GameManager.Instance;
        if (level == null) return;
        restore = Restore;
        level.OnJump += restore;
    }

    protected override void OnDestroy()
    {
        if (level != null && restore != null) level.OnJump -= restore;
        level = null;
    }

    protected override void FixedUpdate()
    {
        since += Clock.FixedDeltaTime;
        if (since < Grace || figure == null) return;
        foreach (var s in figure._hurtSticks)
            if (s != null && !s.IsDestroyed && !s.InAir)
            {
                Restore();
                return;
            }
    }

    public void Restore()
    {
        if (IsDestroyed) return;
        if (body != null && !body.IsDestroyed) body.AngularDrag = ownDrag;
        Destroy(this);
    }
}
