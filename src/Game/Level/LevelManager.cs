using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The stages of one mode in stage order: entry i is stage index i.</summary>
public sealed class LevelManager : Component
{
    public List<LevelData> allLevels = new();

    /// <summary>Appends the object's stage record, if it carries one.</summary>
    public void AdddLevel(GameObject level)
    {
        var data = level.GetComponent<LevelData>();
        if (data != null) allLevels.Add(data);
    }
}
