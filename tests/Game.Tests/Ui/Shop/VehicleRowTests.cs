using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The Dismount play screen's row of vehicle buttons: what it marks, what a press does to the vehicle page, and when it is on screen.</summary>
[Collection(ProfileCollection.Name)]
public sealed class VehicleRowTests
{
    private static bool Shown(GameObject? go) => StageListFixture.Shown(go);

    /// <summary>A Dismount scene on its play screen, the offer panel out of the way, a stickman standing ready.</summary>
    private static (StageListFixture F, VehicleRow Row) PlayScreen(Action<GameData>? profile = null)
    {
        var f = new StageListFixture(GameModes.Dismount, profile);
        f.Level.characterScript = f.World.CreateObject("Rider").AddComponent<CharacterScript>();
        f.Ui.panel_levelSelection!.SetActive(false);
        f.Ui.panel_gamePlay!.SetActive(true);
        f.Host.Step();
        var row = f.World.FindObjectOfType<VehicleRow>()!;
        Assert.NotNull(row);
        Assert.True(Shown(row.content));
        return (f, row);
    }

    private static GameObject Button(VehicleRow row, int i) => row.strip!.vehicleButtons[i].GameObject;
    private static bool Marked(VehicleRow row, int i) => Shown(Button(row, i).Transform.GetChild(0).GameObject);
    private static bool Locked(VehicleRow row, int i) => Shown(Button(row, i).Transform.GetChild(2).GameObject);
    private static int[] MarkedOnes(VehicleRow row) =>
        Enumerable.Range(0, row.strip!.vehicleButtons.Length).Where(i => row.strip.vehicleButtons[i].Transform.GetChild(0).GameObject.ActiveSelf).ToArray();
    private static int[] NamedOnes(VehicleRow row) =>
        Enumerable.Range(0, row.strip!.vehicleImg.Length).Where(i => row.strip.vehicleImg[i].ActiveSelf).ToArray();

    [Fact]
    public void The_row_marks_the_vehicle_ridden_and_locks_the_ones_not_owned()
    {
        var (f, row) = PlayScreen(d => d.Store.SetInt("Scooter", 1));
        Assert.Equal(GameData.Instance.AllVehicleNames.Length, row.strip!.vehicleButtons.Length);
        Assert.Equal([0], MarkedOnes(row));
        // Shown again with the scooter ridden.
        f.Ui.panel_gamePlay!.SetActive(false);
        f.Data.SelectedObject = 2;
        f.Ui.panel_gamePlay.SetActive(true);
        Assert.Equal([2], MarkedOnes(row));
        Assert.Equal([2], NamedOnes(row));
        Assert.Equal([false, true, false, true, true, true], Enumerable.Range(0, 6).Select(i => Locked(row, i)).ToArray());

        // The trial offer seats the stickman on another vehicle while the row is on screen.
        f.Data.SelectedObject = 1;
        f.Host.Step();
        Assert.Equal([1], MarkedOnes(row));
    }

    [Theory]
    [InlineData(2, true)]    // owned: the page offers SELECT, so the row drops the lock
    [InlineData(4, false)]   // locked: the page offers coins, the lock stays
    [InlineData(0, true)]    // on foot is always there
    public void Pressing_a_row_button_opens_the_vehicle_page_on_that_vehicle(int vehicle, bool owned)
    {
        var (f, row) = PlayScreen(d => { d.Store.SetInt("Scooter", 1); d.Currency = 99_999; });
        var page = f.Ui.vehicalSelection!;

        f.Tap(Button(row, vehicle));

        Assert.True(Shown(f.Ui.panel_vehicalSelection));
        Assert.False(Shown(f.Ui.panel_gamePlay));
        Assert.Equal(vehicle, page.selectedCharacterIndex);
        Assert.Equal(owned, Shown(page.btn_select!.GameObject));
        Assert.Equal(!owned, Shown(page.lockImage));
        // The page's own buttons follow the same highlight.
        Assert.True(Shown(page.vehicleButtons[vehicle].Transform.GetChild(0).GameObject));
        Assert.Equal([vehicle], MarkedOnes(row));
        Assert.Equal([vehicle], NamedOnes(row));
        Assert.Equal(!owned, Button(row, vehicle).Transform.GetChild(2).GameObject.ActiveSelf);
        // Nothing is chosen or bought by the press alone.
        Assert.Equal(0, f.Data.SelectedObject);
        Assert.Equal(99_999, f.Data.Currency);
    }

    [Fact]
    public void Back_on_the_play_screen_the_row_shows_what_was_chosen_or_bought_on_the_page()
    {
        var (f, row) = PlayScreen(d => { d.Store.SetInt("Scooter", 1); d.Currency = 99_999; });
        var page = f.Ui.vehicalSelection!;

        // Looked at and closed: the ridden vehicle keeps the mark.
        f.Tap(Button(row, 2));
        f.Ui.SelectionPanelClose();
        f.Host.Step();
        Assert.True(Shown(f.Ui.panel_gamePlay));
        Assert.Equal([0], MarkedOnes(row));

        // Bought: the jeep loses its lock on the row.
        f.Tap(Button(row, 4));
        page.UnlockVehicleWithCash();
        f.Host.Step();
        Assert.True(VehicleOwnership.IsOwned(4));
        Assert.True(Shown(f.Ui.panel_gamePlay));
        Assert.False(Locked(row, 4));

        // Chosen: the row marks the scooter.
        f.Tap(Button(row, 2));
        page.SelectVehicle();
        f.Host.Step();
        Assert.Equal(2, f.Data.SelectedObject);
        Assert.True(Shown(f.Ui.panel_gamePlay));
        Assert.Equal([2], MarkedOnes(row));
        Assert.False(Locked(row, 2));
    }

    [Fact]
    public void The_row_leaves_with_the_other_pre_launch_controls_when_the_ring_is_pressed()
    {
        var (f, row) = PlayScreen();
        f.Level.StartButton(true);
        f.Host.Step();
        Assert.False(Shown(f.Ui.btn_vehicalSelection!.GameObject));
        Assert.False(Shown(row.content));
    }

    [Fact]
    public void The_row_leaves_once_the_throw_has_begun_however_it_was_launched()
    {
        var (f, row) = PlayScreen();
        f.Level.jumped = true;
        f.Host.Step();
        Assert.True(Shown(f.Ui.btn_vehicalSelection!.GameObject));
        Assert.False(Shown(row.content));
    }

    [Theory]
    [InlineData(GameModes.Killer)]
    [InlineData(GameModes.Parkour)]
    public void Only_Dismount_has_the_row(int mode)
    {
        var f = new StageListFixture(mode);
        Assert.Null(f.World.FindObjectOfType<VehicleRow>());
    }
}
