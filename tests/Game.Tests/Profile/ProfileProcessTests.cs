using System.Diagnostics;
using System.Reflection;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The profile as seen by more than one process: a copy killed mid-run, a copy still running.</summary>
[Collection(ProfileCollection.Name)]
public sealed class ProfileProcessTests : IDisposable
{
    private readonly ProfileFile profile = new();

    public void Dispose() => profile.Dispose();

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static Process StartChild(params string[] args)
    {
        var child = typeof(ProfileProcessTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "ProfileChildPath").Value;
        Assert.True(File.Exists(child), $"the helper process was not built: {child}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";

        var start = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child!);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>Reads the child's output until <paramref name="marker"/>; fails with its error output otherwise.</summary>
    private static void WaitFor(Process child, string marker)
    {
        var line = child.StandardOutput.ReadLineAsync();
        while (line.Wait(Patience) && line.Result is { } text)
        {
            if (text == marker) return;
            line = child.StandardOutput.ReadLineAsync();
        }
        if (!child.HasExited) child.Kill(entireProcessTree: true);
        Assert.Fail($"the helper never printed {marker}: {child.StandardError.ReadToEnd()}");
    }

    [Fact]
    public void Currency_set_just_before_the_process_is_killed_is_still_there()
    {
        using var child = StartChild("set-currency", profile.FilePath, "987654");
        WaitFor(child, "SET 987654");

        child.Kill(entireProcessTree: true);
        Assert.True(child.WaitForExit(Patience));

        // The dead copy's lock is gone with it, and the value is in the file.
        Assert.Equal(987654, profile.Start().Currency);
    }

    [Fact]
    public void A_profile_held_by_another_running_copy_is_refused()
    {
        using var child = StartChild("hold", profile.FilePath);
        WaitFor(child, "HELD");

        var refused = Assert.Throws<ProfileUnavailableException>(() => ProfileStore.Open(profile.FilePath));
        Assert.Equal(
            $"The profile {profile.FilePath} is in use by another running copy of Ragbones; close it and start again, or pass --profile PATH to use another profile.",
            refused.Message);

        child.StandardInput.Close();
        Assert.True(child.WaitForExit(Patience));
        Assert.Equal(0, child.ExitCode);
        // Once that copy has gone the profile opens again.
        Assert.Equal(1, profile.Start().SavedCodeVersion);
    }
}
