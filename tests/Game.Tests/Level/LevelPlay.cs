using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>
/// A mode scene played headless by a scripted player: a fresh in-memory profile with the stage
/// open and the lessons done, the scene opened on the stage, the intro skipped. Stage files come
/// from the shipped folder unless a test gives its own (<see cref="TestStages"/>).
/// </summary>
public sealed class LevelPlay : IDisposable
{
    /// <param name="services">Installs the world's platform services (an ad service, say) before the scene opens.</param>
    public LevelPlay(int mode, int stage, TestStages? stages = null, Action<GameData>? profile = null, int seed = 0,
        Action<World>? services = null)
    {
        if (stages != null) StageLibrary.UseRoot(stages.Folder);
        StageProbe.FreshProfile(mode, stage, Store);
        profile?.Invoke(GameData.Instance);
        Run = new StageRun(mode, stage, seed);
        services?.Invoke(Run.World);
        Opened = Run.Open();
    }

    public InMemoryKeyValueStore Store { get; } = new();
    public StageRun Run { get; }
    public bool Opened { get; }
    public World World => Run.World;
    public GameData Data => GameData.Instance;
    public GameManager Level => Run.Level ?? throw new InvalidOperationException("The scene has no level controller.");
    public UIController Ui => UIController.Instance ?? throw new InvalidOperationException("The scene has no interface.");

    public void Step(int frames = 1) => Run.Step(frames);
    public void StepSeconds(float seconds) => Run.Step((int)MathF.Ceiling(seconds / StageRun.FrameTime));

    public bool StepUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / StageRun.FrameTime);
        for (int i = 0; i < frames && !done(); i++) Run.Step();
        return done();
    }

    public static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    public void Dispose()
    {
        Run.Dispose();
        StageLibrary.UseRoot(null);
    }
}

/// <summary>Stage files written for one test into a folder laid out like the shipped one.</summary>
public sealed class TestStages : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "ragbones-stages-" + Guid.NewGuid().ToString("N"));

    public TestStages Add(int mode, int number, string json)
    {
        string path = Path.Combine(Folder, StageLoader.RelativePath(mode, number - 1));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
