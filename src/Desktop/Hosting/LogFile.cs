using System.Globalization;
using System.Text;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// The desktop build's log: every line goes to the console and to <c>ragbones.log</c> in the
/// state directory. The previous run's log is kept as <c>ragbones.1.log</c>, so the log of a
/// run that crashed survives one restart.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "ragbones.log";
    public const string PreviousFileName = "ragbones.1.log";

    private readonly object _gate = new();
    private readonly StreamWriter? _writer;
    private readonly Action<LogLevel, string> _fileSink;
    private readonly Action<LogLevel, string> _consoleSink;

    private LogFile(string directory, StreamWriter? writer, string? openError)
    {
        Directory = directory;
        _writer = writer;
        _fileSink = WriteFile;
        _consoleSink = WriteConsole;
        Log.AddSink(_consoleSink);
        if (_writer != null) Log.AddSink(_fileSink);
        else Log.Warn($"Logging to the console only: {openError}");
    }

    /// <summary>The folder the log and crash reports go to.</summary>
    public string Directory { get; }
    public string? Path => _writer == null ? null : System.IO.Path.Combine(Directory, FileName);

    /// <summary>Starts logging; a folder that cannot be written leaves the console sink alone, never an error.</summary>
    public static LogFile Start(string directory)
    {
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            var path = System.IO.Path.Combine(directory, FileName);
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(directory, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            return new LogFile(directory, writer, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LogFile(directory, null, $"{directory} cannot be written ({e.Message})");
        }
    }

    private void WriteFile(LogLevel level, string message)
    {
        lock (_gate)
            // Flushed per line: the point of the file is the lines just before a crash.
            _writer!.WriteLine($"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Label(level)} {message}");
    }

    private void WriteConsole(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(message);
            else Console.Error.WriteLine($"{Label(level)}: {message}");
        }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    /// <summary>
    /// Writes a crash report for an exception nobody caught: its own file next to the log, and
    /// the log itself. Returns the report's path, or null when it could not be written.
    /// </summary>
    public string? WriteCrashReport(Exception exception)
    {
        string? reportPath = null;
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            reportPath = System.IO.Path.Combine(Directory, $"crash-{stamp}.txt");
            for (int n = 2; File.Exists(reportPath); n++) reportPath = System.IO.Path.Combine(Directory, $"crash-{stamp}-{n}.txt");
            var text = new StringBuilder()
                .AppendLine("Ragbones crashed.")
                .AppendLine(CultureInfo.InvariantCulture, $"Time (UTC): {DateTime.UtcNow:O}")
                .AppendLine(CultureInfo.InvariantCulture, $"Version: {typeof(LogFile).Assembly.GetName().Version}")
                .AppendLine(CultureInfo.InvariantCulture, $"Runtime: {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}")
                .AppendLine(CultureInfo.InvariantCulture, $"Command line: {Environment.CommandLine}")
                .AppendLine()
                .AppendLine(exception.ToString())
                .ToString();
            System.IO.Directory.CreateDirectory(Directory);
            File.WriteAllText(reportPath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reportPath = null;
        }
        Log.Error($"Unhandled exception{(reportPath != null ? $" (crash report: {reportPath})" : "")}: {exception}");
        return reportPath;
    }

    public void Dispose()
    {
        Log.RemoveSink(_consoleSink);
        Log.RemoveSink(_fileSink);
        lock (_gate) _writer?.Dispose();
    }
}
