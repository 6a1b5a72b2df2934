using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The room each hazard and booster takes around its own origin, as its builder lays it out,
/// including where it moves to (a block's travel, a pendulum's swing, a glove's punch), so the
/// stage's bounds hold the whole of it and not only its origin. Loose bodies (an exercise ball)
/// count where they start; shots in flight and particles do not count.
/// </summary>
internal static class PropExtent
{
    public static StageBox? LocalBox(string prefab, StageParams p)
    {
        switch (prefab)
        {
            case "fire":
            {
                float w = N(p, "width", 1.5f);
                return Box(-w / 2f - 0.2f, 0f, w / 2f + 0.2f, N(p, "height", 1.2f) + 0.2f);
            }
            case "acid":
            {
                float w = N(p, "width", 3f), d = N(p, "depth", 1.2f);
                // The skull sign stands on the left wall.
                return Box(-w / 2f - 0.5f, 0f, w / 2f + 0.4f, d + 0.4f + 0.62f);
            }
            case "fence":
            {
                float w = N(p, "width", 2f);
                return Box(-w / 2f - 0.12f, 0f, w / 2f + 0.12f, N(p, "height", 2f) + 0.1f);
            }
            case "spikes":
            {
                float w = N(p, "width", 2f);
                return Box(-w / 2f, 0f, w / 2f, 0.7f);
            }
            case "laser":
            {
                float l = N(p, "length", 4f);
                return Box(-l / 2f - 0.45f, -0.23f, l / 2f + 0.45f, 0.23f);
            }
            case "bomb":
            {
                float s = N(p, "size", 0.7f);
                return Box(-0.6f * s, 0f, 0.85f * s, 1.25f * s);
            }
            case "spring":
                return Box(-0.65f, 0f, 0.65f, 0.9f);
            case "movingBlock":
            {
                float w = N(p, "width", 3f), h = N(p, "height", 0.5f);
                var rest = Box(-w / 2f, -h, w / 2f, 0f);
                var travel = new Vector2(N(p, "travelX", 0f), N(p, "travelY", 3f));
                return rest.Union(new StageBox(rest.Min + travel, rest.Max + travel));
            }
            case "gymBall":
            {
                float r = N(p, "radius", 0.8f);
                return Box(-r, 0f, r, 2f * r);
            }
            case "fan":
            {
                float s = N(p, "size", 1.5f);
                return Box(-s / 2f, 0f, s / 2f, s + N(p, "reach", 5f));
            }
            case "gear":
            {
                float r = N(p, "radius", 1f);
                return Box(-r, -r, r, r);
            }
            case "spikeJaws":
            {
                float gap = N(p, "gap", 2.4f);
                return Box(-gap / 2f - 0.6f, 0f, gap / 2f + 0.6f, 0.2f + N(p, "height", 1.6f));
            }
            case "pendulum":
                return PendulumBox(N(p, "length", 4f), N(p, "ballRadius", 0.6f), N(p, "speed", 1.5f));
            case "saw":
            {
                float r = 1.05f * N(p, "radius", 0.8f);
                return Box(-r, -r, r, r);
            }
            case "grinder":
            {
                float r = 1.03f * N(p, "radius", 1.2f);
                return Box(-r, -r, r, r);
            }
            case "jointBreaker":
            {
                float s = N(p, "size", 0.8f);
                return Box(-s / 2f, 0f, s / 2f, 0.95f * s);
            }
            case "glass":
            {
                float w = N(p, "width", 3f), h = N(p, "height", 0.4f);
                return Box(-w / 2f, -h / 2f, w / 2f, h / 2f);
            }
            case "boost-pad":
            {
                float w = N(p, "width", 3f);
                return Box(-w / 2f, -0.08f, w / 2f, 1.2f);
            }
            case "airstream" or "updraft":
            {
                float w = N(p, "width", 2f);
                return Box(-w / 2f, 0f, w / 2f, N(p, "height", prefab == "updraft" ? 2f : 6f));
            }
            case "fan-booster":
            {
                float w = N(p, "width", 2f);
                return Box(-w / 2f - 0.2f, 0f, w / 2f + 0.2f, 0.7f + N(p, "height", 6f));
            }
            case "catapult":
                // The housing, the plate at the top of its spring, and the catch zone above.
                return Box(-1.2f, 0f, 1.2f, StagePrefabs.CatapultZoneBottom + StagePrefabs.CatapultZoneHeight);
            case "gun":
                // The stand and a turret that turns about its pivot within its arc.
                return Box(-0.8f, 0f, 0.8f, 1.4f);
            case "glove":
                return Box(-0.45f, -0.45f, GlovePiston.Home + N(p, "reach", 1.4f) + 0.4f, 0.45f);
            case "exercise-ball":
            {
                float r = N(p, "radius", 0.7f);
                return Box(-r, -r, r, r);
            }
            case "bowl":
            {
                // The rim's links are drawn a little thicker than the arc.
                float r = N(p, "radius", 3f) + 0.1f;
                return p.Has("shape") && p.Text("shape") == "dome" ? Box(-r, -0.1f, r, r) : Box(-r, -r, r, 0.1f);
            }
            case "edge-walls":
            {
                float w = N(p, "width", 24f), h = N(p, "height", 14f);
                return Box(-w / 2f - 0.13f, -h / 2f, w / 2f + 0.13f, h / 2f);
            }
            default:
                return null;
        }
    }

    /// <summary>
    /// A pendulum turns to either side by the sum of its steps over one quarter of its swing
    /// (about <c>speed</c> × half the steps in a second); past a quarter turn the ball rises
    /// above the pivot.
    /// </summary>
    private static StageBox PendulumBox(float length, float ballRadius, float speed)
    {
        float reach = length + 1.25f * ballRadius;
        float swing = MathHelper.ToRadians(speed * (0.5f / GameClock.DefaultFixedDeltaTime + 1f));
        float side = swing >= MathHelper.PiOver2 ? reach : length * MathF.Sin(swing) + 1.25f * ballRadius;
        float top = swing >= MathF.PI ? reach : MathF.Max(0.23f, -(length * MathF.Cos(swing)) + 1.25f * ballRadius);
        return Box(-side, -reach, side, top);
    }

    private static float N(StageParams p, string name, float fallback) => p.Has(name) ? p.Number(name) : fallback;

    private static StageBox Box(float minX, float minY, float maxX, float maxY) => new(new Vector2(minX, minY), new Vector2(maxX, maxY));
}
