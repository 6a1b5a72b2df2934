using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The real game running in its window on the virtual screen, driven by the X pointer the way a
/// player's mouse would (xdotool moves and presses it; the game polls the pointer each frame, so
/// a press is held for a few frames). Screens are grabbed from the X server (xwd) and saved as
/// PNG files in <see cref="ShotDirectory"/>. Where widgets are is read from the same layouts the
/// game builds, laid out headless at the window's size.
/// </summary>
public sealed class EndToEndSession : IDisposable
{
    public const int WindowWidth = 1280, WindowHeight = 720;

    private readonly Process _game;
    private readonly StringBuilder _output = new();
    private readonly string _display;

    public EndToEndSession(DesktopHost host, string display, string shotDirectory, params string[] args)
    {
        Host = host;
        _display = display;
        ShotDirectory = shotDirectory;
        Directory.CreateDirectory(shotDirectory);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = host.Scratch,
        };
        start.ArgumentList.Add(DesktopHost.HostPath);
        foreach (var a in new[] { "--profile", host.ProfilePath, "--size", $"{WindowWidth}x{WindowHeight}", "--seed", "7" }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = host.StateDirectory;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(host.Scratch, "data");
        start.Environment["DISPLAY"] = display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        _game = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();

        var id = FindWindow(TimeSpan.FromSeconds(30));
        if (id.Length == 0) throw new InvalidOperationException("The game's window did not appear.\n" + Output);
        Window = id[0].Trim();
        var geometry = Tool("xdotool", 10, "getwindowgeometry", "--shell", Window);
        Origin = new Point(Field(geometry, "X"), Field(geometry, "Y"));
        Assert.Equal(WindowWidth, Field(geometry, "WIDTH"));
        Assert.Equal(WindowHeight, Field(geometry, "HEIGHT"));
    }

    public DesktopHost Host { get; }
    public string ShotDirectory { get; }
    public string Window { get; }
    /// <summary>Top-left of the window's drawing area on the screen.</summary>
    public Point Origin { get; }
    public List<string> Shots { get; } = new();

    public string Output { get { lock (_output) return _output.ToString(); } }
    public string Log => File.Exists(LogPath) ? ReadShared(LogPath) : "";
    private string LogPath => Path.Combine(Host.StateDirectory, "ragbones", "ragbones.log");
    public bool HasExited => _game.HasExited;

    // ---- the pointer ----

