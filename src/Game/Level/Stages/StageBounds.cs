using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The room a stage's throw has: the box of its pieces, widened by a margin at the sides and
/// well above (a high throw comes back down), and cut at the stage's fall line below. A body
/// of a figure that leaves it has nothing left to land on: the figure is taken out of the
/// simulation at rest, so the level controller's rest check ends the throw as it does for a
/// body fallen out of the stage, instead of watching it fly or fall on for a minute.
/// </summary>
public sealed class StageBounds : Component
{
    /// <summary>How far past its outermost pieces a body counts as gone sideways.</summary>
    public const float SideMargin = 30f;
    /// <summary>How far above its highest piece a body counts as gone: higher than any throw reaches.</summary>
    public const float TopMargin = 150f;

    /// <summary>World box a watched body must stay in while a throw is played.</summary>
    public StageBox bounds = new(new Microsoft.Xna.Framework.Vector2(float.MinValue), new Microsoft.Xna.Framework.Vector2(float.MaxValue));

    private readonly List<Rigidbody> figure = new();

    /// <summary>Figures taken out of this stage since it was built; a probe of the stage's holes reads it.</summary>
    public int TakenOut { get; private set; }

    /// <summary>The box of a stage whose pieces fill <paramref name="pieces"/> and whose fall line is <paramref name="fallLimit"/>.</summary>
    public static StageBox Around(StageBox pieces, float fallLimit) => pieces.IsEmpty
        ? new(new Microsoft.Xna.Framework.Vector2(float.MinValue), new Microsoft.Xna.Framework.Vector2(float.MaxValue))
        : new(new(pieces.Min.X - SideMargin, fallLimit), new(pieces.Max.X + SideMargin, pieces.Max.Y + TopMargin));

    protected override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null || !gm.jumped) return;
        var watched = gm.allRigidbodiesNeedsToStop;
        for (int i = 0; i < watched.Count; i++)
        {
            var body = watched[i];
            if (body == null || body.IsDestroyed || !body.Simulated || body.BodyType != RigidbodyType.Dynamic) continue;
            if (bounds.Contains(body.Position)) continue;
            TakeOut(body);
        }
    }

    /// <summary>Stops the figure the body belongs to (or the body alone), so it counts as at rest.</summary>
    private void TakeOut(Rigidbody body)
    {
        TakenOut++;
        Log.Info($"A throw left the stage at ({body.Position.X:0.#}, {body.Position.Y:0.#}); it ends there.");
        figure.Clear();
        var owner = body.GetComponentInParent<CharacterScript>();
        if (owner != null) owner.GameObject.GetComponentsInChildren(figure, includeInactive: true);
        else figure.Add(body);
        foreach (var part in figure)
        {
            if (part.IsDestroyed || part.BodyType != RigidbodyType.Dynamic) continue;
            part.Velocity = Microsoft.Xna.Framework.Vector2.Zero;
            part.AngularVelocity = 0f;
            part.Simulated = false;
        }
        figure.Clear();
    }
}
