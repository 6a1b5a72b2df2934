using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>
/// How one vehicle is put together, in the frame of the rider's footing: x forward, y up, the
/// rider standing at (0, 0). Shapes hold the body together, parts break off, wheels hang on springs.
/// </summary>
public sealed class VehicleBuild
{
    public required string Name { get; init; }
    /// <summary>Where the rider's footing sits from the stage's start point: x along, y the height above the ground.</summary>
    public Vector2 Mount { get; init; }
    /// <summary>Mass of the body without its breakable parts, kg.</summary>
    public float Mass { get; init; }
    public Color Color { get; init; }
    public float SuspensionFrequency { get; init; }
    public float SuspensionDamping { get; init; }
    public IReadOnlyList<VehicleShape> Shapes { get; init; } = [];
    public IReadOnlyList<VehicleShape> Parts { get; init; } = [];
    public IReadOnlyList<VehicleWheel> Wheels { get; init; } = [];

    /// <summary>Where the pictures are: vehicles/&lt;vehicle&gt;, or vehicles/object-&lt;object&gt; for a pushable object.</summary>
    public string ArtFolder { get; init; } = "";

    /// <summary>The art key of a shape's picture, lower case, spaces as dashes.</summary>
    public string ArtKey(string shape) => $"{(ArtFolder.Length > 0 ? ArtFolder : "vehicles/" + Slug(Name))}/{Slug(shape)}";

    public static string Slug(string name) => name.ToLowerInvariant().Replace(' ', '-');
}

/// <summary>A box of a vehicle: part of the body, or, with health, a part that can break off.</summary>
public sealed class VehicleShape
{
    public required string Name { get; init; }
    public Vector2 Size { get; init; }
    public Vector2 Center { get; init; }
    public float Angle { get; init; }
    public Color Color { get; init; }
    /// <summary>Mass of a breakable part once it is off, kg (on the vehicle it adds to the body).</summary>
    public float Mass { get; init; }
    /// <summary>Hit points of a breakable part, a positive multiple of 10; 0 for a shape of the body.</summary>
    public int Health { get; init; }
}

public sealed class VehicleWheel
{
    public Vector2 Center { get; init; }
    public float Radius { get; init; }
    public float Mass { get; init; }
}
