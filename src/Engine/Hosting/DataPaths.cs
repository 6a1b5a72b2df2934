namespace Ragbones.Engine;

/// <summary>
/// Where the game keeps its files, following the XDG base directory rules: the profile
/// (and other data the player would miss) under the data home, logs and crash reports
/// under the state home. Nothing here creates a directory; whoever writes a file does.
/// </summary>
public static class DataPaths
{
    public const string AppFolder = "ragbones";
    public const string ProfileFileName = "profile.db";

    /// <summary><c>$XDG_DATA_HOME/ragbones</c>, else <c>~/.local/share/ragbones</c>.</summary>
    public static string DataDirectory => Resolve("XDG_DATA_HOME", Environment.GetEnvironmentVariable, Home(), ".local", "share");

    /// <summary><c>$XDG_STATE_HOME/ragbones</c>, else <c>~/.local/state/ragbones</c>: logs and crash reports.</summary>
    public static string StateDirectory => Resolve("XDG_STATE_HOME", Environment.GetEnvironmentVariable, Home(), ".local", "state");

    /// <summary>The profile used when the player names none with <c>--profile</c>.</summary>
    public static string DefaultProfilePath => Path.Combine(DataDirectory, ProfileFileName);

    /// <summary>
    /// The base directory rules: a variable that is unset, empty or relative is ignored
    /// (a relative value would make the profile depend on the working directory).
    /// </summary>
    internal static string Resolve(string variable, Func<string, string?> environment, string home, params string[] fallback)
    {
        var value = environment(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
            return Path.Combine(value, AppFolder);
        var parts = new string[fallback.Length + 2];
        parts[0] = home;
        fallback.CopyTo(parts, 1);
        parts[^1] = AppFolder;
        return Path.Combine(parts);
    }

    private static string Home()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home)) return home;
        // No HOME (a service or a stripped environment): the account's own home directory.
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
