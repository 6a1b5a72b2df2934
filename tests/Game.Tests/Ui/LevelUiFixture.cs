using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>
/// A headless world holding the level interface as the mode scenes lay it out, with the time
/// controller beside it and a fresh in-memory profile in the given mode. Scene 1 to 3 are
/// registered as empty scenes that count how often they were loaded.
/// </summary>
public sealed class LevelUiFixture
{
    public HeadlessHost Host { get; } = new();
    public World World => Host.World;
    public UIController Ui { get; }
    public TimeManager Time { get; }
    public InMemoryKeyValueStore Store { get; } = new();
    public GameData Data => GameData.Instance;
    public Dictionary<int, int> Loads { get; } = new();

    public LevelUiFixture(int mode = GameModes.Parkour)
    {
        GameData.UseStore(Store);
        GameData.Instance.GameMode = mode;
        for (int i = 0; i <= 3; i++)
        {
            int index = i;
            World.RegisterScene(index, "scene " + index, _ => Loads[index] = Loads.GetValueOrDefault(index) + 1);
        }
        World.LoadSceneNow(mode);
        var cam = World.CreateObject("Main Camera").AddComponent<Camera>();
        cam.GameObject.AddComponent<CameraController>();
        Time = cam.GameObject.AddComponent<TimeManager>(t => t.cam = cam);
        Ui = LevelUiLayout.Build(World);
        Host.Step();
    }

    public void Tap(GameObject widget)
    {
        var at = widget.GetComponent<RectTransform>()!.ScreenCenter;
        World.Input.PressPointer(at);
        Host.Step();
        World.Input.ReleasePointer(at);
        Host.Step();
    }

    public int LoadsOf(int scene) => Loads.GetValueOrDefault(scene);

    public bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;
}
