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
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private Texture2D? _placeholder;

    public ArtLibrary(GraphicsDevice device, string root)
    {
        _device = device;
        Root = root;
    }

    /// <summary>The art folder, <c>Content/Art</c> beside the executable.</summary>
    public string Root { get; }

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Content", "Art");

    public int TextureCount { get; private set; }
    public int FailureCount { get; private set; }

    public string PathOf(string name) => Path.Combine(Root, name + ".svg");

    /// <summary>The natural size of the art in its own units (its viewBox), or null when it cannot be read.</summary>
    public Vector2? SizeOf(string name)
    {
        var e = Find(name);
        return e.Art == null ? null : new Vector2(e.Art.Width, e.Art.Height);
    }

    /// <summary>The texture to draw <paramref name="name"/> with at <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/> screen pixels.</summary>
    public ArtTexture Get(string name, float pixelWidth, float pixelHeight)
    {
        var e = Find(name);
        if (e.Art == null) return new ArtTexture(Placeholder(), new Vector2(Placeholder().Width), 1f, true);

        float needed = MathF.Max(MathF.Abs(pixelWidth) / e.Art.Width, MathF.Abs(pixelHeight) / e.Art.Height);
        int step = Bucket(needed);
        var sizes = e.Sizes;
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i].Step == step) return sizes[i].Texture;

        var made = Rasterize(name, e.Art, step);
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
            Log.Error($"Art '{name}' ({PathOf(name)}) could not be drawn at {w}x{h}: {ex.Message}");
            FailureCount++;
            return new ArtTexture(Placeholder(), new Vector2(art.Width, art.Height), Placeholder().Width / art.Width, true);
        }
    }

    private Entry Find(string name)
    {
        if (_entries.TryGetValue(name, out var e)) return e;
        e = new Entry(Load(name));
        _entries[name] = e;
        return e;
    }

    private VectorArt? Load(string name)
    {
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            Log.Error($"Art '{name}' is not a name under the art folder {Root}; drawing a placeholder.");
            FailureCount++;
            return null;
        }
        var path = PathOf(name);
        try
        {
            using var stream = File.OpenRead(path);
            return VectorArt.Parse(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            var reason = ex is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : ex.Message;
            Log.Error($"Art '{name}' could not be read from {path}: {reason}; drawing a placeholder.");
            FailureCount++;
            return null;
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
        foreach (var e in _entries.Values)
        {
            foreach (var (_, t) in e.Sizes)
                if (!t.IsPlaceholder) t.Texture.Dispose();
            e.Art?.Dispose();
        }
        _entries.Clear();
        _placeholder?.Dispose();
    }

    private sealed class Entry(VectorArt? art)
    {
        public VectorArt? Art { get; } = art;
        public List<(int Step, ArtTexture Texture)> Sizes { get; } = new(2);
    }
}
