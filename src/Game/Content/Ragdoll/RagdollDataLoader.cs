/*
 * Loads the stickman's JSON files into layouts, stunts, poses and character records, which
 * RagdollContent.Load gathers into one object. Each loader opens its document, reads fields
 * through a DataReader and disposes the document on leaving, by which time the values are copied
 * into its own objects. Range and type checks happen as a field is read; rules that span records,
 * such as unique names, parent order and stunt targets, are checked in the loaders themselves. No
 * partial result is returned, because the first fault throws.
 */
namespace Ragbones.Game;

/// <summary>
/// Reads the stickman's data files: bones, stunt records, start poses and the character and
/// vehicle records. Every loader checks every field and throws <see cref="ContentDataException"/>
/// naming the file and the field of the first fault.
/// </summary>
public static class RagdollDataLoader
{
    /// <summary>
    /// These names serve twice: RagdollContent.Load joins them to the data folder, and error
    /// messages use them as the file label.
    /// </summary>
    public const string BodyFile = "stickman-body.json";
    public const string StuntsFile = "stunts.json";
    public const string PosesFile = "poses.json";
    public const string CharactersFile = "characters.json";
    public const string VehiclesFile = "vehicles.json";

    /// <summary>The stunt names in stunt order; the records must follow it.</summary>
    public static readonly string[] StuntOrder = { "JUMP", "CURL", "SQUAT", "STRETCH", "SOLDIER", "STAR" };

    /// <summary>
    /// Parts keep their file order in the layout, and AnimatedStickmanBuilder relies on it: it
    /// looks up each parent's object while creating the child, so parents must come first.
    /// </summary>
    public static StickmanBodyLayout LoadBody(string path)
    {
        var r = new DataReader(BodyFile);
        using var doc = DataReader.Open(path, BodyFile);
        var root = doc.RootElement;
        var main = r.Member(root, "main", "");
        var layout = new StickmanBodyLayout
        {
            MainMass = r.Number(main, "mass", "main", 0.01f, 1000f),
            MainRadius = r.Number(main, "radius", "main", 0.01f, 10f),
        };
        var parts = r.Array(root, "parts", "");
        // Seeded with "main" so that the first part has something to hang from, and so that no
        // part can take that name.
        var seen = new HashSet<string> { "main" };
        int i = 0;
        foreach (var e in parts.EnumerateArray())
        {
            string at = $"parts[{i}]";
            var p = new BodyPartSpec { Name = r.Text(e, "name", at) };
            // Once the name is known it joins the path, so later errors read like "parts[3]
            // (head).mass".
            at = $"parts[{i}] ({p.Name})";
            // IndexOf gives -1 for an unknown name and 0 for the first entry, which isn't accepted
            // as a part; the test refuses both.
            if (Array.IndexOf(CharacterParts.Names, p.Name) <= 0) throw r.Error(at + ".name", "is not one of the fourteen stickman parts");
            if (!seen.Add(p.Name)) throw r.Error(at + ".name", "appears twice");
            p.Parent = r.Text(e, "parent", at);
            // The part's own name is already in the set by now, so hanging from itself needs its
            // own test. Together the two tests rule out cycles.
            if (!seen.Contains(p.Parent) || p.Parent == p.Name) throw r.Error(at + ".parent", $"'{p.Parent}' must be 'main' or a part listed earlier");
            var kind = r.Text(e, "kind", at);
            // TryParse also accepts numeric text, so IsDefined is needed to refuse a number that
            // matches no member. Case must match exactly.
            if (!Enum.TryParse(kind, false, out p.Kind) || !Enum.IsDefined(p.Kind)) throw r.Error(at + ".kind", $"'{kind}' is not Head, Spine, Leg or Arm");
            p.Pivot = r.Vector2(e, "pivot", at);
            p.Mass = r.Number(e, "mass", at, 0.01f, 1000f);
            p.Center = r.Vector2(e, "center", at);
            bool hasSize = r.HasMember(e, "size"), hasRadius = r.HasMember(e, "radius");
            // Equal flags mean both fields or neither were given, and either case leaves the shape
            // undecided.
            if (hasSize == hasRadius) throw r.Error(at, "needs exactly one of 'size' (a box) or 'radius' (a circle)");
            if (hasSize)
            {
                p.Size = r.Vector2(e, "size", at);
                if (p.Size.X <= 0f || p.Size.Y <= 0f) throw r.Error(at + ".size", "must be positive");
            }
            else p.Radius = r.Number(e, "radius", at, 0.001f, 10f);
            p.Limits = r.Vector2(e, "limits", at);
            if (p.Limits.X > p.Limits.Y) throw r.Error(at + ".limits", "lower limit exceeds upper limit");
            // Limits of (-30, 0) pass because the ends count; (5, 40) fails.
            if (p.Limits.X > 0f || p.Limits.Y < 0f) throw r.Error(at + ".limits", "must include 0, the standing pose the figure is built in");
            p.Art = r.Rect(e, "art", at);
            // X and Y are the left and bottom edges, Z and W the right and top, all measured from
            // the hinge. StandHeight uses the bottom edge to find the soles.
            if (p.Art.X > 0f || p.Art.Z < 0f || p.Art.Y > 0f || p.Art.W < 0f) throw r.Error(at + ".art", "must contain the part's origin (its hinge)");
            p.Order = r.Integer(e, "order", at, -1000, 1000);
            layout.Parts.Add(p);
            i++;
        }
        // Names are already known and unique here, so a matching count proves that no part is
        // missing.
        if (layout.Parts.Count != CharacterParts.Names.Length - 1)
            throw r.Error("parts", $"expected {CharacterParts.Names.Length - 1} parts, found {layout.Parts.Count}");
        return layout;
    }

