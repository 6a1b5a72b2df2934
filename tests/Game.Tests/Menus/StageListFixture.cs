using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>
/// A headless mode scene as far as the stage list sees it: a fresh in-memory profile in the
/// given mode, the camera with its controllers, a level controller over one stage record per
/// entry of the mode's stage array (those <paramref name="built"/> says are missing stand for
/// stages not made yet), optionally an advertising controller over a fake service, and the level
/// interface as the mode scenes lay it out. The lessons are marked given unless asked for.
/// Scenes 0 to 3 are registered as empty scenes that count their loads.
/// </summary>
internal sealed class StageListFixture
{
    public HeadlessHost Host { get; } = new(new World(5));
    public World World => Host.World;
    public WriteLog Store { get; } = new();
    public GameData Data => GameData.Instance;
    public UIController Ui { get; }
    public GameManager Level { get; }
    public TimeManager Time { get; }
    public FakeAdService? Ads { get; }
    public AdManager? AdManager { get; }
    public FixedNetworkStatus Network { get; } = new(true);
    public Dictionary<int, int> Loads { get; } = new();

    public StageListFixture(int mode, Action<GameData>? profile = null, Func<int, bool>? built = null, bool lessons = false, bool ads = false,
        bool start = true)
    {
        GameData.UseStore(Store);
        var data = GameData.Instance;
        data.GameMode = mode;
        if (!lessons)
        {
            data.TutorialParkour = 1;
            data.TutorialKiller = 1;
            data.IsFirstPlay = 1;
        }
        profile?.Invoke(data);
        for (int i = 0; i <= 3; i++)
        {
            int index = i;
            World.RegisterScene(index, "scene " + index, _ => Loads[index] = Loads.GetValueOrDefault(index) + 1);
        }
        World.LoadSceneNow(mode);
        World.Services.Set<INetworkStatus>(Network);
        GameSounds.CreateSoundController(World);

        if (ads)
        {
            AdManager.ForgetInitialization();
            Ads = new FakeAdService();
            var consent = new FakeConsent();
            World.Services.Set<IAdService>(Ads);
            World.Services.Set<IConsentPrompt>(consent);
            AdManager = World.CreateObject("AdManager").AddComponent<AdManager>();
            Host.Step();
            consent.Complete();
            Ads.CompleteInitialization();
        }

        var cam = World.CreateObject("Main Camera", new Vector3(0f, 0f, -18f));
        var camera = cam.AddComponent<Camera>();
        var controller = cam.AddComponent<CameraController>(c => c._camera = camera);
        Time = cam.AddComponent<TimeManager>(t => t.cam = camera);

        var levels = World.CreateObject("Levels");
        var manager = levels.AddComponent<LevelManager>();
        int count = States(data, mode).Length;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            var stage = World.CreateObject("Stage " + (i + 1), levels.Transform, active: false);
            if (mode == GameModes.Dismount)
                stage.AddComponent<DismountLevelObjective>(o => { o.flips = 2; o.airTime = 3; });
            stage.AddComponent<LevelData>(d =>
            {
                d.unavailable = built != null && !built(index);
                d.levelName = "Stage " + (index + 1);
                d.levelPrice = 100 * (index + 1);
            });
            manager.AdddLevel(stage);
        }
        Level = World.CreateObject("GameManager").AddComponent<GameManager>(g =>
        {
            g.levelManager = manager;
            g.cameraController = controller;
            g.timeManager = Time;
        });
        Ui = LevelUiLayout.Build(World);
        if (!start) return;
        Host.Step();
        // The list slides to the stage reached; taps wait until it stands still.
        Host.StepSeconds(0.35f);
    }

    public static int[] States(GameData data, int mode) => mode switch
    {
        GameModes.Killer => data.KillerStageCompleted,
        GameModes.Dismount => data.DismountStageCompleted,
        _ => data.ParkourStageCompleted,
    };

    public GridLayoutGroup Grid => Data.GameMode == GameModes.Dismount ? Ui.gridLayoutGroup_dismount! : Ui.gridLayoutGroup_normal!;

    public LevelButton Button(int index) => Grid.Transform.GetChild(index).GameObject.GetComponent<LevelButton>()!;

    public RectTransform Content => Grid.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;

    public static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    /// <summary>Presses and releases the pointer over a widget, a frame each.</summary>
    public void Tap(GameObject widget)
    {
        World.Ui.ForceLayout();
        var at = widget.GetComponent<RectTransform>()!.ScreenCenter;
        World.Input.PressPointer(at);
        Host.Step();
        World.Input.ReleasePointer(at);
        Host.Step();
    }

    /// <summary>Fills the rewarded video the advertising controller asked for, so a video can be shown.</summary>
    public FakeAd LoadRewarded()
    {
        Host.StepSeconds(3.1f);
        var video = Ads!.Fill(AdKind.RewardedVideo);
        Assert.True(AdManager!.RewardedAdAvailable);
        return video;
    }

}

/// <summary>An in-memory profile store that keeps the keys written to it, in order.</summary>
internal sealed class WriteLog : IKeyValueStore
{
    private readonly InMemoryKeyValueStore inner = new();

    public List<string> Writes { get; } = new();
    /// <summary>Every write with the change it was made in: 0 outside any, else the number of its outermost <see cref="Atomically"/>.</summary>
    public List<(string Key, int Change)> Changes { get; } = new();
    private int depth, changes;

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { Log(key); inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Log(key); inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Log(key); inner.SetString(key, value); }
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) { Log(key); inner.DeleteKey(key); }

    public void Atomically(Action writes)
    {
        if (depth == 0) changes++;
        depth++;
        try { inner.Atomically(writes); }
        finally { depth--; }
    }

    private void Log(string key)
    {
        Writes.Add(key);
        Changes.Add((key, depth > 0 ? changes : 0));
    }
    public void Dispose() { }
}
