/*
 * Builds a small world with a camera, a strip of ground and the level interface, then walks that
 * interface through a fixed list of states. Build runs once and ends by adding a Director to the
 * interface's object. On each update the Director turns elapsed real time into an index into
 * States, and calls Show when the index changes. Show hides the main panels and sets up the named
 * state, partly through the shared GameData. Later states build on what earlier ones left behind,
 * so they are meant to run in order.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A scene that shows the level interface in each of its states in turn, 1.5 s apiece, for
/// checking the layout by eye and by screenshot at any window size: the HUD, the aim, pause,
/// completion with the coin flight, failure, the extra-life offer, and the Dismount result with
/// its objective list. It plays on a throwaway profile, so the player's own is never touched.
/// </summary>
public static class LevelUiPreview
{
    public const string Name = "Interface preview";
    public const float SecondsPerState = 1.5f;

    /// <summary>
    /// Each string must match a case in Show. One without a case would only hide the panels for its
    /// turn.
    /// </summary>
    public static readonly string[] States =
        ["hud", "aim", "pause", "complete", "failed", "extra-life", "objectives", "dismount-end"];

    public static void Build(World world)
    {
        // The store is swapped before the instance is fetched, so the mode and currency set below
        // go to the in-memory profile.
        GameData.UseStore(new InMemoryKeyValueStore());
        var data = GameData.Instance;
        data.GameMode = GameModes.Killer;
        data.Currency = 1250;

        var cameraObject = world.CreateObject("Main Camera", new Vector3(0f, 2f, -12f));
        cameraObject.Tag = Camera.MainCameraTag;
        var cam = cameraObject.AddComponent<Camera>(c => c.BackgroundColor = ModeScene.Skies[1]);
        cameraObject.AddComponent<CameraController>();
        cameraObject.AddComponent<TimeManager>(t => t.cam = cam);
        var ground = world.CreateObject("Ground", new Vector3(0f, -4f, 0f));
        ground.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite("levels/turf", new Vector2(4f, 1f));
            r.DrawMode = SpriteDrawMode.Tiled;
            r.Size = new Vector2(60f, 1f);
        });
        var ui = LevelUiLayout.Build(world);
        // The Director finds the UIController with GetComponent, so it has to sit on the same
        // object.
        ui.GameObject.AddComponent<Director>();
    }

    /// <summary>Moves the interface from one state to the next on real time.</summary>
    private sealed class Director : Component
    {
        /// <summary>
        /// No state has index -1, so the first update always shows one.
        /// </summary>
        private int shown = -1;

        protected override void Update()
        {
            // At 4 s, 4 / 1.5 is 2.67, cut to 2, "pause". From 10.5 s on the index stays at 7, the
            // last state. Scaled time would stand still while the game is paused.
            int state = Math.Min(States.Length - 1, (int)(Clock.UnscaledTime / SecondsPerState));
            if (state == shown) return;
            shown = state;
            Show(GetComponent<UIController>()!, States[state]);
        }

        private static void Show(UIController ui, string state)
        {
            var data = GameData.Instance;
            // The stunt notice and the objective list are not in this array: "pause" hides the
            // first, and the second stays up behind "dismount-end".
            foreach (var p in new[] { ui.panel_pause, ui.panel_levelComplete, ui.panel_levelFailed, ui.panel_watchAdGetLife, ui.panel_levelEndDismount })
                p?.SetActive(false);
            switch (state)
            {
                case "hud":
                    ui.ShowGamePlayPanel();
                    ui.SetLifeText(4);
                    ui.SetEnemiesText(3);
                    break;
                case "aim":
                    ui.ChangeStartButtonTextTo("JUMP");
                    if (ui.startButton?.img_filledRing != null) ui.startButton.img_filledRing.FillAmount = 0.62f;
                    ui.ButtonPerformStuntActiveStatus = true;
                    if (ui.panel_needForStunt != null)
                    {
                        var label = ui.panel_needForStunt.GetComponentInChildren<Text>(true)!;
                        label.Content = UIController.StuntNoticeText(data, 1);
                        // Reached by child order, so rearranging this panel's layout would switch
                        // on a different object.
                        label.Transform.Parent!.GetChild(0).GetChild(0).GameObject.SetActive(true);
                        ui.panel_needForStunt.SetActive(true);
                    }
                    break;
                case "pause":
                    ui.panel_needForStunt?.SetActive(false);
                    ui.TogglePauseResumeGame();
                    break;
                case "complete":
                    // Pairs with the toggle made in "pause", and so relies on that state having
                    // been shown.
                    ui.TogglePauseResumeGame();
                    data.AmountWon = 110;
                    data.BonesBreakPoints = 15;
                    ui.ShowLevelComplete();
                    break;
                case "failed":
                    // Clears the 110 left by "complete".
                    data.AmountWon = 0;
                    data.BonesBreakPoints = 20;
                    ui.ShowLevelFailed();
                    break;
                case "extra-life":
                    ui.panel_watchAdGetLife?.SetActive(true);
                    break;
                case "objectives":
                    var objective = ui.GameObject.AddComponent<DismountLevelObjective>(o => { o.flips = 2; o.airTime = 3; o.isFlagLevel = true; });
                    ui.pannel_ObjactiveMain?.SetActive(true);
                    ui.LoadDismountObjectiveText(objective);
                    ui.tweenAnimation_dismountObjective?.GameObject.SetActive(true);
                    ui.ObjectiveComplete(ObjectiveUI.ObjectiveType.Flips);
                    break;
                case "dismount-end":
                    ui.panel_levelEndDismount?.SetActive(true);
                    break;
            }
        }
    }
}
