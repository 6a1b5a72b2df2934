using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// What the Escape key does while this page is the topmost one open: the page's own way back
/// (its close or OK button, the list's back button), so the key and the button never differ.
/// </summary>
public sealed class BackAction : Component
{
    /// <summary>The button whose click is the way back; pressed through its own listeners.</summary>
    public Button? button;
    /// <summary>The way back when it is not a button of the page.</summary>
    public Action? back;

    public void GoBack()
    {
        if (button != null) button.Click();
        else back?.Invoke();
    }

    public static BackAction On(GameObject? page, Button? button = null, Action? back = null)
    {
        ArgumentNullException.ThrowIfNull(page);
        var action = page.GetComponent<BackAction>() ?? page.AddComponent<BackAction>();
        action.button = button;
        action.back = back;
        return action;
    }
}

public enum BackResult
{
    /// <summary>A page went back.</summary>
    Handled,
    /// <summary>A card above the scene's own interface (consent, sponsor) holds the screen and takes no Escape.</summary>
    Blocked,
    /// <summary>No page is open: the scene decides (pause in a stage, nothing in the menu).</summary>
    None,
}

/// <summary>The Escape key over the interface: the topmost open page goes back one screen.</summary>
public static class BackKey
{
    /// <param name="own">The scene's own interface canvas. Canvases above it that cover the screen
    /// without a way back (the consent or sponsor card) hold the key; canvases at or below it only
    /// offer their pages.</param>
    public static BackResult GoBack(World world, Canvas? own)
    {
        var target = Topmost(world, own, out bool blocked);
        if (target != null)
        {
            target.GoBack();
            return BackResult.Handled;
        }
        return blocked ? BackResult.Blocked : BackResult.None;
    }

    /// <summary>The page the key would send back now, if any.</summary>
    public static BackAction? Topmost(World world, Canvas? own, out bool blocked)
    {
        blocked = false;
        world.Ui.ForceLayout();
        var canvases = world.Ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var found = TopmostIn(canvas.Transform, true);
            if (found != null) return found;
            if (own != null && canvas != own && canvas.SortOrder > own.SortOrder && CoversScreen(world, canvas.Transform, true))
            {
                blocked = true;
                return null;
            }
        }
        return null;
    }

    // Reverse draw order: later siblings (drawn over) first, children before their parent.
    private static BackAction? TopmostIn(Transform t, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        if (!root && go.GetComponent<Canvas>() is { Enabled: true }) return null;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var found = TopmostIn(t.GetChild(i), false);
            if (found != null) return found;
        }
        var action = go.GetComponent<BackAction>();
        return action is { Enabled: true } ? action : null;
    }

    private static bool CoversScreen(World world, Transform t, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return false;
        if (!root && go.GetComponent<Canvas>() is { Enabled: true }) return false;
        if (go.GetComponent<Graphic>() is { Enabled: true, RaycastTarget: true } && go.GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.GetWorldRect();
            var screen = world.ScreenSize;
            if (r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= screen.X - 0.5f && r.YMax >= screen.Y - 0.5f) return true;
        }
        for (int i = 0; i < t.ChildCount; i++)
            if (CoversScreen(world, t.GetChild(i), false)) return true;
        return false;
    }
}
