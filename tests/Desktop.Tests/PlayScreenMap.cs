using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// Where the stage's widgets are while it is played, read from the real mode scene opened headless
/// at the end-to-end window size. <see cref="ScreenMap.Level(int, Func{UIController, GameObject?}, Func{UIController, GameObject?}?)"/>
/// lays the interface out on its own, which is right for widgets anchored where they stand (the
/// ring, the pose row) but not for the side column: its layout group places a button only while
/// the HUD is shown, and the stage list hides the object button in every mode, so each button
/// below it sits one slot higher in play than in the bare layout.
/// </summary>
public static class PlayScreenMap
{
    /// <summary>
    /// The screen rectangle of a widget of stage <paramref name="stage"/> of <paramref name="mode"/>
    /// once its HUD is up; <paramref name="before"/> runs first (opening a menu, say) and is given a frame to lay out.
    /// </summary>
    public static Rectangle Rect(int mode, int stage, Func<UIController, GameObject?> pick, Action<UIController>? before = null)
    {
        GameStatics.Gate.Wait();
        try { return Measure(mode, stage, pick, before); }
        finally { GameStatics.Gate.Release(); }
    }

    private static Rectangle Measure(int mode, int stage, Func<UIController, GameObject?> pick, Action<UIController>? before)
    {
        StageProbe.FreshProfile(mode, stage);
        using var run = new StageRun(mode, stage, seed: 7);
        run.World.ScreenSize = new Point(EndToEndSession.WindowWidth, EndToEndSession.WindowHeight);
        if (!run.Open()) throw new InvalidOperationException($"Stage {stage} of mode {mode} did not open headless.");
        var ui = UIController.Instance!;
        for (int i = 0; i < 60 * 15 && ui.panel_gamePlay is not { ActiveInHierarchy: true }; i++) run.Step();
        if (before != null)
        {
            before(ui);
            run.Step();
        }
        run.World.Ui.ForceLayout();
        var go = pick(ui) ?? throw new InvalidOperationException("No such widget on the play screen.");
        if (!go.ActiveInHierarchy) throw new InvalidOperationException($"'{go.Name}' is not shown on the play screen.");
        var r = go.GetComponent<RectTransform>()!.GetWorldRect();
        return new Rectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    public static Vector2 Center(Rectangle r) => new(r.Center.X, r.Center.Y);
}
