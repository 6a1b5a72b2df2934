/*
 * Turns one effect's live particles into quads in the shared geometry batch. Draw picks a single
 * texture for the effect, its sprite's art or the soft dot built once in the constructor, then
 * adds a turned square for each particle that has alpha and size left. It runs while the batch is
 * open: SceneRenderer calls it between Begin and End.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>Particle effects: one quad per live particle, facing the camera, sized, turned and coloured over its life.</summary>
public sealed class ParticleDrawer : IDisposable
{
    private readonly GeometryBatch _batch;
    private readonly ArtLibrary _art;

    public ParticleDrawer(GeometryBatch batch, ArtLibrary art, GraphicsDevice device)
    {
        _batch = batch;
        _art = art;
        SoftDot = MakeSoftDot(device, 32);
    }

    /// <summary>What a particle without a sprite looks like: a round dot with a soft edge.</summary>
    public Texture2D SoftDot { get; }

    public void Draw(ParticleEffect effect, in WorldView view)
    {
        var particles = effect.Particles;
        if (particles.Length == 0) return;
        var texture = SoftDot;
        if (effect.Sprite is { } sprite)
        {
            // One texture for the whole effect, at the size of its largest particles.
            float biggest = MathF.Max(effect.StartSizeMax, effect.StartSizeMax * effect.EndSizeMultiplier);
            // Covers growing and shrinking effects alike: StartSizeMax 2 with EndSizeMultiplier 3
            // gives 6 world units, with 0.5 it gives 2.
            float px = biggest * view.PixelsPerUnit(effect.Transform.Position.Z);
            texture = _art.Get(sprite.Name, px, px).Texture;
        }
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var color = effect.GetColor(p);
            if (color.A == 0) continue;
            float half = effect.GetSize(p) * 0.5f;
            if (half <= 0f) continue;
            var at = effect.GetWorldPosition(p);
            float r = MathHelper.ToRadians(p.Rotation);
            float c = MathF.Cos(r) * half, s = MathF.Sin(r) * half;
            // Half-width and half-height vectors of the turned square; at 90 degrees ax points up
            // and ay left. The corners go to Quad as top-left, top-right, bottom-left,
            // bottom-right.
            var ax = new Vector3(c, s, 0f);
            var ay = new Vector3(-s, c, 0f);
            _batch.Quad(texture, at - ax + ay, at + ax + ay, at - ax - ay, at + ax - ay, Vector2.Zero, Vector2.One, Colors.Premultiply(color));
        }
    }

    private static Texture2D MakeSoftDot(GraphicsDevice device, int size)
    {
        var data = new Color[size * size];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                // Opaque out to two thirds of the radius, then a linear fade to 0 at the rim; the
                // texture's corners, at d of about 1.41, clamp to 0.
                float a = Math.Clamp((1f - d) * 3f, 0f, 1f);
                data[y * size + x] = new Color(a, a, a, a); // premultiplied white
            }
        var t = new Texture2D(device, size, size) { Name = "particle-dot" };
        t.SetData(data);
        return t;
    }

    public void Dispose() => SoftDot.Dispose();
}
