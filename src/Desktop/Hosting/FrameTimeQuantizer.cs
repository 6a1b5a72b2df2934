namespace Ragbones.Desktop;

/// <summary>
/// Hands the world its frame times in whole steps of 1/1024 s, carrying what is left over into
/// the next frame, so game time keeps pace with the clock on the wall. A run's frame times then
/// come from a handful of values and its replay file stays small; a step is far below what an
/// eye can tell from a frame.
/// </summary>
public sealed class FrameTimeQuantizer
{
    public const int StepsPerSecond = 1024;

    private double carry;

    public float Next(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0) return 0f;
        double total = seconds + carry;
        double steps = Math.Floor(total * StepsPerSecond);
        carry = total - steps / StepsPerSecond;
        // A stall is cut short by the clock anyway; owing it would only pile up.
        if (carry > 1.0 / StepsPerSecond) carry = 0;
        return (float)(steps / StepsPerSecond);
    }
}
