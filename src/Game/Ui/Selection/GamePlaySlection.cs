using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A second row of vehicle buttons that drives the vehicle page: pressing one highlights it in
/// this row and makes it the page's highlighted vehicle. Buttons as on the page: child 0 the
/// marker, child 2 the lock icon.
/// </summary>
public sealed class GamePlaySlection : Component
{
    public VehicleSelection? vehicleSelection;
    public Button[] vehicleButtons = [];
    public GameObject[] vehicleImg = [];

    public void VehicleSelection(int number)
    {
        if (number < 0 || number >= Math.Max(vehicleButtons.Length, vehicleImg.Length)) return;
        foreach (var b in vehicleButtons) ShopPage.Child(b, 0)?.SetActive(false);
        foreach (var img in vehicleImg) ShopPage.SetActive(img, false);
        ShopPage.Child(number < vehicleButtons.Length ? vehicleButtons[number] : null, 0)?.SetActive(true);
        ShopPage.SetActive(number < vehicleImg.Length ? vehicleImg[number] : null, true);
        var page = vehicleSelection;
        if (page == null) return;
        page.VehicleSelections(number);
        if (page.btn_select != null && page.btn_select.GameObject.ActiveSelf)
            ShopPage.Child(number < vehicleButtons.Length ? vehicleButtons[number] : null, 2)?.SetActive(false);
    }
}
