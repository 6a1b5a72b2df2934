namespace Ragbones.Game;

public enum StageParamKind { Number, Integer, Boolean, Text, Choice, Color }

/// <summary>One parameter a stage prefab accepts: its kind, range and default.</summary>
public sealed class StageParamSpec
{
    private StageParamSpec(string name, StageParamKind kind) { Name = name; Kind = kind; }

    public string Name { get; }
    public StageParamKind Kind { get; }
    /// <summary>Null when the parameter must be given.</summary>
    public object? Default { get; private init; }
    public double Min { get; private init; } = double.NegativeInfinity;
    public double Max { get; private init; } = double.PositiveInfinity;
    public IReadOnlyList<string> Choices { get; private init; } = [];
    public int MaxLength { get; private init; } = 200;
    public bool Required => Default == null;

    public static StageParamSpec Number(string name, double min, double max, float? @default = null) =>
        new(name, StageParamKind.Number) { Min = min, Max = max, Default = @default };

    public static StageParamSpec Integer(string name, int min, int max, int? @default = null) =>
        new(name, StageParamKind.Integer) { Min = min, Max = max, Default = @default };

    public static StageParamSpec Boolean(string name, bool @default) => new(name, StageParamKind.Boolean) { Default = @default };

    public static StageParamSpec Text(string name, int maxLength, string? @default = null) =>
        new(name, StageParamKind.Text) { MaxLength = maxLength, Default = @default };

    public static StageParamSpec Choice(string name, string @default, params string[] choices) =>
        new(name, StageParamKind.Choice) { Choices = choices, Default = @default };

    /// <summary>A colour written "#rrggbb" or "#rrggbbaa".</summary>
    public static StageParamSpec Color(string name, string @default) =>
        new(name, StageParamKind.Color) { Default = @default };

    internal string Describe() => Kind switch
    {
        StageParamKind.Number => $"a number from {Min} to {Max}",
        StageParamKind.Integer => $"a whole number from {Min} to {Max}",
        StageParamKind.Boolean => "true or false",
        StageParamKind.Text => $"a text of at most {MaxLength} characters",
        StageParamKind.Choice => "one of " + string.Join(", ", Choices.Select(c => $"\"{c}\"")),
        StageParamKind.Color => "a colour written \"#rrggbb\" or \"#rrggbbaa\"",
        _ => Kind.ToString(),
    };
}

/// <summary>Which modes may place a prefab.</summary>
[Flags]
public enum StageModes { None = 0, Parkour = 1, Killer = 2, Dismount = 4, All = Parkour | Killer | Dismount }

/// <summary>
/// The schema half of a stage prefab: what a stage file may say about it. The loader checks
/// files against it; the builder (<see cref="StagePrefab.Build"/>) only ever sees checked values.
/// </summary>
public sealed class StagePrefab
{
    public required string Name { get; init; }
    public IReadOnlyList<StageParamSpec> Params { get; init; } = [];
    /// <summary>Tag the object gets when the file names none.</summary>
    public string DefaultTag { get; init; } = Engine.GameObject.Untagged;
    /// <summary>When set, the object's tag carries a rule of the game and the file cannot change it.</summary>
    public bool TagFixed { get; init; }
    public bool AllowsChildren { get; init; }
    public StageModes Modes { get; init; } = StageModes.All;
    /// <summary>Makes the object under <paramref name="parent"/>; pose, tag, layer and children are applied by the stage builder.</summary>
    public required Func<StageBuildContext, StageObject, Engine.Transform, Engine.GameObject> Build { get; init; }

    public StageParamSpec? FindParam(string name)
    {
        foreach (var p in Params)
            if (p.Name == name) return p;
        return null;
    }
}
