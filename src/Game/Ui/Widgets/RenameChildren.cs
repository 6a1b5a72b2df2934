using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A layout tool: numbers the children of its object once (prefix, then 1-based numbers padded
/// to as many digits as the child count has), then switches itself off.
/// </summary>
public sealed class RenameChildren : Component
{
    public bool executeInEditor;
    public string prefix = "";

    protected override void OnEnable()
    {
        if (executeInEditor)
        {
            executeInEditor = false;
            RenameChilds();
        }
        Enabled = false;
    }

    public void RenameChilds() => Rename(Transform, prefix);

    /// <summary>Names child i of <paramref name="parent"/> <paramref name="prefix"/> + (i + 1), zero-padded.</summary>
    public static void Rename(Transform parent, string prefix)
    {
        int count = parent.ChildCount;
        string format = "D" + count.ToString(CultureInfo.InvariantCulture).Length.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < count; i++)
            parent.GetChild(i).GameObject.Name = prefix + (i + 1).ToString(format, CultureInfo.InvariantCulture);
    }
}
