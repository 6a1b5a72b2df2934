using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// One pane of a glass beam. Broken by a curled figure, it bursts into a few small shards that
/// tumble away and are swept up after a few seconds. However much glass breaks at once, only so
/// many shards are alive in a world: past that, the oldest go first.
/// </summary>
public sealed class GlassPane : Component, IShatterable
{
    public const int ShardsPerPane = 4;
    public const int MaxLiveShards = 24;
    public const float ShardLife = 3f;
    private const float ShardMass = 0.05f;

    public bool broken;

    private static readonly ConditionalWeakTable<World, Queue<GameObject>> LiveShards = new();

    /// <summary>Shards of broken glass still in <paramref name="world"/>.</summary>
    public static int Live(World world)
    {
        if (!LiveShards.TryGetValue(world, out var live)) return 0;
        Prune(live);
        return live.Count;
    }

    public void Shatter()
    {
        if (broken) return;
        broken = true;
        var pane = GameObject;
        var collider = GetComponent<BoxCollider>();
        var size = collider?.Size ?? new Vector2(0.5f, 0.4f);
        var scale = Transform.LossyScale;
        size = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y));
        var body = GetComponent<Rigidbody>();
        var carried = body != null && !body.IsDestroyed ? body.Velocity : Vector2.Zero;
        var centre = Transform.Position2;
        float turn = Transform.Rotation;

        var live = LiveShards.GetOrCreateValue(World);
        Prune(live);
        var shardSize = new Vector2(size.X / 2f, size.Y / 2f);
        for (int i = 0; i < ShardsPerPane; i++)
        {
            while (live.Count >= MaxLiveShards) World.Destroy(live.Dequeue());
            // The four quarters of the pane, each flung out from the middle a little.
            float sx = (i & 1) == 0 ? -1f : 1f, sy = (i & 2) == 0 ? -1f : 1f;
            var at = centre + new Vector2(sx * shardSize.X / 2f, sy * shardSize.Y / 2f);
            var shard = World.CreateObject(pane.Name + " shard " + i);
            shard.Tag = "Glass";
            shard.Transform.Position = new Vector3(at, 0f);
            shard.Transform.Rotation = turn + sx * sy * 12f;
            shard.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = HazardArt.Glass;
                r.Size = shardSize;
                r.OrderInLayer = HazardArt.FrontOrder;
            });
            shard.AddComponent<Rigidbody>(b =>
            {
                b.UseAutoMass = false;
                b.Mass = ShardMass;
                b.Interpolation = true;
                b.Velocity = carried + new Vector2(sx * 1.5f, 1f + sy * 0.5f);
                b.AngularVelocity = sx * 240f;
            });
            shard.AddComponent<BoxCollider>(c => c.Size = shardSize * 0.8f);
            World.Destroy(shard, ShardLife);
            live.Enqueue(shard);
        }
        World.Destroy(pane);
    }

    private static void Prune(Queue<GameObject> live)
    {
        while (live.Count > 0 && (live.Peek() == null || live.Peek().IsDestroyed)) live.Dequeue();
    }
}
