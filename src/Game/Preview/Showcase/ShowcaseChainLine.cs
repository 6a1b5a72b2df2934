using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Threads a line from the pin through the chain's links, where they are drawn this frame.</summary>
public sealed class ShowcaseChainLine : Component
{
    private LineRenderer? _line;

    public Vector3 Pin { get; set; }
    public Rigidbody[] Links { get; set; } = [];

    protected override void Start()
    {
        _line = GetComponent<LineRenderer>();
        if (_line != null) _line.PositionCount = Links.Length + 1;
    }

    protected override void LateUpdate()
    {
        if (_line == null) return;
        _line.SetPosition(0, Pin);
        for (int i = 0; i < Links.Length; i++)
        {
            var p = Links[i].InterpolatedPosition;
            _line.SetPosition(i + 1, new Vector3(p, 0f));
        }
    }
}
