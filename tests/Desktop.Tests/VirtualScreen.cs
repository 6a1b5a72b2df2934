using System.Diagnostics;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// An X display for the window tests: a private Xvfb that picks a free display number itself and
/// reports it, or the session's own (DISPLAY) where Xvfb is not installed. Each collection of
/// window tests has its own, so the collections run side by side without sharing a pointer or
/// a keyboard focus; a few at a time (see <see cref="Lanes"/>), as each game keeps a couple of
/// cores busy rendering in software and a starved game misses presses.
/// </summary>
public class VirtualScreen : IDisposable
{
    public const int Width = 1920;
    public const int Height = 1080;

    /// <summary>Overrides how many window collections may play at once (1 runs them one after another).</summary>
    public const string LanesVariable = "RAGBONES_WINDOW_LANES";

    private static readonly string? Xvfb = FindOnPath("Xvfb");
    private static readonly string? SessionDisplay = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    /// <summary>
    /// How many window collections may play at once: one where they share the session's display,
    /// else a game for every three cores, at most <see cref="MaxLanes"/>.
    /// </summary>
    public static int Lanes { get; } = CountLanes();

    private const int MaxLanes = 5;
    private static readonly SemaphoreSlim Lane = new(Lanes, Lanes);

    private static int CountLanes()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(LanesVariable), out int asked) && asked >= 1) return Xvfb == null ? 1 : asked;
        if (Xvfb == null) return 1;
        return Math.Clamp(Environment.ProcessorCount / 3, 1, MaxLanes);
    }

    private readonly Process? _xvfb;
    private int _heldLanes;

    public VirtualScreen() : this(1) { }

    /// <param name="lanes">How many lanes to hold while this screen is up: all of them keeps every other game off the machine.</param>
    protected VirtualScreen(int lanes)
    {
        for (int i = 0; i < lanes; i++)
        {
            Lane.Wait();
            _heldLanes++;
        }
        try
        {
            if (Xvfb == null)
            {
                Display = SessionDisplay ?? throw new InvalidOperationException(
                    "The window tests need an X display: Xvfb is not installed (Debian package 'xvfb': sudo apt-get install xvfb) and DISPLAY is not set.");
                return;
            }
            _xvfb = StartXvfb(Xvfb, out var display);
            Display = display;
        }
        catch
        {
            ReleaseLane();
            throw;
        }
    }

    private static Process StartXvfb(string xvfb, out string display)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: Xvfb finds a free display number and writes it to the given descriptor
        // once it accepts connections, so there is neither a race nor a guess.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        var stderr = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Kill(server);
            throw new InvalidOperationException($"Xvfb did not report a display within 20 s. Its output: {(stderr.Wait(1000) ? stderr.Result : "")}");
        }
        display = ":" + line.Result.Trim();
        return server;
    }

    /// <summary>The value of DISPLAY for the game.</summary>
    public string Display { get; }

    /// <summary>True when these tests started the server (so its screen size is known).</summary>
    public bool IsPrivate => _xvfb != null;

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return File.Exists("/usr/bin/" + name) ? "/usr/bin/" + name : null;
    }

    private static void Kill(Process xvfb)
    {
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }

    private void ReleaseLane()
    {
        if (_heldLanes == 0) return;
        Lane.Release(_heldLanes);
        _heldLanes = 0;
    }

    public void Dispose()
    {
        if (_xvfb != null) Kill(_xvfb);
        ReleaseLane();
    }
}

// The window tests in five collections, each on its own screen, grouped so that each takes
// about as long: xUnit runs the collections side by side (as many at once as there are lanes)
// and the tests of one collection one after another.

[CollectionDefinition(Name)]
public sealed class VirtualScreenCollection : ICollectionFixture<VirtualScreen>
{
    public const string Name = "virtual screen";
}

[CollectionDefinition(Name)]
public sealed class SecondScreenCollection : ICollectionFixture<VirtualScreen>
{
    public const string Name = "virtual screen 2";
}

[CollectionDefinition(Name)]
public sealed class ThirdScreenCollection : ICollectionFixture<VirtualScreen>
{
    public const string Name = "virtual screen 3";
}

[CollectionDefinition(Name)]
public sealed class FourthScreenCollection : ICollectionFixture<VirtualScreen>
{
    public const string Name = "virtual screen 4";
}

[CollectionDefinition(Name)]
public sealed class FifthScreenCollection : ICollectionFixture<VirtualScreen>
{
    public const string Name = "virtual screen 5";
}

/// <summary>
/// A screen for a check that measures real time (the sound reaching the device while frames are
/// drawn): it waits until no other window game plays and keeps the others waiting while it does.
/// </summary>
public sealed class AloneScreen() : VirtualScreen(Lanes);

[CollectionDefinition(Name)]
public sealed class AloneScreenCollection : ICollectionFixture<AloneScreen>
{
    public const string Name = "virtual screen alone";
}
