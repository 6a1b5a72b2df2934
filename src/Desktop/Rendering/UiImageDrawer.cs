/*
 * Draws one interface image item into the shared geometry batch. Draw builds a ScreenQuad that
 * carries the item's place, turn and flips, then chooses a path: a partial radial fill, a plain
 * white quad when there is no sprite, nine slices, or a single textured quad. The paths lay out
 * their shapes in unit coordinates and let the ScreenQuad place them, so none handles rotation or
 * mirroring itself.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>Interface images: plain, nine-sliced, linear fills (already cut by the draw list) and radial fills.</summary>
public sealed class UiImageDrawer(GeometryBatch batch, ArtLibrary art)
{
    public void Draw(in UiDrawItem item)
    {
        var image = item.Image;
        if (image == null) return;
        var r = item.Rect;
        var quad = new ScreenQuad(r.X, r.Y, r.Width, r.Height, item.Pivot, item.Rotation, item.FlipX, item.FlipY);
        var color = Colors.Premultiply(item.Color);
        var sprite = image.Sprite;

        // Tested first, so a partial radial fill wins over slicing and its sprite is stretched
        // whole over the rect. At a fill of 1 the item falls through to the ordinary paths.
        if (item.FillMethod == FillMethod.Radial360 && item.FillAmount < 1f)
        {
            // Dividing by the uv size gives the size the whole art would have: a rect 50 wide
            // showing half the texture asks for art 100 wide.
            var texture = sprite == null ? batch.White : art.Get(sprite.Name, r.Width / item.Uv.Width, r.Height / item.Uv.Height).Texture;
            DrawRadial(texture, quad, item, color);
            return;
        }
        if (sprite == null)
        {
            Quad(batch.White, quad, 0f, 0f, 1f, 1f, new UiRect(0f, 0f, 1f, 1f), color);
            return;
        }
        if (image.Type == ImageType.Sliced && sprite.IsSliced)
        {
            DrawSliced(sprite, image.FillCenter, quad, item, color);
            return;
        }
        // Linear fills cut the rect and its uv alike; ask for the art at its uncut size.
        var t = art.Get(sprite.Name, r.Width / item.Uv.Width, r.Height / item.Uv.Height);
        Quad(t.Texture, quad, 0f, 0f, 1f, 1f, item.Uv, color);
    }

    private void Quad(Texture2D texture, in ScreenQuad quad, float u0, float v0, float u1, float v1, UiRect uv, Color color)
    {
        // The same fractions pick the corner on screen and the point inside uv: with uv.X 0.25 and
        // uv.Width 0.5, u0 = 0 samples 0.25 and u1 = 1 samples 0.75.
        batch.Quad(texture, quad.At(u0, v0), quad.At(u1, v0), quad.At(u0, v1), quad.At(u1, v1),
            new Vector2(uv.X + u0 * uv.Width, uv.Y + v0 * uv.Height),
            new Vector2(uv.X + u1 * uv.Width, uv.Y + v1 * uv.Height), color);
    }

    private void DrawSliced(Sprite sprite, bool fillCenter, in ScreenQuad quad, in UiDrawItem item, Color color)
    {
        var r = item.Rect;
        var artSize = art.SizeOf(sprite.Name) ?? sprite.Size;
        // The corners keep their size on screen: the art is wanted at the canvas scale.
        var t = art.Get(sprite.Name, artSize.X * item.Scale, artSize.Y * item.Scale);
        if (t.IsPlaceholder)
        {
            Quad(t.Texture, quad, 0f, 0f, 1f, 1f, new UiRect(0f, 0f, 1f, 1f), color);
            return;
        }
        var b = sprite.Border; // left, bottom, right, top in art units
        float left = b.X * item.Scale, right = b.Z * item.Scale, top = b.W * item.Scale, bottom = b.Y * item.Scale;
        // Borders wider than the rect share what room there is.
        if (left + right > r.Width && left + right > 0f) { float k = r.Width / (left + right); left *= k; right *= k; }
        // Both borders shrink by one factor and keep their ratio: 20 and 40 in a height of 30 give
        // k = 0.5, so 10 and 20.
        if (top + bottom > r.Height && top + bottom > 0f) { float k = r.Height / (top + bottom); top *= k; bottom *= k; }

        // Cut lines as fractions, on screen (xs, ys) and in the texture (us, vs), both top to
        // bottom. The texture cuts use the unscaled borders, so a squeezed corner still shows its
        // whole piece of art. A border of 16 in art 64 wide, at scale 2 in a rect 160 wide, cuts
        // at 0.2 on screen and 0.25 in the texture.
        Span<float> xs = [0f, left / r.Width, 1f - right / r.Width, 1f];
        Span<float> ys = [0f, top / r.Height, 1f - bottom / r.Height, 1f];
        Span<float> us = [0f, b.X / artSize.X, 1f - b.Z / artSize.X, 1f];
        Span<float> vs = [0f, b.W / artSize.Y, 1f - b.Y / artSize.Y, 1f];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                // Drops cells with no area, such as those of a zero border or the middle column
                // once the side borders fill the width.
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row]) continue;
                batch.Quad(t.Texture,
                    quad.At(xs[col], ys[row]), quad.At(xs[col + 1], ys[row]),
                    quad.At(xs[col], ys[row + 1]), quad.At(xs[col + 1], ys[row + 1]),
                    new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), color);
            }
    }

    private void DrawRadial(Texture2D texture, in ScreenQuad quad, in UiDrawItem item, Color color)
    {
        Span<Vector2> outline = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(item.FillAmount, item.FillOrigin, item.FillClockwise, outline);
        // Outline returns 0 for an empty fill, which leaves no triangle to draw.
        if (n < 2) return;
        var uv = item.Uv;
        // One vertex for the hub plus n for the outline, and n - 1 triangles. A counter-clockwise
        // quarter from the bottom has the points bottom middle, bottom-right corner and right
        // middle: 4 vertices, 6 indices.
        int first = batch.Reserve(texture, n + 1, (n - 1) * 3);
        for (int i = -1; i < n; i++)
        {
            // The fan's hub first, then the outline; outline points are y up, the quad's v is down.
            float u = i < 0 ? 0.5f : outline[i].X, v = i < 0 ? 0.5f : 1f - outline[i].Y;
            batch.SetVertex(first + 1 + i, quad.At(u, v), color, new Vector2(uv.X + u * uv.Width, uv.Y + v * uv.Height));
        }
        // The fan is not closed from the last point back to the first, which would cover the
        // unfilled part.
        for (int i = 0; i < n - 1; i++) batch.AddTriangle(first, first + 1 + i, first + 2 + i);
    }
}
