using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// Draws one frame of a world: the camera's view of the scene, then the interface on top.
/// Each kind of thing drawn has its own drawer; this class only orders them.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;

    public SceneRenderer(GraphicsDevice device, ArtLibrary art, FontLibrary fonts)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        Art = art;
        Fonts = fonts;
    }

    public ArtLibrary Art { get; }
    public FontLibrary Fonts { get; }

    public void Draw(World world)
    {
        _ = world;
        _device.Clear(new Color(28, 32, 40));
    }

    public void Dispose() => _batch.Dispose();
}
