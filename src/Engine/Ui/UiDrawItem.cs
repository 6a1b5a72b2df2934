using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

public enum UiDrawKind { Image, Text }

/// <summary>
/// One graphic to draw, in screen pixels (y down from the top-left), already in draw order.
/// <list type="bullet">
/// <item><see cref="Rect"/> is the box to fill before rotation; rotate it by
/// <see cref="Rotation"/> degrees (counter-clockwise as seen) about the screen point
/// <see cref="Pivot"/>. For SpriteBatch: rotation = -radians(Rotation).</item>
/// <item><see cref="Color"/> is final and not premultiplied: colour × tint × alpha groups.</item>
/// <item>Draw only inside <see cref="Clip"/> when <see cref="HasClip"/> (a scissor rect).</item>
/// <item>Images: with no sprite, fill the rect with the colour. <see cref="Uv"/> is the part of
/// the sprite to draw, as fractions of its size, y down (horizontal and vertical fills are
/// already applied to both Rect and Uv). Sliced images keep their borders at
/// <c>Sprite.Border × Scale</c> pixels. A radial fill (<see cref="FillMethod"/> Radial360 with
/// <see cref="FillAmount"/> below 1) shows the pie from <see cref="FillOrigin"/>
/// (0 bottom, 1 right, 2 top, 3 left) turning <see cref="FillClockwise"/>.</item>
/// <item>Texts: draw <c>Text.Content</c> at <see cref="FontSize"/> pixels, aligned by
/// <c>Text.Alignment</c> in the rect, wrapped at its width when <c>Text.Wrap</c>.</item>
/// </list>
/// </summary>
public struct UiDrawItem
{
    public Graphic Graphic;
    public UiDrawKind Kind;
    public UiRect Rect;
    public Vector2 Pivot;
    public float Rotation;
    public bool FlipX;
    public bool FlipY;
    public Color Color;
    public bool HasClip;
    public UiRect Clip;
    /// <summary>Screen pixels per reference pixel for this graphic (canvas scale × widget scale).</summary>
    public float Scale;
    public int CanvasSortOrder;
    public UiRect Uv;
    public FillMethod? FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    /// <summary>Texts only: font size in screen pixels.</summary>
    public float FontSize;

    public readonly Image? Image => Graphic as Image;
    public readonly Text? Text => Graphic as Text;
}
