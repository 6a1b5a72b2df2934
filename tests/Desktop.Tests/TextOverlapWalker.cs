using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// Reads a laid-out interface the way the player sees it: every label's lines measured with the
/// game's real font and placed as the text drawer places them, then compared with every graphic
/// drawn over them. A picture covers only where its art has ink (a glow ring's hollow middle
/// covers nothing); a panel or a colour fill covers its whole rectangle, however translucent.
/// Labels under a full-screen layer (a dim, a page) are out of play and not read.
/// </summary>
public sealed class TextOverlapWalker(FontLibrary fonts, ArtSource art)
{
    /// <summary>Overlaps thinner than this, in screen pixels, are anti-aliasing, not a covered letter.</summary>
    public const float Slack = 1.5f;

    private readonly TextLayout _layout = new();
    private readonly Dictionary<string, (byte[] Alpha, int Size)?> _alpha = new(StringComparer.Ordinal);

    public List<string> Walk(World world)
    {
        var items = new List<UiDrawItem>();
        world.Ui.CollectDrawList(items);
        var screen = new UiRect(0, 0, world.ScreenSize.X, world.ScreenSize.Y);
        int floor = 0;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Kind == UiDrawKind.Image && Covers(items[i].Rect, screen)) floor = i;

        var findings = new List<string>();
        // Text in the world is drawn before every widget: any widget over it covers it, unless a
        // full-screen layer has taken the world out of play.
        if (!(items.Count > 0 && items[floor].Kind == UiDrawKind.Image && Covers(items[floor].Rect, screen)))
            foreach (var (sign, line) in WorldLines(world))
            {
                if (!Overlap(line, screen)) continue;
                for (int j = 0; j < items.Count; j++)
                {
                    var above = items[j];
                    if (!Covered(line, above, default)) continue;
                    findings.Add($"{Name(sign)} \"{Short(sign.Text)}\" (in the world) lies under {Name(above.Graphic)} ({(above.Kind == UiDrawKind.Text ? "text" : above.Image?.Sprite?.Name ?? "fill")})");
                    break;
                }
            }
        for (int i = floor; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind != UiDrawKind.Text || item.Text is not { } text || item.Rotation != 0f) continue;
            var lines = Lines(item);
            foreach (var line in lines)
            {
                bool scrolled = item.HasClip && !Inside(line, item.Clip);
                if (!scrolled && !Inside(line, screen))
                    findings.Add($"{Name(text)} \"{Short(text.Content)}\" runs off the screen at {Describe(line)}");
            }
            // In a scrolling list only what shows through the viewport can be covered.
            if (item.HasClip) lines = lines.Select(l => l.Intersect(item.Clip)).Where(l => !l.IsEmpty).ToList();
            for (int j = i + 1; j < items.Count; j++)
            {
                var above = items[j];
                if (above.Graphic.Transform.IsChildOf(text.Transform)) continue;
                if (above.Kind == UiDrawKind.Image && Covers(above.Rect, screen)) break; // a new layer: out of play below it
                foreach (var line in lines)
                {
                    if (!Covered(line, above, item)) continue;
                    findings.Add($"{Name(text)} \"{Short(text.Content)}\" lies under {Name(above.Graphic)} ({(above.Kind == UiDrawKind.Text ? "text \"" + Short(above.Text!.Content) + "\"" : above.Image?.Sprite?.Name ?? "fill")})");
                    break;
                }
            }
        }
        return findings;
    }

    /// <summary>Screen rectangles of the lines of every world text the main camera sees, placed as the world text drawer places them.</summary>
    private List<(WorldText Sign, UiRect Line)> WorldLines(World world)
    {
        var found = new List<(WorldText, UiRect)>();
        var camera = world.Rendering.MainCamera;
        if (camera == null) return found;
        foreach (var sign in world.FindObjectsOfType<WorldText>())
        {
            if (!sign.IsActiveAndEnabled || sign.Text.Length == 0 || sign.Color.A == 0) continue;
            const float Em = 64f;
            _layout.Build(sign.Text, fonts, Em, false, false, 0f, sign.LineSpacing);
            float unit = sign.FontSize / fonts.Get(Em).LineHeight;
            var scale = sign.Transform.LossyScale;
            float align = sign.Alignment switch { WorldTextAlignment.Left => 0f, WorldTextAlignment.Right => 1f, _ => 0.5f };
            var p = sign.Transform.Position;
            float top = _layout.Size.Y * 0.5f;
            for (int l = 0; l < _layout.Lines.Count; l++)
            {
                var line = _layout.Lines[l];
                float x0 = -line.Width * align, y0 = -top + l * _layout.LineHeight + 0.16f * Em;
                float x1 = x0 + line.Width, y1 = y0 + 0.76f * Em;
                var a = camera.WorldToScreenPoint(new Vector3(p.X + x0 * unit * scale.X, p.Y - y0 * unit * scale.Y, p.Z));
                var b = camera.WorldToScreenPoint(new Vector3(p.X + x1 * unit * scale.X, p.Y - y1 * unit * scale.Y, p.Z));
                found.Add((sign, UiRect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)))));
            }
        }
        return found;
    }

    /// <summary>The ink band of each line: the line's own width, from cap height to baseline, where the text drawer puts it.</summary>
    public List<UiRect> Lines(in UiDrawItem item)
    {
        var text = item.Text!;
        var r = item.Rect;
        float size = MathF.Max(1f, MathF.Round(item.FontSize));
        float wrap = text.Wrap ? r.Width : 0f;
        _layout.Build(text.Content, fonts, size, text.Bold, text.RichText, wrap, text.LineSpacing);
        float h = text.Alignment.Horizontal(), v = text.Alignment.Vertical();
        float top = r.Y + (r.Height - _layout.Size.Y) * v;
        var lines = new List<UiRect>();
        for (int l = 0; l < _layout.Lines.Count; l++)
        {
            var line = _layout.Lines[l];
            if (line.Width <= 0f) continue;
            float left = r.X + (r.Width - line.Width) * h;
            float y = top + l * _layout.LineHeight;
            lines.Add(new UiRect(left, y + 0.16f * size, line.Width, 0.76f * size));
        }
        return lines;
    }

    private bool Covered(UiRect line, in UiDrawItem above, in UiDrawItem under)
    {
        if (above.HasClip && !above.Clip.Overlaps(line)) return false;
        if (above.Kind == UiDrawKind.Text)
        {
            if (above.Rotation != 0f) return Overlap(line, above.Rect);
            foreach (var other in Lines(above))
                if (Overlap(line, other)) return true;
            return false;
        }
        if (!Overlap(line, above.Rect)) return false;
        var sprite = above.Image?.Sprite;
        if (sprite == null || sprite.IsSliced || above.Rotation != 0f) return true;
        return Ink(sprite.Name, line, above);
    }

    /// <summary>Whether the art has ink anywhere the line and the picture meet (alpha sampled on a grid).</summary>
    private bool Ink(string name, UiRect line, in UiDrawItem item)
    {
        var map = AlphaOf(name);
        if (map == null) return true;
        var (alpha, n) = map.Value;
        var r = item.Rect;
        float x0 = MathF.Max(line.X, r.X), x1 = MathF.Min(line.XMax, r.XMax);
        float y0 = MathF.Max(line.Y, r.Y), y1 = MathF.Min(line.YMax, r.YMax);
        const int Steps = 8;
        for (int a = 0; a <= Steps; a++)
            for (int b = 0; b <= Steps; b++)
            {
                float px = x0 + (x1 - x0) * a / Steps, py = y0 + (y1 - y0) * b / Steps;
                float u = (px - r.X) / r.Width, w = (py - r.Y) / r.Height;
                if (item.FlipX) u = 1f - u;
                if (item.FlipY) w = 1f - w;
                u = item.Uv.X + u * item.Uv.Width;
                w = item.Uv.Y + w * item.Uv.Height;
                int tx = Math.Clamp((int)(u * n), 0, n - 1), ty = Math.Clamp((int)(w * n), 0, n - 1);
                if (alpha[ty * n + tx] / 255f * (item.Color.A / 255f) > 0.2f) return true;
            }
        return false;
    }

    private (byte[] Alpha, int Size)? AlphaOf(string name)
    {
        if (_alpha.TryGetValue(name, out var map)) return map;
        var vector = art.Get(name);
        if (vector == null) return _alpha[name] = null;
        const int N = 64;
        var rgba = vector.Rasterize(N, N);
        var a = new byte[N * N];
        for (int i = 0; i < a.Length; i++) a[i] = rgba[i * 4 + 3];
        return _alpha[name] = (a, N);
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > Slack;

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    private static bool Covers(UiRect r, UiRect screen) =>
        r.X <= screen.X + 1f && r.Y <= screen.Y + 1f && r.XMax >= screen.XMax - 1f && r.YMax >= screen.YMax - 1f;

    private static string Describe(UiRect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    private static string Short(string s)
    {
        s = s.Replace('\n', ' ');
        return s.Length <= 40 ? s : s[..37] + "...";
    }

    public static string Name(Component c)
    {
        var parts = new List<string>();
        for (var t = c.Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
