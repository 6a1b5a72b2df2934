namespace Ragbones.Desktop.Tests;

/// <summary>
/// Sound through the real host. OpenAL Soft's wave back-end stands in for a sound card: it
/// writes what the device would have played to a file.
/// </summary>
[Collection(FourthScreenCollection.Name)]
public class AudioOutputTests(VirtualScreen screen)
{
    [Fact]
    public void TheShowcaseChimeReachesTheDevice()
    {
        using var host = new DesktopHost();
        var wav = Path.Combine(host.Scratch, "out.wav");
        var conf = Path.Combine(host.Scratch, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n\n[wave]\nfile = {wav}\n");
        var run = host.Run(screen.Display, new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf },
            "--scene", "90", "--frames", "120", "--profile", host.ProfilePath);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.DoesNotContain("No audio device", run.All);
        Assert.True(File.Exists(wav), "the wave back-end wrote nothing\n" + run.All);
        var (samples, channels, rate) = WaveFile.Read(wav);
        Assert.InRange(channels, 1, 8);
        Assert.InRange(rate, 8000, 192000);

        // The chime's first 50 ms are its loudest; somewhere in the file a window that long
        // must carry real signal, not dither or a stray click.
        int window = rate * channels / 20;
        double best = 0;
        for (int start = 0; start + window <= samples.Length; start += window / 2)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += samples[i] * samples[i];
            best = Math.Max(best, Math.Sqrt(sum / window));
        }
        Assert.True(best > 0.05, $"loudest 50 ms has RMS {best:0.0000}; expected the chime");
    }

    [Fact]
    public void WithoutADeviceTheGameSaysSoOnceAndRuns()
    {
        using var host = new DesktopHost();
        var shot = Path.Combine(host.Scratch, "silent.png");
        // No back-end by that name: OpenAL cannot open any device.
        var run = host.Run(screen.Display, new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" },
            "--scene", "90", "--screenshot", shot, "--frames", "30", "--profile", host.ProfilePath);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.True(File.Exists(shot));
        Assert.Single(run.LogText.Split('\n'), l => l.Contains("No audio device"));
        Assert.DoesNotContain("Unhandled", run.LogText);
    }
}
