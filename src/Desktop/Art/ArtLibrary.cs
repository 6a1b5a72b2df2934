using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>A texture of one piece of art at one size, and how its pixels map to the art's own units.</summary>
public readonly record struct ArtTexture(Texture2D Texture, Vector2 ArtSize, float PixelsPerUnit, bool IsPlaceholder);

/// <summary>
/// The game's SVG art as textures. Each file is parsed once; it is rasterised at the size it
/// is drawn, rounded up to a quarter-octave step, so drawing is always crisp and a size tween
/// makes only a handful of textures. Art that is missing or does not parse is logged once
/// with its file and drawn as a visible placeholder; it never stops the game.
/// </summary>
public sealed class ArtLibrary : IDisposable
{
    public const int MaxTextureSize = 4096;
    private const int StepsPerOctave = 4;

    private readonly GraphicsDevice _device;
    private readonly ArtSource _source;
    private readonly Dictionary<string, List<(int Step, ArtTexture Texture)>> _sizes = new(StringComparer.Ordinal);
    private Texture2D? _placeholder;

    public ArtLibrary(GraphicsDevice device, ArtSource source)
    {
        _device = device;
        _source = source;
    }

    public ArtSource Source => _source;
    public int TextureCount { get; private set; }
    /// <summary>Time spent turning art into textures so far, for the start-up breakdown.</summary>
    public TimeSpan RasterTime => Stopwatch.GetElapsedTime(0, _rasterTicks);
    private long _rasterTicks;

    /// <summary>The natural size of the art in its own units (its viewBox), or null when it cannot be read.</summary>
    public Vector2? SizeOf(string name)
    {
        var art = _source.Get(name);
        return art == null ? null : new Vector2(art.Width, art.Height);
    }

    /// <summary>The texture to draw <paramref name="name"/> with at <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/> screen pixels.</summary>
    public ArtTexture Get(string name, float pixelWidth, float pixelHeight)
    {
        var art = _source.Get(name);
        if (art == null) return new ArtTexture(Placeholder(), new Vector2(Placeholder().Width), 1f, true);

        float needed = MathF.Max(MathF.Abs(pixelWidth) / art.Width, MathF.Abs(pixelHeight) / art.Height);
        int step = Bucket(needed);
        if (!_sizes.TryGetValue(name, out var sizes)) _sizes[name] = sizes = new List<(int, ArtTexture)>(2);
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i].Step == step) return sizes[i].Texture;

        long began = Stopwatch.GetTimestamp();
        var made = Rasterize(name, art, step);
        _rasterTicks += Stopwatch.GetTimestamp() - began;
        sizes.Add((step, made));
        return made;
    }

    /// <summary>Quarter-octave step at or above the scale, capped so no side passes the texture limit.</summary>
    internal static int Bucket(float scale)
    {
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        return (int)MathF.Ceiling(MathF.Log2(scale) * StepsPerOctave - 1e-4f);
    }

    internal static float ScaleOf(int step) => MathF.Pow(2f, step / (float)StepsPerOctave);

    private ArtTexture Rasterize(string name, VectorArt art, int step)
    {
        float scale = ScaleOf(step);
        float limit = MaxTextureSize / MathF.Max(art.Width, art.Height);
        if (scale > limit) scale = limit;
        int w = Math.Clamp((int)MathF.Ceiling(art.Width * scale), 1, MaxTextureSize);
        int h = Math.Clamp((int)MathF.Ceiling(art.Height * scale), 1, MaxTextureSize);
        try
        {
            var pixels = art.Rasterize(w, h);
            var texture = new Texture2D(_device, w, h, false, SurfaceFormat.Color) { Name = $"{name}@{w}x{h}" };
            texture.SetData(pixels);
            TextureCount++;
            return new ArtTexture(texture, new Vector2(art.Width, art.Height), w / art.Width, false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"Art '{name}' ({_source.PathOf(name)}) could not be drawn at {w}x{h}: {ex.Message}");
            return new ArtTexture(Placeholder(), new Vector2(art.Width, art.Height), Placeholder().Width / art.Width, true);
        }
    }

    /// <summary>Magenta and black squares: impossible to mistake for real art.</summary>
    private Texture2D Placeholder()
    {
        if (_placeholder != null) return _placeholder;
        const int size = 16;
        var data = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                data[y * size + x] = ((x / 4 + y / 4) & 1) == 0 ? new Color(255, 0, 255) : Color.Black;
        _placeholder = new Texture2D(_device, size, size) { Name = "art-placeholder" };
        _placeholder.SetData(data);
        return _placeholder;
    }

    public void Dispose()
    {
        foreach (var sizes in _sizes.Values)
            foreach (var (_, t) in sizes)
                if (!t.IsPlaceholder) t.Texture.Dispose();
        _sizes.Clear();
        _placeholder?.Dispose();
    }
}
