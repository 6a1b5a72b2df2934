using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// How the desktop window should look: windowed or fullscreen, the window size, and whether
/// frames wait for the display's refresh. Kept in the profile store next to the player's
/// record; a stored value outside what a window can be is ignored in favour of the default.
/// </summary>
public sealed record DisplaySettings(bool Fullscreen, int Width, int Height, bool VSync)
{
    public const string pref_fullscreen = "DisplayFullscreen";
    public const string pref_width = "DisplayWidth";
    public const string pref_height = "DisplayHeight";
    public const string pref_vsync = "DisplayVSync";

    public const int MinWidth = 320, MinHeight = 200, MaxWidth = 7680, MaxHeight = 4320;

    public static readonly DisplaySettings Default = new(false, 1280, 720, true);

    /// <summary>The window sizes the settings panel steps through.</summary>
    public static readonly (int Width, int Height)[] Resolutions =
    [
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440),
    ];

    public string ResolutionText => Width.ToString(CultureInfo.InvariantCulture) + " x " + Height.ToString(CultureInfo.InvariantCulture);

    /// <summary>True once the player has saved window settings (a first start has none).</summary>
    public static bool IsStored(IKeyValueStore store) => store.HasKey(pref_width) || store.HasKey(pref_fullscreen) || store.HasKey(pref_vsync);

    public static DisplaySettings Load(IKeyValueStore store)
    {
        var d = Default;
        int w = store.GetInt(pref_width, d.Width);
        int h = store.GetInt(pref_height, d.Height);
        if (!ValidSize(w, h)) (w, h) = (d.Width, d.Height);
        return new DisplaySettings(
            store.GetInt(pref_fullscreen, d.Fullscreen ? 1 : 0) == 1,
            w, h,
            store.GetInt(pref_vsync, d.VSync ? 1 : 0) != 0);
    }

    public void Save(IKeyValueStore store)
    {
        store.SetInt(pref_fullscreen, Fullscreen ? 1 : 0);
        store.SetInt(pref_width, Width);
        store.SetInt(pref_height, Height);
        store.SetInt(pref_vsync, VSync ? 1 : 0);
    }

    public static bool ValidSize(int width, int height) =>
        width >= MinWidth && height >= MinHeight && width <= MaxWidth && height <= MaxHeight;

    /// <summary>The next size of <see cref="Resolutions"/> after the current one (from the first when it is not listed).</summary>
    public DisplaySettings NextResolution(int step = 1)
    {
        int at = Array.IndexOf(Resolutions, (Width, Height));
        int n = Resolutions.Length;
        int next = at < 0 ? 0 : ((at + step) % n + n) % n;
        var (w, h) = Resolutions[next];
        return this with { Width = w, Height = h };
    }
}

/// <summary>
/// The window of the host, for the settings panel to change. The desktop host puts one in the
/// world's services; headless runs have none and the panel only stores the values.
/// </summary>
public interface IDisplayTarget
{
    /// <summary>What the window shows now.</summary>
    DisplaySettings Current { get; }
    void Apply(DisplaySettings settings);
}
