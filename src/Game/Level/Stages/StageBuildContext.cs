using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>What a stage prefab builder may use while one stage is being made.</summary>
public sealed class StageBuildContext
{
    private readonly Dictionary<string, GameObject> objects = new(StringComparer.Ordinal);

    public StageBuildContext(World world, StageFile stage, Transform root)
    {
        World = world;
        Stage = stage;
        Root = root;
    }

    public World World { get; }
    public StageFile Stage { get; }
    public int Mode => Stage.Mode;
    /// <summary>The stage's own scene object; stays hidden until the stage is chosen.</summary>
    public Transform Root { get; }

    /// <summary>Every object made so far, by its stage name.</summary>
    public IReadOnlyDictionary<string, GameObject> Objects => objects;

    internal void Add(string name, GameObject go) => objects[name] = go;

    public GameObject? Find(string? name) => name != null && objects.TryGetValue(name, out var go) ? go : null;
}
