/*
 * Draws interface labels from cached layouts keyed by the Text object itself. Draw rebuilds a
 * label's layout only when its content, size, wrap width or style has changed, then places the
 * pieces by alignment and sends them to the batch under an optional flip and turn. Each draw
 * stamps the entry with the current frame number. EndFrame advances that number and periodically
 * drops entries with old stamps, so it has to run once per frame.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// Interface labels: laid out with the real font (wrapping, markup, alignment) once per change
/// of what the layout depends on, then drawn from the cached layout every frame.
/// </summary>
public sealed class UiTextDrawer(GeometryBatch batch, FontLibrary fonts)
{
    private readonly Dictionary<Text, Cached> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _stale = new();
    private int _frame;

    public void Draw(in UiDrawItem item)
    {
        var text = item.Text;
        if (text == null) return;
        var r = item.Rect;
        // At least 1, while a new Cached starts with Size 0, so a label's first draw fails the
        // comparison below and builds its layout.
        float size = MathF.Max(1f, MathF.Round(item.FontSize));
        float wrap = text.Wrap ? r.Width : 0f;
        if (!_layouts.TryGetValue(text, out var c)) _layouts[text] = c = new Cached();
        // Content is compared by reference, so the check costs the same for any length; an equal
        // but newly made string just causes a rebuild.
        if (!ReferenceEquals(c.Content, text.Content) || c.Size != size || c.Wrap != wrap || c.Bold != text.Bold
            || c.Rich != text.RichText || c.Spacing != text.LineSpacing)
        {
            c.Content = text.Content; c.Size = size; c.Wrap = wrap; c.Bold = text.Bold; c.Rich = text.RichText; c.Spacing = text.LineSpacing;
            c.Layout.Build(text.Content, fonts, size, text.Bold, text.RichText, wrap, text.LineSpacing, text.Content);
        }
        c.LastFrame = _frame;

        var layout = c.Layout;
        float h = text.Alignment.Horizontal(), v = text.Alignment.Vertical();
        // Alignment is a share of the free space: a 20 px layout in a 40 px rect with v = 0.5
        // starts 10 px down.
        float top = r.Y + (r.Height - layout.Size.Y) * v;
        batch.TextTransform = item.Rotation == 0f && !item.FlipX && !item.FlipY ? Matrix.Identity : TurnAbout(item);
        var baseColor = Colors.Premultiply(item.Color);
        var regular = fonts.Get(size, false);
        var strong = fonts.Get(size, true);
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            float left = r.X + (r.Width - line.Width) * h;
            float y = top + l * layout.LineHeight;
            for (int p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = layout.Pieces[p];
                if (piece.Text == null) continue;
                // A markup colour is multiplied by white carrying the item's alpha, so fading the
                // label fades its coloured words too.
                var color = piece.Color is Color own
                    ? Colors.Premultiply(Colors.Multiply(own, new Color((byte)255, (byte)255, (byte)255, item.Color.A)))
                    : baseColor;
                // Whole pixels keep small text sharp.
                var at = new Vector2(MathF.Round(left + piece.X), MathF.Round(y));
                (piece.Bold ? strong : regular).DrawText(batch, piece.Text, at, color);
            }
        }
        batch.TextTransform = Matrix.Identity;
    }

    private static Matrix TurnAbout(in UiDrawItem item)
    {
        var p = new Vector3(item.Pivot, 0f);
        var r = item.Rect;
        var m = Matrix.Identity;
        if (item.FlipX) m *= Matrix.CreateTranslation(-(r.X + r.Width * 0.5f), 0f, 0f) * Matrix.CreateScale(-1f, 1f, 1f) * Matrix.CreateTranslation(r.X + r.Width * 0.5f, 0f, 0f);
        if (item.FlipY) m *= Matrix.CreateTranslation(0f, -(r.Y + r.Height * 0.5f), 0f) * Matrix.CreateScale(1f, -1f, 1f) * Matrix.CreateTranslation(0f, r.Y + r.Height * 0.5f, 0f);
        // Matrices apply left to right: flips about the rect's centre first, then the turn about
        // the pivot.
        return m * Matrix.CreateTranslation(-p) * Matrix.CreateRotationZ(-MathHelper.ToRadians(item.Rotation)) * Matrix.CreateTranslation(p);
    }

    /// <summary>Once a frame, after drawing: forgets the layouts of labels that were not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        // A label last drawn in frame 10 survives the sweep at 300 (age 290) and goes at 600.
        if (_frame % 300 != 0) return;
        _stale.Clear();
        foreach (var (text, c) in _layouts)
            if (_frame - c.LastFrame > 300) _stale.Add(text);
        foreach (var t in _stale) _layouts.Remove(t);
    }

    private sealed class Cached
    {
        public readonly TextLayout Layout = new();
        public string? Content;
        public float Size, Wrap, Spacing;
        public bool Bold, Rich;
        public int LastFrame;
    }
}
