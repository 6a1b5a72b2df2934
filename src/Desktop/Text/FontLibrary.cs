using FontStashSharp;

namespace Ragbones.Desktop;

/// <summary>
/// The game's two faces, rasterised on demand by FontStashSharp. Sizes are rounded to whole
/// pixels so a scaling canvas does not fill the glyph atlas with near-identical sizes.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly FontSystem _regular;
    private readonly FontSystem _bold;

    public FontLibrary(FontFiles files)
    {
        Files = files;
        var settings = new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 };
        _regular = new FontSystem(settings);
        _regular.AddFont(File.ReadAllBytes(files.Regular));
        if (files.Bold == files.Regular) _bold = _regular;
        else
        {
            _bold = new FontSystem(settings);
            _bold.AddFont(File.ReadAllBytes(files.Bold));
        }
    }

    public FontFiles Files { get; }

    public SpriteFontBase Get(float pixelSize, bool bold = false)
    {
        float size = MathF.Max(4f, MathF.Round(pixelSize));
        return (bold ? _bold : _regular).GetFont(size);
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
    }
}
