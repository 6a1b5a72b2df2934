using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The keyboard and the pad in the main menu: Escape or B closes the page or message on top.</summary>
public sealed class MenuKeyboard : Component
{
    protected override void Update()
    {
        if (ActionInput.BackPressed(World.Input)) BackKey.GoBack(World, GetComponent<Canvas>());
    }
}
