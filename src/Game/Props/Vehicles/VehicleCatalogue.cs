namespace Ragbones.Game;

/// <summary>
/// The vehicles' builds as shipped, found by the vehicle's index in the profile's catalogue
/// (<see cref="GameData.AllVehicleNames"/>: 1 Skateboard, 2 Scooter, 3 Bike, 4 Jeep, 5 Cart).
/// That one numbering is the vehicle's number everywhere: the selected object of a Dismount
/// run, the level's vehicle templates, the trial's pictures and the ownership keys.
/// </summary>
public static class VehicleCatalogue
{
    private static IReadOnlyList<VehicleBuild>? _builds;

    /// <summary>The shipped builds, loaded on first use; the catalogue records name them.</summary>
    public static IReadOnlyList<VehicleBuild> Builds => _builds ??= VehicleDataLoader.Load(
        Path.Combine(RagdollContent.DefaultDataFolder, RagdollDataLoader.VehiclesFile), RagdollDataLoader.VehiclesFile,
        RagdollContent.Default.Vehicles.allCharacters.Select(c => c.name).ToArray());

    private static IReadOnlyList<VehicleBuild>? _objects;

    /// <summary>The pushable objects of Parkour and Killer, by <see cref="GameData.ObjectNames"/> (1 CART, 2 TRUCK).</summary>
    public static IReadOnlyList<VehicleBuild> Objects => _objects ??= VehicleDataLoader.Load(
        Path.Combine(RagdollContent.DefaultDataFolder, RagdollDataLoader.VehiclesFile), RagdollDataLoader.VehiclesFile,
        GameData.Instance.ObjectNames, "objects");

    /// <summary>The build of pushable object <paramref name="index"/>; null for 0 (none) and numbers outside the list.</summary>
    public static VehicleBuild? ObjectByIndex(int index)
    {
        var names = GameData.Instance.ObjectNames;
        if (index <= 0 || index >= names.Length) return null;
        foreach (var b in Objects)
            if (b.Name == names[index]) return b;
        return null;
    }

    public static VehicleBuild? ByName(string? name)
    {
        foreach (var b in Builds)
            if (b.Name == name) return b;
        return null;
    }

    /// <summary>The build of catalogue vehicle <paramref name="index"/>; null for 0 (no vehicle) and for numbers outside the catalogue.</summary>
    public static VehicleBuild? ByIndex(int index) => ByName(VehicleOwnership.Name(index));
}
