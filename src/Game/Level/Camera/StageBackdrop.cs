using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// What lies behind and beneath a stage, wherever the camera looks: a haze over the sky at the
/// horizon, far hills and land from the horizon down, and earth from the stage's lowest piece
/// down past the bottom of the view, so no slab of ground ever ends over open sky. The pieces
/// are placed after the camera every frame and sized to its view, with the textures anchored to
/// the world so they do not slide as the view moves. One per mode scene, on the camera.
/// </summary>
public sealed class StageBackdrop : Component
{
    public static readonly Sprite Haze = new("levels/horizon-haze", new Vector2(4f, 30f));
    public static readonly Sprite Hills = new("levels/far-hills", new Vector2(40f, 7.5f));
    public static readonly Sprite Land = new("levels/far-land", new Vector2(8f, 8f));

    /// <summary>Order in the background layer: haze, then land, then hills over its top, then the earth under the stage.</summary>
    public const int HazeOrder = -40, LandOrder = -30, HillsOrder = -20, EarthOrder = -10;

    /// <summary>How much larger than the view the pieces are laid, so a fast camera never shows an edge.</summary>
    public float viewMargin = 0.3f;
    /// <summary>How far below the horizon the hills' foot sinks into the land.</summary>
    public float hillsSink = 1.5f;
    /// <summary>How much of the camera's sideways motion the hills follow (0 pinned to the stage, 1 pinned to the view).</summary>
    public float hillsParallax = 0.4f;
    /// <summary>Lowest the horizon is drawn in the view, as a share of half the view's height below its centre.</summary>
    public float horizonBelowCentre = 0.45f;
    /// <summary>Where the horizon and the earth stand with no stage shown.</summary>
    public float defaultHorizon = 0f;

    public Camera? cam;
    public Color landColor = new(96, 112, 84);

    private SpriteRenderer? _haze, _hills, _land, _earth;
    private LevelData? _measured;
    private readonly List<SpriteRenderer> _scratch = new();

    /// <summary>World height of the horizon: the lowest top among the stage's pieces.</summary>
    public float Horizon { get; private set; }
    /// <summary>World height at which the horizon was last drawn: the stage's, or lifted to stay in a view from high up.</summary>
    public float ShownHorizon { get; private set; }
    /// <summary>World height of the stage's lowest piece's bottom; earth fills the view below it.</summary>
    public float Floor { get; private set; }

    public SpriteRenderer? HazeRenderer => _haze;
    public SpriteRenderer? HillsRenderer => _hills;
    public SpriteRenderer? LandRenderer => _land;
    public SpriteRenderer? EarthRenderer => _earth;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
        Horizon = Floor = defaultHorizon;
        var root = World.CreateObject("Backdrop", Transform.Parent);
        _haze = Piece(root, "haze", Haze, HazeOrder, Color.White);
        _land = Piece(root, "far land", Land, LandOrder, Tint(landColor));
        _hills = Piece(root, "far hills", Hills, HillsOrder, Tint(landColor));
        _earth = Piece(root, "earth below", StagePrefabs.Earth, EarthOrder, Color.White);
    }

    private SpriteRenderer Piece(GameObject root, string name, Sprite sprite, int order, Color color) =>
        World.CreateObject(name, root.Transform).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.DrawMode = SpriteDrawMode.Tiled;
            r.SortingLayerName = SortingLayers.Background;
            r.OrderInLayer = order;
            r.Color = color;
        });

    // The land art is a light grey (224 of 255), so the tint is lifted to give the colour asked for.
    private static Color Tint(Color c) => new(Math.Min(255, c.R * 255 / 224), Math.Min(255, c.G * 255 / 224), Math.Min(255, c.B * 255 / 224));

    /// <summary>Gives the land the colour of the scene's sky seen through distance over earth.</summary>
    public void MatchSky(Color sky)
    {
        landColor = Color.Lerp(sky, new Color(70, 84, 56), 0.55f);
        if (_land != null) _land.Color = Tint(landColor);
        if (_hills != null) _hills.Color = Tint(landColor);
    }

    protected override void LateUpdate() => Place();

    /// <summary>Lays the pieces over the camera's present view of the stage's plane.</summary>
    public void Place()
    {
        var camera = cam;
        if (camera == null || _haze == null || _hills == null || _land == null || _earth == null) return;
        Measure(SceneControllers.Level(World)?.selectedLevel);

        var at = camera.Position;
        float depth = -at.Z;
        var half = camera.HalfExtentsAt(camera.Orthographic ? 1f : MathF.Max(depth, 0.01f)) * (1f + viewMargin);
        float left = at.X - half.X, right = at.X + half.X, bottom = at.Y - half.Y, top = at.Y + half.Y;
        float width = right - left;
        // A far horizon stays near eye level: seen from high up, the land rises with the view
        // instead of leaving it to the sky, while from low down it stays behind the stage's ground.
        float horizon = MathF.Max(Horizon, at.Y - horizonBelowCentre * half.Y / (1f + viewMargin));
        ShownHorizon = horizon;

        Band(_land, left, width, bottom, MathF.Min(horizon, top), 0f);
        Band(_earth, left, width, bottom, MathF.Min(Floor, top), 0f);
        Band(_haze, left, width, MathF.Max(horizon, bottom), MathF.Min(horizon + Haze.Size.Y, top), 0f);
        float hillsFoot = horizon - hillsSink;
        Band(_hills, left, width, MathF.Max(hillsFoot, bottom), MathF.Min(hillsFoot + Hills.Size.Y, top), at.X * hillsParallax, hillsFoot);
    }

    // Covers [left, left + width] × [from, to] with the renderer's tiled art, its pattern pinned to
    // the world (shifted by drift), or hides it when the band is empty. The pattern of a band
    // whose art must start at a fixed height (the hills' foot) is pinned to that height instead.
    private static void Band(SpriteRenderer r, float left, float width, float from, float to, float drift, float? artBottom = null)
    {
        if (to <= from || width <= 0f)
        {
            r.Enabled = false;
            return;
        }
        r.Enabled = true;
        var tile = r.Sprite!.Size;
        r.Transform.Position = new Vector3(left + width / 2f, (from + to) / 2f, 0f);
        r.Size = new Vector2(width, to - from);
        float anchorY = artBottom ?? 0f;
        r.TextureOffset = new Vector2((left - drift) / tile.X, (from - anchorY) / tile.Y);
    }

    /// <summary>Finds the horizon and the floor of a stage once, when it is first shown.</summary>
    private void Measure(LevelData? stage)
    {
        if (ReferenceEquals(stage, _measured)) return;
        _measured = stage;
        Horizon = Floor = defaultHorizon;
        if (stage == null || stage.IsDestroyed) return;
        _scratch.Clear();
        stage.GameObject.GetComponentsInChildren(_scratch, includeInactive: true);
        float lowestTop = float.MaxValue, lowestBottom = float.MaxValue;
        foreach (var r in _scratch)
        {
            // The figures are not the ground; nor are strips of turf or the thin slope faces on the pieces.
            if (r.GameObject.GetComponentInParent<CharacterScript>() != null) continue;
            var b = r.Bounds;
            if (b.Max.Y - b.Min.Y < 1f) continue;
            lowestTop = MathF.Min(lowestTop, b.Max.Y);
            lowestBottom = MathF.Min(lowestBottom, b.Min.Y);
        }
        _scratch.Clear();
        if (lowestBottom == float.MaxValue) return;
        Horizon = lowestTop;
        Floor = lowestBottom;
    }
}
