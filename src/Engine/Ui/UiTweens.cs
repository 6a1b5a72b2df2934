using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Tweens of widgets. Each tween's target is the widget component, so it stops with the
/// widget and <c>KillTweens</c> (or <see cref="TweenManager.KillTarget(object)"/>) stops it.
/// Widgets usually animate while the game is slowed or paused: add <c>SetRealtime()</c>.
/// </summary>
public static class UiTweens
{
    private static TweenManager Tweens(Component c) => c.World.Tweens;

    public static Tweener<float> TweenFill(this Image image, float endValue, float duration) =>
        Tweens(image).To(image, () => image.FillAmount, v => image.FillAmount = v, endValue, duration);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tweens(graphic).To(graphic, () => graphic.Color, c => graphic.Color = c, endValue, duration);

    /// <summary>Fades the graphic's own alpha (its colour's A).</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float endValue, float duration) =>
        Tweens(graphic).To(graphic, () => graphic.Alpha, a => graphic.Alpha = a, endValue, duration);

    /// <summary>Fades everything below the group.</summary>
    public static Tweener<float> TweenAlpha(this AlphaGroup group, float endValue, float duration) =>
        Tweens(group).To(group, () => group.Alpha, a => group.Alpha = a, endValue, duration);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens(rect).To(rect, () => rect.AnchoredPosition, p => rect.AnchoredPosition = p, endValue, duration);

    public static Tweener<float> TweenAnchoredPositionX(this RectTransform rect, float endValue, float duration) =>
        Tweens(rect).To(rect, () => rect.AnchoredPosition.X, x => rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y), endValue, duration);

    public static Tweener<float> TweenAnchoredPositionY(this RectTransform rect, float endValue, float duration) =>
        Tweens(rect).To(rect, () => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), endValue, duration);

    /// <summary>Moves the pivot to a screen point (pixels, y down), e.g. over another widget's <see cref="RectTransform.ScreenCenter"/>.</summary>
    public static Tweener<Vector2> TweenScreenPosition(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens(rect).To(rect, () => rect.ScreenPosition, p => rect.ScreenPosition = p, endValue, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens(rect).To(rect, () => rect.SizeDelta, s => rect.SizeDelta = s, endValue, duration);

    public static Tweener<Vector2> TweenScale(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens(rect).To(rect, () => rect.LocalScale, s => rect.LocalScale = s, endValue, duration);

    public static Tweener<Vector2> TweenScale(this RectTransform rect, float endValue, float duration) =>
        TweenScale(rect, new Vector2(endValue), duration);

    public static Tweener<float> TweenValue(this Slider slider, float endValue, float duration) =>
        Tweens(slider).To(slider, () => slider.Value, v => slider.Value = v, endValue, duration);

    public static Tweener<Vector2> TweenNormalizedPosition(this ScrollRect scroll, Vector2 endValue, float duration) =>
        Tweens(scroll).To(scroll, () => scroll.NormalizedPosition, p => scroll.NormalizedPosition = p, endValue, duration);

    /// <summary>Kills the tweens whose target is this widget, quietly.</summary>
    public static int KillTweens(this UiBehaviour widget, bool complete = false) => Tweens(widget).KillTarget(widget, complete);

    public static int KillTweens(this RectTransform rect, bool complete = false) => Tweens(rect).KillTarget(rect, complete);
}
