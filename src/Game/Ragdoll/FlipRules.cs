namespace Ragbones.Game;

/// <summary>
/// Flip counting of the Dismount head. A flip is upright → a side mark (90 or 270) → 180 →
/// a side mark → upright, either way round; a half turn and back also passes the marks in
/// that order, and any return to upright before the cycle is complete starts over.
/// </summary>
public static class FlipRules
{
    /// <summary>A rotation in degrees as whole degrees in [0, 360), truncated.</summary>
    public static int WholeDegrees(float rotation)
    {
        if (!float.IsFinite(rotation)) return 0;
        float r = rotation % 360f;
        if (r < 0f) r += 360f;
        int a = (int)r;
        return a >= 360 ? 0 : a;
    }

    /// <summary>Advances the cycle by the head's angle <paramref name="a"/> (whole degrees); true when a flip is completed.</summary>
    public static bool Step(ref int lastRotation, ref int flipCycle, int a)
    {
        if (a > 354 || a <= 4)
        {
            bool flip = (lastRotation == 90 || lastRotation == 270) && flipCycle == 3;
            lastRotation = 0;
            flipCycle = 0;
            return flip;
        }
        if (a >= 80 && a < 100) { SideMark(ref lastRotation, ref flipCycle, 90); return false; }
        if (a >= 170 && a < 190)
        {
            if ((lastRotation == 90 || lastRotation == 270) && flipCycle == 1) flipCycle = 2;
            lastRotation = 180;
            return false;
        }
        if (a >= 260 && a < 280) { SideMark(ref lastRotation, ref flipCycle, 270); return false; }
        return false;
    }

    private static void SideMark(ref int lastRotation, ref int flipCycle, int mark)
    {
        if (lastRotation == 180 && flipCycle == 2) flipCycle = 3;
        else if (lastRotation == 0 && flipCycle == 0) flipCycle = 1;
        lastRotation = mark;
    }
}
