/*
 * Rewrites the points of the LineRenderer on its own object each frame as a sine curve centred on
 * x 0.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Bends its line into a travelling wave every frame.</summary>
public sealed class ShowcaseWave : Component
{
    private LineRenderer? _line;

    public float Width { get; set; } = 6f;
    public float Height { get; set; } = 0.5f;

    protected override void Start() => _line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (_line == null) return;
        int n = _line.PositionCount;
        for (int i = 0; i < n; i++)
        {
            // A single point would divide zero by zero and give NaN, so it sits at the left end
            // instead.
            float f = n == 1 ? 0f : i / (float)(n - 1);
            float x = (f - 0.5f) * Width;
            _line.SetPosition(i, new Vector3(x, Height * MathF.Sin(f * MathF.Tau * 1.5f - Clock.Time * 3f), 0f));
        }
    }
}
