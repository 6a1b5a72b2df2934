namespace Ragbones.Desktop.Tests;

/// <summary>How the game starts and refuses to start, seen from outside the process. No window is opened.</summary>
public class HostStartTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--mode", "race")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--scene", "55")]
    public void AMistakeOnTheCommandLineShowsUsageAndExits2(params string[] args)
    {
        using var host = new DesktopHost();
        var run = host.Run(null, null, args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage: Ragbones", run.Errors);
        Assert.False(File.Exists(host.ProfilePath));
    }

    [Fact]
    public void HelpExits0()
    {
        using var host = new DesktopHost();
        var run = host.Run(null, null, "--help");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--screenshot PATH", run.Output);
    }

    [Fact]
    public void AnUnusableProfilePrintsOneLineAndExits1()
    {
        using var host = new DesktopHost();
        // A folder where the profile file should be: the store cannot open it.
        var folder = Path.Combine(host.Scratch, "taken");
        Directory.CreateDirectory(folder);
        var run = host.Run(null, null, "--profile", folder, "--frames", "1");
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(folder));
        Assert.Contains("--profile PATH", line);
        Assert.Contains(folder, run.LogText);
    }
}
