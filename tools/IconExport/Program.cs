using Ragbones.Desktop;

// Draws the game's icon as the PNGs of the desktop's icon theme, one per size, so a published
// folder carries them and an install needs no SDK. Usage: IconExport ICON.svg OUTPUT-FOLDER
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Ragbones.IconExport ICON.svg OUTPUT-FOLDER");
    return 2;
}
try
{
    using var art = AppIcon.Load(args[0]);
    Directory.CreateDirectory(args[1]);
    foreach (int size in AppIcon.PngSizes)
    {
        var path = Path.Combine(args[1], $"{AppIcon.Name}-{size}.png");
        AppIcon.WritePng(art, size, path);
        Console.WriteLine($"{path}");
    }
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine($"Ragbones.IconExport: {args[0]}: {e.Message}");
    return 1;
}
