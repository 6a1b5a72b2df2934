using System.Diagnostics;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>The TrueType files the game draws its text with: one regular face and one bold.</summary>
public sealed record FontFiles(string Regular, string Bold);

/// <summary>
/// Finds a system TrueType font: first through fontconfig, then in the usual install folders.
/// No font ships with the game.
/// </summary>
public static class FontLocator
{
    public const string FontPackage = "fonts-dejavu-core";

    // Faces asked of fontconfig, best first. fontconfig always answers with something, so an
    // answer only counts when it is a file the text rasteriser can read.
    public static readonly string[] RegularPatterns = ["DejaVu Sans", "Liberation Sans", "Noto Sans", "sans-serif"];
    public static readonly string[] BoldPatterns = ["DejaVu Sans:bold", "Liberation Sans:bold", "Noto Sans:bold", "sans-serif:bold"];

    public static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    ];

    public static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
    ];

    /// <summary>The fonts to use, or null when there is none; a missing bold face falls back to the regular one and back.</summary>
    public static FontFiles? Find() => Find(FcMatch, File.Exists);

    internal static FontFiles? Find(Func<string, string?> fcMatch, Func<string, bool> exists)
    {
        string? regular = FindOne(RegularPatterns, RegularPaths, fcMatch, exists);
        string? bold = FindOne(BoldPatterns, BoldPaths, fcMatch, exists);
        if (regular == null && bold == null) return null;
        return new FontFiles(regular ?? bold!, bold ?? regular!);
    }

    private static string? FindOne(string[] patterns, string[] paths, Func<string, string?> fcMatch, Func<string, bool> exists)
    {
        foreach (var pattern in patterns)
        {
            var file = fcMatch(pattern);
            if (file != null && IsTrueType(file) && exists(file)) return file;
        }
        foreach (var path in paths)
            if (exists(path)) return path;
        return null;
    }

    internal static bool IsTrueType(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The message for a machine without any usable font: what was looked for and how to get one.</summary>
    public static string MissingFontMessage() =>
        "Ragbones needs a TrueType font and found none. It asked fontconfig (fc-match) for "
        + string.Join(", ", RegularPatterns.Select(p => $"'{p}'"))
        + " and looked for " + string.Join(", ", RegularPaths) + ". "
        + $"Install one, for example: sudo apt-get install {FontPackage}";

    /// <summary>Asks fontconfig for the file of a face; null when fc-match is missing, fails or takes too long.</summary>
    private static string? FcMatch(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                Log.Warn($"fc-match '{pattern}' did not answer within 5 s");
                return null;
            }
            if (process.ExitCode != 0) return null;
            var file = output.Result.Trim();
            return file.Length == 0 ? null : file;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // fc-match is not installed: the fixed paths are tried next.
            return null;
        }
    }
}
