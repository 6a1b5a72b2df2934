using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// Text in the world: rasterised at the size it covers on screen, laid out in font pixels and
/// carried into the world by the object's matrix (one font pixel = line height ÷ font line height).
/// </summary>
public sealed class WorldTextDrawer(GeometryBatch batch, FontLibrary fonts, PoseSource poses)
{
    private readonly Dictionary<WorldText, Cached> _layouts = new(ReferenceEqualityComparer.Instance);

    public void Draw(WorldText text, in WorldView view)
    {
        var m = poses.WorldMatrix(text.Transform);
        var scale = text.Transform.LossyScale;
        float ppu = view.PixelsPerUnit(m.Translation.Z);
        float lineWorld = text.FontSize * MathF.Abs(scale.Y);
        // The font's line is about 1.16 em for the faces we use; a slightly larger raster is no harm.
        float em = MathF.Round(Math.Clamp(lineWorld * ppu / 1.15f, 6f, 256f));
        if (lineWorld <= 0f || ppu <= 0f) return;

        if (!_layouts.TryGetValue(text, out var c)) _layouts[text] = c = new Cached();
        if (!ReferenceEquals(c.Content, text.Text) || c.Em != em || c.Spacing != text.LineSpacing)
        {
            c.Content = text.Text; c.Em = em; c.Spacing = text.LineSpacing;
            c.Layout.Build(text.Text, fonts, em, false, false, 0f, text.LineSpacing, text.Text);
        }
        var layout = c.Layout;
        var font = fonts.Get(em);
        float unit = text.FontSize / font.LineHeight; // world units (before scale) per font pixel
        float align = text.Alignment switch { WorldTextAlignment.Left => 0f, WorldTextAlignment.Right => 1f, _ => 0.5f };
        float top = layout.Size.Y * 0.5f;
        var color = Colors.Premultiply(text.Color);
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            // Font pixels run right and down; the world runs right and up.
            batch.TextTransform = Matrix.CreateTranslation(-line.Width * align, -top + l * layout.LineHeight, 0f)
                * Matrix.CreateScale(unit, -unit, 1f) * m;
            for (int p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = layout.Pieces[p];
                if (piece.Text != null) font.DrawText(batch, piece.Text, new Vector2(piece.X, 0f), color);
            }
        }
        batch.TextTransform = Matrix.Identity;
    }

    /// <summary>Forgets layouts of texts that are gone.</summary>
    public void Sweep()
    {
        foreach (var (text, _) in _layouts)
            if (text.IsDestroyed) _layouts.Remove(text);
    }

    private sealed class Cached
    {
        public readonly TextLayout Layout = new();
        public string? Content;
        public float Em, Spacing;
    }
}
