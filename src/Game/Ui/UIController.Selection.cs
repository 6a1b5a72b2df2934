/*
 * Opens the character and vehicle pages over the stage list or the gameplay panel and brings the
 * covered screen back on closing. The tab handlers and the Show methods go through OpenPage and
 * CoverGameplay; closing ends in HidePage when a page is open and in UncoverScreen when none is.
 * The two wasOn flags carry the memory between opening and closing, so a screen must be noted
 * before it is hidden. The stunt and object choices check their number, store it in GameData and
 * pass the level to ReplayChoices.
 */
using Ragbones.Engine;

namespace Ragbones.Game;

// The selection panel of a mode scene: opening and closing its character and vehicle pages
// while remembering which screen it covered, and the stunt and object choices of the level.
public sealed partial class UIController
{
    public Toggle? toggle_characterSelection;
    public GameObject? vehicleSelectionCamera;
    public GameObject? mainCamera;
    public CharacterSelection? characterSelection;
    public VehicleSelection? vehicalSelection;
    /// <summary>
    /// Set when a tab opens a page over the visible stage list, and read on closing to decide which
    /// screen returns.
    /// </summary>
    public bool wasOnLevelSelection;
    /// <summary>
    /// Set by CoverGameplay when it hides a visible gameplay panel.
    /// </summary>
    public bool wasOnGameplay;

    public void ToggleCharacterSelection(bool isOn)
    {
        if (isOn)
        {
            PlayButtonClickSound();
            OpenPage(panel_characterSelection, toggle_characterSelection, 0);
            // The list is noted only if it is visible now. If another page already hid it, the
            // flag from that first opening stays valid.
            if (panel_levelSelection != null && panel_levelSelection.ActiveSelf)
            {
                wasOnLevelSelection = true;
                panel_levelSelection.SetActive(false);
            }
            CoverGameplay();
            return;
        }
        if (panel_characterSelection != null && panel_characterSelection.ActiveSelf)
        {
            // The page's own controller closes it when there is one; otherwise the page is hidden
            // directly.
            if (characterSelection != null) characterSelection.ToggleCharacterSelection(false);
            else HideCharacterSelection();
        }
        else UncoverScreen();
    }

    public void ToggleVehicalSelection(bool isOn)
    {
        if (isOn)
        {
            PlayButtonClickSound();
            // Shows child 1 of the vehicle page, the one StartLevelSelection switches off at scene
            // start. ShowVehicalSelection shows child 0 instead.
            OpenPage(panel_vehicalSelection, toggle_vehicalSelection, 1);
            if (panel_levelSelection != null && panel_levelSelection.ActiveSelf)
            {
                wasOnLevelSelection = true;
                panel_levelSelection.SetActive(false);
            }
            CoverGameplay();
            return;
        }
        if (panel_vehicalSelection != null && panel_vehicalSelection.ActiveSelf)
        {
            if (vehicalSelection != null) vehicalSelection.ToggleVehicleSelection(false);
            else HideVehicalSelection();
        }
        else UncoverScreen();
    }

    /// <summary>
    /// Unlike the tab handler, this leaves the stage list as it is and does not note it as covered.
    /// </summary>
    public void ShowCharacterSelection()
    {
        PlayButtonClickSound();
        OpenPage(panel_characterSelection, toggle_characterSelection, 0);
        CoverGameplay();
    }

    public void ShowVehicalSelection()
    {
        PlayButtonClickSound();
        OpenPage(panel_vehicalSelection, toggle_vehicalSelection, 0);
        CoverGameplay();
    }

    public void HideCharacterSelection() => HidePage(panel_characterSelection);

    public void HideVehicalSelection() => HidePage(panel_vehicalSelection);

    public void SelectionPanelClose()
    {
        PlayButtonClickSound();
        SetActive(panel_selection, false);
        // Brings the covered screen back: through the page if the character page is still open,
        // otherwise through UncoverScreen.
        ToggleCharacterSelection(false);
    }

    public void StuntSelected(int stuntNumber)
    {
        var data = GameData.Instance;
        // The cast turns a negative number into a huge one, so one comparison rejects both ends:
        // -1 becomes 4294967295.
        if ((uint)stuntNumber >= (uint)data.StuntNames.Length) return;
        SceneControllers.Sound(World)?.PlaySelectSound();
        // Must come before SelectedStunt changes, because the old number is needed to find the
        // picture to hide. Choosing the same stunt again hides its picture and shows it once more.
        StuntIcon(data.SelectedStunt)?.SetActive(false);
        data.SelectedStunt = stuntNumber;
        StuntIcon(stuntNumber)?.SetActive(true);
        // With no level in the scene the choice is still stored in GameData.
        if (SceneControllers.Level(World) is { } level) ReplayChoices.BringOn(level);
    }

    public void ObjectSelected(int objectNumber)
    {
        // Same unsigned check as in StuntSelected: negative numbers and those past the last name
        // are ignored.
        if ((uint)objectNumber >= (uint)GameData.Instance.ObjectNames.Length) return;
        SceneControllers.Sound(World)?.PlaySelectSound();
        GameData.Instance.SelectedObject = objectNumber;
        if (SceneControllers.Level(World) is { } level) ReplayChoices.BringOn(level);
    }

    // ---- shared ----

    private void OpenPage(GameObject? page, Toggle? tab, int content)
    {
        // The panel first: a tab switched on inside a hidden panel leaves the group's other tab on,
        // and the panel would open on that tab's page as well.
        SetActive(panel_selection, true);
        SetActive(page, true);
        if (tab != null) tab.IsOn = true;
        panel_gamePlay?.Transform.Find(TopBarName)?.SetAsLastSibling();
        // The page needs more children than the index asked for; index 1 takes at least two. With
        // fewer, the page opens without switching a child on.
        if (page != null && page.Transform.ChildCount > content) page.Transform.GetChild(content).GameObject.SetActive(true);
    }

    private void CoverGameplay()
    {
        // A panel already hidden leaves the flag untouched, so moving from one page to the other
        // does not lose the memory of the gameplay below.
        if (panel_gamePlay == null || !panel_gamePlay.ActiveSelf) return;
        wasOnGameplay = true;
        panel_gamePlay.SetActive(false);
    }

    private void HidePage(GameObject? page)
    {
        SetActive(page, false);
        // The stage list returns if it was the covered screen; in the other case the gameplay
        // panel is shown. The list's flag is used up here, so the next closing starts fresh.
        if (!wasOnLevelSelection) SetActive(panel_gamePlay, true);
        else
        {
            wasOnLevelSelection = false;
            SetActive(panel_levelSelection, true);
        }
    }

    /// <summary>The panel has closed over no page of its own: the screen it covered comes back.</summary>
    private void UncoverScreen()
    {
        // The list comes first if both flags are set. With neither set, nothing is shown.
        if (wasOnLevelSelection) SetActive(panel_levelSelection, true);
        else if (wasOnGameplay)
        {
            wasOnGameplay = false;
            SetActive(panel_gamePlay, true);
        }
    }

    /// <summary>The picture of stunt <paramref name="stunt"/> on the perform-stunt button; none for a number it has no picture for.</summary>
    private GameObject? StuntIcon(int stunt)
    {
        var t = buttonPerformStunt?.Transform;
        // Both limits count: with 5 pictures and 7 children, stunts 0 to 4 have an icon and
        // children 5 and 6 are never taken for one.
        if (t == null || stunt < 0 || stunt >= Math.Min(HudArt.Stunts.Length, t.ChildCount)) return null;
        return t.GetChild(stunt).GameObject;
    }
}
