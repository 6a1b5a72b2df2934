using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Puts its object last among its siblings whenever it is shown, so the hand is drawn over what it holds.</summary>
public sealed class HandPosition : Component
{
    protected override void OnEnable() => Transform.SetAsLastSibling();
}
