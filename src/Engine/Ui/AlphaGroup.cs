namespace Ragbones.Engine;

/// <summary>
/// Fades, locks or lets the pointer through everything below it: its alpha multiplies
/// every graphic in the subtree, <see cref="Interactable"/> false disables the selectables
/// below, and <see cref="BlocksRaycasts"/> false makes the subtree invisible to the pointer.
/// A group with <see cref="IgnoreParentGroups"/> starts afresh instead of inheriting.
/// </summary>
public sealed class AlphaGroup : UiBehaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups on and above <paramref name="go"/> let its selectables work.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<AlphaGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
