namespace Ragbones.Game;

/// <summary>
/// Starts a mode at a stage directly, as the command line asks (<c>--mode killer --stage 3</c>):
/// the profile's current stage is set and the mode scene, once loaded, starts it at once.
/// </summary>
public static class StageLaunch
{
    /// <summary>
    /// Prepares the profile for <paramref name="stageNumber"/> (as the player counts, from 1) of
    /// <paramref name="mode"/> and returns the scene to open; null with <paramref name="error"/>
    /// set when the mode has no such stage.
    /// </summary>
    public static int? Prepare(int mode, int stageNumber, out string? error)
    {
        error = null;
        if (mode is < GameModes.Parkour or > GameModes.Dismount)
        {
            error = $"there is no game mode {mode}";
            return null;
        }
        var data = GameData.Instance;
        int last = ModeScene.LastStageIndex(data, mode);
        if (stageNumber < 1 || stageNumber > last + 1)
        {
            error = $"{StageLoader.ModeName(mode)} has stages 1 to {last + 1}, not {stageNumber}";
            return null;
        }
        if (data.GameMode != mode) data.GameMode = mode;
        data.CurrentLevel = stageNumber - 1;
        data.CanAutoStartLevel = true;
        return mode;
    }
}
