using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The vehicle templates of a Dismount scene, by catalogue index (entry 0, riding nothing, holds none).</summary>
public static class VehiclePrefabs
{
    public static string Address(string name) => "vehicle/" + VehicleBuild.Slug(name);

    private static Prefab?[]? _templates;

    /// <summary>One template per catalogue vehicle with a build, at the vehicle's catalogue index.</summary>
    public static Prefab?[] Templates()
    {
        if (_templates != null) return _templates;
        var names = RagdollContent.Default.Vehicles.allCharacters;
        var result = new Prefab?[names.Length];
        for (int i = 1; i < names.Length; i++)
        {
            var build = VehicleCatalogue.ByName(names[i].name);
            if (build == null) continue;
            int index = i;
            result[i] = new Prefab(Address(build.Name), w => VehicleBuilder.Build(w, build, index));
        }
        return _templates = result;
    }
}
