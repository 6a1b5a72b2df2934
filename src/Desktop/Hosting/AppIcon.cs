using Microsoft.Xna.Framework;
using Ragbones.Engine;
using SkiaSharp;

namespace Ragbones.Desktop;

/// <summary>
/// The game's icon, one SVG shipped beside the executable: the window's icon at run time, and
/// the PNGs an install puts into the desktop's icon theme, all drawn by the art's own rasteriser.
/// </summary>
public static class AppIcon
{
    /// <summary>The icon's name in the icon theme; the desktop entry's <c>Icon=</c> names it.</summary>
    public const string Name = "ragbones";

    /// <summary>The folder of the published game holding the icon and the desktop entry.</summary>
    public const string InstallFolder = "Install";

    /// <summary>The sizes the icon theme gets as PNG, for desktops that do not draw SVG icons.</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Large enough for a dock or a task switcher, which scale it down themselves.</summary>
    public const int WindowIconSize = 128;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, InstallFolder, Name + ".svg");

    public static VectorArt Load(string path)
    {
        using var stream = File.OpenRead(path);
        return VectorArt.Parse(stream);
    }

    /// <summary>The icon as straight (not premultiplied) RGBA, the way window systems take icons.</summary>
    public static byte[] RenderStraightRgba(VectorArt art, int size)
    {
        var pixels = art.Rasterize(size, size);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a == 0 || a == 255) continue;
            for (int c = 0; c < 3; c++)
                pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
        }
        return pixels;
    }

    /// <summary>Writes the icon as a square PNG, beside and renamed so no half file is left behind.</summary>
    public static void WritePng(VectorArt art, int size, string path)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var image = SKImage.FromPixelCopy(info, art.Rasterize(size, size));
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var partial = path + ".partial";
        using (var stream = File.Create(partial))
            data.SaveTo(stream);
        File.Move(partial, path, overwrite: true);
    }

    /// <summary>
    /// Gives the window the game's icon in place of the framework's. Without the file or the
    /// window system's support the window keeps its default icon; that is logged, never fatal.
    /// </summary>
    public static void SetWindowIcon(GameWindow window) => SetWindowIcon(window.Handle, DefaultPath);

    internal static bool SetWindowIcon(IntPtr sdlWindow, string path) => SetWindowIcon(sdlWindow, RenderWindowIcon(path));

    /// <summary>
    /// The window icon's pixels, or null (logged) when the file cannot be read. Safe on any
    /// thread, so the start can draw it while the window opens and set it once it is up.
    /// </summary>
    public static byte[]? RenderWindowIcon(string path)
    {
        try
        {
            using var art = Load(path);
            return RenderStraightRgba(art, WindowIconSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            var reason = e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : e.Message;
            Log.Warn($"The window icon could not be read from {path}: {reason}; the window keeps its default icon.");
            return null;
        }
    }

    /// <summary>Hands the pixels of <see cref="RenderWindowIcon"/> to the window; on the window's own thread.</summary>
    internal static bool SetWindowIcon(IntPtr sdlWindow, byte[]? pixels)
    {
        if (pixels == null) return false;
        if (SdlWindowIcon.TrySet(sdlWindow, pixels, WindowIconSize, out var problem)) return true;
        Log.Warn($"The window icon could not be set ({problem}); the window keeps its default icon.");
        return false;
    }
}
