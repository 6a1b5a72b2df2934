/*
 * Runs `LogFile` against real files in a temporary folder and reads back what the static `Log`
 * calls wrote while a log was open. Messages carry the unique folder path, which ties the lines
 * found to this test.
 */
using Ragbones.Engine;

namespace Ragbones.Desktop.Tests;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Only the parent is created here, so `Start` has to cope with a missing folder. `Dispose`
    /// deletes that parent.
    /// </summary>
    private readonly string _dir = Path.Combine(Directory.CreateTempSubdirectory("ragbones-log-").FullName, "state");

    [Fact]
    public void LinesGoToTheFileAtOnceAndThePreviousRunIsKept()
    {
        // The first log is closed before the second starts, as between two runs.
        using (var first = LogFile.Start(_dir))
            Log.Info($"first run {_dir}");
        using var second = LogFile.Start(_dir);
        Log.Warn($"second run {_dir}");
        // Read while the log is still open: every line is flushed as it is written.
        var now = File.ReadAllText(Path.Combine(_dir, LogFile.FileName));
        Assert.Contains($"warning second run {_dir}", now);
        Assert.DoesNotContain("first run", now);
        Assert.Contains($"first run {_dir}", File.ReadAllText(Path.Combine(_dir, LogFile.PreviousFileName)));
    }

    [Fact]
    public void ACrashReportHoldsTheExceptionAndIsNamedInTheLog()
    {
        using var log = LogFile.Start(_dir);
        Exception thrown;
        // Really thrown, because an exception that was only constructed has no stack trace to find
        // in the report.
        try { throw new InvalidOperationException("the floor gave way"); }
        catch (InvalidOperationException e) { thrown = e; }
        var report = log.WriteCrashReport(thrown);

        Assert.NotNull(report);
        Assert.StartsWith(_dir, report);
        var text = File.ReadAllText(report);
        Assert.Contains("InvalidOperationException: the floor gave way", text);
        Assert.Contains(nameof(ACrashReportHoldsTheExceptionAndIsNamedInTheLog), text); // the stack
        Assert.Contains($"crash report: {report}", File.ReadAllText(log.Path!));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenLeavesTheConsoleOnly()
    {
        var blocked = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(_dir);
        // A file in the folder's place blocks its creation whatever the user's permissions.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var log = LogFile.Start(blocked);
        Assert.Null(log.Path);
        Log.Info("still fine"); // no throw
    }

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_dir)!, true);
}
