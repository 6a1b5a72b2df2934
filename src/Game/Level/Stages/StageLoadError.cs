namespace Ragbones.Game;

/// <summary>One fault of a stage file, naming the file, the object and the field it sits in.</summary>
public sealed record StageLoadError(string File, string Object, string Field, string Message)
{
    public override string ToString() =>
        Field.Length == 0 ? $"{File}: {Object}: {Message}" : $"{File}: {Object}, field '{Field}': {Message}";
}

/// <summary>A parsed stage, or the reasons there is none.</summary>
public sealed class StageLoadResult
{
    private StageLoadResult(StageFile? stage, IReadOnlyList<StageLoadError> errors)
    {
        Stage = stage;
        Errors = errors;
    }

    public StageFile? Stage { get; }
    public IReadOnlyList<StageLoadError> Errors { get; }
    public bool Ok => Stage != null;

    /// <summary>All errors, one per line, for the log and the in-game message.</summary>
    public string Describe() => string.Join("\n", Errors);

    internal static StageLoadResult Success(StageFile stage) => new(stage, []);
    internal static StageLoadResult Failure(IReadOnlyList<StageLoadError> errors) => new(null, errors);
}
