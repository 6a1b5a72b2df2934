using SkiaSharp;
using Svg.Skia;

namespace Ragbones.Desktop;

/// <summary>An SVG parsed once: its picture and its natural size in its own units.</summary>
public sealed class VectorArt : IDisposable
{
    private readonly SKSvg _svg;

    private VectorArt(SKSvg svg, SKPicture picture)
    {
        _svg = svg;
        Picture = picture;
        var r = picture.CullRect;
        Width = r.Width;
        Height = r.Height;
    }

    public SKPicture Picture { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Parses SVG text; throws <see cref="InvalidDataException"/> with the reason when it is not a drawable SVG.</summary>
    public static VectorArt Parse(Stream svgText)
    {
        var svg = new SKSvg();
        try
        {
            SKPicture? picture;
            try { picture = svg.Load(svgText); }
            catch (Exception e) when (e is System.Xml.XmlException or FormatException or ArgumentException or InvalidOperationException or NullReferenceException)
            {
                throw new InvalidDataException(e.Message, e);
            }
            if (picture == null) throw new InvalidDataException("not an SVG document");
            var r = picture.CullRect;
            if (!(r.Width > 0 && r.Height > 0) || r.Width > 100_000 || r.Height > 100_000)
                throw new InvalidDataException($"its size {r.Width}x{r.Height} is not usable; give the root element a viewBox");
            return new VectorArt(svg, picture);
        }
        catch
        {
            svg.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Draws the art into a new RGBA buffer of the given size, premultiplied, as the sprite
    /// batch's default blending expects.
    /// </summary>
    public byte[] Rasterize(int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var r = Picture.CullRect;
            canvas.Scale(width / r.Width, height / r.Height);
            canvas.Translate(-r.Left, -r.Top);
            canvas.DrawPicture(Picture);
            canvas.Flush();
        }
        return bitmap.GetPixelSpan().ToArray();
    }

    public void Dispose() => _svg.Dispose();
}
