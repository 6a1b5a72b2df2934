/*
 * Reads the particle file into named ParticlePreset objects and hands them out by name. Default
 * loads the shipped file on first use and keeps it. Load opens a file, checks its format and
 * passes each entry to Read, which goes through the fields and leaves most value checks to
 * DataReader or the small helpers below it. Entries are read from top to bottom, so a preset can
 * build on those already read. The name constants must match keys in the file; a constant without
 * its key shows up when the indexer is asked for it, not at load.
 */
using System.Text.Json;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The particle looks of the game, read from Content/Effects/particles.json. The loader checks
/// every field and throws <see cref="ContentDataException"/> naming the file, the preset and the
/// field of the first fault, so a bad edit is found at once rather than as a missing effect.
/// </summary>
public sealed class ParticlePresets
{
    public const string FileName = "particles.json";

    public const string Blood = "blood";
    public const string Confetti = "confetti";
    public const string Sparkles = "sparkles";
    public const string Dust = "dust";
    public const string DragSmoke = "dragSmoke";
    public const string Fire = "fire";
    public const string Knockout = "knockout";
    public const string ShowcaseSparks = "showcaseSparks";
    public const string Sparks = "sparks";
    public const string LaserHit = "laserHit";
    public const string AcidSmoke = "acidSmoke";
    public const string Blast = "blast";
    public const string BlastSmoke = "blastSmoke";
    public const string CopterWash = "copterWash";
    public const string RocketFlame = "rocketFlame";
    public const string RocketBlast = "rocketBlast";
    public const string MissileBurst = "missileBurst";
    public const string FanWind = "fanWind";

    /// <summary>
    /// Stays null when Load throws, so the next use of Default tries the file again.
    /// </summary>
    private static ParticlePresets? _default;
    private readonly Dictionary<string, ParticlePreset> _presets;

    private ParticlePresets(Dictionary<string, ParticlePreset> presets) => _presets = presets;

    /// <summary>Where the file sits next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Effects", FileName);

    /// <summary>The presets shipped with the game, loaded on first use.</summary>
    public static ParticlePresets Default => _default ??= Load(DefaultPath);

    public IReadOnlyCollection<string> Names => _presets.Keys;

    /// <summary>
    /// A missing name throws instead of giving null, so callers can apply the result straight away.
    /// </summary>
    public ParticlePreset this[string name] =>
        _presets.TryGetValue(name, out var preset) ? preset : throw new ContentDataException(FileName, "presets." + name, "is missing");

    public static ParticlePresets Load(string path)
    {
        var r = new DataReader(FileName);
        using var doc = DataReader.Open(path, FileName);
        var root = doc.RootElement;
        // The wide upper limit lets a newer file get as far as the next line, whose message says
        // that the version is the trouble.
        int format = r.Integer(root, "format", "", 1, int.MaxValue);
        if (format != 1) throw r.Error("format", $"version {format} is newer than this build reads (1)");
        var list = r.Member(root, "presets", "");
        if (list.ValueKind != JsonValueKind.Object) throw r.Error("presets", "expected an object of named presets");
        // Ordinal keys make names case-sensitive: a preset written as "Blood" is not found as
        // "blood".
        var presets = new Dictionary<string, ParticlePreset>(StringComparer.Ordinal);
        // Read gets the dictionary as filled so far, which is why "like" sees just the presets
        // above. If a name occurs twice, the later entry replaces the earlier.
        foreach (var entry in list.EnumerateObject())
            presets[entry.Name] = Read(r, entry.Name, entry.Value, presets);
        return new ParticlePresets(presets);
    }

