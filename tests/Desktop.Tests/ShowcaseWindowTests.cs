using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The real game in a real window on a virtual screen: 120 frames of the showcase, then a
/// look at the screenshot it saved.
/// </summary>
[Collection(ThirdScreenCollection.Name)]
public class ShowcaseWindowTests(VirtualScreen screen)
{
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "", 1280, 720 },                  // the default window
        { "--size 1920x1080", 1920, 1080 }, // the reference resolution, one canvas pixel per screen pixel
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheShowcaseDrawsSceneArtAndText(string sizeArgs, int width, int height)
    {
        using var host = new DesktopHost();
        var shot = Path.Combine(host.Scratch, "showcase.png");
        var args = new List<string> { "--scene", SceneIndex.Showcase.ToString(), "--screenshot", shot, "--frames", "120", "--profile", host.ProfilePath };
        if (sizeArgs.Length > 0) args.AddRange(sizeArgs.Split(' '));
        var run = host.Run(screen.Display, null, args.ToArray());

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.All}");
        Assert.True(File.Exists(shot), "no screenshot\n" + run.All);
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        // A blank, cleared or single-colour frame has a handful of colours; the showcase has thousands.
        Assert.True(png.DistinctColours() > 500, $"only {png.DistinctColours()} colours");

        // The counter label: white bold text on the dark controls panel.
        float k = width / 1920f;
        var label = ShowcaseScene.LabelRect;
        int lx = (int)(label.X * k), ly = (int)(label.Y * k), lw = (int)(label.Width * k), lh = (int)(label.Height * k);
        int area = lw * lh;
        int ink = png.Count(lx, ly, lw, lh, (r, g, b) => r > 200 && g > 200 && b > 200);
        int panel = png.Count(lx, ly, lw, lh, (r, g, b) => r < 70 && g < 80 && b < 90);
        Assert.True(ink > area / 50, $"label has {ink} text pixels of {area}");
        Assert.True(ink < area / 2, $"label is mostly white ({ink} of {area}): a box, not text");
        Assert.True(panel > area / 4, $"label background has {panel} dark pixels of {area}");

        // The art pipeline drew the button face (green) and no placeholder (magenta) anywhere.
        Assert.True(png.Count((int)(1470 * k), (int)(90 * k), (int)(240 * k), (int)(30 * k), (r, g, b) => g > 140 && r < 120 && b < 120) > 0, "no green button face");
        Assert.Equal(0, png.Count(0, 0, width, height, (r, g, b) => r > 240 && g < 20 && b > 240));
        Assert.DoesNotContain("error", run.LogText);
    }
}
