namespace Ragbones.Engine;

/// <summary>A named builder of objects: the templates that levels and the asset loader instantiate.</summary>
public sealed class Prefab
{
    public Prefab(string name, Func<World, GameObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Func<World, GameObject> Build { get; }

    public override string ToString() => Name;
}
