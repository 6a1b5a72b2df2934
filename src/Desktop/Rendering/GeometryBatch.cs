using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Ragbones.Desktop;

/// <summary>
/// Collects textured, coloured triangles and draws them in as few calls as the textures
/// allow, in the order they were added (no depth test: painters' order is the sort).
/// Positions are 3D so the same batch serves the perspective camera, the orthographic one
/// and the screen. Colours are premultiplied, like the textures. Glyph quads from the
/// text library come in through <see cref="IFontStashRenderer2"/> and go through
/// <see cref="TextTransform"/> first, so text can sit in the world. Buffers grow to the
/// busiest frame and are reused; nothing is allocated per frame after that.
/// </summary>
public sealed class GeometryBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 65532; // 16-bit indices

    private readonly GraphicsDevice _device;
    // The sprite effect's shader is a texture fetch times the vertex colour, the least a
    // software rasteriser can be asked per pixel; it applies its own screen projection after
    // our matrix, so that is undone in Begin.
    private readonly SpriteEffect _effect;
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _scissorOff = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private short[] _indices = new short[6144];
    private int _vertexCount, _indexCount;
    private Texture2D? _texture;
    private Rectangle? _clip;
    private bool _begun;

    public GeometryBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new SpriteEffect(device);
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Color.White });
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>A one-pixel white texture for untextured shapes.</summary>
    public Texture2D White { get; }

    /// <summary>Applied to every glyph corner before it is added; identity for screen text.</summary>
    public Matrix TextTransform { get; set; } = Matrix.Identity;

    public int DrawCalls { get; private set; }

    public void ResetStats() => DrawCalls = 0;

    /// <summary>Starts a pass with its own view and projection; <paramref name="samplerState"/> defaults to linear clamp.</summary>
    public void Begin(Matrix view, Matrix projection, SamplerState? samplerState = null)
    {
        if (_begun) throw new InvalidOperationException("End the previous pass first.");
        _begun = true;
        var viewport = _device.Viewport;
        var screen = Matrix.CreateOrthographicOffCenter(0f, viewport.Width, viewport.Height, 0f, 0f, -1f);
        _effect.TransformMatrix = view * projection * Matrix.Invert(screen);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = samplerState ?? SamplerState.LinearClamp;
        _clip = null;
        _device.RasterizerState = _scissorOff;
    }

    public void End()
    {
        Flush();
        _begun = false;
        _texture = null;
    }

    /// <summary>Clips what follows to a screen rectangle (pixels, y down); null for no clip.</summary>
    public void SetClip(Rectangle? clip)
    {
        if (clip == _clip) return;
        Flush();
        _clip = clip;
        if (clip is Rectangle r)
        {
            var viewport = _device.Viewport.Bounds;
            _device.ScissorRectangle = Rectangle.Intersect(r, viewport);
            _device.RasterizerState = _scissorOn;
        }
        else _device.RasterizerState = _scissorOff;
    }

    /// <summary>A quad from four corners, given in the order top-left, top-right, bottom-left, bottom-right of the texture.</summary>
    public void Quad(Texture2D texture, Vector3 topLeft, Vector3 topRight, Vector3 bottomLeft, Vector3 bottomRight,
        Vector2 uvMin, Vector2 uvMax, Color color)
    {
        int v = Reserve(texture, 4, 6);
        var vs = _vertices;
        vs[v] = new VertexPositionColorTexture(topLeft, color, uvMin);
        vs[v + 1] = new VertexPositionColorTexture(topRight, color, new Vector2(uvMax.X, uvMin.Y));
        vs[v + 2] = new VertexPositionColorTexture(bottomLeft, color, new Vector2(uvMin.X, uvMax.Y));
        vs[v + 3] = new VertexPositionColorTexture(bottomRight, color, uvMax);
        AddQuadIndices(v);
    }

    /// <summary>Room for <paramref name="vertices"/> more vertices of one shape; returns the first index to write.</summary>
    public int Reserve(Texture2D texture, int vertices, int indices)
    {
        if (!_begun) throw new InvalidOperationException("Begin a pass first.");
        if (!ReferenceEquals(texture, _texture)) { Flush(); _texture = texture; }
        if (_vertexCount + vertices > MaxVertices) Flush();
        if (_vertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Min(MaxVertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices)));
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
        int first = _vertexCount;
        _vertexCount += vertices;
        return first;
    }

    public void SetVertex(int index, Vector3 position, Color color, Vector2 uv) =>
        _vertices[index] = new VertexPositionColorTexture(position, color, uv);

    public void AddTriangle(int a, int b, int c)
    {
        _indices[_indexCount++] = (short)a;
        _indices[_indexCount++] = (short)b;
        _indices[_indexCount++] = (short)c;
    }

    private void AddQuadIndices(int v)
    {
        var ix = _indices;
        int i = _indexCount;
        ix[i] = (short)v; ix[i + 1] = (short)(v + 1); ix[i + 2] = (short)(v + 2);
        ix[i + 3] = (short)(v + 1); ix[i + 4] = (short)(v + 3); ix[i + 5] = (short)(v + 2);
        _indexCount += 6;
    }

    public void Flush()
    {
        if (_indexCount == 0 || _texture == null) { _vertexCount = _indexCount = 0; return; }
        _device.Textures[0] = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.Textures[0] = _texture;
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        DrawCalls++;
        _vertexCount = _indexCount = 0;
    }

    // Glyphs from FontStashSharp: corners arrive in screen-style coordinates of the text's own space.
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int v = Reserve(texture, 4, 6);
        var m = TextTransform;
        var vs = _vertices;
        vs[v] = new VertexPositionColorTexture(Vector3.Transform(topLeft.Position, m), topLeft.Color, topLeft.TextureCoordinate);
        vs[v + 1] = new VertexPositionColorTexture(Vector3.Transform(topRight.Position, m), topRight.Color, topRight.TextureCoordinate);
        vs[v + 2] = new VertexPositionColorTexture(Vector3.Transform(bottomLeft.Position, m), bottomLeft.Color, bottomLeft.TextureCoordinate);
        vs[v + 3] = new VertexPositionColorTexture(Vector3.Transform(bottomRight.Position, m), bottomRight.Color, bottomRight.TextureCoordinate);
        AddQuadIndices(v);
    }

    public void Dispose()
    {
        _effect.Dispose();
        White.Dispose();
        _scissorOn.Dispose();
        _scissorOff.Dispose();
    }
}
