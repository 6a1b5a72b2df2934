using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The three mode scenes (1 Parkour, 2 Killer, 3 Dismount), built from data: the camera with
/// its time controller, the level controller, every stage of the mode as a hidden object built
/// from its file, the rope and hook the grabbing stages use, the interface, and the keyboard.
/// </summary>
public static class ModeScene
{
    public const string ParkourName = "Parkour";
    public const string KillerName = "Killer";
    public const string DismountName = "Dismount";

    /// <summary>Where the camera stands before the intro takes it anywhere.</summary>
    public static readonly Vector3 CameraHome = new(4f, 3f, -18f);
    public const float FieldOfView = 60f;

    public static readonly Color[] Skies = [new(132, 190, 226), new(236, 170, 120), new(120, 160, 210)];

    public static void BuildParkour(World world) => Build(world, GameModes.Parkour);
    public static void BuildKiller(World world) => Build(world, GameModes.Killer);
    public static void BuildDismount(World world) => Build(world, GameModes.Dismount);

    public static void Build(World world, int mode)
    {
        // First of all: a recording starts here, or a replay takes the scene over, before anything draws a random number.
        var replays = ReplaySystem.Of(world);
        replays.SceneStarting(mode);
        var data = GameData.Instance;
        // The scene is the mode: a scene opened directly (a test, the command line) plays by its own rules.
        if (data.GameMode != mode) data.GameMode = mode;
        StickmanPrefabs.Register(world.Assets);
        LevelEffects.Register(world.Assets);

        var root = world.CreateObject(StageLoader.ModeName(mode) + " scene");
        // The run's sound, advertising and review controllers: the first of each survives scene
        // loads, so those made by a later scene remove themselves.
        GameSounds.CreateSoundController(world);
        world.CreateObject("AdManager").AddComponent<AdManager>();
        world.CreateObject("ReviewHandler").AddComponent<ReviewHandler>();
        world.CreateObject("Analytics").AddComponent<AnalyticsReporter>();

        var cameraObject = world.CreateObject("Main Camera", CameraHome, root.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = FieldOfView;
            c.BackgroundColor = Skies[mode - 1];
        });
        var cameraController = cameraObject.AddComponent<CameraController>(c => c._camera = camera);
        var timeManager = cameraObject.AddComponent<TimeManager>(t => t.cam = camera);
        cameraObject.AddComponent<ImpactFeel>(f => f.cameraController = cameraController);
        // After the camera controller, so the backdrop is laid over the view the camera has just taken.
        cameraObject.AddComponent<StageBackdrop>(b =>
        {
            b.cam = camera;
            b.MatchSky(Skies[mode - 1]);
        });

        var levels = world.CreateObject("Levels", root.Transform);
        var levelManager = levels.AddComponent<LevelManager>();
        StageBuilder.BuildAll(world, mode, LastStageIndex(data, mode), levels.Transform, levelManager);

        // The rope and hook a stage's plain markers call for; they stay hidden elsewhere. Built
        // hidden, so their bodies are made where the marker puts them.
        var rope = RopeBuilder.Build(world, "Rope", root.Transform, RopeBuilder.DefaultLength, active: false);
        var hook = HookBuilder.Build(world, "Hook", root.Transform, HookBuilder.DefaultLineEnd, active: false);

        var ui = LevelUiLayout.Build(world);
        ui.timeManager = timeManager;
        // Above the interface: the countdown and the message of a stage that cannot be played.
        var canvas = Widgets.Canvas(world, "Level Canvas", sortOrder: 20);
        var countdown = Countdown(canvas.Transform);
        var message = Message(canvas.Transform);

        var controller = world.CreateObject("GameManager", root.Transform);
        controller.AddComponent<GameManager>(g =>
        {
            g.levelManager = levelManager;
            g.assetReference_stickmanAnimated = new AssetReference<GameObject>(StickmanPrefabs.AnimatedAddress);
            g.assetReference_stickmanRagdoll = new AssetReference<Prefab>(StickmanPrefabs.PlayerAddress);
            g.assetReference_stickmanRagdollForDismount = new AssetReference<Prefab>(StickmanPrefabs.DismountAddress);
            g.rope = rope;
            g.hook = hook;
            g.cameraController = cameraController;
            g.timeManager = timeManager;
            g.characterData = RagdollContent.Default.Characters;
            g.countdownText = countdown;
            g.stageMessage = message;
            g.vehicles = VehiclePrefabs.Templates();
        });
        controller.AddComponent<LevelKeyboard>();
        controller.AddComponent<RopeKeys>();
        replays.SceneBuilt(ui);
    }

    public static int LastStageIndex(GameData data, int mode) => mode switch
    {
        GameModes.Killer => data.TotalKillerStages,
        GameModes.Dismount => data.TotalDismountStages,
        _ => data.TotalParkourStages,
    };

    /// <summary>The big numbers counted down before a result: one shown per second.</summary>
    private static Text[] Countdown(Transform canvas)
    {
        var labels = new Text[3];
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i] = Widgets.Text(canvas, "Countdown " + (3 - i), (3 - i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                160, Anchor.Center, new Vector2(0f, 120f), new Vector2(300f, 220f), Color.White, bold: true);
            labels[i].GameObject.SetActive(false);
        }
        return labels;
    }

    private static StageMessage Message(Transform canvas)
    {
        var panel = Widgets.Panel(canvas, "Stage Message", new Color(20, 20, 28, 220));
        var text = Widgets.Text(panel.Transform, "Text", "", 40, Anchor.Center, new Vector2(0f, 80f), new Vector2(1500f, 700f), Color.White);
        // Back to the stage list: the scene opens again without starting a stage.
        var back = Widgets.Button(panel.Transform, "Back", "BACK", () => UIController.Instance?.ShowLevelSelection(), HudArt.ButtonOrange,
            Anchor.Bottom, new Vector2(0f, 120f), new Vector2(360f, 120f), fontSize: 48);
        BackAction.On(panel.GameObject, back);
        var message = panel.GameObject.AddComponent<StageMessage>(m =>
        {
            m.panel = panel.GameObject;
            m.txt_message = text;
        });
        panel.GameObject.SetActive(false);
        return message;
    }
}
