using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Starts the profile's current stage when the mode scene opens. It stands in for the stage
/// list's own start-up (which starts the stage when the scene was reloaded to auto-start, and
/// otherwise waits for a pick); once the list is in the scene it takes this over.
/// </summary>
public sealed class StageAutoStart : Component
{
    protected override void Start()
    {
        var data = GameData.Instance;
        data.CanAutoStartLevel = false;
        data.WasLastLevelFailed = false;
        GameManager.Instance?.StageSet(data.CurrentLevel);
    }
}
