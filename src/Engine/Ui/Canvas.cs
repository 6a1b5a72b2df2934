using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Root of a screen-space overlay: its rect covers the whole screen in reference pixels.
/// In <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the scale is
/// 2^lerp(log2(w/refW), log2(h/refH), match), so a match of 0 follows the width, 1 the
/// height, and 0.5 keeps the same layout on any screen of the reference aspect. Canvases
/// draw in ascending <see cref="SortOrder"/> (ties: the one enabled first draws first);
/// a canvas below another canvas object is drawn as a canvas of its own, not as its child.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private float _scaleFactor = 1f;

    public int SortOrder { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);
    /// <summary>0 = scale with width, 1 = with height, between = logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per reference pixel. Settable in constant-pixel mode; computed otherwise.</summary>
    public float ScaleFactor
    {
        get { UpdateScale(); return _scaleFactor; }
        set
        {
            if (float.IsNaN(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale must be positive.");
            _scaleFactor = value;
        }
    }

    /// <summary>The screen size the canvas last scaled for.</summary>
    public Point ScreenSize { get; private set; } = new(1920, 1080);

    internal int EnableOrder;

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2(screen.X / s, (ScreenSize.Y - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = ScaleFactor;
        return new Vector2(canvas.X * s, ScreenSize.Y - canvas.Y * s);
    }

    internal void UpdateScale()
    {
        var screen = GameObject.World.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        ScreenSize = screen;
        if (ScaleMode != CanvasScaleMode.ScaleWithScreenSize) return;
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f) return;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        _scaleFactor = MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected internal override void OnEnable() => World.Ui.Register(this);
    protected internal override void OnDisable() => World.Ui.Unregister(this);
}
