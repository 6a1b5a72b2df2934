using System.Text.RegularExpressions;

namespace Ragbones.Game;

/// <summary>
/// Practice yards: one stage each, laid out to show one mechanic (hazards, ropes, vehicles...)
/// so it can be played and looked at without a whole mode around it. A yard is an ordinary
/// stage file at <c>Content/Yards/NAME/MODE/01.json</c>; opening one points the stage library
/// at its folder. Yards play on a throwaway profile, so they never touch a player's progress.
/// </summary>
public static partial class StageYards
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Content", "Yards");

    /// <summary>The yards shipped with this build, by name.</summary>
    public static IReadOnlyList<string> Names(string? root = null)
    {
        root ??= Root;
        if (!Directory.Exists(root)) return [];
        return Directory.GetDirectories(root)
            .Select(Path.GetFileName)
            .Where(n => n != null && ValidName().IsMatch(n))
            .Select(n => n!)
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Points the stage library at yard <paramref name="name"/> and gives the mode it is played in
    /// (<paramref name="mode"/> when given, otherwise the first mode the yard has a stage for).
    /// Null with <paramref name="error"/> set when there is no such yard or it has no stage for the mode.
    /// </summary>
    public static int? Open(string name, int? mode, out string? error, string? root = null)
    {
        root ??= Root;
        error = null;
        // The name becomes part of a path: only plain names, never a way out of the yards folder.
        if (!ValidName().IsMatch(name) || !Directory.Exists(Path.Combine(root, name)))
        {
            var known = Names(root);
            error = $"there is no yard '{name}'" + (known.Count > 0 ? $"; the yards are {string.Join(", ", known)}" : "");
            return null;
        }
        string folder = Path.Combine(root, name);
        int[] modes = mode is int m ? [m] : [GameModes.Parkour, GameModes.Killer, GameModes.Dismount];
        foreach (int candidate in modes)
        {
            if (!File.Exists(Path.Combine(folder, StageLoader.RelativePath(candidate, 0)))) continue;
            StageLibrary.UseRoot(folder);
            return candidate;
        }
        error = mode is int given
            ? $"yard '{name}' has no {StageLoader.ModeName(given)} stage"
            : $"yard '{name}' holds no stage file";
        return null;
    }

    /// <summary>
    /// Readies a throwaway profile for a yard: its stage open and every lesson done (lessons pause
    /// play to teach, which is not what a yard is for), and the ads question answered no.
    /// </summary>
    public static void PrepareProfile(GameData data, int mode)
    {
        data.GameMode = mode;
        MarkLessonsDone(data);
        switch (mode)
        {
            case GameModes.Killer: data.KillerStageUnlocked = [0]; break;
            case GameModes.Dismount: data.DismountStageUnlocked = [0]; break;
            default: data.ParkourStageUnlocked = [0]; break;
        }
        data.Store.SetInt(StoredConsentPrompt.ConsentKey, 0);
    }

    /// <summary>Every lesson marked as taught.</summary>
    public static void MarkLessonsDone(GameData data)
    {
        data.TutorialParkour = 1;
        data.TutorialKiller = 1;
        data.IsFirstPlay = 1;
        data.TutorialStunt = 1;
        data.TutorialSwing = 1;
        data.TutorialPurchaseStunt = 1;
    }

    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,39}$")]
    private static partial Regex ValidName();
}
