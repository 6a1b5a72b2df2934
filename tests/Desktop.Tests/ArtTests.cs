/*
 * Checks how art files on disk become pictures, and what is logged when one cannot. Most tests
 * write small SVG files into a temporary folder, open an ArtSource on it, ask for pictures by name
 * and then read the errors caught by a log sink. The test framework builds a new instance for each
 * case, so the folder, the sink and the error list are never shared between cases. Two tests
 * differ: one checks the size steps of ArtLibrary alone, the other reads the art folder beside the
 * built host.
 */
using Ragbones.Engine;

namespace Ragbones.Desktop.Tests;

public sealed class ArtTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ragbones-art-").FullName;
    private readonly List<string> _errors = new();
    /// <summary>
    /// Held in a field so that Dispose can remove the very delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public ArtTests()
    {
        // The log is shared by the whole process, so errors that don't mention this case's folder
        // are ignored. The lock is there because preloading may log from worker threads.
        _sink = (level, message) => { if (level == LogLevel.Error && message.Contains(_root)) lock (_errors) _errors.Add(message); };
        Log.AddSink(_sink);
    }

    private void Write(string name, string text)
    {
        var path = Path.Combine(_root, name + ".svg");
        // Names such as "props/box" contain a folder, which must exist before the file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void AGoodFileIsParsedOnceWithItsViewBoxSize()
    {
        Write("props/box", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 40 20'><rect width='40' height='20' fill='#c80'/></svg>");
        using var source = new ArtSource(_root);
        var art = source.Get("props/box");
        Assert.NotNull(art);
        Assert.Equal((40f, 20f), (art.Width, art.Height));
        Assert.Same(art, source.Get("props/box"));
        var pixels = art.Rasterize(8, 4);
        Assert.Equal(8 * 4 * 4, pixels.Length);
        // Four bytes a pixel, eight pixels a row: row 2, column 4 starts at byte (2 * 8 + 4) * 4 =
        // 80, and its alpha is byte 83.
        Assert.Equal(255, pixels[(2 * 8 + 4) * 4 + 3]); // opaque in the middle
        Assert.Empty(_errors);
    }

    [Fact]
    public void PreloadedArtIsParsedOnceAheadOfUseAndABrokenFileIsStillLoggedOnce()
    {
        for (int i = 0; i < 40; i++)
            Write($"props/box{i}", $"<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 {i + 1} 20'><rect width='{i + 1}' height='20'/></svg>");
        Write("props/broken", "<svg xmlns='http://www.w3.org/2000/svg'><rect");
        using var source = new ArtSource(_root);
        source.Preload();
        // Asked for while the workers may still be at it: the asker parses it or waits for it, never twice.
        var first = source.Get("props/box7");
        Assert.NotNull(first);
        // box7 was written with a viewBox width of 7 + 1.
        Assert.Equal(8f, first.Width);
        Assert.Same(first, source.Get("props/box7"));
        Assert.Null(source.Get("props/broken"));
        // The using disposes the source again at the end, so a second Dispose must be harmless,
        // and FailureCount must stay readable after the first.
        source.Dispose();
        var line = Assert.Single(_errors);
        Assert.Contains("Art 'props/broken'", line);
        Assert.Equal(1, source.FailureCount);
    }

    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><rect", "broken")]
    [InlineData("not svg at all", "text")]
    [InlineData("<html><body/></html>", "page")]
    public void AFileThatDoesNotParseIsLoggedOnceByNameAndFile(string text, string name)
    {
        Write(name, text);
        using var source = new ArtSource(_root);
        Assert.Null(source.Get(name));
        // The second request must remember the failure: parsing again would log a second line and
        // break the Single check below.
        Assert.Null(source.Get(name));
        var line = Assert.Single(_errors);
        Assert.Contains($"Art '{name}'", line);
        Assert.Contains(Path.Combine(_root, name + ".svg"), line);
        Assert.Equal(1, source.FailureCount);
    }

    [Theory]
    [InlineData("missing/thing", "does not exist")]
    [InlineData("../outside", "not a name under the art folder")]
    public void MissingOrEscapingNamesAreRefused(string name, string reason)
    {
        using var source = new ArtSource(_root);
        Assert.Null(source.Get(name));
        Assert.Contains(reason, Assert.Single(_errors));
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(1.01f, 1)]
    [InlineData(0.5f, -4)]
    [InlineData(3f, 7)]
    public void SizesRoundUpToQuarterOctaves(float scale, int step)
    {
        Assert.Equal(step, ArtLibrary.Bucket(scale));
        float s = ArtLibrary.ScaleOf(step);
        // A quarter octave is a factor of 2^(1/4), about 1.189, hence the upper bound. For 3, step
        // 6 gives 2.83, too small, so step 7 is taken, giving 3.36. The lower bound leaves room
        // for float rounding.
        Assert.True(s >= scale * 0.9999f && s < scale * 1.19f, $"{s} for {scale}");
    }

    [Fact]
    public void EveryShippedPictureParses()
    {
        // The game's own art, as copied beside the host: a broken file is caught here, not on screen.
        var root = Path.Combine(Path.GetDirectoryName(DesktopHost.HostPath)!, "Content", "Art");
        var files = Directory.GetFiles(root, "*.svg", SearchOption.AllDirectories);
        // Without a known file to find, an empty folder would pass the loop below without checking
        // anything.
        Assert.Contains(files, f => f.EndsWith(Path.Combine("showcase", "crate.svg")));
        using var source = new ArtSource(root);
        foreach (var file in files)
        {
            // Turns a path into the name Get expects: showcase/crate.svg becomes "showcase/crate",
            // with forward slashes on Windows too.
            var name = Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/');
            Assert.True(source.Get(name) != null, $"{file} does not parse");
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Directory.Delete(_root, true);
    }
}
