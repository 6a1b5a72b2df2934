using System.Diagnostics;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// How long the start took and what frames cost: wall time from process start to the first
/// presented frame, and the CPU time of the process spent per frame after it.
/// </summary>
public sealed class FrameTiming
{
    private readonly DateTime _processStart;
    private TimeSpan _cpuAtFirstFrame;
    private long _wallAtFirstFrame;
    private int _frames;

    public FrameTiming()
    {
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime;
    }

    public double? StartToFirstFrameMs { get; private set; }
    public int Frames => _frames;

    /// <summary>Called after every presented frame.</summary>
    public void FramePresented()
    {
        _frames++;
        if (_frames != 1) return;
        StartToFirstFrameMs = (DateTime.Now - _processStart).TotalMilliseconds;
        _cpuAtFirstFrame = CpuTime();
        _wallAtFirstFrame = Stopwatch.GetTimestamp();
        Log.Info($"First frame {StartToFirstFrameMs:0} ms after start");
    }

    /// <summary>A one-line summary of the frames after the first.</summary>
    public string Summary()
    {
        int after = _frames - 1;
        if (after <= 0) return $"start to first frame {StartToFirstFrameMs:0} ms; no further frames";
        double cpu = (CpuTime() - _cpuAtFirstFrame).TotalMilliseconds / after;
        double wall = Stopwatch.GetElapsedTime(_wallAtFirstFrame).TotalMilliseconds / after;
        using var self = Process.GetCurrentProcess();
        return $"start to first frame {StartToFirstFrameMs:0} ms; {after} frames after it: {cpu:0.00} ms CPU and {wall:0.00} ms wall per frame; peak working set {self.PeakWorkingSet64 / (1024 * 1024)} MB";
    }

    private static TimeSpan CpuTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
