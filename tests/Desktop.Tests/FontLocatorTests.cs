/*
 * Checks how a regular and a bold font file are chosen, with the font query and the file-exists
 * check both passed in as delegates, so the outcome does not depend on the fonts installed on the
 * machine.
 */
namespace Ragbones.Desktop.Tests;

public class FontLocatorTests
{
    private static readonly Func<string, bool> Nothing = _ => false;

    [Fact]
    public void FontconfigsAnswerComesFirst()
    {
        // The first common paths exist as well, so only precedence can make the /fc pair win.
        var files = new HashSet<string> { "/fc/Regular.ttf", "/fc/Bold.ttf", FontLocator.RegularPaths[0], FontLocator.BoldPaths[0] };
        var found = FontLocator.Find(p => p.Contains("bold") ? "/fc/Bold.ttf" : "/fc/Regular.ttf", files.Contains);
        Assert.Equal(new FontFiles("/fc/Regular.ttf", "/fc/Bold.ttf"), found);
    }

    [Theory]
    [InlineData("/fc/fallback.pcf.gz")] // fontconfig's fallback can be a bitmap font the rasteriser cannot read
    [InlineData("/fc/missing.ttf")]     // a stale cache names a file that is gone
    [InlineData(null)]                  // fc-match missing or failing
    public void AnUnusableAnswerFallsBackToTheCommonPaths(string? answer)
    {
        // The .pcf.gz file is in the set, so that case is refused for its format and not for being
        // absent. Regular then lands on index 1 and bold on index 2, each list searched
        // separately.
        var files = new HashSet<string> { "/fc/fallback.pcf.gz", FontLocator.RegularPaths[1], FontLocator.BoldPaths[2] };
        var found = FontLocator.Find(_ => answer, files.Contains);
        Assert.Equal(new FontFiles(FontLocator.RegularPaths[1], FontLocator.BoldPaths[2]), found);
    }

    [Fact]
    public void OneFaceServesForBothWhenTheOtherIsMissing()
    {
        // The one existing file is a regular path, so it fills both slots.
        var found = FontLocator.Find(_ => null, p => p == FontLocator.RegularPaths[0]);
        Assert.Equal(new FontFiles(FontLocator.RegularPaths[0], FontLocator.RegularPaths[0]), found);
    }

    [Fact]
    public void NoFontAnywhereIsNullAndTheMessageSaysWhatToInstall()
    {
        Assert.Null(FontLocator.Find(_ => "/nowhere/x.ttf", Nothing));
        var message = FontLocator.MissingFontMessage();
        Assert.Contains("fonts-dejavu-core", message);
        Assert.Contains("DejaVu Sans", message);
        Assert.Contains(FontLocator.RegularPaths[0], message);
    }
}
