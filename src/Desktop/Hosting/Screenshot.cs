using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;

namespace Ragbones.Desktop;

/// <summary>Saves what is in the back buffer as a PNG.</summary>
public static class Screenshot
{
    /// <summary>Call after drawing a frame and before it is presented.</summary>
    public static void Save(GraphicsDevice device, string path)
    {
        int w = device.PresentationParameters.BackBufferWidth;
        int h = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[w * h];
        device.GetBackBufferData(pixels);
        // The back buffer's alpha is whatever blending left there; a screenshot is opaque.
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Written beside and renamed, so a reader never sees half a file.
        var partial = path + ".partial";
        using (var stream = File.Create(partial))
            texture.SaveAsPng(stream, w, h);
        File.Move(partial, path, overwrite: true);
    }
}
