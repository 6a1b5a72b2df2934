using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>Tints a selectable applies to its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;
    /// <summary>Seconds (real time) to blend from one tint to the next; 0 switches at once.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(245, 245, 245),
        Pressed = new Color(200, 200, 200),
        Disabled = new Color(200, 200, 200, 128),
        FadeDuration = 0.1f,
    };

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
