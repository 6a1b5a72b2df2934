namespace Ragbones.Game;

/// <summary>
/// A piece that cannot be built where the file puts it (a rule that depends on what it is placed
/// under). The loader refuses the file with the object and the field named, as for any other fault.
/// </summary>
public sealed class StageBuildException(string objectName, string field, string message) : Exception(message)
{
    public string ObjectName { get; } = objectName;
    public string Field { get; } = field;
}
