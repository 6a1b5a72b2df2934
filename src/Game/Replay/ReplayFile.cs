/*
 * Save writes a ThrowRecording as one compact JSON object; Load reads the bytes back and passes
 * them through Parse to Read, which rebuilds the recording. Read checks format and version first,
 * then works downwards, because later limits rest on earlier values: the mode gives the last
 * stage, and the frame count bounds the view start and the inputs' frames. Its helpers throw a
 * private exception at the first bad field, and Parse turns that into a null result and a message.
 * ToJson and Read must agree on field names and on the order inside the arrays.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A run saved as a small JSON file: the stage, mode and seed, the setup and clock it started
/// from, the frames' real times (as runs of equal frames) and the inputs, with the game's version
/// and a hash of the stage file. A file is outside input: it is read only up to a size, every
/// number and length in it is bounded, and a file this build cannot replay faithfully (another
/// version, a stage that changed) is refused with a message that says why.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Read accepts only an equal number, so raising this refuses the files written before.
    /// </summary>
    public const int FormatVersion = 1;
    public const string Extension = ".json";
    /// <summary>Longest run kept: half an hour at 100 frames a second.</summary>
    public const int MaxFrames = 180_000;
    /// <summary>
    /// Checked against the array's length before its entries are copied out.
    /// </summary>
    public const int MaxInputs = 20_000;
    /// <summary>
    /// 4,194,304 bytes. Load tests it on the file's length before allocating, and Parse tests it
    /// again for bytes that came another way.
    /// </summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;
    /// <summary>Most random samples a replay winds on at its start (a fraction of a second's work).</summary>
    public const long MaxDraws = 50_000_000;

    /// <summary>The version of the game that writes and plays replays.</summary>
    public static string GameVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    // ---- writing ----

    /// <summary>Writes <paramref name="rec"/> into <paramref name="folder"/> under a name of its own and returns the path.</summary>
    public static string Save(ThrowRecording rec, string folder)
    {
        // Does nothing when the folder is already there. Failures here and in the writing below
        // reach the caller as exceptions, unlike in Load.
        Directory.CreateDirectory(folder);
        // Stages count from zero inside the game and from one in the name, so index 4 is written
        // as stage5.
        string name = FormattableString.Invariant($"{StageLoader.ModeName(rec.Mode).ToLowerInvariant()}-stage{rec.Stage + 1}-{DateTime.Now:yyyyMMdd-HHmmss}");
        string path = Path.Combine(folder, name + Extension);
        // The name is only exact to the second; a second run saved within it gets "-2", the next
        // "-3".
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{name}-{i}{Extension}");
        // Written beside and moved into place, so a crash mid-write leaves no half a replay.
        string temp = path + ".tmp";
        // No byte order mark: Parse hands the raw bytes to JsonDocument, which would reject a mark
        // as the start of a value.
        File.WriteAllText(temp, ToJson(rec), new UTF8Encoding(false));
        // If another file took the name after the check above, this throws instead of replacing
        // it.
        File.Move(temp, path, overwrite: false);
        return path;
    }

    public static string ToJson(ThrowRecording rec)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block has to end, which flushes it, before the stream is
        // turned into text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteString("game", GameVersion);
            w.WriteNumber("mode", rec.Mode);
            w.WriteNumber("stage", rec.Stage);
            w.WriteNumber("seed", rec.Seed);
            w.WriteNumber("draws", rec.Draws);
            w.WriteString("stageHash", rec.StageHash);
            w.WriteNumber("frameCount", rec.FrameCount);
            w.WriteNumber("viewStart", rec.ViewStart);
            // Text of fixed width: 255 becomes 00000000000000ff. Read insists on exactly 16
            // digits, so the padding matters.
            w.WriteString("finalHash", rec.FinalHash.ToString("x16", CultureInfo.InvariantCulture));
            var s = rec.Setup;
            w.WriteStartObject("setup");
            w.WriteBoolean("autoStart", s.AutoStart);
            w.WriteBoolean("lastFailed", s.LastFailed);
            w.WriteNumber("selectedStunt", s.SelectedStunt);
            w.WriteNumber("selectedObject", s.SelectedObject);
            w.WriteNumber("character", s.Character);
            Ints(w, "ownedStunts", s.OwnedStunts ?? []);
            Ints(w, "lessons", s.Lessons ?? []);
            w.WriteBoolean("canPlaySound", s.CanPlaySound);
            w.WriteBoolean("weak", s.Weak);
            w.WriteNumber("bonesBroken", s.BonesBroken);
            w.WriteNumber("boneBreakCash", s.BoneBreakCash);
            w.WriteNumber("assignedSkin", s.AssignedSkin);
            w.WriteNumber("boneBreakScore", s.BoneBreakScore);
            w.WriteNumber("vehicleBreakingScore", s.VehicleBreakingScore);
            w.WriteBoolean("achievementCheck", s.AchievementCheck);
            w.WriteNumber("cameraSize", s.CameraSize);
            w.WriteEndObject();
            var c = rec.Clock;
            w.WriteStartArray("clock");
            // The values have no names; Read takes them by position, so the order here and there
            // must match. The writer throws on NaN or infinity.
            foreach (var f in new[] { c.Accumulator, c.SmoothDeltaTime, c.HoldRemaining, c.TimeScale, c.Interpolation, c.Time, c.UnscaledTime, c.FixedTime }) w.WriteNumberValue(f);
            w.WriteEndArray();
            w.WriteStartArray("frames");
            foreach (var r in rec.Frames)
            {
                // A frame time and how often it repeats in a row: 300 equal frames take a single
                // pair.
                w.WriteStartArray();
                w.WriteNumberValue(r.Delta);
                w.WriteNumberValue(r.Count);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("inputs");
            foreach (var i in rec.Inputs)
            {
                // Phase and kind go out as their enum numbers, which makes those numbers part of
                // the format: renumbering either enum would change what saved files mean.
                w.WriteStartArray();
                w.WriteNumberValue(i.Frame);
                w.WriteNumberValue((int)i.Phase);
                w.WriteNumberValue((int)i.Kind);
                w.WriteNumberValue(i.Value);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Ints(Utf8JsonWriter w, string name, int[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    // ---- reading ----

    /// <summary>Reads a replay file; null with <paramref name="error"/> saying why when it cannot be played.</summary>
    public static ThrowRecording? Load(string path, out string? error)
    {
        error = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "there is no such file"; return null; }
            // Refused on its stated length, before any memory is taken for the contents.
            if (info.Length > MaxFileBytes) { error = $"the file is {info.Length / 1024} KiB; a replay is at most {MaxFileBytes / 1024} KiB"; return null; }
            using var stream = info.OpenRead();
            var bytes = new byte[(int)Math.Min(info.Length, MaxFileBytes + 1)];
            int read = 0;
            // A stream may return fewer bytes than asked for, so reading goes on until the buffer
            // is full or the file ends.
            while (read < bytes.Length)
            {
                int n = stream.Read(bytes, read, bytes.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read > MaxFileBytes) { error = $"the file is larger than {MaxFileBytes / 1024} KiB"; return null; }
            // Only the bytes really read are passed on; if the file shrank meanwhile, the unused
            // tail of the buffer stays out of the JSON.
            return Parse(bytes.AsSpan(0, read).ToArray(), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "the file cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>Reads a replay from its JSON; null with <paramref name="error"/> saying why when it cannot be played.</summary>
    public static ThrowRecording? Parse(byte[] json, out string? error)
    {
        error = null;
        if (json.LongLength > MaxFileBytes) { error = $"the replay is larger than {MaxFileBytes / 1024} KiB"; return null; }
        try
        {
            // The format nests three deep (object, list, pair), so 8 leaves room, and deeper
            // nesting fails as a JsonException. The document is disposed on return, so Read must
            // copy values out and keep no JsonElement in the recording.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            return Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            error = "the file is not valid replay JSON (" + e.Message + ")";
            return null;
        }
        catch (ReplayFileException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Lets a helper at any depth stop the reading with a message; Parse is where it is caught.
    /// </summary>
    private sealed class ReplayFileException(string message) : Exception(message);

    private static ThrowRecording Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Bad("the file holds no replay object");
        // Read before all else, since a file of another format need not have the fields asked for
        // below.
        int format = Int(root, "format", 0, 1000);
        if (format != FormatVersion) throw Bad($"it is a replay of format {format}; this game reads format {FormatVersion}");
        string game = Str(root, "game", 200);
        if (game != GameVersion)
            throw Bad($"it was made by version {game} of the game and this is version {GameVersion}; a replay plays only in the version that made it");
        int mode = Int(root, "mode", GameModes.Parkour, GameModes.Dismount);
        var data = GameData.Instance;
        // Needs a mode already known to be in range; the result is the highest index allowed, not
        // a count, and also bounds the PickStage inputs.
        int last = ModeScene.LastStageIndex(data, mode);
        int stage = Int(root, "stage", 0, last);
        string stageHash = Str(root, "stageHash", 64);
        string? now = ReplaySystem.StageFileHash(mode, stage);
        if (now == null) throw Bad($"stage {stage + 1} of {StageLoader.ModeName(mode)} is not in this game");
        // An ordinal comparison, so the case of the letters counts too.
        if (!string.Equals(now, stageHash, StringComparison.Ordinal))
            throw Bad($"stage {stage + 1} of {StageLoader.ModeName(mode)} has changed since the replay was made");
        int seed = Int(root, "seed", int.MinValue, int.MaxValue);
        var drawsField = Field(root, "draws");
        if (drawsField.ValueKind != JsonValueKind.Number || !drawsField.TryGetInt64(out long draws)) throw Bad("draws is not a whole number");
        if (draws < 0 || draws > MaxDraws) throw Bad(FormattableString.Invariant($"draws is {draws}, outside 0 to {MaxDraws}"));
        int frameCount = Int(root, "frameCount", 1, MaxFrames);
        // An index into the frames: with 100 frames it runs from 0 to 99.
        int viewStart = Int(root, "viewStart", 0, frameCount - 1);
        string hashText = Str(root, "finalHash", 16);
        // The length is tested separately because TryParse would take fewer digits;
        // AllowHexSpecifier rules out spaces, signs and a 0x prefix.
        if (hashText.Length != 16 || !ulong.TryParse(hashText, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong finalHash))
            throw Bad("finalHash is not 16 hexadecimal digits");

        var s = Obj(root, "setup");
        // The choices are bounded by this game's own name lists, so each can be used as an index
        // into them. ownedStunts needs one 0 or 1 for each stunt name.
        var setup = new ReplaySetup
        {
            AutoStart = Bool(s, "autoStart"),
            LastFailed = Bool(s, "lastFailed"),
            SelectedStunt = Int(s, "selectedStunt", 0, data.StuntNames.Length - 1),
            SelectedObject = Int(s, "selectedObject", 0, data.ObjectNames.Length - 1),
            Character = Int(s, "character", 0, data.AllCharacterNames.Length - 1),
            OwnedStunts = IntArray(s, "ownedStunts", data.StuntNames.Length, 0, 1),
            Lessons = IntArray(s, "lessons", 6, 0, 1),
            CanPlaySound = Bool(s, "canPlaySound"),
            Weak = Bool(s, "weak"),
            BonesBroken = Int(s, "bonesBroken", 0, 1_000_000),
            BoneBreakCash = Int(s, "boneBreakCash", 0, 100_000_000),
            AssignedSkin = Int(s, "assignedSkin", 0, 64),
            BoneBreakScore = Int(s, "boneBreakScore", 0, 1_000_000_000),
            VehicleBreakingScore = Int(s, "vehicleBreakingScore", 0, 1_000_000_000),
            AchievementCheck = Bool(s, "achievementCheck"),
            CameraSize = Float(s, "cameraSize", 0.01f, 10_000f),
        };

        var clock = Arr(root, "clock", 8, 8);
        float F(int i, float min, float max, string what) => Number(clock[i], "clock " + what, min, max);
        float fixedStep = GameClock.DefaultFixedDeltaTime;
        // Taken in the order ToJson writes them. The accumulator's limit is counted in fixed
        // steps, so it follows the default step if that changes.
        var phase = new ClockPhase(
            F(0, 0f, 64f * fixedStep, "accumulator"), F(1, 0f, 1f, "smoothed frame time"), F(2, 0f, 60f, "hold"),
            F(3, 0f, 100f, "time scale"), F(4, 0f, 1f, "interpolation"),
            F(5, 0f, 1e8f, "time"), F(6, 0f, 1e8f, "real time"), F(7, 0f, 1e8f, "fixed time"));

        // The frame and input lists are filled below; the recording is returned only once all
        // checks have passed.
        var rec = new ThrowRecording { Mode = mode, Stage = stage, Seed = seed, Draws = draws, Setup = setup, Clock = phase, FrameCount = frameCount, ViewStart = viewStart, FinalHash = finalHash, StageHash = stageHash };
        var frames = Arr(root, "frames", 1, MaxFrames);
        long total = 0;
        foreach (var run in frames)
        {
            var pair = Items(run, "a frame run", 2, 2);
            float dt = Number(pair[0], "a frame's time", 0f, 1f / 3f);
            int count = IntOf(pair[1], "a frame run's length", 1, MaxFrames);
            total += count;
            // Tested inside the loop, so a file of many long runs is refused at the first one that
            // goes over.
            if (total > MaxFrames) throw Bad($"the frames add up to more than {MaxFrames}");
            rec.Frames.Add(new FrameRun(dt, count));
        }
        // Runs of 3 and 2 frames need a frameCount of 5. The view start and the inputs' frames are
        // bounded by frameCount, so a mismatch could point them past the last frame.
        if (total != frameCount) throw Bad($"the frame runs add up to {total} frames, not the {frameCount} the file states");

        var inputs = Arr(root, "inputs", 1, MaxInputs);
        int previous = 0;
        foreach (var item in inputs)
        {
            var q = Items(item, "an input", 4, 4);
            int frame = IntOf(q[0], "an input's frame", 0, frameCount - 1);
            // Several inputs may share a frame: 5, 5, 7 passes, while 5, 4 is refused.
            if (frame < previous) throw Bad("the inputs are not in frame order");
            previous = frame;
            var phaseOf = (InputPhase)IntOf(q[1], "an input's phase", 0, 1);
            int kindValue = IntOf(q[2], "an input's kind", 1, 1000);
            // The range above only keeps the number small; this decides. IsDefined throws if the
            // number's type is not the enum's underlying type, so it relies on ThrowInputKind
            // being an int enum.
            if (!Enum.IsDefined(typeof(ThrowInputKind), kindValue)) throw Bad($"an input is of kind {kindValue}, which this game does not know");
            var kind = (ThrowInputKind)kindValue;
            // Both ends are included. A kind without an arm of its own must carry 0, so a new kind
            // that holds a value needs its range here or its files are refused. Choose goes up to
            // 8 * 8 * 8 - 1 = 511.
            var (min, max) = kind switch
            {
                ThrowInputKind.RingDown => (0, data.StuntNames.Length - 1),
                ThrowInputKind.Pose => (-1, 1),
                ThrowInputKind.PickStage => (0, last),
                ThrowInputKind.PickBooster => (1, 2),
                ThrowInputKind.Choose => (0, ReplayChoices.MaxValue),
                _ => (0, 0),
            };
            int value = IntOf(q[3], $"the value of a {kind} input", min, max);
            rec.Inputs.Add(new ThrowInput(frame, phaseOf, kind, value));
        }
        if (!rec.Inputs.Exists(i => i.Kind == ThrowInputKind.RingDown)) throw Bad("the replay holds no throw");
        return rec;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that "throw Bad(...)" can end a branch or
    /// stand inside an expression.
    /// </summary>
    private static ReplayFileException Bad(string message) => new(message);

    /// <summary>
    /// The element must already be known to be an object, as the root and setup are, because
    /// TryGetProperty throws on other kinds. If a name occurs twice, the last one counts.
    /// </summary>
    private static JsonElement Field(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v : throw Bad($"{name} is missing");

    private static int Int(JsonElement o, string name, int min, int max) => IntOf(Field(o, name), name, min, max);

    /// <summary>
    /// Read as a long first, so 3,000,000,000 gets the message about its range instead of failing
    /// as no whole number; 1.5 does fail that way. The cast loses nothing once n lies between two
    /// ints.
    /// </summary>
    private static int IntOf(JsonElement v, string what, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) throw Bad($"{what} is not a whole number");
        if (n < min || n > max) throw Bad(FormattableString.Invariant($"{what} is {n}, outside {min} to {max}"));
        return (int)n;
    }

    private static float Float(JsonElement o, string name, float min, float max) => Number(Field(o, name), name, min, max);

    private static float Number(JsonElement v, string what, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) throw Bad($"{what} is not a number");
        // The limits are tested after narrowing, on the value that will be kept. A number such as
        // 1e300 fits a double but becomes infinity here and is refused.
        float f = (float)d;
        if (!float.IsFinite(f) || f < min || f > max) throw Bad(FormattableString.Invariant($"{what} is {d}, outside {min} to {max}"));
        return f;
    }

    private static bool Bool(JsonElement o, string name)
    {
        var v = Field(o, name);
        // Only the JSON literals count; 1 or the text "true" is refused.
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad($"{name} is not true or false"),
        };
    }

    private static string Str(JsonElement o, string name, int maxLength)
    {
        var v = Field(o, name);
        if (v.ValueKind != JsonValueKind.String) throw Bad($"{name} is not text");
        string s = v.GetString() ?? "";
        if (s.Length > maxLength) throw Bad($"{name} is longer than {maxLength} characters");
        return s;
    }

    private static JsonElement Obj(JsonElement o, string name)
    {
        var v = Field(o, name);
        return v.ValueKind == JsonValueKind.Object ? v : throw Bad($"{name} is not an object");
    }

    private static List<JsonElement> Arr(JsonElement o, string name, int min, int max) => Items(Field(o, name), name, min, max);

    /// <summary>
    /// The length is checked before anything is copied. Equal min and max ask for an exact length
    /// and shorten the message: "not 2" instead of "not 1 to 20000".
    /// </summary>
    private static List<JsonElement> Items(JsonElement v, string what, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad($"{what} is not a list");
        int n = v.GetArrayLength();
        if (n < min || n > max) throw Bad($"{what} has {n} entries, not {min}{(max != min ? $" to {max}" : "")}");
        var list = new List<JsonElement>(n);
        foreach (var e in v.EnumerateArray()) list.Add(e);
        return list;
    }

    private static int[] IntArray(JsonElement o, string name, int length, int min, int max)
    {
        // Asking for exactly this length means the loop below fills the whole array and never runs
        // past the list.
        var items = Arr(o, name, length, length);
        var result = new int[length];
        for (int i = 0; i < length; i++) result[i] = IntOf(items[i], name + " entry", min, max);
        return result;
    }
}
