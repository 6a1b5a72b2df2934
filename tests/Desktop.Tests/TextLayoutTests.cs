/*
 * Tests TextLayout's wrapping, markup and handling of literal angle brackets against a real font.
 * Lines builds a text and joins the pieces of each line back into strings, and the tests then read
 * further details from the shared layout, which holds the latest build.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Desktop.Tests;

/// <summary>Text layout with the machine's real font (the same lookup the game uses).</summary>
public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// Without a font on the machine every test here fails with the locator's message.
    /// </summary>
    private readonly FontLibrary _fonts = new(FontLocator.Find() ?? throw new InvalidOperationException(FontLocator.MissingFontMessage()));
    private readonly TextLayout _layout = new();

    private string[] Lines(string text, float wrap = 0f, bool rich = true)
    {
        _layout.Build(text, _fonts, 32f, false, rich, wrap, 1f, text);
        return _layout.Lines.Select(l => string.Concat(Enumerable.Range(l.FirstPiece, l.PieceCount).Select(i => _layout.Pieces[i].Text))).ToArray();
    }

    [Fact]
    public void WordsWrapAtTheWidthAndBreaksAreKept()
    {
        // The wrap width is derived from a measured word, so the test holds for whichever font was
        // found.
        _layout.Build("wide", _fonts, 32f, false, false, 0f);
        float word = _layout.Size.X;
        // Room for two words a line (with the space between), not three.
        var lines = Lines("wide wide wide wide wide\nwide", wrap: word * 2.6f);
        Assert.Equal(["wide wide", "wide wide", "wide", "wide"], lines);
        Assert.All(_layout.Lines, l => Assert.True(l.Width <= word * 2.6f));
        Assert.Equal(4, _layout.Lines.Count);
        // Three advances lead to the fourth line, which adds only the font's own line height.
        Assert.Equal(3 * _layout.LineHeight + _fonts.Get(32f).LineHeight, _layout.Size.Y, 3);
    }

    [Fact]
    public void AWordLongerThanTheWidthStandsAloneRatherThanVanishing()
    {
        Assert.Equal(["a", "extraordinarily", "b"], Lines("a extraordinarily b", wrap: 40f));
    }

    [Fact]
    public void MarkupColoursAndBoldensWithoutBeingDrawn()
    {
        var lines = Lines("a <color=#ff8000>hot</color> <b>bold</b> c");
        Assert.Equal(["a hot bold c"], lines);
        var hot = _layout.Pieces.Single(p => p.Text == "hot");
        Assert.Equal(new Color(255, 128, 0), hot.Color);
        Assert.True(_layout.Pieces.Single(p => p.Text == "bold").Bold);
        // A null colour means the markup set none.
        Assert.All(_layout.Pieces.Where(p => p.Text != "hot" && p.Text != "bold"), p => Assert.Null(p.Color));
    }

    [Theory]
    [InlineData("1 < 2 and 3 > 2", true)]
    [InlineData("<color=nonsense>x</color>", true)]
    [InlineData("<b>plain</b>", false)]
    public void WhatIsNotMarkupIsText(string text, bool rich)
    {
        // An unreadable colour leaves its opening tag as text, but the closing tag is still
        // removed.
        var expected = text == "<color=nonsense>x</color>" ? "<color=nonsense>x" : text;
        Assert.Equal([expected], Lines(text, rich: rich));
    }

    public void Dispose() => _fonts.Dispose();
}
