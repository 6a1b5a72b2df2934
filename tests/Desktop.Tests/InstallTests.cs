/*
 * Checks the icon drawing in this process and `tools/install.sh` as a bash child process. Every
 * test case gets its own temporary folder, which `Dispose` removes. The installer tests build a
 * fake published folder, point HOME and XDG_DATA_HOME at temporary paths, run the script and
 * inspect what it left. The menu entry is decoded by the nested `DesktopEntry` parser, and the
 * program path it yields is then started, so wrong quoting in the entry shows up as a failure.
 */
using System.Diagnostics;
using System.Text;
using StbImageSharp;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The game's icon as the art rasteriser draws it, and tools/install.sh run against a stand-in
/// published folder in a throwaway home: the menu entry it writes starts what it installed, the
/// icon it names is where it put it, and an uninstall takes exactly that away again.
/// </summary>
public sealed class InstallTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("ragbones-install-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an `IOException` does not fail the test;
        // other exceptions still surface.
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(48)]
    [InlineData(256)]
    public void TheIconDrawsAsARoundedTileWithTheStickmanOnIt(int size)
    {
        using var art = AppIcon.Load(AppIcon.DefaultPath);
        var png = Path.Combine(_temp, "icon.png");
        AppIcon.WritePng(art, size, png);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((size, size), (image.Width, image.Height));

        // Pixels are four bytes each, row by row, with alpha last. At size 48 the corner (47, 47)
        // gives (47 * 48 + 47) * 4 + 3 = 9215, the last byte of the image.
        byte Alpha(int x, int y) => image.Data[(y * size + x) * 4 + 3];
        // The tile's rounded corners are see-through; its middle is not.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));

        int ink = 0, bone = 0;
        for (int i = 0; i < image.Data.Length; i += 4)
        {
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            if (r < 48 && g < 48 && b < 48) ink++;
            if (r > 225 && g > 220 && b > 205) bone++;
        }
        // The limits grow with the tile's area, using integer division: at size 48 there must be
        // more than 11 ink and 76 bone pixels, at 256 more than 327 and 2184.
        Assert.True(ink > size * size / 200, $"only {ink} ink pixels: the stickman's outline is missing");
        Assert.True(bone > size * size / 30, $"only {bone} bone-coloured pixels: the stickman is missing");
    }

    [Fact]
    public void TheWindowIconIsStraightAlphaWithTheSameColoursAsThePremultipliedDrawing()
    {
        using var art = AppIcon.Load(AppIcon.DefaultPath);
        var premultiplied = art.Rasterize(64, 64);
        var straight = AppIcon.RenderStraightRgba(art, 64);
        int partial = 0;
        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            Assert.Equal(premultiplied[i + 3], straight[i + 3]);
            // Fully clear and fully opaque pixels must be identical in both forms, so only soft
            // edges reach the arithmetic below. Of the colours only red is compared.
            if (a == 0 || a == 255) { Assert.Equal(premultiplied[i], straight[i]); continue; }
            partial++;
            // Multiplied back it is the premultiplied value again, to rounding.
            Assert.InRange(straight[i] * a / 255.0 - premultiplied[i], -1.01, 1.01);
            // Undoing the premultiplication divides by a / 255, which is at most 1, so the value
            // cannot shrink. Red 64 at alpha 128 becomes about 127.5.
            Assert.True(straight[i] >= premultiplied[i]);
        }
        Assert.True(partial > 0, "an icon with no soft edge cannot show the alpha is undone");
    }

    /// <summary>
    /// The flag chooses whether XDG_DATA_HOME is set or the script must fall back to `.local/share`
    /// under the home. The last name packs in characters that the shell, the entry's string escapes
    /// or its Exec quoting treat specially.
    /// </summary>
    public static TheoryData<string, bool> Homes => new()
    {
        { "home", false },
        { "home with space", true },
        { "odd $HOME \"quoted\" 100% `tick` back\\slash", false },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void TheMenuEntryStartsTheInstalledGameAndAnUninstallTakesEverythingButTheProfile(string homeName, bool ownDataHome)
    {
        var home = Path.Combine(_temp, homeName);
        var data = ownDataHome ? Path.Combine(_temp, "data home") : Path.Combine(home, ".local", "share");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = ownDataHome ? data : null };
        var profile = Path.Combine(data, "ragbones", "profile.db");
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        // The profile is written before the install, in the data folder rather than the program
        // folder, so that both the reinstall and the uninstall have a chance to damage it.
        File.WriteAllText(profile, "the player's progress");

        var published = FakePublishedFolder("first");
        var (code, output) = RunInstall(env, "--from", published);
        Assert.True(code == 0, output);

        var app = Path.Combine(home, ".local", "lib", "ragbones");
        var entry = DesktopEntry.Read(Path.Combine(data, "applications", "ragbones.desktop"));
        var exec = DesktopEntry.SplitExec(entry["Exec"]);
        // Exactly one argument must come back. An unquoted space in the home path would split it
        // in two.
        Assert.Equal([Path.Combine(app, "Ragbones")], exec);
        // TryExec holds a plain path, not a command line, so it has no Exec quoting to undo and
        // must equal the decoded argument.
        Assert.Equal(exec[0], entry["TryExec"]);
        Assert.Equal("started first", RunProgram(exec[0]));
        Assert.Equal(AppIcon.Name, entry["Icon"]);
        var icons = Path.Combine(data, "icons", "hicolor");
        Assert.True(File.Exists(Path.Combine(icons, "scalable", "apps", entry["Icon"] + ".svg")));
        Assert.True(File.Exists(Path.Combine(icons, "48x48", "apps", entry["Icon"] + ".png")));
        Assert.Equal("started first", RunProgram(Path.Combine(home, ".local", "bin", "ragbones")));

        // A second install replaces the first whole, leaving nothing of the swap behind.
        var second = FakePublishedFolder("second");
        (code, output) = RunInstall(env, "--from", second);
        Assert.True(code == 0, output);
        Assert.Equal("started second", RunProgram(exec[0]));
        Assert.Equal(["ragbones"], Directory.GetFileSystemEntries(Path.GetDirectoryName(app)!).Select(Path.GetFileName));

        (code, output) = RunInstall(env, "--uninstall");
        Assert.True(code == 0, output);
        Assert.False(Directory.Exists(app));
        Assert.False(File.Exists(Path.Combine(data, "applications", "ragbones.desktop")));
        // `GetFiles` throws if the folder is missing, so this also requires the uninstall to leave
        // the shared `hicolor` folder in place.
        Assert.Empty(Directory.GetFiles(icons, "ragbones.*", SearchOption.AllDirectories));
        // `File.Exists` follows links and answers false for one whose target is gone. `LinkTarget`
        // catches such a dangling link left behind by the uninstall.
        Assert.False(File.Exists(Path.Combine(home, ".local", "bin", "ragbones")) || new FileInfo(Path.Combine(home, ".local", "bin", "ragbones")).LinkTarget != null);
        Assert.Equal("the player's progress", File.ReadAllText(profile));
    }

    [Theory]
    [InlineData("--from")]
    [InlineData("--uninstall")]
    public void AFolderTheInstallerDidNotMakeIsLeftAlone(string action)
    {
        var home = Path.Combine(_temp, "home");
        var app = Path.Combine(home, ".local", "lib", "ragbones");
        Directory.CreateDirectory(app);
        File.WriteAllText(Path.Combine(app, "notes.txt"), "mine");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };

        var (code, output) = action == "--from" ? RunInstall(env, "--from", FakePublishedFolder("x")) : RunInstall(env, "--uninstall");

        Assert.NotEqual(0, code);
        Assert.Contains("was not made by this installer", output);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(app, "notes.txt")));
        // Besides keeping the player's file, the refused action must not have added anything next
        // to it.
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(app).Select(Path.GetFileName));
    }

    /// <summary>What tools/publish.sh leaves, with a script in place of the game that says which copy it is.</summary>
    private string FakePublishedFolder(string name)
    {
        var folder = Path.Combine(_temp, "published-" + name);
        var install = Directory.CreateDirectory(Path.Combine(folder, AppIcon.InstallFolder)).FullName;
        var program = Path.Combine(folder, "Ragbones");
        File.WriteAllText(program, $"#!/bin/sh\necho started {name}\n");
        // The execute bit lets the script be started directly by path. `SetUnixFileMode` is not
        // supported on Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(folder, "Ragbones.dll"), "");
        var shipped = Path.GetDirectoryName(AppIcon.DefaultPath)!;
        File.Copy(Path.Combine(shipped, "ragbones.svg"), Path.Combine(install, "ragbones.svg"));
        File.Copy(Path.Combine(shipped, "ragbones.desktop"), Path.Combine(install, "ragbones.desktop"));
        using var art = AppIcon.Load(AppIcon.DefaultPath);
        AppIcon.WritePng(art, 48, Path.Combine(install, "ragbones-48.png"));
        return folder;
    }

    private static (int Code, string Output) RunInstall(Dictionary<string, string?> env, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "tools", "install.sh"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child starts with a copy of this process's environment. A null value therefore
        // removes the variable; merely skipping it would let the developer's own XDG_DATA_HOME
        // steer the script to a real data folder.
        foreach (var (key, value) in env)
        {
            if (value == null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read. Read one
        // after the other, a full error pipe could block the script and hang both sides.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "install.sh did not finish within a minute");
        return (process.ExitCode, stdout + stderr.Result);
    }

    private static string RunProgram(string path)
    {
        // The path is passed as the file name without a shell, so spaces and quotes in it need no
        // escaping here.
        using var process = Process.Start(new ProcessStartInfo(path) { RedirectStandardOutput = true })!;
        var output = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return output;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the root until a folder holds the solution file;
        // past the root `Parent` is null and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ragbones.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository holding Ragbones.slnx is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Reads a desktop entry the way a menu does, escapes and quoting included.</summary>
    private static class DesktopEntry
    {
        /// <summary>
        /// Comments, group headers and lines without `=` are skipped. The first `=` splits key from
        /// value, so a value may contain more of them. Groups are not kept apart, so a key repeated
        /// in another group also fails as a duplicate.
        /// </summary>
        public static Dictionary<string, string> Read(string path)
        {
            var keys = new Dictionary<string, string>();
            foreach (var line in File.ReadAllLines(path))
            {
                int eq = line.IndexOf('=');
                if (line.StartsWith('#') || line.StartsWith('[') || eq < 0) continue;
                Assert.True(keys.TryAdd(line[..eq], Unescape(line[(eq + 1)..])), $"{line[..eq]} is in {path} twice");
            }
            return keys;
        }

        /// <summary>
        /// Undoes the first of two layers of escaping; `SplitExec` undoes the second. In a quoted
        /// Exec argument a dollar sign is stored as `\\$`, becomes `\$` here and `$` there. A lone
        /// backslash at the very end is kept, and an unknown escape throws.
        /// </summary>
        private static string Unescape(string value)
        {
            var sb = new StringBuilder();
            for (int i = 0; i < value.Length; i++)
            {
                if (value[i] != '\\' || i + 1 == value.Length) { sb.Append(value[i]); continue; }
                char c = value[++i];
                sb.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"\\{c} is no escape of a desktop entry") });
            }
            return sb.ToString();
        }

        /// <summary>An Exec value's arguments, with field codes not expected and %% read as %.</summary>
        public static List<string> SplitExec(string exec)
        {
            var args = new List<string>();
            var sb = new StringBuilder();
            // `any` records that an argument has begun, even an empty one: `a "" b` gives three
            // arguments, while repeated spaces add none.
            bool quoted = false, any = false;
            for (int i = 0; i < exec.Length; i++)
            {
                char c = exec[i];
                if (quoted)
                {
                    if (c == '"') { quoted = false; continue; }
                    // Inside quotes a backslash may escape only these four characters. The escaped
                    // character replaces `c` and carries on to the percent check and the append
                    // below.
                    if (c == '\\' && i + 1 < exec.Length && "\"`$\\".Contains(exec[i + 1])) c = exec[++i];
                    else Assert.False("`$\\".Contains(c), $"'{c}' is unescaped inside quotes in Exec={exec}");
                }
                else if (c == '"') { quoted = any = true; continue; }
                else if (c == ' ') { if (any) args.Add(sb.ToString()); sb.Clear(); any = false; continue; }
                else Assert.False(" \t\n\"'\\><~|&;$*?#()`".Contains(c), $"'{c}' must be quoted in Exec={exec}");
                // Applies inside and outside quotes. The second percent sign is skipped, so
                // `100%%` is read as `100%`; a lone one fails the test.
                if (c == '%') { Assert.True(i + 1 < exec.Length && exec[i + 1] == '%', $"a field code in Exec={exec}"); i++; }
                sb.Append(c);
                any = true;
            }
            Assert.False(quoted, $"an unclosed quote in Exec={exec}");
            if (any) args.Add(sb.ToString());
            return args;
        }
    }
}
