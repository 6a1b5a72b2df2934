namespace Ragbones.Game;

/// <summary>A data file of the game's content is missing or malformed; the message names the file and the field.</summary>
public sealed class ContentDataException : Exception
{
    public ContentDataException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {field}: {problem}", inner)
    {
        File = file;
        Field = field;
    }

    public string File { get; }
    public string Field { get; }
}
