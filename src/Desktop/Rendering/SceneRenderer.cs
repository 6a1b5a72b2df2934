using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// Draws one frame of a world: the main camera's view of the scene, then the interface in
/// screen space on top. Each kind of thing drawn has its own drawer; this class only sets up
/// the passes and hands each item to the drawer for its kind.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Color NoCamera = new(28, 32, 40);

    private readonly GraphicsDevice _device;
    private readonly GeometryBatch _batch;
    private readonly List<UiDrawItem> _ui = new();
    private readonly UiImageDrawer _images;
    private readonly UiTextDrawer _texts;

    public SceneRenderer(GraphicsDevice device, ArtLibrary art, FontLibrary fonts)
    {
        _device = device;
        _batch = new GeometryBatch(device);
        Art = art;
        Fonts = fonts;
        _images = new UiImageDrawer(_batch, art);
        _texts = new UiTextDrawer(_batch, fonts);
    }

    public ArtLibrary Art { get; }
    public FontLibrary Fonts { get; }

    /// <summary>Draw calls of the last frame, for the timing line.</summary>
    public int DrawCalls => _batch.DrawCalls;

    public void Draw(World world)
    {
        _batch.ResetStats();
        _device.Clear(NoCamera);
        DrawInterface(world);
        _texts.EndFrame();
    }

    private void DrawInterface(World world)
    {
        world.Ui.CollectDrawList(_ui);
        if (_ui.Count == 0) return;
        var viewport = _device.Viewport;
        var projection = Matrix.CreateOrthographicOffCenter(0f, viewport.Width, viewport.Height, 0f, -1f, 1f);
        _batch.Begin(Matrix.Identity, projection);
        for (int i = 0; i < _ui.Count; i++)
        {
            var item = _ui[i];
            _batch.SetClip(item.HasClip ? ToPixels(item.Clip) : null);
            if (item.Kind == UiDrawKind.Image) _images.Draw(item);
            else _texts.Draw(item);
        }
        _batch.End();
    }

    private static Rectangle ToPixels(UiRect r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Dispose() => _batch.Dispose();
}
