using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The level interface laid out again when the window changes size while a panel is open.</summary>
public sealed class ResizeLayoutTests
{
    [Theory]
    [InlineData(1280, 400)]
    [InlineData(700, 700)]
    [InlineData(1920, 1080)]
    public void The_currency_figure_on_a_result_panel_stays_top_right_and_clear_of_the_buttons(int width, int height)
    {
        var f = new LevelUiFixture(GameModes.Parkour);
        f.World.ScreenSize = new Point(1280, 720);
        f.Data.AmountWon = 50;
        f.Ui.ShowLevelComplete();
        f.Host.Step();
        var group = f.Ui.txt_currency!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        Assert.True(group.Transform.IsChildOf(f.Ui.panel_levelComplete!.Transform));
        var canvas = group.Canvas!;
        float rightGap = 1280 - group.GetWorldRect().XMax;

        f.World.ScreenSize = new Point(width, height);
        f.Host.Step();
        var at = group.GetWorldRect();
        var screen = new UiRect(0, 0, width, height);
        Assert.True(screen.Contains(at.Min) && at.XMax <= width + 0.5f && at.YMax <= height + 0.5f, $"{at} is off the {width}x{height} screen");
        // Still as far from the right edge, in the canvas's own units, as at the size it moved at.
        Assert.Equal(rightGap / ScaleAt(1280, 720), (width - at.XMax) / canvas.ScaleFactor, 1);
        foreach (var button in f.Ui.panel_levelComplete.GetComponentsInChildren<Button>())
            if (!button.Transform.IsChildOf(group.Transform))
                Assert.False(at.Overlaps(button.RectTransform.GetWorldRect()), $"the currency figure covers {button.GameObject.Name} at {width}x{height}");
    }

    private static float ScaleAt(int w, int h) => MathF.Sqrt(w / 1920f * (h / 1080f));
}
