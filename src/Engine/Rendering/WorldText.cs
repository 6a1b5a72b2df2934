using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

public enum WorldTextAlignment { Left, Center, Right }

/// <summary>
/// Text placed in the world on its object's transform. The font size is the line height in
/// world units; the host picks the font and measures exactly. The alignment says where the
/// transform's origin sits on each line; lines stack downwards from the first, and the block is
/// centred vertically on the origin.
/// </summary>
public sealed class WorldText : Renderer, IColorTarget
{
    /// <summary>Rough advance of one character as a share of the font size, for bounds without a font.</summary>
    public const float ApproximateCharacterWidth = 0.55f;

    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Line height in world units.</summary>
    public float FontSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public WorldTextAlignment Alignment { get; set; } = WorldTextAlignment.Center;
    /// <summary>Distance between line starts as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    private protected override bool HasContent => _text.Length > 0 && Color.A > 0;

    /// <summary>Estimated bounds: the host's measured text may differ a little.</summary>
    public override BoundingBox Bounds
    {
        get
        {
            int lines = 1, longest = 0, run = 0;
            foreach (char ch in _text)
            {
                if (ch == '\n') { lines++; longest = Math.Max(longest, run); run = 0; }
                else run++;
            }
            longest = Math.Max(longest, run);
            float w = longest * FontSize * ApproximateCharacterWidth;
            float h = FontSize * (1f + (lines - 1) * LineSpacing);
            float left = Alignment switch
            {
                WorldTextAlignment.Left => 0f,
                WorldTextAlignment.Right => -w,
                _ => -w * 0.5f,
            };
            var s = Transform.LossyScale;
            var p = Transform.Position;
            var min = new Vector3(p.X + left * s.X, p.Y - h * 0.5f * s.Y, p.Z);
            var max = new Vector3(p.X + (left + w) * s.X, p.Y + h * 0.5f * s.Y, p.Z);
            return new BoundingBox(Vector3.Min(min, max), Vector3.Max(min, max));
        }
    }
}
