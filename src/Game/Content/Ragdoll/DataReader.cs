/*
 * Turns a JSON content file into checked values, throwing a ContentDataException at the first
 * fault. Open reads and parses the file; the typed readers then fetch a field through Member,
 * check its kind and convert it. Callers pass the path of the object they are reading, and Join
 * extends it, so an error can point at a field such as parts[2].pivot[1]. The reader holds only
 * the file's label, so the caller keeps the document and passes elements in.
 */
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>
/// Reads typed values out of a content JSON file and names the file and the field path of
/// the first thing that is missing or wrong, so a bad edit is found at once.
/// </summary>
internal sealed class DataReader
{
    /// <summary>
    /// The label is used only in error messages; nothing is opened here.
    /// </summary>
    public DataReader(string file) => File = file;

    public string File { get; }

    /// <summary>
    /// The caller owns the returned document and must keep it undisposed while reading its
    /// elements.
    /// </summary>
    public static JsonDocument Open(string path, string displayName)
    {
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Missing files and folders arrive here too, since their exceptions derive from
            // IOException.
            throw new ContentDataException(displayName, "(file)", "cannot be read: " + ex.Message, ex);
        }
        try { return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex)
        {
            // LineNumber counts from zero, so 1 is added to match what a text editor shows.
            throw new ContentDataException(displayName, $"line {ex.LineNumber + 1}", "is not valid JSON: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    public ContentDataException Error(string field, string problem) => new(File, field, problem);

    /// <summary>
    /// The path names obj itself, so a wrong container is reported there and a missing field one
    /// level deeper. A JSON null counts as present and is left to the caller's kind check.
    /// </summary>
    public JsonElement Member(JsonElement obj, string name, string path)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw Error(path, "expected an object");
        if (!obj.TryGetProperty(name, out var value)) throw Error(Join(path, name), "is missing");
        return value;
    }

    /// <summary>
    /// Gives false for a non-object instead of throwing, which suits optional fields.
    /// </summary>
    public bool HasMember(JsonElement obj, string name) => obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out _);

    public JsonElement Array(JsonElement obj, string name, string path)
    {
        var a = Member(obj, name, path);
        if (a.ValueKind != JsonValueKind.Array) throw Error(Join(path, name), "expected a list");
        return a;
    }

    public string Text(JsonElement obj, string name, string path)
    {
        var v = Member(obj, name, path);
        if (v.ValueKind != JsonValueKind.String) throw Error(Join(path, name), "expected text");
        return v.GetString()!;
    }

    public float Number(JsonElement obj, string name, string path) => Number(Member(obj, name, path), Join(path, name));

    public float Number(JsonElement v, string path)
    {
        // The kind is tested first because TryGetDouble throws on an element that isn't a number.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Error(path, "expected a finite number");
        // Checked before the cast: 1e39 is a finite double but would become infinity as a float.
        if (Math.Abs(d) > float.MaxValue) throw Error(path, "is out of range");
        return (float)d;
    }

    /// <summary>
    /// Both bounds are allowed values, and the comparison is made after rounding to float.
    /// </summary>
    public float Number(JsonElement obj, string name, string path, float min, float max)
    {
        float f = Number(obj, name, path);
        if (f < min || f > max) throw Error(Join(path, name), $"must lie between {min} and {max}, found {f}");
        return f;
    }

    public int Integer(JsonElement obj, string name, string path, int min, int max)
    {
        var v = Member(obj, name, path);
        // TryGetInt32 fails on fractions such as 2.5 and on values beyond int, such as 3000000000;
        // both get this message.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Error(Join(path, name), "expected a whole number");
        if (i < min || i > max) throw Error(Join(path, name), $"must lie between {min} and {max}, found {i}");
        return i;
    }

    public Vector2 Vector2(JsonElement obj, string name, string path)
    {
        var p = Join(path, name);
        var v = Member(obj, name, path);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw Error(p, "expected two numbers [x, y]");
        return new Vector2(Number(v[0], p + "[0]"), Number(v[1], p + "[1]"));
    }

    public Vector3 Vector3(JsonElement obj, string name, string path)
    {
        var p = Join(path, name);
        var v = Member(obj, name, path);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Error(p, "expected three numbers [x, y, z]");
        return new Vector3(Number(v[0], p + "[0]"), Number(v[1], p + "[1]"), Number(v[2], p + "[2]"));
    }

    public Vector4 Rect(JsonElement obj, string name, string path)
    {
        var p = Join(path, name);
        var v = Member(obj, name, path);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4) throw Error(p, "expected four numbers [left, bottom, right, top]");
        var r = new Vector4(Number(v[0], p + "[0]"), Number(v[1], p + "[1]"), Number(v[2], p + "[2]"), Number(v[3], p + "[3]"));
        // Equality is refused as well, so a rectangle always has a positive width and height.
        if (r.Z <= r.X || r.W <= r.Y) throw Error(p, "right must exceed left and top must exceed bottom");
        return r;
    }

    /// <summary>
    /// An empty path stands for the document root, which avoids a leading dot: "" and "parts" give
    /// "parts".
    /// </summary>
    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
}