    /// <summary>Presses and releases at a window point, holding the button long enough for several frames to see it.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Thread.Sleep(150);
        Release();
    }

    public void Press(Vector2 at)
    {
        MoveTo(at);
        Thread.Sleep(100);
        Tool("xdotool", 10, "mousedown", "1");
    }

    public void Release() => Tool("xdotool", 10, "mouseup", "1");

    public void MoveTo(Vector2 at) =>
        Tool("xdotool", 10, "mousemove", ((int)MathF.Round(Origin.X + at.X)).ToString(), ((int)MathF.Round(Origin.Y + at.Y)).ToString());

    /// <summary>Presses and releases a key (xdotool's key names) in the game's window.</summary>
    public void Key(string key)
    {
        // Without a window manager nothing gives the window the keyboard; a key sent to a window
        // that lacks it is dropped, so focus it and type through the X test extension. The game
        // polls the keyboard once a frame, and a software-rendered fullscreen frame on a busy
        // machine can take a few hundred milliseconds, so the key is held for half a second
        // (short of the X server's key repeat).
        Tool("xdotool", 10, "windowfocus", "--sync", Window);
        Tool("xdotool", 10, "keydown", key);
        Thread.Sleep(500);
        Tool("xdotool", 10, "keyup", key);
    }

    /// <summary>
    /// Presses <paramref name="key"/> until the log shows <paramref name="text"/> after
    /// <paramref name="mark"/>, up to three times. A frame slower than the half-second hold (a
    /// fullscreen switch on a loaded machine) misses the key, and a missed key changes nothing, so
    /// pressing it again is safe.
    /// </summary>
    public bool KeyUntilLogged(string key, string text, int mark, TimeSpan each)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Key(key);
            if (WaitForLog(text, each, mark)) return true;
        }
        return false;
    }

    /// <summary>Where the window is on the screen and how big, as the X server has it now.</summary>
    public Rectangle Geometry()
    {
        var g = Tool("xdotool", 10, "getwindowgeometry", "--shell", Window);
        return new Rectangle(Field(g, "X"), Field(g, "Y"), Field(g, "WIDTH"), Field(g, "HEIGHT"));
    }

    // ---- waiting ----

    /// <summary>Waits until the log has a line containing <paramref name="text"/> (counting from <paramref name="after"/> characters in).</summary>
    public bool WaitForLog(string text, TimeSpan timeout, int after = 0)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var log = Log;
            if (log.Length > after && log.IndexOf(text, after, StringComparison.Ordinal) >= 0) return true;
            if (HasExited) return false;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Waits until the profile says so (read from the game's own profile file while it runs).</summary>
    public bool WaitForProfile(Func<IKeyValueStore, bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (ReadProfile(condition)) return true;
            if (HasExited) return false;
            Thread.Sleep(150);
        }
        return false;
    }

    public T ReadProfile<T>(Func<IKeyValueStore, T> read)
    {
        using var store = new SqliteKeyValueStore(Host.ProfilePath);
        return read(store);
    }

    // ---- screens ----

    /// <summary>Grabs the window from the X server and saves it as <paramref name="name"/>.png.</summary>
    public PngImage Shot(string name)
    {
        var xwd = Path.Combine(Host.Scratch, "grab.xwd");
        Tool("sh", 20, "-c", $"xwd -root -silent > '{xwd}'");
        var path = Path.Combine(ShotDirectory, name + ".png");
        XwdToPng(File.ReadAllBytes(xwd), new Rectangle(Origin.X, Origin.Y, WindowWidth, WindowHeight), path);
        Shots.Add(path);
        return PngImage.Load(path);
    }

    /// <summary>An X window dump (24 or 32 bits a pixel, any byte order) cut to <paramref name="crop"/> and written as an RGB PNG.</summary>
    public static void XwdToPng(byte[] xwd, Rectangle crop, string path)
    {
        uint H(int i) => BinaryPrimitives.ReadUInt32BigEndian(xwd.AsSpan(i * 4));
        int headerSize = (int)H(0), width = (int)H(4), height = (int)H(5), byteOrder = (int)H(7);
        int bitsPerPixel = (int)H(11), bytesPerLine = (int)H(12), colours = (int)H(19);
        int bpp = bitsPerPixel / 8;
        int data = headerSize + colours * 12;
        crop = Rectangle.Intersect(crop, new Rectangle(0, 0, width, height));
        var raw = new byte[crop.Height * (crop.Width * 3 + 1)];
        int o = 0;
        for (int y = crop.Top; y < crop.Bottom; y++)
        {
            raw[o++] = 0;
            int row = data + y * bytesPerLine;
            for (int x = crop.Left; x < crop.Right; x++)
            {
                int p = row + x * bpp;
                if (byteOrder == 0) { raw[o++] = xwd[p + 2]; raw[o++] = xwd[p + 1]; raw[o++] = xwd[p]; }
                else { raw[o++] = xwd[p + bpp - 3]; raw[o++] = xwd[p + bpp - 2]; raw[o++] = xwd[p + bpp - 1]; }
            }
        }
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, crop.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), crop.Height);
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(file, "IHDR", ihdr);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, body.Length);
        s.Write(n);
        var t = Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(body);
        uint crc = Crc(Crc(0xFFFFFFFFu, t), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(n, crc);
        s.Write(n);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(i =>
    {
        uint c = (uint)i;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    // ---- plumbing ----

    /// <summary>
    /// The game's visible windows. A search gives up at once, with nothing, when an X error hits it
    /// (a window of the game before closing while it looks), so it is asked again until the window
    /// shows, the game ends, or the time is up.
    /// </summary>
    private string[] FindWindow(TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (true)
        {
            int left = Math.Max(1, (int)Math.Ceiling((until - DateTime.UtcNow).TotalSeconds));
            var id = Tool("xdotool", left, "search", "--sync", "--onlyvisible", "--pid", _game.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (id.Length > 0 || _game.HasExited || DateTime.UtcNow >= until) return id;
            Thread.Sleep(200);
        }
    }

    private string Tool(string tool, int seconds, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish in {seconds} s");
        }
        return output.Result;
    }

    private static int Field(string shell, string name)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(name + "=", StringComparison.Ordinal)) return int.Parse(line[(name.Length + 1)..]);
        throw new InvalidOperationException($"xdotool gave no {name}: {shell}");
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Whether the tools these tests drive the window with are installed.</summary>
    public static string? MissingTools()
    {
        foreach (var tool in new[] { "xdotool", "xwd" })
            if (!File.Exists("/usr/bin/" + tool) && !File.Exists("/usr/local/bin/" + tool)) return tool;
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!_game.HasExited)
            {
                _game.Kill(entireProcessTree: true);
                _game.WaitForExit(10000);
            }
        }
        catch (InvalidOperationException) { }
        _game.Dispose();
    }
}

