using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Measures text for layout and best fit. The desktop host installs one backed by its real
/// fonts (<see cref="UiSystem.TextMeasurer"/>); headless worlds use <see cref="ApproxTextMeasurer"/>.
/// Sizes are in the same unit as <paramref name="fontSize"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <param name="wrapWidth">Greatest line width; zero or less for no wrapping.</param>
    /// <param name="richText">Markup tags such as &lt;color=#fff&gt; take no room.</param>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold, bool richText, float wrapWidth);
}
