/*
 * Starts the game through `DesktopHost.Run` and judges it by exit code, error text and the files
 * left on disk. Each test creates its own host, prepares the scratch folder, runs once and then
 * checks. The tests expect exit code 2 for a bad argument or an unplayable replay, 1 for a profile
 * that cannot be used and 0 for help. Several also require the refusal to be a single line, so
 * that a stack trace or a second message fails them.
 */
namespace Ragbones.Desktop.Tests;

/// <summary>How the game starts and refuses to start, seen from outside the process. No window is opened.</summary>
public class HostStartTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--mode", "race")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--scene", "55")]
    [InlineData("--mode", "parkour", "--stage", "999")]
    [InlineData("--profile", "--windowed")]
    public void AMistakeOnTheCommandLineShowsUsageAndExits2(params string[] args)
    {
        using var host = new DesktopHost();
        // The host's profile path goes in first, so a run that wrongly got past the bad argument
        // would create its profile where the check below looks for it.
        var run = host.Run(null, null, ["--profile=" + host.ProfilePath, .. args]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage: Ragbones", run.Errors);
        // Refused before anything is touched: no profile, and no log either.
        Assert.False(File.Exists(host.ProfilePath));
        // Matters for the `--profile --windowed` case: a file of this name would mean the flag had
        // been taken as a path relative to the scratch folder.
        Assert.False(File.Exists(Path.Combine(host.Scratch, "--windowed")));
        Assert.False(Directory.Exists(host.StateDirectory));
    }

    [Fact]
    public void A_replay_file_that_cannot_be_played_is_refused_in_one_line_with_its_reason()
    {
        using var host = new DesktopHost();
        string file = Path.Combine(host.Scratch, "run.json");
        // The JSON stops after its first property, so the file can be found and read but fails to
        // parse.
        File.WriteAllText(file, "{\"format\":1,");
        var run = host.Run(null, null, "--profile", host.ProfilePath, "--replay", file);
        Assert.Equal(2, run.ExitCode);
        // The output's final newline would leave an empty last piece, so "message\n" counts as one
        // line only because empty entries are dropped. `Assert.Single` fails on none as well as on
        // two.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Ragbones: cannot play the replay {file}: the file is not valid replay JSON", line);
    }

    public static TheoryData<string> UnwritableScreenshots => new() { "folder", "under-a-file", "proc" };

    [Theory]
    [MemberData(nameof(UnwritableScreenshots))]
    public void AScreenshotThatCannotBeWrittenIsRefusedAtStartInOneLine(string kind)
    {
        using var host = new DesktopHost();
        // Three different obstacles: the target is an existing folder, its parent is a regular
        // file, or it lies in the kernel's `/proc`, which takes no new files.
        string target = kind switch
        {
            "folder" => host.Scratch,
            "under-a-file" => Path.Combine(host.ProfilePath + ".txt", "shot.png"),
            _ => "/proc/shot.png",
        };
        if (kind == "under-a-file") File.WriteAllText(host.ProfilePath + ".txt", "x");

        var run = host.Run(null, null, "--profile", host.ProfilePath, "--screenshot", target, "--frames", "2");

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Ragbones: --screenshot {target} ", line);
        Assert.False(File.Exists(host.ProfilePath));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyProfileSaysSoInOneLineAndExits1LeavingNothingBehind()
    {
        using var host = new DesktopHost { ObeyFileModes = true };
        // The store must be closed before the run. Left open, it would bring on the "in use"
        // refusal that the second-copy test expects, instead of the read-only one.
        using (var store = Engine.ProfileStore.Open(host.ProfilePath))
            store.SetInt("Total", 5);
        File.SetUnixFileMode(host.ProfilePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var run = host.Run(null, null, "--profile", host.ProfilePath, "--frames", "1");

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"error: The profile {host.ProfilePath} is read-only; make it writable (chmod u+w '{host.ProfilePath}') and start again, or pass --profile PATH to use another profile.", line);
        Assert.DoesNotContain("   at ", run.All);
        // The pattern requires the hyphen, so it finds files left beside the profile but not one
        // named exactly `profile.db`.
        Assert.Empty(Directory.GetFiles(host.Scratch, "profile.db-*"));
    }

    [Fact]
    public void ASecondCopyIsRefusedBeforeItTouchesTheLogOfTheFirst()
    {
        using var host = new DesktopHost();
        var logFolder = Path.Combine(host.StateDirectory, "ragbones");
        Directory.CreateDirectory(logFolder);
        var log = Path.Combine(logFolder, LogFile.FileName);
        File.WriteAllText(log, "the running copy's log\n");
        // Held open until the test ends, this store plays the part of the running copy. It is
        // declared after the host and so is closed before it.
        using var running = Engine.ProfileStore.Open(host.ProfilePath);

        var run = host.Run(null, null, "--profile", host.ProfilePath, "--frames", "1");

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("in use by another running copy", line);
        Assert.Equal("the running copy's log\n", File.ReadAllText(log));
        Assert.False(File.Exists(Path.Combine(logFolder, LogFile.PreviousFileName)));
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
        // The predicate allows other error lines, but exactly one may name the folder.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(folder));
        Assert.Contains("--profile PATH", line);
        Assert.Contains(folder, run.LogText);
    }
}
