using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>A sprite, or a plain colour rect when it has none.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Where the fill starts; see <see cref="Engine.FillMethod"/> for the values per method.</summary>
    public int FillOrigin { get; set; }
    /// <summary>Radial fills only.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>Sliced images: draw the centre patch.</summary>
    public bool FillCenter { get; set; } = true;
    /// <summary>Simple and filled images keep the sprite's aspect, shrunk inside the rect about its pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Part shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rect to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SetSize(Sprite.Size);
    }

    /// <summary>The drawn part of a local rect once aspect preservation applies.</summary>
    internal UiRect DrawnRect(UiRect rect, Vector2 pivot)
    {
        if (!PreserveAspect || Sprite == null || Type == ImageType.Sliced) return rect;
        var size = Sprite.Size;
        if (size.X <= 0f || size.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f) return rect;
        float spriteRatio = size.X / size.Y;
        float rectRatio = rect.Width / rect.Height;
        if (rectRatio > spriteRatio)
        {
            float w = rect.Height * spriteRatio;
            return new UiRect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
        }
        float h = rect.Width / spriteRatio;
        return new UiRect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
    }
}
