using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>C switches the showcase camera between perspective and orthographic, to compare the two mappings.</summary>
public sealed class ShowcaseCameraSwitch : Component
{
    public Camera? Camera { get; set; }

    protected override void Update()
    {
        if (Camera != null && World.Input.WasKeyPressed(Keys.C)) Camera.Orthographic = !Camera.Orthographic;
    }
}
