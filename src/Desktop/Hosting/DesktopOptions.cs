using Microsoft.Xna.Framework;

namespace Ragbones.Desktop;

/// <summary>A mode named on the command line; its value is the mode's number.</summary>
public enum GameModeOption { Parkour = Game.GameModes.Parkour, Killer = Game.GameModes.Killer, Dismount = Game.GameModes.Dismount }

public enum AdsOption { Ok, Unavailable, Failing }

/// <summary>Everything the command line can ask of one run of the game.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>Frames rendered before a screenshot when the command line names none.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>Profile file; null for the default one in the data directory.</summary>
    public string? ProfilePath { get; init; }
    public int? Seed { get; init; }
    public int? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Render this many frames, then stop (saving the screenshot if one is asked for).</summary>
    public int? Frames { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Window size in pixels for a windowed start.</summary>
    public Point WindowSize { get; init; } = new(DefaultWidth, DefaultHeight);
    /// <summary>The command line named the window mode or size (--size, --windowed, --fullscreen).</summary>
    public bool WindowGiven { get; init; }
    /// <summary>Frames wait for the display's refresh.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>Print how long the start took and what a frame costs.</summary>
    public bool Timing { get; init; }
    public GameModeOption? Mode { get; init; }
    public int? Stage { get; init; }
    public AdsOption? Ads { get; init; }
    /// <summary>A practice yard to play instead of the menu.</summary>
    public string? Yard { get; init; }
    /// <summary>A saved replay to play at start.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>A run that stops by itself after a fixed number of frames (screenshots, timing runs).</summary>
    public bool IsBounded => Frames.HasValue;
}
