using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// A widget that draws and can be hit by the pointer. What reaches the screen is
/// <see cref="Color"/> times the selectable tint, times the toggle fade, times the alpha of
/// every alpha group above it; code that sets <see cref="Color"/> never fights a button's tint.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Alpha of <see cref="Color"/>, 0..1.</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set { var c = Color; c.A = (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f); Color = c; }
    }

    /// <summary>Whether the pointer can hit this graphic (it still draws when false).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Transition tint set by the selectable that targets this graphic.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Extra alpha factor, used by toggles to fade their check mark.</summary>
    public float FadeAlpha { get; internal set; } = 1f;

    /// <summary>Colour before alpha groups: <see cref="Color"/> × <see cref="Tint"/> × <see cref="FadeAlpha"/>.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color.ToVector4() * Tint.ToVector4();
            c.W *= FadeAlpha;
            return new Color(c);
        }
    }
}