    private static ParticlePreset Read(DataReader r, string name, JsonElement e, Dictionary<string, ParticlePreset> earlier)
    {
        string at = "presets." + name;
        if (e.ValueKind != JsonValueKind.Object) throw r.Error(at, "expected an object");
        var p = new ParticlePreset(name);
        // The baseline is copied before the fields are read, so "like" may stand anywhere in the
        // object and the fields are laid over the copy. Taken in the loop instead, it would wipe
        // out fields set before it.
        if (e.TryGetProperty("like", out _))
        {
            var like = r.Text(e, "like", at);
            if (!earlier.TryGetValue(like, out var baseline)) throw r.Error(at + ".like", $"'{like}' is not a preset written above this one");
            p = baseline.CopyAs(name);
        }
        foreach (var field in e.EnumerateObject())
        {
            string f = at + "." + field.Name;
            switch (field.Name)
            {
                // Dealt with above, but it needs a case here or the default would reject it.
                case "like": break;
                case "playOnAwake": p.PlayOnAwake = Flag(r, field.Value, f); break;
                case "looping": p.Looping = Flag(r, field.Value, f); break;
                case "duration": p.Duration = r.Number(e, field.Name, at, 0.001f, 3600f); break;
                case "emissionRate": p.EmissionRate = r.Number(e, field.Name, at, 0f, 10000f); break;
                case "maxParticles": p.MaxParticles = r.Integer(e, field.Name, at, 1, 100000); break;
                case "bursts": p.Bursts = Bursts(r, field.Value, f); break;
                case "shape": p.Shape = Named<ParticleShape>(r, field.Value, f); break;
                case "shapeRadius": p.ShapeRadius = r.Number(e, field.Name, at, 0f, 1000f); break;
                case "coneAngle": p.ConeAngle = r.Number(e, field.Name, at, 0f, 180f); break;
                case "startSpeed": p.StartSpeed = Range(r, e, field.Name, at); break;
                case "startLifetime": p.StartLifetime = Range(r, e, field.Name, at); break;
                case "startSize": p.StartSize = Range(r, e, field.Name, at); break;
                case "startRotation": p.StartRotation = Range(r, e, field.Name, at); break;
                case "endSizeMultiplier": p.EndSizeMultiplier = r.Number(e, field.Name, at, 0f, 1000f); break;
                case "gravityModifier": p.GravityModifier = r.Number(e, field.Name, at, -100f, 100f); break;
                case "startColor": p.StartColor = Colour(r, field.Value, f); break;
                case "endColor":
                    // Each form cancels the other, so a preset can override what it took through
                    // "like": a baseline that fades, then an end colour of [255, 0, 0], gives
                    // FadeOut false and a red EndColor.
                    if (field.Value.ValueKind == JsonValueKind.String && field.Value.GetString() == "fade")
                    {
                        p.FadeOut = true;
                        p.EndColor = null;
                    }
                    else
                    {
                        p.EndColor = Colour(r, field.Value, f);
                        p.FadeOut = false;
                    }
                    break;
                case "simulationSpace": p.SimulationSpace = Named<ParticleSimulationSpace>(r, field.Value, f); break;
                case "sprite":
                    p.Sprite = new Sprite(r.Text(field.Value, "art", f), r.Vector2(field.Value, "size", f));
                    if (p.Sprite.Size.X <= 0f || p.Sprite.Size.Y <= 0f) throw r.Error(f + ".size", "must be positive");
                    break;
                case "orderInLayer": p.OrderInLayer = r.Integer(e, field.Name, at, -100000, 100000); break;
                // A misspelt field stops the load. A new setting therefore needs its own case
                // here, as well as a line in ApplyTo and in CopyAs.
                default: throw r.Error(f, "is not a particle setting");
            }
        }
        return p;
    }

    private static bool Flag(DataReader r, JsonElement v, string path) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw r.Error(path, "expected true or false"),
    };

    private static T Named<T>(DataReader r, JsonElement v, string path) where T : struct, Enum
    {
        // Names must match in case. Enum.TryParse also accepts digits, so "1" could pass as a
        // defined value; the int.TryParse test turns such strings away.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), false, out var value) && Enum.IsDefined(value)
            && !int.TryParse(v.GetString(), out _))
            return value;
        throw r.Error(path, $"expected one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    /// <summary>
    /// Reads [least, greatest] into X and Y. Equal ends are allowed and give a fixed value: [2, 2]
    /// passes, [3, 2] throws.
    /// </summary>
    private static Vector2 Range(DataReader r, JsonElement e, string name, string at)
    {
        var v = r.Vector2(e, name, at);
        if (v.X > v.Y) throw r.Error(DataReader.Join(at, name), "the least value exceeds the greatest");
        return v;
    }

    /// <summary>
    /// An empty list gives an empty array, not null, so a preset can write [] to remove bursts that
    /// it took through "like" or that the effect already had.
    /// </summary>
    private static ParticleBurst[] Bursts(DataReader r, JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Array) throw r.Error(path, "expected a list of [time, count]");
        var bursts = new ParticleBurst[v.GetArrayLength()];
        for (int i = 0; i < bursts.Length; i++)
        {
            var b = v[i];
            string at = $"{path}[{i}]";
            if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 2) throw r.Error(at, "expected [time, count]");
            float time = r.Number(b[0], at + "[0]");
            if (time < 0f) throw r.Error(at + "[0]", "must not be negative");
            // TryGetInt32 throws on an element that is not a number, so the kind is tested first.
            // For 1.5 it returns false, which ends in the same error.
            if (b[1].ValueKind != JsonValueKind.Number || !b[1].TryGetInt32(out int count) || count < 1)
                throw r.Error(at + "[1]", "expected a whole number of particles above 0");
            bursts[i] = new ParticleBurst(time, count);
        }
        return bursts;
    }

    private static Color Colour(DataReader r, JsonElement v, string path)
    {
        // Anything but an array counts as length 0 and so meets the same error as a list of the
        // wrong length.
        int n = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : 0;
        if (n != 3 && n != 4) throw r.Error(path, "expected [r, g, b] or [r, g, b, a], each 0 to 255, or \"fade\" for an end colour");
        // Alpha starts at 255 and changes only when a fourth number is given, so [255, 194, 51]
        // comes out opaque.
        Span<int> c = stackalloc int[4] { 0, 0, 0, 255 };
        for (int i = 0; i < n; i++)
            if (v[i].ValueKind != JsonValueKind.Number || !v[i].TryGetInt32(out c[i]) || c[i] < 0 || c[i] > 255)
                throw r.Error($"{path}[{i}]", "expected a whole number from 0 to 255");
        return new Color(c[0], c[1], c[2], c[3]);
    }
}
