using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>
/// The prop yards are laid out so that a plain push off the ledge, soft or hard, meets the prop
/// the yard is named for: the catapult throws the figure, the gun's arrows stick in a limb, the
/// glove punches the figure up.
/// </summary>
public sealed class PropYardTests
{
    public static TheoryData<string, float> Launches()
    {
        var data = new TheoryData<string, float>();
        foreach (var yard in new[] { "catapult", "arrows", "glove" })
            // The softest push tumbles onto the catapult with a leg flung up into its slip zone,
            // which by the pad's rule is a figure slipping off: no throw. From 0.3 it lands flat.
            foreach (float power in new[] { yard == "catapult" ? 0.3f : 0.2f, 0.6f, 1f })
                data.Add(yard, power);
        return data;
    }

    [Theory]
    [MemberData(nameof(Launches))]
    public void A_plain_launch_meets_the_yards_prop(string yard, float power)
    {
        try
        {
            var mode = StageYards.Open(yard, null, out var error);
            Assert.True(mode.HasValue, error);
            using var play = new LevelPlay(mode!.Value, 1);
            Assert.True(play.Opened);
            play.Data.Power = power;
            play.Level.StartButton(true);
            play.Level.StartButton(false);
            var chest = play.Level.temp_rb!;
            var pad = play.World.FindObjectOfType<bounce>();
            var glove = play.World.FindObjectOfType<BoxingGlove>();
            bool held = false, punched = false;
            int mostInLimbs = 0;
            float low = chest.Position.Y, rise = 0f;
            for (int i = 0; i < 600; i++)
            {
                play.Step();
                held |= pad?.Holding ?? false;
                punched |= (glove?.LastPunched ?? 0) > 0;
                low = MathF.Min(low, chest.Position.Y);
                rise = MathF.Max(rise, chest.Position.Y - low);
                if (yard == "arrows" && i % 10 == 0) mostInLimbs = Math.Max(mostInLimbs, ArrowsInLimbs(play.World));
            }
            switch (yard)
            {
                case "catapult":
                    Assert.True(held, "the figure comes down on the pad and is caught");
                    Assert.True(rise > 3f, $"the pad throws the figure: it rose {rise} m");
                    break;
                case "arrows":
                    Assert.True(mostInLimbs >= 1, "an arrow sticks in a limb");
                    break;
                case "glove":
                    Assert.True(punched, "the glove punches the figure");
                    Assert.True(rise > 2f, $"the punch knocks the figure up: it rose {rise} m");
                    break;
            }
            Assert.True(chest.Position.Y < 60f && chest.Position.X > -14f && chest.Position.X < 62f, $"the figure stays in the yard: {chest.Position}");
        }
        finally
        {
            StageLibrary.UseRoot(null);
        }
    }

    private static int ArrowsInLimbs(World world)
    {
        int n = 0;
        foreach (var p in world.FindObjectsOfType<Projectile>())
            if (p.connected && p.projectileType == Projectile.ProjectileType.Arrow && p.GetComponentInParent<hurtStick>() != null) n++;
        return n;
    }
}
