using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The pad button of each stage action, beside its key in <see cref="KeyBindings"/>, and the pad's
/// fixed ways back, to pause and to move the focus ring. The pad's buttons are not rebindable: a
/// standard pad has few, and each already has its one job.
/// </summary>
public static class PadBindings
{
    /// <summary>The way back on every screen, as Escape is.</summary>
    public const PadButtons Back = PadButtons.B;
    /// <summary>Pauses and resumes a stage.</summary>
    public const PadButtons Pause = PadButtons.Start;
    /// <summary>Presses the widget the focus ring is on, as Enter does.</summary>
    public const PadButtons Press = PadButtons.A;
    /// <summary>Move the focus ring over the stage's buttons, where the stick and d-pad aim.</summary>
    public const PadButtons FocusPrevious = PadButtons.LeftShoulder, FocusNext = PadButtons.RightShoulder;

    // In the order of KeyAction. Replay and Boost share Y: one is pressed on a result, the other in flight.
    private static readonly PadButtons[] Buttons =
        [PadButtons.A, PadButtons.Up, PadButtons.Down, PadButtons.Left, PadButtons.Right, PadButtons.X, PadButtons.Y, PadButtons.Y];

    public static PadButtons ButtonFor(KeyAction action) => Buttons[(int)action];

    /// <summary>How the button reads on the Controls page and in hints; the d-pad directions stand for the stick too.</summary>
    public static string ButtonName(PadButtons button) => button switch
    {
        PadButtons.A => "A",
        PadButtons.B => "B",
        PadButtons.X => "X",
        PadButtons.Y => "Y",
        PadButtons.Start => "START",
        PadButtons.Back => "BACK",
        PadButtons.LeftShoulder => "LB",
        PadButtons.RightShoulder => "RB",
        PadButtons.Up => "PAD UP",
        PadButtons.Down => "PAD DOWN",
        PadButtons.Left => "PAD LEFT",
        PadButtons.Right => "PAD RIGHT",
        _ => button.ToString().ToUpperInvariant(),
    };

    /// <summary>The colour a standard pad prints its face buttons in, so a cap reads at a glance.</summary>
    public static Color ButtonColor(PadButtons button) => button switch
    {
        PadButtons.A => new Color(96, 208, 96),
        PadButtons.B => new Color(236, 84, 84),
        PadButtons.X => new Color(92, 156, 244),
        PadButtons.Y => new Color(244, 208, 72),
        _ => HudArt.TextLight,
    };
}
