using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>Measures interface text with the fonts it is drawn with, so layout and best fit match the screen.</summary>
public sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    private readonly TextLayout _layout = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold, bool richText, float wrapWidth)
    {
        if (text.IsEmpty || fontSize <= 0f) return Vector2.Zero;
        _layout.Build(text, fonts, fontSize, bold, richText, wrapWidth);
        return _layout.Size;
    }
}
