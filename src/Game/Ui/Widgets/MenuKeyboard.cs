using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The keyboard in the main menu: Escape closes the page or message on top.</summary>
public sealed class MenuKeyboard : Component
{
    protected override void Update()
    {
        if (World.Input.WasKeyPressed(Keys.Escape)) BackKey.GoBack(World, GetComponent<Canvas>());
    }
}
