/*
 * Holds references to the scene objects that make up one figure, reachable either as fields or by
 * name through the indexer. Find fills a new instance by walking Names and storing each match
 * through the indexer's setter. The field names double as the scene object names searched for, so
 * renaming a field also changes what Find looks for. A new part needs a field, an entry in Names
 * and a case in both switches.
 */
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The named scene objects of one stickman's body. Parts ending in Far are the limbs on the far side of the figure, Close on the near side.</summary>
public sealed class CharacterParts
{
    /// <summary>Part names in record order, <see cref="main"/> first.</summary>
    public static readonly string[] Names =
    {
        nameof(main), nameof(head), nameof(bodyUpper1), nameof(bodyUpper2), nameof(bodyLower),
        nameof(armUpperFar), nameof(armLowerFar), nameof(armUpperClose), nameof(armLowerClose),
        nameof(legUpperFar), nameof(legLowerFar), nameof(footFar),
        nameof(legUpperClose), nameof(legLowerClose), nameof(footClose),
    };

    /// <summary>
    /// Each field stays null until assigned, and Find leaves it null when no object carries the
    /// name, so callers must check before use.
    /// </summary>
    public GameObject? main;
    public GameObject? head;
    public GameObject? bodyUpper1;
    public GameObject? bodyUpper2;
    public GameObject? bodyLower;
    public GameObject? armUpperFar;
    public GameObject? armLowerFar;
    public GameObject? armUpperClose;
    public GameObject? armLowerClose;
    public GameObject? legUpperFar;
    public GameObject? legLowerFar;
    public GameObject? footFar;
    public GameObject? legUpperClose;
    public GameObject? legLowerClose;
    public GameObject? footClose;

    /// <summary>
    /// Names match exactly, case included. Reading and writing treat an unknown name differently:
    /// the getter returns null, while the setter throws.
    /// </summary>
    public GameObject? this[string partName]
    {
        get => partName switch
        {
            nameof(main) => main,
            nameof(head) => head,
            nameof(bodyUpper1) => bodyUpper1,
            nameof(bodyUpper2) => bodyUpper2,
            nameof(bodyLower) => bodyLower,
            nameof(armUpperFar) => armUpperFar,
            nameof(armLowerFar) => armLowerFar,
            nameof(armUpperClose) => armUpperClose,
            nameof(armLowerClose) => armLowerClose,
            nameof(legUpperFar) => legUpperFar,
            nameof(legLowerFar) => legLowerFar,
            nameof(footFar) => footFar,
            nameof(legUpperClose) => legUpperClose,
            nameof(legLowerClose) => legLowerClose,
            nameof(footClose) => footClose,
            _ => null,
        };
        set
        {
            switch (partName)
            {
                case nameof(main): main = value; break;
                case nameof(head): head = value; break;
                case nameof(bodyUpper1): bodyUpper1 = value; break;
                case nameof(bodyUpper2): bodyUpper2 = value; break;
                case nameof(bodyLower): bodyLower = value; break;
                case nameof(armUpperFar): armUpperFar = value; break;
                case nameof(armLowerFar): armLowerFar = value; break;
                case nameof(armUpperClose): armUpperClose = value; break;
                case nameof(armLowerClose): armLowerClose = value; break;
                case nameof(legUpperFar): legUpperFar = value; break;
                case nameof(legLowerFar): legLowerFar = value; break;
                case nameof(footFar): footFar = value; break;
                case nameof(legUpperClose): legUpperClose = value; break;
                case nameof(legLowerClose): legLowerClose = value; break;
                case nameof(footClose): footClose = value; break;
                // Throwing keeps a mistyped name from being lost silently. It also means that a
                // name added to Names without a case here makes Find fail on its first call.
                default: throw new ArgumentException($"'{partName}' is not a stickman part.", nameof(partName));
            }
        }
    }

    /// <summary>Collects every part found by name under <paramref name="root"/> (the root itself is <see cref="main"/> when it carries that name).</summary>
    public static CharacterParts Find(GameObject root)
    {
        var parts = new CharacterParts();
        foreach (var name in Names)
        {
            // The root is tested against each name, not just main, and a match skips the search
            // below it. Without the skip, the next line would replace the root with a descendant
            // of the same name, or with null.
            if (root.Name == name) { parts[name] = root; continue; }
            // A missing part is stored as null rather than reported, so a figure lacking, say,
            // footFar still yields a result with the other parts filled in.
            parts[name] = root.Transform.FindDeep(name)?.GameObject;
        }
        return parts;
    }
}
