namespace Ragbones.Engine;

/// <summary>
/// The profile cannot be used at all (another copy of the game holds it, or its folder
/// cannot be written). The message is one line meant for the player, naming the file and
/// what to do about it; the host prints it and stops.
/// </summary>
public sealed class ProfileUnavailableException : Exception
{
    public string ProfilePath { get; }

    /// <summary>Another running copy of the game holds the profile; nothing of this run may be touched.</summary>
    public bool HeldElsewhere { get; init; }

    public ProfileUnavailableException(string profilePath, string message, Exception? inner = null)
        : base(message, inner)
    {
        ProfilePath = profilePath;
    }
}
