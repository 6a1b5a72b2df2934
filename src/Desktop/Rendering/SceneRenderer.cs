/*
 * Runs a frame in two passes over one shared GeometryBatch: the world under the camera's matrices,
 * then the interface under a pixel projection. Draw clears the screen, opens and closes the batch
 * once per pass that has items, and ends with upkeep of the text drawers. The drawers only add
 * geometry, so they must be called between the batch's Begin and End.
 */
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
    private readonly PoseSource _poses = new();
    private readonly SpriteDrawer _sprites;
    private readonly LineDrawer _lines;
    private readonly ParticleDrawer _particles;
    private readonly WorldTextDrawer _worldTexts;
    private int _frame;

    public SceneRenderer(GraphicsDevice device, ArtLibrary art, FontLibrary fonts)
    {
        _device = device;
        _batch = new GeometryBatch(device);
        Art = art;
        Fonts = fonts;
        _images = new UiImageDrawer(_batch, art);
        _texts = new UiTextDrawer(_batch, fonts);
        _sprites = new SpriteDrawer(_batch, art, _poses);
        _lines = new LineDrawer(_batch, art);
        _particles = new ParticleDrawer(_batch, art, device);
        _worldTexts = new WorldTextDrawer(_batch, fonts, _poses);
    }

    public ArtLibrary Art { get; }
    public FontLibrary Fonts { get; }

    /// <summary>Draw calls of the last frame, for the timing line.</summary>
    public int DrawCalls => _batch.DrawCalls;

    public void Draw(World world)
    {
        // Reset once, ahead of both passes, so DrawCalls read after Draw covers the world and the
        // interface together.
        _batch.ResetStats();
        var camera = world.Rendering.MainCamera;
        // Without a main camera the screen gets the fallback colour and the world pass is skipped,
        // but the interface is still drawn.
        _device.Clear(camera?.BackgroundColor ?? NoCamera);
        if (camera != null) DrawWorld(world, camera);
        DrawInterface(world);
        _texts.EndFrame();
        // Runs on each 600th call, about every ten seconds at 60 frames per second.
        if (++_frame % 600 == 0) _worldTexts.Sweep();
    }

    private void DrawWorld(World world, Camera camera)
    {
        var renderers = world.Rendering.SortForDrawing();
        if (renderers.Count == 0) return;
        var view = new WorldView(camera, world.ScreenSize);
        _batch.Begin(camera.ViewMatrix, camera.ProjectionMatrix);
        // Items are submitted in the sorted order, whatever their kind; grouping them by type here
        // would change what overlaps what.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible) continue;
            // A renderer of a kind not listed here draws nothing, so a new kind needs its own case
            // and drawer.
            switch (r)
            {
                case SpriteRenderer s: _sprites.Draw(s, view); break;
                case LineRenderer l: _lines.Draw(l, view); break;
                case ParticleEffect p: _particles.Draw(p, view); break;
                case WorldText t: _worldTexts.Draw(t, view); break;
            }
        }
        _batch.End();
    }

    private void DrawInterface(World world)
    {
        world.Ui.CollectDrawList(_ui);
        if (_ui.Count == 0) return;
        var viewport = _device.Viewport;
        // Bottom is the viewport height and top is 0, so one unit is one pixel, (0, 0) is the
        // top-left corner and y runs down, as ScreenQuad expects.
        var projection = Matrix.CreateOrthographicOffCenter(0f, viewport.Width, viewport.Height, 0f, -1f, 1f);
        _batch.Begin(Matrix.Identity, projection);
        for (int i = 0; i < _ui.Count; i++)
        {
            var item = _ui[i];
            // Set for each item, with null when it has no clip, so that one item's clip does not
            // carry over to the next.
            _batch.SetClip(item.HasClip ? ToPixels(item.Clip) : null);
            if (item.Kind == UiDrawKind.Image) _images.Draw(item);
            else _texts.Draw(item);
        }
        _batch.End();
    }

    private static Rectangle ToPixels(UiRect r)
    {
        // Rounds outward so partly covered pixels stay inside the clip: 10.4 to 20.2 becomes 10 to
        // 21, a width of 11. An inverted rect ends up with size 0.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Releases what the constructor created; Art and Fonts were passed in and stay with the
    /// caller.
    /// </summary>
    public void Dispose()
    {
        _particles.Dispose();
        _batch.Dispose();
    }
}
