namespace Ragbones.Desktop;

/// <summary>
/// Whether the file a screenshot run is asked to write can be written, found out before the
/// run starts: a run that renders all its frames and then cannot save them has wasted them.
/// </summary>
public static class ScreenshotTarget
{
    /// <summary>Null when <paramref name="path"/> can take the PNG; otherwise one line saying why not.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot '{path}' is not a usable file name";
        }
        if (Directory.Exists(full) || path.EndsWith('/'))
            return $"--screenshot {path} is a folder; name the PNG file to write in it";

        var folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // The picture is written beside its name first and then renamed; making and removing
            // that file is the one sure test of a folder (its modes, a read-only disk, /proc).
            var partial = full + ".partial";
            using (new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(partial);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot {path} cannot be written: {e.Message.ReplaceLineEndings(" ").Trim()}";
        }
        return null;
    }
}