/// <summary>
/// Where the widgets of the game's screens are in a window of the end-to-end size: the game's own
/// layouts built in a headless world of that size, so the tests follow the layouts as they change.
/// </summary>
public static class ScreenMap
{
    private static World Headless()
    {
        GameData.UseStore(new InMemoryKeyValueStore());
        var world = new World(1) { ScreenSize = new Point(EndToEndSession.WindowWidth, EndToEndSession.WindowHeight) };
        return world;
    }

    /// <summary>
    /// Screen centres of menu widgets by path under the menu canvas; <paramref name="open"/> names a
    /// hidden page to show first, for widgets its layout groups place only while it is shown.
    /// </summary>
    public static Vector2 Menu(string path, string? open = null) => Menu(path, open == null ? [] : [open]);

    /// <summary>As <see cref="Menu(string, string?)"/>, showing each of <paramref name="open"/> in turn (a panel, then a page in it).</summary>
    public static Vector2 Menu(string path, string[] open) => GameStatics.Hold(() =>
    {
        var world = Headless();
        var menu = MainMenuLayout.Build(world);
        foreach (var o in open) menu.Transform.Find(o)!.GameObject.SetActive(true);
        world.Ui.ForceLayout();
        return Center(menu.Transform, path);
    });

    /// <summary>The screen rectangle of a menu widget by path under the menu canvas, in whole pixels.</summary>
    public static Rectangle MenuRect(string path, string? open = null) => GameStatics.Hold(() =>
    {
        var world = Headless();
        var menu = MainMenuLayout.Build(world);
        if (open != null) menu.Transform.Find(open)!.GameObject.SetActive(true);
        world.Ui.ForceLayout();
        var t = menu.Transform.Find(path) ?? throw new InvalidOperationException($"No widget at '{path}'.");
        var r = t.GameObject.GetComponent<RectTransform>()!.GetWorldRect();
        return new Rectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    });

    /// <summary>
    /// Screen centres of level interface widgets, by what the interface controller holds;
    /// <paramref name="open"/> picks a hidden panel to show first, for widgets its layout groups place.
    /// </summary>
    public static Vector2 Level(int mode, Func<UIController, GameObject?> pick, Func<UIController, GameObject?>? open = null) => GameStatics.Hold(() =>
    {
        var world = Headless();
        GameData.Instance.GameMode = mode;
        var ui = LevelUiLayout.Build(world);
        if (open?.Invoke(ui) is { } panel) panel.SetActive(true);
        world.Ui.ForceLayout();
        var go = pick(ui) ?? throw new InvalidOperationException("No such widget in the level interface.");
        // A hidden child of a layout group was never placed: it reports the group's first slot,
        // where in play another button stands. The side column is mapped from the played stage.
        if (!go.ActiveInHierarchy && go.Transform.Parent?.GameObject.GetComponent<LayoutGroup>() != null)
            throw new InvalidOperationException($"'{go.Name}' is placed by its group's layout only while shown; map it with {nameof(PlayScreenMap)}.");
        return go.GetComponent<RectTransform>()!.ScreenCenter;
    });

    /// <summary>The "no" of the first-start question about ads.</summary>
    public static Vector2 ConsentDecline() => GameStatics.Hold(() =>
    {
        var world = Headless();
        var prompt = new StoredConsentPrompt(world, new InMemoryKeyValueStore());
        prompt.Gather(_ => { });
        world.Ui.ForceLayout();
        return prompt.Card!.DeclineButton.RectTransform.ScreenCenter;
    });

    /// <summary>Screen centres of level interface widgets by path under the interface canvas.</summary>
    public static Vector2 Level(int mode, string path) => Level(mode, ui => ui.Transform.Find(path)?.GameObject);

    private static Vector2 Center(Transform root, string path)
    {
        var t = root.Find(path) ?? throw new InvalidOperationException($"No widget at '{path}'.");
        return t.GameObject.GetComponent<RectTransform>()!.ScreenCenter;
    }
}
