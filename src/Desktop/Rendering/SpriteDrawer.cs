using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>World sprites: tint, flips, nine-slice and tiled draw modes and scrolling texture offsets.</summary>
public sealed class SpriteDrawer(GeometryBatch batch, ArtLibrary art, PoseSource poses)
{
    public void Draw(SpriteRenderer renderer, in WorldView view)
    {
        var sprite = renderer.Sprite;
        if (sprite == null) return;
        var size = renderer.Size;
        if (size.X == 0f || size.Y == 0f) return;
        var m = poses.WorldMatrix(renderer.Transform);
        var scale = renderer.Transform.LossyScale;
        float ppu = view.PixelsPerUnit(m.Translation.Z);
        if (ppu <= 0f) return;
        float pxW = MathF.Abs(size.X * scale.X) * ppu, pxH = MathF.Abs(size.Y * scale.Y) * ppu;
        var color = Colors.Premultiply(renderer.Color);

        // The quad in local space around the pivot; flips mirror it about the pivot.
        var pivot = sprite.Pivot;
        float left = -pivot.X * size.X, bottom = -pivot.Y * size.Y;
        var local = new LocalQuad(m, left, bottom, size.X, size.Y, renderer.FlipX, renderer.FlipY);

        switch (renderer.DrawMode)
        {
            case SpriteDrawMode.Sliced when sprite.IsSliced:
                DrawSliced(sprite, local, size, ppu * MathF.Abs(scale.Y), color);
                return;
            case SpriteDrawMode.Tiled:
            {
                var tile = sprite.Size;
                if (tile.X <= 0f || tile.Y <= 0f) tile = size;
                var t = art.Get(sprite.Name, MathF.Abs(tile.X * scale.X) * ppu, MathF.Abs(tile.Y * scale.Y) * ppu);
                DrawTiled(t.Texture, local, size, tile, renderer.TextureOffset, color);
                return;
            }
            default:
            {
                var t = art.Get(sprite.Name, pxW, pxH);
                if (renderer.TextureOffset != Vector2.Zero) DrawTiled(t.Texture, local, size, size, renderer.TextureOffset, color);
                else local.Draw(batch, t.Texture, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, color);
                return;
            }
        }
    }

    private void DrawSliced(Sprite sprite, in LocalQuad quad, Vector2 size, float pixelsPerUnit, Color color)
    {
        var artSize = art.SizeOf(sprite.Name) ?? sprite.Size;
        // The art's own units per world unit, taken from the sprite's natural size.
        float unitsPerWorld = sprite.Size.Y > 0f ? artSize.Y / sprite.Size.Y : 1f;
        var t = art.Get(sprite.Name, artSize.X / unitsPerWorld * pixelsPerUnit, artSize.Y / unitsPerWorld * pixelsPerUnit);
        if (t.IsPlaceholder) { quad.Draw(batch, t.Texture, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, color); return; }
        var b = sprite.Border; // left, bottom, right, top, art units
        float l = b.X / unitsPerWorld / size.X, r = b.Z / unitsPerWorld / size.X;
        float bo = b.Y / unitsPerWorld / size.Y, to = b.W / unitsPerWorld / size.Y;
        if (l + r > 1f) { float k = 1f / (l + r); l *= k; r *= k; }
        if (bo + to > 1f) { float k = 1f / (bo + to); bo *= k; to *= k; }
        // Fractions of the quad, bottom to top, and of the texture, top to bottom.
        Span<float> xs = [0f, l, 1f - r, 1f];
        Span<float> ys = [0f, bo, 1f - to, 1f];
        Span<float> us = [0f, b.X / artSize.X, 1f - b.Z / artSize.X, 1f];
        Span<float> vs = [1f, 1f - b.Y / artSize.Y, b.W / artSize.Y, 0f];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                if (xs[col + 1] > xs[col] && ys[row + 1] > ys[row])
                    quad.Draw(batch, t.Texture, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row + 1], us[col + 1], vs[row], color);
    }

    /// <summary>Repeats the texture over the quad in tiles of <paramref name="tile"/> world units, shifted by <paramref name="offset"/> tiles.</summary>
    private void DrawTiled(Texture2D texture, in LocalQuad quad, Vector2 size, Vector2 tile, Vector2 offset, Color color)
    {
        float tx = tile.X / size.X, ty = tile.Y / size.Y; // tile size as a fraction of the quad
        float ox = offset.X - MathF.Floor(offset.X), oy = offset.Y - MathF.Floor(offset.Y);
        // A runaway size (a sky a thousand tiles wide) must not become a million quads.
        if (1f / tx * (1f / ty) > 4096f) { quad.Draw(batch, texture, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, color); return; }
        for (float y0 = -oy * ty; y0 < 1f; y0 += ty)
        {
            float ya = MathF.Max(0f, y0), yb = MathF.Min(1f, y0 + ty);
            if (yb <= ya) continue;
            float va = 1f - (yb - y0) / ty, vb = 1f - (ya - y0) / ty;
            for (float x0 = -ox * tx; x0 < 1f; x0 += tx)
            {
                float xa = MathF.Max(0f, x0), xb = MathF.Min(1f, x0 + tx);
                if (xb <= xa) continue;
                quad.Draw(batch, texture, xa, ya, xb, yb, (xa - x0) / tx, va, (xb - x0) / tx, vb, color);
            }
        }
    }

    /// <summary>A local rectangle under a world matrix; draws sub-rectangles given as fractions (x right, y up).</summary>
    private readonly struct LocalQuad
    {
        private readonly Vector3 _origin, _axisX, _axisY;

        public LocalQuad(Matrix world, float left, float bottom, float width, float height, bool flipX, bool flipY)
        {
            if (flipX) { left = -left; width = -width; }
            if (flipY) { bottom = -bottom; height = -height; }
            _origin = Vector3.Transform(new Vector3(left, bottom, 0f), world);
            _axisX = Vector3.TransformNormal(new Vector3(width, 0f, 0f), world);
            _axisY = Vector3.TransformNormal(new Vector3(0f, height, 0f), world);
        }

        private Vector3 At(float x, float y) => _origin + _axisX * x + _axisY * y;

        /// <param name="u0">Texture coordinates of the sub-rectangle's top-left (u0, v0) and bottom-right (u1, v1).</param>
        public void Draw(GeometryBatch batch, Texture2D texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color) =>
            batch.Quad(texture, At(x0, y1), At(x1, y1), At(x0, y0), At(x1, y0), new Vector2(u0, v0), new Vector2(u1, v1), color);
    }
}
