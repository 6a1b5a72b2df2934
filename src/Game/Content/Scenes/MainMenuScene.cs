/*
 * Assembles the menu scene in code through one entry point, Build, which fills the given world. It
 * registers the prefabs and level effects first, then creates the controllers, the camera with its
 * time manager, the scenery and finally the menu, which receives the time manager and a player
 * ragdoll reference. The camera and scenery hang under one root object, while the controllers are
 * created without a parent.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Scene 0, the first screen: an orthographic camera over a floor and a backdrop of light beams
/// and drifting clouds, the run's sound, advertising and review controllers, and the menu.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    /// <summary>Half the height of the view in metres; the figures drop from this height.</summary>
    public const float ViewSize = 5f;
    /// <summary>Top of the floor the figures land on.</summary>
    public const float FloorTop = -4.3f;

    public static void Build(World world)
    {
        // Registration puts the ragdoll in this world's asset loader under PlayerAddress, the same
        // address the menu's reference is given below.
        StickmanPrefabs.Register(world.Assets);
        LevelEffects.Register(world.Assets);

        var root = world.CreateObject(Name);
        root.AddComponent<DebugEnabler>(d => d._debugEnabler = true);
        GameSounds.CreateSoundController(world);
        world.CreateObject("AdManager").AddComponent<AdManager>();
        world.CreateObject("ReviewHandler").AddComponent<ReviewHandler>();
        world.CreateObject("Analytics").AddComponent<AnalyticsReporter>();

        var cameraObject = world.CreateObject("Main Camera", new Vector3(0f, 0f, -10f), root.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = ViewSize;
            c.BackgroundColor = MainMenuArt.Sky;
        });
        // The time manager needs the camera just made, and is kept in a local because the menu
        // takes it further down.
        var timeManager = cameraObject.AddComponent<TimeManager>(t => t.cam = camera);

        BuildBackdrop(world, root.Transform);
        BuildFloor(world, root.Transform);

        var menu = MainMenuLayout.Build(world);
        menu.timeManager = timeManager;
        menu.assetReference_stickamnForMainMenu = new AssetReference<Prefab>(StickmanPrefabs.PlayerAddress);
        menu.GameObject.AddComponent<MusicOnStart>(m => m.menuMusic = true);
        menu.GameObject.AddComponent<LocalizationHandler>().CheckLanguage();
    }

    private static void BuildBackdrop(World world, Transform root)
    {
        var beams = world.CreateObject("Beams", new Vector3(-2f, 0f, 20f), root);
        var template = world.CreateObject("Beam", beams.Transform);
        template.Transform.LocalRotation = -18f;
        template.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = MainMenuArt.Beam;
            r.SortingLayerName = SortingLayers.Background;
        });
        // Added once the tilted beam is already a child of this object, so keep the template's
        // creation above it.
        beams.AddComponent<BackgroundCreater>();

        var clouds = world.CreateObject("Clouds", new Vector3(0f, 2.6f, 15f), root);
        clouds.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = MainMenuArt.Clouds;
            r.DrawMode = SpriteDrawMode.Tiled;
            // With ViewSize 5 the view is 10 high, so a strip 40 wide centred on x = 0 spans it up
            // to a 4:1 aspect ratio.
            r.Size = new Vector2(40f, 2f);
            r.SortingLayerName = SortingLayers.Background;
            r.OrderInLayer = 1;
        });
        clouds.AddComponent<SpriteScroll>(s => s.speed = 0.01f);
    }

    private static void BuildFloor(World world, Transform root)
    {
        var floor = world.CreateObject("Floor", new Vector3(0f, FloorTop, 0f), root);
        floor.Tag = "Ground";
        floor.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = MainMenuArt.Ground;
            r.DrawMode = SpriteDrawMode.Tiled;
            r.Size = new Vector2(40f, 2f);
        });
        floor.AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Static);
        floor.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector2(40f, 2f);
            // Half the box height downwards, which puts the collider's top exactly at FloorTop: it
            // runs from -6.3 to -4.3. Change the height and this offset must change with it.
            c.Offset = new Vector2(0f, -1f);
        });
    }
}
