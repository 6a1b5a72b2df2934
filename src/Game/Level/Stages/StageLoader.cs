/*
 * Turns the bytes of a stage file into a checked StageFile or a list of errors. LoadFile reads the
 * disk and passes the bytes to Parse, which checks size, encoding and JSON syntax in that order
 * and stops at the first that fails. A Reader made for that one parse then walks the JSON tree,
 * records each fault and goes on with a fallback value, so later checks still run. The walk has a
 * fixed order: the mode comes before the objects it restricts, and the objects before the fields
 * that name them. A stage without faults goes last through StageOverlaps.Checked, whose result is
 * returned.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>
/// Reads and checks stage files. Every field is checked: unknown or misspelt fields, wrong
/// kinds, values out of range, names that refer to nothing, objects a mode cannot hold. All
/// faults of a file are collected, each naming the file, the object and the field, so a
/// designer fixes a file in one go. Nothing here throws for a bad file.
/// </summary>
public static class StageLoader
{
    /// <summary>
    /// Passed to the field reader as both minimum and maximum, so any other value is refused and
    /// the rest of the file is not read.
    /// </summary>
    public const int FormatVersion = 1;
    /// <summary>Larger files are refused unread: a stage is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>
    /// Counts entries at every depth, groups and refused entries included, not just the top-level
    /// list.
    /// </summary>
    public const int MaxObjects = 2000;
    /// <summary>
    /// A top-level object has depth 1. An object at depth 8 may not have a "children" field, even
    /// an empty one.
    /// </summary>
    public const int MaxDepth = 8;
    /// <summary>
    /// Enforced for Killer stages, where enemies inside groups count too.
    /// </summary>
    public const int MaxEnemies = 8;
    /// <summary>
    /// Limits each part of one object's own position, before the poses of its parents are applied;
    /// MaxWorldReach limits the composed result.
    /// </summary>
    public const float MaxCoordinate = 10000f;
    /// <summary>
    /// How far from the origin any part of a stage may reach once its groups, offsets and
    /// scales are composed. Each field alone stays within its own limit, yet nesting multiplies
    /// them: a start 10 km up has the figure fall for a minute and a half, while a fall across
    /// this whole reach is over in about 15 s.
    /// </summary>
    public const float MaxWorldReach = 500f;

    /// <summary>
    /// The order is part of the format: a name's index plus 1 is its mode number, so "killer" at
    /// index 1 is mode 2. The same names are the folder names and the values accepted for "mode".
    /// </summary>
    public static readonly string[] ModeNames = ["parkour", "killer", "dismount"];

    /// <summary>Tags with a meaning somewhere in the game; a stage may use only these.</summary>
    public static readonly string[] KnownTags =
    [
        Engine.GameObject.Untagged, "Player", "enemy", "vehicle", "Finish", "attach", "hook", "endline", "Ground",
        "gear", "hurdle", "Glass", "Obstacle", "stopper", "slope", "bounce", "cart",
    ];

    /// <summary>
    /// A field that ReadStage reads must also be listed here, or CheckFields reports it as unknown.
    /// The two lists below serve objectives and objects in the same way.
    /// </summary>
    private static readonly string[] TopFields =
        ["format", "mode", "stage", "name", "price", "highPerformance", "stuntNeeded", "screenshot", "startPoint", "endPoint", "ropePosition", "hookPosition", "objective", "objects"];
    private static readonly string[] ObjectiveFields = ["flips", "airTime", "score", "bonesBreaks", "hurdlesHit", "useDifferentPose", "isFlagLevel"];
    private static readonly string[] ObjectFields = ["prefab", "name", "position", "rotation", "scale", "tag", "layer", "params", "children"];

    /// <summary>
    /// Designers may leave comments and trailing commas in a file. The nesting limit of 64 lies
    /// well above what MaxDepth needs: each object level adds two JSON levels, an object and its
    /// list, so depth 8 stays below 20 and meets our own error first.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>
    /// A number outside the modes comes back as digits instead of failing on the array index, so a
    /// path or message can still be made: mode 7 gives "7".
    /// </summary>
    public static string ModeName(int mode) => mode is >= GameModes.Parkour and <= GameModes.Dismount ? ModeNames[mode - GameModes.Parkour] : mode.ToString(CultureInfo.InvariantCulture);

    /// <summary>The file of a stage relative to the levels folder: "killer/04.json" for mode 2, index 3.</summary>
    public static string RelativePath(int mode, int index) =>
        $"{ModeName(mode)}/{(index + 1).ToString("00", CultureInfo.InvariantCulture)}.json";

    /// <summary>Reads one file from disk. A missing, unreadable or oversized file is a load error like any other.</summary>
    public static StageLoadResult LoadFile(string fullPath, string sourceName, int? expectedMode = null, int? expectedNumber = null)
    {
        byte[] bytes;
        // The file can vanish or be locked between the check and the read, so both sit inside the
        // try and such a failure becomes a load error.
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists) return Single(sourceName, "the file does not exist");
            // The length is tested before the read, so an oversized file is never brought into
            // memory.
            if (info.Length > MaxFileBytes) return Single(sourceName, $"the file is {info.Length} bytes; a stage file may hold at most {MaxFileBytes}");
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Single(sourceName, "the file cannot be read: " + ex.Message);
        }
        return Parse(bytes, sourceName, expectedMode, expectedNumber);
    }

    /// <summary>Checks stage text. <paramref name="expectedMode"/> and <paramref name="expectedNumber"/> come from the file's place in the folder.</summary>
    public static StageLoadResult Parse(ReadOnlyMemory<byte> utf8, string sourceName, int? expectedMode = null, int? expectedNumber = null)
    {
        // Repeated from LoadFile because callers can also hand text straight to this method.
        if (utf8.Length > MaxFileBytes) return Single(sourceName, $"the text is {utf8.Length} bytes; a stage file may hold at most {MaxFileBytes}");
        // Some editors start a UTF-8 file with a byte-order mark; it says nothing about the stage.
        if (utf8.Span.StartsWith(Utf8Bom)) utf8 = utf8[Utf8Bom.Length..];
        // The JSON reader checks the bytes of a text only when the text is read, and then throws:
        // the whole file is checked first, so a bad byte is one error naming where it sits.
        if (FindInvalidUtf8(utf8.Span) is (int badLine, int badColumn, int offset))
            return Single(sourceName, $"the file is not valid UTF-8 text: byte {offset} (line {badLine}, column {badColumn}) starts no character; save it as UTF-8");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8, JsonOptions); }
        catch (JsonException ex)
        {
            // The exception counts lines and bytes from 0 while editors count from 1, so both get
            // 1 added. The column here counts bytes, so it runs ahead of the character column
            // after a non-ASCII letter.
            string where = ex.LineNumber is long line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
            return Single(sourceName, $"the file is not valid JSON{where}: {FirstSentence(ex.Message)}");
        }
        // The elements are views into the document and end with it. The Reader copies out strings
        // and numbers, so the finished StageFile does not depend on it.
        using (doc)
        {
            var reader = new Reader(sourceName);
            StageFile? stage;
            // An exception here ends the walk at once, so the result then holds this single error
            // and not the faults collected before it.
            try { stage = reader.ReadStage(doc.RootElement, expectedMode, expectedNumber); }
            catch (InvalidOperationException ex)
            {
                // A text the reader cannot turn into characters (a lone "\ud800" escape): the file is refused, never the mode.
                return Single(sourceName, $"the file holds a text that cannot be read: {FirstSentence(ex.Message)}");
            }
            // ReadStage returns null only after recording a fault, so a failure carries at least
            // one error. The overlap check therefore sees only stages whose fields all passed.
            return stage != null && reader.Errors.Count == 0 ? StageOverlaps.Checked(stage) : StageLoadResult.Failure(reader.Errors);
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Line and column (from 1) and byte offset (from 0) of the first byte that is not UTF-8; null when all are.</summary>
    private static (int Line, int Column, int Offset)? FindInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        // Valid files leave here; the slower walk below, which tracks the position, runs only when
        // there is a bad byte to find.
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return null;
        int line = 1, column = 1, offset = 0;
        while (offset < bytes.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(bytes[offset..], out var rune, out int used);
            // Anything but Done counts as bad, which covers both a wrong byte and a character cut
            // off by the end of the file.
            if (status != System.Buffers.OperationStatus.Done) return (line, column, offset);
            if (rune.Value == '\n') { line++; column = 1; }
            else column++;
            offset += used;
        }
        return null;
    }

    /// <summary>
    /// The size limit applies to the encoded bytes, not the characters. A lone surrogate in the
    /// string becomes the replacement character during encoding, so it does not reach the UTF-8
    /// check as a bad byte.
    /// </summary>
    public static StageLoadResult Parse(string json, string sourceName, int? expectedMode = null, int? expectedNumber = null) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(json), sourceName, expectedMode, expectedNumber);

    /// <summary>
    /// For faults that stop the load before any object is known. The empty field makes
    /// StageLoadError leave the field out of its text.
    /// </summary>
    private static StageLoadResult Single(string file, string message) =>
        StageLoadResult.Failure([new StageLoadError(file, "stage", "", message)]);

    private static string FirstSentence(string message)
    {
        // The cut is made at the " Path:" marker, not at a full stop; a message without the
        // marker, or beginning with it, is returned whole.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Holds the state of one parse. The names, counters and errors are never reset, so each file
    /// needs a new instance.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Faults in the order they were found; a single entry is enough for the file to yield no
        /// stage.
        /// </summary>
        public readonly List<StageLoadError> Errors = new();
        /// <summary>
        /// Every name taken so far, including those of objects refused later, so a duplicate is
        /// reported even when one of the pair is broken.
        /// </summary>
        private readonly HashSet<string> names = new(StringComparer.Ordinal);
        /// <summary>
        /// Only objects that were really made, for looking up the names in startPoint, endPoint and
        /// the like.
        /// </summary>
        private readonly Dictionary<string, StageObject> byName = new(StringComparer.Ordinal);
        private int objectCount;
        /// <summary>
        /// Stays 0 until a valid mode is read. Checks that depend on the mode skip 0, so one
        /// misspelt mode does not set off a string of false errors.
        /// </summary>
        private int mode;

        private void Fail(string obj, string field, string message) => Errors.Add(new StageLoadError(file, obj, field, message));

        /// <summary>
        /// Stops early only when the root is not an object or the format is wrong. After any other
        /// fault it carries on with a default, and gives null at the end.
        /// </summary>
        public StageFile? ReadStage(JsonElement root, int? expectedMode, int? expectedNumber)
        {
            const string at = "stage";
            if (root.ValueKind != JsonValueKind.Object)
            {
                Fail(at, "", $"the file must hold one JSON object, not {Kind(root)}");
                return null;
            }
            CheckFields(root, TopFields, at, "");

            int? format = Int(root, "format", at, "", FormatVersion, FormatVersion, required: true);
            if (format == null) return null;

            mode = 0;
            if (Required(root, "mode", at, "") is JsonElement m)
            {
                // The match is case-sensitive, and the index found becomes the mode number by
                // adding 1.
                if (m.ValueKind == JsonValueKind.String && Array.IndexOf(ModeNames, m.GetString()) is int mi and >= 0) mode = mi + 1;
                else Fail(at, "mode", $"must be one of \"parkour\", \"killer\", \"dismount\", not {Show(m)}");
            }
            if (mode != 0 && expectedMode is int em && em != mode)
                Fail(at, "mode", $"says \"{ModeName(mode)}\" but the file lies in the \"{ModeName(em)}\" folder");

            // Valid numbers start at 1, so 0 can stand for "already reported" and the comparison
            // with the file name is skipped.
            int number = Int(root, "stage", at, "", 1, 99, required: true) ?? 0;
            if (number != 0 && expectedNumber is int en && en != number)
                Fail(at, "stage", $"says {number} but the file is named for stage {en}");

            string name = Text(root, "name", at, "", 40) ?? "";
            int price = Int(root, "price", at, "", 0, 1_000_000) ?? 0;
            bool highPerformance = Bool(root, "highPerformance", at, "") ?? false;
            int stuntNeeded = Int(root, "stuntNeeded", at, "", 0, 5) ?? 0;
            // A written 0 passes in every mode, because it means the same as leaving the field
            // out.
            if (stuntNeeded != 0 && mode != 0 && mode != GameModes.Killer)
                Fail(at, "stuntNeeded", "only Killer stages ask for a stunt; the other modes decide their needs themselves");
            string? screenshot = Text(root, "screenshot", at, "", 100);

            StageObjective? objective = null;
            // Tests for presence, not for a value: an explicit null still goes to ReadObjective
            // and is refused there as the wrong kind.
            if (root.TryGetProperty("objective", out var obj))
            {
                if (mode != 0 && mode != GameModes.Dismount) Fail(at, "objective", "only Dismount stages have objectives");
                else objective = ReadObjective(obj);
            }
            else if (mode == GameModes.Dismount) Fail(at, "objective", "a Dismount stage needs its objectives");

            var objects = new List<StageObject>();
            if (Required(root, "objects", at, "") is JsonElement list)
            {
                if (list.ValueKind != JsonValueKind.Array) Fail(at, "objects", $"must be a list of objects, not {Kind(list)}");
                else
                {
                    // Top-level objects start at depth 1 with the identity pose, so their own
                    // position, rotation and scale are their world pose.
                    ReadObjects(list, "objects", 1, objects, StageExtent.Affine.Identity, checkReach: true);
                    // Looks at the length in the file, not at the objects kept, so a list whose
                    // entries were all refused is not also called empty.
                    if (list.GetArrayLength() == 0) Fail(at, "objects", "the stage holds no objects");
                }
            }

            // These lookups need the names that ReadObjects has just collected; done earlier,
            // every reference would fail.
            string? startPoint = Reference(root, "startPoint");
            string? endPoint = Reference(root, "endPoint");
            string? ropePosition = Reference(root, "ropePosition");
            string? hookPosition = Reference(root, "hookPosition");

            // Both counts go down into groups. An object with a faulty field still counts as long
            // as its prefab was accepted, so its fault does not also produce a "needs a flag"
            // error.
            int flags = Count(objects, "flag"), enemies = Count(objects, "enemy");
            switch (mode)
            {
                case GameModes.Parkour:
                    // The end point is null both when it is absent and when Reference has already
                    // reported it; the second test keeps this error for the absent case.
                    if (endPoint == null && !root.TryGetProperty("endPoint", out _)) Fail(at, "endPoint", "a Parkour stage must name its goal");
                    if (flags == 0) Fail(at, "objects", "a Parkour stage needs a \"flag\" to finish at");
                    break;
                case GameModes.Killer:
                    if (enemies == 0) Fail(at, "objects", "a Killer stage needs at least one \"enemy\"");
                    if (enemies > MaxEnemies) Fail(at, "objects", $"a Killer stage holds at most {MaxEnemies} enemies, not {enemies}");
                    break;
                case GameModes.Dismount:
                    if (startPoint == null && !root.TryGetProperty("startPoint", out _)) Fail(at, "startPoint", "a Dismount stage must name where the stickman starts");
                    // A null objective does not match the pattern, and its own fault has been
                    // recorded by then.
                    if (objective is { IsFlagLevel: true } && flags == 0) Fail(at, "objects", "the objectives ask to reach the flag, but the stage has no \"flag\"");
                    break;
            }

            // Fallback values may stand in for faulty fields by now, so the stage is built only
            // when nothing was reported.
            if (Errors.Count > 0) return null;
            return new StageFile
            {
                SourceName = file,
                Mode = mode,
                Number = number,
                Name = name,
                Price = price,
                HighPerformance = highPerformance,
                StuntNeeded = stuntNeeded,
                Screenshot = screenshot,
                StartPoint = startPoint,
                EndPoint = endPoint,
                RopePosition = ropePosition,
                HookPosition = hookPosition,
                Objective = objective,
                Objects = objects,
            };
        }

        /// <summary>
        /// Returns null only when the value is not an object. A missing or faulty field becomes 0
        /// or false, and a faulty one has been reported.
        /// </summary>
        private StageObjective? ReadObjective(JsonElement e)
        {
            const string at = "objective";
            if (e.ValueKind != JsonValueKind.Object)
            {
                // This fault belongs to the stage's field, so it names "stage"; faults inside the
                // object name "objective".
                Fail("stage", "objective", $"must be an object, not {Kind(e)}");
                return null;
            }
            CheckFields(e, ObjectiveFields, at, "");
            var o = new StageObjective
            {
                Flips = Int(e, "flips", at, "", 0, 100) ?? 0,
                AirTime = Int(e, "airTime", at, "", 0, 60) ?? 0,
                Score = Int(e, "score", at, "", 0, 1_000_000) ?? 0,
                BonesBreaks = Int(e, "bonesBreaks", at, "", 0, 100) ?? 0,
                HurdlesHit = Int(e, "hurdlesHit", at, "", 0, 100) ?? 0,
                UseDifferentPose = Bool(e, "useDifferentPose", at, "") ?? false,
                IsFlagLevel = Bool(e, "isFlagLevel", at, "") ?? false,
            };
            // The flag check ignores the pose, so the list would promise a goal that decides nothing.
            if (o.UseDifferentPose && o.IsFlagLevel)
                Fail(at, "useDifferentPose", "a flag stage does not judge the pose; ask for a different pose only on stages without the flag");
            return o;
        }

        /// <summary>
        /// Serves the top-level list and every children list, adding the accepted objects to the
        /// given list in file order.
        /// </summary>
        private void ReadObjects(JsonElement list, string path, int depth, List<StageObject> into, StageExtent.Affine parent, bool checkReach)
        {
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var o = ReadObject(e, $"{path}[{i}]", depth, parent, checkReach);
                if (o != null) into.Add(o);
                // Refused entries advance the index too, so a path matches the place in the file:
                // the third entry is always objects[2].
                i++;
            }
        }

        /// <summary>
        /// Reads one object and then its children. The name comes first because later errors quote
        /// it, and the pose comes before the children because they build on it.
        /// </summary>
        private StageObject? ReadObject(JsonElement e, string path, int depth, StageExtent.Affine parent, bool checkReach)
        {
            // Only entry 2001 reports the limit; the entries after it return null silently, so a
            // huge list gives one error and not thousands.
            if (++objectCount == MaxObjects + 1) Fail(path, "", $"a stage holds at most {MaxObjects} objects");
            if (objectCount > MaxObjects) return null;
            if (e.ValueKind != JsonValueKind.Object)
            {
                Fail(path, "", $"each object must be a JSON object, not {Kind(e)}");
                return null;
            }

            // Stays null when the name is missing or unusable. The object then gets a generated
            // name and the remaining checks go on.
            string? explicitName = null;
            if (e.TryGetProperty("name", out var n))
            {
                if (n.ValueKind != JsonValueKind.String) Fail(path, "name", $"must be a text, not {Kind(n)}");
                else if (!ValidName(n.GetString()!)) Fail(path, "name", $"{Show(n)} is not a usable name: 1 to 40 letters, digits, spaces, '_' or '-'");
                else explicitName = n.GetString();
            }
            // Errors name the object the way the designer recognises it.
            string at = explicitName != null ? $"object '{explicitName}' ({path})" : path;
            CheckFields(e, ObjectFields, at, "");

            StagePrefab? prefab = null;
            // The prefab stays null when it is unknown or barred from the mode. Checks that need
            // its schema are then skipped, while pose, tag and children are still read.
            if (Required(e, "prefab", at, "") is JsonElement p)
            {
                if (p.ValueKind != JsonValueKind.String) Fail(at, "prefab", $"must be a text, not {Kind(p)}");
                else if (StagePrefabs.Find(p.GetString()!) is not StagePrefab found)
                    Fail(at, "prefab", $"{Show(p)} is not a stage prefab; known: {string.Join(", ", StagePrefabs.Names)}");
                else if (mode != 0 && (found.Modes & ModeFlag(mode)) == 0)
                    Fail(at, "prefab", $"\"{found.Name}\" cannot be placed in a {ModeName(mode)} stage");
                else prefab = found;
            }

            // A generated name looks like "block@objects[3]". ValidName refuses '@' and brackets,
            // so it cannot clash with a name a designer gives.
            string name = explicitName ?? $"{prefab?.Name ?? "object"}@{path}";
            if (!names.Add(name)) Fail(at, "name", $"\"{name}\" is used by another object of the stage; names must be unique");

            var position = Vector(e, "position", at, Vector2.Zero, -MaxCoordinate, MaxCoordinate, allowZero: true);
            float rotation = (float)(Number(e, "rotation", at, "", -3600, 3600) ?? 0);
            // Negative parts are allowed and mirror the piece. Parts nearer 0 than 0.01 are
            // refused, as they would flatten it.
            var scale = Vector(e, "scale", at, Vector2.One, -100, 100, allowZero: false);
            int? layer = Int(e, "layer", at, "", 0, 31);

            string tag = prefab?.DefaultTag ?? Engine.GameObject.Untagged;
            if (e.TryGetProperty("tag", out var t))
            {
                // A tag the prefab fixes may still be written out, provided it is the same one.
                if (t.ValueKind != JsonValueKind.String || Array.IndexOf(KnownTags, t.GetString()) < 0)
                    Fail(at, "tag", $"{Show(t)} is not a tag of the game; known: {string.Join(", ", KnownTags)}");
                else if (prefab is { TagFixed: true } && t.GetString() != prefab.DefaultTag)
                    Fail(at, "tag", $"a \"{prefab.Name}\" is always tagged \"{prefab.DefaultTag}\"");
                else tag = t.GetString()!;
            }

            // Without a prefab there is no schema to check the parameters against, so they are
            // left unread.
            var parameters = prefab != null ? ReadParams(e, prefab, at) : StageParams.Empty;

            // Worked out even for a refused prefab, because the children still need a parent pose.
            var world = parent.Then(position, rotation, scale);
            if (checkReach && prefab != null)
            {
                var box = world.Apply(StageExtent.LocalBox(prefab.Name, parameters));
                // Example: a group at x 400 with scale 2 holds a block 10 wide at x 60. Its centre
                // lands at 400 + 2 * 60 = 520 and its sides at 510 and 530, past the 500 limit,
                // though each number alone is in range.
                if (box.Reach > MaxWorldReach)
                {
                    Fail(at, "position", $"puts the piece at x {box.Min.X:0.#} to {box.Max.X:0.#}, y {box.Min.Y:0.#} to {box.Max.Y:0.#} once the offsets and scales of its groups are applied; "
                        + $"every piece of a stage must lie within {MaxWorldReach} m of the origin");
                    // Its children lie out there too: one error for the branch is enough.
                    checkReach = false;
                }
            }

            var children = new List<StageObject>();
            // A null prefab does not match the AllowsChildren pattern, so the children under an
            // unknown prefab are still checked and their faults appear in the same pass.
            if (e.TryGetProperty("children", out var c))
            {
                if (c.ValueKind != JsonValueKind.Array) Fail(at, "children", $"must be a list of objects, not {Kind(c)}");
                else if (prefab is { AllowsChildren: false }) Fail(at, "children", $"a \"{prefab.Name}\" holds no children");
                else if (depth >= MaxDepth) Fail(at, "children", $"objects nest at most {MaxDepth} deep");
                else ReadObjects(c, path + ".children", depth + 1, children, world, checkReach);
            }

            // The fault is already recorded, so the stage will be refused. The children read above
            // drop out of the tree but stay in the name table, so references to them raise no
            // extra error.
            if (prefab == null) return null;
            var result = new StageObject
            {
                Prefab = prefab.Name,
                Name = name,
                Position = position,
                Rotation = rotation,
                Scale = scale,
                Tag = tag,
                Layer = layer,
                Params = parameters,
                Children = children,
            };
            // A repeated name was reported above; TryAdd keeps the first object made where Add
            // would throw.
            byName.TryAdd(name, result);
            return result;
        }

        /// <summary>
        /// Works in two passes: it checks the values the file gives, then goes through the schema
        /// to fill in defaults and find missing required ones.
        /// </summary>
        private StageParams ReadParams(JsonElement e, StagePrefab prefab, string at)
        {
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            // Null both when "params" is absent and when it has the wrong kind.
            JsonElement? given = null;
            if (e.TryGetProperty("params", out var ps))
            {
                if (ps.ValueKind != JsonValueKind.Object) Fail(at, "params", $"must be an object, not {Kind(ps)}");
                else given = ps;
            }
            if (given is JsonElement g)
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var prop in g.EnumerateObject())
                {
                    string field = "params." + ShowName(prop.Name);
                    // The first value is kept and the repeat is not read.
                    if (!seen.Add(prop.Name)) { Fail(at, field, "is given twice"); continue; }
                    var spec = prefab.FindParam(prop.Name);
                    if (spec == null)
                    {
                        string known = prefab.Params.Count == 0 ? "it takes none" : "known: " + string.Join(", ", prefab.Params.Select(s => s.Name));
                        Fail(at, field, $"a \"{prefab.Name}\" has no such parameter; {known}");
                        continue;
                    }
                    if (ReadParam(prop.Value, spec) is object v) values[spec.Name] = v;
                    else Fail(at, field, $"must be {spec.Describe()}, not {Show(prop.Value)}");
                }
            }
            foreach (var spec in prefab.Params)
            {
                // An optional value that was refused gets its default here, which does no harm
                // because its error already rejects the file.
                if (values.ContainsKey(spec.Name)) continue;
                if (spec.Required)
                {
                    // A required value that is present but wrong was reported in the first pass,
                    // so only an absent one is reported here.
                    if (given == null || !given.Value.TryGetProperty(spec.Name, out _))
                        Fail(at, "params." + spec.Name, $"a \"{prefab.Name}\" needs it: {spec.Describe()}");
                    continue;
                }
                // A colour default is written as text in the schema and parsed here; other
                // defaults are stored as they are. StageParams casts on reading, so a default must
                // already have its kind's type: an integer parameter needs a boxed int.
                values[spec.Name] = spec.Kind == StageParamKind.Color ? ParseColor((string)spec.Default!)!.Value : spec.Default!;
            }
            return new StageParams(values);
        }

        /// <summary>
        /// Null means refused, and the caller writes the message. Accepted values are boxed as
        /// float, int, bool, string or Color, the types StageParams reads back.
        /// </summary>
        private static object? ReadParam(JsonElement v, StageParamSpec spec)
        {
            switch (spec.Kind)
            {
                case StageParamKind.Number:
                    // The range is tested on the double, before narrowing to float can round the
                    // value across a limit.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= spec.Min && d <= spec.Max) return (float)d;
                    return null;
                case StageParamKind.Integer:
                    // TryGetInt32 turns down fractions such as 2.5 and numbers too large for an
                    // int, so neither is rounded or wrapped.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= spec.Min && i <= spec.Max) return i;
                    return null;
                case StageParamKind.Boolean:
                    return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
                case StageParamKind.Text:
                    return v.ValueKind == JsonValueKind.String && v.GetString()!.Length <= spec.MaxLength ? v.GetString() : null;
                case StageParamKind.Choice:
                    return v.ValueKind == JsonValueKind.String && spec.Choices.Contains(v.GetString()) ? v.GetString() : null;
                case StageParamKind.Color:
                    return v.ValueKind == JsonValueKind.String ? ParseColor(v.GetString()!) : null;
                default:
                    return null;
            }
        }

        /// <summary>
        /// Returns the name only if an accepted object bears it. Null means absent or already
        /// reported, which callers tell apart by testing for the field.
        /// </summary>
        private string? Reference(JsonElement root, string field)
        {
            if (Text(root, field, "stage", "", 40) is not string name) return null;
            if (!byName.ContainsKey(name))
            {
                Fail("stage", field, $"names \"{name}\", but no object of the stage has that name");
                return null;
            }
            return name;
        }

        /// <summary>
        /// Gives the bit to test against a prefab's Modes. Mode 0 gives None, which would match no
        /// prefab, so the caller skips the test for it.
        /// </summary>
        private static StageModes ModeFlag(int mode) => mode switch
        {
            1 => StageModes.Parkour,
            2 => StageModes.Killer,
            3 => StageModes.Dismount,
            _ => StageModes.None,
        };

        /// <summary>
        /// Counts a prefab through the whole tree, so a flag inside a group is found; MaxDepth
        /// bounds the recursion.
        /// </summary>
        private static int Count(IReadOnlyList<StageObject> objects, string prefab)
        {
            int n = 0;
            foreach (var o in objects)
            {
                if (o.Prefab == prefab) n++;
                n += Count(o.Children, prefab);
            }
            return n;
        }

        // ---- field readers: each reports its own fault and returns null ----

        private void CheckFields(JsonElement e, string[] allowed, string at, string prefix)
        {
            // JSON text may repeat a property, and TryGetProperty would quietly give the last one,
            // so a repeat is reported as a fault.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var prop in e.EnumerateObject())
            {
                if (!seen.Add(prop.Name)) Fail(at, prefix + ShowName(prop.Name), "is given twice");
                else if (Array.IndexOf(allowed, prop.Name) < 0)
                    Fail(at, prefix + ShowName(prop.Name), $"is not a field here; known: {string.Join(", ", allowed)}");
            }
        }

        /// <summary>
        /// Checks presence only: a JSON null counts as present, and the caller must still check the
        /// kind.
        /// </summary>
        private JsonElement? Required(JsonElement e, string field, string at, string prefix)
        {
            if (e.TryGetProperty(field, out var v)) return v;
            Fail(at, prefix + field, "is missing");
            return null;
        }

        /// <summary>
        /// Null means absent or faulty, and only a faulty or required field is reported. A JSON
        /// null counts as faulty, not absent. With equal limits the message names the one accepted
        /// value.
        /// </summary>
        private int? Int(JsonElement e, string field, string at, string prefix, int min, int max, bool required = false)
        {
            if (!e.TryGetProperty(field, out var v))
            {
                if (required) Fail(at, prefix + field, "is missing");
                return null;
            }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
            Fail(at, prefix + field, min == max ? $"must be {min}, not {Show(v)}" : $"must be a whole number from {min} to {max}, not {Show(v)}");
            return null;
        }

        /// <summary>
        /// Keeps the double so that the limits are tested on the value as written; the caller
        /// narrows it to float.
        /// </summary>
        private double? Number(JsonElement e, string field, string at, string prefix, double min, double max)
        {
            if (!e.TryGetProperty(field, out var v)) return null;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= min && d <= max) return d;
            Fail(at, prefix + field, $"must be a number from {min} to {max}, not {Show(v)}");
            return null;
        }

        private bool? Bool(JsonElement e, string field, string at, string prefix)
        {
            if (!e.TryGetProperty(field, out var v)) return null;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Fail(at, prefix + field, $"must be true or false, not {Show(v)}");
            return null;
        }

        private string? Text(JsonElement e, string field, string at, string prefix, int maxLength)
        {
            if (!e.TryGetProperty(field, out var v)) return null;
            // Length counts UTF-16 units, so an emoji usually takes two or more of the allowance.
            // Empty text is accepted.
            if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length <= maxLength) return v.GetString();
            Fail(at, prefix + field, $"must be a text of at most {maxLength} characters, not {Show(v)}");
            return null;
        }

        /// <summary>
        /// Gives the fallback both for an absent field and for a faulty one; the faulty one is
        /// reported, so its fallback never reaches a finished stage.
        /// </summary>
        private Vector2 Vector(JsonElement e, string field, string at, Vector2 fallback, double min, double max, bool allowZero)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            // The length is checked before indexing, since reading a second element that is not
            // there would throw.
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
            {
                var x = v[0];
                var y = v[1];
                // The limits hold for each part separately: as a scale, [-1, 1] passes and [1,
                // 0.005] is refused.
                if (x.ValueKind == JsonValueKind.Number && y.ValueKind == JsonValueKind.Number
                    && x.TryGetDouble(out double dx) && y.TryGetDouble(out double dy)
                    && double.IsFinite(dx) && double.IsFinite(dy)
                    && dx >= min && dx <= max && dy >= min && dy <= max
                    && (allowZero || (Math.Abs(dx) >= 0.01 && Math.Abs(dy) >= 0.01)))
                    return new Vector2((float)dx, (float)dy);
            }
            string range = allowZero ? $"from {min} to {max}" : $"from {min} to {max}, none nearer 0 than 0.01";
            Fail(at, field, $"must be a pair [x, y] of numbers {range}, not {Show(v)}");
            return fallback;
        }
    }

    private static bool ValidName(string name)
    {
        // The trim test refuses spaces at either end, and with them a name made only of spaces,
        // since such names are hard to tell apart in an error.
        if (name.Length is 0 or > 40 || name.Trim().Length != name.Length) return false;
        foreach (char ch in name)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is ' ' or '_' or '-')) return false;
        return true;
    }

    /// <summary>
    /// Accepts '#' with six hex digits, or eight when alpha is given; anything else returns null.
    /// </summary>
    internal static Color? ParseColor(string text)
    {
        if (text.Length is not (7 or 9) || text[0] != '#') return null;
        // AllowHexSpecifier permits hex digits alone, so a sign or a space after '#' is refused.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return null;
        // Six digits are moved up to make room for full alpha: "#FF8000" becomes FF8000FF, which
        // the next line splits into red 255, green 128, blue 0, alpha 255.
        if (text.Length == 7) v = (v << 8) | 0xff;
        return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>The offending value as the file wrote it, cut short so a huge value cannot flood the message.</summary>
    private static string Show(JsonElement e)
    {
        // Objects and lists of more than four entries are described, not quoted. The raw text
        // keeps its quotes and escapes, so even a string that cannot be decoded can be shown.
        string raw = e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array when e.GetArrayLength() > 4 => $"a list of {e.GetArrayLength()}",
            _ => e.GetRawText(),
        };
        return Cut(raw);
    }

    /// <summary>A field name from the file, cut as values are: an unknown name is the file's text too.</summary>
    private static string ShowName(string name) => Cut(name);

    private const int MaxShown = 60;

    /// <summary>
    /// The three dots count towards the limit: a text of 100 characters keeps its first 57 and
    /// comes out 60 long.
    /// </summary>
    private static string Cut(string text) => text.Length > MaxShown ? text[..(MaxShown - 3)] + "..." : text;
}
