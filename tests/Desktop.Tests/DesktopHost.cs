using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Ragbones.Desktop.Tests;

/// <summary>What one run of the game printed and returned.</summary>
public sealed record HostRun(int ExitCode, string Output, string Errors, string StateDirectory)
{
    public string All => Output + Errors;
    public string LogText
    {
        get
        {
            var path = Path.Combine(StateDirectory, "ragbones", "ragbones.log");
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
    }
}

/// <summary>
/// Runs the built game (<c>dotnet Ragbones.dll</c> from the Desktop project's own output)
/// in a scratch home: its own data and state folders, so a test never touches a player's
/// profile or logs.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public DesktopHost()
    {
        Scratch = Directory.CreateTempSubdirectory("ragbones-host-").FullName;
    }

    public string Scratch { get; }
    public string ProfilePath => Path.Combine(Scratch, "profile.db");
    public string StateDirectory => Path.Combine(Scratch, "state");

    public static string HostPath
    {
        get
        {
            var path = typeof(DesktopHost).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "DesktopHostPath").Value!;
            if (!File.Exists(path)) throw new InvalidOperationException($"The game is not built at {path}; build the solution first.");
            return path;
        }
    }

    /// <summary>
    /// Run the game as a player would see file modes: a root test run (CI runs as root) starts
    /// it without the capabilities that let root write any file whatever its mode.
    /// </summary>
    public bool ObeyFileModes { get; init; }

    private const string SetPriv = "/usr/bin/setpriv";

    public HostRun Run(string? display, IDictionary<string, string>? environment, params string[] args)
    {
        bool dropRights = ObeyFileModes && Environment.IsPrivilegedProcess;
        if (dropRights && !File.Exists(SetPriv))
            throw new InvalidOperationException($"Tests run as root need {SetPriv} (util-linux) to see file modes as a player does.");
        var start = new ProcessStartInfo(dropRights ? SetPriv : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Scratch,
        };
        if (dropRights)
        {
            start.ArgumentList.Add("--bounding-set=-dac_override,-dac_read_search");
            start.ArgumentList.Add("--");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(HostPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        var env = start.Environment;
        env["XDG_STATE_HOME"] = StateDirectory;
        env["XDG_DATA_HOME"] = Path.Combine(Scratch, "data");
        if (display != null) env["DISPLAY"] = display;
        else env.Remove("DISPLAY");
        // Mesa's software rasteriser: the same pixels on every machine, GPU or not.
        env["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (environment != null)
            foreach (var (k, v) in environment) env[k] = v;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The game did not exit within 120 s: {string.Join(' ', args)}\n{output}\n{errors}");
        }
        process.WaitForExit();
        return new HostRun(process.ExitCode, output.ToString(), errors.ToString(), StateDirectory);
    }

    public void Dispose()
    {
        try { Directory.Delete(Scratch, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
