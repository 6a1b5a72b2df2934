/*
 * Tests guns at two levels. The stage tests open a level with one gun, push the rider off and
 * compare bulletsFired with the projectiles still alive, covering the first shot's window, limited
 * and unloaded guns, the end of the game and the live cap. The range tests leave the level out and
 * fly single projectiles in a headless world, where the hit, the sticking and the burst can be
 * timed in steps of 1/60 s.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>Guns in play: when they open fire, how long they keep at it, and what their arrows and missiles do.</summary>
public sealed class GunTests
{
    /// <summary>
    /// A bullets value of -1 means no limit. An unloaded gun still goes through its shots but
    /// builds no projectile.
    /// </summary>
    private static object GunAt(float x, string kind = "arrow", int bullets = -1, bool loaded = true, float delay = 0.5f) => new
    {
        prefab = "gun",
        name = "gun",
        position = new[] { x, 0f },
        @params = new { projectile = kind, numberOfBullets = bullets, loaded, delayBetweenShots = delay },
    };

    [Theory]
    [InlineData("arrow", -1, true, -1)]
    [InlineData("arrow", 3, true, 3)]
    [InlineData("arrow", -1, false, -1)]
    [InlineData("missile", -1, true, -1)]
    public void A_gun_opens_fire_after_the_jump_and_fires_its_rounds(string kind, int bullets, bool loaded, int expectedShots)
    {
        using var stages = new TestStages();
        using var play = PropStage.Open(stages, PropStage.Json(0f, 3f, GunAt(8f, kind, bullets: bullets, loaded: loaded)));
        var gun = play.World.FindObjectOfType<Gun>()!;
        // The rider stands untouched for two seconds, so a gun that started its clock when the
        // stage opened, and not at the jump, would be caught by the zero below.
        play.StepSeconds(2f);
        Assert.Equal(0, gun.bulletsFired);
        PropStage.PushOff(play, 0.3f);
        // Stops 0.05 s short of the earliest first shot. The next wait ends 0.05 s after the
        // latest one, so exactly one shot must fall between the two checks.
        play.StepSeconds(Gun.FirstShotMin - 0.05f);
        Assert.Equal(0, gun.bulletsFired);
        play.StepSeconds(Gun.FirstShotMax - Gun.FirstShotMin + 0.1f);
        Assert.Equal(1, gun.bulletsFired);
        // With 0.5 s between shots, 4 s holds about eight more after the first, so asking for at
        // least 8 leaves room for one to fall just outside.
        play.StepSeconds(4f);
        int live = CountProjectiles(play);
        if (!loaded)
        {
            // It turns after the figure, shot by shot, but has nothing to fire.
            Assert.True(gun.bulletsFired >= 8);
            Assert.Equal(0, live);
        }
        else if (expectedShots < 0)
        {
            Assert.True(gun.bulletsFired >= 8, $"an unlimited gun keeps firing: {gun.bulletsFired}");
            Assert.InRange(live, 1, Gun.MaxLiveProjectiles);
            // Over: no more shots.
            play.Data.GameOver = true;
            // One step lets the gun see GameOver before the count is taken; the two seconds after
            // that must add nothing.
            play.Step();
            int fired = gun.bulletsFired;
            play.StepSeconds(2f);
            Assert.Equal(fired, gun.bulletsFired);
        }
        else
        {
            Assert.Equal(expectedShots, gun.bulletsFired);
            // Shots that missed have flown out of the stage and been cleared.
            Assert.InRange(live, 0, expectedShots);
        }
    }

    /// <summary>
    /// Walks down from the world's roots, so projectiles are found wherever they are parented, and
    /// counts only those active in the hierarchy.
    /// </summary>
    private static int CountProjectiles(LevelPlay play)
    {
        var all = new List<Projectile>();
        foreach (var root in play.World.Roots) root.GetComponentsInChildren(all, includeInactive: false);
        return all.Count(p => p.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_fast_gun_never_keeps_more_than_its_cap_of_projectiles()
    {
        using var stages = new TestStages();
        using var play = PropStage.Open(stages, PropStage.Json(0f, 3f, GunAt(8f, delay: Gun.MinShotDelay)));
        var gun = play.World.FindObjectOfType<Gun>()!;
        PropStage.PushOff(play, 0.2f);
        int most = 0;
        // Eight seconds of 60 steps. The count is taken after every step because a breach of the
        // cap might last a single step and be gone by the end.
        for (int i = 0; i < 60 * 8; i++)
        {
            play.Step();
            most = Math.Max(most, CountProjectiles(play));
        }
        // Shows that the cap was really put to the test: a gun that had fired fewer rounds than
        // the cap would pass the range check without proving anything.
        Assert.True(gun.bulletsFired > Gun.MaxLiveProjectiles + 5, $"fired {gun.bulletsFired}");
        Assert.InRange(most, 1, Gun.MaxLiveProjectiles);
    }

    // A weightless crate moving steadily, and a projectile flying into it.
    private static (HeadlessHost host, Rigidbody target, Projectile shot) Range(Projectile.ProjectileType kind)
    {
        var host = new HeadlessHost(new World(7));
        var target = host.World.CreateObject("limb", new Vector3(3f, 0f, 0f)).AddComponent<Rigidbody>(b => { b.GravityScale = 0f; b.Mass = 1f; });
        target.GameObject.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.4f, 1.2f));
        var shot = ProjectileBuilder.Build(host.World, kind);
        shot.Transform.Rotation = -90f; // pointing along +x
        shot.body!.IsKinematic = false;
        // The bodies take one step first and get their velocities after it, so the flight begins
        // with both already in the simulation.
        host.Step();
        target.Velocity = new Vector2(0f, 2f);
        shot.body.Velocity = new Vector2(15f, 0f);
        return (host, target, shot);
    }

    [Fact]
    public void An_arrow_sticks_in_a_moving_limb_and_moves_with_it()
    {
        var (host, target, arrow) = Range(Projectile.ProjectileType.Arrow);
        for (int i = 0; i < 60 && !arrow.connected; i++) host.Step();
        Assert.True(arrow.connected);
        Assert.False(arrow.boxCollider!.Enabled);
        // Measured in the limb's own frame, so the limb's travel and turning cancel out and only
        // sliding of the arrow within it would change the value.
        var offset = target.GetLocalPoint(arrow.Transform.Position2);
        Assert.True(target.Velocity.X > 0f, "the hit knocks the limb");
        for (int i = 0; i < 60; i++) host.Step();
        var now = target.GetLocalPoint(arrow.Transform.Position2);
        Assert.True(Vector2.Distance(offset, now) < 0.01f, $"the arrow slid in the limb from {offset} to {now}");
        // The limb started at height 0 moving up at 2 m/s, so over a second of flight should take
        // it well past 1 m unless the arrow held it back.
        Assert.True(target.Position.Y > 1f, "the limb went on moving, carrying the arrow");
    }

    [Fact]
    public void A_missile_bursts_pushing_bodies_away_from_the_impact_and_is_gone_a_second_later()
    {
        var (host, target, missile) = Range(Projectile.ProjectileType.misslie);
        // A bystander above and before the impact: pushed back and up, away from it, wherever the stage sits.
        var bystander = host.World.CreateObject("bystander", new Vector3(1f, 2f, 0f)).AddComponent<Rigidbody>(b => { b.GravityScale = 0f; b.Mass = 1f; });
        bystander.GameObject.AddComponent<CircleCollider>(c => c.Radius = 0.2f);
        host.Step();
        for (int i = 0; i < 60 && !missile.connected; i++) host.Step();
        Assert.True(missile.connected);
        host.Step();
        // The crate is hit near x = 3 and the bystander is at (1, 2), so away from the impact
        // means negative x and positive y.
        Assert.True(bystander.Velocity.X < -0.3f && bystander.Velocity.Y > 0.3f, $"pushed away from the impact: {bystander.Velocity}");
        // With the step above, this makes 51 steps after the hit, or 0.85 s, when the missile must
        // still exist. Another 15 bring it to 66 steps, or 1.1 s, when it must be gone.
        for (int i = 0; i < 50; i++) host.Step();
        Assert.False(missile.GameObject.IsDestroyed);
        for (int i = 0; i < 15; i++) host.Step();
        Assert.True(missile.GameObject.IsDestroyed);
        _ = target;
    }

    [Fact]
    public void Two_arrows_meeting_head_on_break_instead_of_each_sticking_in_the_other()
    {
        var host = new HeadlessHost(new World(9));
        Projectile Shot(float x, float rotation, float vx)
        {
            var p = ProjectileBuilder.Build(host.World, Projectile.ProjectileType.Arrow);
            p.Transform.Position = new Vector3(x, 0f, 0f);
            p.Transform.Rotation = rotation;
            p.body!.IsKinematic = false;
            return p;
        }
        // The arrows start 2 m apart and point at each other. Closing at 40 m/s they meet after
        // about 0.05 s, or 3 steps, so the 30 steps below are ample.
        var a = Shot(-1f, -90f, 20f);
        var b = Shot(1f, 90f, -20f);
        host.Step();
        a.body!.Velocity = new Vector2(20f, 0f);
        b.body!.Velocity = new Vector2(-20f, 0f);
        for (int i = 0; i < 30; i++) host.Step();
        // One destroyed arrow is enough to pass; if both had stuck, each in the other, neither
        // would be destroyed.
        Assert.True(a.GameObject.IsDestroyed || b.GameObject.IsDestroyed, "the arrows met");
    }
}
