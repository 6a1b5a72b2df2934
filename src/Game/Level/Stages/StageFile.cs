using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>
/// One stage as its file describes it, already checked: every field is present (defaults
/// filled in), in range, and every object name it refers to exists. Immutable, so one parsed
/// file can serve every reload of the mode scene.
/// </summary>
public sealed class StageFile
{
    /// <summary>Path relative to the levels folder, as errors and logs name it ("parkour/03.json").</summary>
    public required string SourceName { get; init; }
    /// <summary>Game mode: 1 Parkour, 2 Killer, 3 Dismount.</summary>
    public required int Mode { get; init; }
    /// <summary>Stage number as the player sees it (1-based).</summary>
    public required int Number { get; init; }
    public string Name { get; init; } = "";
    public int Price { get; init; }
    public bool HighPerformance { get; init; }
    public int StuntNeeded { get; init; }
    public string? Screenshot { get; init; }
    public string? StartPoint { get; init; }
    public string? EndPoint { get; init; }
    public string? RopePosition { get; init; }
    public string? HookPosition { get; init; }
    /// <summary>Dismount objectives; null in the other modes.</summary>
    public StageObjective? Objective { get; init; }
    public required IReadOnlyList<StageObject> Objects { get; init; }

    /// <summary>Stage index within the mode (0-based), as the profile counts.</summary>
    public int Index => Number - 1;
}

/// <summary>What a Dismount stage asks of the run.</summary>
public sealed class StageObjective
{
    public int Flips { get; init; }
    public int AirTime { get; init; }
    public int Score { get; init; }
    public int BonesBreaks { get; init; }
    public int HurdlesHit { get; init; }
    public bool UseDifferentPose { get; init; }
    public bool IsFlagLevel { get; init; }
}

/// <summary>One placed object: a stage prefab with its pose, tag and parameters, and its children.</summary>
public sealed class StageObject
{
    public required string Prefab { get; init; }
    /// <summary>Unique within the stage; generated from the prefab and position in the file when the file gives none.</summary>
    public required string Name { get; init; }
    public Vector2 Position { get; init; }
    public float Rotation { get; init; }
    public Vector2 Scale { get; init; } = Vector2.One;
    public required string Tag { get; init; }
    /// <summary>Null keeps the layer the prefab gives its object.</summary>
    public int? Layer { get; init; }
    public required StageParams Params { get; init; }
    public required IReadOnlyList<StageObject> Children { get; init; }
}

/// <summary>Checked parameters of one object, defaults filled in; read by the prefab builders.</summary>
public sealed class StageParams
{
    private readonly Dictionary<string, object> values;

    internal StageParams(Dictionary<string, object> values) => this.values = values;

    public static StageParams Empty { get; } = new(new Dictionary<string, object>());

    public bool Has(string name) => values.ContainsKey(name);
    public float Number(string name) => Convert.ToSingle(Get(name), System.Globalization.CultureInfo.InvariantCulture);
    public int Integer(string name) => (int)Get(name);
    public bool Flag(string name) => (bool)Get(name);
    public string Text(string name) => (string)Get(name);
    public Color Color(string name) => (Color)Get(name);

    private object Get(string name) =>
        values.TryGetValue(name, out var v) ? v : throw new KeyNotFoundException($"The stage prefab reads parameter '{name}', which its schema does not declare.");
}
