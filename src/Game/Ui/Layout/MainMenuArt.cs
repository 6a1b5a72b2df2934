/*
 * Holds one shared set of menu sprites, each a path under menu/ with its size, so layouts name a
 * field instead of repeating both. Two helpers at the end build the icon and mode paths from a
 * short name; pictures with another size or a stretch border are written out in full. The fields
 * are set once, when the class is initialised, and cannot be reassigned.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The pictures of the menu, the stage lists and the lessons (art under menu/), in the same
/// flat navy-and-bright style as the HUD's; sized in reference pixels unless they are world art.
/// </summary>
public static class MainMenuArt
{
    /// <summary>
    /// Has to stay above the sprites that use it: static fields are initialised in the order they
    /// are written, so a sprite placed earlier would read a zero border. Of a 96 tile, 32 on each
    /// side keeps its size and the middle 32 stretches.
    /// </summary>
    private static readonly Vector4 TileBorder = new(32f, 32f, 32f, 32f);
    /// <summary>
    /// The same order rule holds here. Twice 14 leaves 4 of the groove's 32 height as the middle.
    /// </summary>
    private static readonly Vector4 GrooveBorder = new(14f, 14f, 14f, 14f);

    public static readonly Sprite Lock = Icon("lock");
    public static readonly Sprite Gear = Icon("gear");
    public static readonly Sprite Store = Icon("store");
    public static readonly Sprite Figure = Icon("figure");
    public static readonly Sprite Offline = Icon("offline");
    public static readonly Sprite Speaker = Icon("speaker");
    public static readonly Sprite Note = Icon("note");
    public static readonly Sprite Vibrate = Icon("vibrate");
    public static readonly Sprite Screen = Icon("screen");
    public static readonly Sprite Crown = Icon("crown");
    public static readonly Sprite Hourglass = Icon("hourglass");
    public static readonly Sprite Check = Icon("check");
    public static readonly Sprite Skip = Icon("skip");
    public static readonly Sprite Bone = new("menu/bone", new Vector2(128f, 64f));
    public static readonly Sprite NewLevel = new("menu/new-level", new Vector2(96f, 48f));

    public static readonly Sprite ModeKiller = Mode("killer");
    public static readonly Sprite ModeParkour = Mode("parkour");
    public static readonly Sprite ModeDismount = Mode("dismount");

    public static readonly Sprite LevelFace = new("menu/level-face", new Vector2(96f), border: TileBorder);
    public static readonly Sprite BossKiller = new("menu/level-boss-killer", new Vector2(96f), border: TileBorder);
    public static readonly Sprite BossDismount = new("menu/level-boss-dismount", new Vector2(96f), border: TileBorder);
    public static readonly Sprite ComingSoon = new("menu/coming-soon", new Vector2(96f), border: TileBorder);
    public static readonly Sprite Header = new("menu/panel-header", new Vector2(96f), border: TileBorder);
    public static readonly Sprite StagePicture = new("menu/screenshot-frame", new Vector2(320f, 180f));

    public static readonly Sprite SliderTrack = new("menu/slider-track", new Vector2(96f, 32f), border: GrooveBorder);
    public static readonly Sprite SliderFill = new("menu/slider-fill", new Vector2(96f, 32f), border: GrooveBorder);
    public static readonly Sprite SliderHandle = Icon("slider-handle");
    public static readonly Sprite SwitchOff = new("menu/switch-off", new Vector2(128f, 64f));
    public static readonly Sprite SwitchOn = new("menu/switch-on", new Vector2(128f, 64f));

    // World art of the menu's backdrop, in metres.
    public static readonly Sprite Beam = new("menu/strip", new Vector2(1.2f, 12f));
    public static readonly Sprite Clouds = new("menu/clouds", new Vector2(8f, 2f));
    /// <summary>
    /// Sets the third constructor argument, which the other sprites leave at its default; the
    /// bordered ones name their border to step over it.
    /// </summary>
    public static readonly Sprite Ground = new("menu/ground", new Vector2(4f, 1f), new Vector2(0.5f, 1f));

    /// <summary>The menu's sky: a deep blue the navy cards stand out on.</summary>
    public static readonly Color Sky = new(40, 62, 112);

    /// <summary>
    /// Icon("lock") gives menu/lock at 64 by 64. The box a layout passes decides the drawn size,
    /// such as 72 for the lock on a mode picture.
    /// </summary>
    private static Sprite Icon(string name) => new("menu/" + name, new Vector2(64f));

    /// <summary>
    /// Mode("killer") gives menu/mode-killer at 160 by 160.
    /// </summary>
    private static Sprite Mode(string name) => new("menu/mode-" + name, new Vector2(160f));
}