    public static Stunt[] LoadStunts(string path)
    {
        var r = new DataReader(StuntsFile);
        using var doc = DataReader.Open(path, StuntsFile);
        var list = r.Array(doc.RootElement, "stunts", "");
        if (list.GetArrayLength() != StuntOrder.Length) throw r.Error("stunts", $"expected {StuntOrder.Length} records, found {list.GetArrayLength()}");
        var stunts = new Stunt[StuntOrder.Length];
        for (int i = 0; i < stunts.Length; i++)
        {
            var e = list[i];
            string at = $"stunts[{i}]";
            var s = new Stunt { name = r.Text(e, "name", at) };
            // Stunts are found by position, so a record in the wrong place is refused even if its
            // name is valid.
            if (s.name != StuntOrder[i]) throw r.Error(at + ".name", $"record {i} must be {StuntOrder[i]}, found '{s.name}'");
            for (int k = 0; k < Stunt.PairNames.Length; k++)
                s.Pair(k) = r.Vector2(e, Stunt.PairNames[k], at);
            s.PR_main = r.Vector3(e, nameof(Stunt.PR_main), at);
            stunts[i] = s;
        }
        // The rest record gives limits; a target outside them would be fought by the limit the stunt keeps.
        var rest = stunts[0];
        // In record 0 a pair holds a lower and an upper limit; in the later records X is the
        // target. The limits are checked first, since the next loop depends on them.
        for (int k = 0; k < Stunt.PairNames.Length; k++)
        {
            var lim = rest.Pair(k);
            if (lim.X > lim.Y) throw r.Error($"stunts[0].{Stunt.PairNames[k]}", "lower limit exceeds upper limit");
        }
        // Starts at 1 to skip the rest record. With rest limits of (-30, 60), a target of 60
        // passes and 75 is refused.
        for (int i = 1; i < stunts.Length; i++)
            for (int k = 0; k < Stunt.PairNames.Length; k++)
            {
                var lim = rest.Pair(k);
                float t = stunts[i].Pair(k).X;
                if (t < lim.X || t > lim.Y)
                    throw r.Error($"stunts[{i}].{Stunt.PairNames[k]}", $"target {t} lies outside the rest limits ({lim.X}, {lim.Y})");
            }
        return stunts;
    }

    public static StickmanPose[] LoadPoses(string path)
    {
        var r = new DataReader(PosesFile);
        using var doc = DataReader.Open(path, PosesFile);
        var list = r.Array(doc.RootElement, "poses", "");
        // An empty list is refused, so callers can count on poses[0] existing.
        if (list.GetArrayLength() == 0) throw r.Error("poses", "needs at least one pose");
        var poses = new StickmanPose[list.GetArrayLength()];
        for (int i = 0; i < poses.Length; i++)
        {
            var e = list[i];
            string at = $"poses[{i}]";
            var p = new StickmanPose { name = r.Text(e, "name", at) };
            for (int k = 0; k < StickmanPose.VectorNames.Length; k++)
                p.Vector(k) = r.Vector3(e, StickmanPose.VectorNames[k], at);
            poses[i] = p;
        }
        return poses;
    }

    /// <summary>
    /// Characters and vehicles share this record format, so the caller supplies the label that
    /// errors should show. An empty list is accepted and gives an empty array.
    /// </summary>
    public static CharacterData LoadCharacters(string path, string displayName)
    {
        var r = new DataReader(displayName);
        using var doc = DataReader.Open(path, displayName);
        var list = r.Array(doc.RootElement, "allCharacters", "");
        var result = new CharacterValues[list.GetArrayLength()];
        // Ordinal comparison makes names that differ only in case count as different.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < result.Length; i++)
        {
            var e = list[i];
            string at = $"allCharacters[{i}]";
            var c = new CharacterValues { name = r.Text(e, "name", at) };
            if (c.name.Length == 0) throw r.Error(at + ".name", "is empty");
            if (!names.Add(c.name)) throw r.Error(at + ".name", $"'{c.name}' appears twice");
            // The name is added to the path only after it is known to be non-empty and unique.
            at = $"allCharacters[{i}] ({c.name})";
            // The three ratings must lie from 0 to 1, ends included; a value of 50 meant as a
            // percentage is refused.
            c.jumpSpeed = r.Number(e, "jumpSpeed", at, 0f, 1f);
            c.hitPower = r.Number(e, "hitPower", at, 0f, 1f);
            c.rotation = r.Number(e, "rotation", at, 0f, 1f);
            c.stars = r.Integer(e, "stars", at, 0, 5);
            c.price = r.Integer(e, "price", at, 0, 1_000_000);
            result[i] = c;
        }
        return new CharacterData { allCharacters = result };
    }

}
