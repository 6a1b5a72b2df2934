/*
 * Estimates the size of a text block in one pass: each character adds a fixed advance to the
 * current word, spaces move words into the current line, and the widest line and the line count
 * give the result.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Font-free estimate: every character is 0.55 em wide (0.6 bold), lines are 1.2 em, and
/// wrapping breaks at spaces. Good enough for headless layout; the host replaces it.
/// </summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    public static readonly ApproxTextMeasurer Instance = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold, bool richText, float wrapWidth)
    {
        if (text.IsEmpty || fontSize <= 0f) return Vector2.Zero;
        float advance = fontSize * (bold ? 0.6f : 0.55f);
        float lineHeight = fontSize * 1.2f;
        float widest = 0f, line = 0f, word = 0f;
        int lines = 1;
        bool inTag = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (richText)
            {
                if (inTag) { if (ch == '>') inTag = false; continue; }
                // A '<' with no '>' after it counts as an ordinary character.
                if (ch == '<' && text[(i + 1)..].IndexOf('>') >= 0) { inTag = true; continue; }
            }
            if (ch == '\n')
            {
                widest = MathF.Max(widest, line + word);
                line = word = 0f;
                lines++;
                continue;
            }
            if (ch == ' ')
            {
                line += word + advance;
                word = 0f;
                continue;
            }
            word += advance;
            // Breaks only where a space came before, so an overlong word stays whole. With advance
            // 11 and wrapWidth 50, "aaa bbb" breaks at the first b (44 + 11 > 50), leaving 33
            // without the trailing space.
            if (wrapWidth > 0f && line > 0f && line + word > wrapWidth)
            {
                widest = MathF.Max(widest, line - advance);
                line = 0f;
                lines++;
            }
        }
        widest = MathF.Max(widest, line + word);
        return new Vector2(widest, lines * lineHeight);
    }
}
