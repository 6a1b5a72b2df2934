/*
 * Checks how DisplayStart.Resolve merges parsed command-line options with saved display settings.
 * Start takes the saved settings through a key-value store and passes null when nothing was
 * stored, so the presence check is exercised too. The cases fix the precedence: a window named on
 * the command line beats the saved one, and a screenshot run ignores the saved settings
 * altogether.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>Which window a start opens: the profile's saved one or the command line's.</summary>
public class DisplaySettingsStartTests
{
    /// <summary>
    /// Each value differs from the defaults (windowed, 1280x720, vsync on), so an assertion can
    /// tell which source won.
    /// </summary>
    private static readonly DisplaySettings SavedFullscreen = new(true, 1600, 900, false);

    private static DesktopOptions Start(DisplaySettings? saved, params string[] args)
    {
        var store = new InMemoryKeyValueStore();
        saved?.Save(store);
        var stored = DisplaySettings.IsStored(store) ? DisplaySettings.Load(store) : null;
        return DisplayStart.Resolve(CommandLine.Parse(args).Options!, stored);
    }

    [Fact]
    public void ASavedWindowOpensWhenTheCommandLineNamesNone()
    {
        var o = Start(SavedFullscreen, "--seed", "3");
        Assert.True(o.Fullscreen);
        Assert.Equal(new Point(1600, 900), o.WindowSize);
        Assert.False(o.VSync);
    }

    [Fact]
    public void AFirstStartOpensTheDefaultWindow()
    {
        var o = Start(null);
        Assert.Equal(new DesktopOptions(), o);
        Assert.True(o.VSync);
    }

    /// <summary>
    /// Naming any part of the window drops the saved mode and size together: --windowed alone gives
    /// 1280x720, not 1600x900.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "800x600" }, false, 800, 600)]
    [InlineData(new[] { "--windowed" }, false, 1280, 720)]
    [InlineData(new[] { "--fullscreen", "--size=1024x768" }, true, 1024, 768)]
    public void TheCommandLineWindowReplacesTheSavedOne(string[] args, bool fullscreen, int width, int height)
    {
        var o = Start(SavedFullscreen, args);
        Assert.Equal(fullscreen, o.Fullscreen);
        Assert.Equal(new Point(width, height), o.WindowSize);
        Assert.False(o.VSync); // the command line has no vsync switch, so the saved one holds
    }

    [Theory]
    [InlineData(new[] { "--screenshot", "s.png" }, false, 1280, 720)]
    [InlineData(new[] { "--screenshot", "s.png", "--size", "640x480" }, false, 640, 480)]
    [InlineData(new[] { "--screenshot", "s.png", "--fullscreen" }, true, 1280, 720)]
    public void AScreenshotRunKeepsToTheCommandLine(string[] args, bool fullscreen, int width, int height)
    {
        var o = Start(SavedFullscreen, args);
        Assert.Equal(fullscreen, o.Fullscreen);
        Assert.Equal(new Point(width, height), o.WindowSize);
        // Vsync is back at its default although the saved settings turn it off.
        Assert.True(o.VSync);
    }

    [Fact]
    public void ASavedSizeNoWindowCanHaveKeepsTheDefault()
    {
        // Passes the settings straight to Resolve, so the 10x10 size is turned down there and not
        // while loading.
        var o = DisplayStart.Resolve(new DesktopOptions(), new DisplaySettings(false, 10, 10, true));
        Assert.Equal(new Point(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight), o.WindowSize);
    }
}
