using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The tabbed shop panel, one per scene: a tab (toggle) per page, exactly one page shown. In a
/// mode scene the character and vehicle tabs open their pages through the interface
/// controller, which remembers what the panel covered; in the menu a tab simply shows its page.
/// Switching tabs only swaps pages: what the panel covers comes back when it closes.
/// </summary>
public sealed class SelectionPanel : Component
{
    public const int Characters = 0, Vehicles = 1, Stunts = 2, Objects = 3;

    /// <summary>Tabs and pages by the numbers above; a scene without a page has none at its place.</summary>
    public Toggle?[] tabs = new Toggle?[4];
    public GameObject?[] pages = new GameObject?[4];

    private UIController? Ui => SceneControllers.Interface(World);

    /// <summary>Hooks each tab to its page; the layout calls it once the tabs and pages exist.</summary>
    public void Wire()
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            int page = i;
            tabs[i]?.OnValueChanged.AddListener(on => TabChanged(page, on));
        }
    }

    protected override void OnEnable()
    {
        // The page of the tab that is on is shown whenever the panel opens, so it never opens empty.
        int on = OnTab();
        if (on < 0) return;
        var page = Page(on);
        if (page != null && !page.ActiveSelf) page.SetActive(true);
    }

    /// <summary>Opens the panel on <paramref name="page"/>: the HUD's stunt and object buttons, the menu's pages.</summary>
    public void OpenPage(int page)
    {
        if (Page(page) == null) return;
        var ui = Ui;
        if (ui != null)
        {
            if (page == Characters)
            {
                ui.ShowCharacterSelection();
                return;
            }
            ui.PlayButtonClickSound();
            if (ui.panel_gamePlay != null && ui.panel_gamePlay.ActiveSelf)
            {
                ui.wasOnGameplay = true;
                ui.panel_gamePlay.SetActive(false);
            }
        }
        else SceneControllers.Sound(World)?.ButtonClickPlay();
        GameObject.SetActive(true);
        Page(page)!.SetActive(true);
        var tab = Tab(page);
        if (tab != null) tab.IsOn = true;
    }

    /// <summary>The close button: the interface controller hands back the covered screen; the menu just hides the panel.</summary>
    public void Close()
    {
        var ui = Ui;
        if (ui != null)
        {
            ui.SelectionPanelClose();
            // The page of a tab that is not the characters' stays behind a closed panel otherwise.
            for (int i = Vehicles; i < pages.Length; i++) SetActive(pages[i], false);
            return;
        }
        SceneControllers.Sound(World)?.ButtonClickPlay();
        GameObject.SetActive(false);
    }

    private void TabChanged(int page, bool on)
    {
        var target = Page(page);
        if (target == null) return;
        if (!on)
        {
            // Another tab took over: only the page goes; the panel stays open over what it covers.
            SetActive(target, false);
            return;
        }
        if (target.ActiveSelf) return;
        var ui = Ui;
        if (ui != null && page == Characters) ui.ToggleCharacterSelection(true);
        else if (ui != null && page == Vehicles) ui.ToggleVehicalSelection(true);
        else
        {
            SceneControllers.Sound(World)?.ButtonClickPlay();
            target.SetActive(true);
        }
    }

    private int OnTab()
    {
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i] is { IsOn: true } t && t.GameObject.ActiveSelf) return i;
        return -1;
    }

    private GameObject? Page(int i) => i >= 0 && i < pages.Length ? pages[i] : null;

    private Toggle? Tab(int i) => i >= 0 && i < tabs.Length ? tabs[i] : null;

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(active);
    }
}
