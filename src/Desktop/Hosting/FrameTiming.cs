using System.Diagnostics;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// How long the start took and what frames cost: wall time from process start to the first
/// presented frame, the CPU time of the whole process per frame after it (the software
/// rasteriser's threads included), and the wall time of the game's own update and draw.
/// </summary>
public sealed class FrameTiming
{
    private readonly DateTime _processStart;
    private TimeSpan _cpuAtFirstFrame;
    private long _wallAtFirstFrame;
    private long _phaseStart;
    private long _updateTicks, _drawTicks, _presentTicks;
    private int _frames;
    // Milestones of the start, from Main on; the game's window is made well after Main begins.
    private static readonly System.Text.StringBuilder StartMarks = new();
    private static readonly Stopwatch SinceMain = Stopwatch.StartNew();
    private static double _mainAtMs = -1;
    private static bool _started;

    /// <summary>Notes how far the start had come when <paramref name="what"/> was reached, for the breakdown line.</summary>
    public static void Mark(string what)
    {
        if (_started) return;
        if (_mainAtMs < 0)
        {
            using var self = Process.GetCurrentProcess();
            _mainAtMs = (DateTime.Now - self.StartTime).TotalMilliseconds - SinceMain.Elapsed.TotalMilliseconds;
            StartMarks.Append("runtime ").Append(_mainAtMs.ToString("0")).Append(" ms");
        }
        StartMarks.Append(", ").Append(what).Append(' ').Append((_mainAtMs + SinceMain.Elapsed.TotalMilliseconds).ToString("0")).Append(" ms");
    }

    /// <summary>Start-up milestones up to the first frame, in order, with their time since the process started.</summary>
    public static string StartBreakdown => StartMarks.ToString();

    public FrameTiming()
    {
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime;
    }

    public double? StartToFirstFrameMs { get; private set; }
    public int Frames => _frames;

    public void BeginPhase() => _phaseStart = Stopwatch.GetTimestamp();
    public void EndUpdate() => Add(ref _updateTicks);
    public void EndDraw() => Add(ref _drawTicks);
    public void EndPresent() => Add(ref _presentTicks);

    private void Add(ref long total)
    {
        // Only frames after the first count: the first one pays for loading.
        if (_frames >= 1) total += Stopwatch.GetTimestamp() - _phaseStart;
    }

    /// <summary>Called after every presented frame.</summary>
    public void FramePresented()
    {
        _frames++;
        if (_frames != 1) return;
        StartToFirstFrameMs = (DateTime.Now - _processStart).TotalMilliseconds;
        _cpuAtFirstFrame = CpuTime();
        _wallAtFirstFrame = Stopwatch.GetTimestamp();
        Log.Info($"First frame {StartToFirstFrameMs:0} ms after start");
        _started = true;
    }

    /// <summary>A one-line summary of the frames after the first.</summary>
    public string Summary()
    {
        int after = _frames - 1;
        if (_frames == 0) return "no frame was drawn";
        if (after <= 0) return $"start to first frame {StartToFirstFrameMs:0} ms; no further frames";
        double cpu = (CpuTime() - _cpuAtFirstFrame).TotalMilliseconds / after;
        double wall = Stopwatch.GetElapsedTime(_wallAtFirstFrame).TotalMilliseconds / after;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / after;
        using var self = Process.GetCurrentProcess();
        return $"start to first frame {StartToFirstFrameMs:0} ms; {after} frames after it: {cpu:0.00} ms CPU and {wall:0.00} ms wall per frame "
            + $"(update {Ms(_updateTicks):0.00} ms, draw {Ms(_drawTicks):0.00} ms, present {Ms(_presentTicks):0.00} ms); "
            + $"peak working set {self.PeakWorkingSet64 / (1024 * 1024)} MB, {GC.CollectionCount(0)} gen-0 collections";
    }

    private static TimeSpan CpuTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
