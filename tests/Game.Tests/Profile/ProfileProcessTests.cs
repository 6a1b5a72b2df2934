/*
 * Tests the profile across process borders by running a helper program with a command and the
 * profile's path, then judging its exit code and printed text. RunChild serves commands that
 * finish by themselves, while StartChild with WaitFor serves a child that must reach a certain
 * point and stay alive until the test kills or releases it. The profile is prepared through
 * ProfileFile, which closes its store after seeding, so the child does not find it in use. Unix
 * file modes are set directly, which is why the class is marked as unsupported on Windows.
 */
using System.Diagnostics;
using System.Reflection;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The profile as seen by more than one process: a copy killed mid-run, a copy still running.</summary>
[Collection(ProfileCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ProfileProcessTests : IDisposable
{
    private readonly ProfileFile profile = new();

    public void Dispose() => profile.Dispose();

    /// <summary>
    /// An upper limit that turns a hung helper into a failed test; a normal run goes on as soon as
    /// the child answers.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Shorthand for tests in which file modes play no part: the child keeps the rights of the test
    /// run.
    /// </summary>
    internal static Process StartChild(params string[] args) => StartChild(obeyFileModes: false, args);

    /// <summary>
    /// Starts the helper. With <paramref name="obeyFileModes"/> a root test run (CI runs as root)
    /// starts it without the capabilities that let root write a file whatever its mode, so a
    /// read-only profile is read-only to it as it is to a player.
    /// </summary>
    private static Process StartChild(bool obeyFileModes, params string[] args)
    {
        // The helper's path is stored in the test assembly as metadata. Single throws if the entry
        // is missing or appears twice.
        var child = typeof(ProfileProcessTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "ProfileChildPath").Value;
        Assert.True(File.Exists(child), $"the helper process was not built: {child}");
        // Finds the dotnet host in three steps: the environment variable if its file exists, then
        // the current process if that is dotnet itself, and otherwise plain "dotnet", looked up on
        // the PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";

        // An ordinary user is already bound by file modes, so rights are dropped only when the
        // caller asks for it and the run is privileged.
        bool dropRights = obeyFileModes && Environment.IsPrivilegedProcess;
        if (dropRights)
            Assert.True(File.Exists(SetPriv), $"tests run as root need {SetPriv} (util-linux) to see file modes as a player does");
        var start = new ProcessStartInfo(dropRights ? SetPriv : host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dropRights)
        {
            // These capabilities leave the bounding set, so root does not get them back when the
            // host program is executed. The "--" ends setpriv's own options, and what follows is
            // the command to run.
            start.ArgumentList.Add("--bounding-set=-dac_override,-dac_read_search");
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(host);
        }
        // Order matters: the helper's path must come right after the host, and the helper's own
        // arguments after that.
        start.ArgumentList.Add(child!);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>Reads the child's output until <paramref name="marker"/>; fails with its error output otherwise.</summary>
    private static void WaitFor(Process child, string marker)
    {
        // The time limit applies to each line, not to the whole wait. The loop ends on a timeout
        // or at the end of the output, where the result is null.
        var line = child.StandardOutput.ReadLineAsync();
        while (line.Wait(Patience) && line.Result is { } text)
        {
            if (text == marker) return;
            line = child.StandardOutput.ReadLineAsync();
        }
        // The child must be dead before its error output is read, because ReadToEnd returns only
        // when that stream is closed.
        if (!child.HasExited) child.Kill(entireProcessTree: true);
        Assert.Fail($"the helper never printed {marker}: {child.StandardError.ReadToEnd()}");
    }

    private const string SetPriv = "/usr/bin/setpriv";

    private static (int Exit, string Output) RunChild(bool obeyFileModes, params string[] args)
    {
        using var child = StartChild(obeyFileModes, args);
        // Reading starts before the wait, so a child that prints a lot cannot block on a full pipe
        // while the test waits for it to exit.
        var output = child.StandardOutput.ReadToEndAsync();
        Assert.True(child.WaitForExit(Patience), "the helper did not finish");
        child.WaitForExit();
        // Both streams are joined, so an exact comparison with the expected text also fails if the
        // child printed anything else.
        return (child.ExitCode, output.Result.Trim() + child.StandardError.ReadToEnd().Trim());
    }

    /// <summary>
    /// Lists which of the files that SQLite keeps beside a database exist now; an empty result
    /// means that nothing was left over.
    /// </summary>
    private string[] Companions() =>
        new[] { "-wal", "-shm", "-journal" }.Where(c => File.Exists(profile.FilePath + c)).ToArray();

    [Fact]
    public void A_read_only_profile_is_refused_in_one_line_and_leaves_nothing_behind()
    {
        profile.Seed(s => s.SetInt(GameData.pref_currency, 41));
        // Checked before the child runs, so any companion file found after the refusal must come
        // from the refused run.
        Assert.Empty(Companions());
        File.SetUnixFileMode(profile.FilePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var refused = RunChild(obeyFileModes: true, "open", profile.FilePath);

        Assert.Equal(1, refused.Exit);
        Assert.Equal(
            $"REFUSED The profile {profile.FilePath} is read-only; make it writable (chmod u+w '{profile.FilePath}') and start again, or pass --profile PATH to use another profile.",
            refused.Output);
        Assert.Empty(Companions());

        // Made writable again, it plays on from where it was.
        File.SetUnixFileMode(profile.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The helper reports one more than the seeded 41. A result of 42 also shows that the
        // refused run did not count.
        Assert.Equal((0, "OPENED 42"), RunChild(obeyFileModes: true, "open", profile.FilePath));
    }

    [Fact]
    public void A_writable_profile_in_a_read_only_folder_is_refused_naming_the_folder()
    {
        profile.Seed(s => s.SetInt(GameData.pref_currency, 3));
        var folderMode = File.GetUnixFileMode(profile.Folder);
        // The file itself stays writable and only its folder loses the write right, so the message
        // has to name the folder as the cause.
        File.SetUnixFileMode(profile.Folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        try
        {
            var refused = RunChild(obeyFileModes: true, "open", profile.FilePath);

            Assert.Equal(1, refused.Exit);
            Assert.Equal(
                $"REFUSED The profile {profile.FilePath} cannot be written: its folder {profile.Folder} is read-only, and SQLite keeps its journal files there; make the folder writable and start again, or pass --profile PATH to use another profile.",
                refused.Output);
        }
        finally
        {
            // Restored even when a check fails, because a file cannot be deleted from a read-only
            // folder and the clean-up in Dispose would not work for an ordinary user.
            File.SetUnixFileMode(profile.Folder, folderMode);
        }
        Assert.Empty(Companions());
    }

    [Fact]
    public void A_read_only_index_left_beside_the_profile_by_an_older_run_does_not_stop_it()
    {
        profile.Seed(s => s.SetInt(GameData.pref_currency, 6));
        var index = profile.FilePath + "-shm";
        File.WriteAllBytes(index, new byte[32768]);
        // The stale index is read-only while the profile and its folder stay writable, so this
        // file is the only obstacle. The child must still get from 6 to 7.
        File.SetUnixFileMode(index, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal((0, "OPENED 7"), RunChild(obeyFileModes: true, "open", profile.FilePath));
    }

    [Fact]
    public void The_store_asks_for_its_write_lock_when_it_opens_a_file_it_may_only_read()
    {
        profile.Seed(s => s.SetInt(GameData.pref_currency, 1));
        // The command used here is "open-store", not "open", so the expected text is a bare SQLite
        // error code and not the sentence meant for players.
        File.SetUnixFileMode(profile.FilePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // SQLite opens such a file for reading without a word; the store must not wait for the first write to say so.
        Assert.Equal((1, "SQLITE 8"), RunChild(obeyFileModes: true, "open-store", profile.FilePath));
    }

    [Fact]
    public void Currency_set_just_before_the_process_is_killed_is_still_there()
    {
        using var child = StartChild("set-currency", profile.FilePath, "987654");
        // Waiting for this line makes sure that the value has been set before the kill; otherwise
        // the test could kill the child too early.
        WaitFor(child, "SET 987654");

        // A killed process gets no chance to close its store, so the value survives only if
        // setting it had already written it.
        child.Kill(entireProcessTree: true);
        // The profile may be opened only after the process has really ended, since until then its
        // lock could still be held.
        Assert.True(child.WaitForExit(Patience));

        // The dead copy's lock is gone with it, and the value is in the file.
        Assert.Equal(987654, profile.Start().Currency);
    }

    [Fact]
    public void A_profile_held_by_another_running_copy_is_refused()
    {
        using var child = StartChild("hold", profile.FilePath);
        // Without this wait the test could open the profile first, and then it would be the child
        // that is refused.
        WaitFor(child, "HELD");

        var refused = Assert.Throws<ProfileUnavailableException>(() => ProfileStore.Open(profile.FilePath));
        Assert.Equal(
            $"The profile {profile.FilePath} is in use by another running copy of Ragbones; close it and start again, or pass --profile PATH to use another profile.",
            refused.Message);

        // Closing its input is the signal for the child to finish. Exit code 0 then shows that it
        // ended normally and was not cut off.
        child.StandardInput.Close();
        Assert.True(child.WaitForExit(Patience));
        Assert.Equal(0, child.ExitCode);
        // Once that copy has gone the profile opens again.
        Assert.Equal(1, profile.Start().SavedCodeVersion);
    }
}
