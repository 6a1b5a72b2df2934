/*
 * Turns one array of the vehicle JSON file into build records that VehicleCatalogue caches and
 * VehicleBuilder later makes into game objects. Load walks the entries in file order, settles each
 * name first, then reads the fields through a shared DataReader, handing the nested arrays to
 * Shapes (body shapes and breakable parts) and Wheels, with colours going through ColorOf. A path
 * string grows along the way so that an error can say where the value sits. Loading is all or
 * nothing: the first failed check throws and no list is returned.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>
/// Reads the vehicles' builds from the vehicle file. Every build names a catalogue vehicle, and
/// every value is checked: a bad edit names the file and the field instead of building a
/// vehicle that falls apart or never breaks.
/// </summary>
public static class VehicleDataLoader
{
    /// <summary>Health is lost ten points at a time, so any other step could never reach exactly 0.</summary>
    public const int HealthStep = 10;

    /// <summary>The builds under <paramref name="member"/> ("builds" for the vehicles, "objects" for the pushable objects), each naming an entry of <paramref name="catalogueNames"/> past entry 0.</summary>
    public static IReadOnlyList<VehicleBuild> Load(string path, string displayName, IReadOnlyList<string> catalogueNames, string member = "builds")
    {
        var r = new DataReader(displayName);
        // The document is disposed when Load returns, so the builds must hold plain values and
        // never a JsonElement taken from it.
        using var doc = DataReader.Open(path, displayName);
        var list = r.Array(doc.RootElement, member, "");
        // A member other than "builds" gets the object prefix, so an object named CART has its
        // pictures under vehicles/object-cart, apart from those of a vehicle with the same name.
        string artPrefix = member == "builds" ? "vehicles/" : "vehicles/object-";
        var result = new List<VehicleBuild>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.GetArrayLength(); i++)
        {
            var e = list[i];
            string at = $"{member}[{i}]";
            string name = r.Text(e, "name", at);
            // Entry 0 stands for no vehicle and is refused although it is in the list. The
            // Contains test comes first, so an empty catalogue ends in this error and not in an
            // index out of range.
            if (!catalogueNames.Contains(name) || name == catalogueNames[0])
                throw r.Error(at + ".name", $"'{name}' is no vehicle of the catalogue ({string.Join(", ", catalogueNames.Skip(1))})");
            // Lookups by name return the first match, so a second build of the same name could
            // never be reached. The comparison is ordinal, so case counts.
            if (!seen.Add(name)) throw r.Error(at + ".name", $"'{name}' appears twice");
            // From here on errors carry the name as well as the position, as in "builds[2]
            // (Bike).mount[1]".
            at = $"{member}[{i}] ({name})";
            var mount = r.Vector2(e, "mount", at);
            if (mount.Y < 0.05f || mount.Y > 3f) throw r.Error(at + ".mount[1]", $"the height must lie between 0.05 and 3, found {mount.Y}");
            var suspension = r.Member(e, "suspension", at);
            string sAt = at + ".suspension";
            result.Add(new VehicleBuild
            {
                Name = name,
                ArtFolder = artPrefix + VehicleBuild.Slug(name),
                Mount = mount,
                Mass = r.Number(e, "mass", at, 0.1f, 500f),
                Color = ColorOf(r, e, at, Color.White),
                SuspensionFrequency = r.Number(suspension, "frequency", sAt, 0.5f, 30f),
                SuspensionDamping = r.Number(suspension, "damping", sAt, 0f, 2f),
                Shapes = Shapes(r, e, "shapes", at, breakable: false),
                Parts = Shapes(r, e, "parts", at, breakable: true),
                Wheels = Wheels(r, e, at),
            });
        }
        // The list keeps the file's order and may lack catalogue entries, so a position in it is
        // not a catalogue index; find builds by name.
        return result;
    }

    /// <summary>
    /// Reads both kinds of box. With breakable false, health and mass are not read from the file
    /// and stay 0.
    /// </summary>
    private static VehicleShape[] Shapes(DataReader r, JsonElement e, string member, string at, bool breakable)
    {
        var list = r.Array(e, member, at);
        var shapes = new VehicleShape[list.GetArrayLength()];
        // An empty array is accepted for parts, since a vehicle may have nothing that breaks off,
        // but not for the body.
        if (!breakable && shapes.Length == 0) throw r.Error(DataReader.Join(at, member), "needs at least one shape");
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = list[i];
            string sAt = $"{at}.{member}[{i}]";
            string name = r.Text(s, "name", sAt);
            var size = r.Vector2(s, "size", sAt);
            if (size.X < 0.02f || size.Y < 0.02f || size.X > 10f || size.Y > 10f)
                throw r.Error(sAt + ".size", "each side must lie between 0.02 and 10");
            int health = 0;
            float mass = 0f;
            if (breakable)
            {
                health = r.Integer(s, "health", sAt, 1, 1000);
                // A health of 25 leaves 5 and is refused, while 30 passes. Zero would pass this
                // test too, which is why the range above starts at 1.
                if (health % HealthStep != 0)
                    throw r.Error(sAt + ".health", $"must be a multiple of {HealthStep} (it drops {HealthStep} a hit and breaks at exactly 0), found {health}");
                mass = r.Number(s, "mass", sAt, 0.05f, 100f);
            }
            shapes[i] = new VehicleShape
            {
                Name = name,
                Size = size,
                Center = r.Vector2(s, "center", sAt),
                Angle = r.HasMember(s, "angle") ? r.Number(s, "angle", sAt, -180f, 180f) : 0f,
                Color = ColorOf(r, s, sAt, default),
                Mass = mass,
                Health = health,
            };
        }
        return shapes;
    }

    /// <summary>
    /// Order matters here: VehicleBuilder gives the rolling sound to the first wheel and numbers
    /// the wheel objects from 1 in this order.
    /// </summary>
    private static VehicleWheel[] Wheels(DataReader r, JsonElement e, string at)
    {
        var list = r.Array(e, "wheels", at);
        var wheels = new VehicleWheel[list.GetArrayLength()];
        if (wheels.Length == 0) throw r.Error(at + ".wheels", "needs at least one wheel");
        for (int i = 0; i < wheels.Length; i++)
        {
            string wAt = $"{at}.wheels[{i}]";
            wheels[i] = new VehicleWheel
            {
                Center = r.Vector2(list[i], "center", wAt),
                Radius = r.Number(list[i], "radius", wAt, 0.03f, 2f),
                Mass = r.Number(list[i], "mass", wAt, 0.05f, 100f),
            };
        }
        return wheels;
    }

    /// <summary>"#rrggbb"; when absent, <paramref name="fallback"/> (a default colour means "the vehicle's").</summary>
    private static Color ColorOf(DataReader r, JsonElement e, string at, Color fallback)
    {
        if (!r.HasMember(e, "color")) return fallback;
        string text = r.Text(e, "color", at);
        // The length test runs first, so an empty text never reaches text[0], and shorter hex
        // numbers that would parse are refused.
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            throw r.Error(at + ".color", $"expected \"#rrggbb\", found \"{text}\"");
        // Each shift brings one channel into the low eight bits and the mask drops those above it:
        // #ff8000 gives 255, 128, 0.
        return new Color((int)(rgb >> 16) & 255, (int)(rgb >> 8) & 255, (int)rgb & 255);
    }
}
