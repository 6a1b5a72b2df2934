using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The rider's two boosters and the booster menu: picking one fits it and puts the other away.
/// </summary>
public sealed class BoosterManagment : Component
{
    public Boosters? bamboocopter;
    public Boosters? rocket;

    private Button? copterButton, rocketButton, boostButton;
    private Action? pickCopter, pickRocket, noteBoost;

    protected override void Awake()
    {
        // The flag is static: a booster fitted in the scene before must not show the button in this one.
        Boosters.isBooster = false;
    }

    protected override void Start()
    {
        var ui = UIController.Instance;
        if (ui == null) return;
        pickCopter = PickBamboocopter;
        pickRocket = PickRocket;
        copterButton = ui.btn_bambocopter;
        rocketButton = ui.btn_rocket;
        copterButton?.OnClick.AddListener(pickCopter);
        rocketButton?.OnClick.AddListener(pickRocket);
        // Every press of the boost button is part of the run, whichever booster it fires.
        noteBoost = () => ReplaySystem.Note(World, ThrowInputKind.Boost);
        boostButton = ui.btn_boost;
        boostButton?.OnClick.AddListener(noteBoost);
    }

    protected override void OnDestroy()
    {
        if (pickCopter != null) copterButton?.OnClick.RemoveListener(pickCopter);
        if (pickRocket != null) rocketButton?.OnClick.RemoveListener(pickRocket);
        if (noteBoost != null) boostButton?.OnClick.RemoveListener(noteBoost);
    }

    // The other booster goes away first: switching it off clears the fitted flag, which the
    // booster being fitted then sets.
    private void PickBamboocopter()
    {
        if (GameManager.Instance is { jumped: true }) return;
        ReplaySystem.Note(World, ThrowInputKind.PickBooster, 1);
        DisbleRocket();
        bamboocopter?.EnableBamboocopter();
        CloseMenu();
    }

    private void PickRocket()
    {
        if (GameManager.Instance is { jumped: true }) return;
        ReplaySystem.Note(World, ThrowInputKind.PickBooster, 2);
        DisbleBambocopter();
        rocket?.EnableRocket();
        CloseMenu();
    }

    public void DisbleRocket()
    {
        rocket?.GameObject.SetActive(false);
        bamboocopter?.GameObject.SetActive(true);
    }

    public void DisbleBambocopter()
    {
        bamboocopter?.GameObject.SetActive(false);
        rocket?.GameObject.SetActive(true);
    }

    private static void CloseMenu()
    {
        var menu = UIController.Instance?.btn_boosterMenu;
        if (menu != null && menu.Transform.ChildCount > 0) menu.Transform.GetChild(0).GameObject.SetActive(false);
    }
}
