/*
 * Turns a string into positioned, styled pieces grouped into lines, for both measuring and
 * drawing. Build walks the text once, consuming tags, holding spaces back until a word follows,
 * and wrapping before a word that would not fit. Add appends or extends pieces and EndLine closes
 * the current line over the pieces added since the last one. Results stay in the instance's lists
 * until the next Build overwrites them, so a caller that keeps a layout needs its own TextLayout.
 */
using System.Globalization;
using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Ragbones.Desktop;

/// <summary>One run of same-styled text on a line, placed from the line's left edge.</summary>
public struct TextPiece
{
    /// <summary>
    /// Start and Length index the whole string given to Build, markup included, not the line.
    /// </summary>
    public int Start;
    public int Length;
    public float X;
    public float Width;
    public bool Bold;
    /// <summary>Colour from markup; null for the text's own colour.</summary>
    public Color? Color;
    /// <summary>The characters, made once when the layout is built for drawing.</summary>
    public string? Text;
}

/// <summary>
/// Pieces of a line are consecutive in the shared list; an empty line has a PieceCount of 0.
/// </summary>
public readonly record struct TextLine(int FirstPiece, int PieceCount, float Width);

/// <summary>
/// Breaks text into lines of styled pieces for one font size: word wrapping at a width,
/// explicit line breaks, and the markup the interface uses (&lt;color=#rrggbb[aa]&gt;,
/// &lt;b&gt;, and their closing tags; &lt;i&gt; and &lt;size&gt; are accepted and ignored).
/// The lists are reused, so laying out again allocates only the piece strings.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextPiece> _pieces = new();
    private readonly List<TextLine> _lines = new();
    private readonly StringBuilder _scratch = new();
    /// <summary>
    /// Colours to return to at each closing colour tag; a null entry stands for the text's own
    /// colour.
    /// </summary>
    private readonly List<Color?> _colorStack = new();

    public IReadOnlyList<TextPiece> Pieces => _pieces;
    public IReadOnlyList<TextLine> Lines => _lines;
    /// <summary>Distance between line tops, pixels.</summary>
    public float LineHeight { get; private set; }
    /// <summary>Widest line by the height of all lines (the last one at full font height).</summary>
    public Vector2 Size { get; private set; }

    /// <summary>
    /// A wrapWidth of 0 or less turns wrapping off. When source is given it must hold the same
    /// characters as text, because the pieces are cut from it by index.
    /// </summary>
    public void Build(ReadOnlySpan<char> text, FontLibrary fonts, float fontSize, bool bold, bool richText, float wrapWidth,
        float lineSpacing = 1f, string? source = null)
    {
        _pieces.Clear();
        _lines.Clear();
        _colorStack.Clear();
        var regular = fonts.Get(fontSize, false);
        var strong = fonts.Get(fontSize, true);
        float fontHeight = regular.LineHeight;
        // Taken from the regular face even for bold text, so mixed lines keep an even pitch; a
        // spacing of 0 or less counts as 1.
        LineHeight = fontHeight * (lineSpacing > 0f ? lineSpacing : 1f);

        int boldDepth = 0;
        Color? color = null;
        float lineWidth = 0f;   // up to the end of the last word on the line
        float pendingSpace = 0f; // spaces after it, counted only if another word follows
        int pendingStart = -1, pendingLength = 0;
        bool pendingBold = false;
        Color? pendingColor = null;
        int lineFirst = 0;

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (richText && ch == '<' && TryTag(text, i, ref boldDepth, ref color, out int tagEnd))
            {
                i = tagEnd;
                continue;
            }
            if (ch == '\n')
            {
                // Spaces before the break are left out of the line's width, which keeps right and
                // centre alignment true to the visible text. Text ending in a line break gets one
                // more, empty line.
                EndLine(ref lineFirst, lineWidth);
                lineWidth = 0f;
                pendingSpace = 0f; pendingStart = -1;
                i++;
                continue;
            }
            bool isBold = bold || boldDepth > 0;
            var font = isBold ? strong : regular;
            if (ch == ' ' || ch == '\t')
            {
                int s = i;
                while (i < text.Length && (text[i] == ' ' || text[i] == '\t')) i++;
                if (pendingStart < 0) { pendingStart = s; pendingLength = 0; pendingBold = isBold; pendingColor = color; }
                pendingLength += i - s;
                // A tab is counted as one space wide.
                pendingSpace += SpaceWidth(font) * (i - s);
                continue;
            }
            // A word also ends where a valid tag begins, so the main loop can apply the tag before
            // measuring what follows. A '<' that starts no tag stays part of the word.
            int start = i;
            while (i < text.Length && text[i] is not (' ' or '\t' or '\n') && !(richText && text[i] == '<' && LooksLikeTag(text, i))) i++;
            if (i == start) i++; // a lone '<' that is not a tag
            var word = text[start..i];
            float w = Measure(font, word);
            // With a wrap width of 100, a line of 60, a space of 5 and a word of 40, 105 is too
            // wide and the word starts a new line. The lineWidth test keeps a word wider than the
            // limit whole on its own line instead of first ending an empty one.
            if (wrapWidth > 0f && lineWidth > 0f && lineWidth + pendingSpace + w > wrapWidth)
            {
                EndLine(ref lineFirst, lineWidth);
                lineWidth = 0f;
                pendingSpace = 0f; pendingStart = -1;
            }
            // Spaces become a piece only between words; at the start of a line they are dropped,
            // so the first word sits at X 0.
            if (pendingStart >= 0 && lineWidth > 0f)
                Add(pendingStart, pendingLength, lineWidth, pendingSpace, pendingBold, pendingColor);
            if (pendingStart >= 0 && lineWidth > 0f) lineWidth += pendingSpace;
            pendingSpace = 0f; pendingStart = -1;
            Add(start, i - start, lineWidth, w, isBold, color);
            lineWidth += w;
        }
        // Runs for empty text too, so there is at least one line and the height is never below one
        // font height.
        EndLine(ref lineFirst, lineWidth);

        // Without a source, as when only measuring, Text stays null and no strings are made.
        if (source != null)
            for (int p = 0; p < _pieces.Count; p++)
            {
                var piece = _pieces[p];
                piece.Text = source.Substring(piece.Start, piece.Length);
                // TextPiece is a struct, so the changed copy has to be stored back.
                _pieces[p] = piece;
            }

        float widest = 0f;
        foreach (var line in _lines) widest = MathF.Max(widest, line.Width);
        // With a font height of 16 and spacing 1.5, three lines take 2 × 24 + 16 = 64 px.
        Size = new Vector2(widest, _lines.Count == 0 ? 0f : (_lines.Count - 1) * LineHeight + fontHeight);
    }

    private void Add(int start, int length, float x, float width, bool bold, Color? color)
    {
        // Merge with the previous piece of the same style on this line, so a sentence is one draw.
        int lineFirst = _lines.Count == 0 ? 0 : _lines[^1].FirstPiece + _lines[^1].PieceCount;
        // Only pieces past the last finished line qualify, so a merge never reaches back across a
        // line break.
        if (_pieces.Count > lineFirst)
        {
            var last = _pieces[^1];
            // The ranges must also touch in the source; a tag between two words leaves a gap, and
            // one range across it would draw the tag's characters.
            if (last.Bold == bold && last.Color == color && last.Start + last.Length == start)
            {
                last.Length += length;
                // Measured from the piece's own left edge to the new right edge: X 10 extended by
                // a part at 45 of width 30 gives 65.
                last.Width = x + width - last.X;
                _pieces[^1] = last;
                return;
            }
        }
        _pieces.Add(new TextPiece
        {
            Start = start, Length = length, X = x, Width = width, Bold = bold, Color = color,
        });
    }

    private void EndLine(ref int lineFirst, float width)
    {
        _lines.Add(new TextLine(lineFirst, _pieces.Count - lineFirst, width));
        lineFirst = _pieces.Count;
    }

    private float Measure(SpriteFontBase font, ReadOnlySpan<char> text)
    {
        _scratch.Clear().Append(text);
        return font.MeasureString(_scratch).X;
    }

    /// <summary>
    /// Kept across Build calls and keyed by font object, so each face and size is measured once.
    /// </summary>
    private readonly Dictionary<SpriteFontBase, float> _spaces = new(ReferenceEqualityComparer.Instance);

    private float SpaceWidth(SpriteFontBase font)
    {
        if (_spaces.TryGetValue(font, out float w)) return w;
        // Measured between two letters: a space alone can measure as nothing.
        w = font.MeasureString("n n").X - font.MeasureString("nn").X;
        _spaces[font] = w;
        return w;
    }

    /// <summary>
    /// Tests for a tag with throwaway state and no stack, so looking ahead changes neither the bold
    /// depth nor the colours.
    /// </summary>
    private static bool LooksLikeTag(ReadOnlySpan<char> text, int at)
    {
        int dummyBold = 0;
        Color? dummyColor = null;
        return TryParseTag(text, at, ref dummyBold, ref dummyColor, null, out _);
    }

    private bool TryTag(ReadOnlySpan<char> text, int at, ref int boldDepth, ref Color? color, out int end) =>
        TryParseTag(text, at, ref boldDepth, ref color, _colorStack, out end);

    /// <summary>
    /// Only a true result makes end meaningful; it then points just past the '&gt;'. For
    /// "&lt;b&gt;" at 10, close is 2, the tag is "b" and end is 13.
    /// </summary>
    private static bool TryParseTag(ReadOnlySpan<char> text, int at, ref int boldDepth, ref Color? color, List<Color?>? stack, out int end)
    {
        end = at;
        int close = text[at..].IndexOf('>');
        if (close < 0) return false;
        var tag = text.Slice(at + 1, close - 1);
        end = at + close + 1;
        if (tag is "b") { boldDepth++; return true; }
        // Stopping at 0 keeps a stray closing tag from cancelling a later opening one.
        if (tag is "/b") { boldDepth = Math.Max(0, boldDepth - 1); return true; }
        if (tag is "i" or "/i" or "/size") return true;
        if (tag.StartsWith("size=")) return true;
        if (tag is "/color")
        {
            if (stack != null)
            {
                // Returns to the enclosing colour, or to the text's own when nothing was opened.
                color = stack.Count > 0 ? stack[^1] : null;
                if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
            }
            return true;
        }
        // An unreadable colour makes the whole tag ordinary text, so it shows up on screen.
        if (tag.StartsWith("color=") && TryColor(tag[6..], out var c))
        {
            if (stack != null) { stack.Add(color); color = c; }
            return true;
        }
        return false;
    }

    internal static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        // The length check keeps a lone quote from being sliced as if it were a pair.
        if (value.Length > 1 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (value.Length == 0) return false;
        if (value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            // Six digits get full alpha: 336699 becomes 336699FF, then splits into red 33, green
            // 66, blue 99, alpha FF.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        // Names match in lower case only; "green" gives Lime, the full-strength green, since
        // Color.Green is darker.
        Color? named = value switch
        {
            "white" => Color.White, "black" => Color.Black, "red" => Color.Red, "green" => Color.Lime,
            "blue" => Color.Blue, "yellow" => Color.Yellow, "orange" => Color.Orange, "grey" or "gray" => Color.Gray,
            _ => null,
        };
        if (named == null) return false;
        color = named.Value;
        return true;
    }
}
