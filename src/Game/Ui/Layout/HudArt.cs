/*
 * Holds the sprites and colours shared by the in-level interface, as static fields that the layout
 * code, the key caps and the pad colours read directly. Each sprite pairs an art path under hud/
 * with a size, and the stretchable cards, bars and buttons also carry a border. Square 64-pixel
 * pictures go through the Icon helper, while the rest spell out their size. The fields are filled
 * in the order they are written when the class is first used, so a value that another field needs
 * must stand above it.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The pictures of the in-level interface (art under hud/), sized in reference pixels.</summary>
public static class HudArt
{
    /// <summary>
    /// Must stay above the sprites that take it: static fields are set from top to bottom, so if it
    /// were moved below them they would be built with a border of zeros.
    /// </summary>
    private static readonly Vector4 CardBorder = new(32f, 32f, 32f, 32f);

    /// <summary>
    /// With 32 taken on each side of a 96 picture, a middle of 32 by 32 is left to stretch while
    /// the corners keep their shape.
    /// </summary>
    public static readonly Sprite Card = new("hud/card", new Vector2(96f), border: CardBorder);
    public static readonly Sprite Bar = new("hud/bar", new Vector2(96f), border: CardBorder);
    public static readonly Sprite ButtonGreen = new("hud/button-green", new Vector2(96f), border: CardBorder);
    public static readonly Sprite ButtonOrange = new("hud/button-orange", new Vector2(96f), border: CardBorder);
    public static readonly Sprite ButtonBlue = new("hud/button-blue", new Vector2(96f), border: CardBorder);
    public static readonly Sprite ButtonRed = new("hud/button-red", new Vector2(96f), border: CardBorder);
    public static readonly Sprite ButtonDark = new("hud/button-dark", new Vector2(96f), border: CardBorder);
    public static readonly Sprite Round = new("hud/round", new Vector2(128f));
    public static readonly Sprite RoundLight = new("hud/round-light", new Vector2(128f));

    public static readonly Sprite Pause = Icon("icon-pause");
    public static readonly Sprite Play = Icon("icon-play");
    public static readonly Sprite Restart = Icon("icon-restart");
    public static readonly Sprite Home = Icon("icon-home");
    public static readonly Sprite Next = Icon("icon-next");
    public static readonly Sprite Video = Icon("icon-video");
    public static readonly Sprite Plus = Icon("icon-plus");
    public static readonly Sprite Eye = Icon("icon-eye");
    public static readonly Sprite Trophy = Icon("icon-trophy");
    public static readonly Sprite Badge = new("hud/badge", new Vector2(32f));
    public static readonly Sprite ArrowUp = Icon("arrow-up");
    public static readonly Sprite ArrowDown = Icon("arrow-down");
    public static readonly Sprite ArrowBack = Icon("arrow-back");
    public static readonly Sprite ArrowForward = Icon("arrow-forward");
    public static readonly Sprite ChevronLeft = Icon("chevron-left");
    public static readonly Sprite ChevronRight = Icon("chevron-right");
    public static readonly Sprite Coin = Icon("coin");
    public static readonly Sprite Heart = Icon("heart");
    public static readonly Sprite Skull = Icon("skull");
    public static readonly Sprite Star = Icon("star");
    public static readonly Sprite RingTrack = new("hud/ring-track", new Vector2(256f));
    public static readonly Sprite RingFill = new("hud/ring-fill", new Vector2(256f));
    public static readonly Sprite RingGlow = new("hud/ring-glow", new Vector2(256f));
    public static readonly Sprite Hand = Icon("hand");
    public static readonly Sprite StuntButtonIcon = Icon("icon-stunt");
    public static readonly Sprite Cart = Icon("icon-cart");
    public static readonly Sprite Boost = Icon("icon-boost");
    public static readonly Sprite Copter = Icon("icon-copter");
    public static readonly Sprite Rocket = Icon("icon-rocket");
    public static readonly Sprite CheckBox = Icon("check-box");
    public static readonly Sprite CheckMark = Icon("check-mark");
    /// <summary>
    /// Its thinner border of 14 suits the height of 32: 14 + 14 leaves 4 to stretch, where the
    /// cards' 32 would leave nothing.
    /// </summary>
    public static readonly Sprite BarTrack = new("hud/bar-track", new Vector2(96f, 32f), border: new Vector4(14f, 14f, 14f, 14f));
    /// <summary>Drawn at its own size (a filled image cannot be sliced), inside the 560x44 track.</summary>
    public static readonly Sprite BarFill = new("hud/bar-fill", new Vector2(550f, 34f));
    public static readonly Sprite Burst = new("hud/burst", new Vector2(256f));

    /// <summary>The six stunt pictures, by stunt number.</summary>
    public static readonly Sprite[] Stunts =
    [
        Icon("stunt-jump"), Icon("stunt-curl"), Icon("stunt-squat"), Icon("stunt-stretch"), Icon("stunt-soldier"), Icon("stunt-star"),
    ];

    /// <summary>
    /// The fourth number is the alpha: 170 of 255 covers about two thirds of what lies behind.
    /// </summary>
    public static readonly Color Dim = new(8, 12, 24, 170);
    public static readonly Color TextLight = new(244, 246, 251);
    public static readonly Color TextMuted = new(170, 184, 214);
    public static readonly Color Gold = new(255, 194, 51);
    public static readonly Color Win = new(98, 211, 116);
    public static readonly Color Lose = new(255, 115, 120);

    /// <summary>
    /// Adds the folder and the common 64 by 64 size, so Icon("coin") reads hud/coin. No border is
    /// passed, and the layout gives each widget its own size when it places the picture.
    /// </summary>
    private static Sprite Icon(string name) => new("hud/" + name, new Vector2(64f));
}
