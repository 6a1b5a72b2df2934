using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// How long to hold the launch ring and the aim button for a wanted power and angle, learnt from
/// the throws the game logged. The ring fills 1.44 a second and the arrow turns at its speed in
/// the aim's slow motion, both in game time, which keeps up with the clock; what the pointer adds
/// is a lag between the press and release landing in frames, steady for a machine's load, and a
/// frame either way. Each attempt's logged throw gives the lag for the next: the mean over all
/// attempts so far with no lag counted as one more, so one unlucky frame does not throw the next
/// attempt as far the other way.
/// </summary>
public sealed partial class PointerAim
{
    /// <summary>Power per millisecond of the filling ring (144 percent a second).</summary>
    public const float RingPerMs = 1.44f / 1000f;

    /// <summary>Degrees per millisecond of the arrow held up during the aim.</summary>
    public const float ArrowPerMs = AnimatedStickmanBuilder.ArrowSpeed * GameManager.AimTimeScale / 1000f;

    private readonly List<float> _ringLag = new(), _aimLag = new();
    private readonly StringBuilder _notes = new();

    public int HoldMs(float power) => Math.Max(1, (int)MathF.Round(power / RingPerMs - Mean(_ringLag)));

    public int AimMs(float angle) => Math.Max(1, (int)MathF.Round(angle / ArrowPerMs - Mean(_aimLag)));

    /// <summary>Reads the throw the log shows, learns the lags from it, and notes the attempt.</summary>
    public string Learn(string name, int attempt, int holdMs, int aimMs, float angle, string log, bool wanted)
    {
        var m = ThrowLine().Matches(log);
        string note;
        if (m.Count == 0) note = $"{name} {attempt}: held the ring {holdMs} ms, the arrow {aimMs} ms for {angle:0.#}°: no throw logged";
        else
        {
            float power = float.Parse(m[^1].Groups[1].Value, CultureInfo.InvariantCulture);
            float thrown = float.Parse(m[^1].Groups[2].Value, CultureInfo.InvariantCulture);
            // Past the top the ring empties again: that power says nothing of the lag.
            if (power < 0.99f) _ringLag.Add(power / RingPerMs - holdMs);
            if (thrown > 0f) _aimLag.Add(thrown / ArrowPerMs - aimMs);
            note = FormattableString.Invariant(
                $"{name} {attempt}: held the ring {holdMs} ms, the arrow {aimMs} ms for {angle:0.#}°: thrown at power {power:0.000}, {thrown:0.0}°, {(wanted ? "the outcome wanted" : "another outcome")}");
        }
        foreach (Match outcome in OutcomeLine().Matches(log)) note += " | " + outcome.Value.TrimEnd();
        _notes.AppendLine(note);
        return note;
    }

    public override string ToString() => _notes.ToString();

    private static float Mean(List<float> values) => values.Sum() / (values.Count + 1);

    [GeneratedRegex(@"Throw: power ([0-9.]+), angle (-?[0-9.]+)")]
    private static partial Regex ThrowLine();

    [GeneratedRegex(@"Stage (outcome|already)[^\r\n]*")]
    private static partial Regex OutcomeLine();
}
