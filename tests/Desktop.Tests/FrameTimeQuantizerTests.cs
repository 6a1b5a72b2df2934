namespace Ragbones.Desktop.Tests;

public sealed class FrameTimeQuantizerTests
{
    [Fact]
    public void Frame_times_come_in_whole_steps_and_add_up_to_the_time_that_passed()
    {
        var q = new FrameTimeQuantizer();
        var random = new Random(3);
        double real = 0, given = 0;
        var values = new HashSet<float>();
        for (int i = 0; i < 5000; i++)
        {
            double dt = 1.0 / 60 + (random.NextDouble() - 0.5) * 0.002;
            real += dt;
            float f = q.Next(dt);
            given += f;
            values.Add(f);
            Assert.Equal(0.0, f * FrameTimeQuantizer.StepsPerSecond % 1.0);
        }
        Assert.InRange(real - given, 0.0, 1.0 / FrameTimeQuantizer.StepsPerSecond);
        // A 60 Hz display's frames fall on two or three values, which a replay file stores as runs.
        Assert.InRange(values.Count, 1, 4);
        Assert.Equal(0f, q.Next(double.NaN));
    }
}
