using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// Line drawings: one strip along the points with mitred joins, its width and colour running
/// from the first point to the last, an optional texture stretched along it.
/// </summary>
public sealed class LineDrawer(GeometryBatch batch, ArtLibrary art)
{
    // A join sharper than this gets a shorter mitre, so a hairpin does not spike.
    private const float MaxMiter = 3f;
    private Vector3[] _points = new Vector3[64];
    private float[] _along = new float[64];

    public void Draw(LineRenderer line, in WorldView view)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        bool loop = line.Loop && n > 2;
        int count = loop ? n + 1 : n;
        if (_points.Length < count) { _points = new Vector3[count * 2]; _along = new float[count * 2]; }
        float total = 0f;
        for (int i = 0; i < count; i++)
        {
            _points[i] = line.GetWorldPosition(i % n);
            if (i > 0) total += Vector2.Distance(Xy(_points[i - 1]), Xy(_points[i]));
            _along[i] = total;
        }
        if (total <= 0f) return;

        var texture = batch.White;
        if (line.Sprite is { } sprite)
        {
            float ppu = view.PixelsPerUnit(_points[0].Z);
            texture = art.Get(sprite.Name, total * ppu, MathF.Max(line.StartWidth, line.EndWidth) * ppu).Texture;
        }

        int first = batch.Reserve(texture, count * 2, (count - 1) * 6);
        for (int i = 0; i < count; i++)
        {
            float f = _along[i] / total;
            float half = line.WidthAt(f) * 0.5f;
            var normal = JoinNormal(i, count, loop, out float miter);
            var offset = new Vector3(normal * (half * miter), 0f);
            var color = Colors.Premultiply(line.ColorAt(f));
            batch.SetVertex(first + i * 2, _points[i] + offset, color, new Vector2(f, 0f));
            batch.SetVertex(first + i * 2 + 1, _points[i] - offset, color, new Vector2(f, 1f));
        }
        for (int i = 0; i < count - 1; i++)
        {
            int a = first + i * 2;
            batch.AddTriangle(a, a + 1, a + 2);
            batch.AddTriangle(a + 1, a + 3, a + 2);
        }
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>The left-hand normal at a point (the average of its two segments') and how far to push along it.</summary>
    private Vector2 JoinNormal(int i, int count, bool loop, out float miter)
    {
        miter = 1f;
        Vector2? before = i > 0 ? Direction(i - 1, i) : loop ? Direction(count - 2, count - 1) : null;
        Vector2? after = i < count - 1 ? Direction(i, i + 1) : loop ? Direction(0, 1) : null;
        var d = (before, after) switch
        {
            ({ } b, { } a) => b + a,
            ({ } b, null) => b,
            (null, { } a) => a,
            _ => Vector2.UnitX,
        };
        if (d.LengthSquared() < 1e-12f) d = after ?? before ?? Vector2.UnitX; // a full reversal
        d.Normalize();
        var normal = new Vector2(-d.Y, d.X);
        if (before is { } seg)
        {
            float cos = Vector2.Dot(normal, new Vector2(-seg.Y, seg.X));
            miter = cos > 1f / MaxMiter ? 1f / cos : MaxMiter;
        }
        return normal;
    }

    private Vector2 Direction(int from, int to)
    {
        var d = Xy(_points[to]) - Xy(_points[from]);
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector2.Zero;
    }
}
