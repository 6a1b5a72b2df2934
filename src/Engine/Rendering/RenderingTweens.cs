using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>Tweens of cameras and of tinted things (sprites, lines, world text, widgets). The animated component is the target.</summary>
public static class RenderingTweens
{
    public static Tweener<float> TweenFieldOfView(this Camera camera, float endValue, float duration) =>
        camera.World.Tweens.To(camera, () => camera.FieldOfView, v => camera.FieldOfView = v, endValue, duration);

    public static Tweener<float> TweenOrthographicSize(this Camera camera, float endValue, float duration) =>
        camera.World.Tweens.To(camera, () => camera.OrthographicSize, v => camera.OrthographicSize = v, endValue, duration);

    /// <summary>Moves the camera's object in world space.</summary>
    public static Tweener<Vector3> TweenPosition(this Camera camera, Vector3 endValue, float duration)
    {
        var t = camera.Transform;
        return camera.World.Tweens.To(camera, () => t.Position, v => t.Position = v, endValue, duration);
    }

    public static Tweener<Color> TweenBackgroundColor(this Camera camera, Color endValue, float duration) =>
        camera.World.Tweens.To(camera, () => camera.BackgroundColor, v => camera.BackgroundColor = v, endValue, duration);

    /// <summary>Tweens the tint of a sprite, line, text or any other colour target that is a component.</summary>
    public static Tweener<Color> TweenColor(this IColorTarget target, Color endValue, float duration) =>
        TweensOf(target).To(target, () => target.Color, v => target.Color = v, endValue, duration);

    /// <summary>Tweens only the alpha (0..1) of the tint.</summary>
    public static Tweener<float> TweenFade(this IColorTarget target, float endAlpha, float duration) =>
        TweensOf(target).To(target, () => target.Color.A / 255f, a =>
        {
            var c = target.Color;
            c.A = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
            target.Color = c;
        }, endAlpha, duration);

    internal static TweenManager TweensOf(IColorTarget target) =>
        target is Component c
            ? c.World.Tweens
            : throw new ArgumentException("Colour tweens need a colour target that is a component, so they know their world.", nameof(target));
}
