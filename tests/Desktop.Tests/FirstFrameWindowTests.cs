namespace Ragbones.Desktop.Tests;

/// <summary>The very first frame the window shows is drawn over the whole window.</summary>
[Collection(VirtualScreenCollection.Name)]
public class FirstFrameWindowTests(VirtualScreen screen)
{
    [Fact]
    public void TheFirstFrameFillsTheWindow()
    {
        using var host = new DesktopHost();
        var shot = Path.Combine(host.Scratch, "first.png");
        var run = host.Run(screen.Display, null, "--screenshot", shot, "--frames", "1", "--profile", host.ProfilePath);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.All}");
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The window opens at the platform's 800x480 and is then resized; a frame drawn before
        // the driver took the new size left everything outside that corner black.
        static bool Black(byte r, byte g, byte b) => r == 0 && g == 0 && b == 0;
        int top = png.Count(0, 0, 1280, 240, Black);
        int right = png.Count(800, 240, 480, 480, Black);
        Assert.True(top < 1280 * 240 / 10, $"{top} black pixels above the default-sized corner");
        Assert.True(right < 480 * 480 / 10, $"{right} black pixels right of the default-sized corner");
    }
}
